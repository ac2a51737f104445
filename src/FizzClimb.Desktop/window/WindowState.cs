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
    /// <summary>A real file is four short lines; anything larger is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"width {width}\nheight {height}\nx {x}\ny {y}\nfullscreen {(fullscreen ? 1 : 0)}\n");

    /// <summary>The state in <paramref name="text"/> with every number clamped to its range, or null when anything is missing or unreadable.</summary>
    public static WindowState? Parse(string text)
    {
        int? w = null, h = null, px = null, py = null, full = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2) return null;
            if (!TryNumber(parts[1], out long v)) return null;
            // a number out of range is brought into it rather than costing the whole file
            switch (parts[0])
            {
                case "width" when w == null: w = (int)Math.Clamp(v, MinSide, MaxSide); break;
                case "height" when h == null: h = (int)Math.Clamp(v, MinSide, MaxSide); break;
                case "x" when px == null: px = (int)Math.Clamp(v, -MaxCoordinate, MaxCoordinate); break;
                case "y" when py == null: py = (int)Math.Clamp(v, -MaxCoordinate, MaxCoordinate); break;
                case "fullscreen" when full == null: full = (int)Math.Clamp(v, 0, 1); break; // files from before it was kept lack it
                default: return null;
            }
        }
        if (w == null || h == null || px == null || py == null) return null;
        return new WindowState(w.Value, h.Value, px.Value, py.Value, full == 1);
    }

    /// <summary>A whole number of any length; one past the range of a long is taken as its nearest end, to be clamped.</summary>
    private static bool TryNumber(string text, out long value)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        int digits = text.Length > 0 && text[0] is '+' or '-' ? 1 : 0;
        if (digits == text.Length) return false;
        for (int i = digits; i < text.Length; i++)
            if (!char.IsAsciiDigit(text[i])) return false;
        value = text[0] == '-' ? long.MinValue : long.MaxValue;
        return true;
    }

    /// <summary>The remembered state, or null (no file, no storage, or a damaged file now kept aside).</summary>
    public static WindowState? Load(Storage? storage, DebugLog? log = null) => Load(storage, log, out _);

    /// <summary>As <see cref="Load(Storage?, DebugLog?)"/>; <paramref name="mayWrite"/> is false when a damaged file
    /// could not be moved aside, so that it is never written over.</summary>
    public static WindowState? Load(Storage? storage, DebugLog? log, out bool mayWrite)
    {
        mayWrite = true;
        if (storage == null) return null;
        var outcome = RegularFileReader.TryReadText(storage.PathOf(FileName), MaxFileBytes, out var text, out var problem);
        if (outcome == FileReadOutcome.Missing) return null;
        var state = outcome == FileReadOutcome.Read ? Parse(text) : null;
        if (state != null) return state;
        if (storage.TryKeepAside(FileName, out var bad, out var dropped, out var failure))
            log?.Log($"window state damaged ({problem ?? "unreadable lines"}); kept aside as {bad}, using the default size" +
                     (dropped == null ? "" : $" (the oldest kept copy, {dropped}, was dropped)"));
        else
        {
            mayWrite = false;
            log?.Log($"window state damaged and could not be moved aside ({failure}); it is left as it is and not written this run");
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
