using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.Tests.can;

/// <summary>
/// A tiny headless scene: a main camera at the origin (orthographic size 6 on a 750 x 1334 screen) and
/// whatever objects a test adds. No match controller, so nothing reports anywhere.
/// </summary>
internal sealed class CanScene : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly Engine engine = new();
    public readonly Camera camera;

    public CanScene()
    {
        var cam = new SceneObject("MainCamera") { localPosition = new Vector3(0, 0, -10) };
        camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 6f;
        engine.Spawn(cam);
    }

    public SceneObject Add(SceneObject root) => engine.Spawn(root);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) engine.Frame(Frame);
    }

    /// <summary>Puts the pointer over a world point.</summary>
    public void PointAt(Vector2 world)
    {
        var s = camera.WorldToScreen(new Vector3(world, 0f));
        engine.input.pointerPosition = new Vector2(s.X, s.Y);
    }

    public void Dispose() => engine.Dispose();
}
