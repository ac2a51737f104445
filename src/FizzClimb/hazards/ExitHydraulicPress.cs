using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>The trigger above a press: a racing can passing it lets the course continue.</summary>
public sealed class ExitHydraulicPress : Component
{
    public static event Action? OnExitPress;

    protected internal override void OnTriggerContact(BoxCollider2D other)
    {
        if (Racer.Is(other)) OnExitPress?.Invoke();
    }
}
