using System.Numerics;
using FizzClimb.Desktop.rendering;

namespace FizzClimb.Tests.desktop.rendering;

/// <summary>
/// The can's one-colour ellipses (the tab) laid as quads across: together they cover the polygon on the ellipse
/// exactly once, every corner on the ellipse, every quad turning the same way, with no quad left empty.
/// </summary>
public class CanFlatEllipseTests
{
    [Theory]
    [InlineData(4, 10f, 2f)]
    [InlineData(6, 6.3f, 1.9f)]
    [InlineData(10, 14f, 4f)]
    [InlineData(16, 1f, 1f)]
    public void FlatEllipseQuads_CoverThePolygonOnce(int sides, float rx, float ry)
    {
        var q = new Vector2[4 * CanPainter.MaxFlatSides / 2];
        int n = CanPainter.FlatEllipseQuads(rx, ry, sides, q);

        Assert.Equal(sides / 2, n);
        float polygon = 0.5f * sides * rx * ry * MathF.Sin(MathF.Tau / sides);
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            float a = SignedArea(q.AsSpan(4 * i, 4));
            Assert.True(a > 1e-4f * rx * ry, $"quad {i} of {sides} sides: area {a}, empty or turned the other way");
            sum += a;
            for (int k = 0; k < 4; k++)
            {
                var p = q[4 * i + k];
                Assert.True(MathF.Abs(p.X * p.X / (rx * rx) + p.Y * p.Y / (ry * ry) - 1f) < 1e-4f, $"corner {p} is off the ellipse");
            }
        }
        Assert.True(MathF.Abs(sum - polygon) < 1e-4f * polygon, $"{sides} sides: quads cover {sum}, the polygon {polygon}");
        // the tips are corners: the ellipse keeps its full width
        Assert.Equal(new Vector2(rx, 0f), q[0]);
        Assert.Equal(new Vector2(-rx, 0f), q[4 * (n - 1) + 1]);
    }

    private static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float s = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            s += a.X * b.Y - a.Y * b.X;
        }
        return s * 0.5f;
    }
}
