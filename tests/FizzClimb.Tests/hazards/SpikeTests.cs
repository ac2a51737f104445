using System.Numerics;
using FizzClimb.hazards;
using FizzClimb.platform;
using FizzClimb.scenes;
using FizzClimb.Tests.course;

namespace FizzClimb.Tests.hazards;

public class SpikeTests
{
    private sealed class Rig : IDisposable
    {
        public readonly CourseWorld world = new();
        public readonly SceneObject player;
        public readonly Spike spike;

        public Rig()
        {
            player = world.Spawn(new SceneObject("Player") { localPosition = new Vector3(0, 20, 0) });
            // the flight view: the can 2.6 above its bottom edge
            world.camera.gameObject.position = new Vector3(0, 20 + 3.4f, -10);
            spike = CourseTemplates.BuildSpike(new SceneObject("Spike"), player);
            world.Spawn(spike.gameObject);
        }

        public SceneObject tracker => spike.trackerTransform!;
        public BoxCollider2D collider => spike.boxCollider2D!;
        public SceneObject tip => collider.gameObject;
        public float viewBottom => world.camera.gameObject.position.Y - world.camera.orthographicSize;
        public float tipTop => tip.position.Y + Art.Spike.size.Y * 0.5f;

        /// <summary>One tracking step with the player one unit to the given side of the tracker.</summary>
        public void Step(char side)
        {
            var t = tracker.position;
            player.position = new Vector3(t.X + (side == 'R' ? 1f : -1f), player.position.Y, 0);
            spike.trackPlayer();
        }

        public void Dispose() => world.Dispose();
    }

    [Theory]
    // the player's side of the tracker on each step after arming, and the direction the tracker takes
    [InlineData("L", "-")]
    [InlineData("RRLLLLLL", "+++++++-")]
    [InlineData("RRLLLLLLR", "+++++++-+")]
    [InlineData("RLLL", "+---")]
    [InlineData("RRLLLRRRLLLRRRLLL", "+++++++++++++++++")]
    [InlineData("LLRRRRRRLL", "-------+--")]
    public void TheTrackerHoldsItsDirectionForFiveStepsAfterACrossing(string sides, string directions)
    {
        using var rig = new Rig();
        rig.spike.setUp(0.5f);
        for (int i = 0; i < sides.Length; i++)
        {
            float before = rig.tracker.localPosition.X;
            rig.Step(sides[i]);
            float expected = directions[i] == '+' ? 1f : -1f;
            Assert.Equal(expected, rig.spike.lastDirection);
            // half of trackingSpeed x step of the one-unit gap, in the held direction
            Assert.Equal(expected * RaceSceneData.Course.spikeTrackingSpeed * 0.02f * 0.5f, rig.tracker.localPosition.X - before, 4);
        }
    }

    [Fact]
    public void APlayerRightAboveTheTrackerCountsAsRightAndDoesNotMoveIt()
    {
        using var rig = new Rig();
        rig.spike.setUp(0.5f);
        rig.player.position = rig.tracker.position with { Y = 5 };
        rig.spike.trackPlayer();
        Assert.Equal(1f, rig.spike.lastDirection);
        Assert.Equal(0f, rig.tracker.localPosition.X);
        Assert.Equal(Vector3.Zero, rig.tracker.localPosition);
    }

    [Fact]
    public void TheHurtboxIsOnFromTheThrustOnlyWhileTheTipShowsInTheView()
    {
        using var rig = new Rig();
        const float step = 0.02f; // one physics step a frame, so each step sees the pose the last frame drew
        rig.world.Run(30, step);
        Assert.False(rig.collider.enabled);
        // the box lies inside the drawn tip
        Assert.Equal(Vector3.Zero, rig.tip.localPosition);
        Assert.Equal(Vector2.Zero, rig.collider.offset);
        Assert.True(rig.collider.size.X <= Art.Spike.size.X && rig.collider.size.Y <= Art.Spike.size.Y);

        rig.player.position = new Vector3(1.2f, rig.player.position.Y, 0);
        rig.spike.setUp(0.7f);
        float readyUp = RaceSceneData.Course.spikeReadyUpSeconds, thrust = RaceSceneData.Course.spikeThrustSeconds;
        int onAt = -1, offAt = -1, onFrames = 0;
        float drawnTop = rig.tipTop;
        for (int f = 1; f <= 150; f++)
        {
            rig.world.Run(1, step);
            bool thrusting = rig.spike.animator!.currentState == Spike.ThrustTrigger;
            if (rig.collider.enabled)
            {
                onFrames++;
                if (onAt < 0) onAt = f;
                Assert.True(thrusting, $"frame {f}: on outside the thrust");
                Assert.True(drawnTop > rig.viewBottom, $"frame {f}: on with the tip's top {drawnTop - rig.viewBottom:0.00} below the view");
            }
            else if (onAt >= 0 && offAt < 0) offAt = f;
            if (thrusting && onAt >= 0 && offAt < 0) Assert.True(rig.collider.enabled || drawnTop <= rig.viewBottom, $"frame {f}: off with the tip in view");
            if (f == 30) Assert.Equal(1.2f, rig.spike.hitbox!.position.X, 3);
            drawnTop = rig.tipTop;
        }
        Assert.InRange(onAt * step, readyUp + 0.7f - step, readyUp + 0.7f + 2 * step);
        // the blade sinks out of the view before the thrust is over, and the box goes with it
        Assert.InRange((offAt - onAt) * step, 0.4f, thrust - 0.05f);
        Assert.Equal(offAt - onAt, onFrames);
    }

