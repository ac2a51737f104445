using System.Globalization;
using System.Text;
using FizzClimb.platform;

namespace FizzClimb.Desktop.window;

/// <summary>
/// The window's size and place, remembered between runs in a small text file in the data directory:
/// one "key value" pair a line. A file that does not read back cleanly is kept aside as .bad and the
/// window opens at its default. In fullscreen it keeps the window it came from, and "fullscreen 1".
/// </summary>
public sealed record WindowState(int width, int height, int x, int y, bool fullscreen = false)
{
    public const string FileName = "window.txt";
    public const int MinSide = 100;
    public const int MaxSide = 16384;
    private const int MaxCoordinate = 100000;

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"width {width}\nheight {height}\nx {x}\ny {y}\nfullscreen {(fullscreen ? 1 : 0)}\n");

    /// <summary>The state in <paramref name="text"/>, or null when anything in it is missing or out of range.</summary>
    public static WindowState? Parse(string text)
    {
        int? w = null, h = null, px = null, py = null, full = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2) return null;
            if (!int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return null;
            switch (parts[0])
            {
                case "width" when w == null && v is >= MinSide and <= MaxSide: w = v; break;
                case "height" when h == null && v is >= MinSide and <= MaxSide: h = v; break;
                case "x" when px == null && Math.Abs(v) <= MaxCoordinate: px = v; break;
                case "y" when py == null && Math.Abs(v) <= MaxCoordinate: py = v; break;
                case "fullscreen" when full == null && v is 0 or 1: full = v; break; // files from before it was kept lack it
                default: return null;
            }
        }
        if (w == null || h == null || px == null || py == null) return null;
        return new WindowState(w.Value, h.Value, px.Value, py.Value, full == 1);
    }

    /// <summary>The remembered state, or null (no file, no storage, or a damaged file now kept aside).</summary>
    public static WindowState? Load(Storage? storage, DebugLog? log = null)
    {
        if (storage == null) return null;
        string path = storage.PathOf(FileName);
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            var info = new FileInfo(path);
            if (info.Length > 4096) text = "";
            else text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Log($"window state not readable ({e.Message}); using the default size");
            return null;
        }
        var state = Parse(text);
        if (state != null) return state;
        try
        {
            var bad = storage.KeepAside(FileName);
            log?.Log($"window state damaged; kept aside as {bad}, using the default size");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Log($"window state damaged and could not be moved aside ({e.Message})");
        }
        return null;
    }

    public void Save(Storage storage, DebugLog? log = null)
    {
        try
        {
            storage.WriteAtomic(FileName, Encoding.UTF8.GetBytes(Format()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Log($"window state not saved ({e.Message})");
        }
    }
}
