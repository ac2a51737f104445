using System.Numerics;

namespace FizzClimb.platform;

/// <summary>The root of a screen-space layout. Canvases marked behind the world draw before it (backdrops).</summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public bool behindWorld;
}

/// <summary>Raises <see cref="pressed"/> with the screen position when a touch goes down on its area.</summary>
public sealed class PressGesture : Component
{
    /// <summary>The input area; the whole screen when absent.</summary>
    public UiRect? area;
    public event Action<Vector2>? pressed;
    internal void Raise(Vector2 screen) => pressed?.Invoke(screen);
}

/// <summary>Raises <see cref="released"/> when a touch that went down on its area goes up.</summary>
public sealed class ReleaseGesture : Component
{
    public UiRect? area;
    internal bool tracking;
    public event Action<Vector2>? released;
    internal void Raise(Vector2 screen) => released?.Invoke(screen);
}

/// <summary>
/// A component's hold on a press and a release recognizer: it listens between <see cref="Listen"/> (on enable)
/// and <see cref="Stop"/> (on disable), and remembers what it listened to.
/// </summary>
public sealed class GestureHooks
{
    private readonly Action<Vector2> _onPress;
    private readonly Action<Vector2> _onRelease;
    private PressGesture? _press;
    private ReleaseGesture? _release;
    private bool _listening;

    public GestureHooks(Action<Vector2> onPress, Action<Vector2> onRelease)
    {
        _onPress = onPress;
        _onRelease = onRelease;
    }

    public void Listen(PressGesture? press, ReleaseGesture? release)
    {
        if (_listening) return;
        _press = press;
        _release = release;
        if (press != null) press.pressed += _onPress;
        if (release != null) release.released += _onRelease;
        _listening = true;
    }

    public void Stop()
    {
        if (!_listening) return;
        if (_press != null) _press.pressed -= _onPress;
        if (_release != null) _release.released -= _onRelease;
        _press = null;
        _release = null;
        _listening = false;
    }
}
