/*
 * Turns shapes given in a picture's design units into coloured triangles and quads, sent to Geo
 * between a Begin and an End. Frame has to come before a picture's shapes: it stores the origin,
 * scale, size, mirroring and turn that P applies to the points of later shapes. Larger shapes are
 * built from smaller ones, such as an outlined polygon from Poly and Line, or a thick line from a
 * quad and two circles. Text goes through raylib under a different blend state, then puts the
 * painting one back with BeginPaintBlend.
 */
using System.Numerics;
using FizzClimb.platform;
using Raylib_cs;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// Paints one picture into the atlas being built, in the picture's own design units (y down), which the
/// painter maps onto the picture's cell; it can mirror and turn the design. Colours are straight alpha;
/// the blending used while painting leaves premultiplied pixels behind.
/// </summary>
internal sealed class ArtPainter
{
    /// <summary>
    /// Pixel position of the design's top left corner before any turn; P adds it last.
    /// </summary>
    private Vector2 _origin;
    private float _scale = 1f;
    private float _dw, _dh;
    private bool _mirror;
    /// <summary>
    /// Worked out once in Frame because P needs them for each point; the starting values mean no
    /// turn.
    /// </summary>
    private float _cos = 1f, _sin;
    private Font _font;

    public ArtPainter(Font font) => _font = font;

    public float width => _dw;
    public float height => _dh;

    /// <summary>
    /// Affects the shapes drawn after it, not those already sent. A positive turn is clockwise on
    /// screen, because y grows downwards.
    /// </summary>
    public void Frame(Vector2 originPx, float scale, float designWidth, float designHeight, bool mirror = false, float turnDegrees = 0f)
    {
        _origin = originPx;
        _scale = scale;
        _dw = designWidth;
        _dh = designHeight;
        _mirror = mirror;
        _cos = MathF.Cos(turnDegrees * Angles.Deg2Rad);
        _sin = MathF.Sin(turnDegrees * Angles.Deg2Rad);
    }

    /// <summary>Keeps the cell and scale, mirrors and/or turns the design about its centre.</summary>
    public void Reframe(bool mirror, float turnDegrees = 0f) => Frame(_origin, _scale, _dw, _dh, mirror, turnDegrees);

    /// <summary>
    /// Mirrors first, then turns about the design's centre, then scales and shifts to pixels;
    /// another order would give another picture. With a 100 by 100 design, a turn of 90, a scale of
    /// 2 and an origin of zero, (90, 50) is 40 right of the centre, turns to 40 below it at (50,
    /// 90), and lands on pixel (100, 180).
    /// </summary>
    public Vector2 P(float x, float y)
    {
        if (_mirror) x = _dw - x;
        float cx = _dw * 0.5f, cy = _dh * 0.5f;
        float dx = x - cx, dy = y - cy;
        float rx = dx * _cos - dy * _sin, ry = dx * _sin + dy * _cos;
        return _origin + new Vector2(cx + rx, cy + ry) * _scale;
    }

    public Vector2 P(Vector2 v) => P(v.X, v.Y);

    // ---- shapes ----

    public void Circle(float x, float y, float r, Color c) => Disc(x, y, r, c, c);

    public void Disc(float x, float y, float r, Color inner, Color outer) => Ellipse(x, y, r, r, inner, outer);

    public void Ellipse(float x, float y, float rx, float ry, Color c) => Ellipse(x, y, rx, ry, c, c);

    /// <summary>
    /// A fan of triangles round the centre, so the colour blends from inner at the middle to outer
    /// at the rim. turnDeg tilts the ellipse about its own centre, before P adds the frame's turn.
    /// </summary>
    public void Ellipse(float x, float y, float rx, float ry, Color inner, Color outer, float turnDeg = 0f)
    {
        // The larger radius in pixels sets the step count, so a big cell gets a finer outline than
        // a small one.
        int n = Geo.Segments(MathF.Max(rx, ry) * _scale);
        var centre = P(x, y);
        float c = MathF.Cos(turnDeg * Angles.Deg2Rad), s = MathF.Sin(turnDeg * Angles.Deg2Rad);
        Geo.Begin();
        Geo.Reserve(n);
        Vector2 At(int i)
        {
            float a = i * MathF.Tau / n;
            float ex = MathF.Cos(a) * rx, ey = MathF.Sin(a) * ry;
            return P(x + ex * c - ey * s, y + ex * s + ey * c);
        }
        var prev = At(0);
        // Runs up to and including n, whose angle is a full turn, to close the fan.
        for (int i = 1; i <= n; i++)
        {
            var p = At(i);
            Geo.Tri(centre, prev, p, inner, outer, outer);
            prev = p;
        }
        Geo.End();
    }

