namespace FizzClimb.platform;

/// <summary>
/// Where the first finger goes each frame: a press lands on the topmost live button under it; else, unless the
/// game stands still, every press gesture whose area it is in is raised, and the release gestures under it
/// start tracking it; a lift raises the release gestures that tracked it.
/// </summary>
internal sealed class TouchRouter
{
    private readonly List<UiButton> _buttons = new(32);
    private readonly List<PressGesture> _presses = new(8);
    private readonly List<ReleaseGesture> _releases = new(8);

    private static readonly Predicate<UiButton> ButtonDestroyed = static c => c.gameObject.destroyed;
    private static readonly Predicate<PressGesture> PressDestroyed = static c => c.gameObject.destroyed;
    private static readonly Predicate<ReleaseGesture> ReleaseDestroyed = static c => c.gameObject.destroyed;

    /// <summary>Takes the component if it is something a touch reaches; returns whether it was.</summary>
    public bool Add(Component c)
    {
        switch (c)
        {
            case UiButton b: _buttons.Add(b); return true;
            case PressGesture p: _presses.Add(p); return true;
            case ReleaseGesture r: _releases.Add(r); return true;
            default: return false;
        }
    }

    public void DropDestroyed()
    {
        _buttons.RemoveAll(ButtonDestroyed);
        _presses.RemoveAll(PressDestroyed);
        _releases.RemoveAll(ReleaseDestroyed);
    }

    public void Route(InputState input, Screen screen, bool whilePaused)
    {
        if (input.touchCount == 0) return;
        var touch = input.GetTouch(0);
        var canvasPoint = touch.position / screen.CanvasScale;
        float cw = screen.CanvasWidth;
        if (touch.phase == TouchPhase.Began)
        {
            UiButton? hit = null;
            for (int i = 0; i < _buttons.Count; i++)
            {
                var b = _buttons[i];
                if (!b.live || !b.interactable || (whilePaused && !b.runsWhilePaused)) continue;
                var rect = b.gameObject.GetComponent<UiRect>();
                if (rect != null && rect.Contains(canvasPoint, cw)) hit = b; // later in the scene draws on top
            }
            if (hit != null)
            {
                hit.Click();
                return;
            }
            if (whilePaused) return; // the game takes no press while it stands still; releases below still arrive
            for (int i = 0; i < _presses.Count; i++)
            {
                var p = _presses[i];
                if (p.live && (p.area == null || p.area.Contains(canvasPoint, cw))) p.Raise(touch.position);
            }
            for (int i = 0; i < _releases.Count; i++)
            {
                var r = _releases[i];
                r.tracking = r.live && (r.area == null || r.area.Contains(canvasPoint, cw));
            }
        }
        else if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            for (int i = 0; i < _releases.Count; i++)
            {
                var r = _releases[i];
                if (!r.tracking) continue;
                r.tracking = false;
                if (r.live) r.Raise(touch.position);
            }
        }
    }
}
