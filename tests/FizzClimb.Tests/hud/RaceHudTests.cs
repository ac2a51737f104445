/*
 * Builds the race HUD on its own for chosen screen sizes and inspects the result, then loads the
 * full race scene and plays the HUD through a run. The wiring and animation tests walk over fields
 * and animators by reflection or search, so new ones are covered without being named here. Layout
 * is compared in canvas units, and marker placement in screen pixels. The engine that BuildHud
 * returns belongs to the caller, so each test disposes of it.
 */
using System.Numerics;
using System.Reflection;
using FizzClimb.hud;
using FizzClimb.match;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Tests.hud;

/// <summary>The race HUD as the scene builds it: wiring, animations, layout on several screens, and the race scene.</summary>
public class RaceHudTests
{
    private static (Engine engine, RaceHudParts parts) BuildHud(int width = 750, int height = 1334)
    {
        var engine = new Engine();
        // The size is set before the scene loads, so the HUD is built for this screen.
        engine.screen.width = width;
        engine.screen.height = height;
        // Filled in by the scene callback, which runs during LoadSceneNow; that is why the parts
        // can be returned right after it.
        RaceHudParts parts = null!;
        engine.RegisterScene("hud", scene => parts = RaceHud.Build(scene));
        engine.LoadSceneNow("hud");
        return (engine, parts);
    }

    [Fact]
    public void Builder_WiresEveryHudReference_EachToItsOwnObject()
    {
        var (engine, parts) = BuildHud();
        using var _ = engine;
        // Takes the public instance fields of class type other than strings, so numbers, flags and
        // structs are left out.
        var fields = typeof(GuiManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType.IsClass && f.FieldType != typeof(string)).ToList();
        // A fixed count makes this test fail when a reference field is added or removed, so the
        // number has to be kept in step with GuiManager.
        Assert.Equal(44, fields.Count); // the 31 texts, panels and screens, the 4 of the race result, "New best!", the failed line and its texts, and the 6 fitting and fading references
        // Compares by identity, so two separate objects that happen to be equal do not count as
        // shared.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var f in fields)
        {
            var value = f.GetValue(parts.gui);
            Assert.True(value != null, $"{f.Name} is not wired");
            Assert.True(seen.Add(value!), $"{f.Name} shares its object with another field");
        }

        Assert.NotNull(parts.background);
        Assert.NotNull(parts.backgroundPanel1);
        Assert.NotNull(parts.backgroundPanel2);
        Assert.NotNull(parts.progressFill);
        Assert.NotNull(parts.canInputArea);
        Assert.False(parts.progress!.GetComponentInChildren<UiImage>() == null);
        Assert.True(parts.warnings.Count >= 8);
        Assert.All(parts.warnings, w => Assert.NotNull(w.GetComponent<Animator>()));
        Assert.False(parts.mouseTracker!.activeSelf);
        Assert.Equal(2, parts.playAgainButtons.Count);
        Assert.Equal(3, parts.shopButtons.Count);
        // The HUD builder leaves these buttons without a click handler.
        Assert.All(parts.playAgainButtons.Concat(parts.shopButtons), b => Assert.Null(b.onClick));
        var toggle = parts.soundToggle!;
        Assert.NotNull(toggle.GetComponent<UiRect>());
        Assert.NotNull(toggle.GetComponent<UiButton>());
        Assert.Same(Art.SoundOn, toggle.GetComponent<UiImage>()!.sprite);
    }

    [Fact]
    public void EveryAnimation_FindsItsTargets_AndTheNamedTriggersExist()
    {
        var (engine, parts) = BuildHud();
        using var _ = engine;
        var animators = new List<Animator>();
        foreach (var root in engine.roots) root.GetComponentsInChildren(animators);
        // Guards against an empty search, which would let the loop below pass without checking
        // anything.
        Assert.True(animators.Count > 10);
        foreach (var a in animators)
        {
            Assert.NotNull(a.controller);
            Assert.True(a.controller!.states.ContainsKey(a.controller.defaultState), a.gameObject.name);
            foreach (var state in a.controller.states.Values)
            foreach (var track in state.tracks)
                Assert.True(track.path.Length == 0 || a.gameObject.FindDeep(track.path) != null,
                    $"{a.gameObject.name}/{state.name}: no '{track.path}'");
        }
        var g = parts.gui;
        // GuiManager refers to these triggers by name, so a renamed trigger would not show up at
        // compile time.
        Assert.True(g.titleAnimator!.controller!.triggers.ContainsKey(GuiManager.ClearTrigger));
        Assert.True(g.tutorialAnimation!.GetComponent<Animator>()!.controller!.triggers.ContainsKey(GuiManager.FadeTrigger));
        Assert.True(g.tutorialAnimationReverse!.GetComponent<Animator>()!.controller!.triggers.ContainsKey(GuiManager.FadeTrigger));
    }

