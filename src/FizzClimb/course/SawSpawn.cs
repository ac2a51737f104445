using System.Numerics;
using FizzClimb.hazards;
using FizzClimb.platform;

namespace FizzClimb.course;

/// <summary>Places saw groups 4 units above the spawn point; harder templates unlock with the level.</summary>
public sealed class SawSpawn : Spawnable
{
    public const float HeightAbovePoint = 4f;

    public List<Template> configurations = new();
    public List<Saw?> spawned = new();
    public List<Saw?> spawnedClone = new();
    public Saw? lastSaw;

    protected internal override void OnStart()
    {
        Fill(spawned, configurations.Count);
        Fill(spawnedClone, configurations.Count);
    }

    public override void setLevel(int level)
    {
        spawnLevelLimit = LimitFor(level);
        newestShare = NewestShare(level);
    }

    /// <summary>The share of its draws the newest unlocked group keeps; the rest go to the groups before it.</summary>
    public float newestShare = 1f;

    // the right wall comes at 13, three levels before the slalom (together at 16 with the first press they cost
    // new players 8.5 points in one level), and the gate at 24, after the spike (at 21 together they cost 22 to 35)
    public static int LimitFor(int level) => level <= 10 ? 3 : level <= 12 ? 4 : level <= 15 ? 5 : level <= 23 ? 6 : 7;

    /// <summary>
    /// The gate comes in slowly: a fifth of its draws at level 24, a tenth more each level, all of them by 32.
    /// Arriving at once it cost new players 10 points in one level, and knocked out more than any other group.
    /// </summary>
    public static float NewestShare(int level) => level < 24 ? 1f : MathF.Min(1f, 0.2f + 0.1f * (level - 24));

    public override void spawn(Vector3 spawnPoint)
    {
        int n = Math.Min(configurations.Count, spawnLevelLimit);
        int a = Random.Range(0, n);
        if (a == spawnLevelLimit - 1 && a > 0 && newestShare < 1f && Random.Range(0f, 1f) >= newestShare) a = Random.Range(0, a);
        var saw = Choose(a, spawned, spawnedClone, lastSaw, configurations[a], spawnPoint);
        lastSaw = saw;
        lastSpawn = saw.gameObject;
        // only the single-blade group wanders sideways; the others are laid out across the whole course
        float u = a == 0 ? Random.Range(-xRange, xRange) : 0f;
        saw.gameObject.position = new Vector3(spawnPoint.X + u, spawnPoint.Y + HeightAbovePoint, spawnPoint.Z);
        // plastic and magnets inside the group start over
        saw.gameObject.SetActive(false);
        saw.gameObject.SetActive(true);
    }

    public override void despawn(Vector3 spawnPoint) { }

    public override SceneObject? getLastSpawn() => lastSpawn;

    public override IReadOnlyList<SceneObject>? getWarnings() => lastSaw?.Saws;
}
