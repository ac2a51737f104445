using FizzClimb.Desktop.audio;
using FizzClimb.platform;
using Raylib_cs;

namespace FizzClimb.Desktop.window;

/// <summary>
/// The settings card's window mode, vsync and volume, applied to the real window and sound device. The
/// volume waits for the device, which opens on a thread of its own. F11 goes through here too, so the
/// preferences keep the last window mode whichever way it was chosen.
/// </summary>
public sealed class DesktopSettings : IDesktopSettings
{
    private readonly Fullscreen _fullscreen;
    private readonly RaylibAudioOutput _audio;
    private float _volume = 1f;
    private bool _volumeApplied;

    private DesktopSettings(Fullscreen fullscreen, RaylibAudioOutput audio)
    {
        _fullscreen = fullscreen;
        _audio = audio;
    }

    /// <summary>Hands the engine's settings to the window; call once the window and the sound output exist.</summary>
    public static DesktopSettings Attach(Engine engine, Fullscreen fullscreen, RaylibAudioOutput audio)
    {
        var desktop = new DesktopSettings(fullscreen, audio);
        engine.settings.Attach(desktop);
        return desktop;
    }

    /// <summary>Whether the window opens fullscreen: --fullscreen, else the card's last choice, else the window file's.</summary>
    public static bool StartsFullscreen(Engine engine, bool asked, bool scripted, bool? remembered) =>
        asked || (!scripted && (engine.settings.storedFullscreen ?? remembered ?? false));

    public bool fullscreen => _fullscreen.on;

    public void SetFullscreen(bool on)
    {
        if (_fullscreen.on != on) _fullscreen.Toggle();
    }

    public bool vsyncAvailable => true;

    public void SetVsync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        _volumeApplied = false;
        Update();
    }

    /// <summary>Once a frame: F11 and Alt+Enter, and the volume once the device is ready.</summary>
    public void Update(Engine engine)
    {
        if (Fullscreen.TogglePressed()) engine.settings.SetFullscreen(!_fullscreen.on);
        Update();
    }

    private void Update()
    {
        if (_volumeApplied || !_audio.ready) return;
        Raylib.SetMasterVolume(_volume);
        _volumeApplied = true;
    }
}
