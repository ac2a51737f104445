namespace FizzClimb.platform;

/// <summary>
/// The settings the desktop applies itself: window mode, vsync and the master volume. The desktop program
/// implements it for real; headless runs and tests keep the quiet stand-in.
/// </summary>
public interface IDesktopSettings
{
    bool fullscreen { get; }
    void SetFullscreen(bool on);
    /// <summary>Whether the window library can wait for the screen's refresh.</summary>
    bool vsyncAvailable { get; }
    void SetVsync(bool on);
    /// <summary>0 silent to 1 full.</summary>
    void SetVolume(float volume);
}

/// <summary>No window, no device: remembers what it is told.</summary>
public sealed class QuietDesktopSettings : IDesktopSettings
{
    public bool fullscreen { get; private set; }
    public bool vsync { get; private set; }
    public float volume { get; private set; } = 1f;
    public bool vsyncAvailable => true;
    public void SetFullscreen(bool on) => fullscreen = on;
    public void SetVsync(bool on) => vsync = on;
    public void SetVolume(float value) => volume = value;
}

/// <summary>
/// The player's settings, kept in the preferences beside the other integers: volume (0 to 100), window mode,
/// frame cap (0 for none), vsync, reduced motion and the key bindings. A value out of range is brought back
/// into it with a log line; a line the preferences could not read leaves that setting at its default.
/// </summary>
public sealed class GameSettings
{
    public const string VolumeKey = "volume", FullscreenKey = "fullscreen", FrameCapKey = "frameCap",
        VsyncKey = "vsync", ReducedMotionKey = "reducedMotion";
    public const int DefaultVolume = 100, DefaultFrameCap = 60;
    /// <summary>The frame caps the card steps through; 0 is none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 240, 0];
    public const int MaxFrameCap = 1000;

    private readonly Preferences _preferences;
    private IDesktopSettings _desktop = new QuietDesktopSettings();

    public GameSettings(Preferences preferences, DebugLog? log = null)
    {
        _preferences = preferences;
        volume = Read(VolumeKey, DefaultVolume, 0, 100, log);
        frameCap = Read(FrameCapKey, DefaultFrameCap, 0, MaxFrameCap, log);
        vsync = Read(VsyncKey, 0, 0, 1, log) == 1;
        reducedMotion = Read(ReducedMotionKey, 0, 0, 1, log) == 1;
        for (int i = 0; i < KeyBindings.ActionCount; i++)
        {
            var action = (GameAction)i;
            string key = KeyBindings.PreferenceKey(action);
            if (!preferences.HasKey(key)) continue;
            int code = preferences.GetInt(key);
            int old = keys[action];
            if (old == code) continue;
            var outcome = keys.Rebind(action, code);
            if (outcome != RebindOutcome.Bound)
            {
                // a hand-edited file: two actions on one key, or a key kept for the menus
                if (outcome == RebindOutcome.Swapped) keys.Rebind(action, old);
                log?.Log($"Preference {key}={code} cannot be used; {keys.NameOf(action)} is kept.");
            }
        }
        if (keys.version != 0) WriteKeys();
    }

    /// <summary>Raised after any setting changes.</summary>
    public event Action? changed;

    public int volume { get; private set; }
    public int frameCap { get; private set; }
    public bool vsync { get; private set; }
    public bool reducedMotion { get; private set; }
    public KeyBindings keys { get; } = new();

    /// <summary>The stored window mode, or null when the player never chose one on the card.</summary>
    public bool? storedFullscreen => _preferences.HasKey(FullscreenKey) ? _preferences.GetInt(FullscreenKey) != 0 : null;

    public IDesktopSettings desktop => _desktop;

    /// <summary>Hands the settings to the desktop, which applies volume and vsync at once.</summary>
    public void Attach(IDesktopSettings desktop)
    {
        _desktop = desktop;
        desktop.SetVolume(volume / 100f);
        if (desktop.vsyncAvailable) desktop.SetVsync(vsync);
    }

    public bool fullscreen => _desktop.fullscreen;

    /// <summary>Sets the volume at once; <paramref name="keep"/> false leaves the file alone (a slider still being dragged).</summary>
    public void SetVolume(int percent, bool keep = true)
    {
        percent = Math.Clamp(percent, 0, 100);
        if (keep && (percent != volume || _preferences.GetInt(VolumeKey, DefaultVolume) != percent))
            _preferences.SetInt(VolumeKey, percent);
        if (percent == volume) return;
        volume = percent;
        _desktop.SetVolume(percent / 100f);
        changed?.Invoke();
    }

    public void SetFullscreen(bool on)
    {
        _preferences.SetInt(FullscreenKey, on ? 1 : 0);
        if (_desktop.fullscreen != on) _desktop.SetFullscreen(on);
        changed?.Invoke();
    }

    /// <summary>The next frame cap in the card's list (an odd stored value goes to the first above it).</summary>
    public void NextFrameCap()
    {
        int next = FrameCaps[0];
        int at = Array.IndexOf(FrameCaps, frameCap);
        if (at >= 0) next = FrameCaps[(at + 1) % FrameCaps.Length];
        else if (frameCap != 0)
            foreach (int c in FrameCaps)
                if (c > frameCap) { next = c; break; }
        frameCap = next;
        _preferences.SetInt(FrameCapKey, next);
        changed?.Invoke();
    }

    /// <summary>What the window runs at: the chosen cap (0 for none), or the game's own rate until one is chosen.</summary>
    public int FrameCapFor(int gameRate) => _preferences.HasKey(FrameCapKey) || gameRate <= 0 ? frameCap : gameRate;

    public void SetVsync(bool on)
    {
        if (on == vsync) return;
        vsync = on;
        _preferences.SetInt(VsyncKey, on ? 1 : 0);
        if (_desktop.vsyncAvailable) _desktop.SetVsync(on);
        changed?.Invoke();
    }

    public void SetReducedMotion(bool on)
    {
        if (on == reducedMotion) return;
        reducedMotion = on;
        _preferences.SetInt(ReducedMotionKey, on ? 1 : 0);
        changed?.Invoke();
    }

    public RebindOutcome Rebind(GameAction action, int code)
    {
        var outcome = keys.Rebind(action, code);
        if (outcome != RebindOutcome.Refused)
        {
            WriteKeys();
            changed?.Invoke();
        }
        return outcome;
    }

    private void WriteKeys()
    {
        for (int i = 0; i < KeyBindings.ActionCount; i++)
            _preferences.SetInt(KeyBindings.PreferenceKey((GameAction)i), keys[(GameAction)i]);
    }

    private int Read(string key, int fallback, int min, int max, DebugLog? log)
    {
        if (!_preferences.HasKey(key)) return fallback;
        int v = _preferences.GetInt(key, fallback);
        if (v >= min && v <= max) return v;
        int fixedValue = Math.Clamp(v, min, max);
        log?.Log($"Preference {key}={v} is out of range; {fixedValue} is used.");
        return fixedValue;
    }
}
