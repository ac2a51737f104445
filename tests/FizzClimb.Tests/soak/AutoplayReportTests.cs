using System.Text.Json;
using FizzClimb.Desktop;

namespace FizzClimb.Tests.soak;

public class AutoplayReportTests
{
    [Theory]
    [InlineData(3, 5)]
    [InlineData(24, 9)]
    public void AHeadlessAutoplayRunEndsWithTheRaceAndReportsItsOutcome(int level, int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "fizzclimb-autoplay-" + Guid.NewGuid().ToString("N"));
        var options = LaunchOptions.Parse(["--headless", "--autoplay", "--report", "--level", $"{level}", "--seed", $"{seed}", "--data-dir", dir], out var error);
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
        string winner = root.GetProperty("winner").GetString()!;
        Assert.Contains(winner, new[] { "Player", "Computer", "none" });
        Assert.True(root.GetProperty("frames").GetInt32() < HeadlessRunner.AutoplayFrameLimit);
        Assert.True(root.GetProperty("coinsCollected").GetInt32() >= 0);
        Assert.True(root.TryGetProperty("multiplier", out _));
        Assert.Equal(winner == "Player" ? level + 1 : level, root.GetProperty("level").GetInt32());
    }
}
