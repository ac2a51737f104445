using System.Numerics;
using FizzClimb.Desktop.window;

namespace FizzClimb.Tests.desktop;

public class GameAreaTests
{
    [Theory]
    [InlineData(750, 1334, 0, 750)]     // the reference phone: the whole window
    [InlineData(1080, 2340, 0, 1080)]   // a taller phone: the whole window
    [InlineData(1536, 2048, 0, 1536)]   // exactly 3 : 4 still fills the window
    [InlineData(1537, 2048, 0, 1536)]   // a pixel wider gets bars (the area rounds back to the window here)
    [InlineData(2000, 1200, 550, 900)]  // landscape: a centred 3 : 4 area
    [InlineData(1334, 1334, 167, 1000)] // square
    public void Fit_FillsTheWindowUpToThreeByFour_ThenCentresTheArea(int w, int h, int x, int width)
    {
        var a = GameArea.Fit(w, h);

        Assert.Equal((x, 0, width, h), (a.x, a.y, a.width, a.height));
        Assert.True(a.width * 4 <= a.height * 3 + 4, "never wider than 3 : 4");
        Assert.InRange(w - (a.x + a.width) - a.x, 0, 1); // bars of equal width
    }

    [Fact]
    public void Fit_SurvivesAnEmptyWindow()
    {
        var a = GameArea.Fit(0, 0);
        Assert.True(a.width >= 1 && a.height >= 1);
    }

    [Theory]
    [InlineData(550f, 0f, 0f, 1200f)]      // the area's top-left corner is the game's top-left: y = height
    [InlineData(1450f, 1200f, 900f, 0f)]   // the bottom-right corner
    [InlineData(1000f, 600f, 450f, 600f)]  // the centre
    [InlineData(100f, 600f, -450f, 600f)]  // a point on the left bar lies left of the game
    public void ToGame_FlipsYAndRemovesTheBar(float wx, float wy, float gx, float gy)
    {
        var a = GameArea.Fit(2000, 1200);

        var g = a.ToGame(new Vector2(wx, wy));

        Assert.Equal(new Vector2(gx, gy), g);
        Assert.Equal(new Vector2(wx, wy), a.ToWindow(g));
    }

    [Theory]
    [InlineData(549f, 10f, false)]
    [InlineData(550f, 10f, true)]
    [InlineData(1449f, 10f, true)]
    [InlineData(1450f, 10f, false)]
    public void Contains_ExcludesTheBars(float wx, float wy, bool inside)
    {
        Assert.Equal(inside, GameArea.Fit(2000, 1200).Contains(new Vector2(wx, wy)));
    }
}
