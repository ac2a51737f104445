namespace FizzClimb.platform;

/// <summary>Developer log; kept in memory and echoed to stderr when asked.</summary>
public sealed class DebugLog
{
    private readonly List<string> _lines = new();
    public bool echo;

    public IReadOnlyList<string> Lines => _lines;

    public void Log(string line)
    {
        _lines.Add(line);
        if (echo) Console.Error.WriteLine(line);
    }
}
