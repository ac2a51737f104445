using System.Runtime.InteropServices;
using System.Numerics;
using FizzClimb.platform;
using Raylib_cs;
using Material = FizzClimb.platform.Material;
using Mesh = FizzClimb.platform.Mesh;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// Which wrap sits in which slot of which page: the bookkeeping of <see cref="CanLabels"/>, without textures.
/// Slots are taken as wraps are first asked for and given back when a scene no longer holds their can; a page
/// none of whose slots is taken is given back too.
/// </summary>
internal sealed class WrapSlots
{
    public const int PerPage = 2;

    private sealed class Entry
    {
        public Material? material;
        public Mesh? mesh;
        public Colour colour, accent, band;
        public CanPattern pattern;
        public float radius, height;

        public bool Matches(Material m, Mesh mesh) =>
            colour == m.colour && accent == m.accent && band == m.band && pattern == m.pattern &&
            radius == mesh.radius && height == mesh.height;

        public void Take(Material m, Mesh mesh)
        {
            material = m;
            this.mesh = mesh;
            colour = m.colour;
            accent = m.accent;
            band = m.band;
            pattern = m.pattern;
            radius = mesh.radius;
            height = mesh.height;
        }
    }

    private readonly List<Entry> _slots = new(16);
    private readonly List<bool> _live = new(8);
    private readonly Dictionary<(Material, Mesh), int> _index = new(16);

    /// <summary>Pages ever made, live or given back (a page's number is its place in this count).</summary>
    public int pageCount => _live.Count;

    public bool IsLive(int page) => _live[page];

    public int taken => _index.Count;

    /// <summary>
    /// The slot of that wrap: its own, or a free one (on a live page first, then a page given back, then a new
    /// page). <paramref name="paint"/> says the slot's pixels must be painted: a new wrap, or a material changed since.
    /// </summary>
    public int Slot(Material m, Mesh mesh, out bool paint)
    {
        if (_index.TryGetValue((m, mesh), out int i))
        {
            var e = _slots[i];
            paint = !e.Matches(m, mesh);
            if (paint) e.Take(m, mesh);
            return i;
        }
        i = Free();
        _slots[i].Take(m, mesh);
        _index[(m, mesh)] = i;
        _live[i / PerPage] = true;
        paint = true;
        return i;
    }

    private int Free()
    {
        int dead = -1;
        for (int i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].material != null) continue;
            if (_live[i / PerPage]) return i;
            if (dead < 0) dead = i;
        }
        if (dead >= 0) return dead;
        for (int k = 0; k < PerPage; k++) _slots.Add(new Entry());
        _live.Add(false);
        return _slots.Count - PerPage;
    }

    /// <summary>Gives back every slot whose wrap is not in <paramref name="kept"/>; adds the pages left empty to <paramref name="pagesFreed"/>.</summary>
    public void KeepOnly(HashSet<(Material, Mesh)> kept, List<int> pagesFreed)
    {
        for (int i = 0; i < _slots.Count; i++)
        {
            var e = _slots[i];
            if (e.material == null || kept.Contains((e.material, e.mesh!))) continue;
            _index.Remove((e.material, e.mesh!));
            e.material = null;
            e.mesh = null;
        }
        for (int p = 0; p < _live.Count; p++)
        {
            if (!_live[p]) continue;
            bool any = false;
            for (int k = 0; k < PerPage; k++) any |= _slots[p * PerPage + k].material != null;
            if (any) continue;
            _live[p] = false;
            pagesFreed.Add(p);
        }
    }
}

/// <summary>
/// Can labels: each material and mesh pair gets its printed wrap (pattern, band, emblem) painted on the CPU
/// into a slot of a small texture (a page of <see cref="WrapSlots.PerPage"/> slots) when a scene holding it is
/// first drawn, and again only if the material changes; a scene's cans are painted before its first frame, so
/// none is painted in the middle of a race. Pages a new scene no longer needs are given back.
/// The wrap runs once round the can, so patterns keep their proportions on thin and stubby cans alike.
/// </summary>
public sealed unsafe class CanLabels : IDisposable
{
    // sized for a can about 200 pixels wide, the largest the screens show: the visible half of a wrap keeps a
    // texel or more a pixel there
    public const int SlotWidth = 384, SlotHeight = 192;
    private const int PageWidth = SlotWidth * WrapSlots.PerPage, PageHeight = SlotHeight + WhiteRows;
    private const int WhiteRows = 32;
    private const int SlotBytes = SlotWidth * SlotHeight * 4;
    private static readonly Vector2 WhiteUv = new(0.5f, (PageHeight - 16f) / PageHeight);

