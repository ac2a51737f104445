namespace FizzClimb.platform;

/// <summary>The game's screen: the pixel size the layout fits itself to.</summary>
public sealed class Screen
{
    public const float ReferenceWidth = 750f;
    public const float ReferenceHeight = 1334f;
    /// <summary>750 / 1334 in single precision.</summary>
    public const float ReferenceAspect = 0.5622189f;

    public int width = 750;
    public int height = 1334;
    /// <summary>True once the game asked that the screen never dims while it runs.</summary>
    public bool neverSleep;

    /// <summary>How much wider than the reference shape this screen is (1 on 750 x 1334).</summary>
    public float FitRatio => (float)width / height / ReferenceAspect;

    /// <summary>The UI canvas: 1334 units tall and as wide as the screen's shape.</summary>
    public float CanvasWidth => ReferenceHeight * width / height;
    public float CanvasScale => height / ReferenceHeight;
}
