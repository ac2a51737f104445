using FizzClimb.Desktop.audio;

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
            peak = Math.Max(peak, Math.Abs((int)s));
            sum += s;
        }
        Assert.InRange(peak, (int)(0.15f * short.MaxValue), (int)(EffectSynth.Peak * short.MaxValue) + 1);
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

    [Fact]
    public void TheOutput_NeverFails_WithOrWithoutASoundDevice()
    {
        var output = new RaylibAudioOutput();
        output.SetPaused(true);
        foreach (var name in EffectSynth.Names) output.Play(name); // held by the pause: nothing is heard
        output.Play("no such effect");
        output.SetPaused(false);
        output.Dispose();
        output.Dispose();
        output.Play("coin");
        Assert.False(output.ready);
    }
}
