using FizzClimb.can;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// A gauge that fills with the can's charge while it is shaken. A mark stands where the countdown starts, and
/// the fill takes its "ready" colour once the charge is past it.
/// </summary>
public sealed class ChargeMeter : Component
{
    public SodaBuildUp? buildUp;
    /// <summary>The gauge's fill, filled from the bottom.</summary>
    public UiImage? fill;
    /// <summary>The mark where the countdown starts; its parent is centred on the fill.</summary>
    public UiRect? mark;
    /// <summary>Height of the fill in canvas units, along which the mark is placed.</summary>
    public float fillHeight;
    /// <summary>The charge that fills the gauge: past it the launch speed grows no more.</summary>
    public float fullCharge;
    /// <summary>The charge past which the countdown starts.</summary>
    public float readyCharge;
    public Colour building, ready;

    private float _shown = float.NaN;

    protected internal override void OnStart()
    {
        if (mark != null)
        {
            var p = mark.gameObject.localPosition;
            mark.gameObject.localPosition = new System.Numerics.Vector3(p.X, (Fraction(readyCharge, fullCharge) - 0.5f) * fillHeight, p.Z);
        }
        Show();
    }

    protected internal override void OnTick() => Show();

    private void Show()
    {
        if (buildUp == null || fill == null) return;
        float charge = buildUp.getCharge();
        if (charge == _shown) return;
        _shown = charge;
        fill.fillAmount = Fraction(charge, fullCharge);
        fill.colour = charge > readyCharge ? ready : building;
    }

    /// <summary>How full the gauge is at a charge.</summary>
    public static float Fraction(float charge, float fullCharge) =>
        fullCharge > 0f && !float.IsNaN(charge) ? Math.Clamp(charge / fullCharge, 0f, 1f) : 0f;
}
