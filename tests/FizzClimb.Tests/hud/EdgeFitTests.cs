/*
 * Steps whole races in windows of several shapes and measures where parts of the HUD near the
 * edges end up. One test moves a warning sign across the course and compares its sides, in screen
 * pixels, with the inner edges of the side panels. The other opens a panel by name and compares
 * its card's sides, in canvas units, with the end screen's margin. Both step the race after each
 * change, so that the layout has run before anything is read.
 */
using System.Numerics;
using FizzClimb.hud;
using FizzClimb.scenes;
using FizzClimb.Tests.match;

namespace FizzClimb.Tests.hud;

/// <summary>What sits at the screen's edges stays whole and clear of them on every window shape.</summary>
public class EdgeFitTests
{
    [Theory]
    [InlineData(750, 1334)]
    [InlineData(1080, 2340)]
    [InlineData(500, 1500)]
    [InlineData(1200, 1334)]
    public void ASignOverAPartAtTheCoursesEdge_StaysWholeInsideTheSidePanels(int width, int height)
    {
        using var race = new RaceRun(level: 10, size: (width, height));
        race.Step();
        var sign = race.match.spawnerManager!.warnings[0];
        sign.SetActive(true);
        var screen = race.engine.screen;
        // The layout gives the sign's width in canvas units, so CanvasScale turns it into pixels,
        // the unit of screen.width and of the sign's position.
        float half = RaceSceneData.Hud.Markers.warning.size.X * 0.5f * screen.CanvasScale;
        var panel = race.Find("PanelLeft").GetComponent<FizzClimb.platform.UiRect>()!;
        float panelPixels = panel.width * panel.gameObject.localScale.X * screen.CanvasScale;
        foreach (float x in (float[])[-3.4f, -2.4f, 0f, 2.4f, 3.4f])
        {
            sign.GetComponent<WarningMarker>()!.mark(new Vector3(x, 0f, 0f));
            race.Step();
            float at = sign.position.X;
            Assert.InRange(at - half, panelPixels, screen.width - panelPixels);
            Assert.InRange(at + half, panelPixels, screen.width - panelPixels);
            if (x == 0f) Assert.Equal(screen.width * 0.5f, at, 1f); // a part in the middle keeps its sign over it
        }
    }

    [Theory]
    [InlineData(750, 1334, "EndScreen")]
    [InlineData(500, 1500, "EndScreen")]
    [InlineData(500, 1500, "FailedScreen")]
    [InlineData(500, 1500, "RecordsPanel")]
    [InlineData(400, 1500, "EndScreen")]
    public void TheCards_KeepAMarginFromTheWindowsEdges(int width, int height, string screenName)
    {
        using var race = new RaceRun(level: 3, size: (width, height));
        var panel = race.Find(screenName);
        panel.SetActive(true);
        race.Step();
        var card = panel.FindDeep("Card")!;
        var rect = card.GetComponent<FizzClimb.platform.UiRect>()!;
        var screen = race.engine.screen;
        float s = card.localScale.X;
        var (min, size) = rect.CanvasRect(screen.CanvasWidth); // scale included
        float left = min.X, right = min.X + size.X;
        // The end screen's margin is the limit for all the named panels, with half a canvas unit
        // of tolerance on either side.
        Assert.InRange(left, RaceSceneData.Hud.EndScreen.margin - 0.5f, screen.CanvasWidth);
        Assert.InRange(right, 0f, screen.CanvasWidth - RaceSceneData.Hud.EndScreen.margin + 0.5f);
        if (width == 750) Assert.Equal(1f, s); // the reference shape keeps the cards as laid out
    }
}
