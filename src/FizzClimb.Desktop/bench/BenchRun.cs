using System.Diagnostics;
using System.Runtime.InteropServices;

namespace FizzClimb.Desktop.bench;

/// <summary>A quit signal came during --bench: the run unwinds, removing its temporary folder on the way.</summary>
public sealed class BenchStopped : Exception
{
    public BenchStopped() : base("--bench was stopped by a signal") { }
}

/// <summary>
/// --bench as a whole: the figures in turn, every temporary file in one folder of the system's temporary
/// folder (fizzclimb-bench-PID), removed at the end, after a failure and after a quit signal. A signal kills
/// the program the bench has started and stops the bench at its next race frame or run; a second signal
/// ends the process at once.
/// </summary>
public static class BenchRun
{
    private static int _stopping;
    private static Process? _child;
    private static readonly Lock ChildLock = new();

    /// <summary>The folder every temporary file of this run goes in.</summary>
    public static string Root { get; } = Path.Combine(Path.GetTempPath(), $"fizzclimb-bench-{Environment.ProcessId}");

    /// <summary>A folder of its own for one part of the run, inside <see cref="Root"/>.</summary>
    public static string Folder(string name) => Path.Combine(Root, name + "-" + Guid.NewGuid().ToString("N"));

    public static bool stopping => Volatile.Read(ref _stopping) != 0;

    public static void ThrowIfStopping()
    {
        if (stopping) throw new BenchStopped();
    }

    /// <summary>
    /// Runs every figure of --bench; returns the frames the drawing figure drew, and <paramref name="failed"/>
    /// when a part could not be measured or a signal stopped it.
    /// </summary>
    public static int Run(FizzClimb.platform.Engine engine, LaunchOptions o, out bool failed)
    {
        failed = false;
        try
        {
            ThrowIfStopping();
            // simulation first (no window needed), then drawing when a display is there
            SimulationBench.Run(Console.Out);
            ThrowIfStopping();
            PlacementSurvey.Run(Console.Out);
            ThrowIfStopping();
            SmoothnessBench.Run(Console.Out);
            ThrowIfStopping();
            int frames = o.headless ? 0 : DrawBench.Run(engine, o);
            ThrowIfStopping();
            bool started = StartupBench.Run(Console.Out, o.headless || frames < 0);
            failed = frames < 0 || !started;
            return Math.Max(frames, 0);
        }
        catch (BenchStopped e)
        {
            Console.Error.WriteLine($"fizzclimb: {e.Message}; nothing more was measured");
            failed = true;
            return 0;
        }
    }

    /// <summary>Takes the quit signals for the bench, from before its temporary folder is made.</summary>
    public static IDisposable Listen()
    {
        var registrations = new Registrations();
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.list.Add(PosixSignalRegistration.Create(s, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // not every system has every signal
            }
        }
        return registrations;
    }

    private sealed class Registrations : IDisposable
    {
        public readonly List<PosixSignalRegistration> list = new();

        public void Dispose()
        {
            foreach (var r in list) r.Dispose();
            list.Clear();
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref _stopping, 1, 0) != 0) return; // the second: the system's default
        context.Cancel = true;
        lock (ChildLock)
        {
            try
            {
                _child?.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // it had ended
            }
        }
    }

    /// <summary>Starts a program the bench waits for, which a quit signal kills; null when it cannot start.</summary>
    public static Process? StartChild(ProcessStartInfo psi)
    {
        lock (ChildLock)
        {
            ThrowIfStopping();
            _child = Process.Start(psi);
            return _child;
        }
    }

    public static void ChildEnded()
    {
        lock (ChildLock) _child = null;
    }

    public static void RemoveRoot()
    {
        try
        {
            if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"fizzclimb: could not remove the bench's temporary folder '{Root}': {e.Message}");
        }
    }
}
