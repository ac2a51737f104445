/*
 * Pins the odds by which the spawner chooses what to lay next. Weights turns a level and a roll
 * into five weights, setDifficulty stores them as a table of Chance entries sorted by weight, and
 * Walk picks the entry whose share holds a drawn number. The tests take these stages one at a
 * time, and the ordering of Chance is checked because the sorted table depends on it.
 */
using FizzClimb.course;
using FizzClimb.platform;

namespace FizzClimb.Tests.course;

public class DifficultyTests
{
    /// <summary>
    /// From level 20 the saw weight grows by 0.15 a level until it stops at 28: level 30 gives 22.2
    /// + 10 × 0.15 = 23.7. The spike weight starts at 0.5 on level 21 and gains 0.25 a level up to
    /// 3.5 at level 33. Rolls 40 and 41 are tried side by side because spikes take the lower side
    /// of that split and presses the upper.
    /// </summary>
    [Theory]
    // level, roll, saw, coin, power-up, spike, press
    [InlineData(1, 0, 15f, 40f, 0f, 0f, 0f)]
    [InlineData(1, 99, 15f, 40f, 0f, 0f, 0f)]
    [InlineData(2, 0, 15f, 40f, 9f, 0f, 0f)]
    [InlineData(4, 99, 15f, 40f, 9f, 0f, 0f)]
    [InlineData(5, 0, 16.8f, 40f, 9f, 0f, 0f)]
    [InlineData(9, 99, 16.8f, 40f, 9f, 0f, 0f)]
    [InlineData(10, 41, 18.6f, 40f, 9f, 0f, 0f)]
    [InlineData(14, 0, 18.6f, 40f, 9f, 0f, 0f)]
    [InlineData(15, 99, 20.4f, 40f, 9f, 0f, 0f)]
    [InlineData(16, 40, 20.4f, 40f, 9f, 0f, 0f)]
    [InlineData(16, 41, 20.4f, 40f, 9f, 0f, 5f)]
    [InlineData(19, 99, 20.4f, 40f, 9f, 0f, 5f)]
    [InlineData(20, 0, 22.2f, 40f, 9f, 0f, 0f)]
    [InlineData(20, 41, 22.2f, 40f, 9f, 0f, 5f)]
    [InlineData(21, 0, 22.35f, 40f, 9f, 0.5f, 0f)]
    [InlineData(21, 40, 22.35f, 40f, 9f, 0.5f, 0f)]
    [InlineData(21, 41, 22.35f, 40f, 9f, 0f, 5f)]
    [InlineData(24, 0, 22.8f, 40f, 9f, 1.25f, 0f)]
    [InlineData(25, 0, 22.95f, 40f, 9f, 1.5f, 0f)]
    [InlineData(29, 99, 23.55f, 40f, 9f, 0f, 5f)]
    [InlineData(30, 0, 23.7f, 40f, 9f, 2.75f, 0f)]
    [InlineData(33, 0, 24.15f, 40f, 9f, 3.5f, 0f)]
    [InlineData(34, 41, 24.3f, 40f, 9f, 0f, 5f)]
    [InlineData(50, 0, 26.7f, 40f, 9f, 3.5f, 0f)]
    [InlineData(65, 0, 28f, 40f, 9f, 3.5f, 0f)]
    [InlineData(70, 99, 28f, 40f, 9f, 0f, 5f)]
    [InlineData(500, 0, 28f, 40f, 9f, 3.5f, 0f)]
    public void Weights_FollowTheLevelAndTheRoll(int level, int roll, float saw, float coin, float powerUp, float spike, float press)
    {
        var w = SpawnerManager.Weights(level, roll);
        Assert.Equal(saw, w.saw, 3);
        Assert.Equal(coin, w.coin, 3);
        Assert.Equal(powerUp, w.powerUp, 3);
        Assert.Equal(spike, w.spike, 3);
        Assert.Equal(press, w.press, 3);
    }

    [Fact]
    public void AMatchHasPressesOrSpikesNeverBoth()
    {
        // The hundred rolls are tried at each level because a wrong split could show at a single
        // roll. Level 120 lies well past 65, where the saw weight has reached its cap.
        for (int level = 1; level <= 120; level++)
        for (int roll = 0; roll < 100; roll++)
        {
            var w = SpawnerManager.Weights(level, roll);
            Assert.False(w.spike > 0 && w.press > 0, $"level {level} roll {roll}");
            Assert.Equal(40f, w.coin);
        }
    }

