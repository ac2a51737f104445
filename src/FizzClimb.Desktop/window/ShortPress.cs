namespace FizzClimb.Desktop.window;

/// <summary>
/// A key or button as the game sees it, from the state polled once a frame and the presses that arrived
/// since the last frame. A press released within one frame (a touchpad tap, a tap-hold keyboard) never shows
/// in the polled state; it is shown down for that frame and up on the next, so it counts exactly once.
/// </summary>
public struct ShortPress
{
    /// <summary>More quick presses than this within a few frames are one burst, not a queue to play out.</summary>
    private const int MaxWaiting = 4;
    private int _waiting;
    private bool _shown, _tapped;

    /// <summary>Whether the game sees it down this frame; <paramref name="presses"/> is how many arrived since the last frame.</summary>
    public bool Update(bool down, int presses)
    {
        _waiting = Math.Min(_waiting + presses, MaxWaiting);
        bool show;
        // a release always shows for a frame, so two quick presses stay two
        if (_shown && (_tapped || !down)) show = false;
        else if (down)
        {
            // the press that is held is one of those that arrived; presses while it was shown held are merged into it
            _waiting = _shown ? 0 : Math.Max(0, _waiting - 1);
            show = true;
        }
        else if (_waiting > 0)
        {
            _waiting--;
            show = true;
        }
        else show = false;
        _tapped = show && !down;
        _shown = show;
        return show;
    }
}
