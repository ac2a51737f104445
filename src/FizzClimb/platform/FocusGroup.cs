namespace FizzClimb.platform;

/// <summary>
/// The controls of one screen that the keyboard moves between, in the order they are listed. While its
/// object is active (and <see cref="isOpen"/> says so) it is a candidate for the focus; of the open groups the
/// one with the highest <see cref="priority"/> has it, so a menu takes the focus from the screen beneath.
/// Each time it gets the focus, the focus starts on its first available control.
/// </summary>
public sealed class FocusGroup : Component
{
    public List<Focusable> controls = new();
    public int priority;
    public Func<bool>? isOpen;
    /// <summary>
    /// For a screen that pops up in the middle of play: for this long after it gets the focus the arrow keys do
    /// not move it, and arrows already held then do not move it until they are let go.
    /// </summary>
    public float arrowQuietSeconds;

    /// <summary>Index in <see cref="controls"/> of the focused control; -1 for none.</summary>
    public int focused = -1;

    public bool open => live && (isOpen == null || isOpen());

    public Focusable? current => focused >= 0 && focused < controls.Count ? controls[focused] : null;

    /// <summary>Puts the focus on the first control that takes it.</summary>
    public void FocusFirst()
    {
        focused = -1;
        for (int i = 0; i < controls.Count; i++)
            if (controls[i].canFocus)
            {
                focused = i;
                return;
            }
    }

    public void Focus(Focusable control)
    {
        int i = controls.IndexOf(control);
        if (i >= 0) focused = i;
    }
}