    [Fact]
    public void SetDifficulty_BuildsTheSixEntriesSortedByWeight()
    {
        using var world = new CourseWorld(seed: 3);
        var spawner = world.Add<SpawnerManager>("Spawner");
        var saw = spawner.gameObject.AddComponent<FakePool>();
        var coin = spawner.gameObject.AddComponent<FakePool>();
        spawner.sawSpawn = saw;
        spawner.coinSpawn = coin;

        spawner.setDifficulty(1);

        Assert.Equal(6, spawner.spawns.Count);
        for (int i = 1; i < spawner.spawns.Count; i++)
            Assert.True(spawner.spawns[i - 1].chance <= spawner.spawns[i].chance);
        // At level 1 four of the six weights are zero, so saw at 15 and coin at 40 must come last
        // in that order, however the sort leaves the equal zeros.
        Assert.Same(coin, spawner.spawns[^1].spawn);
        Assert.Same(saw, spawner.spawns[^2].spawn);
        Assert.Equal(0f, spawner.emptyChance);
        Assert.Contains(spawner.spawns, c => c.spawn == null && c.chance == 0f);
    }

    [Fact]
    public void SetDifficulty_DrawsItsRollOncePerCall()
    {
        // at level 30 a roll decides between spikes and presses; over many calls both must come up
        using var world = new CourseWorld(seed: 11);
        var spawner = world.Add<SpawnerManager>("Spawner");
        int spikes = 0, presses = 0;
        for (int i = 0; i < 200; i++)
        {
            spawner.setDifficulty(30);
            if (spawner.spikeChance > 0) spikes++;
            if (spawner.hydraulicPressChance > 0) presses++;
            Assert.False(spawner.spikeChance > 0 && spawner.hydraulicPressChance > 0);
        }
        // At level 30 either side of the split has a weight above zero, so each call must add to
        // exactly one of the two counts.
        Assert.Equal(200, spikes + presses);
        // The expected count is 200 × 0.41 = 82, and the bounds lie about three standard
        // deviations away.
        Assert.InRange(spikes, 60, 105); // a roll of 0..40 out of 0..99: 41 %
    }
}

public class ChanceTests
{
    /// <summary>
    /// An unrelated type, to reach the branch of the object overload that gets something other than
    /// a Chance.
    /// </summary>
    private sealed class NotAChance;

    [Fact]
    public void Compare_OrdersByWeightAndPutsEverythingElseBelow()
    {
        var small = new Chance(5f, null);
        var big = new Chance(9f, null);
        Assert.True(small.CompareTo(big) < 0);
        Assert.True(big.CompareTo(small) > 0);
        Assert.Equal(0, small.CompareTo(new Chance(5f, null)));
        // The casts choose the overload, so null goes once through the typed comparison and once
        // through the object one. Both answer 1, since any value ranks above null.
        Assert.Equal(1, small.CompareTo((Chance?)null));
        Assert.Equal(1, small.CompareTo((object?)null));
        Assert.Equal(1, small.CompareTo(new NotAChance()));
        // Passed as an object, a real Chance must still be compared by weight and not fall into
        // the branch that answers 1.
        Assert.True(small.CompareTo((object)big) < 0);
    }

    [Theory]
    // table sorted as the level-1 table: four empty weights, saw 15, coin 40
    [InlineData(0f, "saw")]
    [InlineData(14.99f, "saw")]
    [InlineData(15f, "coin")]
    [InlineData(54.99f, "coin")]
    [InlineData(55f, null)]
    public void Walk_ChoosesTheEntryWhoseShareHoldsTheDraw(float r, string? expected)
    {
        using var world = new CourseWorld();
        var host = new SceneObject("Pools");
        var saw = host.AddComponent<FakePool>();
        var coin = host.AddComponent<FakePool>();
        world.Spawn(host);
        // Listed out of order so that the sort matters. Sorted, the weights run 0, 0, 0, 0, 15,
        // 40: draws from 0 up to but not including 15 fall to the saw, from 15 up to 55 to the
        // coin, and 55 lies past the total and yields null. A draw of 0 must pass over the empty
        // entries.
        var table = new List<Chance>
        {
            new(15f, saw), new(40f, coin), new(0f, saw), new(0f, coin), new(0f, null), new(0f, saw),
        };
        table.Sort();

        var chosen = SpawnerManager.Walk(table, r);

        Assert.Same(expected switch { "saw" => saw, "coin" => coin, _ => null }, chosen);
    }
}
