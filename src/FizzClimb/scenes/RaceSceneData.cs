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
        /// <summary>Every five levels the race grows by this: 15 makes level 50 450 long (40 made it 700, 25 550): the
        /// number of hazards met on the way, more than any one hazard, decided most of the late races.</summary>
        public const float distancePerLevels = 15f;
    }

    /// <summary>The main camera before any rig takes over.</summary>
    public static class View
    {
        public const float orthographicSize = 6f;
        public static readonly Colour clearColour = Colour.Hex(0x1B2240);
    }
}
