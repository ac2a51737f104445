using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>
/// The pull of a magnet: a racing can that enters its trigger area is drawn sideways towards the magnet each
/// physics step while it stays within <see cref="radius"/>, weaker at the rim. Steering still wins.
/// </summary>
public sealed class MagnetForce : Component
{
    private const int MaxCaught = 4;

    /// <summary>Sideways pull in units per second at the magnet's centre.</summary>
    public float pull = 2f;
    public float radius = 2.5f;
    /// <summary>The magnet the can is drawn to; this object when empty.</summary>
    public SceneObject? centre;

    private readonly SceneObject?[] _caught = new SceneObject?[MaxCaught];

    protected internal override void OnDisable() => Array.Clear(_caught);

    protected internal override void OnTriggerContact(BoxCollider2D other)
    {
        if (!Racer.Is(other)) return;
        var body = other.gameObject.GetComponentInParent<RigidBody2D>();
        var can = body != null ? body.gameObject : other.gameObject;
        int free = -1;
        for (int i = 0; i < MaxCaught; i++)
        {
            if (ReferenceEquals(_caught[i], can)) return;
            if (free < 0 && _caught[i] == null) free = i;
        }
        if (free >= 0) _caught[free] = can;
    }

    protected internal override void OnPhysicsStep()
    {
        var c = (centre ?? gameObject).position;
        float step = Time.deltaTime;
        for (int i = 0; i < MaxCaught; i++)
        {
            var can = _caught[i];
            if (can == null) continue;
            if (can.destroyed || !can.activeInHierarchy) { _caught[i] = null; continue; }
            var p = can.position;
            float dx = c.X - p.X, dy = c.Y - p.Y;
            float dist = MathF.Sqrt(dx * dx + dy * dy);
            if (dist > radius) { _caught[i] = null; continue; }
            float move = MathF.Min(MathF.Abs(dx), pull * step * (1f - dist / radius));
            can.position = new Vector3(p.X + MathF.Sign(dx) * move, p.Y, p.Z);
        }
    }
}
