using System.Numerics;
using FizzClimb.can;
using FizzClimb.course;
using FizzClimb.hazards;
using FizzClimb.scenes;
using FizzClimb.Tests.match;

namespace FizzClimb.Tests.course;

/// <summary>A hazard is laid only if the can will not meet it too soon after it comes into view.</summary>
public class FastCanHazardTests
{
    // the can's speed (climb = speed / 1.95 flying straight), the pick-up lying on the course (none, or its name
    // and height above the can), and whether a saw group drawn now is laid
    [Theory]
    [InlineData(13f, null, 0f, true)]            // climbs 6.7: under the limit of 7
    [InlineData(14f, null, 0f, false)]           // climbs 7.2
    [InlineData(13f, "SpeedItem", 4f, false)]    // taken, it would climb 8.1 before the blade shows
    [InlineData(13f, "SpeedItem", -2f, true)]    // already passed
    [InlineData(13f, "BubbleItem", 4f, true)]    // no speed in it
    [InlineData(11f, "SpeedItem", 4f, true)]     // at cruise an item takes it to 7.05 only
    public void ASawGroup_WaitsWhileTheCanIsOrWillBeTooFast(float speed, string? pickUp, float ahead, bool laid)
    {
        using var race = new RaceRun(level: 2);
        race.match.startGame();
        race.match.finishCharging();
        race.Step(40);
        var spawner = race.match.spawnerManager!;
        var can = race.player;
        if (pickUp != null)
        {
            int k = Array.FindIndex(RaceSceneData.Course.powerUps, s => s.name == pickUp);
            var o = race.engine.Instantiate(CourseTemplates.PowerUpTemplate(RaceSceneData.Course.powerUps[k]),
                new Vector3(0.5f, can.position.Y + ahead, 0f), Quaternion.Identity);
            ((PowerUpSpawn)spawner.powerUpSpawn!).powerUpCreatedClones[k] = o.GetComponent<CoinManager>();
        }
        can.sodaLaunch!.speed = speed;
        race.Step(); // the flight takes the speed
        spawner.spawns = [new Chance(1f, spawner.sawSpawn)];
        spawner.spawn(spawner.lastHeight + SpawnerManager.StepHeight);
        Assert.Same(laid ? spawner.sawSpawn : spawner.coinSpawn, spawner.lastSpawnable);
    }
}
