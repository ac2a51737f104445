using System.Diagnostics;
using FizzClimb.Desktop.rendering;
using FizzClimb.Desktop.window;
using FizzClimb.platform;
using FizzClimb.scenes;
using Raylib_cs;

namespace FizzClimb.Desktop.bench;

/// <summary>
/// --bench: what drawing costs. In a 750 x 1334 window with vsync off, frames of the race scene
/// (BeginDrawing, our renderer, EndDrawing) alternate with bare frames that only clear the window; it
/// prints the median and 99th percentile of each, their ratio, the simulation time a frame, and the
/// managed bytes a drawn frame allocates once warm.
/// </summary>
public static class DrawBench
{
    public const int Warmup = 180;
    public const int Samples = 600;

    public static int Run(Engine engine, LaunchOptions o)
    {
        if (!DesktopHost.DisplayAvailable())
        {
            Console.Error.WriteLine("fizzclimb: --bench needs a display to open a window on");
            return -1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(WindowSizing.ReferenceWidth, WindowSizing.ReferenceHeight, DesktopHost.Title + " bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("fizzclimb: --bench needs a window (is there a display?)");
            return -1;
        }
        RaylibRenderer? renderer = null;
        int frames = 0;
        try
        {
            Raylib.SetTargetFPS(0);
            renderer = new RaylibRenderer(engine.log);
            var area = GameArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer.area = area;
            engine.screen.width = area.width;
            engine.screen.height = area.height;
            engine.input.isDesktop = true;
            engine.LoadSceneNow(RaceScene.Name);
            Raylib.SetTargetFPS(0); // the scene asks for 60; the bench runs flat out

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
            var sim = new double[Samples];
            var cpu = new double[Samples];
            var inner = new Stopwatch();
            long allocated = 0;
            var clear = new Color(16, 19, 31, 255);
            var watch = new Stopwatch();
            for (int i = 0; i < Samples; i++)
            {
                watch.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(clear);
                Raylib.EndDrawing();
                bare[i] = watch.Elapsed.TotalMilliseconds;

                watch.Restart();
                engine.Frame(DesktopHost.ScriptedFrame);
                sim[i] = watch.Elapsed.TotalMilliseconds;
                frames++;

                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                Raylib.BeginDrawing();
                inner.Restart();
                renderer.Draw(engine);
                cpu[i] = inner.Elapsed.TotalMilliseconds;
                Raylib.EndDrawing();
                drawn[i] = watch.Elapsed.TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            var (bareMedian, bare99) = Stats(bare);
            var (drawMedian, draw99) = Stats(drawn);
            var (simMedian, sim99) = Stats(sim);
            var (cpuMedian, cpu99) = Stats(cpu);
            Console.WriteLine(FormattableString.Invariant(
                $"draw bench: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} pixels), vsync off, {Samples} frames each, scene '{engine.sceneName}'"));
            Console.WriteLine(FormattableString.Invariant($"  bare frame (clear only)   median {bareMedian,7:F3} ms   p99 {bare99,7:F3} ms"));
            Console.WriteLine(FormattableString.Invariant($"  race scene frame          median {drawMedian,7:F3} ms   p99 {draw99,7:F3} ms"));
            Console.WriteLine(FormattableString.Invariant($"  ratio scene / bare        median {drawMedian / bareMedian,7:F2} x    p99 {draw99 / bare99,7:F2} x   (goal: within 2 x)"));
            Console.WriteLine(FormattableString.Invariant($"  of which our draw calls   median {cpuMedian,7:F3} ms   p99 {cpu99,7:F3} ms   (building the batch, before the GPU)"));
            Console.WriteLine(FormattableString.Invariant($"  simulation a frame        median {simMedian,7:F3} ms   p99 {sim99,7:F3} ms"));
            Console.WriteLine(FormattableString.Invariant($"  allocated a drawn frame   {allocated / (double)Samples:F1} bytes (goal: 0)"));
        }
        finally
        {
            engine.renderer = null;
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
        return frames;
    }

    private static (double median, double p99) Stats(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        double median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : 0.5 * (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]);
        int i99 = Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1);
        return (median, sorted[i99]);
    }
}
