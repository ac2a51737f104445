using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>The tag that the racing cans bear; course elements react to it alone.</summary>
internal static class Racer
{
    public const string Tag = "Player";

    /// <summary>Exact, case-sensitive, as every tag comparison in the game.</summary>
    public static bool Is(BoxCollider2D other) => string.Equals(other.gameObject.tag, Tag, StringComparison.Ordinal);
}
