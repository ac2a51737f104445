using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// Shrinks its object away while another one shows, and back once it goes: the "You" tag ducks into the can
/// while the countdown's digits fill the middle of the screen, wherever the can is dragged.
/// </summary>
public sealed class MakeRoomFor : Component
{
    // scene data
    public SceneObject? other;
    public float seconds = 0.15f;

    protected internal override void OnEnable() => Apply(snap: true);

    protected internal override void OnTick() => Apply(snap: false);

    private void Apply(bool snap)
    {
        float target = other != null && other.activeInHierarchy ? 0f : 1f;
        var o = gameObject;
        float now = o.localScale.X;
        if (now == target) return;
        float step = snap || seconds <= 0f ? 1f : Time.deltaTime / seconds;
        float next = now < target ? MathF.Min(now + step, target) : MathF.Max(now - step, target);
        o.localScale = new Vector3(next, next, 1f);
    }
}
