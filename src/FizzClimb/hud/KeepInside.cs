using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// Shrinks a card (never grows it) so that it and a margin on every side fit the canvas: on a very narrow
/// window (500 x 1500) a card laid out for the reference shape would touch or cross the window's edges.
/// </summary>
public sealed class KeepInside : Component
{
    public float margin = 24f;

    private float _fittedWidth = -1f;

    public KeepInside() => runsWhilePaused = true;

    protected internal override void OnEnable() => Fit();

    protected internal override void OnLateTick()
    {
        if (engine.screen.CanvasWidth != _fittedWidth) Fit();
    }

    private void Fit()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        float canvasWidth = engine.screen.CanvasWidth;
        _fittedWidth = canvasWidth;
        float s = Scale(rect.width, rect.height, canvasWidth, Screen.ReferenceHeight, margin);
        gameObject.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>The scale, at most 1, that leaves <paramref name="margin"/> around a card on a canvas of the given size.</summary>
    public static float Scale(float width, float height, float canvasWidth, float canvasHeight, float margin) =>
        MathF.Min(1f, MathF.Min((canvasWidth - 2f * margin) / width, (canvasHeight - 2f * margin) / height));
}
