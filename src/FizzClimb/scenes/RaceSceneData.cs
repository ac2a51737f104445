using FizzClimb.platform;

namespace FizzClimb.scenes;

/// <summary>
/// Every tuning value of the race scene, in one class (one file per area of the game), so the game can be
/// retuned without hunting through the components.
/// </summary>
public static partial class RaceSceneData
{
    /// <summary>The match: race length and start-up.</summary>
    public static class Match
    {
        public const float distanceToGoal = 300f;
        public const float distancePerLevels = 40f;
    }

    /// <summary>The main camera before any rig takes over.</summary>
    public static class View
    {
        public const float orthographicSize = 6f;
        public static readonly Colour clearColour = Colour.Hex(0x1B2240);
    }
}
