using FizzClimb.Lab;
using FizzClimb.Tests.desktop;

namespace FizzClimb.Tests.lab;

/// <summary>
/// The balance lab's races are worth what the real program makes of them: each race a model plays is written
/// as an input script, and the program, replaying it headless, must reach the same end.
/// </summary>
/// <remarks>Alone: the replay runs the program's command line here, which writes to this process's console.</remarks>
[Collection(WholeProcess.Name)]
public class LabReplayTests
{
    [Theory]
    [InlineData("novice-mouse", 2, 5)]
    [InlineData("skilled-keys", 11, 3)]
    [InlineData("casual-mouse", 21, 8)]
    [InlineData("autoplayer", 10, 4)]
    public void TheProgramReplaysALabRaceToTheSameEnd(string player, int level, int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "fizzclimb-lab-test-" + Guid.NewGuid().ToString("N"));
        string file = dir + ".txt";
        try
        {
            var lab = LabRace.Play(new RaceJob(player, level, seed), dir, out var script, writeScript: true);
            File.WriteAllText(file, script);
            var (code, report) = ProgramRun.RunForReport("lab-replay", "--headless", "--input", file, "--level", $"{level}", "--seed", $"{seed}", "--report");

            Assert.Equal(0, code);
            Assert.Equal("Ended", report.GetProperty("state").GetString());
            Assert.Equal(lab.winner, report.GetProperty("winner").GetString());
            Assert.Equal(lab.coins, report.GetProperty("coins").GetInt32());
            Assert.Equal(lab.coinsCollected, report.GetProperty("coinsCollected").GetInt32());
            Assert.Equal(lab.multiplier, report.GetProperty("multiplier").GetInt32());
        }
        finally
        {
            File.Delete(file);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void ALabResultSurvivesItsCsvLine()
    {
        var r = new RaceResult { player = "skilled-keys", level = 30, seed = 12, winner = "none", coins = 340, koHazard = "saw", koBody = "clone", koHidden = true, earlyWarn = 1.25f };
        var back = RaceResult.FromCsv(r.ToCsv());
        Assert.Equal(r.ToCsv(), back.ToCsv());
        Assert.True(back.knockedOut && back.koHidden);
        Assert.True(float.IsPositiveInfinity(back.minWarn));
    }
}
