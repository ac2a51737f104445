using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// The canvas layout computed top-down while walking a canvas, one step per element, giving the same
/// rectangles as <see cref="UiRect.CanvasRect"/> (which climbs to the root for every element it is asked).
/// A parent without a layout rectangle hands its children the whole canvas, as CanvasRect does.
/// </summary>
public readonly struct UiFrame
{
    public readonly Vector2 min, size, scale;

    public UiFrame(Vector2 min, Vector2 size, Vector2 scale)
    {
        this.min = min;
        this.size = size;
        this.scale = scale;
    }

    public static UiFrame Root(float canvasWidth) => new(Vector2.Zero, new Vector2(canvasWidth, Screen.ReferenceHeight), Vector2.One);

    /// <summary>The element's rectangle (min corner, size) in this frame.</summary>
    public (Vector2 min, Vector2 size) Place(UiRect r) => r.Compute(min, size, scale);

    /// <summary>The frame an element's children are laid out in.</summary>
    public UiFrame Child(UiRect r, (Vector2 min, Vector2 size) placed)
    {
        var o = r.gameObject;
        return new UiFrame(placed.min, placed.size, scale * new Vector2(o.localScale.X, o.localScale.Y));
    }
}
