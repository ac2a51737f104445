/*
 * Plays through the settings card, the pause menu, the title's Quit and the progress reset, then
 * checks focus, label texts, engine state and what was stored. A key test builds a RaceRun,
 * installs a Keyboard through Keys, steps once, and then acts through Press, which takes two steps
 * for each key. Keyboard looks keys up in the engine's own bindings, so a key rebound on the card
 * works in later steps of the same test. The slider test uses a timed input script instead, and
 * the reduced motion tests change the setting directly.
 */
using FizzClimb.hud;
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.Tests.match;

namespace FizzClimb.Tests.hud;

/// <summary>The settings card, the title's Quit and the reset, used with the keys alone as a player would.</summary>
public class SettingsMenuTests
{
    /// <summary>Physical keys as the desktop gives them: through the bindings' table, and the code of the press.</summary>
    private sealed class Keyboard : IInputSource
    {
        /// <summary>
        /// Code of the latest press, handed over by one poll and then cleared; held keeps a key
        /// down until it is removed. A key held for many steps is therefore reported as a new press
        /// only once.
        /// </summary>
        public int pending;
        public readonly HashSet<int> held = new();
        public KeyBindings? bindings;

        public void Poll(InputState state)
        {
            // Clearing first and then only setting keys to true lets several codes share one key:
            // it counts as down while at least one of them is held.
            state.ClearKeys();
            foreach (var m in bindings!.table)
                if (held.Contains(m.code)) state.SetKey(m.key, true);
            // The raw code is passed on even when no binding uses it; that is how a key row can
            // take a key such as A that is not bound yet.
            state.pressedKeyCode = pending;
            pending = 0;
        }
    }

    private static Keyboard Keys(RaceRun race)
    {
        var k = new Keyboard { bindings = race.engine.settings.keys };
        race.engine.inputSource = k;
        return k;
    }

    /// <summary>
    /// One step with the key down and one with it up. The second step matters: without it, two
    /// presses of the same key in a row would look like one long hold.
    /// </summary>
    private static void Press(RaceRun race, Keyboard k, int code)
    {
        k.held.Add(code);
        k.pending = code;
        race.Step();
        k.held.Remove(code);
        race.Step();
    }

    private static SettingsMenu Menu(RaceRun race) => race.engine.FindObjectOfType<SettingsMenu>()!;
    /// <summary>
    /// Gives null when there is no navigator, no active group or nothing focused, so a failed check
    /// shows a missing focus instead of throwing.
    /// </summary>
    private static string? Focused(RaceRun race) =>
        race.engine.FindObjectOfType<FocusNavigator>()?.activeGroup?.current?.gameObject.name;
    private static string Text(RaceRun race, string row) =>
        race.Find("SettingsPanel").FindDeep(row)!.GetComponentInChildren<TextLabel>()!.text;

    [Fact]
    public void EscapeOnTheTitle_OpensSettings_NotPaused_AndEscapeGoesBack()
    {
        using var race = new RaceRun(level: 2);
        var k = Keys(race);
        race.Step();
        Press(race, k, KeyCodes.Escape);
        // The engine is paused while the card is open on the title, yet the pause panel stays off:
        // the same key leads to a different card depending on the race's state.
        Assert.True(Menu(race).isOpen);
        Assert.False(race.Find("PausePanel").activeSelf);
        Assert.True(race.engine.paused);
        Assert.Equal("VolumeDown", Focused(race));

        Press(race, k, KeyCodes.Escape);
        Assert.False(Menu(race).isOpen);
        Assert.False(race.engine.paused);
        Assert.Equal(RaceState.Title, race.match.state);
        Assert.Equal("PlayerCan", Focused(race));
    }

