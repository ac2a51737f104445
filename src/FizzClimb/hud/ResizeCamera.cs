using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// Zooms a virtual camera to the screen's shape once: a narrower screen than 750 x 1334 sees more of the
/// world, a wider one less, so the course reads the same width on every phone.
/// </summary>
public sealed class ResizeCamera : Component
{
    public const float ReferenceSize = 6f;
    public const float SizePerRatio = 2.5f;

    public VirtualCamera? vcam;

    protected internal override void OnStart()
    {
        if (vcam == null) return;
        float r = engine.screen.FitRatio;
        vcam.orthographicSize = (1f - r) * SizePerRatio + ReferenceSize;
    }
}
