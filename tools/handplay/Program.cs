/*
 * Plays one race per seed, one after another, and adds a row for each to results.csv, or in look
 * mode runs the eye over stored pictures and writes marked copies. Look mode returns before the
 * play options are read, and any other first word prints the usage and exits with 2. The play
 * options are parsed before the output directory is made, so a bad one leaves nothing behind.
 * Race.Run does the playing; its pictures are converted here, between races.
 */
using System.Diagnostics;
using System.Globalization;
using HandPlay;

// handplay play --game DLL --level N --seeds 1,2,3 --input mouse|keys --out DIR [--display :207] [--reaction 0.25]
// handplay look PICTURE...   (what the eye makes of stored screenshots)
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

if (args.Length >= 2 && args[0] == "look")
{
    Eye.Debug = Environment.GetEnvironmentVariable("HANDPLAY_DEBUG") == "1";
    foreach (var file in args.Skip(1))
    {
        string ppm = file;
        if (!file.EndsWith(".ppm"))
        {
            // One temporary name per process, overwritten by each converted picture; a .ppm
            // argument is read directly.
            ppm = Path.Combine(Path.GetTempPath(), $"handplay-look-{Environment.ProcessId}.ppm");
            Process.Start("convert", [file, ppm])!.WaitForExit();
        }
        var fr = Frame.LoadPpm(ppm);
        var s = Eye.Look(fr);
        // a copy with what the eye calls danger in magenta and the can's centre in green, to check the eye
        foreach (var (x, y) in s.Danger) Paint(fr, x, y, 255, 0, 255);
        if (s.CanFound) for (int d = -8; d <= 8; d++) { Paint(fr, s.CanX + d, s.CanY, 0, 255, 0); Paint(fr, s.CanX, s.CanY + d, 0, 255, 0); }
        fr.SavePpm(Path.ChangeExtension(file, ".eye.ppm"));
        Console.WriteLine($"{file}: stand {s.CanOnStand} green {s.GaugeGreen} card {s.Card} can {(s.CanFound ? $"{s.CanX},{s.CanY} ({s.CanCells})" : "-")} " +
                          $"danger {s.Danger.Count} top {(s.Danger.Count > 0 ? s.DangerTop : -1)} signs {s.WarningSigns}");
    }
    return 0;
}

if (args.Length < 1 || args[0] != "play")
{
    Console.Error.WriteLine("usage: handplay play --game DLL --level N --seeds 1,2 --input mouse|keys --out DIR [--display :207] [--reaction 0.25]");
    Console.Error.WriteLine("       handplay look PICTURE...");
    return 2;
}
string Get(string name, string? def = null)
{
    // The value is whatever follows the first match, so a name standing last counts as missing and
    // gets the default or the exception.
    int i = Array.IndexOf(args, name);
    if (i >= 0 && i + 1 < args.Length) return args[i + 1];
    return def ?? throw new ArgumentException($"missing {name}");
}
string game = Get("--game"), out_ = Get("--out"), display = Get("--display", ":207");
int level = int.Parse(Get("--level"));
bool keys = Get("--input") switch { "keys" => true, "mouse" => false, var v => throw new ArgumentException($"--input {v}") };
double reaction = double.Parse(Get("--reaction", "0.25"));
var seeds = Get("--seeds").Split(',').Select(int.Parse).ToArray();
Directory.CreateDirectory(out_);
string csv = Path.Combine(out_, "results.csv");
// The header is written only to a new file, so later runs into the same directory add rows below
// the old ones.
if (!File.Exists(csv))
    File.WriteAllText(csv, "level,input,seed,outcome,launch_to_first_hazard_s,launch_to_first_warning_s,launch_to_end_s,last_can_x,last_can_y,fps,report\n");
foreach (int seed in seeds)
{
    var r = new Race(new RaceOptions(game, display, level, seed, keys, reaction, out_, args.Contains("--probe"))).Run();
    string line = string.Join(',', level, keys ? "keys" : "mouse", seed, r.Outcome, F(r.FirstHazardAt), F(r.FirstWarningAt),
        F(r.EndAt), r.LastCanX, r.LastCanY, r.FrameRate.ToString("F1"), "\"" + r.Report.Replace("\"", "'") + "\"");
    File.AppendAllText(csv, line + "\n");
    Console.WriteLine(line);
    // pictures to PNG off the play loop's time
    foreach (var shot in r.Shots)
    {
        using var c = Process.Start("convert", [shot, Path.ChangeExtension(shot, ".png")])!;
        c.WaitForExit();
        // The PPM goes only once its PNG was made; after a failed conversion it stays.
        if (c.ExitCode == 0) File.Delete(shot);
    }
}
return 0;

static void Paint(Frame f, int x, int y, byte r, byte g, byte b)
{
    for (int dy = 0; dy < 3; dy++)
        for (int dx = 0; dx < 3; dx++)
        {
            int px = x + dx, py = y + dy;
            if (px < 0 || py < 0 || px >= f.Width || py >= f.Height) continue;
            // Four bytes a pixel, blue first: in a 750 wide frame, x 10 on row 2 starts at byte
            // 6040.
            int i = (py * f.Width + px) * 4;
            f.Pixels[i + 2] = r; f.Pixels[i + 1] = g; f.Pixels[i] = b;
        }
}

static string F(double v) => double.IsNaN(v) ? "" : v.ToString("F2");
