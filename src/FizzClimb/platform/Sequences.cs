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

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Sequence
{
    internal Component owner = null!;
    internal IEnumerator<Wait> routine = null!;
    internal Wait.Kind waiting;
    internal double resumeAt;
    internal int stepFrame;
    internal long stepPass;
    public bool running { get; internal set; }
}

/// <summary>Runs timed sequences: C# iterators that yield <see cref="Wait"/> values. The first step runs at once.</summary>
public sealed class Sequences
{
    private readonly List<Sequence> _running = new(32);
    private readonly GameTime _time;
    private long _pass;

    internal Sequences(GameTime time) => _time = time;

    public int Count => _running.Count;

    public Sequence Start(Component owner, IEnumerator<Wait> routine)
    {
        var s = new Sequence { owner = owner, routine = routine, running = true };
        _running.Add(s);
        Step(s);
        return s;
    }

    public void Stop(Sequence s)
    {
        if (!s.running) return;
        s.running = false;
        _running.Remove(s);
    }

    public void StopAll(Component owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].owner != owner) continue;
            _running[i].running = false;
            _running.RemoveAt(i);
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].owner.gameObject != obj) continue;
            _running[i].running = false;
            _running.RemoveAt(i);
        }
    }

    private void Step(Sequence s)
    {
        if (!s.running) return;
        s.stepFrame = _time.frameCount;
        s.stepPass = _pass;
        if (!s.routine.MoveNext())
        {
            Stop(s);
            return;
        }
        if (!s.running) return; // stopped itself inside the step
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
