using FizzClimb.platform;

namespace FizzClimb.camera;

/// <summary>
/// Zooms a virtual camera to the screen's shape: a narrower screen than 750 x 1334 sees more of the world, a
/// wider one less, so the course reads the same width on every phone. A window that changes shape mid-scene
/// is fitted again.
/// </summary>
public sealed class ResizeCamera : Component
{
    public const float ReferenceSize = 6f;
    public const float SizePerRatio = 2.5f;

    public VirtualCamera? vcam;
    /// <summary>The lens size on the reference screen; a closer view zooms by the same share on every shape.</summary>
    public float referenceSize = ReferenceSize;

    private float _fittedRatio = float.NaN;

    /// <summary>A window resized under the pause menu is fitted at once, not at the resume.</summary>
    public ResizeCamera() => runsWhilePaused = true;

    protected internal override void OnStart() => Fit();

    protected internal override void OnLateTick()
    {
        if (engine.screen.FitRatio != _fittedRatio) Fit();
    }

    private void Fit()
    {
        if (vcam == null) return;
        float r = engine.screen.FitRatio;
        _fittedRatio = r;
        vcam.orthographicSize = (1f - r) * SizePerRatio * (referenceSize / ReferenceSize) + referenceSize;
    }
}
