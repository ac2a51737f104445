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

    public override void setLevel(int level) => spawnLevelLimit = LimitFor(level);

    // the gate comes five levels after the spike (26, not 21): the two together cost 22 to 35 points in one level
    public static int LimitFor(int level) => level <= 10 ? 3 : level <= 15 ? 4 : level <= 25 ? 6 : 7;

    public override void spawn(Vector3 spawnPoint)
    {
        int a = Random.Range(0, Math.Min(configurations.Count, spawnLevelLimit));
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
