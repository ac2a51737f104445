namespace FizzClimb.platform;

/// <summary>What a timed sequence waits for before its next step.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, EndOfFrame }

    internal readonly Kind kind;
    internal readonly float seconds;

    private Wait(Kind kind, float seconds)
    {
        this.kind = kind;
        this.seconds = seconds;
    }

    public static Wait NextFrame => default;
    public static Wait EndOfFrame => new(Kind.EndOfFrame, 0);
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds);
}

/// <summary>
/// Handle of a timed sequence. The engine reuses the record behind it once the sequence ends, so an old handle
/// simply reads as not running and stopping it does nothing.
/// </summary>
public readonly struct Sequence
{
    internal readonly SequenceRun? run;
    internal readonly int generation;

    internal Sequence(SequenceRun run)
    {
        this.run = run;
        generation = run.generation;
    }

    public bool running => run != null && run.generation == generation && run.running;
}

/// <summary>The engine's record of one running sequence, kept for reuse when it ends.</summary>
internal sealed class SequenceRun
{
    internal Component? owner;
    internal IEnumerator<Wait>? routine;
    internal Wait.Kind waiting;
    internal double resumeAt;
    internal int stepFrame;
    internal long stepPass;
    internal int generation;
    internal bool running;
}

/// <summary>Runs timed sequences: C# iterators that yield <see cref="Wait"/> values. The first step runs at once.</summary>
public sealed class Sequences
{
    private readonly List<SequenceRun> _running = new(32);
    private readonly Stack<SequenceRun> _spare = new(32);
    private readonly GameTime _time;
    private long _pass;

    /// <summary>Records made up front: a race runs four sequences at once at most, so none is made mid-race.</summary>
    private const int SpareAtStart = 8;

    internal Sequences(GameTime time)
    {
        _time = time;
        for (int i = 0; i < SpareAtStart; i++) _spare.Push(new SequenceRun());
    }

    public int Count => _running.Count;

    public Sequence Start(Component owner, IEnumerator<Wait> routine)
    {
        var s = _spare.Count > 0 ? _spare.Pop() : new SequenceRun();
        s.owner = owner;
        s.routine = routine;
        s.running = true;
        var handle = new Sequence(s);
        _running.Add(s);
        Step(s);
        return handle;
    }

    public void Stop(Sequence handle)
    {
        if (!handle.running) return;
        _running.Remove(handle.run!);
        End(handle.run!);
    }

    private void End(SequenceRun s)
    {
        s.running = false;
        s.generation++;
        s.owner = null;
        s.routine = null;
        _spare.Push(s);
    }

    public void StopAll(Component owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (i >= _running.Count) continue;
            var s = _running[i];
            if (s.owner != owner) continue;
            _running.RemoveAt(i);
            End(s);
        }
    }

    private void Step(SequenceRun s)
    {
        if (!s.running) return;
        int generation = s.generation;
        s.stepFrame = _time.frameCount;
        s.stepPass = _pass;
        bool more = s.routine!.MoveNext();
        if (s.generation != generation) return; // stopped inside its own step (its record may serve another now)
        if (!more)
        {
            _running.Remove(s);
            End(s);
            return;
        }
        var w = s.routine.Current;
        s.waiting = w.kind;
        s.resumeAt = _time.time + w.seconds;
    }

    /// <summary>Resumes the sequences waiting for time or for the next frame.</summary>
    internal void ResumeTimed()
    {
        _pass++;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.stepPass == _pass) continue; // started during this pass
            if (s.waiting == Wait.Kind.EndOfFrame) continue;
            if (s.waiting == Wait.Kind.NextFrame && s.stepFrame == _time.frameCount) continue;
            if (s.waiting == Wait.Kind.Seconds && s.resumeAt > _time.time + 1e-9) continue;
            Step(s);
            if (i < _running.Count && _running[i] != s) i--; // it ended and was removed
        }
    }

    internal void ResumeEndOfFrame()
    {
        _pass++;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.waiting != Wait.Kind.EndOfFrame || s.stepPass == _pass) continue;
            Step(s);
            if (i < _running.Count && _running[i] != s) i--;
        }
    }
}
