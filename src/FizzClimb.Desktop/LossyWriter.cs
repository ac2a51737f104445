using System.Text;

namespace FizzClimb.Desktop;

/// <summary>
/// stdout or stderr as the game writes to them: a stream that is closed or full (<c>2&gt;&amp;-</c>,
/// <c>&gt;/dev/full</c>) loses what is written to it and never ends the game. The first failure is kept, so
/// a report that could not be printed can say why elsewhere.
/// </summary>
public sealed class LossyWriter : TextWriter
{
    private readonly TextWriter _inner;

    public LossyWriter(TextWriter inner) => _inner = inner;

    /// <summary>Why writing stopped, once it has.</summary>
    public string? problem { get; private set; }

    public override Encoding Encoding => _inner.Encoding;

    public override void Write(char value)
    {
        if (problem != null) return;
        try { _inner.Write(value); }
        catch (Exception e) when (Lost(e)) { }
    }

    public override void Write(string? value)
    {
        if (problem != null) return;
        try { _inner.Write(value); }
        catch (Exception e) when (Lost(e)) { }
    }

    public override void Write(char[] buffer, int index, int count)
    {
        if (problem != null) return;
        try { _inner.Write(buffer, index, count); }
        catch (Exception e) when (Lost(e)) { }
    }

    public override void WriteLine(string? value)
    {
        if (problem != null) return;
        try { _inner.WriteLine(value); }
        catch (Exception e) when (Lost(e)) { }
    }

    public override void Flush()
    {
        if (problem != null) return;
        try { _inner.Flush(); }
        catch (Exception e) when (Lost(e)) { }
    }

    private bool Lost(Exception e)
    {
        if (e is not (IOException or UnauthorizedAccessException or ObjectDisposedException)) return false;
        problem = (e.InnerException ?? e).Message;
        return true;
    }

    /// <summary>Puts lossy writers in front of the process's stdout and stderr.</summary>
    public static (LossyWriter stdout, LossyWriter stderr) Install()
    {
        var stdout = new LossyWriter(Console.Out);
        var stderr = new LossyWriter(Console.Error);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        return (stdout, stderr);
    }
}
