/*
 * Checks sequences: iterators that a component starts and the engine resumes from Frame according
 * to the Wait they last yielded. The tests drive frames of 0.1 seconds by hand and compare a log
 * written by the iterator, or the running flag of the returned handle. They also cover stopping,
 * switching the object off, and handles that outlive their sequence once its internal record is
 * used again.
 */
using FizzClimb.platform;

namespace FizzClimb.Tests.platform;

[Collection(WholeProcess.Name)]
public class SequenceTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// Each entry records the frame or time at which the code after a wait resumed, so the log
    /// shows both the order and the timing of the steps.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> log, Engine e)
    {
        log.Add($"first@{e.time.frameCount}");
        yield return Wait.EndOfFrame;
        log.Add($"eof@{e.time.frameCount}");
        yield return Wait.NextFrame;
        log.Add($"next@{e.time.frameCount}");
        yield return Wait.Seconds(0.5f);
        log.Add($"half@{e.time.time:0.00}");
    }

    [Fact]
    public void A_sequence_runs_its_first_step_at_once_then_waits_for_end_of_frame_next_frame_and_seconds()
    {
        using var w = new TestWorld();
        var host = new SceneObject("h").AddComponent<Host>();
        w.engine.Spawn(host.gameObject);
        var log = new List<string>();
        w.engine.Frame(0.1f); // frame 1
        // The first step runs inside StartSequence, before any further frame, which is why the log
        // already has an entry on the next line.
        var s = host.StartSequence(Steps(log, w.engine));
        Assert.Equal(["first@1"], log);
        w.engine.Frame(0.1f); // frame 2: end of frame
        w.engine.Frame(0.1f); // frame 3: next frame
        Assert.Equal(["first@1", "eof@2", "next@3"], log);
        // The wait starts at 0.3 seconds on frame 3 and ends at 0.80 on frame 8, the fifth pass of
        // this loop. The sixth pass leaves a frame to spare.
        for (int i = 0; i < 6; i++) w.engine.Frame(0.1f);
        Assert.Equal("half@0.80", log[^1]);
        Assert.False(s.running);
    }

    [Fact]
    public void Stopping_one_or_all_ends_them_and_switching_the_object_off_stops_its_sequences()
    {
        using var w = new TestWorld();
        var host = new SceneObject("h").AddComponent<Host>();
        w.engine.Spawn(host.gameObject);
        var log = new List<string>();
        var a = host.StartSequence(Steps(log, w.engine));
        var b = host.StartSequence(Steps(log, w.engine));
        host.StopSequence(a);
        Assert.False(a.running);
        Assert.True(b.running);
        host.StopAllSequences();
        Assert.False(b.running);
        var c = host.StartSequence(Steps(log, w.engine));
        host.gameObject.SetActive(false);
        Assert.False(c.running);
        w.engine.Frame(0.1f);
        // Each StartSequence ran its first step at once. A fourth entry would mean that a stopped
        // sequence was resumed by the frame above.
        Assert.Equal(3, log.Count); // three first steps, nothing more
    }

    private static IEnumerator<Wait> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return Wait.NextFrame;
    }

    [Fact]
    public void An_old_handle_reads_as_ended_and_cannot_stop_the_sequence_that_reuses_its_record()
    {
        using var w = new TestWorld();
        var host = new SceneObject("h").AddComponent<Host>();
        w.engine.Spawn(host.gameObject);
        // Yields once and ends when resumed, so two frames are enough to finish it and free its
        // record.
        var first = host.StartSequence(Frames(1));
        w.engine.Frame(0.1f);
        w.engine.Frame(0.1f);
        Assert.False(first.running);
        var second = host.StartSequence(Frames(5));
        // The first handle is out of date. Stopping through it must do nothing, even if second now
        // occupies the same record.
        host.StopSequence(first);
        Assert.True(second.running);
        // A default handle refers to no sequence: it reads as not running, and stopping it is
        // harmless.
        Assert.False(default(Sequence).running);
        host.StopSequence(default);

        w.engine.Frame(0.1f);
        // Stopping second frees a record for the start measured below.
        host.StopSequence(second);
        // The iterator is created before the counter is read, since it is an allocation of its own
        // and would spoil the exact comparison.
        var iterator = Frames(3);
        long made = GC.GetAllocatedBytesForCurrentThread();
        var third = host.StartSequence(iterator); // reuses a record: only the iterator was new
        Assert.Equal(made, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(third.running);
    }
}
