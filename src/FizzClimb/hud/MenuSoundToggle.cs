using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// The pause menu's sound switch: the same one audio pause and "muteAudio" preference as the HUD's sound
/// button, which it keeps showing the truth. It needs no lock against a double press, since its lock would
/// wait on game time, which stands still while the menu is open.
/// </summary>
public sealed class MenuSoundToggle : Component
{
    // scene data
    public TextLabel? label;
    public UiImage? icon;
    /// <summary>Element 0 while the sound is on, element 1 while muted.</summary>
    public Sprite[] sprites = [];
    public string onText = "Sound: On";
    public string offText = "Sound: Off";
    public ToggleVolume? hudToggle;

    public MenuSoundToggle() => runsWhilePaused = true;

    protected internal override void OnStart() => refresh();

    public void toggle()
    {
        var audio = engine.audio;
        audio.paused = !audio.paused;
        engine.preferences.SetInt(ToggleVolume.MuteKey, audio.paused ? 1 : 0);
        refresh();
        hudToggle?.showAudioState();
    }

    public void refresh()
    {
        bool muted = engine.audio.paused;
        if (label != null) label.text = muted ? offText : onText;
        int index = muted ? 1 : 0;
        if (icon != null && index < sprites.Length) icon.sprite = sprites[index];
    }
}
