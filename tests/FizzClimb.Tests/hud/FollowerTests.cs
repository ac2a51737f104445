/*
 * Checks the components that tie an object's place to the can or to its own starting point. Each
 * test builds a small CanScene, steps it and compares world positions with values worked out by
 * hand.
 */
using System.Numerics;
using FizzClimb.hud;
using FizzClimb.platform;
using FizzClimb.Tests.can;

namespace FizzClimb.Tests.hud;

public class FollowerTests
{
    [Fact]
    public void FollowCan_StandsBesideTheCanTurnedAsItIs_AndPlaysFlying()
    {
        using var scene = new CanScene();
        var can = scene.Add(new SceneObject("Can") { localPosition = new Vector3(1, 10, 0), localRotation = Angles.FromZ(200f) });
        var o = new SceneObject("Follower");
        var animator = o.AddComponent<Animator>();
        // The controller starts in Idle, so ending in FlyingState shows that the follower itself
        // changed the animation.
        animator.controller = new AnimatorController("Idle")
            .Add(new AnimationState("Idle", 1f, loop: true))
            .Add(new AnimationState(FollowCan.FlyingState, 1f, loop: true));
        var follow = o.AddComponent<FollowCan>();
        follow.can = can;
        follow.offset = 0.5f;
        follow.dir = -1;
        follow.animator = animator;
        scene.Add(o);
        scene.Step();
        // The offset runs along world x and isn't turned with the can: 1 + (-1 × 0.5) = 0.5, even
        // at 200 degrees.
        Assert.Equal(new Vector3(0.5f, 10f, 0f), o.position);
        Assert.Equal(200f, o.angle, 3);
        Assert.Equal(FollowCan.FlyingState, animator.currentState);
    }

    [Fact]
    public void FollowCanUi_CopiesOnlyTheCansX()
    {
        using var scene = new CanScene();
        var can = scene.Add(new SceneObject("Can") { localPosition = new Vector3(1.25f, 40, 3) });
        var o = new SceneObject("Marker") { localPosition = new Vector3(3, -2, 0) };
        o.AddComponent<FollowCanUi>().followCan = can;
        scene.Add(o);
        scene.Step();
        // The marker keeps its own y of -2 and z of 0, though the can stands at 40 and 3.
        Assert.Equal(1.25f, o.position.X, 5);
        Assert.Equal(-2f, o.position.Y, 5);
        Assert.Equal(0f, o.position.Z, 5);
    }

    /// <summary>Moves its object's parent every frame tick, as a shaking panel would.</summary>
    private sealed class Shaker : Component
    {
        protected internal override void OnTick() => gameObject.localPosition += new Vector3(5, 3, 0);
    }

    [Fact]
    public void UiRectLockPosition_HoldsTheElementWhereItStarted()
    {
        using var scene = new CanScene();
        var parent = new SceneObject("Panel") { localPosition = new Vector3(10, 20, 0) };
        parent.AddComponent<Shaker>();
        var child = new SceneObject("Label", parent) { localPosition = new Vector3(1, 2, 0) };
        child.AddComponent<UiRect>();
        child.AddComponent<UiRectLockPosition>();
        scene.Add(parent);
        scene.Step(3);
        // Three ticks move the panel by (15, 9), from (10, 20) to (25, 29). The label stays at its
        // starting world position, (10 + 1, 20 + 2) = (11, 22); carried along by its parent it
        // would be at (26, 31).
        Assert.Equal(new Vector3(25, 29, 0), parent.position);
        Assert.Equal(new Vector3(11, 22, 0), child.position);
    }
}
