using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>Keeps its object at a fixed x and at a height relative to a target (the spike rides under the player).</summary>
public sealed class HeightFollower : Component
{
    public SceneObject? target;
    public float x;
    public float yOffset;

    // what the last follow wrote, and the object's transform version just after: while neither the place
    // asked for nor anything above or on the object has changed, writing it again would only mark the
    // whole spike moved (its matrices rebuilt, its boxes re-placed) for nothing
    private SceneObject? _drawnWith;
    private Vector3 _placed;
    private int _placedVersion;
    private bool _hasPlaced;

    protected internal override void OnStart() => Follow();

    protected internal override void OnPhysicsStep() => Follow();

    protected internal override void OnTick() => Follow();

    private void Follow()
    {
        if (target == null) return;
        var o = gameObject;
        if (!ReferenceEquals(_drawnWith, target))
        {
            o.DrawWith(target, x: false, y: true, turn: false); // level with the target as it is drawn
            _drawnWith = target;
        }
        var p = o.position;
        var at = new Vector3(x, target.position.Y + yOffset, p.Z);
        if (_hasPlaced && o.transformVersion == _placedVersion && Bits.Same(p, _placed) && Bits.Same(at, _placed))
            return;
        o.position = at;
        _placed = at;
        _placedVersion = o.transformVersion;
        _hasPlaced = true;
    }
}
