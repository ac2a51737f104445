namespace FizzClimb.platform;

/// <summary>The claim of the game's process-wide components on their static instance field.</summary>
public static class Singleton
{
    /// <summary>
    /// Takes the field when it is empty or its holder's object was destroyed; otherwise a second copy
    /// destroys its own object. Returns whether <paramref name="candidate"/> holds the field.
    /// </summary>
    public static bool Claim<T>(ref T? field, T candidate) where T : Component
    {
        if (field == null || field.gameObject == null || field.gameObject.destroyed)
        {
            field = candidate;
            return true;
        }
        if (!ReferenceEquals(field, candidate)) candidate.Destroy(candidate.gameObject);
        return ReferenceEquals(field, candidate);
    }
}
