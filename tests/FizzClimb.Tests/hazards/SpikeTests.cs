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
            spike = CourseTemplates.BuildSpike(new SceneObject("Spike"), player);
            world.Spawn(spike.gameObject);
        }

        public SceneObject tracker => spike.trackerTransform!;
        public BoxCollider2D collider => spike.boxCollider2D!;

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
    public void TheHitboxHurtsOnlyFromTheThrustToItsEnd()
    {
        using var rig = new Rig();
        rig.world.Run(30);
        Assert.False(rig.collider.enabled);

        rig.player.position = new Vector3(1.2f, rig.player.position.Y, 0);
        rig.spike.setUp(0.7f);
        var onOff = new List<(int frame, bool on)>();
        bool was = false;
        for (int f = 1; f <= 150; f++)
        {
            rig.world.Run(1);
            if (rig.collider.enabled != was) onOff.Add((f, was = rig.collider.enabled));
            if (f == 30) Assert.Equal(1.2f, rig.spike.hitbox!.position.X, 3);
        }
        float readyUp = RaceSceneData.Course.spikeReadyUpSeconds, thrust = RaceSceneData.Course.spikeThrustSeconds;
        Assert.Equal(2, onOff.Count);
        Assert.True(onOff[0].on);
        Assert.InRange(onOff[0].frame, (readyUp + 0.7f) * 60 - 1, (readyUp + 0.7f) * 60 + 2);
        Assert.False(onOff[1].on);
        Assert.InRange(onOff[1].frame - onOff[0].frame, thrust * 60 - 1, thrust * 60 + 2);
        Assert.Equal(Spike.ThrustTrigger, rig.spike.animator!.currentState ?? Spike.ThrustTrigger);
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