    [Fact]
    public void AKeyRow_TakesTheNextKey_EscapeKeepsTheOld_AndTheNewKeySteersAndPauses()
    {
        using var race = new RaceRun(level: 2);
        var k = Keys(race);
        race.Step();
        Press(race, k, KeyCodes.Escape);
        // Six rows lie between the first focus, VolumeDown, and the steer left row, so adding or
        // moving a row on the card changes this count.
        for (int i = 0; i < 6; i++) Press(race, k, KeyCodes.Down);
        Assert.Equal("KeySteerLeft", Focused(race));

        Press(race, k, KeyCodes.Enter);
        // From here the row waits for a key, and the next press goes to it and not to the menu.
        // That is why the Escape below ends the wait and leaves the card open.
        Assert.Equal(GameAction.SteerLeft, Menu(race).waitingFor);
        Assert.Equal("Steer left: press a key", Text(race, "KeySteerLeft"));
        Press(race, k, KeyCodes.Escape); // keeps the old key; the card stays
        Assert.Null(Menu(race).waitingFor);
        Assert.True(Menu(race).isOpen);
        Assert.Equal("Steer left: Left arrow", Text(race, "KeySteerLeft"));

        Press(race, k, KeyCodes.Enter);
        Press(race, k, 'A');
        Assert.Equal("Steer left: A", Text(race, "KeySteerLeft"));
        // The choice is stored at once as the key's code, here 65 for A, under a name of its own
        // for the action.
        Assert.Equal('A', race.engine.preferences.GetInt("keySteerLeft"));
        Assert.Equal("KeySteerLeft", Focused(race)); // the A press moved nothing

        // Up is refused: the row keeps A
        Press(race, k, KeyCodes.Enter);
        Press(race, k, KeyCodes.Up);
        // The refused key also ends nothing visible in the label: it goes back to the last
        // accepted key, not to the default.
        Assert.Equal("Steer left: A", Text(race, "KeySteerLeft"));

        // the pause row to P: P then opens and closes the card like Escape, and Escape still does
        Press(race, k, KeyCodes.Down);
        Press(race, k, KeyCodes.Down);
        Press(race, k, KeyCodes.Down);
        Assert.Equal("KeyPause", Focused(race));
        Press(race, k, KeyCodes.Enter);
        Press(race, k, 'P');
        Assert.Equal("Pause: P", Text(race, "KeyPause"));
        Assert.True(Menu(race).isOpen); // the P that was taken did not close the card
        Press(race, k, 'P');
        Assert.False(Menu(race).isOpen);
        Press(race, k, KeyCodes.Escape);
        Assert.True(Menu(race).isOpen);
        // How to play names the keys as bound
        var help = race.Find("HelpPanel").FindDeep("Body")!.GetComponent<TextLabel>()!.text;
        Assert.Contains("Steer: A and Right arrow.", help);
        Assert.Contains("Pause: P or Escape.", help);
        Press(race, k, KeyCodes.Escape);

        // in the race, A steers left
        k.held.Add('A');
        race.Step();
        // Key.Left is the game's own key, reached through the bindings: A now sets it, and below
        // the physical left arrow no longer does.
        Assert.True(race.engine.input.GetKey(Key.Left));
        k.held.Remove('A');
        k.held.Add(KeyCodes.Left);
        race.Step();
        Assert.False(race.engine.input.GetKey(Key.Left));
    }

    /// <summary>
    /// The cards are stacked: Escape closes one layer at a time, first the help, then settings,
    /// then the pause menu. The engine may run again only after the last one.
    /// </summary>
    [Fact]
    public void FromThePauseMenu_SettingsAndBack_TheRaceStaysPaused()
    {
        using var race = new RaceRun(level: 2);
        var k = Keys(race);
        race.Step();
        race.match.startGame();
        race.Step();
        Assert.Equal(RaceState.Ready, race.match.state);
        Press(race, k, KeyCodes.Escape);
        Assert.True(race.Find("PausePanel").activeSelf);
        Press(race, k, KeyCodes.Down);
        Press(race, k, KeyCodes.Down);
        Assert.Equal("Settings", Focused(race));
        Press(race, k, KeyCodes.Enter);
        Assert.True(Menu(race).isOpen);

        // the volume by its buttons, and how to play names the keys
        Press(race, k, KeyCodes.Enter); // minus
        // Enter works the minus button because VolumeDown has the focus when the card opens; one
        // press brings the volume to 90.
        Assert.Equal(90, race.engine.settings.volume);
        Assert.Equal("Volume 90%", race.Find("VolumeTrack").GetComponentInChildren<TextLabel>()!.text);
        Menu(race).showHelp();
        race.Step();
        Assert.Contains("Hold Space, press Up and Down", race.Find("HelpPanel").FindDeep("Body")!.GetComponent<TextLabel>()!.text);
        Press(race, k, KeyCodes.Escape); // closes the help
        Assert.True(Menu(race).isOpen);
        Press(race, k, KeyCodes.Escape); // closes settings: the pause menu again
        Assert.False(Menu(race).isOpen);
        Assert.True(race.Find("PausePanel").activeSelf);
        Assert.True(race.engine.paused);
        Press(race, k, KeyCodes.Escape);
        Assert.False(race.engine.paused);
    }

    [Fact]
    public void TheVolumeSlider_FollowsTheFinger_AndIsWrittenOnceItLifts()
    {
        // the track spans x 205 to 545 at y 212 on the reference canvas
        using var race = new RaceRun(level: 2, script: """
            10 key escape down
            11 key escape up
            20 down 307 212
            21-30 move 307 212 460 212
            31 up
            """);
        // The track is 340 wide, so the finger at 307 gives (307 - 205) / 340 = 30%, and at 460 it
        // gives 255 / 340 = 75%. Touching the track sets the volume without any drag.
        race.Step(20);
        Assert.True(Menu(race).isOpen);
        Assert.Equal(30, race.engine.settings.volume);
        // While the finger is down the volume changes only in memory, so a drag does not cause a
        // write for each step.
        Assert.False(race.engine.preferences.HasKey(GameSettings.VolumeKey));
        race.Step(10);
        Assert.Equal(75, race.engine.settings.volume);
        race.Step(2);
        // Writes finish in the background, so the test waits for them and then opens the folder
        // with new objects, which read the file and not the engine's memory.
        race.engine.storage!.WaitForWrites();
        Assert.Equal(75, new Preferences(new Storage(race.dataDir)).GetInt(GameSettings.VolumeKey));
        Assert.Equal(0.75f, ((QuietDesktopSettings)race.engine.settings.desktop).volume, 3);
        Assert.Equal(RaceState.Title, race.match.state); // the finger on the card never reached the title
    }

