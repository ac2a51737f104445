using System.Runtime.InteropServices;

namespace FizzClimb.Desktop;

/// <summary>
/// SIGTERM, SIGINT (Ctrl-C) and SIGHUP ask the game to quit the way closing the window does: the frame loop
/// sees <see cref="received"/>, leaves, and the quit path saves. The handler only sets a flag, since the game
/// runs on one thread. A second signal gets the system's default, so a stuck game can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _signal;

    private QuitSignals() { }

    /// <summary>Whether a quit signal has come in.</summary>
    public bool received => Volatile.Read(ref _signal) != 0;

    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(s, signals.Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // not every system has every signal
            }
        }
        return signals;
    }

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref _signal, (int)context.Signal, 0) != 0) return;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
