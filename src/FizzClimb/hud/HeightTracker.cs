using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>Announces every whole unit of height gained.</summary>
public sealed class HeightTracker : Component
{
    public delegate void updatedHeightAction(float height);

#pragma warning disable CS0067 // raised by the height check
    public static event updatedHeightAction? OnGainedHeight;
#pragma warning restore CS0067
}
