using System.Numerics;
using FizzClimb.Desktop.rendering;

namespace FizzClimb.Tests.desktop.rendering;

/// <summary>
/// Cutting a shape to the columns (and rows) that show: what is left is the shape's part inside the box, and
/// every corner keeps the texture point the shape's own map gives it, so the pixels drawn are the same ones.
/// </summary>
public class GeoCutTests
{
    private static Vector2 Map(Vector2 p) => new(0.1f * p.X + 0.02f * p.Y + 0.3f, -0.05f * p.X + 0.1f * p.Y + 0.5f);

    private const float Inf = float.PositiveInfinity;

    public static TheoryData<string, float[], float, float, float, float, float> Cases => new()
    {
        // shape (x, y pairs), box (left, right, top, bottom), area left
        { "square, nothing cut", [0, 0, 0, 10, 10, 10, 10, 0], -Inf, Inf, -Inf, Inf, 100f },
        { "square, its left side under a strip", [0, 0, 0, 10, 10, 10, 10, 0], 4, Inf, -Inf, Inf, 60f },
        { "square, strips on both sides", [0, 0, 0, 10, 10, 10, 10, 0], 4, 7, -Inf, Inf, 30f },
        { "square, cut on all four sides", [0, 0, 0, 10, 10, 10, 10, 0], 2, 8, 1, 6, 30f },
        { "square, wholly under a strip", [0, 0, 0, 10, 10, 10, 10, 0], 10, Inf, -Inf, Inf, 0f },
        { "square, touching the strip's edge", [0, 0, 0, 10, 10, 10, 10, 0], -Inf, 0, -Inf, Inf, 0f },
        { "turned square (a diamond), half under a strip", [0, -10, -10, 0, 0, 10, 10, 0], 0, Inf, -Inf, Inf, 100f },
        { "diamond, its tip cut off", [0, -10, -10, 0, 0, 10, 10, 0], -Inf, 5, -Inf, Inf, 175f },
        { "wound the other way", [0, 0, 10, 0, 10, 10, 0, 10], 5, Inf, -Inf, Inf, 50f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Cut_LeavesThePartInsideTheBox_OnTheShapesTextureMap(string name, float[] shape, float left, float right, float top,
        float bottom, float area)
    {
        int n = shape.Length / 2;
        var p = new Vector2[n + 4];
        var uv = new Vector2[n + 4];
        for (int i = 0; i < n; i++)
        {
            p[i] = new Vector2(shape[2 * i], shape[2 * i + 1]);
            uv[i] = Map(p[i]);
        }

        int m = Geo.Cut(p, uv, n, left, right, top, bottom);

        double twice = 0;
        for (int i = 0; i < m; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % m];
            twice += a.X * b.Y - b.X * a.Y;
            Assert.InRange(a.X, left - 1e-4f, right + 1e-4f);
            Assert.InRange(a.Y, top - 1e-4f, bottom + 1e-4f);
            var expected = Map(a);
            Assert.True(Vector2.Distance(expected, uv[i]) < 1e-5f, $"{name}: corner {a} has texture point {uv[i]}, its map gives {expected}");
        }
        Assert.Equal(area, m < 3 ? 0f : (float)Math.Abs(twice) * 0.5f, 3);
    }
}
