using FizzClimb.can;
using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>The finish line: the first racing can to reach it wins and ends the race.</summary>
public sealed class Goal : Component
{
    public GameManager.Id winningId = GameManager.Id.none;

    protected internal override void OnStart() => winningId = GameManager.Id.none;

    public GameManager.Id getWinningId() => winningId;

    protected internal override void OnTriggerContact(BoxCollider2D other)
    {
        if (winningId != GameManager.Id.none) return;
        if (!Racer.Is(other)) return;
        // a "Player" object without a hit detection is no racer whose id could be read
        var hit = other.gameObject.GetComponent<HitDetection>();
        if (hit == null) return;
        winningId = hit.getId();
        GameManager.instance?.endGame();
    }
}
