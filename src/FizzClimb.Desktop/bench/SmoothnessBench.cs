using System.Globalization;

namespace FizzClimb.Desktop.bench;

/// <summary>
/// --bench: how smooth the flight looks at common display rates. An autoplayed race is traced at each rate
/// as the player would see it, and <see cref="Smoothness"/> reads the trace.
/// </summary>
public static class SmoothnessBench
{
    public static readonly int[] Rates = [60, 75, 144];

    public static int Run(TextWriter output, int level = 30, int seed = 1)
    {
        string dir = BenchRun.Folder("smoothness");
        try
        {
            foreach (int rate in Rates)
            {
                var f = Measure(dir, level, seed, rate);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"smoothness: {rate} Hz, level {level}: {f.stillFrames} still frames of {f.steadyFrames} in steady flight; on-screen jitter p99 {f.p99JitterPx:0.00} px (max {f.maxJitterPx:0.00} px) over the {f.cruisingFrames} frames cruising, {f.p99AllJitterPx:0.00} px with the hard turns"));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>One autoplayed race at <paramref name="rate"/> frames a second, traced and measured.</summary>
    public static SmoothnessFigures Measure(string dataDir, int level, int seed, int rate)
    {
        var trace = new List<TraceSample>(rate * 120);
        SimulationBench.RaceOnce(dataDir, level, seed, e => trace.Add(TraceSample.Of(e)), 1f / rate);
        return Smoothness.Measure(trace);
    }
}
