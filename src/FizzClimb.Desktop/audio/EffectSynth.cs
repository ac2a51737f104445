/*
 * Turns an effect's name into finished samples. Make picks a recipe and hands it to Render, which
 * allocates a float buffer, lets the recipe mix its voices into it through Note, Sweep and Noise,
 * then scales, fades and converts the result to 16 bits. Voices are added, not overwritten, so
 * their order does not matter and their sum may pass full scale until Render levels it. Noise and
 * timing jitter come from fixed seeds, so nothing varies between calls.
 */
using FizzClimb.scenes;

namespace FizzClimb.Desktop.audio;

/// <summary>
/// The game's sound effects, made in code at start: short, soft sine and triangle notes with quick attacks
/// and smooth decays, a little filtered noise for the fizzy ones. Mono 16-bit PCM.
/// </summary>
public static class EffectSynth
{
    public const int SampleRate = 44100;
    /// <summary>The loudest any effect gets (of full scale), so several at once stay clean.</summary>
    public const float Peak = 0.42f;

    /// <summary>
    /// These must stay compile-time constants, as the patterns in Makes and Make match on them.
    /// </summary>
    public const string Coin = Sounds.Coin, Combo = Sounds.Combo, Launch = Sounds.Launch, Hit = Sounds.Hit, Item = Sounds.Item,
        Bubble = Sounds.Bubble, Buy = Sounds.Buy, Button = Sounds.Button, Countdown = Sounds.Countdown, Win = Sounds.Win,
        Lose = Sounds.Lose, Plastic = Sounds.Plastic;

    /// <summary>The effects it makes, in the game's order; a test holds every sound the game names to it.</summary>
    public static readonly string[] Names = Array.FindAll(Sounds.All, Makes);

    /// <summary>Whether there is a recipe for <paramref name="name"/>.</summary>
    public static bool Makes(string name) => name is Coin or Combo or Launch or Hit or Item or Bubble or Buy or Button or Countdown
        or Win or Lose or Plastic;

    /// <summary>
    /// Each arm gives the length in seconds, the recipe and the share of Peak: Button's 0.5 peaks
    /// at 0.21 of full scale. A name accepted by Makes needs an arm here too, or loading the
    /// effects from Names throws.
    /// </summary>
    public static short[] Make(string name) => name switch
    {
        Coin => Render(0.26f, CoinNotes, 0.8f),
        Combo => Render(0.34f, ComboNotes, 0.8f),
        Launch => Render(0.5f, LaunchSweep, 0.9f),
        Hit => Render(0.32f, HitThud, 1f),
        Item => Render(0.36f, ItemRise, 0.8f),
        Bubble => Render(0.22f, BubbleBloop, 0.8f),
        Buy => Render(0.75f, BuyChime, 0.9f),
        Button => Render(0.06f, ButtonClick, 0.5f),
        Countdown => Render(0.16f, CountdownBeep, 0.65f),
        Win => Render(0.95f, WinFanfare, 1f),
        Lose => Render(0.8f, LoseFall, 0.85f),
        Plastic => Render(0.24f, PlasticCrinkle, 0.6f),
        _ => throw new ArgumentException($"no effect named '{name}'", nameof(name)),
    };

    // ---- the effects: each adds its voices into a buffer of seconds ----

    private static void CoinNotes(float[] b)
    {
        // The second note enters at 0.06 s, before the first ends at 0.07 s, so there is no gap;
        // the third doubles its frequency, an octave up.
        Note(b, 0f, 0.07f, 987.77f, 0.6f, Shape.Triangle, decay: 30f);
        Note(b, 0.06f, 0.2f, 1318.51f, 0.7f, Shape.Triangle, decay: 14f);
        Note(b, 0.06f, 0.2f, 2637.02f, 0.12f, Shape.Sine, decay: 20f);
    }

    private static void ComboNotes(float[] b)
    {
        float[] notes = [1046.5f, 1318.51f, 1567.98f, 2093f];
        for (int i = 0; i < notes.Length; i++)
            Note(b, i * 0.055f, 0.16f, notes[i], 0.45f, Shape.Sine, decay: 16f, vibrato: 0.004f);
    }

