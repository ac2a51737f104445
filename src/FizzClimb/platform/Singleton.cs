namespace FizzClimb.platform;

/// <summary>The claim of the game's long-lived components on their engine's one slot of their kind.</summary>
public static class Singleton
{
    /// <summary>
    /// Takes the candidate's engine's slot when it is empty or its holder's object was destroyed; otherwise a
    /// second copy destroys its own object. Returns whether <paramref name="candidate"/> holds the slot.
    /// </summary>
    public static bool Claim<T>(EngineLocal<T> slot, T candidate) where T : Component
    {
        var engine = candidate.engine;
        var holder = slot.Of(engine);
        if (holder == null || holder.gameObject == null || holder.gameObject.destroyed)
        {
            slot.Set(engine, candidate);
            return true;
        }
        if (!ReferenceEquals(holder, candidate)) candidate.Destroy(candidate.gameObject);
        return ReferenceEquals(holder, candidate);
    }
}
