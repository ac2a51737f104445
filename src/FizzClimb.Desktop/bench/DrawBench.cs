using System.Diagnostics;
using FizzClimb.Desktop.rendering;
using FizzClimb.Desktop.window;
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.scenes;
using Raylib_cs;

namespace FizzClimb.Desktop.bench;

/// <summary>
/// --bench: what drawing a race costs. For each window size (750 x 1334 and 1080 x 2340, or --size), with the
/// game's window flags and vsync off, an autoplayed level-30 race is played into its flight; then frames of
/// the race (BeginDrawing, our renderer, EndDrawing) alternate with bare frames that only clear the window the
/// same way, one of each at a time, so a busy machine slows both alike. Prints the median and 99th percentile
/// of each, their ratio, the simulation time a frame, and the managed bytes a drawn frame allocates once warm.
/// </summary>
public static unsafe class DrawBench
{
    public const int Level = 30;
    public const int Seed = 1;
    public const int Warmup = 180;
    public const int Samples = 600;
    /// <summary>Simulated frames to get into the flight: the autoplayer charges and launches well before.</summary>
    private const int ReachFlightLimit = 60 * 30;

    private static readonly (int w, int h)[] Sizes = [(750, 1334), (1080, 2340)];

    public static int Run(Engine engine, LaunchOptions o)
    {
        if (!DesktopHost.DisplayAvailable())
        {
            Console.Error.WriteLine("fizzclimb: --bench needs a display to open a window on");
            return -1;
        }
        var sizes = o.width is int w && o.height is int h ? [(w, h)] : Sizes;
        int frames = 0;
        foreach (var (width, height) in sizes)
        {
            int n = RunAt(width, height, engine.log);
            if (n < 0) return -1;
            frames += n;
        }
        return frames;
    }

