using FizzClimb.Desktop.bench;
using FizzClimb.match;

namespace FizzClimb.Tests.platform;

/// <summary>Engines in one process share nothing they change: races run side by side come out as they do alone.</summary>
public class EngineIsolationTests
{
    private static readonly (int level, int seed)[] Races = [(12, 6), (5, 168), (21, 6)];

    private sealed record Outcome(GameManager.Id winner, int frames, int coinsCollected, int multiplier, int balance,
        int levelAfter, long path);

    /// <summary>One race on a data folder of its own, with the player's can's path folded into one number.</summary>
    private static Outcome Race(int level, int seed, Barrier? start = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "fizzclimb-apart-" + Guid.NewGuid().ToString("N"));
        try
        {
            start?.SignalAndWait();
            long path = 17;
            var r = SimulationBench.RaceOnce(dir, level, seed, engine =>
            {
                // the singleton resolves through the engine running on this thread
                var can = GameManager.instance?.sodaCan;
                if (can == null) return;
                var p = can.position;
                path = path * 31 + BitConverter.SingleToInt32Bits(p.X);
                path = path * 31 + BitConverter.SingleToInt32Bits(p.Y);
            });
            Assert.True(r.ended, $"level {level} seed {seed} did not end");
            return new Outcome(r.winner, r.frames, r.coinsCollected, r.multiplier, r.balance, r.levelAfter, path);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void RacesOnThreadsAtOnce_EndAsTheyDoAlone()
    {
        var alone = Races.Select(r => Race(r.level, r.seed)).ToArray();

        var together = new Outcome?[Races.Length];
        var failures = new Exception?[Races.Length];
        using var start = new Barrier(Races.Length);
        var threads = Races.Select((r, i) => new Thread(() =>
        {
            try { together[i] = Race(r.level, r.seed, start); }
            catch (Exception e) { failures[i] = e; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.All(failures, Assert.Null);
        Assert.Equal(alone, together);
    }
}
