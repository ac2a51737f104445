using System.Numerics;
using FizzClimb.hud;
using FizzClimb.platform;

namespace FizzClimb.Tests.hud;

/// <summary>Side panels, the HUD container and the cameras fitted to phones and tablets of several shapes.</summary>
public class ScreenFitTests
{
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

        foreach (var panel in new[] { g.panelRight!, g.panelLeft!, g.panelLeftOverlay!, g.panelRightOverlay! })
            Assert.Equal(new Vector3(exact, 1f, 1f), panel.gameObject.localScale);
        foreach (var shadow in new[] { g.panelLeftShadow!, g.panelRightShadow! })
            Assert.Equal(new Vector3(exact * 1.04f, 1f, 1f), shadow.gameObject.localScale);

        var moved = g.hudContainer!.gameObject.localPosition;
        Assert.Equal(HudRig.ContainerStart.X + (1f - exact) * g.panelRight!.width, moved.X, 4);
        Assert.Equal(HudRig.ContainerStart.Y, moved.Y);
        Assert.Equal(HudRig.ContainerStart.Z, moved.Z);
        if (w == 750) Assert.Equal(HudRig.ContainerStart, moved);
    }

    [Fact]
    public void ResizePanels_RunsOnceAtTheStart()
    {
        using var rig = new HudRig(1080, 2340);
        var before = rig.gui.hudContainer!.gameObject.localPosition;
        rig.engine.screen.width = 1536;
        rig.engine.screen.height = 2048;
        rig.gui.gameObject.SetActive(false);
        rig.gui.gameObject.SetActive(true);
        rig.Frames(2);
        Assert.Equal(before, rig.gui.hudContainer.gameObject.localPosition);
    }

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
        Assert.Equal(size, engine.mainCamera!.orthographicSize, 3);
    }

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
            target.localPosition += new Vector3(0.3f, 1f, 0f);
            engine.Frame(1f / 60f);
            var at = engine.mainCamera!.gameObject.position;
            Assert.Equal(lockedX, at.X);
            Assert.Equal(target.position.Y, at.Y, 4);
        }
    }
}
