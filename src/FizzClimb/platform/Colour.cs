namespace FizzClimb.platform;

/// <summary>A colour as four floats in 0..1.</summary>
public readonly record struct Colour(float r, float g, float b, float a = 1f)
{
    public static readonly Colour white = new(1, 1, 1, 1);
    public static readonly Colour black = new(0, 0, 0, 1);
    public static readonly Colour clear = new(0, 0, 0, 0);

    /// <summary>Channel by channel, with the parameter held to 0..1.</summary>
    public static Colour Lerp(Colour from, Colour to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Colour(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }

    public Colour WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>From 0xRRGGBB.</summary>
    public static Colour Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
}
