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

    /// <summary>
    /// A static field the game can change is shared by every engine in the process; a field-like static event is
    /// one too. Per-engine state goes through <c>EngineLocal</c>; only the engine's own thread slot is allowed.
    /// </summary>
    private static readonly string[] ProcessWide =
    [
        "FizzClimb.platform.EngineLocalSlots._count", // the slot counter, taken with Interlocked
        "FizzClimb.platform.RegularFileReader._probe", // the system's file probe, set once at start-up
    ];

    [Fact]
    public void TheLibraryHoldsNoChangeableStaticState()
    {
        const System.Reflection.BindingFlags Statics = System.Reflection.BindingFlags.Static
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.DeclaredOnly;
        var shared = typeof(GameManager).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .SelectMany(t => t.GetFields(Statics).Select(f => (t, f)))
            .Where(x => !x.f.IsInitOnly && !x.f.IsLiteral)
            .Where(x => !x.f.IsDefined(typeof(ThreadStaticAttribute), false))
            .Select(x => $"{x.t.FullName}.{x.f.Name}")
            .Except(ProcessWide)
            .ToList();
        Assert.Empty(shared);
    }
}
