/*
 * Checks the text format that plays touches, keys and tilt into an InputState, one frame per Poll.
 * Most tests parse a short script, poll it once for each frame counted from 1, and compare the
 * recorded values with a list that has one entry per frame. Script points are measured from the
 * top left of a 750 by 1334 canvas, while pointer positions are screen pixels from the bottom
 * left, so expected values are often flipped in Y. The later tests cover error messages and which
 * files may be loaded as scripts.
 */
using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.Tests.platform;

public class ScriptedInputTests
{
    /// <summary>
    /// The default screen has the size of the canvas, so the scale is 1 and only the Y flip
    /// separates script points from pointer positions. The screen has to be set before the first
    /// Poll, which needs it for the mapping.
    /// </summary>
    private static (ScriptedInput script, InputState state) Play(string text, int width = 750, int height = 1334)
    {
        var script = ScriptedInput.Parse(text);
        script.screen = new Screen { width = width, height = height };
        return (script, new InputState());
    }

    [Fact]
    public void ATouch_GoesDownMovesAndUp_OnItsFrames()
    {
        var (script, state) = Play("""
            # comments and blank lines are fine

            2 down 375 667   # the middle of the canvas
            3 move 0 0
            5 up
            """);
        var phases = new List<TouchPhase?>();
        var positions = new List<Vector2>();
        // Frame 4 has no line of its own, so the finger still down reads as Stationary. Frame 6
        // comes after the release and has no touch, recorded as null.
        for (int f = 1; f <= 6; f++)
        {
            script.Poll(state);
            phases.Add(state.touchCount > 0 ? state.GetTouch(0).phase : null);
            positions.Add(state.pointerPosition);
        }
        Assert.Equal([null, TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended, null], phases);
        Assert.Equal(new Vector2(375, 667), positions[1]);
        Assert.Equal(new Vector2(0, 1334), positions[2]); // top left of the canvas, in bottom-left pixels
        Assert.Equal(5, script.lastFrame);
    }

    [Fact]
    public void OnAnotherScreen_ThePointIsScaledToItsHeightAndCentredAcrossIt()
    {
        // The scale is 2600 / 1334, about 1.95, taken from the height alone. X 375 is the canvas
        // centre and lands on 1600 / 2 = 800; Y 1334 is the bottom edge and lands on 0.
        var (script, state) = Play("1 down 375 1334", width: 1600, height: 2600);
        script.Poll(state);
        Assert.Equal(new Vector2(800, 0), state.pointerPosition);
        // The canvas is about 1462 pixels wide at this scale, so its left edge lies about 69
        // pixels in from the left of the screen.
        Assert.Equal(new Vector2(800 - 375 * 2600f / 1334f, 2600), script.ToScreen(Vector2.Zero));
    }

    [Fact]
    public void AByteOrderMark_BeforeTheFirstLine_IsSkipped()
    {
        var (script, state) = Play("\uFEFF1 down 10 10\n2 up");
        script.Poll(state);
        Assert.Equal(TouchPhase.Began, state.GetTouch(0).phase);
    }

    [Fact]
    public void ATapOnOneFrame_BeginsThenEndsOnTheNext()
    {
        // Both lines name frame 1, but a touch cannot begin and end in the same poll, so the
        // release is put off to frame 2.
        var (script, state) = Play("1 down 10 10\n1 up");
        script.Poll(state);
        Assert.Equal(TouchPhase.Began, state.GetTouch(0).phase);
        script.Poll(state);
        Assert.Equal(TouchPhase.Ended, state.GetTouch(0).phase);
        script.Poll(state);
        Assert.Equal(0, state.touchCount);
    }

    [Fact]
    public void RangesMoveSmoothly_ShakeGoesBackAndForth_KeysAreHeldOverTheirRange()
    {
        // The move covers 200 units in two steps: 100, 200, 300. The shake goes from 400 to 800
        // and back in 4 frames, giving 400, 600, 800, 600, 400 on frames 4 to 8. Frame 9 moves
        // nothing, so the pointer stays at 400.
        var (script, state) = Play("""
            1 down 100 100
            1-3 move 100 100 100 300
            2-3 key left down
            4-8 shake 200 400 800 4
            9 tilt -0.5
            """);
        var ys = new List<float>();
        var left = new List<bool>();
        for (int f = 1; f <= 9; f++)
        {
            script.Poll(state);
            // Turns the bottom-up pixel Y back into the script's top-down Y, so the list below can
            // be read against the script.
            ys.Add(1334 - state.pointerPosition.Y);
            left.Add(state.GetKey(Key.Left));
        }
        Assert.Equal([100f, 200f, 300f, 400f, 600f, 800f, 600f, 400f, 400f], ys);
        Assert.Equal([false, true, true, false, false, false, false, false, false], left);
        Assert.Equal(-0.5f, state.acceleration.X);
    }

