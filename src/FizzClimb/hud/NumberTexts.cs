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
    private readonly string?[] _made = new string?[High - Low];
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

    public string Get(long n)
    {
        if (n >= Low && n < High)
        {
            ref var text = ref _made[n - Low];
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
