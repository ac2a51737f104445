/*
 * Runs whole seeded races without a window and checks how evenly the can moves on screen, that it
 * wraps without a seam, that drawing leaves the outcome alone and that tracing allocates nothing.
 * Race does the shared work: it builds an engine on a temporary data folder, steers it by script
 * or autoplayer, and samples it after every frame. The tests then examine the samples, the CSV
 * text or the final report. TraceFileTests instead goes through the command line and reads the
 * trace file it leaves.
 */
using FizzClimb.Desktop;
using FizzClimb.Desktop.bench;
using FizzClimb.match;
using FizzClimb.platform;
using FizzClimb.scenes;
using Xunit.Abstractions;

namespace FizzClimb.Tests.desktop;

/// <summary>Races traced frame by frame as a player would see them, at several display rates.</summary>
public class SmoothnessTests
{
    private readonly ITestOutputHelper _out;

    public SmoothnessTests(ITestOutputHelper output) => _out = output;

    /// <summary>The README's level-2 race, flown straight after the launch, timed for frames of 1/<paramref name="rate"/> s.</summary>
    private static string StraightFlight(int rate)
    {
        // Turns a frame number meant for 60 Hz into the same moment at another rate, rounding
        // down: at 144 Hz frame 10 becomes 24 and frame 185 becomes 444.
        int F(int frameAt60) => frameAt60 * rate / 60;
        // The + 1 is added after scaling, so the release comes exactly one frame after the press
        // at either rate.
        return $"""
            {F(10)} down 375 700
            {F(10) + 1} up
            {F(30)} down 269 845
            {F(30) + 1}-{F(185)} shake 269 690 1010 {F(22)}
            {F(186)} up
            """;
    }

    /// <summary>Reads every object's drawn pose, as the window's renderer does, and draws nothing.</summary>
    private sealed class DrawnPoseReader : IRenderer
    {
        public float sum;

        public void Draw(Engine engine)
        {
            var roots = engine.roots;
            for (int i = 0; i < roots.Count; i++) Read(roots[i]);
        }

        /// <summary>
        /// Reading the drawn pose is the point here: if doing so disturbed the simulation, the
        /// drawn race would differ from the headless one. Children are visited after their parent,
        /// down the whole tree.
        /// </summary>
        private void Read(SceneObject o)
        {
            sum += o.drawnPosition.X + o.drawnAngle;
            for (int i = 0; i < o.children.Count; i++) Read(o.children[i]);
        }
    }

    /// <summary>
    /// The trace and the csv hold the same samples, one per frame; the report is taken once, after
    /// the engine has quit.
    /// </summary>
    private sealed record Run(List<TraceSample> trace, string report, string csv);

