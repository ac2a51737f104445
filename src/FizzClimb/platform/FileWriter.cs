using System.Diagnostics;

namespace FizzClimb.platform;

/// <summary>What became of one hand-off to the <see cref="FileWriter"/>.</summary>
public enum WriteOutcome
{
    /// <summary>The bytes reached the disk.</summary>
    Written,
    /// <summary>The file already held these very bytes and was left as it was.</summary>
    AlreadyHeld,
    /// <summary>Newer bytes for the same file came before these were started; only the newer ones are written.</summary>
    Superseded,
    /// <summary>The write failed; the file holds what it held before.</summary>
    Failed,
}

/// <summary>
/// Writes files on a pool thread, beside the frames, so a frame never waits for the disk (a synced write can take longer than
/// a frame on a busy disk). Files are written one at a time, in the order they were first handed over; a file
/// handed over again before its last write started is written once, with the newest bytes, and two versions of
/// one file are never written out of order. What became of each hand-off is told to its callback on the thread
/// that calls <see cref="Deliver"/> or <see cref="WaitForWrites"/> (the game's frame thread), never on the
/// writer's own. The quit paths call <see cref="WaitForWrites"/>, so nothing handed over is lost at exit.
/// </summary>
public sealed class FileWriter : IThreadPoolWorkItem
{
    /// <summary>Writes the file; false when it already held the bytes; throws when the write fails.</summary>
    public delegate bool DiskWrite(string fileName, byte[] bytes);

    public delegate void Done(WriteOutcome outcome, Exception? failure);

    private sealed class Job(string fileName, byte[] bytes, Done? done, bool waitedFor = false)
    {
        public readonly string fileName = fileName;
        public byte[] bytes = bytes;
        public Done? done = done;
        /// <summary>Someone blocks in <see cref="WriteNow"/> for exactly these bytes: never superseded, told directly.</summary>
        public readonly bool waitedFor = waitedFor;
        public bool finished;
        public WriteOutcome outcome;
        public Exception? failure;
    }

    private readonly record struct Finished(Done done, WriteOutcome outcome, Exception? failure);

    private readonly DiskWrite _write;
    private readonly object _gate = new();
    /// <summary>Waiting to be written, in the order first handed over; of each file at most one that nobody waits for.</summary>
    private readonly List<Job> _waiting = new();
    private List<Finished> _finished = new();
    private List<Finished> _delivering = new();
    private volatile bool _anyFinished;
    /// <summary>A pool thread is writing the line down; it leaves when the line is empty.</summary>
    private bool _draining;
    private Job? _writing;
    private int _inDelivery;
    private long _diskTicks, _handOffTicks, _waitTicks;
    private int _diskWrites, _handOffs;

    public FileWriter(DiskWrite write) => _write = write;

