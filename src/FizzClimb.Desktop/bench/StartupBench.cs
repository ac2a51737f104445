using System.Diagnostics;
using System.Globalization;

namespace FizzClimb.Desktop.bench;

/// <summary>
/// --bench: how this program starts, as new processes of itself. In the window, beside a bare window
/// (tools/BareWindow, found as bare-window next to this program or at $FIZZCLIMB_BARE_WINDOW) at 750 x 1334
/// and 1080 x 2340, with the art cache warm and cold: the start-up phases and the peak memory, medians of a
/// few runs, then the peak through a level-2 race. Headless: a whole level-30 autoplayed race in a new
/// process, counting its own start. A run that fails is reported as failed, never as a figure.
/// </summary>
public static class StartupBench
{
    public const int Runs = 5;
    /// <summary>Frames of the level-2 race the peak is taken through: to its end and on to the end panel.</summary>
    public const int RaceFrames = 3000;

    /// <summary>Prints the figures; false when a run it started failed (said instead of a figure).</summary>
    public static bool Run(TextWriter output, bool headless)
    {
        var self = Self();
        if (self == null)
        {
            output.WriteLine("start-up: failed: cannot find this program to start it again");
            return false;
        }
        var dir = BenchRun.Folder("startup");
        try
        {
            return Cold(output, self.Value, dir) && (headless || Windowed(output, self.Value, dir));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }

    /// <summary>
    /// The program to start again and what goes before its options: the executable itself, or, run by the
    /// dotnet host (`dotnet FizzClimb.Desktop.dll`), the host with this program's assembly.
    /// </summary>
    private static (string program, string[] prefix)? Self()
    {
        var path = Environment.ProcessPath;
        if (path == null) return null;
        if (!Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return (path, []);
        var assembly = Environment.GetCommandLineArgs()[0];
        return assembly.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) && File.Exists(assembly) ? (path, [assembly]) : null;
    }

    private static bool Cold(TextWriter output, (string program, string[] prefix) self, string dir)
    {
        var walls = new List<double>();
        var peaks = new List<double>();
        int frames = 0;
        for (int i = 0; i < Runs; i++)
        {
            var r = Start(self, ["--headless", "--autoplay", "--level", "30", "--seed", "1", "--report", "--data-dir", Path.Combine(dir, $"cold{i}")]);
            if (r.failure != null)
            {
                output.WriteLine($"cold headless level-30 race: failed: {r.failure}");
                return false;
            }
            walls.Add(r.wallMs);
            peaks.Add(r.peakMb);
            frames = r.frames;
        }
        double wall = Median(walls);
        output.WriteLine($"cold headless level-30 race, a new process each ({Runs} runs, medians): {frames} frames in {wall:0} ms, " +
                         $"{frames / 60.0 / (wall / 1000.0):0}x real time; peak {Median(peaks):0.0} MB");
        return true;
    }

    private static bool Windowed(TextWriter output, (string program, string[] prefix) self, string dir)
    {
        var bare = Environment.GetEnvironmentVariable("FIZZCLIMB_BARE_WINDOW") ?? Path.Combine(AppContext.BaseDirectory, "bare-window");
        bool haveBare = File.Exists(bare) || File.Exists(bare + ".exe");
        bool ok = true;
        foreach (var (w, h) in Sizes)
        {
            output.WriteLine($"start-up in the window, {w} x {h} ({Runs} runs each, medians, ms since the process began):");
            ok &= Compare(output, self, dir, haveBare ? bare : null, w, h, "warm", warmCache: true);
            ok &= Compare(output, self, dir, haveBare ? bare : null, w, h, "cold", warmCache: false);
        }
        if (!haveBare) output.WriteLine($"  (no bare window at {bare}: publish tools/BareWindow beside this program to compare)");

        // uncapped, so the race takes seconds rather than its 50 of play (a scripted frame is 1/60 s all the same)
        var raceData = Path.Combine(dir, "race");
        Directory.CreateDirectory(raceData);
        File.WriteAllText(Path.Combine(raceData, "preferences.txt"), "frameCap=0\n");
        // the art cache the warm start-ups at this size painted: a folder of its own was empty, so the race started cold
        var (rw, rh) = Sizes[0];
        var race = Start(self, ["--autoplay", "--level", "2", "--seed", "1", "--frames", RaceFrames.ToString(CultureInfo.InvariantCulture), "--size", $"{rw}x{rh}", "--data-dir", raceData],
            CacheFolder(dir, $"cache-{rw}x{rh}-warm"));
        if (race.failure != null)
        {
            output.WriteLine($"  start-up and {RaceFrames} frames of an autoplayed level-2 race: failed: {race.failure}");
            return false;
        }
        output.WriteLine($"  start-up and {RaceFrames} frames of an autoplayed level-2 race (art cache warm): peak {race.peakMb:0.0} MB" +
                         (_barePeak > 0 ? $" (bare + {race.peakMb - _barePeak:0.0} MB)" : "") + $"; at exit {Heap(race)}");
        return ok;
    }

    /// <summary>The window sizes the start-up is measured at: the reference phone screen and a tall one.</summary>
    private static readonly (int w, int h)[] Sizes = [(750, 1334), (1080, 2340)];

    private static double _barePeak;

    /// <summary>A cache folder of the bench's own; its art painted once ahead of the warm runs, and none for the cold ones.</summary>
    private static string CacheFolder(string dir, string name) => Path.Combine(dir, name);

    /// <summary>The game beside the bare window at one size, in turn, so a drifting machine touches both alike.</summary>
    private static bool Compare(TextWriter output, (string program, string[] prefix) self, string dir, string? bare, int w, int h, string label, bool warmCache)
    {
        string size = $"{w}x{h}";
        var bareRuns = new List<Result>();
        var gameRuns = new List<Result>();
        string cache = CacheFolder(dir, $"cache-{size}-{label}");
        if (warmCache)
        {
            var paint = Start(self, ["--frames", "1", "--size", size, "--data-dir", Path.Combine(dir, $"paint-{size}")], cache);
            if (paint.failure != null)
            {
                output.WriteLine($"  fizzclimb, painting the art cache: failed: {paint.failure}");
                return false;
            }
        }
        for (int i = 0; i < Runs; i++)
        {
            if (bare != null)
            {
                var b = Start((bare, []), [w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture)]);
                if (b.failure != null)
                {
                    output.WriteLine($"  bare window: failed: {b.failure}");
                    return false;
                }
                bareRuns.Add(b);
            }
            if (!warmCache && Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
            var g = Start(self, ["--frames", "1", "--size", size, "--data-dir", Path.Combine(dir, $"start-{size}-{label}-{i}")], cache);
            if (g.failure != null)
            {
                output.WriteLine($"  fizzclimb ({label} art cache): failed: {g.failure}");
                return false;
            }
            gameRuns.Add(g);
        }
        double bareFrame = 0, barePeak = 0;
        if (bareRuns.Count > 0)
        {
            bareFrame = Median(bareRuns.ConvertAll(r => r.Phase("first_frame")));
            barePeak = Median(bareRuns.ConvertAll(r => r.peakMb));
            if (w == Sizes[0].w) _barePeak = barePeak;
            output.WriteLine($"  bare window: window {Median(bareRuns.ConvertAll(r => r.Phase("window"))):0}, first frame {bareFrame:0}, " +
                             $"exit {Median(bareRuns.ConvertAll(r => r.wallMs)):0}; peak {barePeak:0.0} MB");
        }
        var line = $"  fizzclimb, art cache {label}:";
        foreach (var phase in gameRuns[0].phases.Keys)
            line += $" {phase.Replace('_', ' ')} {Median(gameRuns.ConvertAll(r => r.Phase(phase))):0},";
        double gamePeak = Median(gameRuns.ConvertAll(r => r.peakMb));
        output.WriteLine($"{line} exit {Median(gameRuns.ConvertAll(r => r.wallMs)):0}; peak {gamePeak:0.0} MB; at exit {Heap(gameRuns[^1])}");
        if (bareRuns.Count > 0)
            output.WriteLine($"    window - bare's: {Median(gameRuns.ConvertAll(r => r.Phase("window"))) - Median(bareRuns.ConvertAll(r => r.Phase("window"))):+0;-0} ms; " +
                             $"first frame / bare's: {Median(gameRuns.ConvertAll(r => r.Phase("first_frame"))) / bareFrame:0.00}x; " +
                             $"game frame / bare's: {Median(gameRuns.ConvertAll(r => r.Phase("game_frame"))) / bareFrame:0.00}x; peak over bare: {gamePeak - barePeak:0.0} MB");
        return true;
    }

    /// <summary>What the managed heap held, the collections run and the threads left, as a run said at its exit.</summary>
    private static string Heap(Result r) => $"managed objects {r.gcMb:0.0} MB after {r.collections} collections, {r.threads} threads";

    private sealed class Result
    {
        public double wallMs;
        public double peakMb;
        public double gcMb;
        public int threads, collections;
        public int frames;
        /// <summary>Why the run gives no figure (it could not start, exited with an error, or printed no start-up line); null when it does.</summary>
        public string? failure;
        public readonly Dictionary<string, double> phases = new();
        public double Phase(string name) => phases.TryGetValue(name, out var v) ? v : double.NaN;
    }

    /// <summary>Runs a program to its end and reads its start-up line (and a report's frame count).</summary>
    private static Result Start((string program, string[] prefix) run, string[] args, string? cacheFolder = null)
    {
        var psi = new ProcessStartInfo(run.program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in run.prefix) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[StartupPhases.ReportVariable] = "1";
        if (cacheFolder != null) psi.Environment[ArtCacheVariable] = cacheFolder;
        var result = new Result();
        var clock = Stopwatch.StartNew();
        string? lastError = null;
        Process? p;
        try
        {
            p = BenchRun.StartChild(psi);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            result.failure = $"'{run.program}' could not be started: {e.Message}";
            return result;
        }
        if (p == null)
        {
            result.failure = $"'{run.program}' could not be started";
            return result;
        }
        string text;
        using (p)
        {
            p.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrWhiteSpace(e.Data)) lastError = e.Data;
            };
            p.BeginErrorReadLine();
            text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            BenchRun.ChildEnded();
            BenchRun.ThrowIfStopping();
            result.wallMs = clock.Elapsed.TotalMilliseconds;
            if (p.ExitCode != 0) result.failure = $"exit code {p.ExitCode}" + (lastError != null ? $": {lastError}" : "");
        }
        bool sawStartup = false;
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith(StartupPhases.LinePrefix, StringComparison.Ordinal))
            {
                Parse(line, result);
                sawStartup = true;
            }
            int f = line.IndexOf("\"frames\":", StringComparison.Ordinal);
            if (f >= 0) result.frames = int.Parse(line.AsSpan(f + 9, line.IndexOf(',', f) - f - 9), CultureInfo.InvariantCulture);
        }
        if (result.failure == null && !sawStartup) result.failure = "it printed no start-up line";
        return result;
    }

    /// <summary>The variable that points the game's art cache elsewhere (the bench's runs keep the player's cache out of it).</summary>
    private const string ArtCacheVariable = "FIZZCLIMB_CACHE";

    private static void Parse(string line, Result into)
    {
        foreach (var item in line[StartupPhases.LinePrefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = item.IndexOf('=');
            if (eq < 0) continue;
            var name = item[..eq];
            var value = item[(eq + 1)..];
            if (name == "peakKB") into.peakMb = double.Parse(value, CultureInfo.InvariantCulture) / 1024.0;
            else if (name == "gcKB") into.gcMb = double.Parse(value, CultureInfo.InvariantCulture) / 1024.0;
            else if (name == "threads") into.threads = int.Parse(value, CultureInfo.InvariantCulture);
            else if (name == "gcs") into.collections = int.Parse(value, CultureInfo.InvariantCulture);
            else into.phases[name] = double.Parse(value[..value.IndexOf("ms", StringComparison.Ordinal)], CultureInfo.InvariantCulture);
        }
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
