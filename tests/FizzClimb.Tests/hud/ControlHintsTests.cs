using FizzClimb.platform;
using FizzClimb.Tests.match;

namespace FizzClimb.Tests.hud;

/// <summary>The hints teach the controls in use: the mouse's until a key is pressed, the keys' until the mouse moves again.</summary>
public class ControlHintsTests
{
    /// <summary>A mouse that stays where it is put, read each frame as a device is.</summary>
    private sealed class Mouse : IInputSource
    {
        public System.Numerics.Vector2 at = new(10f, 10f);
        public void Poll(InputState state)
        {
            state.ClearTouches();
            state.pointerPosition = at;
        }
    }

    private static void Press(RaceRun race, Key key)
    {
        race.engine.input.SetKey(key, true);
        race.Step();
        race.engine.input.SetKey(key, false);
        race.Step();
    }

    private static (bool mouse, bool keys) Title(RaceRun race) =>
        (race.Find("DragHint").activeSelf, race.Find("KeyDragHint").activeSelf);

    private static (bool finger, bool key) Tutorial(RaceRun race) =>
        (race.Find("HoldHintRight").FindDeep("Finger")!.activeSelf, race.Find("HoldHintRight").FindDeep("KeyCap")!.activeSelf);

    [Fact]
    public void TheChargeAndSteeringHints_NameTheKeysOnceAKeyIsUsed_AndTheMouseAgainWhenItMoves()
    {
        using var race = new RaceRun(level: 1);
        var mouse = new Mouse();
        race.engine.inputSource = mouse;
        race.Step();
        Assert.Equal((true, false), Title(race));
        Press(race, Key.Enter); // the can, focused, starts the game
        Assert.Equal((false, true), Title(race));
        Assert.Equal("Hold Space, press", race.Find("KeyDragLine1").GetComponent<TextLabel>()!.text);

        race.match.finishCharging(); // the tutorial's first steering hint
        race.Step();
        Assert.Equal((false, true), Tutorial(race));
        mouse.at += new System.Numerics.Vector2(5f, 0f);
        race.Step();
        Assert.Equal((true, false), Tutorial(race));
    }

    [Fact]
    public void TheNextRace_StartsWithTheHintsOfTheControlsLastUsed()
    {
        using var race = new RaceRun(level: 2);
        race.engine.inputSource = new Mouse();
        race.Step();
        Press(race, Key.Down);
        race.engine.LoadSceneNow(FizzClimb.scenes.RaceScene.Name);
        race.Step();
        Assert.Equal((false, true), Title(race));
    }
}
