using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// Lets the markers under a canvas be placed in screen pixels: the canvas root's transform scales canvas
/// units to pixels, so a child's world position is its place on the screen in pixels (origin bottom left)
/// while its layout stays in canvas units. Follows the window when it is resized.
/// </summary>
public sealed class PixelCanvas : Component
{
    public PixelCanvas() => runsWhilePaused = true; // the pause menu may be up while the window is resized

    protected internal override void OnCreate() => Fit();

    protected internal override void OnLateTick() => Fit();

    private void Fit()
    {
        float s = engine.screen.CanvasScale;
        var scale = gameObject.localScale;
        if (scale.X == s && scale.Y == s) return;
        gameObject.localScale = new Vector3(s, s, 1f);
    }
}
