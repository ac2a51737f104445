/*
 * Drives the coin combo and the HUD's transparency through HudRig at a fixed 60 frames a second,
 * so durations can be checked as frame counts. The combo tests watch the popup's text, its delayed
 * clearing and its replay. The fade tests request transparency at chosen moments; Run records the
 * alpha after each frame, and the two search helpers find where a fade ends or opacity returns.
 * Counts of running sequences show whether repeated requests pile up.
 */
using FizzClimb.hud;
using FizzClimb.platform;

namespace FizzClimb.Tests.hud;

/// <summary>The combo popup and the HUD fades, driven frame by frame at 60 frames a second.</summary>
public class GuiManagerTimelineTests
{
    [Fact]
    public void CoinCombo_CountsUpWithinHalfASecond_ThenClearsAndStartsOver()
    {
        using var rig = new HudRig();
        var g = rig.gui;
        var shown = new List<string>();
        for (int coin = 0; coin < 3; coin++)
        {
            // The three coins span 0.6 s, longer than the half-second limit, so reaching +3 shows
            // that the limit counts from the latest coin and not from the first.
            if (coin > 0) rig.Frames(18); // 0.3 s
            g.showCoinCombo();
            shown.Add(g.coinFollowText!.text);
        }
        Assert.Equal(["+1", "+2", "+3"], shown);
        // A new coin replaces the pending clear. An older one left in the queue would wipe the
        // combo too early.
        Assert.Equal(1, rig.engine.delayedCalls.Count);

        rig.Frames(29);
        Assert.True(g.coinFollow!.activeSelf);
        Assert.Equal("+3", g.coinFollowText!.text);
        rig.Frames(1); // 0.5 s after the third coin
        Assert.False(g.coinFollow.activeSelf);
        Assert.Equal("", g.coinFollowText.text);
        Assert.Equal(0, g.coinCombo);

        g.showCoinCombo();
        Assert.Equal("+1", g.coinFollowText.text);
        Assert.True(g.coinFollow.activeSelf);
    }

    [Fact]
    public void CoinCombo_ReplaysThePopupOnEveryCoin()
    {
        using var rig = new HudRig();
        var enables = 0;
        var popup = rig.gui.coinFollow!;
        popup.AddComponent<EnableCounter>().onEnabled += () => enables++;
        rig.gui.showCoinCombo();
        rig.Frames(3);
        rig.gui.showCoinCombo();
        // Enabling an object that is already active raises nothing, so a count of 2 means the
        // second coin switched the popup off and on again.
        Assert.Equal(2, enables);
    }

    private sealed class EnableCounter : Component
    {
        public event Action? onEnabled;
        protected internal override void OnEnable() => onEnabled?.Invoke();
    }

    /// <summary>Alpha of the faded set after each frame, from a first request at frame 0 and an optional second.</summary>
    private static (float[] alpha, int maxSequences) Run(HudRig rig, int frames, int secondRequestAt = -1)
    {
        // Index 0 holds the alpha right after the request, before any frame, so an index equals
        // the number of frames passed. The default second request at -1 matches no frame.
        var alpha = new float[frames + 1];
        int maxSequences = 0;
        rig.gui.makeHudTransparent();
        alpha[0] = rig.gui.height!.colour.a;
        for (int f = 1; f <= frames; f++)
        {
            rig.Frames(1);
            // The second request comes before this frame's alpha is read, so a jump caused by the
            // call would show at this same index.
            if (f == secondRequestAt) rig.gui.makeHudTransparent();
            alpha[f] = rig.gui.height!.colour.a;
            maxSequences = Math.Max(maxSequences, rig.engine.sequences.Count);
            var c = new Colour(1f, 1f, 1f, alpha[f]);
            Assert.Equal(c, rig.gui.coins!.colour);
            Assert.Equal(c, rig.gui.coin!.colour);
        }
        return (alpha, maxSequences);
    }

    /// <summary>
    /// Gives the first index at or after from that reaches v, or -1 if none does. The small
    /// tolerance absorbs float error at the end of a fade.
    /// </summary>
    private static int FirstAtOrAbove(float[] a, float v, int from)
    {
        for (int i = from; i < a.Length; i++) if (a[i] >= v - 1e-4f) return i;
        return -1;
    }

    private static int FirstAtOrBelow(float[] a, float v, int from = 0)
    {
        for (int i = from; i < a.Length; i++) if (a[i] <= v + 1e-4f) return i;
        return -1;
    }

