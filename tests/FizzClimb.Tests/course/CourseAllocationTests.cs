/*
 * Checks that laying coins, saws and power-ups allocates no managed memory once both instances of
 * the drawn templates exist. The test wires a spawner to pools filled from the course templates,
 * climbs through a long warm-up, then reads the allocation counter of the current thread before
 * and after a shorter climb.
 */
using System.Numerics;
using FizzClimb.course;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Tests.course;

[Collection(WholeProcess.Name)]
public class CourseAllocationTests
{
    [Fact]
    public void OnceThePoolsAreWarmPlacingCoinsSawsAndPowerUpsAllocatesNothing()
    {
        using var world = new CourseWorld(seed: 17);
        world.Match(28); // the gate still at part of its share: the warm-up is long enough to draw it twice
        var o = new SceneObject("Spawner");
        var spawner = o.AddComponent<SpawnerManager>();
        var coins = new SceneObject("CoinSpawn", o).AddComponent<CoinSpawn>();
        var saws = new SceneObject("SawSpawn", o).AddComponent<SawSpawn>();
        var powerUps = new SceneObject("PowerUpSpawn", o).AddComponent<PowerUpSpawn>();
        var presses = new SceneObject("HydraulicPressSpawn", o).AddComponent<HydraulicPressSpawn>();
        CourseTemplates.FillPools(coins, saws, powerUps, presses);
        spawner.coinSpawn = coins;
        spawner.sawSpawn = saws;
        spawner.powerUpSpawn = powerUps;
        var point = world.Spawn(new SceneObject("Point"));
        spawner.spawnPoint = point;
        spawner.yOffset = 10f;
        for (int i = 0; i < 6; i++) spawner.warnings.Add(world.Spawn(new SceneObject("Warning" + i)));
        world.Spawn(o);
        spawner.spawns = [new Chance(40f, coins), new Chance(24f, saws), new Chance(9f, powerUps)];
        // The two runs climb 1900 steps of 8 units, 15,200 in all, so the height limit must be out
        // of the way.
        spawner.setMaxHeight(float.MaxValue);

        void Steps(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Eight units is the least gap a step needs, so no call is turned away for height
                // and the measured run does its full work.
                point.position += new Vector3(0, 8f, 0);
                spawner.spawn(point.position.Y);
                world.Run(1);
            }
        }

        Steps(1500); // every template drawn, each with its two instances, and every animation state bound
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(400);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, spent);
        // Filled second instances show that the warm-up really reached them; otherwise a zero
        // could come from steps that placed little.
        Assert.All(saws.spawnedClone.Take(SawSpawn.LimitFor(28)), Assert.NotNull);
        Assert.All(coins.spawnedClones, Assert.NotNull);
        Assert.NotNull(powerUps.lastPowerUp);
    }
}
