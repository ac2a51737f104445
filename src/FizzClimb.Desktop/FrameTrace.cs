using System.Globalization;
using System.Text;
using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.Desktop;

/// <summary>
/// One frame as the player saw it: the race state, the player's can and the main camera as drawn. The can's
/// drawn angle is kept for reading the trace (the file leaves it out).
/// </summary>
public readonly record struct TraceSample(int frame, double time, RaceState state, float canX, float canY,
    float cameraX, float cameraY, float cameraSize, float canAngle = float.NaN)
{
    /// <summary>The frame the engine has just run; what is missing (no race, no camera) is NaN.</summary>
    public static TraceSample Of(Engine engine)
    {
        var gm = GameManager.instance;
        float canX = float.NaN, canY = float.NaN, canAngle = float.NaN;
        var can = gm?.sodaCan?.gameObject;
        if (can != null && !can.destroyed)
        {
            var p = can.drawnPosition;
            canX = p.X;
            canY = p.Y;
            canAngle = can.drawnAngle;
        }
        float camX = float.NaN, camY = float.NaN, size = float.NaN;
        var camera = engine.mainCamera;
        if (camera != null && !camera.gameObject.destroyed)
        {
            var p = camera.gameObject.position;
            camX = p.X;
            camY = p.Y;
            size = camera.orthographicSize;
        }
        return new TraceSample(engine.time.frameCount, engine.time.time, gm?.state ?? RaceState.Title, canX, canY, camX, camY, size,
            canAngle);
    }
}

/// <summary>
/// --trace: a CSV file with one line per frame, written after the frame has run. Lines are built in one
/// reused buffer, so tracing a race allocates nothing per frame.
/// </summary>
public sealed class FrameTrace : IDisposable
{
    public const string Header = "frame,time,state,can_x,can_y,camera_x,camera_y,camera_size";
    private static readonly string[] StateNames = BuildStateNames();

    private readonly TextWriter _out;
    private readonly char[] _line = new char[512];
    private int _lines;
    private FileStream? _file;
    private bool _created;
    private DebugLog? _log;
    private bool _stopped;

    /// <summary>Lines are pushed to the file this often, so a run that is killed still leaves most of its trace.</summary>
    public const int FlushEvery = 32;

    public FrameTrace(TextWriter output, DebugLog? log = null)
    {
        _out = output;
        _log = log;
        Guarded(static t => t._out.WriteLine(Header));
    }

    private FrameTrace(FileStream file, bool created)
    {
        _file = file;
        _created = created;
        _out = new StreamWriter(file, new UTF8Encoding(false), 1 << 16);
    }

    /// <summary>
    /// Opens the file without emptying it yet (a run refused after this leaves it as it was); fails with the
    /// usual I/O exceptions when it cannot. Check the target with <see cref="OutputTarget"/> first.
    /// </summary>
    public static FrameTrace Open(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        bool existed = File.Exists(path);
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        return new FrameTrace(file, !existed);
    }

    /// <summary>The run goes ahead: the file is emptied and the header written. A failure later is logged to <paramref name="log"/>.</summary>
    public void Start(DebugLog log)
    {
        _log = log;
        Guarded(static t =>
        {
            t._file?.SetLength(0);
            t._out.WriteLine(Header);
        });
    }

    /// <summary>The run was refused: a file made by <see cref="Open"/> is removed, one that was there is left untouched.</summary>
    public void Abandon()
    {
        _stopped = true;
        _file?.Dispose();
        if (_created && _file != null) try { File.Delete(_file.Name); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Write(Engine engine) => Write(TraceSample.Of(engine));

    public void Write(in TraceSample s)
    {
        var span = _line.AsSpan();
        int n = 0;
        Put(span, ref n, s.frame);
        Put(span, ref n, s.time);
        Put(span, ref n, StateName(s.state));
        Put(span, ref n, s.canX);
        Put(span, ref n, s.canY);
        Put(span, ref n, s.cameraX);
        Put(span, ref n, s.cameraY);
        Put(span, ref n, s.cameraSize, last: true);
        if (_stopped) return;
        try
        {
            _out.Write(_line, 0, n);
            if (++_lines % FlushEvery == 0) _out.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop(e);
        }
    }

    /// <summary>Whether a write failed and the trace was given up.</summary>
    public bool stopped => _stopped;

    public void Dispose()
    {
        if (!_stopped) Guarded(static t => t._out.Flush());
        _stopped = true;
        try
        {
            _out.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // what was left in the buffer could not go out; the flush above has logged why
        }
    }

    /// <summary>A write error (a full disk) stops the trace with one log line; the race goes on.</summary>
    private void Stop(Exception e)
    {
        if (_stopped) return;
        _stopped = true;
        string line = $"Trace stopped after {_lines} lines: {DataFolderCheck.Reason(e)}";
        if (_log != null) _log.Log(line);
        else Console.Error.WriteLine($"fizzclimb: {line}");
    }

    private void Guarded(Action<FrameTrace> write)
    {
        if (_stopped) return;
        try
        {
            write(this);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop(e);
        }
    }

    /// <summary>The state as the report names it.</summary>
    public static string StateName(RaceState state)
    {
        int i = (int)state;
        return i >= 0 && i < StateNames.Length ? StateNames[i] : state.ToString();
    }

    private static string[] BuildStateNames()
    {
        var values = Enum.GetValues<RaceState>();
        int max = 0;
        foreach (var v in values) max = Math.Max(max, (int)v);
        var names = new string[max + 1];
        foreach (var v in values) names[(int)v] = v.ToString();
        return names;
    }

    private static void Put(Span<char> line, ref int n, int value)
    {
        value.TryFormat(line[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
        line[n++] = ',';
    }

    private static void Put(Span<char> line, ref int n, double value)
    {
        value.TryFormat(line[n..], out int written, "F5", CultureInfo.InvariantCulture);
        n += written;
        line[n++] = ',';
    }

    private static void Put(Span<char> line, ref int n, string value)
    {
        value.AsSpan().CopyTo(line[n..]);
        n += value.Length;
        line[n++] = ',';
    }

    /// <summary>A missing value is an empty field.</summary>
    private static void Put(Span<char> line, ref int n, float value, bool last = false)
    {
        if (float.IsFinite(value))
        {
            value.TryFormat(line[n..], out int written, "F5", CultureInfo.InvariantCulture);
            n += written;
        }
        line[n++] = last ? '\n' : ',';
    }
}
