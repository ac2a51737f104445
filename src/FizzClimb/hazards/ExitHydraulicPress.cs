using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>The trigger above a press: a racing can passing it lets the course continue.</summary>
public sealed class ExitHydraulicPress : Component
{
    private static readonly EngineLocal<Action> ExitPressed = new();

    /// <summary>Raised when a racing can leaves a press; one list of handlers for each engine.</summary>
    public static event Action? OnExitPress
    {
        add => ExitPressed.Value += value;
        remove => ExitPressed.Value -= value;
    }

    protected internal override void OnTriggerContact(BoxCollider2D other)
    {
        if (Racer.Is(other)) ExitPressed.Of(engine)?.Invoke();
    }
}
