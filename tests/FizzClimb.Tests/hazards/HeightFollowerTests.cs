/*
 * Checks that a HeightFollower holds its object at a fixed world x and at its target's height plus
 * an offset, whichever object moves. The test runs a frame after each change, because the follower
 * corrects the position during the frame, and then compares world positions. The spike's
 * transformVersion tells whether it was written to while nothing changed.
 */
using System.Numerics;
using FizzClimb.hazards;
using FizzClimb.platform;

namespace FizzClimb.Tests.hazards;

/// <summary>The follower leaves its object alone while nothing changed, and never misses a change.</summary>
public class HeightFollowerTests
{
    [Fact]
    public void HeightFollower_StaysUnderItsTarget_ThroughTargetMovesOutsideWritesAndParentMoves()
    {
        using var engine = new Engine();
        var holder = new SceneObject("Holder");
        // The parent stands off the origin so that local and world positions differ: an x of 1.5
        // written as local would end at 2.
        holder.localPosition = new Vector3(0.5f, 2f, 0f);
        var target = new SceneObject("Target");
        var spike = new SceneObject("Spike", holder);
        spike.localPosition = new Vector3(0f, 0f, 3f);
        var blade = new SceneObject("Blade", spike);
        var follow = spike.AddComponent<HeightFollower>();
        follow.target = target;
        follow.x = 1.5f;
        follow.yOffset = -4f;
        engine.Spawn(holder);
        engine.Spawn(target);

        // Takes the target's height, not the spike's: a target at 7 puts the spike at 3.
        void Expect(float y)
        {
            Assert.Equal(1.5f, spike.position.X, 4);
            Assert.Equal(y - 4f, spike.position.Y, 4);
            Assert.Equal(3f, spike.position.Z, 4);
            Assert.Equal(spike.position, blade.position); // the children follow their parent
        }

        engine.Frame(1f / 60f);
        Expect(0f);
        int still = spike.transformVersion;
        for (int i = 0; i < 5; i++) engine.Frame(1f / 60f);
        Assert.Equal(still, spike.transformVersion); // a still target leaves the spike unmarked

        var steps = new Action[]
        {
            () => target.position = new Vector3(0f, 7f, 0f),        // the target climbs
            () => spike.position = new Vector3(-2f, 1f, 3f),        // something else moves the spike
            () => holder.localPosition = new Vector3(0f, -3f, 0f), // its parent moves
            () => target.position = new Vector3(0f, 9f, 0f),
        };
        // The height stays 7 for the two middle steps, which move only the spike or its parent.
        float[] targetY = { 7f, 7f, 7f, 9f };
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i]();
            engine.Frame(1f / 60f);
            Expect(targetY[i]);
        }
    }
}
