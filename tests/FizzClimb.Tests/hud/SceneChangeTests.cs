/*
 * Checks both ways of changing scene: a direct load, which waits for the end of the frame, and a
 * delayed load, which waits 0.5 s and then uses the scene name set last. ThreeScenes builds
 * identical scenes A, B and C, each holding both managers, and starts in A. The tests then step
 * the engine frame by frame and compare its scene name.
 */
using FizzClimb.hud;
using FizzClimb.platform;
using FizzClimb.Tests.shop;

namespace FizzClimb.Tests.hud;

public class SceneChangeTests
{
    /// <summary>
    /// Hands out lookups instead of components, because a load replaces the scene's objects:
    /// calling changer() again finds the new scene's manager, while a kept result still points at
    /// the old one.
    /// </summary>
    private static Engine ThreeScenes(out Func<ChangeSceneManager> changer, out Func<LoadSceneManager> loader)
    {
        var engine = new Engine();
        foreach (var name in new[] { "A", "B", "C" })
        {
            engine.RegisterScene(name, scene =>
            {
                var o = scene.Add("Changes");
                o.AddComponent<ChangeSceneManager>().delay = 0.5f;
                o.AddComponent<LoadSceneManager>();
            });
        }
        engine.LoadSceneNow("A");
        changer = () => engine.FindObjectOfType<ChangeSceneManager>()!;
        loader = () => engine.FindObjectOfType<LoadSceneManager>()!;
        return engine;
    }

    [Fact]
    public void LoadScene_TakesEffectAtTheEndOfTheFrame()
    {
        using var engine = ThreeScenes(out var changer, out var loader);
        var first = changer();

        loader().loadScene("B");
        Assert.Equal("A", engine.sceneName);
        engine.Frame(ShopTestKit.Frame);
        Assert.Equal("B", engine.sceneName);
        Assert.True(first.gameObject.destroyed);

        changer().loadScene("C");
        engine.Frame(ShopTestKit.Frame);
        Assert.Equal("C", engine.sceneName);
    }

    [Fact]
    public void LoadSceneDelayed_WaitsItsDelay_AndLoadsTheSceneNamedLast()
    {
        using var engine = ThreeScenes(out var changer, out _);
        var c = changer();
        c.loadSceneDelayed("B");
        ShopTestKit.Frames(engine, 12); // 0.2 s
        c.loadSceneDelayed("C");
        Assert.Equal("C", c.sceneToLoad);

        ShopTestKit.Frames(engine, 12); // 0.4 s: not yet
        Assert.Equal("A", engine.sceneName);
        ShopTestKit.Frames(engine, 8); // past 0.5 s of the first call
        // 32 frames are about 0.53 s, so the first call's timer fires and loads C; counted from
        // the second call, at 0.2 s, the delay would end at 0.7 s.
        Assert.Equal("C", engine.sceneName);

        ShopTestKit.Frames(engine, 30); // the second call died with its scene
        Assert.Equal("C", engine.sceneName);
        Assert.Equal("", changer().sceneToLoad);
    }
}
