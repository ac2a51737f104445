using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>What knocked a can out; Unknown for a hurting box that belongs to none of the course's hazards.</summary>
public enum HazardKind { Unknown = 0, Saw = 1, Spike = 2, Press = 3 }

public static class HazardKinds
{
    /// <summary>The hazard a hurting box belongs to, found by the component above it (a saw group, the spike, a press).</summary>
    public static HazardKind Of(SceneObject part)
    {
        for (var o = part; o != null; o = o.parent)
        {
            if (o.GetComponent<Saw>() != null) return HazardKind.Saw;
            if (o.GetComponent<Spike>() != null) return HazardKind.Spike;
            if (o.GetComponent<Press>() != null || o.GetComponent<HydraulicPress>() != null) return HazardKind.Press;
        }
        return HazardKind.Unknown;
    }
}
