using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>The sound on/off button. The choice is the engine's one audio pause, remembered across runs.</summary>
public sealed class ToggleVolume : Component
{
    static ToggleVolume() => NamedCalls.Add<ToggleVolume>(nameof(resetToggling), static v => v.resetToggling());

    public const string MuteKey = "muteAudio";
    public const float LockSeconds = 0.25f;

    // scene data
    /// <summary>Element 0 while the sound is on, element 1 while muted.</summary>
    public Sprite[] sprites = [];
    public UiImage? img;

    public int isMuted;
    public bool canToggle;

    protected internal override void OnStart()
    {
        isMuted = engine.preferences.GetInt(MuteKey, 0);
        engine.audio.paused = isMuted != 0;
        canToggle = true;
        updateImage();
    }

    /// <summary>The button's press: a press inside the lock only refreshes the picture.</summary>
    public void toggle()
    {
        toggleSound();
        updateImage();
    }

    public void updateImage()
    {
        int index = isMuted != 0 ? 1 : 0;
        if (img != null && index < sprites.Length) img.sprite = sprites[index];
    }

    /// <summary>Shows the audio pause as it stands, after another control changed it.</summary>
    public void showAudioState()
    {
        isMuted = engine.audio.paused ? 1 : 0;
        updateImage();
    }

    private void toggleSound()
    {
        if (!canToggle) return;
        canToggle = false;
        Invoke(nameof(resetToggling), LockSeconds);
        var audio = engine.audio;
        audio.paused = !audio.paused;
        isMuted = audio.paused ? 1 : 0;
        engine.preferences.SetInt(MuteKey, isMuted);
    }

    private void resetToggling() => canToggle = true;
}
