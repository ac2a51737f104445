using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>Keeps an element level with a can horizontally; its own height and depth stay.</summary>
public sealed class FollowCanUi : Component
{
    public SceneObject? followCan;

    protected internal override void OnTick()
    {
        if (followCan == null) return;
        var right = System.Numerics.Vector3.UnitX;
        var own = gameObject.position;
        // a screen element, so it goes where the can is drawn
        gameObject.position = own - right * own.X + right * followCan.drawnPosition.X;
    }
}
