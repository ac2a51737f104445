using System.Numerics;

namespace FizzClimb.platform;

/// <summary>
/// Layout of a screen-space element on the canvas (1334 units tall, as wide as the screen's shape, y up).
/// The element's rectangle is placed at <see cref="anchor"/> of its parent's rectangle, offset by the
/// object's local position, with <see cref="pivot"/> as its own reference point.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public float width = 100f;
    public float height = 100f;
    /// <summary>Stretch to the parent's full width or height (a background, a side bar).</summary>
    public bool stretchWidth, stretchHeight;

    /// <summary>The rectangle in canvas units (min corner, size), scale included.</summary>
    public (Vector2 min, Vector2 size) CanvasRect(float canvasWidth)
    {
        var (parentMin, parentSize, parentScale) = ParentFrame(canvasWidth);
        return Compute(parentMin, parentSize, parentScale);
    }

    internal (Vector2 min, Vector2 size) Compute(Vector2 parentMin, Vector2 parentSize, Vector2 parentScale)
    {
        var o = gameObject;
        var scale = parentScale * new Vector2(o.localScale.X, o.localScale.Y);
        float w = stretchWidth ? parentSize.X / MathF.Max(parentScale.X, 1e-6f) : width;
        float h = stretchHeight ? parentSize.Y / MathF.Max(parentScale.Y, 1e-6f) : height;
        var size = new Vector2(w, h) * scale;
        var anchorPoint = parentMin + parentSize * anchor;
        var at = anchorPoint + new Vector2(o.localPosition.X, o.localPosition.Y) * parentScale;
        return (at - size * pivot, size);
    }

    /// <summary>Where the element's pivot sits on the canvas.</summary>
    public Vector2 CanvasPosition(float canvasWidth)
    {
        var (min, size) = CanvasRect(canvasWidth);
        return min + size * pivot;
    }

    /// <summary>Moves the element so that its pivot sits at <paramref name="canvasPoint"/>.</summary>
    public void SetCanvasPosition(Vector2 canvasPoint, float canvasWidth)
    {
        var (parentMin, parentSize, parentScale) = ParentFrame(canvasWidth);
        var anchorPoint = parentMin + parentSize * anchor;
        var local = (canvasPoint - anchorPoint) / parentScale;
        gameObject.localPosition = new Vector3(local.X, local.Y, gameObject.localPosition.Z);
    }

    private (Vector2 min, Vector2 size, Vector2 scale) ParentFrame(float canvasWidth)
    {
        var parentRect = gameObject.parent?.GetComponent<UiRect>();
        if (parentRect == null)
            return (Vector2.Zero, new Vector2(canvasWidth, Screen.ReferenceHeight), Vector2.One);
        // the parent's own frame, found once for both its rectangle and its scale
        var (ppm, pps0, pps) = parentRect.ParentFrame(canvasWidth);
        var (pm, ps) = parentRect.Compute(ppm, pps0, pps);
        var po = parentRect.gameObject.localScale;
        return (pm, ps, pps * new Vector2(po.X, po.Y));
    }

    public bool Contains(Vector2 canvasPoint, float canvasWidth)
    {
        var (min, size) = CanvasRect(canvasWidth);
        return canvasPoint.X >= min.X && canvasPoint.Y >= min.Y && canvasPoint.X <= min.X + size.X && canvasPoint.Y <= min.Y + size.Y;
    }
}

public enum TextAlign { Left, Centre, Right }

/// <summary>A line (or lines) of text on the canvas.</summary>
public sealed class TextLabel : Component
{
    private string _text = "";
    public Colour colour = Colour.white;
    public float fontSize = 48f;
    public TextAlign align = TextAlign.Centre;
    /// <summary>A darker copy drawn under the text, offset by this many canvas units (0 = none).</summary>
    public float outline;
    public Colour outlineColour = new(0, 0, 0, 0.35f);
    public int version { get; private set; }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(_text, value) || _text == value) return;
            _text = value;
            version++;
        }
    }
}

public enum FillMethod { None, Horizontal, Vertical }

public enum ImageShape { Sprite, Rectangle, RoundedRectangle, Circle, RoundedOutline }

/// <summary>A picture or a plain shape on the canvas, with a colour and a fill fraction.</summary>
public sealed class UiImage : Component
{
    private float _fill = 1f;
    public Sprite? sprite;
    public Colour colour = Colour.white;
    public ImageShape shape = ImageShape.Sprite;
    /// <summary>Corner roundness of a rounded rectangle: 0 square corners, 1 fully round ends (a pill).</summary>
    public float cornerRadius = 0.25f;
    /// <summary>Thickness of a rounded outline's line, in canvas units.</summary>
    public float lineWidth = 6f;
    public FillMethod fillMethod = FillMethod.None;

    /// <summary>Fraction shown, held within 0..1.</summary>
    public float fillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>A tappable control; its action runs when a touch begins inside it.</summary>
public sealed class UiButton : Component
{
    public Action? onClick;
    public bool interactable = true;
    /// <summary>Played by the game when pressed.</summary>
    public string? clickSound = "button";

    internal void Click()
    {
        if (!interactable) return;
        if (clickSound != null) engine.audio.Play(clickSound);
        onClick?.Invoke();
    }
}
