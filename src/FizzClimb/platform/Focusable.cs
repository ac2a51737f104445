using System.Numerics;

namespace FizzClimb.platform;

/// <summary>
/// A control the keyboard or a gamepad can focus and press: a UI element (its rectangle) or a 3D button in
/// the world (its box, seen through the main camera). Pressing it clicks the button on the same object,
/// unless it has an action of its own.
/// </summary>
public sealed class Focusable : Component
{
    public Action? onSubmit;
    /// <summary>Whether it takes the focus just now; always, when absent.</summary>
    public Func<bool>? available;
    /// <summary>The focus box of a world object without a 3D box, in its own units.</summary>
    public Vector2 worldSize = Vector2.One;
    /// <summary>Canvas units the outline's bottom edge keeps inside the control's box, to clear a label just below it.</summary>
    public float outlineBottomInset;
    /// <summary>An element just above the control that the outline's top edge stays under, by <see cref="outlineCeilingGap"/>.</summary>
    public UiRect? outlineCeiling;
    public float outlineCeilingGap;

    private UiButton? _button;
    private UiRect? _rect;
    private BoxCollider3D? _box;

    protected internal override void OnEnable()
    {
        _button = GetComponent<UiButton>();
        _rect = GetComponent<UiRect>();
        _box = GetComponent<BoxCollider3D>();
    }

    public bool canFocus => live && (_button == null || _button.interactable) && (available == null || available());

    public void Submit()
    {
        if (!canFocus) return;
        if (onSubmit != null) onSubmit();
        else _button?.Click();
    }

    /// <summary>Where the control sits on the canvas (min corner, size); false when it cannot be placed.</summary>
    public bool TryCanvasRect(out Vector2 min, out Vector2 size)
    {
        var screen = engine.screen;
        if (_rect != null)
        {
            (min, size) = _rect.CanvasRect(screen.CanvasWidth);
            var max = min + size;
            (min, max) = (Vector2.Min(min, max), Vector2.Max(min, max));
            size = max - min;
            return true;
        }
        min = size = Vector2.Zero;
        var camera = engine.mainCamera;
        if (camera == null) return false;
        var centre = _box?.centre ?? Vector3.Zero;
        var half = _box != null ? _box.size * 0.5f : new Vector3(worldSize * 0.5f, 0f);
        var matrix = gameObject.worldMatrix;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var local = centre + half * new Vector3((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f);
            var s = camera.WorldToScreen(Vector3.Transform(local, matrix));
            var p = new Vector2(s.X, s.Y) / screen.CanvasScale;
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        min = lo;
        size = hi - lo;
        return true;
    }
}