    private readonly WrapSlots _slots = new();
    private readonly List<MippedTexture?> _pages = new(8);
    private readonly List<bool> _stale = new(8);
    private readonly byte[] _pixels = new byte[SlotBytes];
    private readonly HashSet<(Material, Mesh)> _wanted = new(16);
    private readonly List<(Material material, Mesh mesh, int slot)> _toPaint = new(16);
    private readonly List<int> _freed = new(8);
    private bool _disposed;

    /// <summary>Where a can's wrap is drawn from: the page's texture, its white texel and the wrap's rectangle (u0, v0 top, u1, v1 bottom).</summary>
    public readonly record struct Wrap(Texture2D texture, Vector2 whiteUv, Vector4 uv);

    /// <summary>The wrap of that can, painted now if it is new or its material changed.</summary>
    public Wrap Of(Material m, Mesh mesh)
    {
        int slot = _slots.Slot(m, mesh, out bool paint);
        int page = slot / WrapSlots.PerPage;
        if (paint)
        {
            PaintLabel(_pixels, m, mesh);
            fixed (byte* p = _pixels) Put(slot, p);
        }
        var target = Finished(page);
        int cx = slot % WrapSlots.PerPage;
        const float inset = 1f;
        return new Wrap(target.texture, WhiteUv, new Vector4((cx * SlotWidth + inset) / PageWidth, inset / PageHeight,
            ((cx + 1) * SlotWidth - inset) / PageWidth, (SlotHeight - inset) / PageHeight));
    }

    /// <summary>
    /// Makes ready the wraps of every can under <paramref name="roots"/>, shown or not yet (a can waiting to be
    /// switched on), and gives back those no longer there; a new scene calls it before its first frame. Several
    /// new wraps are painted side by side on worker threads.
    /// </summary>
    public void PrepareScene(IReadOnlyList<SceneObject> roots, Material defaultMaterial, Mesh defaultMesh)
    {
        _wanted.Clear();
        for (int i = 0; i < roots.Count; i++) Want(roots[i], defaultMaterial, defaultMesh);
        _freed.Clear();
        _slots.KeepOnly(_wanted, _freed);
        foreach (int page in _freed)
        {
            _pages[page]?.Dispose();
            _pages[page] = null;
        }
        _toPaint.Clear();
        foreach (var (m, mesh) in _wanted)
        {
            int slot = _slots.Slot(m, mesh, out bool paint);
            if (paint) _toPaint.Add((m, mesh, slot));
        }
        if (_toPaint.Count > 0)
        {
            // outside the managed heap, and given back as soon as the pixels are in their textures; painted in
            // bands of rows side by side, as the scene's first frame waits for them
            byte* all = (byte*)NativeMemory.Alloc((nuint)((long)_toPaint.Count * SlotBytes));
            try
            {
                var jobs = _toPaint;
                Parallel.For(0, jobs.Count * PaintBands, j =>
                {
                    int i = j / PaintBands, band = j % PaintBands;
                    PaintRows(new Span<byte>(all + (long)i * SlotBytes, SlotBytes), jobs[i].material, jobs[i].mesh,
                        band * SlotHeight / PaintBands, (band + 1) * SlotHeight / PaintBands);
                });
                for (int i = 0; i < jobs.Count; i++) Put(jobs[i].slot, all + (long)i * SlotBytes);
            }
            finally
            {
                NativeMemory.Free(all);
            }
        }
        for (int p = 0; p < _pages.Count; p++)
            if (_pages[p] != null) Finished(p);
    }

