using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.can;

/// <summary>Turns a can's trigger contacts into race events.</summary>
public sealed class HitDetection : Component
{
    public enum Tags { Coin = 0, Item = 1, Player = 2, Hazard = 3, Magnet = 4, Bubble = 5, Plastic = 6 }

    public GameManager.Id id;
    public bool hurtboxEnabled = true;
    public bool hitboxEnabled = true;

    public void disableHurtbox() => hurtboxEnabled = false;
    public void enableHurtbox() => hurtboxEnabled = true;
    public GameManager.Id getId() => id;
}
