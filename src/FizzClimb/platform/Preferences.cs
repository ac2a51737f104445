using System.Globalization;
using System.Text;

namespace FizzClimb.platform;

/// <summary>A small persistent store of integers by key, kept as "key=value" lines in one file.</summary>
public sealed class Preferences
{
    public const string FileName = "preferences.txt";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Storage? _storage;
    private readonly DebugLog? _log;

    public Preferences(Storage? storage = null, DebugLog? log = null)
    {
        _storage = storage;
        _log = log;
        Load();
    }

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    private void Load()
    {
        if (_storage == null) return;
        string path = _storage.PathOf(FileName);
        if (!File.Exists(path)) return;
        try
        {
            foreach (var raw in File.ReadAllLines(path))
            {
                var line = raw.Trim();
                if (line.Length == 0 || line[0] == '#') continue;
                int eq = line.IndexOf('=');
                if (eq <= 0 || !int.TryParse(line.AsSpan(eq + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
                    throw new FormatException($"bad line '{line}'");
                _values[line[..eq]] = v;
            }
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            _values.Clear();
            try
            {
                var bad = _storage.KeepAside(FileName);
                _log?.Log($"Preferences could not be read ({e.Message}); kept aside as {bad}, defaults in use.");
            }
            catch (IOException) { _log?.Log($"Preferences could not be read ({e.Message}); defaults in use."); }
        }
    }

    private void Save()
    {
        if (_storage == null) return;
        var sb = new StringBuilder();
        foreach (var kv in _values) sb.Append(kv.Key).Append('=').Append(kv.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        try { _storage.WriteAtomic(FileName, Encoding.UTF8.GetBytes(sb.ToString())); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Log($"Preferences could not be written: {e.Message}");
        }
    }
}