    private static int RunAt(int width, int height, DebugLog log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, DesktopHost.Title + " bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("fizzclimb: --bench needs a window (is there a display?)");
            return -1;
        }
        string dir = BenchRun.Folder("draw");
        RaylibRenderer? renderer = null;
        Engine? engine = null;
        int frames = 0;
        try
        {
            Raylib.SetTargetFPS(0);
            renderer = new RaylibRenderer(log);
            engine = new Engine(new Storage(dir), Seed);
            TestOverrides.Set(engine, new TestOverrides { level = Level });
            engine.input.isDesktop = true;
            GameScenes.Register(engine);
            engine.inputSource = new AutoPlayer(engine, Seed);
            var area = GameArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer.area = area;
            engine.screen.width = area.width;
            engine.screen.height = area.height;
            engine.LoadSceneNow(RaceScene.Name);
            Raylib.SetTargetFPS(0); // the scene asks for 60; the bench runs flat out
            var match = IntoFlight(engine, ref frames);
            engine.renderer = renderer;
            for (int i = 0; i < Warmup; i++)
            {
                Raylib.BeginDrawing();
                engine.Frame(DesktopHost.ScriptedFrame);
                Raylib.EndDrawing();
                frames++;
            }
            engine.renderer = null;

            var bare = new double[Samples];
            var drawn = new double[Samples];
            var bareCpu = new double[Samples];
            var drawnCpu = new double[Samples];
            var sim = new double[Samples];
            var cpu = new double[Samples];
            var inner = new Stopwatch();
            long allocated = 0;
            int races = 1;
            var clear = Geo.Straight(RaylibRenderer.BarColour);
            var watch = new Stopwatch();
            for (int i = 0; i < Samples;)
            {
                double t0 = ThreadCpuMs();
                watch.Restart();
                Raylib.BeginDrawing();
                RaylibRenderer.Clear(clear);
                Raylib.EndDrawing();
                bare[i] = watch.Elapsed.TotalMilliseconds;
                bareCpu[i] = ThreadCpuMs() - t0;

                watch.Restart();
                engine.Frame(DesktopHost.ScriptedFrame);
                sim[i] = watch.Elapsed.TotalMilliseconds;
                frames++;
                if (!InFlight(match))
                {
                    // knocked out or over the line: another race, so that every sample is a frame in flight
                    engine.LoadSceneNow(RaceScene.Name);
                    match = IntoFlight(engine, ref frames);
                    races++;
                    continue;
                }

                long before = GC.GetAllocatedBytesForCurrentThread();
                t0 = ThreadCpuMs();
                watch.Restart();
                Raylib.BeginDrawing();
                inner.Restart();
                renderer.Draw(engine);
                cpu[i] = inner.Elapsed.TotalMilliseconds;
                Raylib.EndDrawing();
                drawn[i] = watch.Elapsed.TotalMilliseconds;
                drawnCpu[i] = ThreadCpuMs() - t0;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                i++;
            }

            var (bareMedian, bare99) = Stats(bare);
            var (drawMedian, draw99) = Stats(drawn);
            var (simMedian, sim99) = Stats(sim);
            var (cpuMedian, cpu99) = Stats(cpu);
            Console.WriteLine(FormattableString.Invariant(
                $"draw bench: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} pixels), vsync off, {Samples} frames each, level {Level} seed {Seed} autoplayed, all in flight ({races} race(s))"));
            Console.WriteLine(FormattableString.Invariant($"  bare frame (clear only)   median {bareMedian,7:F3} ms   p99 {bare99,7:F3} ms"));
            Console.WriteLine(FormattableString.Invariant($"  race frame in flight      median {drawMedian,7:F3} ms   p99 {draw99,7:F3} ms"));
            Console.WriteLine(FormattableString.Invariant($"  ratio race / bare         median {drawMedian / bareMedian,7:F2} x    p99 {draw99 / bare99,7:F2} x   (goal: within 1.2 x)"));
            if (OperatingSystem.IsLinux())
            {
                var (bc, bc99) = Stats(bareCpu);
                var (dc, dc99) = Stats(drawnCpu);
                Console.WriteLine(FormattableString.Invariant(
                    $"  this thread's CPU time    bare {bc,7:F3} / race {dc,7:F3} ms (p99 {bc99:F3} / {dc99:F3}): {dc / bc:F2} x{(Environment.GetEnvironmentVariable("LP_NUM_THREADS") == "0" ? ", the rasteriser on this thread" : "")}"));
            }
            Console.WriteLine(FormattableString.Invariant($"  of which in our renderer  median {cpuMedian,7:F3} ms   p99 {cpu99,7:F3} ms   (building the batch, and the rasteriser's vertex work on the batches drawn before the frame ends)"));
            Console.WriteLine(FormattableString.Invariant($"  simulation a frame        median {simMedian,7:F3} ms   p99 {sim99,7:F3} ms"));
            Console.WriteLine(FormattableString.Invariant($"  allocated a drawn frame   {allocated / (double)Samples:F1} bytes (goal: 0)"));
        }
        finally
        {
            if (engine != null)
            {
                engine.renderer = null;
                engine.Dispose();
            }
            renderer?.Dispose();
            Raylib.CloseWindow();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return frames;
    }

    /// <summary>Plays the race just loaded into its flight, undrawn.</summary>
    private static GameManager IntoFlight(Engine engine, ref int frames)
    {
        var match = GameManager.instance!;
        for (int i = 0; !InFlight(match); i++)
        {
            if (i == ReachFlightLimit) throw new InvalidOperationException("the autoplayed race never launched");
            engine.Frame(DesktopHost.ScriptedFrame);
            frames++;
        }
        return match;
    }

    private static bool InFlight(GameManager match) => match.state is RaceState.RaceFlight;

    /// <summary>
    /// CPU time of this thread (Linux): with LP_NUM_THREADS=0 a software renderer rasterises on it, so the figure
    /// holds steady on a machine that other work keeps busy, where wall time does not.
    /// </summary>
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        Timespec t;
        t.seconds = t.nanoseconds = 0;
        return clock_gettime(3, &t) == 0 ? t.seconds * 1e3 + t.nanoseconds * 1e-6 : 0; // CLOCK_THREAD_CPUTIME_ID
    }

    private struct Timespec
    {
        public long seconds, nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern unsafe int clock_gettime(int clock, Timespec* time);

    private static (double median, double p99) Stats(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        double median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : 0.5 * (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]);
        int i99 = Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1);
        return (median, sorted[i99]);
    }
}