    /// <summary>Counts the hazards that touch its object.</summary>
    private sealed class Touches : Component
    {
        public int hazards;

        protected internal override void OnTriggerContact(BoxCollider2D other)
        {
            if (other.gameObject.tag == "Hazard") hazards++;
        }
    }

    [Theory]
    // a can arrives this long into the thrust at the player's spot, or level with the middle of the drawn tip
    [InlineData(0.0f, "player", true)]   // the thrust runs up through the player's spot
    [InlineData(0.5f, "player", false)]  // the blade is sinking well below the spot
    [InlineData(0.45f, "tip", true)]     // touching the drawn blade hurts
    [InlineData(0.6f, "tip", false)]     // the tip has sunk below the bottom of the view
    public void ACanIsHurtOnlyWhereTheBladeIsDrawnInTheView(float intoThrust, string where, bool hurt)
    {
        using var rig = new Rig();
        var (can, _) = rig.world.Can(new Vector2(30, 20), tag: "Player");
        var touches = can.FindDeep("Trigger")!.AddComponent<Touches>();
        rig.spike.setUp(0.7f);
        float readyUp = RaceSceneData.Course.spikeReadyUpSeconds;
        rig.world.RunSeconds(readyUp + 0.7f + intoThrust);
        var tip = rig.tip.position;
        float y = where == "tip" ? tip.Y : rig.player.position.Y;
        if (where == "tip" && !hurt) Assert.True(rig.tipTop < rig.viewBottom);
        can.position = new Vector3(tip.X, y, 0);
        rig.world.RunSeconds(0.3f);
        Assert.Equal(hurt ? 1 : 0, touches.hazards);
    }

    [Fact]
    public void EveryThrustReachesUpToThePlayerAndTheBladeSinksOutOfSightAfterwards()
    {
        using var rig = new Rig();
        var blade = rig.spike.hitbox!.FindDeep("Blade")!;
        float readyUp = RaceSceneData.Course.spikeReadyUpSeconds, thrust = RaceSceneData.Course.spikeThrustSeconds;
        for (int cycle = 0; cycle < 2; cycle++)
        {
            Assert.True(blade.localPosition.Y < 0f, $"cycle {cycle}: the blade waits below its ready place");
            rig.spike.setUp(0.7f);
            rig.world.RunSeconds(readyUp + 0.7f + 0.2f);
            Assert.Equal(Spike.ThrustTrigger, rig.spike.animator!.currentState);
            // the tip, a sprite 2.4 tall at the blade, stands level with the player's can
            float tip = blade.position.Y + Art.Spike.size.Y * 0.5f;
            Assert.InRange(tip - rig.player.position.Y, 0f, 2f);
            rig.world.RunSeconds(thrust);
            Assert.Equal(-RaceSceneData.Course.spikeRetract, blade.localPosition.Y, 3);
        }
    }

    [Fact]
    public void ASpikePlacedAgainBeforeItStruckWaitsItsWholeDelayFromTheNewPlacement()
    {
        using var rig = new Rig();
        float readyUp = RaceSceneData.Course.spikeReadyUpSeconds;
        rig.spike.setUp(1f);
        rig.world.RunSeconds(readyUp + 0.6f); // ready, its strike due in 0.4 s
        rig.spike.setUp(1f);
        rig.world.RunSeconds(readyUp + 0.8f);
        Assert.NotEqual(Spike.ThrustTrigger, rig.spike.animator!.currentState);
        Assert.False(rig.spike.armed);
        rig.world.RunSeconds(0.4f);
        Assert.Equal(Spike.ThrustTrigger, rig.spike.animator!.currentState);
    }

    [Fact]
    public void TheHitboxRisesFromItsHidingHeightToTheReadyHeightUnderThePlayer()
    {
        using var rig = new Rig();
        rig.player.position = new Vector3(-1.5f, 20, 0);
        rig.spike.positionSpike();
        var box = rig.spike.hitbox!;
        Assert.Equal(-1.5f, box.position.X, 3);
        Assert.Equal(rig.spike.hiddenHeight!.position.Y, box.position.Y, 3);

        rig.player.position = new Vector3(2f, 20, 0); // the x was taken once
        float rise = rig.spike.readyHeight!.position.Y - rig.spike.hiddenHeight.position.Y;
        rig.world.RunSeconds(rise / rig.spike.speed + 0.1f);
        Assert.Equal(-1.5f, box.position.X, 3);
        Assert.Equal(rig.spike.readyHeight.position.Y, box.position.Y, 3);
        Assert.Equal(0, rig.world.engine.sequences.Count);
    }

    [Fact]
    public void WithTheHidingAndReadyHeightsLevelTheRiseEndsAtOnce()
    {
        using var rig = new Rig();
        rig.spike.readyHeight!.localPosition = rig.spike.hiddenHeight!.localPosition;
        rig.spike.positionSpike();
        Assert.Equal(0, rig.world.engine.sequences.Count);
        Assert.Equal(rig.spike.hiddenHeight.position.Y, rig.spike.hitbox!.position.Y, 4);
    }
}
