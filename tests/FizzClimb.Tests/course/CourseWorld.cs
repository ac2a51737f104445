using System.Numerics;
using FizzClimb.can;
using FizzClimb.course;
using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.Tests.course;

/// <summary>A tiny running world for course tests: spawn objects, settle their start steps, run frames.</summary>
internal sealed class CourseWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public CourseWorld(int seed = 1)
    {
        engine = new Engine(seed: seed);
        var cameraObject = new SceneObject("MainCamera") { localPosition = new Vector3(0, 0, -10) };
        camera = cameraObject.AddComponent<Camera>();
        engine.Spawn(cameraObject);
    }

    public Engine engine { get; }
    public Camera camera { get; }

    public SceneObject Spawn(SceneObject root)
    {
        engine.Spawn(root);
        Settle();
        return root;
    }

    public T Add<T>(string name = "Object") where T : Component, new()
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<T>();
        Spawn(o);
        return c;
    }

    /// <summary>Runs the pending start steps without letting time pass.</summary>
    public void Settle() => engine.Frame(0f);

    public void Run(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) engine.Frame(dt);
    }

    public void RunSeconds(float seconds, float dt = Frame) => Run((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// <summary>A match controller that never starts: it only answers the level and holds the bubble flag.</summary>
    public GameManager Match(int level)
    {
        var o = new SceneObject("Match");
        var gm = new GameManager { enabled = false };
        o.Add(gm);
        Spawn(o);
        gm.level = level;
        return gm;
    }

    /// <summary>A racing can: a dynamic body with a trigger, tagged and identified as a racer.</summary>
    public (SceneObject can, HitDetection hit) Can(Vector2 at, GameManager.Id id = GameManager.Id.Player, string tag = "Player")
    {
        var o = new SceneObject("Can") { tag = tag, localPosition = new Vector3(at, 0) };
        o.AddComponent<RigidBody2D>();
        // the trigger on a child of the body, as on the racing cans
        var trigger = new SceneObject("Trigger", o) { tag = tag };
        trigger.AddComponent<BoxCollider2D>().size = new Vector2(0.7f, 1.2f);
        var hit = trigger.AddComponent<HitDetection>();
        hit.id = id;
        Spawn(o);
        return (o, hit);
    }

    /// <summary>A bare collider whose object bears <paramref name="tag"/>, to hand to a contact handler.</summary>
    public BoxCollider2D Other(string tag, GameManager.Id? id = null)
    {
        var o = new SceneObject("Other") { tag = tag, localPosition = new Vector3(0, -500, 0) };
        var box = o.AddComponent<BoxCollider2D>();
        if (id is GameManager.Id i) o.AddComponent<HitDetection>().id = i;
        Spawn(o);
        return box;
    }

    public void Dispose() => engine.Dispose();
}

/// <summary>A pool that places one object per call at a set x and records what the spawner asked of it.</summary>
internal sealed class FakePool : Spawnable
{
    public readonly List<string> calls = new();
    public SceneObject? placed;
    public float placeX;
    public List<SceneObject>? parts;
    public int levelSeen = -1;
    public Vector3 pointSeen;
    public int spawns;

    public override void setLevel(int level)
    {
        calls.Add("setLevel");
        levelSeen = level;
        base.setLevel(level);
    }

    public override void spawn(Vector3 spawnPoint)
    {
        calls.Add("spawn");
        spawns++;
        pointSeen = spawnPoint;
        placed ??= engine.Spawn(new SceneObject(name()));
        placed.position = new Vector3(placeX, spawnPoint.Y, 0);
    }

    private string name() => type + "Element";

    public override void despawn(Vector3 spawnPoint) => calls.Add("despawn");

    public override SceneObject? getLastSpawn()
    {
        calls.Add("getLastSpawn");
        return placed;
    }

    public override IReadOnlyList<SceneObject>? getWarnings()
    {
        calls.Add("getWarnings");
        return parts;
    }

    public override SpawnType getSpawnType()
    {
        calls.Add("getSpawnType");
        return base.getSpawnType();
    }
}
