using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.course;

/// <summary>
/// A spawn pool: owns the scene objects of one kind of course element and places one when the spawner asks.
/// Pools never destroy what they make; each template has at most two instances, reused from then on.
/// </summary>
public abstract class Spawnable : Component
{
    /// <summary>The kinds of pool.</summary>
    public enum SpawnType { Saw = 0, Spike = 1, PowerUp = 2, HydraulicPress = 3, Coin = 4 }

    public const float DefaultXRange = 1.25f;

    public SceneObject? lastSpawn;
    /// <summary>Half-width of a random horizontal offset.</summary>
    public float xRange = DefaultXRange;
    public SpawnType type;
    /// <summary>How many of the pool's templates the current level allows.</summary>
    public int spawnLevelLimit;

    public abstract void spawn(Vector3 spawnPoint);

    public abstract void despawn(Vector3 spawnPoint);

    public abstract SceneObject? getLastSpawn();

    /// <summary>The parts of the placed hazard that get a warning marker, or null.</summary>
    public virtual IReadOnlyList<SceneObject>? getWarnings() => null;

    public virtual SpawnType getSpawnType() => type;

    public virtual void setLevel(int level) => spawnLevelLimit = level / 5 + 1;

    /// <summary>
    /// Which instance of template <paramref name="a"/> to place: its primary, or its second one while the
    /// primary is the element placed last, so a repeat never moves what was just placed. Instances are made
    /// on first need.
    /// </summary>
    protected T Choose<T>(int a, List<T?> primary, List<T?> second, T? last, Template template, Vector3 at)
        where T : Component
    {
        var p = primary[a];
        if (p == null)
        {
            p = Make<T>(template, at);
            primary[a] = p;
            return p;
        }
        if (!ReferenceEquals(p, last)) return p;
        var s = second[a];
        if (s == null)
        {
            s = Make<T>(template, at);
            second[a] = s;
        }
        return s;
    }

    private T Make<T>(Template template, Vector3 at) where T : Component
    {
        var obj = engine.Instantiate(template, at, Quaternion.Identity);
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"template '{obj.name}' has no {typeof(T).Name}");
    }

    /// <summary>One empty entry per template.</summary>
    protected static void Fill<T>(List<T?> list, int count) where T : class
    {
        list.Clear();
        for (int i = 0; i < count; i++) list.Add(null);
    }
}
