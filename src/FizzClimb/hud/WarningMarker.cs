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

    // scene data: the side panels' width at the reference shape and the sign's half width, in canvas units
    public float panelWidth;
    public float halfWidth;
    public float gap;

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

    /// <summary>A sign over a part at the course's edge would be cut by a side panel: it stays whole inside them.</summary>
    public float Inside(float x, Screen screen)
    {
        // the panels scale with the screen's shape (see the HUD's fitting); the markers' canvas is in pixels
        float edge = (panelWidth * screen.FitRatio + halfWidth + gap) * screen.CanvasScale;
        if (2f * edge >= screen.width) return screen.width * 0.5f;
        return Math.Clamp(x, edge, screen.width - edge);
    }

    protected internal override void OnLateTick()
    {
        var camera = engine.mainCamera;
        if (!_marking || camera == null) return;
        float sx = Inside(camera.WorldToScreen(new Vector3(_worldX, 0f, 0f)).X, engine.screen);
        var p = gameObject.position;
        if (MathF.Abs(p.X - sx) > Slack) gameObject.position = new Vector3(sx, p.Y, p.Z);
    }
}
