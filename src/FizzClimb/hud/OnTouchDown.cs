using FizzClimb.platform;
using FizzClimb.shop;

namespace FizzClimb.hud;

/// <summary>Turns a tap on a shop can into that can button's input, once, on the frame the touch begins.</summary>
public sealed class OnTouchDown : Component
{
    public const float Range = 100f;
    public const string ButtonTag = "SodaButton";

    protected internal override void OnTick()
    {
        var input = engine.input;
        if (input.touchCount == 0) return;
        if (input.GetTouch(0).phase != TouchPhase.Began) return;
        var camera = engine.mainCamera;
        if (camera == null || camera.gameObject.destroyed) return;
        var ray = camera.ScreenPointToRay(input.pointerPosition);
        if (!Picking.Raycast(engine, ray, Range, out var hit)) return;
        var target = hit.collider.gameObject;
        if (!string.Equals(target.tag, ButtonTag, StringComparison.Ordinal)) return;
        target.GetComponent<Sodabutton>()?.detectInput();
    }
}
