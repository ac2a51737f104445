using System.Globalization;
using FizzClimb.Desktop.window;

namespace FizzClimb.Tests.desktop;

public class RaylibInputTests
{
    /// <summary>Stick positions (up is negative on a gamepad) and the swing each gives: 1 up, -1 down.</summary>
    [Theory]
    [InlineData("0 -0.3 -0.7 -0.5 -0.2 0.7 0.5 0.2", "0 0 1 1 0 -1 -1 0")]
    public void AStickSwing_StartsPastOneMarkAndEndsInsideALowerOne(string ys, string swings)
    {
        int swing = 0;
        var got = new List<string>();
        foreach (var y in ys.Split(' '))
        {
            swing = RaylibInput.Swing(swing, float.Parse(y, CultureInfo.InvariantCulture));
            got.Add(swing.ToString(CultureInfo.InvariantCulture));
        }
        Assert.Equal(swings, string.Join(' ', got));
    }
}
