using System.Numerics;
using FizzClimb.hazards;
using FizzClimb.platform;

namespace FizzClimb.course;

/// <summary>Re-arms the one spike of the scene; where the spike stands is its own business.</summary>
public sealed class SpikeSpawn : Spawnable
{
    public Spike? spike;
    /// <summary>Seconds from the end of the spike's ready-up to its thrust.</summary>
    public float spikeDelay;

    public override void spawn(Vector3 spawnPoint) => spike?.setUp(spikeDelay);

    public override void despawn(Vector3 spawnPoint) { }

    public override SceneObject? getLastSpawn() => spike?.gameObject;
}
