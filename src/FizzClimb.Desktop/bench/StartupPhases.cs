using System.Diagnostics;

namespace FizzClimb.Desktop.bench;

/// <summary>
/// When each part of a start finished, in milliseconds since the process began, and the peak memory.
/// The host marks the phases as it goes; a run started with FIZZCLIMB_STARTUP_REPORT set prints them
/// at exit (--bench starts such runs and reads their lines).
/// </summary>
public static class StartupPhases
{
    public const string ReportVariable = "FIZZCLIMB_STARTUP_REPORT";
    public const string LinePrefix = "startup ";

    private static readonly long ProcessStart = ProcessStartTimestamp();
    private static readonly List<(string name, double ms, long kb, long peakKb)> Marks = new(12);

    public static bool Reporting => Environment.GetEnvironmentVariable(ReportVariable) == "1";

    /// <summary>Notes that a phase has ended now.</summary>
    public static void Mark(string name)
    {
        var at = Since();
        var kb = ResidentKilobytes();
        var peak = PeakKilobytes();
        lock (Marks) Marks.Add((name, at, kb, peak));
    }

    public static double Since() => Stopwatch.GetElapsedTime(ProcessStart).TotalMilliseconds;

    /// <summary>
    /// The phases as one line, "startup name=MSms/RESIDENTMB/PEAKMB ... peakKB=N gcKB=N gcs=N threads=N": the
    /// peak resident memory, the managed heap's objects now, the collections so far and the threads running.
    /// </summary>
    public static string Line()
    {
        var sb = new System.Text.StringBuilder(LinePrefix);
        lock (Marks)
            foreach (var (name, ms, kb, peak) in Marks)
                sb.Append(name.Replace(' ', '_')).Append('=').Append(ms.ToString("0.0")).Append("ms/")
                    .Append(kb / 1024).Append("MB/").Append(peak / 1024).Append("MB ");
        sb.Append("peakKB=").Append(PeakKilobytes());
        sb.Append(" gcKB=").Append(GC.GetTotalMemory(forceFullCollection: false) / 1024);
        sb.Append(" gcs=").Append(GC.CollectionCount(0));
        sb.Append(" threads=").Append(StatusNumber("Threads:"));
        return sb.ToString();
    }

    public static void ReportIfAsked()
    {
        if (Reporting) Console.WriteLine(Line());
    }

    /// <summary>The process's peak resident memory in KB (Linux), or -1 where it cannot be read.</summary>
    public static long PeakKilobytes() => StatusNumber("VmHWM:");

    /// <summary>The process's resident memory now in KB (Linux), or -1.</summary>
    public static long ResidentKilobytes() => StatusNumber("VmRSS:");

    /// <summary>A number of /proc/self/status (kilobytes for the memory lines), or -1.</summary>
    private static long StatusNumber(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return -1;
    }

    /// <summary>The moment the process began on the stopwatch's clock; now when the system cannot say.</summary>
    private static long ProcessStartTimestamp()
    {
        long now = Stopwatch.GetTimestamp();
        try
        {
            var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            var age = DateTime.UtcNow - started;
            if (age < TimeSpan.Zero || age > TimeSpan.FromMinutes(1)) return now;
            return now - (long)(age.TotalSeconds * Stopwatch.Frequency);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return now;
        }
    }
}
