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
