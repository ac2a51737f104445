using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>A magnet whose force runs for a few seconds after each time it is enabled (each placement).</summary>
public sealed class Magnet : Component
{
    static Magnet() => NamedCalls.Add<Magnet>(nameof(disableForce), static m => m.disableForce());

    public const float ForceSeconds = 3f;

    public SceneObject? force;

    protected internal override void OnEnable()
    {
        force?.SetActive(true);
        // earlier calls stay pending: the force goes off 3 s after the first of quick re-enables
        Invoke(nameof(disableForce), ForceSeconds);
    }

    public void disableForce() => force?.SetActive(false);
}
