using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>Turns its object steadily about the depth axis (a saw blade's picture).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = -360f;
    private float _angle;

    protected internal override void OnTick()
    {
        _angle = (_angle + degreesPerSecond * Time.deltaTime) % 360f;
        gameObject.localRotation = Angles.FromZ(_angle);
    }
}
