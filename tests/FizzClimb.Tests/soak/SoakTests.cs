/*
 * Plays many autoplayed races in a row and checks each one as soon as it ends. SoakRace.Run plays
 * a race and returns its outcome with the lowest balance seen and the likely cause of a knock-out;
 * the test then reads the save back and compares it with that outcome. The races share one data
 * folder, so each starts from the save the last one left, and their order matters. When all have
 * passed, Summary turns the collected results into a table for the test output.
 */
using System.Globalization;
using System.Text;
using FizzClimb.Desktop;
using FizzClimb.Desktop.bench;
using FizzClimb.match;
using FizzClimb.persistence;
using Xunit.Abstractions;

namespace FizzClimb.Tests.soak;

/// <summary>
/// Headless races played by the autoplayer over levels 1 to 40, each with its own seed, on one data folder.
/// The reduced run plays every level once; the full run is
/// <c>FIZZCLIMB_SOAK=300 dotnet test --filter Soak --logger "console;verbosity=detailed"</c>.
/// </summary>
[Collection(WholeProcess.Name)]
public class SoakTests
{
    /// <summary>
    /// Both the length of a level cycle and the number of races when the environment variable sets
    /// none.
    /// </summary>
    private const int Levels = 40;
    private readonly ITestOutputHelper _out;

    public SoakTests(ITestOutputHelper output) => _out = output;

    private static int RaceCount()
    {
        var text = Environment.GetEnvironmentVariable("FIZZCLIMB_SOAK");
        // Text that is missing, not a whole number, zero or negative falls back to 40, so at least
        // one race is played, which the averages and the last-result lookup in Summary need.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : Levels;
    }

    [Fact]
    public void Soak_AutoplayRacesOverLevelsOneToForty_EndCleanlyAndKeepTheSave()
    {
        int races = RaceCount();
        string dir = Path.Combine(Path.GetTempPath(), "fizzclimb-soak-" + Guid.NewGuid().ToString("N"));
        var results = new List<SoakRaceResult>(races);
        try
        {
            for (int i = 0; i < races; i++)
            {
                // Levels wrap after 40 while seeds keep growing: race 0 is level 1 with seed 1000,
                // and race 40 is level 1 again with seed 317760, so a longer run meets each level
                // under new seeds.
                int level = 1 + i % Levels;
                int seed = 1000 + 7919 * i;
                SoakRaceResult soak;
                try
                {
                    soak = SoakRace.Run(dir, level, seed);
                }
                catch (Exception e)
                {
                    // Wrapped so the failure names the level and seed needed to replay the race;
                    // the full exception stays in the message.
                    throw new Xunit.Sdk.XunitException($"race {i} (level {level}, seed {seed}) threw: {e}");
                }
                results.Add(soak);
                var r = soak.race;
                string which = $"race {i} (level {level}, seed {seed})";
                Assert.True(r.ended, $"{which} did not end within {SimulationBench.FrameLimit} frames");
                // The lowest balance is taken over the watched frames, so a dip below zero fails
                // even if the balance recovers before the race ends.
                Assert.True(soak.lowestBalance >= 0, $"{which}: the balance went down to {soak.lowestBalance}");
                // Any allocation during warm flight fails the race, even a single byte.
                Assert.True(r.warmFlightBytes == 0,
                    $"{which}: {r.warmFlightBytes} bytes allocated over {r.warmFlightFrames} frames of warm flight");

                var save = ReadSave(dir);
                Assert.True(save != null, $"{which}: the save file does not read back");
                Assert.Equal(r.balance, save!.numberOfCoins);
                // The exact level is checked only after a win; after a loss or knock-out it just
                // has to be 1 or more.
                if (r.winner == GameManager.Id.Player) Assert.Equal(level + 1, save.currentLevel);
                Assert.True(save.currentLevel >= 1, $"{which}: saved level {save.currentLevel}");
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        // Reached only when every race has passed, as a failed assertion leaves the method first.
        _out.WriteLine(Summary(results));
    }

    private static Save? ReadSave(string dir)
    {
        string path = Path.Combine(dir, SaveManager.FileName);
        // A missing file and one that does not decode both give null, which the caller reports as
        // a save that does not read back.
        if (!File.Exists(path)) return null;
        using var stream = File.OpenRead(path);
        return SaveFileFormat.TryDecode(stream, out var save, out _) ? save : null;
    }

    private static string Summary(List<SoakRaceResult> soaks)
    {
        var results = soaks.ConvertAll(s => s.race);
        var sb = new StringBuilder();
        // Passed to each formatted line so that decimals print with a point whatever the machine's
        // culture.
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(inv, $"{results.Count} races");
        sb.AppendLine("level  races  player  computer  knocked-out  mean flight s  mean coins  mean multiplier");
        foreach (var g in results.GroupBy(r => r.level).OrderBy(g => g.Key))
        {
            // The widths match the heading's words, such as 5 for "level" and 11 for
            // "knocked-out", so change both together.
            sb.AppendLine(inv,
                $"{g.Key,5}  {g.Count(),5}  {g.Count(r => r.winner == GameManager.Id.Player),6}  {g.Count(r => r.winner == GameManager.Id.Computer),8}  " +
                $"{g.Count(r => r.winner == GameManager.Id.none),11}  {g.Average(r => r.flightSeconds),13:0.0}  {g.Average(r => r.coinsCollected),10:0.0}  {g.Average(r => r.multiplier),15:0.0}");
        }
        sb.AppendLine(inv, $"wins {results.Count(r => r.winner == GameManager.Id.Player)}, losses {results.Count(r => r.winner == GameManager.Id.Computer)}, " +
                           $"knock-outs {results.Count(r => r.winner == GameManager.Id.none)}");
        sb.AppendLine(inv, $"mean race (flight) {results.Average(r => r.flightSeconds):0.0} s, mean coins collected {results.Average(r => r.coinsCollected):0.0}, " +
                           $"final balance {results[^1].balance}");
        // These counts can add up to less than the knock-outs above, because SoakRace names a
        // hazard only within 4 units of the can. Trimming the number first puts Blade3 and Blade12
        // of one gate in the same group.
        foreach (var g in soaks.Where(r => r.knockedOutBy != null).GroupBy(r => Trim(r.knockedOutBy!)).OrderByDescending(g => g.Count()))
            sb.AppendLine(inv, $"knocked out by {g.Key}: {g.Count()}");
        return sb.ToString();
    }

    /// <summary>"SawGate(Clone)/Blade3" and the like, without the blade's number.</summary>
    private static string Trim(string name) => name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
}
