/*
 * Checks how a soda can launches, flies, slows, wraps at the sides and brakes, by driving
 * SodaLaunch on a can built by hand. The nested Flight builds that can, and its scene is disposed
 * with it. Tests of the launch go through SodaCan.launchSoda and then step the scene until the
 * launch animation hands over to flight. The others start from Flying, which skips the animation
 * and sets a speed, then either call moveCan once for a single isolated update or run frames to
 * see the effect over time.
 */
using System.Numerics;
using FizzClimb.can;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Tests.can;

public class FlightTests
{
    /// <summary>
    /// Owns one scene holding a spawn point, a camera and a fully wired can. Disposing it disposes
    /// the scene, so tests hold it in a using declaration.
    /// </summary>
    private sealed class Flight : IDisposable
    {
        public readonly CanScene scene = new();
        public readonly SceneObject can, spawn, camera;
        public readonly SodaCan soda;
        public readonly SodaLaunch launch;
        public readonly SodaBuildUp buildUp;
        public readonly RigidBody2D body;
        public readonly ParticleEmitter fizz;

        public Flight(bool isComputer = false, float deacceleration = 1f)
        {
            // The spawn point sits at y -3 and is turned to 180 degrees, the angle at which the
            // can flies straight up. The launch test expects the can to take over both values.
            spawn = scene.Add(new SceneObject("Spawn") { localPosition = new Vector3(0, -3, 0), localRotation = Angles.FromZ(180f) });
            camera = new SceneObject("FlightCamera");
            camera.AddComponent<VirtualCamera>();
            // The camera starts switched off, so finding it on after a launch proves that the
            // launch switched it on, and finding it off for the computer's can proves that it was
            // left alone.
            camera.SetActive(false);
            scene.Add(camera);
            can = new SceneObject("Can");
            body = can.AddComponent<RigidBody2D>();
            buildUp = can.AddComponent<SodaBuildUp>();
            launch = can.AddComponent<SodaLaunch>();
            launch.spawnPoint = spawn;
            launch.offset = 1f;
            launch.direction = -1;
            launch.deacceleration = deacceleration;
            launch.virtualCamera = camera;
            launch.isComputer = isComputer;
            fizz = new SceneObject("Fizz", can).AddComponent<ParticleEmitter>();
            // A rate of 70 and a start speed of 3 are the full fizz. The thinning test expects
            // exactly these values back while the can is still fast.
            fizz.emissionRate = 70f;
            fizz.startSpeed = 3f;
            launch.particles = fizz;
            can.AddComponent<Animator>().controller = RaceCans.CanAnimations;
            soda = can.AddComponent<SodaCan>();
            soda.isComputer = isComputer;
            // The can joins the scene last, once its components and their references are in place,
            // so no frame can run on a half-wired can.
            scene.Add(can);
        }

        public void Dispose() => scene.Dispose();
    }

    [Theory]
    [InlineData(50f, 15f)]
    [InlineData(120f, 22f)]
    [InlineData(210f, 31f)]
    [InlineData(250f, 31f)]
    public void LaunchSpeed_IsTenPlusATenthOfTheCharge_AtMost31(float charge, float speed)
    {
        // The speed is 10 + charge / 10, capped at 31: a charge of 120 gives 22, 210 gives exactly
        // 31, and 250 would give 35 but is held at 31. Here launchSoda takes the charge from the
        // build-up component instead of an argument.
        using var f = new Flight();
        f.buildUp.charge = charge;
        f.soda.launchSoda();
        Assert.Equal(speed, f.launch.speed, 4);
    }

    [Fact]
    public void Launch_PlacesTheCanBesideTheSpawnPoint_AndFliesWhenTheAnimationEnds()
    {
        using var f = new Flight();
        f.can.position = new Vector3(2f, 1f, 0f);
        f.soda.launchSoda(120f);
        Assert.Equal(22f, f.launch.speed, 4);
        // The x is the spawn point's 0 plus offset 1 times direction -1, and the y is the spawn
        // point's own, so the can's earlier place at (2, 1) leaves no trace.
        Assert.Equal(new Vector3(-1f, -3f, 0f), f.can.position);
        Assert.Equal(180f, f.can.angle, 3);
        // Until the animation ends the can only stands there: its launch speed is already set, but
        // the body has no velocity and launched is still false.
        Assert.Equal(Vector2.Zero, f.body.velocity);
        Assert.False(f.launch.launched);
        Assert.Equal("Launch", f.can.GetComponent<Animator>()!.currentState);

        // Thirty frames of 1/60 s make 0.5 s, just past the end of the animation, so the can has
        // also had a moment to rise.
        f.scene.Step(30); // the launch animation: 0.45 s
        Assert.True(f.launch.launched);
        Assert.True(f.camera.activeSelf);
        Assert.True(f.fizz.gameObject.activeSelf);
        Assert.Equal(0.1f, f.body.drag);
        Assert.True(f.can.position.Y > -3f);
        Assert.Equal(-1f, f.can.position.X, 3);
    }

