using System.Diagnostics;
using System.Reflection;

namespace FizzClimb.Lab;

/// <summary>Plays a list of races and hands back their results as they finish.</summary>
public interface IRaceRunner
{
    IReadOnlyList<RaceResult> Run(IReadOnlyList<RaceJob> jobs, Action<RaceResult> finished);
}

public static class RaceRunners
{
    /// <summary>
    /// The one place that decides how races run side by side. Today races share the game's process-wide state
    /// (singletons, the test overrides, the HUD's text tables), so each core gets a worker process of this
    /// program. Once that state lives on each engine, this returns a runner that plays the jobs on threads of
    /// this process (a Parallel.ForEach over the jobs calling <see cref="LabRace.Play"/>), and nothing else changes.
    /// </summary>
    public static IRaceRunner Create(int workers) => workers <= 1 ? new InlineRunner() : new WorkerProcessRunner(workers);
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
/// Starts N copies of this program with `--worker`; each reads its share of the jobs on stdin, plays them one
/// after another and writes a CSV line per race on stdout, which this side gathers.
/// </summary>
public sealed class WorkerProcessRunner : IRaceRunner
{
    private readonly int _workers;

    public WorkerProcessRunner(int workers) => _workers = workers;

    public IReadOnlyList<RaceResult> Run(IReadOnlyList<RaceJob> jobs, Action<RaceResult> finished)
    {
        int n = Math.Min(_workers, Math.Max(1, jobs.Count));
        // the long races (high levels) are spread over every worker: deal the jobs out in turn
        var shares = new List<RaceJob>[n];
        for (int i = 0; i < n; i++) shares[i] = new List<RaceJob>();
        for (int i = 0; i < jobs.Count; i++) shares[i % n].Add(jobs[i]);
        var results = new List<RaceResult>(jobs.Count);
        var gate = new object();
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var threads = new List<Thread>();
        foreach (var share in shares)
        {
            var t = new Thread(() =>
            {
                using var p = Start();
                var feed = new Thread(() =>
                {
                    foreach (var j in share) p.StandardInput.WriteLine(j.ToString());
                    p.StandardInput.Close();
                });
                feed.Start();
                var err = p.StandardError.ReadToEndAsync();
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    if (PlayerProfile.Find(line.Split(',')[0]) == null) continue; // a log line, not a result
                    var r = RaceResult.FromCsv(line);
                    lock (gate)
                    {
                        results.Add(r);
                        finished(r);
                    }
                }
                p.WaitForExit();
                feed.Join();
                if (p.ExitCode != 0) errors.Enqueue($"a worker stopped with code {p.ExitCode}: {err.Result}");
            });
            t.Start();
            threads.Add(t);
        }
        foreach (var t in threads) t.Join();
        if (!errors.IsEmpty) throw new InvalidOperationException(string.Join("\n", errors));
        return results;
    }

    private static Process Start()
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string host = Environment.ProcessPath ?? "dotnet";
        info.FileName = host;
        // under `dotnet lab.dll` the host needs the assembly; the apphost is the program itself
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        info.ArgumentList.Add("--worker");
        info.Environment["DOTNET_TieredPGO"] = "1";
        return Process.Start(info) ?? throw new InvalidOperationException("could not start a worker");
    }

    /// <summary>The worker's side: jobs on stdin, a CSV line per race on stdout.</summary>
    public static int Serve()
    {
        string dir = InlineRunner.WorkerDir();
        var output = Console.Out;
        try
        {
            string? line;
            while ((line = Console.In.ReadLine()) != null)
            {
                if (string.IsNullOrWhiteSpace(line)) continue;
                var r = LabRace.Play(RaceJob.Parse(line), dir, out _);
                output.WriteLine(r.ToCsv());
                output.Flush();
            }
        }
        finally
        {
            InlineRunner.TryDelete(dir);
        }
        return 0;
    }
}
