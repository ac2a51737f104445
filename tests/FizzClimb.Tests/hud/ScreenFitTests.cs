/*
 * Checks how side panels, the HUD container, cameras and warning signs are fitted to the screen's
 * shape, both at the start and after the window changes. The shape is width over height divided by
 * 0.5622189, which is 750 by 1334, so that screen gives a ratio of 1 and leaves sizes as they are.
 * Tests of a changing window set the screen's width and height, run frames, and compare with a
 * formula or with a second setup started at the new shape. HudRig holds the HUD alone, TestWorld a
 * whole race, and the camera tests build a small scene of their own.
 */
using System.Numerics;
using FizzClimb.camera;
using FizzClimb.hud;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Tests.hud;

/// <summary>Side panels, the HUD container and the cameras fitted to phones and tablets of several shapes.</summary>
public class ScreenFitTests
{
    /// <summary>
    /// The last number is the rounded shape ratio: 1080 by 2340 is 0.4615, and divided by 0.5622189
    /// that is 0.8209. It only guards the test's own formula; the panels are compared with the
    /// unrounded value.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 1f)]
    [InlineData(1080, 2340, 0.8209f)]
    [InlineData(1080, 2400, 0.8005f)]
    [InlineData(1536, 2048, 1.334f)]
    public void ResizePanels_ScalesPanelsByTheShape_AndMovesTheContainerByTheRightPanelsChange(int w, int h, float r)
    {
        using var rig = new HudRig(w, h);
        var g = rig.gui;
        float exact = (float)w / h / 0.5622189f;
        Assert.Equal(r, exact, 3);

        // Only X is scaled, so panels grow narrower or wider but keep their height.
        foreach (var panel in new[] { g.panelRight!, g.panelLeft! })
            Assert.Equal(new Vector3(exact, 1f, 1f), panel.gameObject.localScale);
        // The shadows are 4% wider than the panels at every shape, so 1536 by 2048 gives them
        // about 1.387 against 1.334.
        foreach (var shadow in new[] { g.panelLeftShadow!, g.panelRightShadow! })
            Assert.Equal(new Vector3(exact * 1.04f, 1f, 1f), shadow.gameObject.localScale);

        // The container moves by the width the right panel loses: at a ratio of 0.8209 it goes
        // right by 0.1791 of that width, and at 1.334 it goes left by 0.334 of it.
        var moved = g.hudContainer!.gameObject.localPosition;
        Assert.Equal(HudRig.ContainerStart.X + (1f - exact) * g.panelRight!.width, moved.X, 4);
        Assert.Equal(HudRig.ContainerStart.Y, moved.Y);
        Assert.Equal(HudRig.ContainerStart.Z, moved.Z);
        if (w == 750) Assert.Equal(HudRig.ContainerStart, moved);
    }

    /// <summary>
    /// The second row starts away from the reference shape, so it shows whether a refit begins from
    /// the original sizes. From 750 by 1000 (1.334) to 1200 by 900 (2.372) the scale must end at
    /// 2.372; multiplying the two fits would give about 3.16.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 750, 1000)]
    [InlineData(750, 1000, 1200, 900)]
    [InlineData(1200, 900, 750, 1334)]
    [InlineData(1080, 2340, 1536, 2048)]
    public void AWindowThatChangesShape_RefitsThePanels_AsAStartAtThatShapeWould(int w0, int h0, int w1, int h1)
    {
        using var rig = new HudRig(w0, h0);
        rig.Frames(1);
        rig.engine.screen.width = w1;
        rig.engine.screen.height = h1;
        // The new size is noticed while frames run, so one must pass before the panels are looked
        // at.
        rig.Frames(1);
        // switching the HUD off and on again fits nothing twice
        rig.gui.gameObject.SetActive(false);
        rig.gui.gameObject.SetActive(true);
        rig.Frames(2);

        // The expected values come from a rig that had the new shape from its start, which keeps
        // the test free of the fitting formula.
        using var fresh = new HudRig(w1, h1);
        var g = rig.gui;
        var f = fresh.gui;
        foreach (var (a, b) in new[] { (g.panelRight!, f.panelRight!), (g.panelLeft!, f.panelLeft!),
                     (g.panelLeftShadow!, f.panelLeftShadow!), (g.panelRightShadow!, f.panelRightShadow!) })
            Assert.Equal(b.gameObject.localScale, a.gameObject.localScale);
        var moved = g.hudContainer!.gameObject.localPosition;
        var expected = f.hudContainer!.gameObject.localPosition;
        Assert.Equal(expected.X, moved.X, 4);
        Assert.Equal(expected.Y, moved.Y);
    }

