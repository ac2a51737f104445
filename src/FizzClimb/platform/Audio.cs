namespace FizzClimb.platform;

/// <summary>Where sound goes: the desktop's device, or nowhere.</summary>
public interface IAudioOutput
{
    void Play(string effect);
    void SetPaused(bool paused);
}

/// <summary>Sound effects by name, under one global pause.</summary>
public sealed class AudioSystem
{
    private bool _paused;
    public IAudioOutput? output;

    /// <summary>Number of effects asked for while not paused (what tests listen to).</summary>
    public int playedCount { get; private set; }
    public string? lastPlayed { get; private set; }

    public bool paused
    {
        get => _paused;
        set
        {
            _paused = value;
            output?.SetPaused(value);
        }
    }

    public void Play(string effect)
    {
        if (_paused) return;
        playedCount++;
        lastPlayed = effect;
        output?.Play(effect);
    }
}