    private static void LaunchSweep(float[] b)
    {
        // From 180 to 720 Hz is two octaves; the noise lasts just as long.
        Sweep(b, 0f, 0.45f, 180f, 720f, 0.55f, Shape.Triangle, decay: 5f);
        Noise(b, 0f, 0.45f, 0.22f, cutoff: 0.08f, decay: 6f, seed: 11);
    }

    private static void HitThud(float[] b)
    {
        Sweep(b, 0f, 0.3f, 190f, 55f, 0.9f, Shape.Sine, decay: 10f);
        Noise(b, 0f, 0.06f, 0.35f, cutoff: 0.12f, decay: 40f, seed: 5);
    }

    private static void ItemRise(float[] b)
    {
        Sweep(b, 0f, 0.3f, 440f, 1320f, 0.5f, Shape.Triangle, decay: 6f, vibrato: 0.02f);
        Sweep(b, 0.02f, 0.3f, 880f, 2640f, 0.12f, Shape.Sine, decay: 8f);
    }

    private static void BubbleBloop(float[] b)
    {
        Sweep(b, 0f, 0.1f, 320f, 900f, 0.7f, Shape.Sine, decay: 18f);
        Sweep(b, 0.09f, 0.12f, 500f, 1300f, 0.4f, Shape.Sine, decay: 24f);
    }

    private static void BuyChime(float[] b)
    {
        float[] notes = [783.99f, 1046.5f, 1318.51f, 1567.98f];
        for (int i = 0; i < notes.Length; i++)
        {
            // The last note starts at 0.21 s and would run to 0.81 s, past the 0.75 s buffer, so
            // Sweep shortens it to about 0.54 s and still ends it softly.
            float at = i * 0.07f;
            float len = i == notes.Length - 1 ? 0.6f : 0.3f;
            Note(b, at, len, notes[i], 0.5f, Shape.Sine, decay: i == notes.Length - 1 ? 5f : 10f);
            Note(b, at, len, notes[i] * 2.76f, 0.08f, Shape.Sine, decay: 18f); // a bell's shimmer
        }
    }

    private static void ButtonClick(float[] b)
    {
        Note(b, 0f, 0.05f, 1250f, 0.5f, Shape.Sine, decay: 70f);
        Noise(b, 0f, 0.012f, 0.15f, cutoff: 0.3f, decay: 200f, seed: 3);
    }

    private static void CountdownBeep(float[] b) => Note(b, 0f, 0.14f, 880f, 0.6f, Shape.Sine, decay: 12f);