    /// <summary>
    /// Both shapes are wider than the reference, so the lens gets smaller: 1200 by 900 has a ratio
    /// of about 2.372, and (1 - 2.372) * 2.5 + 6 gives about 2.57.
    /// </summary>
    [Theory]
    [InlineData(750, 1000)]
    [InlineData(1200, 900)]
    public void AWindowThatChangesShape_RefitsEveryCamera_AndTheCountdownClosesInOnEveryShape(int w, int h)
    {
        using var world = new TestWorld();
        world.LoadRace();
        world.Frames(1);
        world.engine.screen.width = w;
        world.engine.screen.height = h;
        world.Frames(1);
        float r = (float)w / h / 0.5622189f;
        float idle = (1f - r) * 2.5f + 6f;
        Assert.Equal(idle, Rig(world, "IdleCamera").orthographicSize, 4);
        // The main camera has to show the idle rig's size as well, since that is the view the
        // player sees on the title.
        Assert.Equal(idle, world.engine.mainCamera!.orthographicSize, 4);
        // the countdown's view is as much closer than the title's as it is on the reference screen
        float charge = Rig(world, "ChargeCamera").orthographicSize;
        // Compares proportions and not sizes: the charge lens divided by the idle lens must equal
        // the ratio of their two sizes in the scene data, whatever the shape.
        Assert.Equal(RaceSceneData.Cameras.chargeSize / RaceSceneData.Cameras.idleSize, charge / idle, 3);
        // the flight rig is off until the launch; it fits itself when it comes on
        var flight = world.engine.FindObject("FlightCamera")!;
        flight.SetActive(true);
        world.Frames(1);
        Assert.Equal(idle, flight.GetComponent<VirtualCamera>()!.orthographicSize, 4);
    }

    /// <summary>
    /// The last row halves both sides of the screen, so the size changes while the shape stays at a
    /// ratio of 1. The flag repeats a change with the engine paused, when the refit must still
    /// happen.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 1200, 900, false)]
    [InlineData(750, 1334, 1200, 900, true)]
    [InlineData(1080, 2340, 750, 1334, false)]
    [InlineData(1536, 2048, 750, 1000, true)]
    [InlineData(750, 1334, 375, 667, true)]
    public void AWindowThatChangesShape_MovesTheShownWarnings_WhereAPlacementAtThatShapeWouldPutThem(int w0, int h0, int w1, int h1, bool underThePauseMenu)
    {
        // a start at the new shape first (the race's singletons allow one race at a time)
        List<Vector3> expected;
        float expectedLens;
        Vector3 expectedPanel, expectedContainer;
        // The block disposes the first race before the second is loaded, so what is needed later
        // is copied into the variables above. Both races use seed 5, which lets their saw groups
        // be compared sign by sign.
        using (var fresh = new TestWorld(seed: 5))
        {
            fresh.engine.screen.width = w1;
            fresh.engine.screen.height = h1;
            fresh.LoadRace();
            fresh.Frames(1);
            var placed = PlaceSawWarnings(fresh);
            // Three frames follow the placement here, and three in the second race as well (one
            // before the resize, two after), so the signs are compared at the same age.
            fresh.Frames(3);
            expected = placed.Select(w => w.position).ToList();
            expectedLens = fresh.engine.mainCamera!.orthographicSize;
            var gui = FizzClimb.match.GameManager.instance!.guiManager!;
            (expectedPanel, expectedContainer) = (gui.panelRight!.gameObject.localScale, gui.hudContainer!.gameObject.localPosition);
        }

        using var world = new TestWorld(seed: 5);
        world.engine.screen.width = w0;
        world.engine.screen.height = h0;
        world.LoadRace();
        world.Frames(1);
        var shown = PlaceSawWarnings(world);
        world.Frames(1);
        // Paused only after the signs are placed and one frame has run, so the pause covers the
        // resize alone.
        world.engine.paused = underThePauseMenu;
        world.engine.screen.width = w1;
        world.engine.screen.height = h1;
        world.Frames(2);

        // Without this check, two empty lists would pass the comparison below.
        Assert.NotEmpty(shown);
        Assert.Equal(expected.Count, shown.Count);
        for (int i = 0; i < shown.Count; i++)
        {
            Assert.True(shown[i].activeInHierarchy);
            Assert.Equal(expected[i].X, shown[i].position.X, 2);
            Assert.Equal(expected[i].Y, shown[i].position.Y, 2);
        }
        // the view behind them and the panels are fitted too, paused or not
        Assert.Equal(expectedLens, world.engine.mainCamera!.orthographicSize, 4);
        var g = FizzClimb.match.GameManager.instance!.guiManager!;
        Assert.Equal(expectedPanel, g.panelRight!.gameObject.localScale);
        Assert.Equal(expectedContainer.X, g.hudContainer!.gameObject.localPosition.X, 3);
    }