    [Fact]
    public void TheComputersCan_NeverTakesTheCamera()
    {
        using var f = new Flight(isComputer: true);
        f.soda.launchSoda(80f);
        f.scene.Step(40);
        Assert.True(f.launch.launched);
        Assert.False(f.camera.activeSelf);
        // For the player's can the same call leads to canStop within two frames. For the
        // computer's it must not.
        f.launch.unsetCamera();
        f.scene.Step(2);
        Assert.False(f.launch.canStop);
    }

    /// <summary>
    /// Returns a can already in flight, without the animation. The speed is assigned after launch()
    /// so that the test's value is the one that stands. The caller disposes the result.
    /// </summary>
    private static Flight Flying(float speed, float deacceleration = 1f)
    {
        var f = new Flight(deacceleration: deacceleration);
        f.launch.launch();
        f.launch.speed = speed;
        return f;
    }

    [Theory]
    [InlineData(20f, 1f, 19.98f)]
    [InlineData(20f, 3f, 19.94f)]
    [InlineData(0.01f, 3f, -0.05f)] // no lower bound: the can would drift backwards
    public void EachPhysicsStep_TheSpeedFallsByTheDeceleration(float speed, float deacceleration, float after)
    {
        using var f = Flying(speed, deacceleration);
        // One frame of 0.02 s takes deceleration times 0.02 off the speed: 20 - 3 × 0.02 = 19.94.
        // In the last row 0.01 - 0.06 gives -0.05.
        f.scene.engine.Frame(0.02f);
        Assert.Equal(after, f.launch.speed, 4);
    }

    // the soft deceleration: at or below 11 the deceleration eases by 2.5, from 11 up it returns
    [Theory]
    [InlineData(10.5f, false, true, -1.5f, true)]
    [InlineData(11f, false, true, 1f, false)]
    [InlineData(11.5f, false, true, 1f, false)]
    [InlineData(11.5f, false, false, 1f, false)]
    [InlineData(10.5f, true, false, 1f, false)] // braking after the race: no easing
    public void SoftDeceleration_AroundASpeedOf11(float speed, bool stopped, bool under11, float deceleration, bool under11After)
    {
        // Each row starts from a deceleration of 1. Easing makes it 1 - 2.5 = -1.5, and being
        // negative it speeds the can up again. At exactly 11 with the flag set the normal value
        // returns and the flag clears.
        using var f = Flying(speed);
        f.launch.canStop = stopped;
        f.launch.gotHitUnder11 = under11;
        f.launch.moveCan();
        Assert.Equal(deceleration, f.launch.currentDeacceleration, 4);
        Assert.Equal(under11After, f.launch.gotHitUnder11);
    }

    [Fact]
    public void BelowEleven_TheCanSettlesAtACruiseInsteadOfStalling()
    {
        using var f = Flying(12f);
        // Twenty seconds at a steady deceleration of 1 would take 12 down to -8. Instead the can
        // gains speed below 11 and loses it above, so it hovers around 11.
        f.scene.Step(60 * 20);
        Assert.InRange(f.launch.speed, 10.9f, 11.1f);
    }

    [Theory]
    [InlineData(9.99f, 30f, 3f)]
    [InlineData(10f, 70f, 3f)]
    [InlineData(5.99f, 30f, 5f)]
    public void TheFizzThinsAsTheCanSlows(float speed, float rate, float startSpeed)
    {
        using var f = Flying(speed);
        // The two values change at different speeds: at 9.99 only the rate has dropped to 30,
        // while at 5.99 the start speed has also risen to 5. At exactly 10 nothing has changed
        // yet.
        f.launch.moveCan();
        Assert.Equal(rate, f.fizz.emissionRate);
        Assert.Equal(startSpeed, f.fizz.startSpeed);
    }

