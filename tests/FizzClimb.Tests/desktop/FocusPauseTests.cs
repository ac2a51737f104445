using FizzClimb.Desktop.window;

namespace FizzClimb.Tests.desktop;

public class FocusPauseTests
{
    /// <summary>Frames of (minimised, focused) and whether the game stands still after each.</summary>
    [Theory]
    [InlineData(false, "-F -F m- -F", "0 0 1 0")]   // minimising pauses; coming back resumes
    [InlineData(false, "-F -- -- -F", "0 1 1 0")]   // losing a focus it had pauses
    [InlineData(false, "-- -- -- --", "0 0 0 0")]   // never focused (a bare X server): keeps running
    [InlineData(false, "-- m- -- --", "0 1 0 0")]   // but minimised still pauses
    [InlineData(true, "-F m- -- -F", "0 0 0 0")]    // a scripted run never pauses
    public void PausesWhileMinimisedOrAfterLosingFocus(bool scripted, string frames, string expected)
    {
        var pause = new FocusPause(scripted);
        var states = frames.Split(' ');
        var want = expected.Split(' ');
        for (int i = 0; i < states.Length; i++)
        {
            pause.Update(minimised: states[i][0] == 'm', focused: states[i][1] == 'F');
            Assert.True(pause.paused == (want[i] == "1"), $"frame {i} ({states[i]})");
        }
    }

    [Theory]
    [InlineData(false, "-F -- -- -F m- -F", "0 1 0 0 1 0")] // once as the focus goes, once more at a minimise
    [InlineData(false, "-F m- -- -F", "0 1 0 0")]          // minimised, then restored without the focus: still away
    [InlineData(true, "-F m- -- -F", "0 0 0 0")]
    public void WentAway_IsSaidOnTheFrameTheWindowGoes(bool scripted, string frames, string expected)
    {
        var pause = new FocusPause(scripted);
        var want = expected.Split(' ');
        var states = frames.Split(' ');
        for (int i = 0; i < states.Length; i++)
        {
            pause.Update(minimised: states[i][0] == 'm', focused: states[i][1] == 'F');
            Assert.True(pause.wentAway == (want[i] == "1"), $"frame {i} ({states[i]})");
        }
    }

    [Theory]
    [InlineData(false, "-F m- m- -F -F", "0 1 0 1 0")]    // minimised and restored: the menu is asked for again on restore
    [InlineData(false, "-F -- -F -F", "0 1 1 0")]         // the focus lost and back, as a window manager minimises
    [InlineData(false, "-- m- -- --", "0 1 1 0")]         // never focused, minimised: back on restore
    [InlineData(true, "-F m- -- -F", "0 0 0 0")]
    public void MenuDue_AsTheWindowGoesAndAgainAsItComesBack(bool scripted, string frames, string expected)
    {
        var pause = new FocusPause(scripted);
        var want = expected.Split(' ');
        var states = frames.Split(' ');
        for (int i = 0; i < states.Length; i++)
        {
            pause.Update(minimised: states[i][0] == 'm', focused: states[i][1] == 'F');
            Assert.True(pause.menuDue == (want[i] == "1"), $"frame {i} ({states[i]})");
        }
    }

    [Fact]
    public void Update_SaysWhenThePauseEnds()
    {
        var pause = new FocusPause(scripted: false);
        Assert.False(pause.Update(false, true));
        Assert.False(pause.Update(false, false));
        Assert.True(pause.Update(false, true));
        Assert.False(pause.Update(false, true));
    }
}
