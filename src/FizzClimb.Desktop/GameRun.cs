using FizzClimb.Desktop.bench;
using FizzClimb.match;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Desktop;

/// <summary>Sets up the engine from the options and runs it in the window or headless.</summary>
public static class GameRun
{
    public static Engine CreateEngine(LaunchOptions o)
    {
        TestOverrides.Current = new TestOverrides
        {
            level = o.level,
            gold = o.gold,
            date = o.date,
            skin = o.skin,
            resetSave = o.resetSave,
            spawnOne = o.spawnOne,
        };
        var storage = new Storage(o.dataDir ?? Storage.DefaultDirectory());
        var engine = new Engine(storage, o.seed);
        engine.log.echo = true;
        GameScenes.Register(engine);
        if (o.autoplay) engine.inputSource = new AutoPlayer(engine, o.seed);
        return engine;
    }

    public static int Run(LaunchOptions o)
    {
        if (o.headless && !o.bench && o.frames == null && !o.autoplay && o.inputScript == null)
        {
            Console.Error.WriteLine("fizzclimb: --headless needs --frames N, --autoplay or --input FILE to know when to stop");
            return 2;
        }
        ScriptedInput? script = null;
        if (o.inputScript != null)
        {
            try
            {
                script = ScriptedInput.Load(o.inputScript);
            }
            catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"fizzclimb: --input {o.inputScript}: {e.Message}");
                Console.Error.WriteLine(LaunchOptions.Usage);
                return 2;
            }
        }
        FrameTrace? trace = null;
        if (o.trace != null && !o.bench)
        {
            try
            {
                trace = FrameTrace.Open(o.trace);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"fizzclimb: --trace {o.trace}: {e.Message}");
                Console.Error.WriteLine(LaunchOptions.Usage);
                return 2;
            }
        }
        // a bench run plays a match start; without --data-dir it must not touch the player's save
        string? benchDir = null;
        if (o.bench && o.dataDir == null)
            o.dataDir = benchDir = Path.Combine(Path.GetTempPath(), $"fizzclimb-bench-{Environment.ProcessId}");
        try
        {
            using var engine = CreateEngine(o);
            script?.Install(engine);
            int frames;
            if (o.bench)
            {
                // simulation first (no window needed), then drawing when a display is there
                SimulationBench.Run(Console.Out);
                PlacementSurvey.Run(Console.Out);
                SmoothnessBench.Run(Console.Out);
                frames = o.headless ? 0 : DrawBench.Run(engine, o);
            }
            else if (o.headless) frames = HeadlessRunner.Run(engine, o, script, trace);
            else frames = DesktopHost.Run(engine, o, trace);
            if (frames < 0) return 1; // no window could be opened
            if (o.report) Console.WriteLine(RunReport.Json(engine, frames));
            return 0;
        }
        finally
        {
            trace?.Dispose();
            if (benchDir != null && Directory.Exists(benchDir)) Directory.Delete(benchDir, recursive: true);
        }
    }
}
