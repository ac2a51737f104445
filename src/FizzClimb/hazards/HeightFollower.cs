using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>Keeps its object at a fixed x and at a height relative to a target (the spike rides under the player).</summary>
public sealed class HeightFollower : Component
{
    public SceneObject? target;
    public float x;
    public float yOffset;

    protected internal override void OnStart() => Follow();

    protected internal override void OnPhysicsStep() => Follow();

    protected internal override void OnTick() => Follow();

    private void Follow()
    {
        if (target == null) return;
        gameObject.DrawWith(target, x: false, y: true, turn: false); // level with the target as it is drawn
        var p = gameObject.position;
        gameObject.position = new Vector3(x, target.position.Y + yOffset, p.Z);
    }
}
