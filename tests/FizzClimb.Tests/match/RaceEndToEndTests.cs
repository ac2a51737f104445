using System.Numerics;
using FizzClimb.match;
using Xunit.Abstractions;

namespace FizzClimb.Tests.match;

/// <summary>A whole level-2 race through the real scene, played by an input script as a player would.</summary>
public class RaceEndToEndTests
{
    private readonly ITestOutputHelper _out;

    public RaceEndToEndTests(ITestOutputHelper output) => _out = output;

    // The idle view puts the player's can at about (269, 845) on the reference canvas; the bottom band of the
    // screen lies below world y -6.8, where a first press only starts the game.
    private const string Script = """
        # a tap at the very bottom only starts the game
        10 down 375 1325
        12 up
        # the finger goes down on the can and shakes it across itself
        30 down 269 845
        31-185 shake 269 690 1010 22
        # and lets go before the launch, so the can flies straight
        186 up
        """;

    [Fact]
    public void LevelTwoRace_FromTitleToEndScreen_SavesTheNextLevelAndThePaidCoins()
    {
        using var race = new RaceRun(level: 2, script: Script);
        race.EmptyCourse(); // only the coins laid below, so the can flies straight to the line
        var can = race.player;
        var drag = can.draggable!;
        for (int i = 1; i <= 6; i++) race.PlaceCoin(new Vector2(-0.95f, 8f * i));
        Assert.Equal(RaceState.Title, race.match.state);

        race.Step(13);
        Assert.True(drag.startedGame);
        Assert.False(drag.isBeingPressed);

        race.Step(30 - 13);
        Assert.True(drag.isBeingPressed);
        Assert.Equal(RaceState.Ready, race.match.state);

        int toCountdown = race.StepUntil(() => race.match.state == RaceState.Charging, 300, "the countdown");
        Assert.True(can.getCharge() > 60f);
        Assert.False(race.match.idleCamera!.activeSelf);

        race.StepUntil(() => race.match.state == RaceState.RaceFlight, 160, "the launch");
        float charge = can.getCharge();
        Assert.Equal(MathF.Min(10f + charge / 10f, 31f), can.sodaLaunch!.speed, 3);
        Assert.Equal(race.match.GoalHeight(2), race.match.goal!.gameObject.position.Y);
        Assert.All(race.match.clones, c => Assert.True(c.gameObject.activeSelf));

        race.StepUntil(() => can.sodaLaunch.launched, 60, "the flight");
        int flight = race.StepUntil(() => race.match.state == RaceState.Ended, 60 * 90, "the finish");
        _out.WriteLine($"charge {charge:0.0}, countdown after {toCountdown} frames, flight {flight / 60f:0.0} s, multiplier {race.match.currentMultiplier}");

        Assert.Equal(GameManager.Id.Player, race.match.winningId);
        Assert.Equal(6, race.match.coinsCollected);
        Assert.InRange(flight / 60f, 30f, 60f);
        race.Step(30);

        var save = race.ReadSave();
        Assert.NotNull(save);
        Assert.Equal(3, save.currentLevel);
        Assert.Equal(100 + race.match.currentMultiplier * 6, save.numberOfCoins);
        Assert.True(race.match.currentMultiplier >= 2);
    }

    // a weak shake, just past the countdown's charge, and a hard, fast one over the whole countdown
    [Theory]
    [InlineData(80, 22)]
    [InlineData(185, 22)]
    [InlineData(185, 8)]
    [InlineData(185, 6)]
    public void ALevelTwoRaceFlownStraight_LastsBetween30And60Seconds(int shakeUntil, int period)
    {
        using var race = new RaceRun(level: 2, script: $"""
            30 down 269 845
            31-{shakeUntil} shake 269 690 1010 {period}
            {shakeUntil + 1} up
            """);
        race.EmptyCourse();
        race.StepUntil(() => race.match.state == RaceState.RaceFlight, 400, "the launch");
        float start = race.player.sodaLaunch!.speed;
        int frames = race.StepUntil(() => race.match.state == RaceState.Ended, 60 * 90, "the finish");
        _out.WriteLine($"charge {race.player.getCharge():0.0}, start speed {start:0.0}: {frames / 60f:0.0} s from the launch to the finish");
        Assert.InRange(frames / 60f, 30f, 60f);
    }
}
