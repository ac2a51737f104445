using System.Globalization;

namespace FizzClimb.hud;

/// <summary>
/// The texts of whole numbers in one form ("000", "+7", "X3", "07/40"), each made once and kept, so a counter
/// that ticks in a race builds no new strings.
/// </summary>
internal sealed class NumberTexts
{
    private const int Low = -128;
    private const int High = 10000;

    private readonly string _prefix;
    private readonly string _format;
    private readonly string _suffix;
    private readonly Shared? _shared;
    private string?[]? _made; // made when first needed: a shared range may be all a counter shows
    /// <summary>Past the table, the texts of one stretch are kept: the last one warmed.</summary>
    private const int StretchLength = 1024;
    private string?[]? _stretch;
    private long _stretchFrom;

    public NumberTexts(string prefix, int digits, string suffix = "")
    {
        _prefix = prefix;
        _format = "D" + digits.ToString(CultureInfo.InvariantCulture);
        _suffix = suffix;
    }

    /// <summary>Texts in the form of <paramref name="shared"/>, its range read from it.</summary>
    public NumberTexts(Shared shared) : this(shared.prefix, shared.digits, shared.suffix) => _shared = shared;

    /// <summary>
    /// The texts of one range, made once and never changed, so every engine in the process can read them: a
    /// counter's usual range is then not made again for each new engine (each race of the bench, each lab race).
    /// </summary>
    public sealed class Shared
    {
        public readonly string prefix, suffix;
        public readonly int digits;
        private readonly long _from;
        private readonly string[] _texts;

        public Shared(string prefix, int digits, string suffix, long from, long to)
        {
            this.prefix = prefix;
            this.digits = digits;
            this.suffix = suffix;
            _from = from;
            var maker = new NumberTexts(prefix, digits, suffix);
            _texts = new string[to - from + 1];
            for (long n = from; n <= to; n++) _texts[n - from] = maker.Make(n);
        }

        public string? Find(long n) => (ulong)(n - _from) < (ulong)_texts.Length ? _texts[n - _from] : null;
    }

    public string Get(long n)
    {
        if (_shared?.Find(n) is { } kept) return kept;
        if (n >= Low && n < High)
        {
            ref var text = ref (_made ??= new string?[High - Low])[n - Low];
            return text ??= Make(n);
        }
        if (_stretch != null && n >= _stretchFrom && n - _stretchFrom < StretchLength)
        {
            ref var text = ref _stretch[n - _stretchFrom];
            return text ??= Make(n);
        }
        return Make(n);
    }

    /// <summary>Makes the texts of a range ahead of play.</summary>
    public void Warm(long from, long to)
    {
        if (_shared != null && _shared.Find(from) != null && _shared.Find(to) != null) return;
        for (long n = Math.Max(from, Low); n <= to && n < High; n++) Get(n);
        long past = Math.Max(from, High);
        if (past > to) return;
        _stretch ??= new string?[StretchLength];
        if (past != _stretchFrom)
        {
            Array.Clear(_stretch);
            _stretchFrom = past;
        }
        for (long n = past; n <= to && n - past < StretchLength; n++) Get(n);
    }

    private string Make(long n)
    {
        // a negative number keeps its sign in front of the padded digits
        string digits = n < 0
            ? "-" + (-n).ToString(_format, CultureInfo.InvariantCulture)
            : n.ToString(_format, CultureInfo.InvariantCulture);
        return _prefix + digits + _suffix;
    }
}
