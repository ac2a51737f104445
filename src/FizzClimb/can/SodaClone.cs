using FizzClimb.platform;

namespace FizzClimb.can;

/// <summary>Keeps a copy of the player's can beside it near the side edges, so the wrap-around looks continuous.</summary>
public sealed class SodaClone : Component
{
    public int dir;
    public float offset;
    public SceneObject? mainSoda;
}