    [Fact]
    public void TheTitlesQuit_Saves()
    {
        using var race = new RaceRun(level: 2);
        var k = Keys(race);
        race.Step();
        // The save is deleted after the start, so a save found at the end can only have been
        // written later, on the way to quitting.
        File.Delete(Path.Combine(race.dataDir, SaveManager.FileName));
        Press(race, k, KeyCodes.Up);
        Press(race, k, KeyCodes.Down);
        Press(race, k, KeyCodes.Down);
        Assert.Equal("TitleQuit", Focused(race));
        Press(race, k, KeyCodes.Enter);
        Assert.True(race.engine.quitRequested);
        Assert.NotNull(race.ReadSave());
    }

    [Fact]
    public void ResetProgress_AsksFirst_KeepIsTheFirstAnswer_ResetStartsOverAtLevelOne()
    {
        using var race = new RaceRun(level: null, gold: 900);
        var k = Keys(race);
        race.Step();
        // Gives the reset something to undo: level 7 and skin 3 join the 900 gold. After Keep the
        // level must still be 7; after Reset the file must hold level 1, no coins and a locked
        // skin 3.
        SaveManager.instance!.setLevel(7);
        SkinManager.instance!.setUnlockedSkin(3, true);
        Press(race, k, KeyCodes.Escape);
        Menu(race).askReset();
        race.Step();
        Assert.Equal("Keep", Focused(race));
        Press(race, k, KeyCodes.Enter);
        Assert.False(Menu(race).resetOpen);
        Assert.Equal(7, SaveManager.instance.getLevel());

        Menu(race).askReset();
        race.Step();
        // Reset takes a deliberate move to the right, because an Enter pressed too soon lands on
        // Keep.
        Press(race, k, KeyCodes.Right);
        Assert.Equal("Reset", Focused(race));
        Press(race, k, KeyCodes.Enter);
        race.Step();
        var save = race.ReadSave()!;
        Assert.Equal((1, 0), (save.currentLevel, save.numberOfCoins));
        Assert.False(save.unlockedSkins![3]);
        Assert.Equal(RaceState.Title, race.match.state);
        Assert.False(race.engine.paused);
        Assert.Equal(KeyCodes.Left, race.engine.settings.keys[GameAction.SteerLeft]); // settings stay
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReducedMotion_StandsTheCountdownViewStill(bool reduced)
    {
        using var race = new RaceRun(level: 2);
        race.engine.settings.SetReducedMotion(reduced);
        race.Step();
        race.match.startGame();
        race.Step();
        race.match.startCharge(); // the countdown's closer view trembles
        race.Step(60); // past the blend into it
        // Collects the distinct camera positions of ten frames. A still view leaves exactly one; a
        // trembling view leaves more, and the failure message lists them.
        var seen = new HashSet<System.Numerics.Vector3>();
        for (int i = 0; i < 10; i++)
        {
            race.Step();
            seen.Add(race.engine.mainCamera!.gameObject.position);
        }
        Assert.True(reduced == (seen.Count == 1), string.Join(" ", seen));
    }

    [Fact]
    public void ReducedMotion_CalmsParticles_AndStopsTheShake()
    {
        using var race = new RaceRun(level: 2);
        race.Step();
        var emitter = race.player.gameObject.GetComponentInChildren<ParticleEmitter>()!;
        float rate = emitter.drawnRate;
        race.engine.settings.SetReducedMotion(true);
        // Fewer particles, less than half the former rate, and slower than the emitter's own start
        // speed. The emitter is already running, so the setting must reach it without a restart.
        Assert.True(emitter.drawnRate < rate * 0.5f);
        Assert.True(emitter.drawnSpeed < emitter.startSpeed);

        // a warning sign shows steadily instead of blinking
        var sign = race.Find("Warning0");
        sign.SetActive(true);
        Assert.Equal(WarningMarker.SteadyState, sign.GetComponent<Animator>()!.currentState);
        race.engine.settings.SetReducedMotion(false);
        // Switched off and on again because the check is on the state the sign takes as it comes
        // on.
        sign.SetActive(false);
        sign.SetActive(true);
        Assert.Equal("Blink", sign.GetComponent<Animator>()!.currentState);
    }
}
