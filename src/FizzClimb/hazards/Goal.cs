using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>The finish line: the first racing can to reach it wins.</summary>
public sealed class Goal : Component
{
    public GameManager.Id winningId = GameManager.Id.none;

    public GameManager.Id getWinningId() => winningId;
}
