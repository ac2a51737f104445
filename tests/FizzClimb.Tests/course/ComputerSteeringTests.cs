/*
 * Checks how the computer's can steers by its target and how the player's clones follow the can
 * near the edges. Rig puts AIControls, SodaLaunch and HitDetection on one can and adds a target
 * object. A test places the target, calls activate and setTarget, and runs a few ticks. The clone
 * tests need no steering: they place a can, run one tick and look at where the clone stands.
 */
using System.Numerics;
using FizzClimb.can;
using FizzClimb.platform;

namespace FizzClimb.Tests.course;

public class ComputerSteeringTests
{
    private sealed class Rig : IDisposable
    {
        public readonly CourseWorld world = new();
        public readonly AIControls ai;
        public readonly SodaLaunch launch;
        public readonly HitDetection hit;
        public readonly SceneObject target;

        /// <summary>
        /// The can starts upright at (0, 10) and its launch is never started, so the speed changes
        /// only if the steering changes it. Steering stays idle until a test calls activate.
        /// </summary>
        public Rig(float speed = 90f)
        {
            var can = new SceneObject("Computer") { localPosition = new Vector3(0, 10, 0), localRotation = Angles.FromZ(180) };
            launch = can.AddComponent<SodaLaunch>();
            launch.deacceleration = 2f;
            hit = can.AddComponent<HitDetection>();
            ai = can.AddComponent<AIControls>();
            ai.speed = speed;
            ai.sodaLaunch = launch;
            ai.hitDetection = hit;
            world.Spawn(can);
            target = world.Spawn(new SceneObject("Element"));
        }

        public SceneObject can => ai.gameObject;

        public void Dispose() => world.Dispose();
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(40f, true)]
    [InlineData(14.99f, false)]
    [InlineData(-3f, false)]
    public void TheRubberBandHoldsTheComputerWhileItsTargetIsFifteenUnitsAbove(float dy, bool band)
    {
        using var rig = new Rig();
        rig.launch.speed = 9f;
        rig.launch.currentDeacceleration = 2f;
        // The hurtbox starts in the opposite state to the expected one, so the check proves that
        // the steering sets it both ways: off while the band holds, on otherwise.
        rig.hit.hurtboxEnabled = !band;
        rig.target.position = rig.can.position + new Vector3(0, dy, 0);
        rig.ai.activate();
        rig.ai.setTarget(rig.target, -1);

        rig.world.Run(1);

        Assert.Equal(!band, rig.hit.hurtboxEnabled);
        // Exactly 15 units is enough for the band, 14.99 is not. It lifts the speed from 9 to 17
        // and cuts the deceleration to a tenth, 2 to 0.2.
        Assert.Equal(band ? 17f : 9f, rig.launch.speed, 3);
        Assert.Equal(band ? 0.2f : 2f, rig.launch.currentDeacceleration, 4);
    }

    [Theory]
    [InlineData(1f, -1, 190f)]
    [InlineData(1f, 1, 170f)]
    [InlineData(-8f, -1, 100f)]
    [InlineData(0f, -1, 180f)]
    [InlineData(-2.5f, 1, 205f)]
    public void TheComputerLeansTenDegreesPerUnitAwayFromItsTarget(float dx, int direction, float angle)
    {
        // The angle is 180 - 10 × dx × direction: 1 unit to the right with direction -1 gives 190,
        // a lean to the left and so away from the target, while direction 1 gives 170, toward it.
        // Eight units give a lean of 80, so the player's limit of 50 doesn't apply.
        Assert.Equal(angle, AIControls.TargetAngle(5f + dx, 5f, direction), 3);

        // The huge turning speed lets the can reach its target angle in one tick, so only the
        // angle is under test.
        using var rig = new Rig(speed: 1e6f);
        rig.target.position = rig.can.position + new Vector3(dx, 3, 0);
        rig.ai.activate();
        rig.ai.setTarget(rig.target, direction);
        rig.world.Run(1);
        Assert.Equal(angle, rig.can.angle, 2);
    }

    [Fact]
    public void TurningIsLimitedToSpeedTimesFrameTimeOverOneAndAHalf()
    {
        using var rig = new Rig(speed: 90f);
        // Three units aside asks for 210, too far to reach in three ticks, so the result shows the
        // limit alone.
        rig.target.position = rig.can.position + new Vector3(3, 3, 0);
        rig.ai.activate();
        rig.ai.setTarget(rig.target, -1);
        rig.world.Run(3, 1f / 60f);
        Assert.Equal(183f, rig.can.angle, 2); // 90 / 60 / 1.5 = 1 degree a tick, towards 210
    }

    [Fact]
    public void WithoutActivationOrTargetNothingIsSteered()
    {
        using var rig = new Rig(speed: 1e6f);
        rig.launch.speed = 9f;
        // Two units aside and 30 above would bring both a lean to 200 and the rubber band, so an
        // unchanged angle and speed show that neither ran.
        rig.target.position = rig.can.position + new Vector3(2, 30, 0);
        rig.ai.setTarget(rig.target, -1);
        rig.world.Run(2);
        Assert.Equal(180f, rig.can.angle, 3);
        Assert.Equal(9f, rig.launch.speed);

        rig.ai.activate();
        // The steering still holds a reference to the destroyed object and must treat it as no
        // target, even though it is now active.
        rig.world.engine.Destroy(rig.target);
        rig.world.Run(2);
        Assert.Equal(180f, rig.can.angle, 3);
        Assert.Equal(9f, rig.launch.speed);
    }
}

public class SodaCloneTests
{
    [Theory]
    // can x, dir, offset, expected clone x (null: the clone stays)
    [InlineData(2.0f, 1, 6f, null)]
    [InlineData(-2.0f, 1, 6f, null)]
    [InlineData(2.01f, -1, 6f, -3.99f)]
    [InlineData(-2.5f, 1, 6f, 3.5f)]
    [InlineData(2.9f, -1, 6f, -3.1f)]
    public void TheCloneStandsBesideTheCanOnlyNearAnEdge(float canX, int dir, float offset, float? expected)
    {
        using var world = new CourseWorld();
        var can = world.Spawn(new SceneObject("Player") { localPosition = new Vector3(canX, 7, 0), localRotation = Angles.FromZ(150) });
        // The clone is parked far off, with a z of its own, so a tick that leaves it alone is easy
        // to tell from one that moves it.
        var cloneObject = new SceneObject("Clone") { localPosition = new Vector3(20, 20, 0.5f) };
        var clone = cloneObject.AddComponent<SodaClone>();
        clone.dir = dir;
        clone.offset = offset;
        clone.mainSoda = can;
        world.Spawn(cloneObject);

        world.Run(1);

        if (expected is float x)
        {
            // Once the can is more than 2 from the middle, the clone stands at the can's x plus
            // dir × offset: 2.01 - 6 = -3.99. It takes over the y and the angle but keeps its own
            // z. At exactly 2 it doesn't move.
            Assert.Equal(new Vector3(x, 7, 0.5f), cloneObject.position);
            Assert.Equal(150f, cloneObject.angle, 3);
        }
        else
        {
            Assert.Equal(new Vector3(20, 20, 0.5f), cloneObject.position);
        }
    }
}
