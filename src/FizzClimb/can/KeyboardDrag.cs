using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.can;

/// <summary>
/// Charging without a mouse. While Space is held and the can may be dragged, a finger of its own rests on the
/// can, and each press of Up or Down sweeps it that far above or below the can, so the can's drag sees the
/// same strokes a mouse shake gives. The finger lifts with Space, and at the launch. <see cref="tap"/> (Enter
/// or Space on the title) is a tap on the can, as a click there would be; Space still held keeps it down.
/// A real touch (the mouse) always has the can.
/// </summary>
public sealed class KeyboardDrag : Component, IInputFilter
{
    // scene data
    public Draggable? draggable;
    /// <summary>How far above or below the can a stroke goes, in canvas units.</summary>
    public float sweep = 160f;
    /// <summary>How fast the finger sweeps, in canvas units per second.</summary>
    public float sweepSpeed = 2400f;

    private bool _down;
    private bool _tapPending;
    private bool _sawDraggable;
    private Vector2 _anchor, _at, _target;

    public bool fingerDown => _down;

    protected internal override void OnEnable() => engine.AddInputFilter(this);

    protected internal override void OnDisable()
    {
        engine.RemoveInputFilter(this);
        _down = false;
    }

    /// <summary>Taps the can on the next frame.</summary>
    public void tap() => _tapPending = true;

    public void Filter(InputState state)
    {
        if (state.touchCount > 0)
        {
            _down = false; // the mouse took over
            _tapPending = false;
            return;
        }
        bool space = state.GetKey(Key.Space);
        bool canDrag = draggable != null && draggable.isDraggable;
        if (!_down)
        {
            if (!_tapPending && !(space && canDrag)) return;
            _tapPending = false;
            _down = true;
            _sawDraggable = canDrag;
            _anchor = _at = _target = CanOnScreen();
            Touch(state, TouchPhase.Began);
            return;
        }
        if (canDrag) _sawDraggable = true;
        if (!space || (_sawDraggable && !canDrag))
        {
            _down = false;
            Touch(state, TouchPhase.Ended);
            return;
        }
        float scale = engine.screen.CanvasScale;
        if (state.GetKeyDown(Key.Up)) _target = _anchor + new Vector2(0f, sweep * scale);
        else if (state.GetKeyDown(Key.Down)) _target = _anchor - new Vector2(0f, sweep * scale);
        var before = _at;
        _at = MoveTowards(_at, _target, sweepSpeed * scale * engine.time.frameDeltaTime);
        Touch(state, _at != before ? TouchPhase.Moved : TouchPhase.Stationary);
    }

    private void Touch(InputState state, TouchPhase phase)
    {
        state.pointerPosition = _at;
        state.AddTouch(new Touch(0, _at, phase));
    }

    private Vector2 CanOnScreen()
    {
        var camera = engine.mainCamera;
        var s = draggable != null && camera != null ? camera.WorldToScreen(draggable.position) : Vector3.Zero;
        return new Vector2(s.X, s.Y);
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step || len < 1e-4f ? to : from + d / len * step;
    }
}