    [Theory]
    [InlineData(3.1f, -2.65f)]
    [InlineData(3.24f, -2.51f)]
    [InlineData(-3.0f, 2.75f)]
    [InlineData(-3.2f, 2.55f)]
    [InlineData(3.0f, -2.75f)]
    [InlineData(2.99f, 2.99f)]
    [InlineData(-2.99f, -2.99f)]
    public void AtTheSides_TheCanWrapsAround(float x, float wrapped)
    {
        using var f = Flying(15f);
        f.can.position = new Vector3(x, 10f, 0.5f);
        // From 3 outward on either side the can moves 5.75 across, which keeps its overshoot: 3.1
        // becomes -2.65 and 3.24 becomes -2.51. It lands inside the limit, so the next update
        // doesn't send it straight back. A wrap also resets z to 0.
        f.launch.moveCan();
        Assert.Equal(wrapped, f.can.position.X, 4);
        Assert.Equal(10f, f.can.position.Y);
        Assert.Equal(x is > -3f and < 3f ? 0.5f : 0f, f.can.position.Z);
    }

    [Theory]
    // the can's x as it reaches the side, and the side of the clone that stands on the far side
    [InlineData(3.0f, -1)]
    [InlineData(3.1f, -1)]
    [InlineData(3.24f, -1)]
    [InlineData(-3.0f, 1)]
    [InlineData(-3.17f, 1)]
    public void AWrap_PutsTheCanExactlyWhereItsCloneStood(float x, int cloneSide)
    {
        using var f = Flying(15f);
        var cloneObject = new SceneObject("Clone");
        var clone = cloneObject.AddComponent<SodaClone>();
        clone.dir = cloneSide;
        clone.offset = RaceSceneData.Cans.cloneOffset;
        clone.mainSoda = f.can;
        f.scene.Add(cloneObject);
        f.can.position = new Vector3(x, 10f, 0f);
        f.can.angle = 150f;
        // The clone is placed by hand from the can's position before the wrap, and no frame runs
        // in between. The positions are compared without tolerance, so the wrap distance and
        // cloneOffset have to stay equal, or the can would visibly jump when it takes its clone's
        // place.
        clone.matchMain();
        var stood = cloneObject.position;

        f.launch.moveCan();

        Assert.Equal(stood.X, f.can.position.X);
        Assert.Equal(stood.Y, f.can.position.Y);
        Assert.Equal(cloneObject.angle, f.can.angle, 3);
    }

    [Theory]
    [InlineData(180f, 0f, 1f)]
    [InlineData(130f, 0.766f, 0.643f)]
    [InlineData(230f, -0.766f, 0.643f)]
    [InlineData(90f, 1f, 0f)]
    public void TheCanFliesAlongItsOrientation(float angle, float x, float y)
    {
        using var f = Flying(19.5f);
        f.can.angle = angle;
        f.launch.moveCan();
        // The direction is (sin angle, -cos angle): 180 is straight up, and 130 gives (0.766,
        // 0.643), up and to the right. The velocity has length 10 at this speed whatever the
        // angle.
        Assert.Equal(x * 10f, f.body.velocity.X, 2);
        Assert.Equal(y * 10f, f.body.velocity.Y, 2);
    }

    [Theory]
    [InlineData(30f, 32f)]
    [InlineData(20f, 22.75f)]
    public void ASpeedItem_AddsUpTo32(float speed, float after)
    {
        using var f = Flying(speed);
        // An item adds 2.75, so 20 becomes 22.75, while 30 would become 32.75 and is held at 32.
        // That cap lies one above the highest launch speed.
        f.launch.gotItem();
        Assert.Equal(after, f.launch.speed, 4);
        Assert.Equal("Item", f.can.GetComponent<Animator>()!.currentState);
    }

    [Fact]
    public void TheRubberBand_HoldsSeventeenAndATenthOfTheDeceleration()
    {
        using var f = Flying(25f, deacceleration: 2f);
        f.launch.activateRubberBand();
        // The band sets the speed outright, even down from 25, and cuts the deceleration to a
        // tenth, 2 to 0.2. Releasing it must bring the can's own deceleration back.
        Assert.Equal(17f, f.launch.speed);
        Assert.Equal(0.2f, f.launch.currentDeacceleration, 5);
        f.launch.desactivateRubberBand();
        Assert.Equal(2f, f.launch.currentDeacceleration);
    }

    [Fact]
    public void AtTheEnd_TheCanBrakesHard()
    {
        using var f = Flying(20f);
        f.launch.unsetCamera();
        // Braking doesn't begin inside the call. canStop turns true only within the next two
        // frames, together with the drag of 400 that halts the can.
        Assert.False(f.launch.canStop);
        f.scene.Step(2);
        Assert.True(f.launch.canStop);
        Assert.Equal(400f, f.body.drag);
        var y = f.can.position.Y;
        f.scene.Step(30);
        Assert.InRange(f.can.position.Y - y, 0f, 0.2f);
    }
}
