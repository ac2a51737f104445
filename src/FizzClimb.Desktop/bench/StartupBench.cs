using System.Diagnostics;
using System.Globalization;

namespace FizzClimb.Desktop.bench;

/// <summary>
/// --bench: how this program starts, as new processes of itself. In the window, beside a bare window
/// (tools/BareWindow, found as bare-window next to this program or at $FIZZCLIMB_BARE_WINDOW): the
/// start-up phases and the peak memory, medians of a few runs, then the peak through part of a race.
/// Headless: a whole level-30 autoplayed race in a new process, counting its own start.
/// </summary>
public static class StartupBench
{
    public const int Runs = 5;
    public const int RaceFrames = 600;

    public static void Run(TextWriter output, bool headless)
    {
        var self = Environment.ProcessPath;
        if (self == null)
        {
            output.WriteLine("start-up: cannot find this program to start it again");
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), $"fizzclimb-startup-{Environment.ProcessId}");
        try
        {
            Cold(output, self, dir);
            if (!headless) Windowed(output, self, dir);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static void Cold(TextWriter output, string self, string dir)
    {
        var walls = new List<double>();
        var peaks = new List<double>();
        int frames = 0;
        for (int i = 0; i < Runs; i++)
        {
            var r = Start(self, ["--headless", "--autoplay", "--level", "30", "--seed", "1", "--report", "--data-dir", Path.Combine(dir, $"cold{i}")]);
            if (r == null) return;
            walls.Add(r.wallMs);
            peaks.Add(r.peakMb);
            frames = r.frames;
        }
        double wall = Median(walls);
        output.WriteLine($"cold headless level-30 race, a new process each ({Runs} runs, medians): {frames} frames in {wall:0} ms, " +
                         $"{frames / 60.0 / (wall / 1000.0):0}x real time; peak {Median(peaks):0.0} MB");
    }

    private static void Windowed(TextWriter output, string self, string dir)
    {
        var bare = Environment.GetEnvironmentVariable("FIZZCLIMB_BARE_WINDOW") ?? Path.Combine(AppContext.BaseDirectory, "bare-window");
        bool haveBare = File.Exists(bare) || File.Exists(bare + ".exe");
        var bareRuns = new List<Result>();
        var gameRuns = new List<Result>();
        for (int i = 0; i < Runs; i++)
        {
            // in turn, so a drifting machine touches both alike
            if (haveBare && Start(bare, []) is { } b) bareRuns.Add(b);
            var g = Start(self, ["--frames", "1", "--size", "750x1334", "--data-dir", Path.Combine(dir, $"start{i}")]);
            if (g == null) return;
            gameRuns.Add(g);
        }
        output.WriteLine($"start-up in the window, 750 x 1334 ({Runs} runs, medians, ms since the process began):");
        double bareFrame = 0, barePeak = 0;
        if (bareRuns.Count > 0)
        {
            bareFrame = Median(bareRuns.ConvertAll(r => r.Phase("first_frame")));
            barePeak = Median(bareRuns.ConvertAll(r => r.peakMb));
            output.WriteLine($"  bare window: window {Median(bareRuns.ConvertAll(r => r.Phase("window"))):0}, first frame {bareFrame:0}, " +
                             $"exit {Median(bareRuns.ConvertAll(r => r.wallMs)):0}; peak {barePeak:0.0} MB");
        }
        else output.WriteLine($"  (no bare window at {bare}: publish tools/BareWindow beside this program to compare)");
        var line = "  fizzclimb:";
        foreach (var phase in gameRuns[0].phases.Keys)
            line += $" {phase.Replace('_', ' ')} {Median(gameRuns.ConvertAll(r => r.Phase(phase))):0},";
        double gamePeak = Median(gameRuns.ConvertAll(r => r.peakMb));
        output.WriteLine($"{line} exit {Median(gameRuns.ConvertAll(r => r.wallMs)):0}; peak {gamePeak:0.0} MB");
        if (bareRuns.Count > 0)
            output.WriteLine($"  first frame / bare's: {Median(gameRuns.ConvertAll(r => r.Phase("first_frame"))) / bareFrame:0.00}x; " +
                             $"game frame / bare's: {Median(gameRuns.ConvertAll(r => r.Phase("game_frame"))) / bareFrame:0.00}x; peak over bare: {gamePeak - barePeak:0.0} MB");

        var race = Start(self, ["--autoplay", "--level", "2", "--frames", RaceFrames.ToString(CultureInfo.InvariantCulture), "--size", "750x1334", "--data-dir", Path.Combine(dir, "race")]);
        if (race != null)
            output.WriteLine($"  start-up and {RaceFrames} frames of an autoplayed level-2 race: peak {race.peakMb:0.0} MB" +
                             (bareRuns.Count > 0 ? $" (bare + {race.peakMb - barePeak:0.0} MB)" : ""));
    }

    private sealed class Result
    {
        public double wallMs;
        public double peakMb;
        public int frames;
        public readonly Dictionary<string, double> phases = new();
        public double Phase(string name) => phases.TryGetValue(name, out var v) ? v : double.NaN;
    }

    /// <summary>Runs a program to its end and reads its start-up line (and a report's frame count).</summary>
    private static Result? Start(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[StartupPhases.ReportVariable] = "1";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi);
        if (p == null) return null;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var result = new Result { wallMs = clock.Elapsed.TotalMilliseconds };
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith(StartupPhases.LinePrefix, StringComparison.Ordinal)) Parse(line, result);
            int f = line.IndexOf("\"frames\":", StringComparison.Ordinal);
            if (f >= 0) result.frames = int.Parse(line.AsSpan(f + 9, line.IndexOf(',', f) - f - 9), CultureInfo.InvariantCulture);
        }
        return result;
    }

    private static void Parse(string line, Result into)
    {
        foreach (var item in line[StartupPhases.LinePrefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = item.IndexOf('=');
            if (eq < 0) continue;
            var name = item[..eq];
            var value = item[(eq + 1)..];
            if (name == "peakKB") into.peakMb = double.Parse(value, CultureInfo.InvariantCulture) / 1024.0;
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
