/*
 * Turns the command line into one options object that the rest of the launcher reads. Parse hands
 * the arguments to ParseAll, which walks them left to right, checks each value as it meets it and
 * stops at the first bad one; rules that involve two options wait until the walk is over. GameRun
 * then takes the result to choose between bench, headless and window runs, and passes it on to the
 * runner. An option left out stays null or false, and its default is filled in where it is used.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using FizzClimb.platform;

namespace FizzClimb.Desktop;

/// <summary>Everything the command line can ask for.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Null until --data-dir is given. GameRun then falls back to the default directory, or for a
    /// bench run writes its own folder into this field, so the object can still change after
    /// parsing.
    /// </summary>
    public string? dataDir;
    /// <summary>
    /// Nullable so that an option left out differs from a real zero: --gold 0 sets the balance to
    /// 0, while null means the option was not given. A null frames also makes HeadlessRunner work
    /// out its limit from the script or the race.
    /// </summary>
    public int? level, gold, skin, seed, frames;
    public string? date;
    public bool resetSave, spawnOne, headless, report, autoplay, bench;
    public bool fullscreen;
    /// <summary>
    /// Set together by --size, so either both hold a value or both are null.
    /// </summary>
    public int? width, height;
    public string? screenshot;
    public string? inputScript;
    public int? frameRate;
    public string? trace;

    /// <summary>The frame rate a run asks for: its scripted frames last 1 / this, and the window is capped at it.</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>
    /// GameRun prints this to stderr after several refusals. The ranges are written out by hand, so
    /// a changed limit in ParseAll must be changed here as well.
    /// </summary>
    public const string Usage = """
        Usage: FizzClimb.Desktop [options]
          (no option)          open the window and play
          --data-dir DIR       where the save file and the preferences live
          --level N            play level N, 1 to 100000 (1 is the tutorial)
          --gold N             set the coin balance to N at the match start
          --date TEXT          take today's date from TEXT (yyyy-MM-dd, optionally with THH:mm[:ss])
          --skin N             select skin N before the cans are dressed
          --reset-save         ignore an existing save file, as if there were none
          --spawn-one          place only the first course element
          --seed N             seed of the random source, so a run repeats exactly
          --headless           no window: frames of 1/60 s (see --frame-rate) as fast as the machine runs them
          --frames N           quit normally after N frames (the quit path saves)
          --size WxH           window size in pixels
          --fullscreen         start in borderless fullscreen (F11 or Alt+Enter toggles it)
          --screenshot FILE    write the last frame drawn as a PNG before quitting
          --input FILE         scripted touches and keys by frame number
          --autoplay           a built-in player plays the race
          --report             print one JSON line at exit
          --frame-rate N       a scripted or headless frame lasts 1/N s (1 to 1000, default 60); the window's frame cap
          --trace FILE         write one CSV line per frame: the drawn can and camera
          --bench              print drawing, simulation and smoothness figures, then quit
          --help               show this text
        """;

    /// <summary>Parses the arguments; on a bad one returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error)
    {
        // A box rather than a ref or out parameter, because the local function Value inside
        // ParseAll has to write to it and C# lets no local function capture such parameters.
        var optionAsValue = new StrongBox<string?>();
        var o = ParseAll(args, out error, optionAsValue);
        // "--data-dir --headless" is a forgotten value, not a folder named "--headless"
        if (o == null && optionAsValue.Value != null) error += $" ('{optionAsValue.Value}' is an option, not a value)";
        return o;
    }

    private static LaunchOptions? ParseAll(string[] args, out string? error, StrongBox<string?> optionAsValue)
    {
        var o = new LaunchOptions();
        error = null;
        // Value moves i past the argument it takes, so the loop only lands on option names. A
        // repeated option overwrites the earlier one.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                // Null stands for a missing value, whether the arguments have run out or another
                // option follows; i stays put in both cases.
                if (i + 1 >= args.Length) return null;
                // Only a double dash marks an option, so a negative number still passes: --seed -5
                // gives -5.
                if (args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    optionAsValue.Value = args[i + 1];
                    return null;
                }
                return args[++i];
            }
            bool Int(ref int? into, int min, int max)
            {
                var v = Value();
                // Text that is no number, or too large for an int, makes TryParse return false
                // instead of throwing, so it is refused just like a number out of range. The field
                // is written only after all checks pass.
                if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                    return false;
                into = n;
                return true;
            }
            switch (a)
            {
                case "--data-dir":
                    o.dataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.dataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--level": if (!Int(ref o.level, 1, 100000)) { error = "--level needs a whole number from 1 to 100000"; return null; } break;
                case "--gold": if (!Int(ref o.gold, 0, int.MaxValue)) { error = "--gold needs a whole number of 0 or more"; return null; } break;
                case "--skin":
                    // The upper bound follows the catalogue: with 10 skins the highest number
                    // accepted is 9.
                    if (!Int(ref o.skin, 0, FizzClimb.scenes.SkinCatalogue.Skins.Length - 1))
                    { error = $"--skin needs a skin number from 0 to {FizzClimb.scenes.SkinCatalogue.Skins.Length - 1}"; return null; }
                    break;
                case "--seed": if (!Int(ref o.seed, int.MinValue, int.MaxValue)) { error = "--seed needs a whole number"; return null; } break;
                case "--frames": if (!Int(ref o.frames, 1, int.MaxValue)) { error = "--frames needs a whole number of 1 or more"; return null; } break;
                case "--frame-rate": if (!Int(ref o.frameRate, 1, 1000)) { error = "--frame-rate needs a whole number from 1 to 1000"; return null; } break;
                case "--trace":
                    o.trace = Value();
                    if (string.IsNullOrWhiteSpace(o.trace)) { error = "--trace needs a file name"; return null; }
                    break;
                case "--date":
                    o.date = Value();
                    // The parse here only validates; the text itself is kept and handed to the
                    // engine's overrides by CreateEngine.
                    if (Clock.ParseLocal(o.date) == null) { error = $"--date needs a date like 2026-12-23 or 2026-12-23T08:30, not '{o.date}'"; return null; }
                    break;
                case "--reset-save": o.resetSave = true; break;
                case "--spawn-one": o.spawnOne = true; break;
                case "--headless": o.headless = true; break;
                case "--report": o.report = true; break;
                case "--autoplay": o.autoplay = true; break;
                case "--bench": o.bench = true; break;
                case "--fullscreen": o.fullscreen = true; break;
                case "--size":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    // The length pattern also catches a null from a missing value.
                    // NumberStyles.None allows digits only, so "750x1334" gives 750 and 1334,
                    // while "750x", "-750x1334" and "750 x 1334" are refused.
                    if (parts is not { Length: 2 } ||
                        !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                        !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
                        w < 100 || h < 100 || w > 16384 || h > 16384)
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels, like 750x1334, not '{v}'";
                        return null;
                    }
                    o.width = w;
                    o.height = h;
                    break;
                }
                case "--screenshot":
                    o.screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--input":
                    o.inputScript = Value();
                    if (string.IsNullOrWhiteSpace(o.inputScript)) { error = "--input needs a file name"; return null; }
                    // Tested before File.Exists, which is false for a folder too and would report
                    // it as a missing file.
                    if (Directory.Exists(o.inputScript)) { error = $"--input: '{o.inputScript}' is a folder, not a file"; return null; }
                    if (!File.Exists(o.inputScript)) { error = $"--input: no file '{o.inputScript}'"; return null; }
                    break;
                case "--help" or "-h":
                    // Help ends the parse with null as an error does, but with an empty text in
                    // place of a reason. A bad argument before it is reported first.
                    error = "";
                    return null;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (o.screenshot != null && o.headless) { error = "--screenshot needs the window; leave out --headless"; return null; }
        if (o.fullscreen && o.headless) { error = "--fullscreen needs the window; leave out --headless"; return null; }
        return o;
    }

    /// <summary>How long a scripted or headless frame lasts.</summary>
    public float FrameSeconds => 1f / (frameRate ?? DefaultFrameRate);

    /// <summary>Runs that must repeat exactly never pause for a lost focus.</summary>
    public bool Scripted => frames.HasValue || inputScript != null || autoplay;
}