    private void Want(SceneObject o, Material defaultMaterial, Mesh defaultMesh)
    {
        if (o.destroyed) return;
        var cs = o.components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is MeshRenderer mr)
                _wanted.Add((mr.material ?? defaultMaterial, o.GetComponent<MeshFilter>() is { enabled: true, mesh: { } m } ? m : defaultMesh));
        var children = o.children;
        for (int i = 0; i < children.Count; i++) Want(children[i], defaultMaterial, defaultMesh);
    }

    /// <summary>Puts a painted wrap into its slot, making its page first if it has none.</summary>
    private void Put(int slot, byte* pixels)
    {
        int page = slot / WrapSlots.PerPage;
        while (_pages.Count <= page)
        {
            _pages.Add(null);
            _stale.Add(false);
        }
        var target = _pages[page];
        if (target == null)
        {
            // made empty, with only the white strip filled: a whole white picture to upload would cost as much
            // memory again as the texture, just to be painted over
            target = _pages[page] = new MippedTexture(PageWidth, PageHeight, alignLevel: 5);
            byte* white = (byte*)NativeMemory.Alloc(PageWidth * WhiteRows * 4);
            new Span<byte>(white, PageWidth * WhiteRows * 4).Fill(255);
            target.Upload(0, SlotHeight, PageWidth, WhiteRows, white);
            NativeMemory.Free(white);
        }
        target.Upload(slot % WrapSlots.PerPage * SlotWidth, 0, SlotWidth, SlotHeight, pixels);
        _stale[page] = true;
    }

    /// <summary>The page with its smaller sizes up to date; one pass for any number of wraps painted since.</summary>
    private MippedTexture Finished(int page)
    {
        var target = _pages[page]!;
        if (_stale[page])
        {
            _stale[page] = false;
            target.Finish();
        }
        return target;
    }

    private const int PaintBands = 8;

    /// <summary>Paints a wrap into RGBA pixels, top row first, with 2 x 2 samples a pixel.</summary>
    public static void PaintLabel(Span<byte> pixels, Material m, Mesh mesh) => PaintRows(pixels, m, mesh, 0, SlotHeight);

    /// <summary>Rows <paramref name="fromRow"/> to <paramref name="toRow"/> (not included) of a wrap.</summary>
    private static void PaintRows(Span<byte> pixels, Material m, Mesh mesh, int fromRow, int toRow)
    {
        float circ = MathF.Tau * MathF.Max(mesh.radius, 0.05f);
        float lh = MathF.Max(mesh.height, 0.1f) * CanPainter.LabelFraction;
        var c = new Vector3(m.colour.r, m.colour.g, m.colour.b);
        var a = new Vector3(m.accent.r, m.accent.g, m.accent.b);
        var b = new Vector3(m.band.r, m.band.g, m.band.b);
        for (int py = fromRow; py < toRow; py++)
        {
            for (int px = 0; px < SlotWidth; px++)
            {
                var sum = Vector3.Zero;
                for (int sy = 0; sy < 2; sy++)
                    for (int sx = 0; sx < 2; sx++)
                    {
                        float u = (px + 0.25f + 0.5f * sx) / SlotWidth;
                        float t = 1f - (py + 0.25f + 0.5f * sy) / SlotHeight;
                        sum += Sample(m.pattern, c, a, b, u * circ, t * lh, circ, lh);
                    }
                sum *= 0.25f;
                int o = (py * SlotWidth + px) * 4;
                pixels[o] = (byte)(Math.Clamp(sum.X, 0f, 1f) * 255f + 0.5f);
                pixels[o + 1] = (byte)(Math.Clamp(sum.Y, 0f, 1f) * 255f + 0.5f);
                pixels[o + 2] = (byte)(Math.Clamp(sum.Z, 0f, 1f) * 255f + 0.5f);
                pixels[o + 3] = 255;
            }
        }
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>The wrap's colour at X round the can and Y up the label (world units).</summary>
    private static Vector3 Sample(CanPattern pattern, Vector3 c, Vector3 a, Vector3 b, float x, float y, float circ, float lh)
    {
        float t = y / lh;
        bool rings = t < 0.055f || t > 0.945f;
        switch (pattern)
        {
            case CanPattern.Band:
            {
                var col = c;
                if (t > 0.34f && t < 0.66f) col = b;
                else if ((t > 0.30f && t <= 0.34f) || (t >= 0.66f && t < 0.70f)) col = a;
                return Emblem(col, a, c, x, y, circ, lh);
            }
            case CanPattern.Stripes:
            {
                if (rings) return b;
                float period = circ / 8f;
                return Frac((x + y * 0.75f) / period) < 0.42f ? a : c;
            }
            case CanPattern.Dots:
            {
                if (rings) return b;
                float px = circ / 10f;
                var (cx, cy) = StaggeredCell(x, y, px, px * 0.866f);
                float dx = x - cx, dy = y - cy;
                return dx * dx + dy * dy < px * px * 0.07f ? a : c;
            }
            case CanPattern.Zigzag:
            {
                float period = circ / 6f;
                float tri = MathF.Abs(Frac(x / period) * 2f - 1f);
                float centre = 0.5f + (tri - 0.5f) * 0.24f;
                float d = MathF.Abs(t - centre);
                if (d < 0.085f) return a;
                if (d < 0.12f) return b;
                return rings ? b : c;
            }
            case CanPattern.Gradient:
            {
                float g = Math.Clamp((t - 0.12f) / 0.85f, 0f, 1f);
                g = g * g * (3f - 2f * g);
                var col = Vector3.Lerp(c, b, g);
                if (t > 0.2f && t < 0.235f) col = a;
                return Emblem(col, a, b, x, y, circ, lh);
            }
            case CanPattern.Stars:
            {
                if (rings) return b;
                float px = circ / 7f;
                var (cx, cy) = StaggeredCell(x, y, px, px * 0.9f);
                return InStar(x - cx, y - cy, px * 0.3f, px * 0.13f) ? a : c;
            }
            case CanPattern.Checks:
            {
                if ((t > 0.27f && t <= 0.3f) || (t >= 0.7f && t < 0.73f)) return b;
                if (t <= 0.3f || t >= 0.7f) return rings ? b : c;
                float n = MathF.Max(4f, MathF.Round(circ / (lh * 0.4f / 3f) / 2f) * 2f);
                float sq = circ / n;
                int ix = (int)MathF.Floor(x / sq), iy = (int)MathF.Floor((y - 0.3f * lh) / sq);
                return ((ix + iy) & 1) == 0 ? a : c;
            }
            default:
            {
                var col = c;
                if ((t > 0.07f && t < 0.11f) || (t > 0.89f && t < 0.93f)) col = a;
                return Emblem(col, a, b, x, y, circ, lh);
            }
        }
    }

    /// <summary>A round badge on the front of the can, with a bubble in it.</summary>
    private static Vector3 Emblem(Vector3 under, Vector3 fill, Vector3 ring, float x, float y, float circ, float lh)
    {
        float r = lh * 0.2f;
        float dx = x - circ * 0.5f, dy = y - lh * 0.5f;
        float d2 = dx * dx + dy * dy;
        if (d2 > r * r) return under;
        if (d2 > r * r * 0.78f) return ring;
        float bx = dx + r * 0.3f, by = dy - r * 0.28f;
        if (bx * bx + by * by < r * r * 0.07f) return Vector3.Lerp(fill, Vector3.One, 0.75f);
        float ox = dx - r * 0.12f, oy = dy + r * 0.12f;
        float q = ox * ox + oy * oy;
        if (q < r * r * 0.2f && q > r * r * 0.13f) return Vector3.Lerp(fill, ring, 0.6f);
        return fill;
    }

    /// <summary>Centre of the cell of a grid whose every other row is shifted half a cell (dots, stars).</summary>
    private static (float cx, float cy) StaggeredCell(float x, float y, float px, float py)
    {
        int row = (int)MathF.Floor(y / py);
        float offset = (row & 1) == 0 ? 0f : px * 0.5f;
        return ((MathF.Floor((x - offset) / px) + 0.5f) * px + offset, (row + 0.5f) * py);
    }

    private static bool InStar(float x, float y, float outer, float inner)
    {
        // five-pointed, one tip up: inside when left of every edge going round
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var pi = StarPoint(i, outer, inner);
            var pj = StarPoint(j, outer, inner);
            if ((pi.Y > y) != (pj.Y > y) && x < (pj.X - pi.X) * (y - pi.Y) / (pj.Y - pi.Y) + pi.X) inside = !inside;
        }
        return inside;
    }

    private static Vector2 StarPoint(int i, float outer, float inner)
    {
        float a = MathF.PI * 0.5f + i * MathF.PI / 5f;
        float r = (i & 1) == 0 ? outer : inner;
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var p in _pages) p?.Dispose();
        _pages.Clear();
    }
}

