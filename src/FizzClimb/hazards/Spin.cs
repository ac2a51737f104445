using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>
/// Turns its object's picture steadily about the depth axis (a saw blade). Nothing in the game reads the turn,
/// so it is not written into the transform every tick: a renderer draws the object turned further by
/// <see cref="AngleAt"/> of the game time it draws.
/// </summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = -360f;
    private double _since = double.NaN;

    protected internal override void OnStart() => _since = Time.time;

    /// <summary>The turn in degrees (counter-clockwise, under one turn) at game time <paramref name="time"/>; 0 before it starts.</summary>
    public float AngleAt(double time) =>
        double.IsNaN(_since) ? 0f : (float)(degreesPerSecond * (time - _since) % 360.0);
}
