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
    public void Title_FocusStartsOnTheCan_ArrowsReachTheShopTheSoundButtonSettingsAndQuit()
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
}