    [Fact]
    public void OneRequest_FadesToThreeQuarters_HoldsThreeQuartersOfASecond_AndComesBack()
    {
        using var rig = new HudRig();
        var (a, maxSequences) = Run(rig, 120);

        Assert.Equal(1f, a[0]);
        int faded = FirstAtOrBelow(a, GuiManager.FadedAlpha);
        // 0.25 s is 15 frames at 60 a second, with one frame of tolerance either way.
        Assert.InRange(faded, 14, 16); // about 0.25 s
        for (int i = 1; i <= faded; i++) Assert.True(a[i] <= a[i - 1], $"fade-out rises at frame {i}");
        Assert.False(rig.gui.makingTransparent);

        // Walks to the last frame still at the faded alpha. If the HUD never came back, the index
        // would run past the array and the test would fail there.
        int rising = faded;
        while (a[rising + 1] <= GuiManager.FadedAlpha + 1e-4f) rising++;
        Assert.InRange(rising - faded, 44, 47); // the 0.75 s hold
        int back = FirstAtOrAbove(a, 1f, rising);
        Assert.InRange(back - rising, 14, 16);
        for (int i = rising + 1; i <= back; i++) Assert.True(a[i] >= a[i - 1], $"fade-in falls at frame {i}");
        Assert.Equal(1f, a[120]);
        Assert.Equal(0, rig.engine.sequences.Count);
        Assert.True(maxSequences <= 2);
    }

    /// <summary>
    /// Alone, the fades and the hold take 15 + 45 + 15 = 75 frames. A second request at frame 30
    /// restarts the hold, so the return needs 45 + 15 more frames, to about 90. The expected values
    /// are one above these sums, and the check allows one frame either way.
    /// </summary>
    [Theory]
    [InlineData(-1, 76)] // alone: 0.25 s out, 0.75 s hold, 0.25 s back
    [InlineData(5, 76)]  // during the fade-out: no second fade-out, the hold still starts when it ends
    [InlineData(30, 91)] // at 0.5 s, already faded: back about 1 s after the second request, not the first
    public void Requests_ReturnToOpaqueAfterTheLastOne(int secondAt, int expectedBack)
    {
        using var rig = new HudRig();
        var (a, maxSequences) = Run(rig, 160, secondAt);
        Assert.True(maxSequences <= 2, "more than one fade-out or fade-in ran");
        int faded = FirstAtOrBelow(a, GuiManager.FadedAlpha);
        Assert.InRange(faded, 14, 16);
        int back = FirstAtOrAbove(a, 1f, faded);
        Assert.InRange(back, expectedBack - 1, expectedBack + 1);
        // The fade back takes about 15 frames, so the alpha must stay level until 16 frames before
        // the end.
        for (int f = faded; f < back - 16; f++) Assert.Equal(GuiManager.FadedAlpha, a[f], 4);
    }

    [Fact]
    public void RequestAtThreeQuarters_EndsItsFadeOutWithinTheCall()
    {
        using var rig = new HudRig();
        rig.gui.makeHudTransparent();
        // Frame 30 is 0.5 s in, after the fade-out and within the hold, so the new request has
        // nothing left to fade.
        rig.Frames(30);
        Assert.Equal(GuiManager.FadedAlpha, rig.gui.height!.colour.a);
        rig.gui.makeHudTransparent();
        Assert.False(rig.gui.makingTransparent);
        Assert.Equal(1, rig.engine.sequences.Count); // only the new fade-in
    }

    [Fact]
    public void RequestWhileFadingBackIn_JumpsToOpaqueAndFadesOutAgain()
    {
        using var rig = new HudRig();
        rig.gui.makeHudTransparent();
        var label = rig.gui.height!;
        rig.Frames(30); // faded out and holding
        int frames = 0;
        // The wait starts from the hold because the fade-out passes through this same range on its
        // way down. From there, an alpha between 0.8 and 0.95 can only belong to the fade-in.
        while (!(label.colour.a > 0.8f && label.colour.a < 0.95f))
        {
            rig.Frames(1);
            Assert.True(++frames < 200, "never faded back in");
        }
        rig.gui.makeHudTransparent();
        Assert.Equal(1f, label.colour.a);
        Assert.True(rig.gui.makingTransparent);
        // Two frames more than the 15 of a fade-out, and well inside the hold, so the one sequence
        // left is the waiting fade-in.
        rig.Frames(17);
        Assert.Equal(GuiManager.FadedAlpha, label.colour.a);
        Assert.Equal(1, rig.engine.sequences.Count);
    }
}
