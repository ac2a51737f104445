namespace FizzClimb.platform;

/// <summary>
/// Developer log; kept in memory and echoed to stderr when asked. Switching the echo on prints the lines kept
/// so far first, so what was logged while the engine was being built (reading the preferences) is not lost.
/// </summary>
public sealed class DebugLog
{
    private readonly List<string> _lines = new();
    private bool _echo;

    public IReadOnlyList<string> Lines => _lines;

    public bool echo
    {
        get => _echo;
        set
        {
            if (value && !_echo)
                foreach (var line in _lines) Echo(line);
            _echo = value;
        }
    }

    public void Log(string line)
    {
        _lines.Add(line);
        if (_echo) Echo(line);
    }

    /// <summary>A closed or full stderr loses the echo, never the game: the lines stay kept here.</summary>
    private static void Echo(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
    }
}
