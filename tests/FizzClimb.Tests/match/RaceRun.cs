using System.Numerics;
using FizzClimb.can;
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Tests.match;

/// <summary>
/// The real race scene on a headless engine with its own data folder, stepped in frames of 1/60 s.
/// Disposing it destroys the scene and removes the folder.
/// </summary>
internal sealed class RaceRun : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly string dataDir;
    public readonly Engine engine;
    public int frames;

    public RaceRun(int? level = 2, string? script = null, int seed = 7, (int width, int height)? size = null, int? gold = null)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "fizzclimb-race-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        engine = new Engine(new Storage(dataDir), seed);
        TestOverrides.Set(engine, new TestOverrides { level = level, gold = gold });
        engine.input.isDesktop = true;
        if (size is var (w, h))
        {
            engine.screen.width = w;
            engine.screen.height = h;
        }
        GameScenes.Register(engine);
        engine.LoadSceneNow(RaceScene.Name);
        if (script != null) ScriptedInput.Parse(script).Install(engine);
    }

    public GameManager match => GameManager.instance!;
    public SodaCan player => match.sodaCan!;
    public SceneObject Find(string name) => engine.FindObject(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            engine.Frame(Frame);
            frames++;
        }
    }

    /// <summary>Steps until the condition holds; returns the frames it took, or fails after <paramref name="limit"/>.</summary>
    public int StepUntil(Func<bool> condition, int limit, string what)
    {
        int start = frames;
        while (!condition())
        {
            if (frames - start >= limit) throw new Xunit.Sdk.XunitException($"{what} did not happen within {limit} frames");
            Step();
        }
        return frames - start;
    }

    /// <summary>Leaves the course empty (the spawner stops listening to the climb), so a can may fly straight.</summary>
    public void EmptyCourse() => match.spawnerManager!.enabled = false;

    /// <summary>A coin lying on the course: a trigger with the coin tag.</summary>
    public SceneObject PlaceCoin(Vector2 at)
    {
        var coin = new SceneObject("TestCoin") { tag = HitDetection.CoinTag, localPosition = new Vector3(at, 0f) };
        coin.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        return engine.Spawn(coin);
    }

    public Save? ReadSave()
    {
        engine.storage?.WaitForWrites(); // the saves are written beside the frames
        string path = Path.Combine(dataDir, SaveManager.FileName);
        if (!File.Exists(path)) return null;
        using var stream = File.OpenRead(path);
        return SaveFileFormat.TryDecode(stream, out var save, out _) ? save : null;
    }

    public void Dispose()
    {
        engine.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
