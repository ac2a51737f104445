/*
 * Checks how headless autoplay runs end and what they report. The first test runs the program with
 * its command-line switches and compares the JSON report with the save left in the data folder.
 * The second calls HeadlessRunner directly on an engine without input, so the race cannot finish
 * and the frame limit must stop it. Each run has its own temporary folder, deleted in a finally
 * block even when an assertion fails.
 */
using FizzClimb.Desktop;
using FizzClimb.scenes;
using FizzClimb.persistence;
using FizzClimb.Tests.desktop;

namespace FizzClimb.Tests.soak;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because
/// Console.Error is redirected for the whole process.
/// </summary>
[Collection(WholeProcess.Name)]
public class AutoplayReportTests
{
    [Theory]
    [InlineData(3, 5)]
    [InlineData(24, 9)]
    [InlineData(1000, 2)] // won in about 90,000 frames, past the ten minutes every race is given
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
            // The outcome for a seed is not pinned; "none" stands for a race that neither can won.
            Assert.Contains(winner, new[] { "Player", "Computer", "none" });
            // The division is in whole numbers: level 3 adds 0 steps to the goal, level 24 adds 4
            // and level 1000 adds 200. The frame limit is computed from that distance, so long
            // races get more time.
            float goal = RaceSceneData.Match.distanceToGoal + RaceSceneData.Match.distancePerLevels * (level / 5);
            Assert.True(root.GetProperty("frames").GetInt32() < HeadlessRunner.AutoplayFramesFor(goal, 60));
            // Only a player's win moves the level on: from 24 the report says 25 after a win and
            // 24 otherwise.
            Assert.Equal(winner == "Player" ? level + 1 : level, root.GetProperty("level").GetInt32());

            // a fresh folder and no login bonus: the balance is the race's coins paid out times the multiplier,
            // and the save holds what the report says
            int coins = root.GetProperty("coins").GetInt32();
            int collected = root.GetProperty("coinsCollected").GetInt32();
            Assert.Equal(0, root.GetProperty("loginDay").GetInt32());
            Assert.True(collected > 0, "the autoplayer took no coin");
            Assert.Equal(collected * root.GetProperty("multiplier").GetInt32(), coins);
            // The stream closes on leaving the try block, before the finally block deletes the
            // folder.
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

    [Fact]
    public void ARaceThatNeverEnds_StopsAtTheLimit_SaysSo_AndFails()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fizzclimb-unfinished-" + Guid.NewGuid().ToString("N"));
        var o = LaunchOptions.Parse(["--headless", "--autoplay", "--level", "3", "--data-dir", dir], out _)!;
        var stderr = Console.Error;
        var errors = new StringWriter();
        // Redirected before the run so the runner's message is caught; the finally block puts the
        // old writer back for later tests.
        Console.SetError(errors);
        try
        {
            using var engine = GameRun.CreateEngine(o);
            engine.inputSource = null; // nobody plays: the title stands for ever
            int frames = HeadlessRunner.Run(engine, o, out bool unfinished);
            Assert.True(unfinished);
            // The run must use up the limit exactly: 36000 frames over 10 minutes is 60 frames a
            // second.
            Assert.Equal(HeadlessRunner.AutoplayFrameLimit, frames);
            Assert.Contains("the race did not end within 36000 frames (10 minutes of play)", errors.ToString());
        }
        finally
        {
            Console.SetError(stderr);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