    /// <summary>
    /// The seed goes to the engine and to the autoplayer, so equal arguments repeat the same race.
    /// A script replaces the autoplayer. The run ends at rate * seconds frames if the race has not
    /// ended sooner.
    /// </summary>
    private static Run Race(int rate, int level, int seed, string? script = null, bool drawn = false, bool emptyCourse = false,
        int seconds = 120)
    {
        string dir = Path.Combine(Path.GetTempPath(), "fizzclimb-smooth-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = new Engine(new Storage(dir), seed);
            // The level, the input and the renderer are all in place before the race scene loads,
            // so its first frame already runs with them.
            TestOverrides.Set(engine, new TestOverrides { level = level });
            engine.input.isDesktop = true;
            GameScenes.Register(engine);
            if (script != null) ScriptedInput.Parse(script).Install(engine);
            else engine.inputSource = new AutoPlayer(engine, seed);
            if (drawn) engine.renderer = new DrawnPoseReader();
            engine.LoadSceneNow(RaceScene.Name);
            // Has to follow the scene load, since it relies on the GameManager instance being
            // there.
            if (emptyCourse) GameManager.instance!.spawnerManager!.enabled = false; // nothing to dodge: a straight climb
            var csv = new StringWriter();
            var file = new FrameTrace(csv);
            var trace = new List<TraceSample>(rate * 60);
            int frames = 0, endedAt = -1;
            // Goes on for 30 frames after the race ends, so the trace also covers the start of the
            // ended state. At 60 Hz the default limit is 7200 frames.
            while (frames < rate * seconds && (endedAt < 0 || frames - endedAt < 30))
            {
                engine.Frame(1f / rate);
                frames++;
                // Taken after the step, so a sample shows the state its frame left behind.
                var sample = TraceSample.Of(engine);
                trace.Add(sample);
                file.Write(sample);
                if (endedAt < 0 && GameManager.instance!.state == RaceState.Ended) endedAt = frames;
            }
            engine.Quit();
            return new Run(trace, RunReport.Json(engine, frames), csv.ToString());
        }
        finally
        {
            // The engine belongs to the try block and is disposed before this deletion. A folder
            // that cannot be removed for an I/O reason does not fail the test.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void ATracedRace_HasNoStillFrameInSteadyFlight(int rate)
    {
        var straight = Smoothness.Measure(Race(rate, 2, 7, StraightFlight(rate), emptyCourse: true, seconds: 20).trace);
        var weaving = Smoothness.Measure(Race(rate, 3, 4).trace); // the autoplayer steers round the course
        _out.WriteLine($"{rate} Hz: straight {straight}, weaving {weaving}");

        // Without a minimum of steady flight, 10 s here and 20 s for the weaving race, the zero
        // still frames asserted below could be met by a race that hardly flew.
        Assert.True(straight.steadyFrames > rate * 10, $"only {straight.steadyFrames} frames of steady flight");
        Assert.True(weaving.steadyFrames > rate * 20, $"only {weaving.steadyFrames} frames of steady flight");
        Assert.Equal(0, straight.stillFrames);
        Assert.Equal(0, weaving.stillFrames);
        // flown straight, or between the hard turns, the can glides up the screen without a visible hitch
        Assert.True(straight.p99JitterPx < 1f, $"jitter p99 {straight.p99JitterPx} px");
        Assert.True(weaving.p99JitterPx < 1f, $"jitter p99 {weaving.p99JitterPx} px while cruising");
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void AWrapAround_IsDrawnSeamlessly_TheCanGoesOnFromWhereItsCloneStood(int rate)
    {
        // held right from the launch on, the can flies off the right side again and again
        string script = StraightFlight(rate) + $"\n{rate * 5}-{rate * 12} key right down\n";
        // The right key is held from 5 s to 12 s, frames 300 to 720 at 60 Hz, and the run is cut
        // off at 12 s.
        var trace = Race(rate, 2, 7, script, emptyCourse: true, seconds: 12).trace;
        int wraps = 0;
        // Starts at the third sample, because each check compares the step into a frame with the
        // step before it.
        for (int i = 2; i < trace.Count; i++)
        {
            var (a, b, c) = (trace[i - 2], trace[i - 1], trace[i]);
            if (c.state != RaceState.RaceFlight || a.state != RaceState.RaceFlight) continue;
            float step = c.canX - b.canX;
            // A sideways step under 1 unit in one frame counts as ordinary movement; anything
            // larger is taken for a wrap.
            if (MathF.Abs(step) < 1f) continue;
            wraps++;
            // across the wrap the can moves on as it did the frame before, less the jump to the far side
            float jump = -MathF.Sign(step) * FizzClimb.can.SodaLaunch.WrapShift;
            Assert.Equal(b.canX - a.canX, step + jump, 0.002f);
            // The wrap shifts X only, so the climb must carry on at the pace of the previous
            // frame.
            Assert.Equal(b.canY - a.canY, c.canY - b.canY, 0.002f);
        }
        // Shows that the checks in the loop really ran, and more than once.
        Assert.True(wraps >= 2, $"{wraps} wraps");
    }

    [Fact]
    public void TheSameSeededRace_GivesTheSameReport_DrawnOrHeadless()
    {
        var headless = Race(60, 4, 5);
        var drawn = Race(60, 4, 5, drawn: true);
        // Confirms that the race was played to its end, so the equal reports cover a full race and
        // not one cut off by the time limit.
        Assert.Contains("\"state\":\"Ended\"", headless.report);
        Assert.Equal(headless.report, drawn.report);
        Assert.Equal(headless.csv, drawn.csv);
    }

    [Fact]
    public void TracingAFrame_AllocatesNothing()
    {
        // Stream.Null discards the output, leaving the formatting and the writer's buffering as
        // the things measured.
        using var trace = new FrameTrace(new StreamWriter(Stream.Null));
        var sample = new TraceSample(12345, 123.456, RaceState.RaceFlight, -2.5f, 1234.5678f, 0f, 1238f, 6.4477f, 170f);
        for (int i = 0; i < 100; i++) trace.Write(sample); // the writer's buffers fill once
        // the fewest bytes over a few rounds: a round may meet the runtime recompiling the loop, never ours
        long fewest = long.MaxValue;
        // Stops at the first round that allocates nothing. Something allocated on every write
        // would show in all five rounds and fail the test.
        for (int round = 0; round < 5 && fewest > 0; round++) fewest = Math.Min(fewest, BytesFor1000Lines(trace, sample));
        Assert.Equal(0, fewest);
    }

    /// <summary>
    /// Kept out of line so that the two counter readings enclose just the 1000 writes.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static long BytesFor1000Lines(FrameTrace trace, TraceSample sample)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) trace.Write(sample);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

/// <summary>The --trace file of a run of the whole command line.</summary>
[Collection(WholeProcess.Name)]
public class TraceFileTests
{
    [Fact]
    public void TheTrace_HasItsHeader_ThenOneLinePerFrame_AtTheAskedFrameRate()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fizzclimb-trace-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "trace.csv");
        Directory.CreateDirectory(dir);
        try
        {
            // 36 frames at 144 per second make 0.25 s, the time expected on the last line. The 37
            // lines are the header and those 36 frames, which are numbered from 1.
            Assert.Equal(0, ProgramRun.Run("--headless", "--frames", "36", "--frame-rate", "144", "--trace", path, "--data-dir", dir).code);
            var lines = File.ReadAllLines(path);
            Assert.Equal(37, lines.Length);
            Assert.Equal("frame,time,state,can_x,can_y,camera_x,camera_y,camera_size", lines[0]);
            var last = lines[^1].Split(',');
            Assert.Equal(8, last.Length);
            Assert.Equal("36", last[0]);
            Assert.Equal(0.25, double.Parse(last[1], System.Globalization.CultureInfo.InvariantCulture), 4);
            Assert.Equal("Title", last[2]);
            // The can and camera columns must parse under the invariant culture, whatever the
            // machine's own decimal separator is.
            Assert.All(last[3..], v => Assert.True(float.TryParse(v, System.Globalization.CultureInfo.InvariantCulture, out _), v));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
