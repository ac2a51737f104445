/*
 * Keeps integers by key in memory and mirrors them to one text file when a storage is given. The
 * constructor loads the file once; after that reads touch only the dictionary, and each real
 * change queues a rewrite of the whole file. A file that can't be read is moved aside first, and
 * if that fails too, saving stays off for the life of the object.
 */
using System.Globalization;
using System.Text;

namespace FizzClimb.platform;

/// <summary>A small persistent store of integers by key, kept as "key=value" lines in one file.</summary>
public sealed class Preferences
{
    public const string FileName = "preferences.txt";
    /// <summary>A real file is a few lines; anything larger is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;
    private const int MaxDroppedLinesLogged = 5;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Storage? _storage;
    private readonly DebugLog? _log;
    /// <summary>
    /// Set only when an unreadable file could not be moved; values still change in memory, but Save
    /// returns early.
    /// </summary>
    private bool _writeDisabled;

    public Preferences(Storage? storage = null, DebugLog? log = null)
    {
        _storage = storage;
        _log = log;
        // Comes last because loading uses both the storage and the log.
        Load();
    }

    /// <summary>
    /// The fallback is returned, not stored, so HasKey stays false afterwards.
    /// </summary>
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        // An equal value costs no write, but a first SetInt of 0 is still stored, as the key was
        // absent.
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    private void Load()
    {
        if (_storage == null) return;
        var outcome = RegularFileReader.TryReadText(_storage.PathOf(FileName), MaxFileBytes, out var text, out var problem);
        if (outcome == FileReadOutcome.Missing) return;
        if (outcome != FileReadOutcome.Read)
        {
            KeepAside(problem);
            return;
        }
        int lineNumber = 0, dropped = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            // Trimming also strips the '\r' that splitting on '\n' leaves in CRLF files.
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            // The first '=' splits the line and the key can't be empty: "a=-3" gives -3, while
            // "=5", "a=1=2" and a number beyond int are dropped.
            if (eq > 0 && int.TryParse(line.AsSpan(eq + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            {
                // For a repeated key the last line wins.
                _values[line[..eq]] = v;
                continue;
            }
            // one bad line costs only itself; the line goes into the log, so nothing vanishes unseen
            if (++dropped <= MaxDroppedLinesLogged)
                _log?.Log($"Preferences line {lineNumber} could not be read and is dropped: '{Shortened(line)}'");
        }
        // With 7 bad lines, five are logged one by one and this reports "2 more".
        if (dropped > MaxDroppedLinesLogged)
            _log?.Log($"{dropped - MaxDroppedLinesLogged} more preferences lines could not be read and are dropped.");
    }

    private void KeepAside(string? problem)
    {
        if (_storage!.TryKeepAside(FileName, out var bad, out var failure))
            _log?.Log($"Preferences could not be read ({problem}); kept aside as {bad}, defaults in use.");
        else
        {
            // writing would replace the only copy of what is there
            _writeDisabled = true;
            _log?.Log($"Preferences could not be read ({problem}) nor moved aside ({failure}); defaults in use, " +
                      "and preferences are not saved in this run.");
        }
    }

    private static string Shortened(string line) => line.Length <= 60 ? line : line[..60] + "...";

    private void Save()
    {
        if (_storage == null || _writeDisabled) return;
        var sb = new StringBuilder();
        // Only the dictionary is written, so '#' lines and dropped lines do not outlast the next
        // save.
        foreach (var kv in _values) sb.Append(kv.Key).Append('=').Append(kv.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // written beside the frames: a menu choice never waits for the disk
        _storage.WriteLater(FileName, Encoding.UTF8.GetBytes(sb.ToString()), _written ??= Written);
    }

    private FileWriter.Done? _written;

    /// <summary>
    /// A failed write is only logged; the values stay in memory and go out whole with the next
    /// change.
    /// </summary>
    private void Written(WriteOutcome outcome, Exception? failure)
    {
        if (outcome == WriteOutcome.Failed) _log?.Log($"Preferences could not be written: {failure?.Message}");
    }
}
