using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.scenes;
using FizzClimb.shop;
using FizzClimb.Tests.match;

namespace FizzClimb.Tests.scenes;

/// <summary>The screens between races, used with the keys alone.</summary>
public class KeyboardPlayTests
{
    private static void Press(RaceRun race, Key key)
    {
        race.engine.input.SetKey(key, true);
        race.Step();
        race.engine.input.SetKey(key, false);
        race.Step();
    }

    private static string? Focused(RaceRun race) =>
        race.engine.FindObjectOfType<FocusNavigator>()?.activeGroup?.current?.gameObject.name;

    [Fact]
    public void Title_FocusStartsOnTheCan_ArrowsReachTheSoundButtonSettingsQuitRecordsAndShop()
    {
        using var race = new RaceRun(level: 2);
        race.Step();
        Assert.Equal("PlayerCan", Focused(race));
        Press(race, Key.Up);
        Assert.Equal("SoundToggle", Focused(race));
        Press(race, Key.Down);
        Assert.Equal("TitleSettings", Focused(race));
        Press(race, Key.Down);
        Assert.Equal("TitleQuit", Focused(race));
        Press(race, Key.Left);
        Assert.Equal("TitleRecords", Focused(race));
        Press(race, Key.Left);
        Assert.Equal("TitleShop", Focused(race));
        Press(race, Key.Up);
        Press(race, Key.Enter);
        Assert.Equal(RaceState.Ready, race.match.state); // the can, pressed, starts the game
        Assert.Null(Focused(race)); // and the keys now belong to the charge
    }

    [Fact]
    public void FailedScreen_ToTheShop_PreviewAndSelectASkin_AndBackToTheRace()
    {
        using var race = new RaceRun(level: 2);
        race.Step();
        race.match.startGame();
        race.match.endGame(); // nobody at the line: the failed screen
        race.Step();
        Assert.Equal("FailedPlayAgain", Focused(race));
        race.Step(40); // past the panel's quiet time
        Press(race, Key.Left);
        Assert.Equal("FailedShop", Focused(race));
        Press(race, Key.Space);
        race.StepUntil(() => race.engine.sceneName == ShopScene.Name, 30, "the shop");
        race.Step();

        Assert.Equal("Soda0", Focused(race)); // the first owned can
        var popUp = race.engine.FindObjectOfType<VendingMachine>()!.popUp!;
        Press(race, Key.Enter);
        Assert.True(popUp.activeSelf);
        Assert.Equal("Select", Focused(race)); // the preview takes the focus
        Press(race, Key.Enter);
        Assert.Equal(0, SkinManager.instance!.getSkinId());
        Press(race, Key.Right);
        Assert.Equal("Close", Focused(race));
        Press(race, Key.Enter);
        Assert.False(popUp.activeSelf);
        Assert.Equal("Soda0", Focused(race));

        Press(race, Key.Up);
        Assert.Equal("Back", Focused(race));
        Press(race, Key.Enter);
        race.StepUntil(() => race.engine.sceneName == RaceScene.Name, 30, "the race");
    }

    [Theory]
    [InlineData(true, Key.Right)]   // steering right as the race ends
    [InlineData(true, Key.Left)]
    [InlineData(false, Key.Left)]   // a quick tap just after the panel pops up
    public void EndPanel_StartsOnTheMainButton_AndSteeringKeysDoNotMoveIt(bool heldThrough, Key key)
    {
        using var race = new RaceRun(level: 2);
        race.Step();
        race.match.startGame();
        race.match.finishCharging();
        race.Step(10);
        race.Step(5);
        // pressed in the very frame the panel opens, and held on
        if (heldThrough) race.engine.input.SetKey(key, true);
        race.match.endGame();
        race.Step();
        Assert.Equal("FailedPlayAgain", Focused(race));
        if (heldThrough)
        {
            race.Step(60); // held on well past the quiet time: a held key never moves it
            Assert.Equal("FailedPlayAgain", Focused(race));
            race.engine.input.SetKey(key, false);
            race.Step();
        }
        else Press(race, key);
        Assert.Equal("FailedPlayAgain", Focused(race));
        Press(race, Key.Enter);
        race.StepUntil(() => race.match.state == RaceState.Title, 30, "a new race"); // Enter plays again
    }

    [Fact]
    public void EndPanel_ArrowsMoveTheFocus_OnceTheQuietTimeIsOver()
    {
        using var race = new RaceRun(level: 2);
        race.Step();
        race.match.startGame();
        race.match.endGame();
        race.Step();
        Press(race, Key.Left);
        Assert.Equal("FailedPlayAgain", Focused(race));
        race.Step((int)(RaceSceneData.Keyboard.endPanelQuietSeconds * 60) + 1);
        Press(race, Key.Left);
        Assert.Equal("FailedShop", Focused(race));
    }
}
