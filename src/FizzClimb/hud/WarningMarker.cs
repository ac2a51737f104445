using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// A warning sign on the screen-pixel canvas, over the place where a hazard part will come into view. The
/// spawner puts it there through the main camera; when the window changes size or shape (also under the pause
/// menu) the view is fitted anew, so the sign is put back over the same world x, where a placement at the new
/// shape would have put it. Its own y stays.
/// </summary>
public sealed class WarningMarker : Component
{
    /// <summary>Closer than this (in pixels) the sign is left where it is.</summary>
    private const float Slack = 0.01f;

    /// <summary>The sign's state with reduced motion: no blinking.</summary>
    public const string SteadyState = "Steady";

    private float _worldX;
    private bool _marking;

    public WarningMarker() => runsWhilePaused = true;

    // after the animator, which starts the blink on enabling
    protected internal override void OnEnable()
    {
        if (engine.settings.reducedMotion) GetComponent<Animator>()?.Play(SteadyState);
    }

    /// <summary>The sign marks this world point (only its x counts) until it is marked again.</summary>
    public void mark(Vector3 world)
    {
        _worldX = world.X;
        _marking = true;
    }

    protected internal override void OnLateTick()
    {
        var camera = engine.mainCamera;
        if (!_marking || camera == null) return;
        float sx = camera.WorldToScreen(new Vector3(_worldX, 0f, 0f)).X;
        var p = gameObject.position;
        if (MathF.Abs(p.X - sx) > Slack) gameObject.position = new Vector3(sx, p.Y, p.Z);
    }
}
