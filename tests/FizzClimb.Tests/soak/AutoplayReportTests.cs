using System.Text.Json;
using FizzClimb.Desktop;
using FizzClimb.Tests.desktop;

namespace FizzClimb.Tests.soak;

[Collection(WholeProcess.Name)]
public class AutoplayReportTests
{
    [Theory]
    [InlineData(3, 5)]
    [InlineData(24, 9)]
    public void AHeadlessAutoplayRunEndsWithTheRaceAndReportsItsOutcome(int level, int seed)
    {
        var (code, root) = ProgramRun.RunForReport("autoplay",
            "--headless", "--autoplay", "--report", "--level", $"{level}", "--seed", $"{seed}");

        Assert.Equal(0, code);
        Assert.Equal("Ended", root.GetProperty("state").GetString());
        string winner = root.GetProperty("winner").GetString()!;
        Assert.Contains(winner, new[] { "Player", "Computer", "none" });
        Assert.True(root.GetProperty("frames").GetInt32() < HeadlessRunner.AutoplayFrameLimit);
        Assert.True(root.GetProperty("coinsCollected").GetInt32() >= 0);
        Assert.True(root.TryGetProperty("multiplier", out _));
        Assert.Equal(winner == "Player" ? level + 1 : level, root.GetProperty("level").GetInt32());
    }
}
