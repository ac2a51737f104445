using FizzClimb.platform;

namespace FizzClimb.can;

/// <summary>Flies a racing can.</summary>
public sealed class SodaLaunch : Component
{
    public float speed;
    public float deacceleration;
    public float currentDeacceleration;

    public void activateRubberBand()
    {
        speed = 17f;
        currentDeacceleration = deacceleration * 0.1f;
    }

    public void desactivateRubberBand() => currentDeacceleration = deacceleration;
}
