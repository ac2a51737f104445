using System.Diagnostics;
using FizzClimb.platform;
using Raylib_cs;

namespace FizzClimb.Desktop.audio;

/// <summary>
/// Sound through the machine's audio device; silent when there is none. Every effect is made in code and
/// loaded as a few voices (aliases of one sound), so quick repeats overlap instead of cutting each other off.
/// The device is opened and the effects made on a thread of their own, so the window does not wait for
/// them; until they are ready the game is silent.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int VoicesPerEffect = 4;
    /// <summary>Coins taken closer together than this climb in pitch, a semitone a coin.</summary>
    public const double ComboGapSeconds = 0.45;
    public const int ComboSteps = 12;
    /// <summary>How far a hit or a crinkle may stray from its pitch, so repeats do not sound stamped out.</summary>
    public const float PitchJitter = 0.04f;

    private sealed class Effect
    {
        public required Sound[] voices;
        public required bool[] pausedHere;
        public int next;
    }

    private readonly Dictionary<string, Effect> _effects = new(StringComparer.Ordinal);
    private readonly Random _random = new(); // its own source: sound never moves the game's seeded random
    private readonly Thread? _loader;
    private volatile bool _ready;
    private bool _paused;
    private bool _disposed;
    private long _lastCoin;
    private int _coinStep;

    /// <summary>Opens the device and makes the game's effects, in the background unless told to wait.</summary>
    public RaylibAudioOutput(bool background = false)
    {
        if (!background)
        {
            Open();
            return;
        }
        _loader = new Thread(Open) { IsBackground = true, Name = "sound" };
        _loader.Start();
    }

    /// <summary>Whether the effects are loaded; meanwhile, and without a device, everything stays silent.</summary>
    public bool ready => _ready && !_disposed && Raylib.IsAudioDeviceReady();

    private void Open()
    {
        bool device;
        string? why = null;
        try
        {
            Raylib.InitAudioDevice();
            device = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = $" ({e.Message})";
            device = false;
        }
        if (!device)
        {
            Console.Error.WriteLine($"fizzclimb: no sound device could be opened{why}; the game plays on without sound");
            return;
        }
        foreach (var name in EffectSynth.Names) Load(name, EffectSynth.Make(name));
        _ready = true;
        bench.StartupPhases.Mark("sound");
    }

    public IReadOnlyCollection<string> effects => _effects.Keys;

    private unsafe void Load(string name, short[] pcm)
    {
        Sound source;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = EffectSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            source = Raylib.LoadSoundFromWave(wave); // copies the samples into the device's buffer
        }
        if (!Raylib.IsSoundValid(source)) return;
        var voices = new Sound[VoicesPerEffect];
        voices[0] = source;
        for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(source);
        _effects[name] = new Effect { voices = voices, pausedHere = new bool[voices.Length] };
    }

    public void Play(string effect)
    {
        if (_paused || !ready || !_effects.TryGetValue(effect, out var e)) return;
        var voice = e.voices[e.next];
        e.next = (e.next + 1) % e.voices.Length;
        Raylib.SetSoundPitch(voice, PitchOf(effect));
        Raylib.PlaySound(voice);
    }

    private float PitchOf(string effect)
    {
        switch (effect)
        {
            case EffectSynth.Coin:
            {
                long now = Stopwatch.GetTimestamp();
                bool chained = _lastCoin != 0 && Stopwatch.GetElapsedTime(_lastCoin, now).TotalSeconds < ComboGapSeconds;
                _coinStep = chained ? Math.Min(_coinStep + 1, ComboSteps) : 0;
                _lastCoin = now;
                return MathF.Pow(2f, _coinStep / 12f);
            }
            case EffectSynth.Hit or EffectSynth.Plastic or EffectSynth.Bubble or EffectSynth.Button:
                return 1f + ((float)_random.NextDouble() * 2f - 1f) * PitchJitter;
            default:
                return 1f;
        }
    }

    /// <summary>The one global pause: holds every sound that is playing and lets it go on when lifted.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        if (!ready) return;
        foreach (var e in _effects.Values)
        {
            for (int i = 0; i < e.voices.Length; i++)
            {
                if (paused)
                {
                    e.pausedHere[i] = Raylib.IsSoundPlaying(e.voices[i]);
                    if (e.pausedHere[i]) Raylib.PauseSound(e.voices[i]);
                }
                else if (e.pausedHere[i])
                {
                    e.pausedHere[i] = false;
                    Raylib.ResumeSound(e.voices[i]);
                }
            }
        }
    }

    /// <summary>How long closing the device may take; a sound server that died mid-game never answers.</summary>
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Closes the device, but never waits longer than <see cref="CloseTimeout"/>: the game must be able to quit.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true; // silent from here on
        var closing = new Thread(Close) { IsBackground = true, Name = "sound close" };
        closing.Start();
        if (!closing.Join(CloseTimeout))
            Console.Error.WriteLine($"fizzclimb: the sound device did not close within {CloseTimeout.TotalSeconds:0} s (has the sound server gone?); quitting without it");
    }

    private void Close()
    {
        _loader?.Join();
        if (Raylib.IsAudioDeviceReady())
        {
            foreach (var e in _effects.Values)
            {
                for (int i = e.voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(e.voices[i]);
                Raylib.UnloadSound(e.voices[0]);
            }
            Raylib.CloseAudioDevice();
        }
        _effects.Clear();
    }
}
