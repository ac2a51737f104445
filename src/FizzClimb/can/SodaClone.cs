using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.can;

/// <summary>Keeps a copy of the player's can beside it near the side edges, so the wrap-around looks continuous.</summary>
public sealed class SodaClone : Component
{
    /// <summary>The clone follows only while the can is farther than this from the middle.</summary>
    public const float EdgeDistance = 2f;

    /// <summary>Side on which the clone stands, multiplied with <see cref="offset"/>.</summary>
    public int dir;
    public float offset;
    public SceneObject? mainSoda;

    protected internal override void OnTick()
    {
        if (mainSoda == null) return;
        if (MathF.Abs(mainSoda.position.X) > EdgeDistance) matchMain();
    }

    public void matchMain()
    {
        if (mainSoda == null) return;
        var can = mainSoda.position;
        var own = gameObject.position;
        gameObject.position = new Vector3(can.X + offset * dir, can.Y, own.Z);
        gameObject.rotation = mainSoda.rotation;
        gameObject.DrawWith(mainSoda); // and on the screen it stays beside the can as the can is drawn
    }
}
