using System.Numerics;
using FizzClimb.persistence;
using FizzClimb.platform;

namespace FizzClimb.Tests.shop;

/// <summary>A mouse held down or not, fed to the engine each frame as touch 0 and the pointer.</summary>
internal sealed class ScriptedPointer : IInputSource
{
    private readonly PointerTouch _touch = new();
    public bool down;
    public Vector2 position;

    public void Poll(InputState state) => _touch.Feed(state, down, position);
}

internal static class ShopTestKit
{
    public const float Frame = 1f / 60f;

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzclimb-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void DeleteDir(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    public static void Frames(Engine engine, int count)
    {
        for (int i = 0; i < count; i++) engine.Frame(Frame);
    }

    /// <summary>Presses for one frame at a screen point and lets go on the next.</summary>
    public static void Tap(Engine engine, ScriptedPointer pointer, Vector2 screen)
    {
        pointer.position = screen;
        pointer.down = true;
        engine.Frame(Frame);
        pointer.down = false;
        engine.Frame(Frame);
    }

    /// <summary>The screen pixel at the centre of a UI element.</summary>
    public static Vector2 ScreenPointOf(Engine engine, SceneObject element)
    {
        var rect = element.GetComponent<UiRect>()!;
        var (min, size) = rect.CanvasRect(engine.screen.CanvasWidth);
        return (min + size * 0.5f) * engine.screen.CanvasScale;
    }

    /// <summary>The screen pixel where a world object's centre is drawn.</summary>
    public static Vector2 ScreenPointOf(Engine engine, Vector3 world)
    {
        var p = engine.mainCamera!.WorldToScreen(world);
        return new Vector2(p.X, p.Y);
    }

    public static void WriteSave(string dir, Save save) =>
        new Storage(dir).WriteAtomic(SaveManager.FileName, SaveFileFormat.Encode(save));

    /// <summary>The save on disk, once the engine on this thread has written what it handed over.</summary>
    public static Save ReadSave(string dir)
    {
        Engine.current?.storage?.WaitForWrites();
        var bytes = File.ReadAllBytes(Path.Combine(dir, SaveManager.FileName));
        Assert.True(SaveFileFormat.TryDecode(bytes, out var save, out var error), error);
        return save!;
    }

    public static List<bool> Flags(int unlockedFirst)
    {
        var flags = new List<bool>(SkinManager.DefaultListLength);
        for (int i = 0; i < SkinManager.DefaultListLength; i++) flags.Add(i < unlockedFirst);
        return flags;
    }
}
