/*
 * Keeps up to two instances of each coin template and moves one into place per request.
 * SpawnerManager calls setLevel, which caps the draw, then spawn, then getLastSpawn for the
 * result. OnStart must size both lists first, because Choose indexes them by template number.
 */
using System.Numerics;
using FizzClimb.hazards;
using FizzClimb.platform;

namespace FizzClimb.course;

/// <summary>Places coin groups; the tutorial (level 1) uses only the first template.</summary>
public sealed class CoinSpawn : Spawnable
{
    public List<Template> configurations = new();
    public List<CoinGroup?> spawned = new();
    public List<CoinGroup?> spawnedClones = new();
    public CoinGroup? lastCoin;

    protected internal override void OnStart()
    {
        Fill(spawned, configurations.Count);
        Fill(spawnedClones, configurations.Count);
    }

    public override void setLevel(int level) => spawnLevelLimit = level == 1 ? 1 : 1000;

    public override void spawn(Vector3 spawnPoint)
    {
        int a = Random.Range(0, Math.Min(configurations.Count, spawnLevelLimit));
        var group = Choose(a, spawned, spawnedClones, lastCoin, configurations[a], spawnPoint);
        group.resetItems();
        // Stored after Choose has compared against the previous group, so drawing the same
        // template twice running switches to its other instance.
        lastCoin = group;
        lastSpawn = group.gameObject;
        var range = group.Range;
        float u = Random.Range(range[0], range[1]);
        group.gameObject.position = new Vector3(spawnPoint.X + u, spawnPoint.Y, spawnPoint.Z);
    }

    public override void despawn(Vector3 spawnPoint) { }

    public override SceneObject? getLastSpawn() => lastSpawn;
}