/// <summary>
/// Draws a can as a shaded lathe: a cylinder with narrowed ends seen slightly from above, its label wrapped
/// round it, lit from the upper left in world space so the light stays put as the can turns; a rim, a lid
/// with a tab, a highlight whose sharpness follows the material's shininess, and a thin dark outline.
/// The can's top is its local -y (the way it flies).
/// </summary>
public sealed class CanPainter : IDisposable
{
    public const float LabelFraction = 0.79f;
    private const int Columns = 16;
    private const float Tilt = 0.2f;
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.5f, 0.6f, -0.65f));
    private static readonly Vector3 HalfWay = Vector3.Normalize(LightDir + new Vector3(0, 0, -1));
    private static readonly Colour Metal = new(0.80f, 0.83f, 0.87f);
    private static readonly float[] Sin = new float[Columns + 1];
    private static readonly float[] Cos = new float[Columns + 1];
    // the body's columns, of the ones above: the outermost pair on each side, a pixel or two wide on screen, as one
    private static readonly int[] BodyColumns = [0, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 16];

    private readonly float[] _shade = new float[Columns + 1];
    private readonly float[] _labelGlint = new float[Columns + 1];
    private readonly float[] _metalGlint = new float[Columns + 1];

    static CanPainter()
    {
        for (int j = 0; j <= Columns; j++)
        {
            float phi = (-90f + 180f * j / Columns) * Angles.Deg2Rad;
            Sin[j] = MathF.Sin(phi);
            Cos[j] = MathF.Cos(phi);
        }
    }

    // per draw: where can space (x across, v up the can from its middle) lands on screen
    private Vector2 _centre, _ax, _av;

    private Vector2 S(float x, float v) => _centre + _ax * x + _av * v;

    /// <param name="centre">screen pixel of the can's middle (y down)</param>
    /// <param name="pixelsPerUnit">world units to pixels</param>
    /// <param name="angleDeg">the object's angle about the depth axis, counter-clockwise on screen</param>
    public void Draw(CanLabels labels, Material material, Mesh mesh, Vector2 centre, float pixelsPerUnit, float angleDeg,
        Vector2 scale, float alpha = 1f)
    {
        float R = mesh.radius * MathF.Abs(scale.X);
        float H = mesh.height * MathF.Abs(scale.Y);
        if (R <= 0f || H <= 0f) return;
        // can space is turned half a turn from the object's frame: its top is the object's -y
        float beta = (angleDeg + 180f) * Angles.Deg2Rad;
        float cb = MathF.Cos(beta), sb = MathF.Sin(beta);
        _centre = centre;
        _ax = new Vector2(cb, -sb) * pixelsPerUnit;
        _av = new Vector2(-sb, -cb) * pixelsPerUnit;

        float neck = Math.Clamp(mesh.neck, 0f, 0.6f);
        float shine = Math.Clamp(material.shininess, 0f, 1f);
        float exponent = 6f + 46f * shine;
        float strength = 0.22f + 0.6f * shine;
        for (int j = 0; j <= Columns; j++)
        {
            var n = new Vector3(Sin[j] * cb, Sin[j] * sb, -Cos[j]);
            float diffuse = MathF.Max(0f, Vector3.Dot(n, LightDir));
            float h = MathF.Max(0f, Vector3.Dot(n, HalfWay));
            _shade[j] = MathF.Min(1f, 0.48f + 0.62f * diffuse);
            _labelGlint[j] = MathF.Pow(h, exponent) * strength;
            _metalGlint[j] = MathF.Pow(h, 18f) * 0.75f;
        }

        float half = H * 0.5f;
        float rNeck = R * (1f - neck);
        float rLip = rNeck * 1.03f;
        // rows from the bottom: radius and height (from the middle)
        Span<float> rv = stackalloc float[7];
        Span<float> rr = stackalloc float[7];
        rv[0] = -half; rr[0] = R * (1f - neck * 0.85f);
        rv[1] = -half + 0.05f * H; rr[1] = R;
        rv[2] = -half + 0.07f * H; rr[2] = R;
        rv[3] = -half + (0.07f + LabelFraction) * H; rr[3] = R;
        rv[4] = half - 0.1f * H; rr[4] = R;
        rv[5] = half - 0.03f * H; rr[5] = rNeck;
        rv[6] = half; rr[6] = rLip;
        const int labelRow = 2;

        var wrap = labels.Of(material, mesh);
        Geo.Use(wrap.texture.Id, wrap.whiteUv);
        Geo.Begin();
        float outline = 1.6f / pixelsPerUnit;
        var ink = Geo.Pm(new Colour(0.12f, 0.14f, 0.25f, 0.6f * alpha));
        // outline: the silhouette a little larger, underneath; the straight middle is one band, half the columns do.
        // Where the can is opaque only the rim of it shows, so the rows above the bottom are drawn only beyond the
        // body's sides and the lid's as a ring: a blended layer under the whole can costs a software rasteriser
        // a good part of a frame
        bool opaque = alpha >= 1f;
        for (int i = 0; i < rv.Length - 1; i++)
        {
            int next = i == 1 ? 4 : i + 1;
            float v0 = rv[i] - (i == 0 ? outline : 0f), v1 = rv[next];
            float r0 = rr[i] + outline, r1 = rr[next] + outline;
            Geo.Reserve(Columns * 2);
            if (i == 0 || !opaque)
            {
                for (int j = 0; j < Columns; j += 2)
                    Geo.Quad(Ring(r0, v0, j), Ring(r0, v0, j + 2), Ring(r1, v1, j + 2), Ring(r1, v1, j), ink);
            }
            else
            {
                // cut at the narrowest the body gets over the row and its neighbours, so nothing between the
                // cut and the body's edge is left bare where rows meet
                float m = MathF.Min(rr[i - 1], MathF.Min(rr[i], rr[next]));
                var left0 = new Vector2(-m, 0f);
                var left1 = new Vector2(-m, 1f);
                for (int j = 0; j < Columns; j += 2)
                {
                    var a = RingC(r0, v0, j);
                    var b = RingC(r0, v0, j + 2);
                    var c = RingC(r1, v1, j + 2);
                    var d = RingC(r1, v1, j);
                    Beyond(a, b, c, d, left0, left1, ink);
                    Beyond(a, b, c, d, new Vector2(-left1.X, left1.Y), new Vector2(-left0.X, left0.Y), ink);
                }
            }
            if (i == 1) i = 3;
        }
        if (opaque) LidRing(rLip, rLip + outline, half, ink);
        else Lid(rLip + outline, half, ink, ink);

        var uv = wrap.uv;
        var metal = Metal;
        // opaque, the highlights go into the body's own pass: its shader adds the light kept in each corner's alpha
        bool folded = opaque && _glint.ready;
        if (opaque)
        {
            // the body covers what is under it: with blending off a software renderer fills it without reading
            // the pixels back at every sample; the batch is drawn before and after so only the body is affected
            Geo.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            if (folded) Raylib.BeginShaderMode(_glint.shader);
            Geo.Begin();
        }
        var cols = BodyColumns;
        Geo.Reserve(cols.Length * (rv.Length - 1));
        for (int i = 0; i < rv.Length - 1; i++)
        {
            float v0 = rv[i], v1 = rv[i + 1], r0 = rr[i], r1 = rr[i + 1];
            bool label = i == labelRow;
            var glint = label ? _labelGlint : _metalGlint;
            for (int k = 0; k + 1 < cols.Length; k++)
            {
                int j = cols[k], jn = cols[k + 1];
                var a = Ring(r0, v0, j);
                var b = Ring(r0, v0, jn);
                var c = Ring(r1, v1, jn);
                var d = Ring(r1, v1, j);
                // a column whose light is too faint to see at both ends gets none, as the pass on top skips it
                byte g0 = 0, g1 = 0;
                if (folded && (glint[j] >= 0.01f || glint[jn] >= 0.01f))
                {
                    g0 = Geo.Light(glint[j]).R;
                    g1 = Geo.Light(glint[jn]).R;
                }
                if (label)
                {
                    // the visible half of the wrap: a quarter turn either side of the front
                    float u0 = uv.X + (uv.Z - uv.X) * (0.25f + 0.5f * j / Columns);
                    float u1 = uv.X + (uv.Z - uv.X) * (0.25f + 0.5f * jn / Columns);
                    var s0 = Grey(_shade[j], alpha);
                    var s1 = Grey(_shade[jn], alpha);
                    if (folded)
                    {
                        s0.A = g0;
                        s1.A = g1;
                    }
                    Geo.QuadUv(a, b, c, d, new Vector2(u0, uv.W), new Vector2(u1, uv.W), new Vector2(u1, uv.Y), new Vector2(u0, uv.Y), s0, s1, s1, s0);
                }
                else
                {
                    var m0 = Geo.Pm(metal, _shade[j], alpha);
                    var m1 = Geo.Pm(metal, _shade[jn], alpha);
                    if (folded)
                    {
                        m0.A = g0;
                        m1.A = g1;
                    }
                    Geo.Quad(a, b, c, d, m0, m1, m1, m0);
                }
            }
        }
        if (opaque)
        {
            Geo.End();
            if (folded) Raylib.EndShaderMode(); // draws the body's batch, as the shader changes
            else Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Geo.Begin();
        }
        if (!folded)
        {
            // highlights, added on top
            Geo.Reserve(cols.Length * (rv.Length - 1));
            for (int i = 0; i < rv.Length - 1; i++)
            {
                float v0 = rv[i], v1 = rv[i + 1], r0 = rr[i], r1 = rr[i + 1];
                var glint = i == labelRow ? _labelGlint : _metalGlint;
                for (int k = 0; k + 1 < cols.Length; k++)
                {
                    int j = cols[k], jn = cols[k + 1];
                    if (glint[j] < 0.01f && glint[jn] < 0.01f) continue;
                    var l0 = Geo.Light(glint[j] * alpha);
                    var l1 = Geo.Light(glint[jn] * alpha);
                    Geo.Quad(Ring(r0, v0, j), Ring(r0, v0, jn), Ring(r1, v1, jn), Ring(r1, v1, j), l0, l1, l1, l0);
                }
            }
        }
        // the lid, its sunken middle and the tab
        Lid(rLip, half, Geo.Pm(new Colour(0.93f, 0.94f, 0.96f, alpha)), Geo.Pm(new Colour(0.70f, 0.73f, 0.78f, alpha)));
        Lid(rLip * 0.8f, half, Geo.Pm(new Colour(0.62f, 0.66f, 0.72f, alpha)), Geo.Pm(new Colour(0.78f, 0.81f, 0.85f, alpha)));
        Tab(rLip, half, alpha);
        Geo.End();
    }

    // an opaque body's colour: the texture times the corner's colour, plus the light in the corner's alpha
    private const string GlintFragment = OwnShader.TexturedFragmentHead + """
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * fragColor.rgb + fragColor.a, 1.0);
        }
        """;

    private readonly OwnShader _glint = new(OwnShader.TexturedVertex, GlintFragment); // else highlights drawn as a pass of their own

    public void Dispose()
    {
        _glint.Dispose();
    }

    private static Color Grey(float v, float alpha)
    {
        byte g = (byte)(Math.Clamp(v, 0f, 1f) * alpha * 255f + 0.5f);
        return new Color(g, g, g, (byte)(alpha * 255f + 0.5f));
    }

    /// <summary>A point of the can's surface facing the viewer: column j of the ring of radius r at height v.</summary>
    private Vector2 Ring(float r, float v, int j) => S(r * Sin[j], v - r * Tilt * Cos[j]);

    /// <summary>The same point in can space (x across, v up).</summary>
    private static Vector2 RingC(float r, float v, int j) => new(r * Sin[j], v - r * Tilt * Cos[j]);

    private static float Side(Vector2 p0, Vector2 p1, Vector2 q) => (p1.X - p0.X) * (q.Y - p0.Y) - (p1.Y - p0.Y) * (q.X - p0.X);

    /// <summary>Draws the part of the quad a, b, c, d (can space) that <see cref="CutBeyond"/> keeps.</summary>
    private void Beyond(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 p0, Vector2 p1, Color col)
    {
        Span<Vector2> o = stackalloc Vector2[5];
        int n = CutBeyond(a, b, c, d, p0, p1, o);
        if (n < 3) return;
        var p = S(o[0].X, o[0].Y);
        for (int k = 1; k + 1 < n; k += 2)
        {
            int e = k + 2 < n ? k + 2 : k + 1;
            Geo.Quad(p, S(o[k].X, o[k].Y), S(o[k + 1].X, o[k + 1].Y), S(o[e].X, o[e].Y), col);
        }
    }

    /// <summary>
    /// The part of the convex quad a, b, c, d left of the line from <paramref name="p0"/> towards
    /// <paramref name="p1"/> (what a body edge going up leaves bare on its outer side), into <paramref name="o"/>
    /// (room for 5) in the quad's own turning order. Returns its corners: 0 when nothing is left of the line.
    /// </summary>
    internal static int CutBeyond(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 p0, Vector2 p1, Span<Vector2> o)
    {
        Span<Vector2> q = stackalloc Vector2[4] { a, b, c, d };
        Span<float> f = stackalloc float[4];
        bool none = true;
        for (int k = 0; k < 4; k++)
        {
            f[k] = Side(p0, p1, q[k]);
            none &= f[k] <= 0f;
        }
        if (none) return 0;
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            int m = (k + 1) & 3;
            if (f[k] >= 0f) o[n++] = q[k];
            if ((f[k] > 0f && f[m] < 0f) || (f[k] < 0f && f[m] > 0f)) o[n++] = q[k] + (q[m] - q[k]) * (f[k] / (f[k] - f[m]));
        }
        return n < 3 ? 0 : n;
    }

    // sides of a lid's ellipse: a multiple of 4, so its tips and its nearest and farthest points are corners
    private const int LidSides = 16;

    /// <summary>
    /// The band of a lid between radius <paramref name="r0"/> (the lid's own edge) and <paramref name="r1"/>:
    /// its far half and a side either way round the tips, as the rest lies under the opaque body's top.
    /// </summary>
    private void LidRing(float r0, float r1, float v, Color col)
    {
        const int n = LidSides, from = -1, to = n / 2 + 1;
        Geo.Reserve(to - from);
        float a0 = from * MathF.Tau / n;
        var in0 = S(MathF.Cos(a0) * r0, v + MathF.Sin(a0) * r0 * Tilt);
        var out0 = S(MathF.Cos(a0) * r1, v + MathF.Sin(a0) * r1 * Tilt);
        for (int i = from + 1; i <= to; i++)
        {
            float a = i * MathF.Tau / n, ca = MathF.Cos(a), sa = MathF.Sin(a);
            var in1 = S(ca * r0, v + sa * r0 * Tilt);
            var out1 = S(ca * r1, v + sa * r1 * Tilt);
            Geo.Quad(in0, out0, out1, in1, col);
            in0 = in1;
            out0 = out1;
        }
    }

    private void Lid(float r, float v, Color inner, Color outer)
    {
        const int n = LidSides;
        Geo.Reserve(n / 2);
        var c = S(0, v);
        var prev = S(r, v);
        // two triangles of the fan a quad (the batch splits a quad about its first corner): no empty halves
        for (int i = 2; i <= n; i += 2)
        {
            float a = (i - 1) * MathF.Tau / n, b = i * MathF.Tau / n;
            var p = S(MathF.Cos(a) * r, v + MathF.Sin(a) * r * Tilt);
            var q = S(MathF.Cos(b) * r, v + MathF.Sin(b) * r * Tilt);
            Geo.Quad(c, prev, p, q, inner, outer, outer, outer);
            prev = q;
        }
    }

    private void Tab(float r, float v, float alpha)
    {
        var light = Geo.Pm(new Colour(0.96f, 0.97f, 0.98f, alpha));
        var dark = Geo.Pm(new Colour(0.45f, 0.49f, 0.55f, alpha));
        float tv = v - r * Tilt * 0.3f, tr = r * 0.3f, th = r * Tilt * 0.42f;
        // one colour each, so no middle corner: a few pixels across, ten and six sides look as round
        FlatEllipse(tv, tr, th, 10, light);
        FlatEllipse(tv + th * 0.1f, tr * 0.45f, th * 0.45f, 6, dark);
    }

    /// <summary>An ellipse of one colour about (0, <paramref name="v"/>) in can space, as <see cref="FlatEllipseQuads"/> lays it.</summary>
    private void FlatEllipse(float v, float rx, float ry, int sides, Color col)
    {
        Span<Vector2> q = stackalloc Vector2[4 * MaxFlatSides / 2];
        int n = FlatEllipseQuads(rx, ry, sides, q);
        Geo.Reserve(n);
        for (int i = 0; i < 4 * n; i += 4)
            Geo.Quad(S(q[i].X, v + q[i].Y), S(q[i + 1].X, v + q[i + 1].Y), S(q[i + 2].X, v + q[i + 2].Y), S(q[i + 3].X, v + q[i + 3].Y), col);
    }

    internal const int MaxFlatSides = 16;

    /// <summary>
    /// A polygon of <paramref name="sides"/> corners (even, 4 to <see cref="MaxFlatSides"/>) on the ellipse of
    /// half-axes <paramref name="rx"/>, <paramref name="ry"/> about the origin, one corner at each tip, as quads
    /// across from its upper side to its lower one (4 corners each into <paramref name="quads"/>, all turning the
    /// same way; the first and the last are triangles with a corner repeated): two triangles fewer than a fan
    /// from the middle, and none of them meeting in one point. Returns the number of quads.
    /// </summary>
    internal static int FlatEllipseQuads(float rx, float ry, int sides, Span<Vector2> quads)
    {
        int half = Math.Clamp(sides, 4, MaxFlatSides) / 2;
        var up0 = new Vector2(rx, 0f);
        var down0 = up0;
        for (int k = 1; k <= half; k++)
        {
            // the tips are exact: no rounding leaves a sliver of a quad where the two sides meet
            float a = k * MathF.Tau / (2 * half);
            float x = k == half ? -rx : MathF.Cos(a) * rx, y = k == half ? 0f : MathF.Sin(a) * ry;
            var up1 = new Vector2(x, y);
            var down1 = new Vector2(x, -y);
            int o = 4 * (k - 1);
            quads[o] = up0;
            quads[o + 1] = up1;
            quads[o + 2] = down1;
            quads[o + 3] = down0;
            up0 = up1;
            down0 = down1;
        }
        return half;
    }
}
