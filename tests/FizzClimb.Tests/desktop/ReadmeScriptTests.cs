using System.Text.Json;
using FizzClimb.Desktop;

namespace FizzClimb.Tests.desktop;

/// <summary>
/// The README's input-script examples, run with the README's own command on the real course: a reader who
/// copies them sees the race won. A change to the course that knocks them out shows here, and the README's
/// seed (or script) wants updating.
/// </summary>
[Collection(WholeProcess.Name)]
public class ReadmeScriptTests
{
    [Theory]
    [InlineData("### Example: a level-2 race flown straight")]
    [InlineData("### Example: the same start with the keys alone")]
    public void TheReadmesExampleScript_WinsALevelTwoRace(string heading)
    {
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        var (command, script) = Example(readme, heading);
        string file = Path.Combine(Path.GetTempPath(), "fizzclimb-readme-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, script);
        int code;
        JsonElement root;
        try
        {
            (code, root) = ProgramRun.RunForReport("readme", command.Select(a => a == "race.txt" ? file : a).ToArray());
        }
        finally
        {
            File.Delete(file);
        }

        Assert.Equal(0, code);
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
