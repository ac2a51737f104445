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
        // a bench run plays a match start; without --data-dir it must not touch the player's save
        using var benchSignals = o.bench ? BenchRun.Listen() : null;
        if (o.bench && o.dataDir == null) o.dataDir = Path.Combine(BenchRun.Root, "game");
        // the folder is checked and locked before anything in it is read
        var folderLock = ClaimDataFolder(o, out int refusedWith);
        if (folderLock == null) return refusedWith;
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
                folderLock.Dispose();
                return 2;
            }
        }
        using var signals = o.bench ? null : QuitSignals.Listen();
        try
        {
            using var engine = CreateEngine(o);
            script?.Install(engine);
            int frames;
            bool unfinished = false;
            if (o.bench) frames = BenchRun.Run(engine, o, out unfinished);
            else if (o.headless) frames = HeadlessRunner.Run(engine, o, out unfinished, script, trace, signals);
            else frames = DesktopHost.Run(engine, o, trace, signals);
            if (frames < 0) return 1; // no window could be opened, or the screenshot could not be written
            if (o.report) Console.WriteLine(RunReport.Json(engine, frames));
            StartupPhases.ReportIfAsked();
            return unfinished ? 1 : 0;
        }
        finally
        {
            trace?.Dispose();
            folderLock.Dispose();
            if (o.bench) BenchRun.RemoveRoot();
        }
    }

    /// <summary>The data folder, checked and locked; a refusal is printed with the path and why.</summary>
    private static DataFolderLock? ClaimDataFolder(LaunchOptions o, out int exitCode)
    {
        string dir = o.dataDir ?? Storage.DefaultDirectory();
        var held = DataFolderLock.Claim(dir, out var refusal, out exitCode);
        if (held != null) return held;
        string where = o.dataDir != null ? "--data-dir"
            : string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("FIZZCLIMB_DATA")) ? "the data folder" : "$FIZZCLIMB_DATA";
        Console.Error.WriteLine($"fizzclimb: {where} '{dir}': {refusal}");
        if (o.dataDir == null && exitCode == 2) Console.Error.WriteLine("fizzclimb: choose a folder that can be written to with --data-dir DIR");
        return null;
    }
}
