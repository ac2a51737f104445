/*
 * Checks the synth's effects as raw 16-bit samples, one test case per name in EffectSynth.Names,
 * then checks which effect names a whole race sends to its audio output. FakeOutput stands between
 * the two: it records calls in order, and the race test compares that record with the synth's
 * names and the engine's own count. It has to be attached before the first step, or the two counts
 * would start apart.
 */
using FizzClimb.Desktop.audio;
using FizzClimb.match;
using FizzClimb.platform;
using FizzClimb.Tests.match;

namespace FizzClimb.Tests.desktop.audio;

public class EffectSynthTests
{
    public static TheoryData<string> Effects() => new(EffectSynth.Names);

    [Theory]
    [MemberData(nameof(Effects))]
    public void EachEffect_IsShortSoftAndStartsAndEndsInSilence(string name)
    {
        var pcm = EffectSynth.Make(name);

        float seconds = pcm.Length / (float)EffectSynth.SampleRate;
        Assert.InRange(seconds, 0.03f, 1f);
        int peak = 0;
        long sum = 0;
        foreach (short s in pcm)
        {
            // Widened to int first because Math.Abs on a short throws for -32768, which has no
            // positive counterpart in 16 bits.
            peak = Math.Max(peak, Math.Abs((int)s));
            sum += s;
        }
        Assert.InRange(peak, (int)(0.15f * short.MaxValue), (int)(EffectSynth.Peak * short.MaxValue) + 1);
        // The mean may stray from zero by up to 0.02 * 32767, about 655; a larger one means the
        // wave sits off centre.
        Assert.True(Math.Abs(sum / (double)pcm.Length) < 0.02 * short.MaxValue, "no lasting offset from zero");
        Assert.InRange(Math.Abs((int)pcm[0]), 0, 200);
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, 200);
    }

    [Fact]
    public void TheEffects_AreTheSameEachRun()
    {
        Assert.Equal(EffectSynth.Make("plastic"), EffectSynth.Make("plastic"));
        Assert.Throws<ArgumentException>(() => EffectSynth.Make("kazoo"));
    }

    /// <summary>Stands in for the sound device: keeps what it is asked to play and every pause.</summary>
    private sealed class FakeOutput : IAudioOutput
    {
        public readonly List<string> played = new();
        public readonly List<bool> pauses = new();
        public void Play(string effect) => played.Add(effect);
        public void SetPaused(bool paused) => pauses.Add(paused);
    }

    [Fact]
    public void AnAutoplayedRace_SendsTheOutputOnlyEffectsTheSynthMakes_AndItsPause()
    {
        var output = new FakeOutput();
        using var race = new RaceRun(level: 3, seed: 5);
        race.engine.audio.output = output;
        race.engine.inputSource = new AutoPlayer(race.engine, 5);
        race.StepUntil(() => race.match.state == RaceState.Ended, 60 * 60 * 5, "the end of the race");

        Assert.Contains(EffectSynth.Coin, output.played);
        Assert.Contains(EffectSynth.Launch, output.played);
        Assert.All(output.played, name => Assert.Contains(name, EffectSynth.Names));
        Assert.Equal(race.engine.audio.playedCount, output.played.Count);

        race.engine.audio.paused = true;
        race.engine.audio.Play(EffectSynth.Coin);
        race.engine.audio.paused = false;
        // Each change of paused must reach the output once and in order, with nothing added by the
        // Play call between them.
        Assert.Equal([true, false], output.pauses);
        Assert.Equal(race.engine.audio.playedCount, output.played.Count); // held by the pause
    }
}
