namespace FizzClimb.course;

/// <summary>One entry of the spawner's weighted table; entries order by weight, smallest first.</summary>
public sealed class Chance : IComparable<Chance>, IComparable
{
    public float chance;
    /// <summary>The pool to use; null for the entry that places nothing.</summary>
    public Spawnable? spawn;

    public Chance(float c, Spawnable? s)
    {
        chance = c;
        spawn = s;
    }

    public int CompareTo(Chance? other) => other is null ? 1 : chance.CompareTo(other.chance);

    public int CompareTo(object? obj) => obj is Chance other ? CompareTo(other) : 1;
}
