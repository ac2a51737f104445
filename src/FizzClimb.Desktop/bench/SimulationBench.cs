using System.Diagnostics;
using System.Globalization;
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Desktop.bench;

/// <summary>What one headless autoplay race came to.</summary>
public sealed class AutoRaceResult
{
    public int level;
    public int seed;
    public bool ended;
    public GameManager.Id winner = GameManager.Id.none;
    public int frames;
    public int flightFrames;
    public int coinsCollected;
    public int multiplier;
    public int levelAfter;
    public int balance;
    public double wallSeconds;
    /// <summary>
    /// The writer's time on the save, the records and the preferences, beside the frames (not part of
    /// <see cref="wallSeconds"/>), and the writes that reached the disk.
    /// </summary>
    public double writeSeconds;
    public int writes;
    /// <summary>Of <see cref="wallSeconds"/>, the frame thread's time handing files to the writer, and how many it handed over.</summary>
    public double handOffSeconds;
    public int handOffs;
    /// <summary>After the race, the quit's wait for the writes still under way (its own save among them).</summary>
    public double quitWaitSeconds;
    /// <summary>
    /// Managed bytes allocated over the flight frames after the warm-up in which no pool made a new instance,
    /// and how many frames that was; and the same over every flight frame.
    /// </summary>
    public long warmFlightBytes;
    public int warmFlightFrames;
    public long flightBytes;

    public float frameSeconds = SimulationBench.Frame;

    public float flightSeconds => flightFrames * frameSeconds;
}

/// <summary>
/// Headless races played by the autoplayer, and the simulation benchmark built on them: how many times faster
/// than real time a level-30 race runs, and what it allocates per frame in flight once the pools are warm.
/// The race's files are written by the data folder's writer beside the frames: the figure holds the frames'
/// hand-offs to it, not the disk; the quit after each race, which waits for the writes, is timed apart.
/// </summary>
public static class SimulationBench
{
    public const float Frame = 1f / 60f;
    /// <summary>A race that has not ended after ten minutes of game time counts as stuck.</summary>
    public const int FrameLimit = 60 * 60 * 10;
    /// <summary>Flight frames before allocations are counted: by then each pool has made its instances.</summary>
    public const int WarmUpFlightFrames = 60 * 30;

    /// <summary>The --bench entry point for the simulation: prints the figures, returns the exit code.</summary>
    public static int Run(TextWriter output, int level = 30, int races = 5, int seed = 1)
    {
        string dir = BenchRun.Folder("simulation");
        try
        {
            RaceOnce(dir, level, seed); // the JIT and the caches warm up on a race of their own
            double wall = 0, writing = 0, handingOff = 0, quitWaits = 0, longestQuitWait = 0;
            int writes = 0, handOffs = 0;
            long frames = 0, bytes = 0, warmFrames = 0, flightBytes = 0, flightFrames = 0;
            for (int i = 0; i < races; i++)
            {
                var r = RaceOnce(dir, level, seed + 1 + i);
                wall += r.wallSeconds;
                writing += r.writeSeconds;
                writes += r.writes;
                handingOff += r.handOffSeconds;
                handOffs += r.handOffs;
                quitWaits += r.quitWaitSeconds;
                longestQuitWait = Math.Max(longestQuitWait, r.quitWaitSeconds);
                frames += r.frames;
                bytes += r.warmFlightBytes;
                warmFrames += r.warmFlightFrames;
                flightBytes += r.flightBytes;
                flightFrames += r.flightFrames;
            }
            double simulated = frames * Frame;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"simulation: level {level}, {races} races, {simulated:0.0} s of play in {wall:0.000} s: {simulated / wall:0}x real time"));
            // the files are written beside the frames; the frames only hand the bytes over
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"simulation: of that, {handingOff * 1000:0.00} ms handing {handOffs} files to the writer; without it {simulated / Math.Max(wall - handingOff, 1e-9):0}x real time"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"simulation: the writer, beside the frames and at the quits, {writing * 1000:0.0} ms writing files ({writes} writes reached the disk); each race's quit waited for the writes under way: {quitWaits * 1000:0.0} ms in all, {longestQuitWait * 1000:0.0} ms at most (not in the figures above)"));
            output.WriteLine(warmFrames > 0
                ? string.Create(CultureInfo.InvariantCulture,
                    $"simulation: {bytes / (double)warmFrames:0.0} bytes allocated per frame in flight once the pools are warm ({warmFrames} frames after the first {WarmUpFlightFrames / 60} s that made no new instance)")
                : "simulation: no race flew long enough to measure allocations in flight");
            if (flightFrames > 0)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"simulation: {flightBytes / (double)flightFrames:0.0} bytes allocated per frame over whole flights, pools' first instances included"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// One race at <paramref name="level"/> played by the autoplayer on a fresh engine whose save lives in
    /// <paramref name="dataDir"/>; the quit path saves at the end, as a window close does.
    /// </summary>
    public static AutoRaceResult RaceOnce(string dataDir, int level, int seed, Action<Engine>? eachFrame = null, float frame = Frame)
    {
        var result = new AutoRaceResult { level = level, seed = seed, frameSeconds = frame };
        var storage = new Storage(dataDir);
        using var engine = new Engine(storage, seed);
        var writer = storage.writer;
        TestOverrides.Set(engine, new TestOverrides { level = level });
        engine.input.isDesktop = true;
        GameScenes.Register(engine);
        engine.inputSource = new AutoPlayer(engine, seed);
        var clock = Stopwatch.StartNew();
        engine.LoadSceneNow(RaceScene.Name);
        var match = GameManager.instance!;
        int endedAt = -1;
        int frameLimit = (int)(FrameLimit * (Frame / frame));
        while (result.frames < frameLimit)
        {
            BenchRun.ThrowIfStopping();
            bool flying = match.state is RaceState.RaceFlight or RaceState.TutorialFlight;
            int roots = engine.roots.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(frame);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            result.frames++;
            if (flying && match.state is RaceState.RaceFlight or RaceState.TutorialFlight)
            {
                result.flightFrames++;
                result.flightBytes += spent;
                // a frame in which a pool made a new instance is part of the warm-up, whenever it comes
                if (result.flightFrames > WarmUpFlightFrames && engine.roots.Count == roots)
                {
                    result.warmFlightBytes += spent;
                    result.warmFlightFrames++;
                }
            }
            eachFrame?.Invoke(engine);
            if (match.state == RaceState.Ended && endedAt < 0) endedAt = result.frames;
            if (endedAt >= 0 && result.frames - endedAt >= 30) break; // let the end screen settle
        }
        result.wallSeconds = clock.Elapsed.TotalSeconds;
        result.handOffSeconds = writer.handOffTime.TotalSeconds;
        result.handOffs = writer.handOffs;
        result.ended = match.state == RaceState.Ended;
        result.winner = match.winningId;
        result.coinsCollected = match.coinsCollected;
        result.multiplier = match.currentMultiplier;
        result.levelAfter = match.level;
        var waitedBefore = writer.waitTime;
        engine.Quit();
        result.quitWaitSeconds = (writer.waitTime - waitedBefore).TotalSeconds;
        result.writeSeconds = writer.diskTime.TotalSeconds;
        result.writes = writer.diskWrites;
        result.balance = CoinCountManager.instance?.Coins ?? 0;
        return result;
    }
}
