using FizzClimb.match;
using FizzClimb.Tests.match;
using Xunit.Abstractions;

namespace FizzClimb.Tests.can;

/// <summary>Charging with the keys alone, through the real race scene: the same drag a mouse shake drives.</summary>
public class KeyboardChargeTests
{
    private readonly ITestOutputHelper _out;

    public KeyboardChargeTests(ITestOutputHelper output) => _out = output;

    /// <summary>Enter on the title, then Space held and Up and Down pressed in turn, <paramref name="strokes"/> times.</summary>
    private static string Script(int strokes, int every = 12)
    {
        var lines = new List<string> { "10 key enter down", "11 key enter up", "30-600 key space down" };
        for (int i = 0; i < strokes; i++) lines.Add($"{40 + i * every} key {(i % 2 == 0 ? "up" : "down")} down\n{41 + i * every} key {(i % 2 == 0 ? "up" : "down")} up");
        return string.Join('\n', lines);
    }

    [Fact]
    public void SpaceAndUpDownStrokes_ChargeTheCanIntoTheCountdownAndTheLaunch()
    {
        using var race = new RaceRun(level: 2, script: Script(14));
        var drag = race.player.draggable!;
        race.Step(12);
        Assert.Equal(RaceState.Ready, race.match.state); // Enter on the title started the game
        Assert.True(drag.startedGame);
        Assert.False(drag.isBeingPressed); // a tap: the finger lifted again

        race.Step(40 - 12);
        Assert.True(drag.isBeingPressed); // Space held: a finger rests on the can
        int toCountdown = race.StepUntil(() => race.match.state == RaceState.Charging, 300, "the countdown");
        race.StepUntil(() => race.match.state == RaceState.RaceFlight, 200, "the launch");
        _out.WriteLine($"countdown after {toCountdown} frames, charge {race.player.getCharge():0.0}");
        Assert.True(race.player.getCharge() > 60f);
        race.Step(2);
        Assert.False(race.player.GetComponent<FizzClimb.can.KeyboardDrag>()!.fingerDown); // it lifts at the launch
        Assert.Equal(0, race.engine.input.touchCount);
    }

    [Fact]
    public void AFingerRestingOnTheCan_AddsNoCharge_ThoughTheCountdownShakesTheView()
    {
        using var race = new RaceRun(level: 2, script: Script(8)); // the last stroke at frame 124, Space held on
        race.StepUntil(() => race.match.state == RaceState.Charging, 300, "the countdown");
        race.Step(150 - race.frames);
        float rested = race.player.getCharge();
        race.StepUntil(() => race.match.state == RaceState.RaceFlight, 200, "the launch");
        _out.WriteLine($"charge {rested:0.0} after the strokes, {race.player.getCharge():0.0} at the launch");
        Assert.Equal(rested, race.player.getCharge(), 3);
    }
}
