namespace FizzClimb.platform;

/// <summary>The local date and time; tests and the command line may pin it.</summary>
public sealed class Clock
{
    private DateTime? _fixed;

    public DateTime Now => _fixed ?? DateTime.Now;

    public void Set(DateTime local) => _fixed = DateTime.SpecifyKind(local, DateTimeKind.Local);

    public void Release() => _fixed = null;

    /// <summary>Reads an ISO date with an optional time of day; null when the text is not one.</summary>
    public static DateTime? ParseLocal(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        string[] forms = ["yyyy-MM-dd", "yyyy-MM-ddTHH:mm", "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss"];
        if (DateTime.TryParseExact(text.Trim(), forms, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AssumeLocal, out var result))
            return DateTime.SpecifyKind(result, DateTimeKind.Local);
        return null;
    }
}
