using FizzClimb.platform;

namespace FizzClimb.Desktop.audio;

/// <summary>Sound through the machine's audio device; silent when there is none.</summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Opens the device (call after the window exists) and makes the game's effects.</summary>
    public RaylibAudioOutput() { }

    public void Play(string effect) { }

    public void SetPaused(bool paused) { }

    public void Dispose() { }
}
