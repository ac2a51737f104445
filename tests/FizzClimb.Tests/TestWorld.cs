using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Tests;

/// <summary>An engine on a fresh temporary data folder, disposed (objects destroyed, folder removed) after the test.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="disk">when given, every file write goes through it (to hold the disk back, or fail it)</param>
    public TestWorld(int seed = 1, string? dataDir = null, Func<FileWriter.DiskWrite, FileWriter.DiskWrite>? disk = null)
    {
        dir = dataDir ?? Path.Combine(Path.GetTempPath(), "fizzclimb-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        engine = new Engine(disk == null ? new Storage(dir) : new Storage(dir, disk), seed);
        GameScenes.Register(engine);
    }

    public Engine engine { get; }
    public string dir { get; }
    public string SavePath => Path.Combine(dir, FizzClimb.persistence.SaveManager.FileName);

    /// <summary>Waits for the files the game handed to its writer (they are written beside the frames).</summary>
    public void Written() => engine.storage?.WaitForWrites();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) engine.Frame(Frame);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame));

    /// <summary>Loads the race with the given test overrides (restored afterwards).</summary>
    public void LoadRace(TestOverrides? overrides = null)
    {
        var keep = TestOverrides.Of(engine);
        TestOverrides.Set(engine, overrides ?? new TestOverrides());
        try { engine.LoadSceneNow(RaceScene.Name); }
        finally { TestOverrides.Set(engine, keep); }
    }

    public void Dispose()
    {
        engine.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
