using System.Text.Json;
using FizzClimb.Desktop;

namespace FizzClimb.Tests.desktop;

/// <summary>
/// The program run in this process as its command line would run it, with what it printed. It swaps the
/// process's console, so only tests in <see cref="WholeProcess"/> use it.
/// </summary>
internal static class ProgramRun
{
    /// <summary>Returns the exit code, what it printed and what it complained of.</summary>
    public static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        Assert.Null(error);
        var (stdout, stderr) = (Console.Out, Console.Error);
        var (output, errors) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            return (GameRun.Run(options!), output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    /// <summary>Runs with <paramref name="args"/> in a fresh data folder and hands back the exit code and the report's line.</summary>
    public static (int code, JsonElement report) RunForReport(string name, params string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"fizzclimb-{name}-" + Guid.NewGuid().ToString("N"));
        try
        {
            return RunForReportIn(dir, args);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Runs with <paramref name="args"/> on the data folder <paramref name="dataDir"/>, which it leaves for the caller to read.</summary>
    public static (int code, JsonElement report) RunForReportIn(string dataDir, params string[] args)
    {
        var (code, stdout, _) = Run([.. args, "--data-dir", dataDir]);
        string line = stdout.Split('\n').Last(l => l.TrimStart().StartsWith('{'));
        using var report = JsonDocument.Parse(line);
        return (code, report.RootElement.Clone());
    }
}