    private static void WinFanfare(float[] b)
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            float len = i == notes.Length - 1 ? 0.55f : 0.14f;
            Note(b, i * 0.12f, len, notes[i], 0.5f, Shape.Triangle, decay: i == notes.Length - 1 ? 4f : 9f, vibrato: 0.004f);
            Note(b, i * 0.12f, len, notes[i] * 2f, 0.1f, Shape.Sine, decay: 10f);
        }
    }

    private static void LoseFall(float[] b)
    {
        float[] notes = [392f, 329.63f, 261.63f];
        for (int i = 0; i < notes.Length; i++)
            Note(b, i * 0.2f, i == notes.Length - 1 ? 0.4f : 0.2f, notes[i], 0.55f, Shape.Triangle, decay: 6f, vibrato: 0.01f);
    }

    private static void PlasticCrinkle(float[] b)
    {
        var random = new Random(29);
        // Even with the full 10 ms of jitter the ninth burst ends by about 0.216 s, inside the
        // 0.24 s buffer. Each burst has its own seed, so no two share the same noise.
        for (int i = 0; i < 9; i++)
            Noise(b, i * 0.022f + (float)random.NextDouble() * 0.01f, 0.03f, 0.3f, cutoff: 0.35f, decay: 90f, seed: 40 + i);
    }

    // ---- building blocks ----

    private enum Shape { Sine, Triangle }

    /// <summary>Renders the voices and scales them to <paramref name="loudness"/> of <see cref="Peak"/>.</summary>
    private static short[] Render(float seconds, Action<float[]> voices, float loudness)
    {
        var buffer = new float[(int)(seconds * SampleRate)];
        voices(buffer);
        float peak = 0f;
        for (int i = 0; i < buffer.Length; i++) peak = MathF.Max(peak, MathF.Abs(buffer[i]));
        // Scaling to the measured peak means a recipe's levels only set the balance between its
        // voices; loudness alone sets the volume. A silent buffer gets 0 instead of a division by
        // zero.
        float gain = peak > 0f ? Peak * loudness / peak : 0f;
        // a 4 ms fade at each end so no effect starts or stops with a click
        int edge = Math.Min(buffer.Length / 2, SampleRate / 250);
        var pcm = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
        {
            // With edge at 176 samples, the first and last samples come out as exactly 0.
            float fade = 1f;
            if (i < edge) fade = i / (float)edge;
            else if (i >= buffer.Length - edge) fade = (buffer.Length - 1 - i) / (float)edge;
            pcm[i] = (short)Math.Clamp(buffer[i] * gain * fade * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return pcm;
    }

    /// <summary>
    /// A steady pitch is a sweep whose two ends are equal, so the glide's ratio stays 1.
    /// </summary>
    private static void Note(float[] b, float at, float length, float frequency, float level, Shape shape, float decay, float vibrato = 0f) =>
        Sweep(b, at, length, frequency, frequency, level, shape, decay, vibrato);

    /// <summary>A voice gliding from one pitch to another, with a 5 ms attack and an exponential decay.</summary>
    private static void Sweep(float[] b, float at, float length, float from, float to, float level, Shape shape, float decay, float vibrato = 0f)
    {
        int start = (int)(at * SampleRate);
        // A voice running past the buffer is cut at its end; one starting beyond it gets a count
        // of zero or less and adds nothing.
        int count = Math.Min((int)(length * SampleRate), b.Length - start);
        double phase = 0;
        const float attack = 0.005f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float u = count > 1 ? i / (float)(count - 1) : 0f;
            // The glide is even in pitch, not in hertz: halfway from 180 to 720 Hz it is at 360.
            // Both ends must be above zero. Vibrato is a fraction of the pitch, six swings a
            // second, so 0.02 strays by 2%.
            float f = from * MathF.Pow(to / from, u) * (1f + vibrato * MathF.Sin(2f * MathF.PI * 6f * t));
            // Phase is summed in cycles, since working it out from f times t would make the wave
            // jump as f changes.
            phase += f / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            // The triangle runs from -1 at p = 0 to 1 at p = 0.5 and back; the envelope's zero
            // start hides that first -1.
            float wave = shape == Shape.Sine ? MathF.Sin(2f * MathF.PI * p) : 1f - 4f * MathF.Abs(p - 0.5f);
            float envelope = MathF.Min(1f, t / attack) * MathF.Exp(-decay * t);
            // Fades the last 10 ms, 441 samples, counted from the shortened length so that a cut
            // voice fades too.
            float release = MathF.Min(1f, (count - i) / (SampleRate * 0.01f)); // let the tail end softly
            b[start + i] += wave * envelope * release * level;
        }
    }

    /// <summary>Low-passed noise: <paramref name="cutoff"/> is the one-pole filter's coefficient (smaller is darker).</summary>
    private static void Noise(float[] b, float at, float length, float level, float cutoff, float decay, int seed)
    {
        var random = new Random(seed);
        int start = (int)(at * SampleRate);
        int count = Math.Min((int)(length * SampleRate), b.Length - start);
        float state = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float white = (float)random.NextDouble() * 2f - 1f;
            // Moves only a part of the way to each new random value: 0.08 follows slowly and
            // sounds dull, 1 would pass the noise unfiltered.
            state += cutoff * (white - state);
            float envelope = MathF.Min(1f, t / 0.003f) * MathF.Exp(-decay * t);
            // Filtering shrinks the swings, which the factor of 3 partly makes up for.
            b[start + i] += state * envelope * level * 3f;
        }
    }
}
