using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.can;

/// <summary>Accumulates the can's charge, turn by turn, and tints the background by it.</summary>
public sealed class SodaBuildUp : Component
{
    public const float StartCharge = 50f;
    /// <summary>e^0.7 in single precision: the tint is full at a charge of 166.67.</summary>
    public const float TintScale = 2.0137527f;

    public float charge;
    public bool charging;
    public Vector3 previousPosition;
    public UiImage? background;
    public UiImage? backgroundPanel1;
    public UiImage? backgroundPanel2;
    public Colour start;
    public Colour finish;
    private bool _activatedOnce;

    protected internal override void OnEnable()
    {
        if (_activatedOnce) return;
        _activatedOnce = true;
        charge = StartCharge;
    }

    /// <summary>Adds one turn's charge: the longer the stroke since the last turn, the more.</summary>
    public void checkCharge(Vector3 turnPosition)
    {
        var delta = turnPosition - previousPosition;
        float dist = new Vector2(delta.X, delta.Y).Length();
        previousPosition = turnPosition;
        charge += MathF.Abs(dist) * 0.5f + 1.75f;
        float t = TintFor(charge);
        if (background != null)
        {
            background.colour = Colour.Lerp(start, finish, t);
            if (backgroundPanel1 != null) backgroundPanel1.colour = background.colour;
            if (backgroundPanel2 != null) backgroundPanel2.colour = background.colour;
        }
    }

    /// <summary>How far the background has gone from the start colour to the finish colour at a charge.</summary>
    public static float TintFor(float charge) =>
        MathF.Min((MathF.Exp(charge * 0.42f / 100f) / TintScale - 0.5f) * 2f, 1f);

    public void startCharging()
    {
        charging = true;
        previousPosition = position;
    }

    public void stopCharging() => charging = false;

    public float getCharge() => charge;
}