    [Fact]
    public void LinesOnOneFrame_PlayInLineOrder_ThoughARangeIsStillUnderWay()
    {
        // The glide covers 90 units in 9 steps, 10 a frame, and would be at 30 and 40 on frames 4
        // and 5. Later lines override it there, yet frame 6 reads 50: its position follows from
        // the frame number, not from where the pointer was left.
        var (script, state) = Play("""
            1 down 0 0
            1-10 move 0 0 90 0
            4-5 shake 300 100 200 2
            5 move 700 700
            """);
        var xs = new List<float>();
        for (int f = 1; f <= 7; f++)
        {
            script.Poll(state);
            xs.Add(state.pointerPosition.X);
        }
        // the shake takes over from the glide on frames 4 and 5, the single move wins frame 5, then the glide goes on
        Assert.Equal([0f, 10f, 20f, 300f, 700f, 50f, 60f], xs);
    }

    [Fact]
    public void RangesToTheLastFrame_AreReadWithoutSpellingOutEveryFrame()
    {
        // Counts this thread's allocations only. With ranges running to frame 10000000, storing
        // even one byte per frame would go far over the 100,000 byte limit.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var script = ScriptedInput.Parse($"1-{ScriptedInput.MaxFrame} move 0 0 750 1334\n1-{ScriptedInput.MaxFrame} key left down");
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 100_000);
        Assert.Equal(ScriptedInput.MaxFrame + 1, script.lastFrame); // the key is let go on the frame after
    }

    [Fact]
    public void EnterAndEscape_AreKeysToo_AndAPressShowsOnItsFrameOnly()
    {
        using var engine = new Engine();
        // Once installed, the script is played by engine.Frame, so this test never calls Poll
        // itself.
        ScriptedInput.Parse("2 key enter down\n3 key escape down\n4 key enter up").Install(engine);
        var pressed = new List<string>();
        for (int f = 1; f <= 5; f++)
        {
            engine.Frame(1f / 60f);
            // Writes each frame as a short code: E or - for Enter held, ! for Enter pressed on
            // this frame, x for Escape pressed on this frame. Escape is never released, yet x
            // shows on frame 3 only.
            pressed.Add($"{(engine.input.GetKey(Key.Enter) ? "E" : "-")}{(engine.input.GetKeyDown(Key.Enter) ? "!" : "")}{(engine.input.GetKeyDown(Key.Escape) ? "x" : "")}");
        }
        Assert.Equal(["-", "E!", "Ex", "-", "-"], pressed);
    }

    [Fact]
    public void End_StretchesTheScript()
    {
        // The last key line is on frame 10, so the 600 can only come from the end line.
        Assert.Equal(600, ScriptedInput.Parse("10 key right down\n600 end").lastFrame);
    }

    [Theory]
    [InlineData("10 jump", 1, "unknown command 'jump'")]
    [InlineData("x down 1 2", 1, "'x' is not a frame number")]
    [InlineData("0 down 1 2", 1, "'0' is not a frame number")]
    [InlineData("# fine\n10 down 1", 2, "expected 'FRAME down X Y'")]
    [InlineData("10 down 800 10", 1, "800 is outside 0..750")]
    [InlineData("10 down 1 abc", 1, "'abc' is not a number")]
    [InlineData("10 up", 1, "no finger is down")]
    [InlineData("1 down 1 1\n2 down 2 2", 2, "already down")]
    [InlineData("10 down 1 1\n5 up", 2, "keep the lines in frame order")]
    [InlineData("10-5 move 1 1 2 2", 1, "ends before it starts")]
    [InlineData("3-6 down 1 1", 1, "not a range")]
    [InlineData("10 key left sideways", 1, "'down' or 'up'")]
    [InlineData("10 key shift down", 1, "unknown key 'shift'")]
    [InlineData("10 tilt 2", 1, "outside -1..1")]
    [InlineData("10", 1, "needs a command")]
    [InlineData("1 end\n10000001 down 1 1", 2, "'10000001' is not a frame number (1 to 10000000")]
    [InlineData("1-2147483647 move 1 1 2 2", 1, "'2147483647' is not a frame number")]
    [InlineData("5-99999999999 key left down", 1, "'99999999999' is not a frame number")]
    public void ABadLine_IsNamedWithItsNumber(string text, int line, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => ScriptedInput.Parse(text));
        // The number is exposed as a field and also starts the message, and the two have to agree.
        Assert.Equal(line, e.line);
        Assert.StartsWith($"line {line}: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [MemberData(nameof(HostileFiles.Kinds), MemberType = typeof(HostileFiles))]
    public void Only_a_regular_file_of_at_most_16_MiB_is_read_as_a_script(string kind)
    {
        string dir = Path.Combine(Path.GetTempPath(), "fizzclimb-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "race.txt");
            if (!HostileFiles.Make(kind, path)) return;
            // Record.Exception sits inside the timed call, so the error comes back as a value and
            // a timeout stays distinct from a refusal. Any subclass of IOException is accepted.
            var e = HostileFiles.WithinTimeout(() => Record.Exception(() => ScriptedInput.Load(path)));
            Assert.IsAssignableFrom<IOException>(e);
            Assert.True(HostileFiles.StillThere(kind, path));

            // An ordinary file in the same folder does load, so the refusal above came from the
            // kind of thing at the path and not from the folder.
            string script = Path.Combine(dir, "ok.txt");
            File.WriteAllText(script, "10 down 375 700\n11 up\n");
            Assert.Equal(11, ScriptedInput.Load(script).lastFrame);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
