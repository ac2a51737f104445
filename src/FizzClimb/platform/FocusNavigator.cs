using System.Numerics;

namespace FizzClimb.platform;

/// <summary>
/// Play without a mouse: the arrow keys (a gamepad's d-pad arrives as them) move the focus to the nearest
/// control in their direction within the open focus group, Enter or Space presses the focused control, and a
/// marker outlines it. The outline shows only while the keys are in use: from a key press until the mouse or a
/// finger is used, and not on a new scene until a key is pressed. A press always acts, outline or not, so
/// Enter on a screen never needs a first press just to wake the outline. It keeps running while the engine
/// is paused, for a pause menu; then only groups that run while paused take the focus.
/// </summary>
public sealed class FocusNavigator : Component
{
    /// <summary>Off the main line of a move, distance counts this much more than along it.</summary>
    public const float SidewaysWeight = 2f;

    // scene data
    public List<FocusGroup> groups = new();
    /// <summary>An outline on a canvas of its own, laid out from the bottom left; moved over the focused control.</summary>
    public UiRect? marker;
    public float markerMargin = 10f;

    /// <summary>Keys neither move nor press while set (a settings row is waiting for a key to bind).</summary>
    public bool suspended;

    private FocusGroup? _group;
    private bool _keysInUse;
    /// <summary>Arrows held when the group got the focus (bit per key), ignored until let go; and the end of its quiet time.</summary>
    private int _heldArrows;
    private double _quietUntil;

    public FocusNavigator() => runsWhilePaused = true;

    public FocusGroup? activeGroup => _group;

    /// <summary>Whether the outline may show: a key was pressed after the last use of the mouse or a finger.</summary>
    public bool keysInUse => _keysInUse;

    protected internal override void OnStart()
    {
        Refresh();
        PlaceMarker();
    }

    protected internal override void OnTick()
    {
        var input = Input;
        if (input.pointerUsed) _keysInUse = false;
        if (input.AnyKeyDown()) _keysInUse = true;
        Refresh();
        var g = _group;
        if (g == null || suspended) return;
        bool acted = true;
        if (Arrow(input, Key.Up)) Move(g, new Vector2(0f, 1f));
        else if (Arrow(input, Key.Down)) Move(g, new Vector2(0f, -1f));
        else if (Arrow(input, Key.Left)) Move(g, new Vector2(-1f, 0f));
        else if (Arrow(input, Key.Right)) Move(g, new Vector2(1f, 0f));
        else acted = false;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            g.current?.Submit();
            acted = true;
        }
        if (acted) Refresh(); // a move or a press may have closed the group or opened another
    }

    private static int Held(InputState input, Key key) => input.GetKey(key) || input.GetKeyDown(key) ? 1 << (int)key : 0;

    /// <summary>A press of an arrow that may move the focus: not in the group's quiet time, not one held since it opened.</summary>
    private bool Arrow(InputState input, Key key)
    {
        int bit = 1 << (int)key;
        if ((_heldArrows & bit) != 0 && !input.GetKey(key)) _heldArrows &= ~bit;
        if (!input.GetKeyDown(key)) return false;
        return (_heldArrows & bit) == 0 && engine.time.unscaledTime >= _quietUntil;
    }

    // once a frame, after every tick has had its say about the focus
    protected internal override void OnLateTick() => PlaceMarker();

    /// <summary>Finds the open group with the focus; a group that just got it starts on its first control.</summary>
    private void Refresh()
    {
        FocusGroup? best = null;
        bool paused = engine.paused;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!g.open || (paused && !g.runsWhilePaused)) continue;
            if (best == null || g.priority > best.priority) best = g;
        }
        if (best != _group)
        {
            _group = best;
            best?.FocusFirst();
            // a steering key still down (or just pressed) as the screen opens is not meant for it
            var input = Input;
            float quiet = best?.arrowQuietSeconds ?? 0f;
            _heldArrows = quiet > 0f ? Held(input, Key.Up) | Held(input, Key.Down) | Held(input, Key.Left) | Held(input, Key.Right) : 0;
            _quietUntil = engine.time.unscaledTime + quiet;
        }
        if (best != null && best.current is not { canFocus: true }) best.FocusFirst();
    }

    /// <summary>The nearest available control in the direction, weighing sideways distance more.</summary>
    private static void Move(FocusGroup g, Vector2 direction)
    {
        var from = g.current;
        if (from == null || !from.TryCanvasRect(out var fromMin, out var fromSize))
        {
            g.FocusFirst();
            return;
        }
        var origin = fromMin + fromSize * 0.5f;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < g.controls.Count; i++)
        {
            var c = g.controls[i];
            if (c == from || !c.canFocus || !c.TryCanvasRect(out var min, out var size)) continue;
            var d = min + size * 0.5f - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float sideways = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + SidewaysWeight * sideways;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best >= 0) g.focused = best;
    }

    private void PlaceMarker()
    {
        if (marker == null) return;
        var o = marker.gameObject;
        var c = _group?.current;
        if (c == null || !_keysInUse || !c.TryCanvasRect(out var min, out var size))
        {
            if (o.activeSelf) o.SetActive(false);
            return;
        }
        float m = markerMargin;
        float bottom = min.Y - m + c.outlineBottomInset, top = min.Y + size.Y + m;
        if (c.outlineCeiling != null && c.outlineCeiling.gameObject.activeInHierarchy)
            top = MathF.Max(bottom, MathF.Min(top, c.outlineCeiling.CanvasRect(engine.screen.CanvasWidth).min.Y - c.outlineCeilingGap));
        var at = new Vector3(min.X - m, bottom, 0f);
        if (o.localPosition != at) o.localPosition = at;
        marker.width = size.X + 2f * m;
        marker.height = top - bottom;
        if (!o.activeSelf) o.SetActive(true);
    }
}