    /// <summary>A ring or an arc; degrees clockwise from the right, as on screen.</summary>
    public void Ring(float x, float y, float r0, float r1, Color c, float fromDeg = 0f, float toDeg = 360f)
    {
        float span = (toDeg - fromDeg) * Angles.Deg2Rad;
        // An arc gets its share of one and a half times the full circle's steps, but at least 6.
        // If Geo.Segments gave 40, a 90 degree arc would get 40 * 1.5 / 4 = 15. The absolute value
        // keeps this right when toDeg is below fromDeg.
        int n = Math.Max(6, (int)(Geo.Segments(r1 * _scale) * 1.5f * MathF.Abs(span) / MathF.Tau));
        Geo.Begin();
        Geo.Reserve(n);
        for (int i = 0; i < n; i++)
        {
            // Both angles come from the step index rather than a running sum, so one quad's end is
            // exactly the next one's start and no gap opens.
            float a = fromDeg * Angles.Deg2Rad + span * i / n, b = fromDeg * Angles.Deg2Rad + span * (i + 1) / n;
            float ca = MathF.Cos(a), sa = MathF.Sin(a), cb = MathF.Cos(b), sb = MathF.Sin(b);
            Geo.Quad(P(x + ca * r0, y + sa * r0), P(x + ca * r1, y + sa * r1), P(x + cb * r1, y + sb * r1), P(x + cb * r0, y + sb * r0), c);
        }
        Geo.End();
    }

    public void Rect(float x, float y, float w, float h, Color c) => RectGradient(x, y, w, h, c, c);

    public void RectGradient(float x, float y, float w, float h, Color top, Color bottom)
    {
        Geo.Begin();
        Geo.Quad(P(x, y), P(x, y + h), P(x + w, y + h), P(x + w, y), top, bottom, bottom, top);
        Geo.End();
    }

    public void RoundRect(float x, float y, float w, float h, float r, Color c) => RoundRect(x, y, w, h, r, c, c);

    /// <summary>A rounded rectangle shaded from its top colour to its bottom colour.</summary>
    public void RoundRect(float x, float y, float w, float h, float r, Color top, Color bottom)
    {
        // A radius above half the shorter side would make the corners overlap: 40 by 10 with a
        // radius of 8 is drawn with 5.
        r = MathF.Min(r, MathF.Min(w, h) * 0.5f);
        int per = Math.Max(3, Geo.Segments(r * _scale) / 4);
        var pts = new List<Vector2>(per * 4 + 4);
        void Corner(float cx, float cy, float fromDeg)
        {
            // Both ends of the quarter turn are added; the straight sides are simply the fan edges
            // from one corner's last point to the next corner's first, which is why the corners
            // below must follow one another round the shape.
            for (int i = 0; i <= per; i++)
            {
                float a = (fromDeg + 90f * i / per) * Angles.Deg2Rad;
                pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        }
        Corner(x + w - r, y + h - r, 0f);
        Corner(x + r, y + h - r, 90f);
        Corner(x + r, y + r, 180f);
        Corner(x + w - r, y + r, 270f);
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        // The colour depends on height alone and is taken in design units, so the shading turns
        // with the picture. A height of zero or less takes the top colour instead of dividing.
        Color At(Vector2 p) => Lerp(top, bottom, h <= 0 ? 0 : (p.Y - y) / h);
        var cc = At(centre);
        Geo.Begin();
        Geo.Reserve(pts.Count);
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            Geo.Tri(P(centre), P(a), P(b), cc, At(a), At(b));
        }
        Geo.End();
    }

    public void Tri(float x0, float y0, float x1, float y1, float x2, float y2, Color c)
    {
        Geo.Begin();
        Geo.Tri(P(x0, y0), P(x1, y1), P(x2, y2), c);
        Geo.End();
    }

    /// <summary>Any simple polygon (concave too), cut into triangles.</summary>
    public void Poly(Color c, params Vector2[] pts)
    {
        // Triangles are cut in design units, before P, so mirroring cannot upset the winding the
        // cutting relies on. Fewer than three points give no triangles and draw nothing.
        var tris = Triangulate(pts);
        Geo.Begin();
        Geo.Reserve(tris.Count / 3);
        for (int i = 0; i + 2 < tris.Count; i += 3) Geo.Tri(P(pts[tris[i]]), P(pts[tris[i + 1]]), P(pts[tris[i + 2]]), c);
        Geo.End();
    }