    /// <summary>A saw group placed by the race's own spawner; the warnings it shows.</summary>
    private static List<SceneObject> PlaceSawWarnings(TestWorld world)
    {
        // Leaves the saw spawn as the single choice and resets the heights, so one call at the
        // first step height places a saw group. Only signs switched on are returned; the spawner's
        // list also holds ones that are off.
        var spawner = FizzClimb.match.GameManager.instance!.spawnerManager!;
        spawner.spawns = [new FizzClimb.course.Chance(100f, spawner.sawSpawn)];
        spawner.spawnDir = 0;
        spawner.lastHeight = 0f;
        spawner.maxHeight = 1000f;
        spawner.spawn(FizzClimb.course.SpawnerManager.StepHeight);
        return spawner.warnings.Where(w => w.activeSelf).ToList();
    }

    private static VirtualCamera Rig(TestWorld world, string name) => world.engine.FindObject(name)!.GetComponent<VirtualCamera>()!;

    /// <summary>
    /// The expected size is (1 - ratio) * 2.5 + 6: for 1080 by 2400 the ratio is 0.8004, which
    /// gives 6.499. Narrow screens get a larger lens and wide ones a smaller.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 6f)]
    [InlineData(1080, 2400, 6.499f)]
    [InlineData(1080, 2340, 6.4477f)]
    [InlineData(1536, 2048, 5.165f)]
    public void ResizeCamera_SetsTheLensFromTheShape(int w, int h, float size)
    {
        using var engine = new Engine();
        engine.screen.width = w;
        engine.screen.height = h;
        VirtualCamera vcam = null!;
        engine.RegisterScene("cam", scene =>
        {
            scene.Add("Main").AddComponent<Camera>();
            var rig = scene.Add("Rig");
            vcam = rig.AddComponent<VirtualCamera>();
            rig.AddComponent<ResizeCamera>().vcam = vcam;
        });
        engine.LoadSceneNow("cam");
        engine.Frame(1f / 60f);
        Assert.Equal(size, vcam.orthographicSize, 3);
        // After one frame the main camera must have taken over the size of the virtual camera.
        Assert.Equal(size, engine.mainCamera!.orthographicSize, 3);
    }

    /// <summary>
    /// The target starts away from the locked X in every row, so a camera that merely followed it
    /// would fail on the first frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f)]
    [InlineData(0f, -1.75f)]
    [InlineData(1.5f, -3f)]
    public void LockCamera_HoldsTheCameraAtItsX_WhileYFollows(float lockedX, float targetX)
    {
        using var engine = new Engine();
        SceneObject target = null!;
        engine.RegisterScene("cam", scene =>
        {
            scene.Add("Main").AddComponent<Camera>();
            target = scene.Add("Can");
            target.localPosition = new Vector3(targetX, 4f, 0f);
            var rig = scene.Add("Rig");
            var vcam = rig.AddComponent<VirtualCamera>();
            vcam.follow = target;
            rig.AddComponent<LockCamera>().m_XPosition = lockedX;
        });
        engine.LoadSceneNow("cam");
        for (int i = 0; i < 5; i++)
        {
            // The target drifts sideways as well as up. X must match the lock exactly on each
            // frame, while Y must reach the target's height within the same frame, with no lag.
            target.localPosition += new Vector3(0.3f, 1f, 0f);
            engine.Frame(1f / 60f);
            var at = engine.mainCamera!.gameObject.position;
            Assert.Equal(lockedX, at.X);
            Assert.Equal(target.position.Y, at.Y, 4);
        }
    }
}
