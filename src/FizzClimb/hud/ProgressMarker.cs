using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// Slides a mark along the progress bar at a can's own progress to the finish line, by the same rule as the
/// bar's fill, so the rival's mark and the player's fill can be compared at a glance.
/// </summary>
public sealed class ProgressMarker : Component
{
    /// <summary>The can whose climb the mark shows.</summary>
    public SceneObject? can;
    /// <summary>Holds the finish line's height.</summary>
    public ProgressTracker? tracker;
    /// <summary>Width of the bar's track in canvas units; the mark's parent is centred on it.</summary>
    public float trackWidth;

    protected internal override void OnEnable() => Place();

    protected internal override void OnTick() => Place();

    private void Place()
    {
        if (can == null || tracker == null) return;
        float x = Offset(can.position.Y, tracker.goal, trackWidth);
        var p = gameObject.localPosition;
        if (p.X != x) gameObject.localPosition = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>The mark's offset from the track's centre for a height: the left end at the start, the right at the line.</summary>
    public static float Offset(float height, float goal, float trackWidth)
    {
        float f = ProgressTracker.Fraction(height, goal);
        f = float.IsNaN(f) ? 0f : Math.Clamp(f, 0f, 1f);
        return (f - 0.5f) * trackWidth;
    }
}
