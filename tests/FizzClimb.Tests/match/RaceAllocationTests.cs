using System.Text;
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.platform;

namespace FizzClimb.Tests.match;

[Collection(WholeProcess.Name)]
public class RaceAllocationTests
{
    [Fact]
    public void AFrameOfFlight_WhileSteering_AllocatesNothing()
    {
        // the same steering, by keys and by touch, three times: the first two warm every path, the third
        // (with a wrap-around at the left side) is measured
        var script = new StringBuilder("30 down 269 845\n31-185 shake 269 690 1010 22\n186 up\n");
        for (int lap = 0; lap < 3; lap++)
        {
            int f = 300 + lap * 200;
            script.Append($"{f}-{f + 40} key left down\n{f + 60} down 600 400\n{f + 61}-{f + 120} move 600 400 150 400\n{f + 121} up\n");
        }
        using var race = new RaceRun(level: 2, script: script.ToString());
        race.EmptyCourse();
        race.Step(690);
        long before = GC.GetAllocatedBytesForCurrentThread();
        race.Step(150);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }

    [Theory]
    [InlineData(12, 6)]  // a hud fade once took a fourth sequence record mid-flight
    [InlineData(30, 168)]
    public void A_seeded_autoplayed_race_allocates_nothing_in_warm_flight(int level, int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "fizzclimb-alloc-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = FizzClimb.Desktop.bench.SimulationBench.RaceOnce(dir, level, seed);
            Assert.True(r.warmFlightFrames > 600, $"only {r.warmFlightFrames} frames of warm flight");
            Assert.Equal(0, r.warmFlightBytes);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(2990)]   // into numbers no counter showed before
    [InlineData(9990)]   // across the end of the kept table
    [InlineData(250000)]
    public void Coins_taken_in_flight_build_no_counter_texts(int balance)
    {
        using var race = new RaceRun(level: 3, gold: balance);
        race.EmptyCourse();
        race.match.startGame();
        race.match.finishCharging();
        race.Step(40);
        race.match.coinHit(GameManager.Id.Player); // the first coin's sound and combo warm their paths
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            race.match.coinHit(GameManager.Id.Player);
            race.Step();
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.Equal(balance + 31, CoinCountManager.instance!.Coins);
    }

    [Fact]
    public void The_first_fade_of_the_hud_in_flight_builds_nothing()
    {
        using var race = new RaceRun(level: 3);
        race.EmptyCourse();
        race.match.startGame();
        race.match.finishCharging();
        race.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        race.match.hideHud();
        race.Step(30);
        race.match.hideHud();
        race.Step(30);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
