
namespace FizzClimb.Lab;

/// <summary>Plays a list of races and hands back their results as they finish.</summary>
public interface IRaceRunner
{
    IReadOnlyList<RaceResult> Run(IReadOnlyList<RaceJob> jobs, Action<RaceResult> finished);
}

public static class RaceRunners
{
    /// <summary>The one place that decides how races run side by side: on threads of this process, one a worker.</summary>
    public static IRaceRunner Create(int workers) => workers <= 1 ? new InlineRunner() : new ThreadRunner(workers);
}

/// <summary>Plays every race here, one after another.</summary>
public sealed class InlineRunner : IRaceRunner
{
    public IReadOnlyList<RaceResult> Run(IReadOnlyList<RaceJob> jobs, Action<RaceResult> finished)
    {
        var results = new List<RaceResult>(jobs.Count);
        string dir = WorkerDir();
        try
        {
            foreach (var job in jobs)
            {
                var r = LabRace.Play(job, dir, out _);
                results.Add(r);
                finished(r);
            }
        }
        finally
        {
            TryDelete(dir);
        }
        return results;
    }

    public static string WorkerDir() => Path.Combine(Path.GetTempPath(), $"fizzclimb-lab-{Environment.ProcessId}");

    public static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// Plays the jobs on N threads of this process, each with a data folder of its own. An engine keeps its state
/// to itself and each race runs on one thread from start to end, so races side by side share nothing. The jobs
/// are taken in order from one shared index, so the long ones (given first) spread over every thread.
/// </summary>
public sealed class ThreadRunner : IRaceRunner
{
    private readonly int _threads;

    public ThreadRunner(int threads) => _threads = threads;

    public IReadOnlyList<RaceResult> Run(IReadOnlyList<RaceJob> jobs, Action<RaceResult> finished)
    {
        int n = Math.Min(_threads, Math.Max(1, jobs.Count));
        var results = new List<RaceResult>(jobs.Count);
        var gate = new object();
        var errors = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        int next = -1;
        var threads = new Thread[n];
        for (int t = 0; t < n; t++)
        {
            string dir = InlineRunner.WorkerDir() + "-" + t;
            threads[t] = new Thread(() =>
            {
                try
                {
                    for (int i; (i = Interlocked.Increment(ref next)) < jobs.Count && errors.IsEmpty;)
                    {
                        var r = LabRace.Play(jobs[i], dir, out _);
                        lock (gate)
                        {
                            results.Add(r);
                            finished(r);
                        }
                    }
                }
                catch (Exception e)
                {
                    errors.Enqueue(e);
                }
                finally
                {
                    InlineRunner.TryDelete(dir);
                }
            }, maxStackSize: 4 << 20);
            threads[t].Start();
        }
        foreach (var t in threads) t.Join();
        if (!errors.IsEmpty) throw new AggregateException(errors);
        return results;
    }
}
