using FizzClimb.platform;

namespace FizzClimb.Tests.platform;

/// <summary>The player's settings in the preferences file, and the key bindings' rules.</summary>
public class GameSettingsTests
{
    [Fact]
    public void EverySetting_SurvivesARestart()
    {
        using var w = new TestWorld();
        var s = w.engine.settings;
        s.SetVolume(35);
        s.SetFullscreen(true);
        s.NextFrameCap(); // 60 -> 120
        s.SetVsync(true);
        s.SetReducedMotion(true);
        Assert.Equal(RebindOutcome.Bound, s.Rebind(GameAction.SteerLeft, 'A'));
        Assert.Equal(RebindOutcome.Bound, s.Rebind(GameAction.Pause, 'P'));
        w.Written();

        using var again = new Engine(new Storage(w.dir));
        var t = again.settings;
        Assert.Equal((35, 120, true, true, true), (t.volume, t.frameCap, t.vsync, t.reducedMotion, t.storedFullscreen ?? false));
        Assert.Equal('A', t.keys[GameAction.SteerLeft]);
        Assert.Equal('P', t.keys[GameAction.Pause]);
        Assert.Equal(KeyCodes.Right, t.keys[GameAction.SteerRight]);
        Assert.Equal(120, t.FrameCapFor(60));
    }

    [Fact]
    public void NothingStored_GivesTheDefaults_AndTheGamesOwnRate()
    {
        using var w = new TestWorld();
        var s = w.engine.settings;
        Assert.Equal((100, false, false, (bool?)null), (s.volume, s.vsync, s.reducedMotion, s.storedFullscreen));
        Assert.Equal(60, s.FrameCapFor(60));
        Assert.Equal("Left arrow", s.keys.NameOf(GameAction.SteerLeft));
        Assert.Equal("Space", s.keys.NameOf(GameAction.Charge));
    }

    [Fact]
    public void DamagedOrOddLines_CostOnlyThemselves()
    {
        using var w = new TestWorld();
        File.WriteAllText(Path.Combine(w.dir, Preferences.FileName), string.Join('\n',
            "volume=4x0",            // unreadable: dropped, default
            "muteAudio=1",
            "frameCap=99999",        // out of range: clamped
            "reducedMotion=7",       // out of range: clamped to on
            "keySteerLeft=65",
            "keySteerRight=65",      // a second action on A: kept on its own key
            "keyCharge=265",         // Up is kept for the strokes
            "keyPause=\u0000\u0001", // garbage
            "vsync=1"));

        using var e = new Engine(new Storage(w.dir));
        var s = e.settings;
        Assert.Equal(100, s.volume);
        Assert.Equal(1, e.preferences.GetInt("muteAudio"));
        Assert.Equal(GameSettings.MaxFrameCap, s.frameCap);
        Assert.True(s.reducedMotion);
        Assert.True(s.vsync);
        Assert.Equal('A', s.keys[GameAction.SteerLeft]);
        Assert.Equal(KeyCodes.Right, s.keys[GameAction.SteerRight]);
        Assert.Equal(KeyCodes.Space, s.keys[GameAction.Charge]);
        Assert.Equal(KeyCodes.Escape, s.keys[GameAction.Pause]);
        Assert.Contains(e.log.Lines, l => l.Contains("volume=4x0"));
        Assert.Contains(e.log.Lines, l => l.Contains("keySteerRight=65"));
        Assert.Contains(e.log.Lines, l => l.Contains("keyCharge=265"));
        // the fixed values are what the file now holds
        e.storage!.WaitForWrites();
        Assert.Equal(KeyCodes.Right, new Preferences(new Storage(w.dir)).GetInt("keySteerRight"));
    }

    [Theory]
    [InlineData(GameAction.SteerLeft, 'A', RebindOutcome.Bound)]
    [InlineData(GameAction.SteerLeft, KeyCodes.Right, RebindOutcome.Swapped)]  // steer right takes Left arrow
    [InlineData(GameAction.Charge, KeyCodes.Left, RebindOutcome.Swapped)]
    [InlineData(GameAction.SteerLeft, KeyCodes.Escape, RebindOutcome.Refused)] // Escape belongs to the menu
    [InlineData(GameAction.Charge, KeyCodes.Up, RebindOutcome.Refused)]
    [InlineData(GameAction.SteerRight, KeyCodes.Enter, RebindOutcome.Refused)]
    [InlineData(GameAction.SteerRight, KeyCodes.F1 + 10, RebindOutcome.Refused)] // F11: fullscreen
    [InlineData(GameAction.SteerRight, 9999, RebindOutcome.Refused)]
    [InlineData(GameAction.Pause, 'P', RebindOutcome.Bound)]
    public void Rebind_FollowsTheRules(GameAction action, int code, RebindOutcome outcome)
    {
        var keys = new KeyBindings();
        Assert.Equal(outcome, keys.Rebind(action, code));
        if (outcome == RebindOutcome.Refused) Assert.NotEqual(code, keys[action]);
        else Assert.Equal(code, keys[action]);
        // never two actions on one key
        for (int i = 0; i < KeyBindings.ActionCount; i++)
            for (int j = i + 1; j < KeyBindings.ActionCount; j++)
                Assert.NotEqual(keys[(GameAction)i], keys[(GameAction)j]);
    }

    [Fact]
    public void EscapeStaysOnPause_WhateverThePauseKey()
    {
        var keys = new KeyBindings();
        keys.Rebind(GameAction.Pause, 'P');
        Assert.Contains(new KeyMapping('P', Key.Escape), keys.table.ToArray());
        Assert.Contains(new KeyMapping(KeyCodes.Escape, Key.Escape), keys.table.ToArray());
        // the old pause key cannot be swapped onto a steering key: Escape would be lost to the race
        keys.Rebind(GameAction.Pause, KeyCodes.Escape);
        Assert.Equal(RebindOutcome.Refused, keys.Rebind(GameAction.SteerLeft, KeyCodes.Escape));
        Assert.Equal(KeyCodes.Escape, keys[GameAction.Pause]);
        // A on pause, then A asked for steering: pause cannot take the Left arrow? It can; swapping is fine there
        keys.Rebind(GameAction.Pause, 'A');
        Assert.Equal(RebindOutcome.Swapped, keys.Rebind(GameAction.SteerLeft, 'A'));
        Assert.Equal(KeyCodes.Left, keys[GameAction.Pause]);
        Assert.Contains(new KeyMapping(KeyCodes.Escape, Key.Escape), keys.table.ToArray());
    }
}
