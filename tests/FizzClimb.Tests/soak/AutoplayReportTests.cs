using FizzClimb.Desktop;
using FizzClimb.persistence;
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
        string dir = Path.Combine(Path.GetTempPath(), "fizzclimb-autoplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, root) = ProgramRun.RunForReportIn(dir,
                "--headless", "--autoplay", "--report", "--level", $"{level}", "--seed", $"{seed}");

            Assert.Equal(0, code);
            Assert.Equal("Ended", root.GetProperty("state").GetString());
            string winner = root.GetProperty("winner").GetString()!;
            Assert.Contains(winner, new[] { "Player", "Computer", "none" });
            Assert.True(root.GetProperty("frames").GetInt32() < HeadlessRunner.AutoplayFrameLimit);
            Assert.Equal(winner == "Player" ? level + 1 : level, root.GetProperty("level").GetInt32());

            // a fresh folder and no login bonus: the balance is the race's coins paid out times the multiplier,
            // and the save holds what the report says
            int coins = root.GetProperty("coins").GetInt32();
            int collected = root.GetProperty("coinsCollected").GetInt32();
            Assert.Equal(0, root.GetProperty("loginDay").GetInt32());
            Assert.True(collected > 0, "the autoplayer took no coin");
            Assert.Equal(collected * root.GetProperty("multiplier").GetInt32(), coins);
            using var stream = File.OpenRead(Path.Combine(dir, SaveManager.FileName));
            Assert.True(SaveFileFormat.TryDecode(stream, out var save, out var error), error);
            Assert.Equal(coins, save!.numberOfCoins);
            Assert.Equal(root.GetProperty("savedLevel").GetInt32(), save.currentLevel);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
