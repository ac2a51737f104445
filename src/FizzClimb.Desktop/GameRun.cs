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
        var storage = new Storage(o.dataDir ?? Storage.DefaultDirectory());
        var engine = new Engine(storage, o.seed);
        TestOverrides.Set(engine, new TestOverrides
        {
            level = o.level,
            gold = o.gold,
            date = o.date,
            skin = o.skin,
            resetSave = o.resetSave,
            spawnOne = o.spawnOne,
        });
        engine.log.echo = true;
        GameScenes.Register(engine);
        if (o.autoplay) engine.inputSource = new AutoPlayer(engine, o.seed);
        return engine;
    }

    public static int Run(LaunchOptions o, LossyWriter? stdout = null)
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
        // --trace and --screenshot are checked before the data folder is claimed, so a refusal writes nothing
        string dataDir = o.dataDir ?? Storage.DefaultDirectory();
        foreach (var (option, target) in new[] { ("--trace", o.bench ? null : o.trace), ("--screenshot", o.screenshot) })
        {
            if (target == null || OutputTarget.Problem(target, dataDir) is not { } problem) continue;
            Console.Error.WriteLine($"fizzclimb: {option} '{target}': {problem}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        // opened before the claim where its folder is there; in a folder still to be made (the data folder), after it
        string? traceAt = o.bench ? null : o.trace;
        FrameTrace? trace = null;
        if (traceAt != null && Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(traceAt))) && !OpenTrace(traceAt, out trace))
            return 2;
        // the folder is checked and locked before anything in it is read
        var folderLock = ClaimDataFolder(o, out int refusedWith);
        if (folderLock == null)
        {
            trace?.Abandon();
            return refusedWith;
        }
        if (traceAt != null && trace == null && !OpenTrace(traceAt, out trace))
        {
            folderLock.Dispose();
            return 2;
        }
        using var signals = o.bench ? null : QuitSignals.Listen();
        try
        {
            using var engine = CreateEngine(o);
            trace?.Start(engine.log);
            script?.Install(engine);
            int frames;
            bool unfinished = false;
            if (o.bench) frames = BenchRun.Run(engine, o, out unfinished);
            else if (o.headless) frames = HeadlessRunner.Run(engine, o, out unfinished, script, trace, signals);
            else frames = DesktopHost.Run(engine, o, trace, signals);
            if (frames < 0) return 1; // no window could be opened, or the screenshot could not be written
            if (o.report) Report(RunReport.Json(engine, frames), stdout);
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

    private static bool OpenTrace(string path, out FrameTrace? trace)
    {
        trace = null;
        try
        {
            trace = FrameTrace.Open(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"fizzclimb: --trace '{path}' cannot be opened: {DataFolderCheck.Reason(e)}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return false;
        }
    }

    /// <summary>Prints the report; one that cannot be printed is a note on stderr, and the exit code stays the game's.</summary>
    private static void Report(string json, LossyWriter? stdout)
    {
        Console.Out.WriteLine(json);
        Console.Out.Flush();
        if (stdout?.problem is { } why) Console.Error.WriteLine($"fizzclimb: the --report line could not be written to stdout: {why}");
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
