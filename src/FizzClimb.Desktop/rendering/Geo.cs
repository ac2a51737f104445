using System.Numerics;
using FizzClimb.platform;
using Raylib_cs;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// Colour conversion and raw geometry through rlgl's batch. Everything on screen is drawn with premultiplied
/// alpha, so a colour with alpha 0 adds light (highlights) and textures filter without dark fringes.
/// Geometry is emitted as quads (a triangle repeats its last corner) so it shares one batch with sprites.
/// </summary>
internal static class Geo
{
    public const int GlOne = 1;
    public const int GlSrcAlpha = 0x0302;
    public const int GlOneMinusSrcAlpha = 0x0303;
    public const int GlFuncAdd = 0x8006;

    private static uint _texture;
    private static Vector2 _whiteUv;

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>A game colour, premultiplied, as bytes.</summary>
    public static Color Pm(Colour c)
    {
        float a = Clamp01(c.a);
        return new Color((byte)(Clamp01(c.r) * a * 255f + 0.5f), (byte)(Clamp01(c.g) * a * 255f + 0.5f),
            (byte)(Clamp01(c.b) * a * 255f + 0.5f), (byte)(a * 255f + 0.5f));
    }

    /// <summary>A game colour as opaque bytes, alpha left out: for clearing.</summary>
    public static Color Straight(Colour c) => new((byte)(Clamp01(c.r) * 255f + 0.5f), (byte)(Clamp01(c.g) * 255f + 0.5f),
        (byte)(Clamp01(c.b) * 255f + 0.5f), (byte)255);

    /// <summary>Two colours multiplied channel by channel, then premultiplied.</summary>
    public static Color Pm(Colour c, Colour tint) =>
        Pm(new Colour(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a));

    /// <summary>A colour scaled by a brightness, premultiplied, with an alpha.</summary>
    public static Color Pm(Colour c, float brightness, float alpha) =>
        Pm(new Colour(c.r * brightness, c.g * brightness, c.b * brightness, alpha));

    /// <summary>Pure added light of the given strength (alpha 0 under premultiplied blending).</summary>
    public static Color Light(float strength, float alpha = 0f)
    {
        byte v = (byte)(Clamp01(strength) * 255f + 0.5f);
        return new Color(v, v, v, (byte)(Clamp01(alpha) * 255f + 0.5f));
    }

    /// <summary>Straight (not premultiplied) bytes from 0xRRGGBB, for painting.</summary>
    public static Color Hex(uint rgb, float a = 1f) =>
        new((byte)((rgb >> 16) & 0xFF), (byte)((rgb >> 8) & 0xFF), (byte)(rgb & 0xFF), (byte)(Clamp01(a) * 255f + 0.5f));

    /// <summary>Sets the texture and the texel that untextured geometry samples (a white patch).</summary>
    public static void Use(uint textureId, Vector2 whiteUv)
    {
        _texture = textureId;
        _whiteUv = whiteUv;
    }

