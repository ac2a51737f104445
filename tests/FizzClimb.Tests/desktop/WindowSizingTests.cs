using FizzClimb.Desktop.window;

namespace FizzClimb.Tests.desktop;

public class WindowSizingTests
{
    [Theory]
    [InlineData(1600, 2600, 750, 1334)] // room enough: the reference size, never scaled up
    [InlineData(1920, 1080, 546, 972)]  // a landscape monitor: 90 % of its height
    [InlineData(3840, 2160, 750, 1334)]
    [InlineData(1200, 1920, 750, 1334)] // a portrait monitor
    [InlineData(600, 2600, 540, 960)]   // a narrow one: 90 % of its width
    [InlineData(0, 0, 750, 1334)]       // unknown monitor
    public void Default_IsTheReferenceShapeScaledDownToFit(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowSizing.Default(mw, mh));
    }

    [Theory]
    [InlineData(900, 1600, 1920, 1080, 607, 1080)] // too tall: shrinks, keeping the shape
    [InlineData(700, 1000, 1920, 1080, 700, 1000)] // fits: kept
    public void Fit_ShrinksARememberedWindowToTheMonitor(int w, int h, int mw, int mh, int fw, int fh)
    {
        Assert.Equal((fw, fh), WindowSizing.Fit(w, h, mw, mh));
    }
}
