using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>Keeps an animated decoration beside a can, turned as the can is.</summary>
public sealed class FollowCan : Component
{
    public const string FlyingState = "Flying";

    public int dir;
    public float offset;
    public SceneObject? can;
    public Animator? animator;

    protected internal override void OnStart() => animator?.Play(FlyingState);

    protected internal override void OnTick()
    {
        if (can == null) return;
        gameObject.DrawWith(can); // beside the can as it is drawn, between physics steps
        gameObject.position = can.position + System.Numerics.Vector3.UnitX * offset * dir;
        gameObject.rotation = can.rotation;
    }
}
