/*
 * Draws a template within the level's limit, takes one of its two pooled instances through Choose,
 * resets it and shifts it sideways by up to xRange. SpawnerManager calls setLevel before each
 * spawn, and also scans both instance lists for speed items still ahead of the can.
 */
using System.Numerics;
using FizzClimb.hazards;
using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.course;

/// <summary>Places power-ups; the last template (the bubble) is left out while the player holds one.</summary>
public sealed class PowerUpSpawn : Spawnable
{
    public List<Template> Powerups = new();
    public List<CoinManager?> powerUpCreated = new();
    public List<CoinManager?> powerUpCreatedClones = new();
    public CoinManager? lastPowerUp;

    protected internal override void OnStart()
    {
        Fill(powerUpCreated, Powerups.Count);
        Fill(powerUpCreatedClones, Powerups.Count);
    }

    public override void setLevel(int level) => spawnLevelLimit = LimitFor(level);

    public static int LimitFor(int level) => level <= 5 ? 2 : level <= 10 ? 3 : 5;

    public override void spawn(Vector3 spawnPoint)
    {
        int n = Powerups.Count;
        if (GameManager.instance != null && GameManager.instance.getPlayerHasBubble()) n--;
        // Dropping the last template matters only once the limit reaches it: with five templates
        // and a bubble held, level 11 draws from min(4, 5) = 4, while level 3 draws from 2 either
        // way.
        int a = Random.Range(0, Math.Min(n, spawnLevelLimit));
        float u = Random.Range(-xRange, xRange);
        var item = Choose(a, powerUpCreated, powerUpCreatedClones, lastPowerUp, Powerups[a], Vector3.Zero);
        lastPowerUp = item;
        lastSpawn = item.gameObject;
        item.resetItem();
        item.gameObject.position = new Vector3(spawnPoint.X + u, spawnPoint.Y, spawnPoint.Z);
    }

    public override void despawn(Vector3 spawnPoint) { }

    public override SceneObject? getLastSpawn() => lastSpawn;
}