    /// <summary>
    /// Turns the corner and size from CanvasRect into two opposite corners, in canvas units for a
    /// canvas cw wide.
    /// </summary>
    private static (Vector2 min, Vector2 max) Box(UiRect r, float cw)
    {
        var (min, size) = r.CanvasRect(cw);
        return (min, min + size);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: 0 to 10 and 10
    /// to 20 are clear of each other.
    /// </summary>
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    [Theory]
    [InlineData(750, 1334)]
    [InlineData(1080, 2340)]
    [InlineData(1080, 2400)]
    [InlineData(1536, 2048)]
    public void Layout_StaysOnScreen_ClearOfTheSidePanels_AndTheTopRowsDoNotCollide(int width, int height)
    {
        var (engine, parts) = BuildHud(width, height);
        using var _ = engine;
        float cw = engine.screen.CanvasWidth;
        var g = parts.gui;
        var panels = new[] { Box(g.panelLeft!, cw), Box(g.panelRight!, cw) };
        var overlay = parts.hudCanvas.gameObject;

        var rects = new List<UiRect>();
        overlay.GetComponentsInChildren(rects);
        var shadowsAndPanels = new HashSet<UiRect> { g.panelLeft!, g.panelRight!, g.panelLeftShadow!, g.panelRightShadow! };
        int checkedCount = 0;
        foreach (var r in rects)
        {
            // The side panels and their shadows would fail against the panel check themselves, and
            // stretched rects take their size from their parent.
            if (shadowsAndPanels.Contains(r) || r.stretchWidth || r.stretchHeight) continue;
            var o = r.gameObject;
            // Only things that are drawn or pressed matter; a bare rect that just groups others
            // may reach further.
            if (o.GetComponent<UiImage>() == null && o.GetComponent<TextLabel>() == null && o.GetComponent<UiButton>() == null) continue;
            var box = Box(r, cw);
            // Half a canvas unit of slack on each side absorbs rounding.
            Assert.True(box.min.X >= -0.5f && box.min.Y >= -0.5f && box.max.X <= cw + 0.5f && box.max.Y <= Screen.ReferenceHeight + 0.5f,
                $"{o.name} leaves the screen: {box}");
            foreach (var p in panels) Assert.False(Overlap(box, p), $"{o.name} runs under a side panel: {box}");
            checkedCount++;
        }
        // Makes sure the two skips above have not left the loop with next to nothing to check.
        Assert.True(checkedCount > 40);

        string[] topRow = ["CoinCounter", "CoinCombo", "SoundToggle", "LevelBar", "HeightGroup"];
        var boxes = topRow.Select(n => Box(overlay.FindDeep(n)!.GetComponent<UiRect>()!, cw)).ToArray();
        // Compares each pair once: five elements make ten pairs.
        for (int i = 0; i < boxes.Length; i++)
        for (int k = i + 1; k < boxes.Length; k++)
            Assert.False(Overlap(boxes[i], boxes[k]), $"{topRow[i]} overlaps {topRow[k]}");
        var input = Box(parts.canInputArea!, cw);
        Assert.False(Overlap(input, Box(parts.soundToggle!.GetComponent<UiRect>()!, cw)));
    }

    [Fact]
    public void Markers_ArePlacedInScreenPixels()
    {
        var (engine, parts) = BuildHud(1080, 2340);
        using var _ = engine;
        var marker = parts.warnings[0];
        marker.SetActive(true);
        float keptY = marker.position.Y;
        marker.position = new Vector3(540f, keptY, 1f);
        // Goes back from canvas units to pixels, so it must return the very numbers written to
        // position, with 540 being half of the 1080 wide screen.
        var centre = marker.GetComponent<UiRect>()!.CanvasPosition(engine.screen.CanvasWidth) * engine.screen.CanvasScale;
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(keptY, centre.Y, 2);
    }

    [Fact]
    public void RaceScene_LoadsWithTheHud_AndPlaysItsScreensWithoutFault()
    {
        // A fresh, empty directory means there is no save, which is what makes the run start as a
        // new player's.
        var dir = Directory.CreateTempSubdirectory("fizzclimb-hud-");
        try
        {
            using var engine = new Engine(new Storage(dir.FullName), seed: 3);
            GameScenes.Register(engine);
            engine.LoadSceneNow(RaceScene.Name);
            for (int i = 0; i < 10; i++) engine.Frame(1f / 60f);

            var gm = GameManager.instance!;
            var g = gm.guiManager!;
            Assert.Same(g, engine.FindObjectOfType<GuiManager>());
            Assert.Equal("000", g.coins!.text); // a new player starts with the tutorial and no coins
            Assert.Equal("1", g.currentLevelText!.text);
            Assert.Equal("2", g.nextLevelTextFill!.text);
            Assert.True(g.titleAnimator!.gameObject.activeInHierarchy);

            g.hideTitle();
            g.startCountDown(0);
            // Sixty frames at a sixtieth of a second give the countdown one second before the
            // title screen is hidden.
            for (int i = 0; i < 60; i++) engine.Frame(1f / 60f);
            g.hideTitleScreen();
            g.showTutorial();
            // Five quick coins, six frames apart, call the same animations again while earlier
            // ones may still be running.
            for (int coin = 0; coin < 5; coin++)
            {
                g.showCoinCombo();
                g.updateCoins(coin + 1);
                g.hideTutorialAnimation();
                g.makeHudTransparent();
                for (int i = 0; i < 6; i++) engine.Frame(1f / 60f);
            }
            g.reverseTutorialAnimation();
            g.hideTutorial();
            g.updateSpeed(3f);
            g.showNotification();
            g.showEndScreen(false, 5, 15);
            // Three seconds let the fades and the closing animations finish before their end
            // states are checked.
            for (int i = 0; i < 180; i++) engine.Frame(1f / 60f);

            // The last updateCoins call passed 5, and the text now has the two-digit form with a
            // total instead of the "000" of the start.
            Assert.Equal("05/40", g.coins.text);
            Assert.False(g.countDown!.activeSelf); // its animation ends by switching it off
            Assert.False(g.coinFollow!.activeSelf);
            // makeHudTransparent was called five times above, so full opacity here shows that the
            // HUD comes back by itself.
            Assert.Equal(1f, g.height!.colour.a);
            Assert.True(g.endGamePanel!.activeInHierarchy);
        }
        finally
        {
            // The engine is declared inside the try block, so it is already disposed of when the
            // directory goes.
            dir.Delete(recursive: true);
        }
    }
}
