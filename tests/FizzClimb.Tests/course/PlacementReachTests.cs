using FizzClimb.Desktop.bench;

namespace FizzClimb.Tests.course;

/// <summary>Whole autoplayed races, every coin group and power-up checked against the blades around it.</summary>
public class PlacementReachTests
{
    [Theory]
    // the gate group joins the draw at level 21; saw groups grow more common with the level
    [InlineData(21, 3)]
    [InlineData(22, 11)]
    [InlineData(22, 40)]
    [InlineData(30, 5)]
    [InlineData(30, 77)]
    [InlineData(45, 9)]
    public void NoCoinOrPowerUpIsLaidWithinReachOfABlade(int level, int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "fizzclimb-reach-" + Guid.NewGuid().ToString("N"));
        try
        {
            var tally = PlacementSurvey.Race(dir, level, seed);
            Assert.True(tally.coinGroups > 5, $"only {tally.coinGroups} coin groups were laid");
            Assert.True(tally.coinGroupsInReach == 0 && tally.powerUpsInReach == 0,
                $"{tally}: {string.Join("; ", tally.examples)}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