    public static void Begin()
    {
        Rlgl.SetTexture(_texture);
        Rlgl.Begin(DrawMode.Quads);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void V(Vector2 p, Vector2 uv, Color c)
    {
        Native.rlColor4ub(c.R, c.G, c.B, c.A);
        Native.rlTexCoord2f(uv.X, uv.Y);
        Native.rlVertex2f(p.X, p.Y);
    }

    /// <summary>Makes room in the batch for <paramref name="quads"/> more quads.</summary>
    public static void Reserve(int quads) => Rlgl.CheckRenderBatchLimit(quads * 4); // draws the batch early if full; mode and texture carry on

    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        V(a, _whiteUv, col);
        V(b, _whiteUv, col);
        V(c, _whiteUv, col);
        V(d, _whiteUv, col);
    }

    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd)
    {
        V(a, _whiteUv, ca);
        V(b, _whiteUv, cb);
        V(c, _whiteUv, cc);
        V(d, _whiteUv, cd);
    }

    public static void QuadUv(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud,
        Color ca, Color cb, Color cc, Color cd)
    {
        V(a, ua, ca);
        V(b, ub, cb);
        V(c, uc, cc);
        V(d, ud, cd);
    }

    /// <summary>
    /// A quad (corners in drawing order, each with its texture point) cut to the window columns from
    /// <paramref name="left"/> to <paramref name="right"/>: what an opaque strip drawn later would cover costs no
    /// fill. Inside whole, it goes out as the same quad; cut, as a fan of quads with texture points on the same
    /// map, so the pixels left are the same.
    /// </summary>
    public static void QuadUvCut(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color col,
        float left, float right)
    {
        float lo = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), hi = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        if (hi <= left || lo >= right) return;
        if (lo >= left && hi <= right)
        {
            Reserve(1);
            QuadUv(a, b, c, d, ua, ub, uc, ud, col, col, col, col);
            return;
        }
        Span<Vector2> p = stackalloc Vector2[8], uv = stackalloc Vector2[8];
        p[0] = a; p[1] = b; p[2] = c; p[3] = d;
        uv[0] = ua; uv[1] = ub; uv[2] = uc; uv[3] = ud;
        int n = Cut(p, uv, 4, left, right, float.NegativeInfinity, float.PositiveInfinity);
        Fan(p, uv, n, col);
    }

    /// <summary>A convex polygon with texture points, cut to columns and rows, as a fan of quads.</summary>
    public static void PolygonUvCut(ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector2> uv, int n, Color col, float left, float right, float top, float bottom)
    {
        bool inside = true;
        for (int i = 0; i < n && inside; i++)
            inside = p[i].X >= left && p[i].X <= right && p[i].Y >= top && p[i].Y <= bottom;
        if (inside)
        {
            // nothing to cut: the same fan as the cut would leave
            Fan(p, uv, n, col);
            return;
        }
        Span<Vector2> r = stackalloc Vector2[n + 4], ruv = stackalloc Vector2[n + 4];
        p[..n].CopyTo(r);
        uv[..n].CopyTo(ruv);
        n = Cut(r, ruv, n, left, right, top, bottom);
        Fan(r, ruv, n, col);
    }

    /// <summary>
    /// Cuts the convex polygon p[0..n), with its texture points, to the box, in place: the spans need room for
    /// four corners more. Returns how many corners are left (under 3: nothing shows).
    /// </summary>
    internal static int Cut(Span<Vector2> p, Span<Vector2> uv, int n, float left, float right, float top, float bottom)
    {
        Span<Vector2> q = stackalloc Vector2[p.Length], quv = stackalloc Vector2[p.Length];
        n = CutAxis(p, uv, n, q, quv, onX: true, left, keepAbove: true);
        n = CutAxis(q, quv, n, p, uv, onX: true, right, keepAbove: false);
        n = CutAxis(p, uv, n, q, quv, onX: false, top, keepAbove: true);
        n = CutAxis(q, quv, n, p, uv, onX: false, bottom, keepAbove: false);
        return n;
    }

    private static void Fan(ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector2> uv, int n, Color col)
    {
        if (n < 3) return;
        Reserve(n / 2);
        // quads of the fan about the first corner; a last single triangle repeats its corner
        for (int i = 1; i + 1 < n; i += 2)
        {
            int k = i + 2 < n ? i + 2 : i + 1;
            QuadUv(p[0], p[i], p[i + 1], p[k], uv[0], uv[i], uv[i + 1], uv[k], col, col, col, col);
        }
    }

    /// <summary>
    /// One step of cutting a convex polygon by a line across one axis (X: a vertical line at x = at; Y: a
    /// horizontal one), keeping the side at or beyond it.
    /// </summary>
    private static int CutAxis(Span<Vector2> p, Span<Vector2> uv, int n, Span<Vector2> outP, Span<Vector2> outUv, bool onX, float at, bool keepAbove)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            float ci = onX ? p[i].X : p[i].Y, cj = onX ? p[j].X : p[j].Y;
            float di = keepAbove ? ci - at : at - ci, dj = keepAbove ? cj - at : at - cj;
            if (di >= 0f) { outP[m] = p[i]; outUv[m++] = uv[i]; }
            if ((di >= 0f) != (dj >= 0f))
            {
                float t = di / (di - dj);
                outP[m] = onX
                    ? new Vector2(at, p[i].Y + (p[j].Y - p[i].Y) * t)
                    : new Vector2(p[i].X + (p[j].X - p[i].X) * t, at);
                outUv[m++] = uv[i] + (uv[j] - uv[i]) * t;
            }
        }
        return m;
    }

    public static void Tri(Vector2 a, Vector2 b, Vector2 c, Color col) => Quad(a, b, c, c, col);

    public static void Tri(Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc) => Quad(a, b, c, c, ca, cb, cc, cc);

    /// <summary>An axis-aligned rectangle (top-left and size, y down).</summary>
    public static void Rect(float x, float y, float w, float h, Color col) =>
        Quad(new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), col);

    public static void RectGradientV(float x, float y, float w, float h, Color top, Color bottom) =>
        Quad(new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), top, bottom, bottom, top);

    /// <summary>A filled ellipse as a fan, the centre colour blending to the rim colour.</summary>
    public static void Ellipse(Vector2 centre, float rx, float ry, Color inner, Color outer, int segments = 0)
    {
        if (segments <= 0) segments = Segments(MathF.Max(MathF.Abs(rx), MathF.Abs(ry)));
        Reserve((segments + 1) / 2);
        float step = MathF.Tau / segments;
        var prev = centre + new Vector2(rx, 0);
        // two triangles of the fan a quad (the batch splits a quad about its first corner): no empty halves
        for (int i = 2; i <= segments; i += 2)
        {
            var p = centre + new Vector2(MathF.Cos((i - 1) * step) * rx, MathF.Sin((i - 1) * step) * ry);
            var q = centre + new Vector2(MathF.Cos(i * step) * rx, MathF.Sin(i * step) * ry);
            Quad(centre, prev, p, q, inner, outer, outer, outer);
            prev = q;
        }
        if ((segments & 1) != 0)
            Tri(centre, prev, centre + new Vector2(MathF.Cos(segments * step) * rx, MathF.Sin(segments * step) * ry), inner, outer, outer);
    }

    /// <summary>A ring (or an arc of one when the angles span less than a turn); angles in degrees, clockwise on screen.</summary>
    public static void Ring(Vector2 centre, float inner, float outer, float fromDeg, float toDeg, Color col, int segments = 0)
    {
        float span = (toDeg - fromDeg) * Angles.Deg2Rad;
        if (segments <= 0) segments = Math.Max(4, (int)(Segments(outer) * MathF.Abs(span) / MathF.Tau));
        Reserve(segments);
        float a0 = fromDeg * Angles.Deg2Rad;
        float step = span / segments;
        for (int i = 0; i < segments; i++)
        {
            float a = a0 + i * step, b = a + step;
            var ca = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var cb = new Vector2(MathF.Cos(b), MathF.Sin(b));
            Quad(centre + ca * inner, centre + ca * outer, centre + cb * outer, centre + cb * inner, col);
        }
    }

    /// <summary>Enough fan segments for a smooth edge at this radius in pixels.</summary>
    public static int Segments(float radiusPx) => Math.Clamp((int)(MathF.Sqrt(MathF.Max(radiusPx, 1f)) * 5f), 12, 96);
}

/// <summary>
/// The three rlgl calls made for every vertex, bound without the managed-to-native transition: they only
/// store a value in rlgl's batch (drawing it early when full), never block and never call back.
/// </summary>
internal static unsafe class Native
{
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    [System.Runtime.InteropServices.SuppressGCTransition]
    public static extern void rlColor4ub(byte r, byte g, byte b, byte a);

    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    [System.Runtime.InteropServices.SuppressGCTransition]
    public static extern void rlTexCoord2f(float x, float y);

    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    [System.Runtime.InteropServices.SuppressGCTransition]
    public static extern void rlVertex2f(float x, float y);
}
