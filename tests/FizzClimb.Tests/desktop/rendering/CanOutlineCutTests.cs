using System.Numerics;
using FizzClimb.Desktop.rendering;

namespace FizzClimb.Tests.desktop.rendering;

/// <summary>
/// The can's outline beyond its body's sides: a quad of the outline cut by a body edge keeps exactly its part
/// on the outer side, turning the same way, so what is cut away is what the opaque body covers and nothing else.
/// </summary>
public class CanOutlineCutTests
{
    public static TheoryData<string, float[], float[], float> Cases => new()
    {
        // quad (x, y pairs), line (from, towards), area kept (left of the line)
        { "wholly beyond the edge", [-12, 0, -10, 0, -10, 10, -12, 10], [-9, 0, -9, 1], 20f },
        { "wholly inside", [-5, 0, 5, 0, 5, 10, -5, 10], [-9, 0, -9, 1], 0f },
        { "touching the edge from inside", [-9, 0, 5, 0, 5, 10, -9, 10], [-9, 0, -9, 1], 0f },
        { "straddling, cut through two sides", [-12, 0, -6, 0, -6, 10, -12, 10], [-9, 0, -9, 1], 30f },
        { "straddling, one corner beyond (a triangle)", [-10, 0, 0, 0, 0, 10, -10, 10], [-10, 5, 0, 10], 25f },
        { "straddling, one corner cut off (five corners)", [-10, 0, 0, 0, 0, 10, -10, 10], [-5, 10, -10, 5], 87.5f },
        { "the right side: the edge runs down", [6, -1, 12, 1, 12, 11, 6, 9], [9, 1, 9, 0], 30f },
        { "wound the other way", [-12, 0, -12, 10, -6, 10, -6, 0], [-9, 0, -9, 1], 30f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CutBeyond_KeepsThePartOutsideTheEdge(string name, float[] quad, float[] line, float area)
    {
        var q = new Vector2[4];
        for (int i = 0; i < 4; i++) q[i] = new Vector2(quad[2 * i], quad[2 * i + 1]);
        var p0 = new Vector2(line[0], line[1]);
        var p1 = new Vector2(line[2], line[3]);
        var kept = new Vector2[5];
        var other = new Vector2[5];
        int n = CanPainter.CutBeyond(q[0], q[1], q[2], q[3], p0, p1, kept);
        int m = CanPainter.CutBeyond(q[0], q[1], q[2], q[3], p1, p0, other);

        Assert.True(Math.Abs(Area(kept, n) - area) < 1e-3f, $"{name}: kept {Area(kept, n)}, not {area}");
        // the other side of the line keeps the rest: nothing lost, nothing drawn twice
        Assert.True(Math.Abs(Area(kept, n) + Area(other, m) - Area(q, 4)) < 1e-3f, name);
        var dir = p1 - p0;
        for (int i = 0; i < n; i++)
        {
            var r = kept[i] - p0;
            Assert.True(dir.X * r.Y - dir.Y * r.X >= -1e-4f, $"{name}: corner {kept[i]} is inside the edge");
        }
        if (n > 0) Assert.Equal(MathF.Sign(SignedArea(q, 4)), MathF.Sign(SignedArea(kept, n)));
    }

    private static float SignedArea(Vector2[] p, int n)
    {
        float s = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            s += a.X * b.Y - a.Y * b.X;
        }
        return s * 0.5f;
    }

    private static float Area(Vector2[] p, int n) => n < 3 ? 0f : MathF.Abs(SignedArea(p, n));
}
