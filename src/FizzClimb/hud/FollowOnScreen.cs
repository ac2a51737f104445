using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// Keeps a screen element over a place in the world, seen through the main camera: a target's position plus
/// an offset in world units (not turned with the target), so a label stays upright over a tilting can.
/// </summary>
public sealed class FollowOnScreen : Component
{
    public SceneObject? target;
    public Vector3 worldOffset;

    private UiRect? _rect;

    public FollowOnScreen() => runsWhilePaused = true; // a resized window moves the can on the screen, paused or not

    protected internal override void OnCreate() => _rect = GetComponent<UiRect>();

    protected internal override void OnEnable() => Place();

    protected internal override void OnLateTick() => Place();

    private void Place()
    {
        var camera = engine.mainCamera;
        if (target == null || camera == null || _rect == null) return;
        var screen = engine.screen;
        var pixels = camera.WorldToScreen(target.drawnPosition + worldOffset); // over the target as it is drawn
        _rect.SetCanvasPosition(new Vector2(pixels.X, pixels.Y) / screen.CanvasScale, screen.CanvasWidth);
    }
}