    /// <summary>A polygon with a thick outline of round joins drawn first, under it.</summary>
    public void OutlinedPoly(Color fill, Color outline, float thickness, params Vector2[] pts)
    {
        // The edge lines are centred on the polygon's sides, so only half the thickness shows
        // outside: 6 gives a rim of 3. The last fill hides the inner half, though a translucent
        // fill lets the outline colour show through.
        Poly(outline, pts);
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            Line(a.X, a.Y, b.X, b.Y, thickness, outline);
        }
        Poly(fill, pts);
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thick, Color c, bool roundEnds = true)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        var d = b - a;
        float len = d.Length();
        // A line of almost no length has no direction to divide by, so its quad is left out; with
        // round ends it still shows as a dot.
        if (len > 1e-4f)
        {
            var n = new Vector2(-d.Y, d.X) / len * (thick * 0.5f);
            Geo.Begin();
            Geo.Quad(P(a + n), P(a - n), P(b - n), P(b + n), c);
            Geo.End();
        }
        if (roundEnds)
        {
            Circle(x0, y0, thick * 0.5f, c);
            Circle(x1, y1, thick * 0.5f, c);
        }
    }

    /// <summary>A star of <paramref name="points"/> tips, shaded from its centre to its tips.</summary>
    public void Star(float x, float y, float outer, float inner, int points, float turnDeg, Color centre, Color tips)
    {
        int n = points * 2;
        Geo.Begin();
        Geo.Reserve(n);
        Vector2 At(int i)
        {
            float a = (turnDeg + 180f * i / points) * Angles.Deg2Rad;
            // Even steps are tips and odd ones notches, 180 / points degrees apart. A turn of -90
            // puts the first tip at the top.
            float r = (i & 1) == 0 ? outer : inner;
            return new Vector2(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
        }
        var c = P(x, y);
        for (int i = 0; i < n; i++)
        {
            // Each triangle joins the centre, one tip and one notch, whose order alternates, so
            // the two rim colours must swap with it. Notches take a colour 55% of the way to the
            // tips' colour.
            bool tipFirst = (i & 1) == 0;
            Geo.Tri(c, P(At(i)), P(At(i + 1)), centre, tipFirst ? tips : Lerp(centre, tips, 0.55f), tipFirst ? Lerp(centre, tips, 0.55f) : tips);
        }
        Geo.End();
    }

    public void Star(float x, float y, float outer, float inner, int points, float turnDeg, Color c) =>
        Star(x, y, outer, inner, points, turnDeg, c, c);

    /// <summary>Text centred on (x, y), in the bundled font, <paramref name="size"/> design units tall.</summary>
    public void Text(string text, float x, float y, float size, Color c, float spacing = 0f)
    {
        // the font's pixels are premultiplied already
        Rlgl.DrawRenderBatchActive();
        // Set after a flush, so shapes already queued are still drawn with the painting blend.
        Rlgl.SetBlendFactorsSeparate(Geo.GlOne, Geo.GlOneMinusSrcAlpha, Geo.GlOne, Geo.GlOneMinusSrcAlpha, Geo.GlFuncAdd, Geo.GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        float px = size * _scale;
        var m = Raylib.MeasureTextEx(_font, text, px, spacing * _scale);
        // Only the middle point goes through P: the letters keep upright and unmirrored whatever
        // the frame's turn.
        var at = P(x, y) - m * 0.5f;
        Raylib.DrawTextEx(_font, text, at, px, spacing * _scale, c);
        Rlgl.DrawRenderBatchActive();
        BeginPaintBlend();
    }

    /// <summary>Straight-alpha sources over a premultiplied picture.</summary>
    public static void BeginPaintBlend()
    {
        Rlgl.DrawRenderBatchActive();
        // Colour is multiplied by the source's alpha while alpha itself is added whole, which is
        // what leaves premultiplied pixels: half-transparent white over an empty cell stores 0.5
        // in all four channels.
        Rlgl.SetBlendFactorsSeparate(Geo.GlSrcAlpha, Geo.GlOneMinusSrcAlpha, Geo.GlOne, Geo.GlOneMinusSrcAlpha, Geo.GlFuncAdd, Geo.GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    // ---- triangulation (ear clipping; pictures are painted once, so lists are fine here) ----

    private static List<int> Triangulate(Vector2[] pts)
    {
        // Holds indices into pts, three to a triangle.
        var result = new List<int>();
        int n = pts.Length;
        if (n < 3) return result;
        var idx = new List<int>(n);
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        // The sign of the summed area tells which way the points run. They are listed backwards
        // when it is not positive, so that a positive Cross below means a corner that bulges
        // outwards.
        for (int i = 0; i < n; i++) idx.Add(area > 0 ? i : n - 1 - i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = pts[ia];
                var b = pts[ib];
                var c = pts[ic];
                if (Cross(b - a, c - b) <= 0) continue; // reflex corner
                bool inside = false;
                for (int j = 0; j < idx.Count && !inside; j++)
                {
                    int k = idx[j];
                    if (k == ia || k == ib || k == ic) continue;
                    // An ear may hold no other remaining point, or cutting it would cover ground
                    // outside a concave outline.
                    inside = InTriangle(pts[k], a, b, c);
                }
                if (inside) continue;
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // No ear was found in a full round, so another would find none either; the triangles
            // cut so far are returned.
            if (!clipped) break;
        }
        if (idx.Count == 3)
        {
            result.Add(idx[0]);
            result.Add(idx[1]);
            result.Add(idx[2]);
        }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Works for corners in the positive winding only. A point on an edge counts as inside.
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return d1 >= 0 && d2 >= 0 && d3 >= 0;
    }
}