    /// <summary>Writes that reached the disk.</summary>
    public int diskWrites => Volatile.Read(ref _diskWrites);
    /// <summary>Time the writer's thread spent in writes, those left alone included.</summary>
    public TimeSpan diskTime => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _diskTicks));
    /// <summary>Hand-offs so far, and the time the handing threads spent in them.</summary>
    public int handOffs => Volatile.Read(ref _handOffs);
    public TimeSpan handOffTime => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _handOffTicks));
    /// <summary>Time spent in <see cref="WaitForWrites"/> waiting for the writer to finish.</summary>
    public TimeSpan waitTime => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _waitTicks));

    /// <summary>Whether anything handed over is still to be written or being written.</summary>
    public bool busy
    {
        get
        {
            lock (_gate) return _waiting.Count > 0 || _writing != null;
        }
    }

    /// <summary>
    /// Hands <paramref name="bytes"/> over to be written as <paramref name="fileName"/>; the writer keeps the
    /// array, so the caller must not change it afterwards. <paramref name="done"/> hears what became of it.
    /// </summary>
    public void Write(string fileName, byte[] bytes, Done? done = null)
    {
        long start = Stopwatch.GetTimestamp();
        Done? superseded = null;
        lock (_gate)
        {
            Job? same = null;
            for (int i = 0; i < _waiting.Count; i++)
                if (string.Equals(_waiting[i].fileName, fileName, StringComparison.Ordinal)) same = _waiting[i];
            if (same is { waitedFor: false })
            {
                // not started yet: the newer bytes take its place in the line
                superseded = same.done;
                same.bytes = bytes;
                same.done = done;
                if (superseded != null) Finish(superseded, WriteOutcome.Superseded, null);
            }
            else _waiting.Add(new Job(fileName, bytes, done));
            Drain();
        }
        Interlocked.Increment(ref _handOffs);
        Interlocked.Add(ref _handOffTicks, Stopwatch.GetTimestamp() - start);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> in line after what was handed over before for the same file, and blocks
    /// until they are down; a failure is handed back, not told to a callback.
    /// </summary>
    public WriteOutcome WriteNow(string fileName, byte[] bytes, out Exception? failure)
    {
        var job = new Job(fileName, bytes, null, waitedFor: true);
        lock (_gate)
        {
            _waiting.Add(job);
            Drain();
            while (!job.finished) Monitor.Wait(_gate);
        }
        failure = job.failure;
        return job.outcome;
    }

    /// <summary>Called under the gate.</summary>
    private void Drain()
    {
        if (_draining) return;
        // a pool thread, not one of our own: starting a thread would cost the frame more than the hand-off
        _draining = true;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>
    /// Blocks until everything handed over so far has been written (or has failed), then delivers what became of
    /// it. Every quit path calls this before the process ends.
    /// </summary>
    public void WaitForWrites()
    {
        long start = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_waiting.Count > 0 || _writing != null) Monitor.Wait(_gate);
        }
        Interlocked.Add(ref _waitTicks, Stopwatch.GetTimestamp() - start);
        Deliver();
    }

    /// <summary>Tells the callbacks of the writes finished since the last call; cheap when there are none.</summary>
    public void Deliver()
    {
        if (!_anyFinished || Interlocked.Exchange(ref _inDelivery, 1) == 1) return;
        try
        {
            // a callback may hand over a file again; what it finishes is told on the next call
            lock (_gate)
            {
                (_finished, _delivering) = (_delivering, _finished);
                _anyFinished = false;
            }
            foreach (var f in _delivering) f.done(f.outcome, f.failure);
        }
        finally
        {
            _delivering.Clear();
            Volatile.Write(ref _inDelivery, 0);
        }
    }

    /// <summary>Called under the gate.</summary>
    private void Finish(Done done, WriteOutcome outcome, Exception? failure)
    {
        _finished.Add(new Finished(done, outcome, failure));
        _anyFinished = true;
    }

    /// <summary>Writes the line down, one file at a time, and leaves when it is empty.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                if (_waiting.Count == 0)
                {
                    _draining = false;
                    return;
                }
                job = _waiting[0];
                _waiting.RemoveAt(0);
                _writing = job;
            }
            var outcome = WriteOutcome.Failed;
            Exception? failure = null;
            long start = Stopwatch.GetTimestamp();
            try
            {
                outcome = _write(job.fileName, job.bytes) ? WriteOutcome.Written : WriteOutcome.AlreadyHeld;
                if (outcome == WriteOutcome.Written) Interlocked.Increment(ref _diskWrites);
            }
            catch (Exception e)
            {
                // whatever went wrong is the caller's to report; this thread must not take the game down with it
                failure = e;
            }
            Interlocked.Add(ref _diskTicks, Stopwatch.GetTimestamp() - start);
            lock (_gate)
            {
                _writing = null;
                (job.outcome, job.failure, job.finished) = (outcome, failure, true);
                if (job.done != null) Finish(job.done, outcome, failure);
                Monitor.PulseAll(_gate);
            }
        }
    }
}
