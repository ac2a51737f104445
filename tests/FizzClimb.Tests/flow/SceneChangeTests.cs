/*
 * Checks when a requested scene change takes effect and what survives it. The two load tests share
 * ThreeScenes, which registers three alike scenes and starts in "A"; the controls test builds a
 * small race screen with ControlsScene and taps it through a scripted pointer. A load replaces the
 * old scene's objects, so components are looked up again after a change, and an old reference is
 * kept only to see that it was destroyed. Time passes only through the frames the tests run.
 */
using System.Numerics;
using FizzClimb.flow;
using FizzClimb.hud;
using FizzClimb.platform;
using FizzClimb.scenes;
using FizzClimb.Tests.shop;

namespace FizzClimb.Tests.flow;

public class SceneChangeTests
{
    /// <summary>
    /// Hands out lookups instead of components: each call of changer or loader searches the scene
    /// loaded at that moment, so the same delegate still works after "A" has been replaced.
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
        // The name must still be "A" here: code that runs later in the same frame as the request
        // still sees the old scene.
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
        // This call replaces the name but must not restart the wait. The load is seen after 12 +
        // 12 + 8 = 32 frames, about 0.53 s from the first call but only 0.33 s from this one.
        c.loadSceneDelayed("C");
        Assert.Equal("C", c.sceneToLoad);

        ShopTestKit.Frames(engine, 12); // 0.4 s: not yet
        Assert.Equal("A", engine.sceneName);
        ShopTestKit.Frames(engine, 8); // past 0.5 s of the first call
        Assert.Equal("C", engine.sceneName);

        // Thirty more frames reach about 1.03 s, past the 0.7 s at which the second call's own
        // delay would run out.
        ShopTestKit.Frames(engine, 30); // the second call died with its scene
        Assert.Equal("C", engine.sceneName);
        Assert.Equal("", changer().sceneToLoad);
    }

    /// <summary>A stand-in race screen with one control of each kind, bound by the race's own binder.</summary>
    private static void ControlsScene(SceneBuild scene)
    {
        var canvas = scene.Add("HUD");
        var guiObject = new SceneObject("Match", canvas);
        var hud = new RaceHudParts { guiObject = guiObject, gui = guiObject.AddComponent<FizzClimb.hud.GuiManager>(), hudCanvas = canvas.AddComponent<Canvas>() };
        hud.playAgainButtons.Add(Control(canvas, "PlayAgain", 100f));
        hud.shopButtons.Add(Control(canvas, "Shop", 300f));
        hud.soundToggle = Control(canvas, "Sound", 500f).gameObject;
        hud.soundToggle.AddComponent<UiImage>();
        RaceControls.Build(scene, hud);
    }

    /// <summary>
    /// Makes a control 120 units square. Callers place them 200 apart, so no two overlap and a tap
    /// reaches one control only.
    /// </summary>
    private static UiButton Control(SceneObject parent, string name, float x)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.anchor = Vector2.Zero;
        rect.width = rect.height = 120f;
        o.localPosition = new Vector3(x, 200f, 0f);
        return o.AddComponent<UiButton>();
    }

    [Fact]
    public void TheRaceControls_PlayAgain_OpenTheShop_AndToggleTheSound()
    {
        using var engine = new Engine();
        var pointer = new ScriptedPointer();
        engine.inputSource = pointer;
        engine.RegisterScene(RaceScene.Name, ControlsScene);
        engine.RegisterScene(ShopScene.Name, scene => scene.Add("ShopMarker"));
        engine.LoadSceneNow(RaceScene.Name);
        // Finds the object at the moment of the call, so the tap on "Shop" aims at the reloaded
        // scene's control and not at the destroyed one.
        Vector2 At(string name) => ShopTestKit.ScreenPointOf(engine, engine.FindObject(name)!);

        ShopTestKit.Tap(engine, pointer, At("Sound"));
        var toggle = engine.FindObjectOfType<ToggleVolume>()!;
        Assert.True(engine.audio.paused);
        Assert.Same(Art.SoundOff, toggle.img!.sprite);

        var before = engine.FindObject("PlayAgain")!;
        ShopTestKit.Tap(engine, pointer, At("PlayAgain"));
        // The name is the same before and after a replay, so the destroyed old button is what
        // proves that the scene was loaded again.
        Assert.Equal(RaceScene.Name, engine.sceneName);
        Assert.True(before.destroyed);
        Assert.True(engine.audio.paused); // the choice outlives the scene

        ShopTestKit.Tap(engine, pointer, At("Shop"));
        ShopTestKit.Frames(engine, 10);
        Assert.Equal(ShopScene.Name, engine.sceneName);
        Assert.NotNull(engine.FindObject("ShopMarker"));
    }
}
