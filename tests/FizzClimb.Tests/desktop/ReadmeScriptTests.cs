using System.Text.Json;
using FizzClimb.Desktop;

namespace FizzClimb.Tests.desktop;

/// <summary>
/// The README's input-script examples, run with the README's own command on the real course: a reader who
/// copies them sees the race won. A change to the course that knocks them out shows here, and the README's
/// seed (or script) wants updating.
/// </summary>
public class ReadmeScriptTests
{
    [Theory]
    [InlineData("### Example: a level-2 race flown straight")]
    [InlineData("### Example: the same start with the keys alone")]
    public void TheReadmesExampleScript_WinsALevelTwoRace(string heading)
    {
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        var (command, script) = Example(readme, heading);
        string dir = Path.Combine(Path.GetTempPath(), "fizzclimb-readme-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "race.txt");
        File.WriteAllText(file, script);
        var args = command.Select(a => a == "race.txt" ? file : a).Concat(["--data-dir", Path.Combine(dir, "data")]).ToArray();

        var options = LaunchOptions.Parse(args, out var error);
        Assert.Null(error);
        var stdout = Console.Out;
        var captured = new StringWriter();
        int code;
        try
        {
            Console.SetOut(captured);
            code = GameRun.Run(options!);
        }
        finally
        {
            Console.SetOut(stdout);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }

        Assert.Equal(0, code);
        string line = captured.ToString().Split('\n').Last(l => l.TrimStart().StartsWith('{'));
        using var report = JsonDocument.Parse(line);
        var root = report.RootElement;
        Assert.Equal("Ended", root.GetProperty("state").GetString());
        Assert.Equal("Player", root.GetProperty("winner").GetString());
        Assert.Equal(3, root.GetProperty("level").GetInt32());
    }

    /// <summary>The run command of the input-script section (its arguments after "--") and the example's script.</summary>
    private static (string[] command, string script) Example(string readme, string heading)
    {
        int section = readme.IndexOf("## Input scripts", StringComparison.Ordinal);
        Assert.True(section >= 0, "the README has no input-script section");
        const string run = "dotnet run --project src/FizzClimb.Desktop -- ";
        int at = readme.IndexOf(run, section, StringComparison.Ordinal);
        Assert.True(at >= 0, "the input-script section shows no run command");
        int end = readme.IndexOf('\n', at);
        string[] command = readme[(at + run.Length)..end].Split(' ', StringSplitOptions.RemoveEmptyEntries);

        int example = readme.IndexOf(heading, section, StringComparison.Ordinal);
        Assert.True(example >= 0, $"the README has no '{heading}'");
        int open = readme.IndexOf("```\n", example, StringComparison.Ordinal) + 4;
        int close = readme.IndexOf("```", open, StringComparison.Ordinal);
        return (command, readme[open..close]);
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "FizzClimb.slnx"))) return d.FullName;
        throw new InvalidOperationException("no FizzClimb.slnx above " + AppContext.BaseDirectory);
    }
}
