using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.shop;

/// <summary>
/// Fits the vending machine to the screen: one scale for the cabinet's canvas frames and for the world frame
/// that holds its cans, so a can always stands on its shelf. Re-fits when the window changes shape.
/// </summary>
public sealed class ShopLayout : Component
{
    // scene data
    public List<SceneObject> canvasFrames = new();
    public List<SceneObject> worldFrames = new();
    public Vector2 cabinetSize = new(700f, 1200f);
    public float sideMargin;
    public float topReserve;
    public float bottomMargin;
    public float maxScale = 1f;
    public float canvasUnitsPerWorldUnit = 100f;

    private int _width = -1, _height = -1;

    public float scale { get; private set; } = 1f;
    /// <summary>Height of the cabinet's centre above the canvas centre, in canvas units.</summary>
    public float centreY { get; private set; }

    protected internal override void OnStart() => Fit();

    protected internal override void OnLateTick()
    {
        var screen = engine.screen;
        if (screen.width != _width || screen.height != _height) Fit();
    }

    public void Fit()
    {
        var screen = engine.screen;
        _width = screen.width;
        _height = screen.height;
        float available = Screen.ReferenceHeight - topReserve - bottomMargin;
        float s = MathF.Min(maxScale, MathF.Min((screen.CanvasWidth - 2f * sideMargin) / cabinetSize.X, available / cabinetSize.Y));
        scale = MathF.Max(s, 0.05f);
        centreY = bottomMargin + available * 0.5f - Screen.ReferenceHeight * 0.5f;
        for (int i = 0; i < canvasFrames.Count; i++)
        {
            var frame = canvasFrames[i];
            frame.localScale = new Vector3(scale, scale, 1f);
            frame.localPosition = new Vector3(0f, centreY, 0f);
        }
        for (int i = 0; i < worldFrames.Count; i++)
        {
            var frame = worldFrames[i];
            frame.localScale = new Vector3(scale, scale, scale);
            frame.localPosition = new Vector3(0f, centreY / canvasUnitsPerWorldUnit, frame.localPosition.Z);
        }
    }
}
