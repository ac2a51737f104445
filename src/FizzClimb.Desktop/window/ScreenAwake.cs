using FizzClimb.platform;

namespace FizzClimb.Desktop.window;

/// <summary>
/// Keeps the screen awake while the game wants it: the host says each frame whether a race runs in the
/// foreground, and the hold is taken and released as that changes, and released at the end. A desktop that
/// offers no way to hold it is no error: one log line, and no further tries.
/// </summary>
public sealed class ScreenAwake : IDisposable
{
    private readonly IScreenSaverInhibitor? _inhibitor;
    private readonly DebugLog? _log;
    private bool _unavailable;

    public ScreenAwake(IScreenSaverInhibitor? inhibitor, DebugLog? log = null)
    {
        _inhibitor = inhibitor;
        _log = log;
    }

    public bool held { get; private set; }

    /// <summary>The way this system offers, or none.</summary>
    public static IScreenSaverInhibitor? ForThisSystem()
    {
        if (OperatingSystem.IsLinux()) return new XScreenSaverInhibitor();
        if (OperatingSystem.IsWindows()) return new WindowsSleepInhibitor();
        if (OperatingSystem.IsMacOS()) return new MacSleepInhibitor();
        return null;
    }

    public void Update(bool wanted)
    {
        if (wanted == held || _unavailable) return;
        if (!wanted)
        {
            _inhibitor!.Release();
            held = false;
            return;
        }
        string why = "no way to do it on this system";
        if (_inhibitor != null && _inhibitor.TryHold(out why))
        {
            held = true;
            return;
        }
        _unavailable = true;
        _log?.Log($"The screen may dim during a race: it cannot be kept awake here ({why}).");
    }

    public void Dispose()
    {
        Update(false);
        _inhibitor?.Dispose();
    }
}
