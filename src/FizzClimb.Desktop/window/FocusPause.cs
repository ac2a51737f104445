namespace FizzClimb.Desktop.window;

/// <summary>
/// Whether the window is away: minimised, or it has lost a focus it had (a window that never had the focus,
/// as under a bare X server, keeps running). The host opens the pause menu when it goes away, and stands the
/// game still while it is away where no menu opened. Coming back asks for the menu again, so a race never
/// goes on by itself after a restore, even when its going away was missed. Scripted runs never pause, so they
/// repeat exactly.
/// </summary>
public sealed class FocusPause
{
    private bool _hadFocus;

    public FocusPause(bool scripted) => this.scripted = scripted;

    public bool scripted { get; }
    public bool paused { get; private set; }
    /// <summary>The window went away on the last update.</summary>
    public bool wentAway { get; private set; }
    /// <summary>The window came back on the last update.</summary>
    public bool cameBack { get; private set; }
    /// <summary>The pause menu should open (it stays open if it already is): the window went away or came back.</summary>
    public bool menuDue => wentAway || cameBack;

    /// <summary>Takes this frame's window state; true when the game has just come back from a pause.</summary>
    public bool Update(bool minimised, bool focused)
    {
        if (focused) _hadFocus = true;
        bool was = paused;
        paused = !scripted && (minimised || (_hadFocus && !focused));
        wentAway = paused && !was;
        cameBack = was && !paused;
        return cameBack;
    }
}
