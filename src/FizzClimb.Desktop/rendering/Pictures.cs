using System.Numerics;
using FizzClimb.Desktop.window;
using FizzClimb.hazards;
using FizzClimb.platform;
using FizzClimb.scenes;
using Raylib_cs;
using Material = FizzClimb.platform.Material;
using Mesh = FizzClimb.platform.Mesh;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// What both passes draw with: pictures by their sprite (painted, or made in the shape the art table marks),
/// plain rectangles, and the frame's clear, which waits for the first drawing so that a backdrop covering the
/// game area is the clear itself.
/// </summary>
internal sealed class Pictures
{
    private static readonly Colour Ink = new(0.12f, 0.14f, 0.25f);

    private readonly SpriteAtlas _atlas;
    private GameArea _a;
    private bool _pristine; // nothing drawn yet this frame, and the window not cleared yet
    private Color _clearColour;
    private Colour _backdrop; // the colour a side panel lets through
    // the columns an opaque strip drawn later leaves showing; what falls outside is not drawn
    private float _clipLeft = float.NegativeInfinity, _clipRight = float.PositiveInfinity;
    // the columns drawn into since the clear, as far as this class knows (all of them once another draws)
    private float _drawnLeft, _drawnRight;

    public Pictures(SpriteAtlas atlas) => _atlas = atlas;

    /// <summary>Starts a frame in <paramref name="area"/>, to be cleared to <paramref name="background"/> unless a backdrop covers it.</summary>
    public void BeginFrame(GameArea area, Colour background)
    {
        _a = area;
        _backdrop = background;
        _clearColour = Straight(background);
        _pristine = true;
        _drawnLeft = float.PositiveInfinity;
        _drawnRight = float.NegativeInfinity;
        ClipTo(float.NegativeInfinity, float.PositiveInfinity);
    }

    /// <summary>
    /// What follows is drawn only between these window columns: opaque strips still to come cover the rest.
    /// </summary>
    internal void ClipTo(float left, float right)
    {
        _clipLeft = left;
        _clipRight = right;
    }

    internal float clipLeft => _clipLeft;
    internal float clipRight => _clipRight;

    /// <summary>Whether a shape spanning these columns shows at all between the strips.</summary>
    internal bool Shows(float left, float right) => right > _clipLeft && left < _clipRight;

    internal static Color Straight(Colour c) => Geo.Straight(c);

    internal void UseAtlas() => Geo.Use(_atlas.texture.Id, _atlas.whiteUv);

    /// <summary>
    /// Plain shapes sample rlgl's 1 x 1 white texture: a software renderer fills large areas from it
    /// noticeably faster than from a big mipmapped atlas.
    /// </summary>
    internal static void UsePlain() => Geo.Use(Rlgl.GetTextureIdDefault(), new Vector2(0.5f, 0.5f));

    /// <summary>Clears the window before the first thing drawn this frame; the drawing may go anywhere.</summary>
    internal void Touch()
    {
        _drawnLeft = float.NegativeInfinity;
        _drawnRight = float.PositiveInfinity;
        if (!_pristine) return;
        _pristine = false;
        RaylibRenderer.Clear(_clearColour);
    }

    /// <summary>Clears the window before the first thing drawn, which goes between these columns.</summary>
    private void Touch(float left, float right)
    {
        _drawnLeft = MathF.Min(_drawnLeft, left);
        _drawnRight = MathF.Max(_drawnRight, right);
        if (!_pristine) return;
        _pristine = false;
        RaylibRenderer.Clear(_clearColour);
    }

    /// <summary>
    /// Sizeable opaque areas are drawn with blending off: with multisampling, a software renderer blends an area
    /// at several times the cost of filling it. Their colour is the vertices' own, through a shader that samples
    /// no texture (half the cost of a fill again; the default shader's white texel gives the same bytes). The
    /// batch is drawn before and after so only these are affected. Reserve room after this, as for any geometry.
    /// </summary>
    internal void BeginOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (_plain.ready) Raylib.BeginShaderMode(_plain.shader);
        UsePlain();
        Geo.Begin();
    }

    internal void EndOpaque()
    {
        Geo.End();
        if (_plain.ready) Raylib.EndShaderMode(); // draws the batch, as the shader changes
        else Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    internal void OpaqueGradient(float x, float y, float w, float h, Color top, Color bottom)
    {
        BeginOpaque();
        Geo.Reserve(1);
        Geo.RectGradientV(x, y, w, h, top, bottom);
        EndOpaque();
    }

    /// <summary>Worth a batch of its own without blending: a few percent of the game area.</summary>
    internal bool Sizeable(float w, float h) => w * h > 0.02f * _a.width * _a.height;

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    internal static Colour Multiply(Colour a, Colour b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>
    /// A picture centred on a window point with half-size (hw, hh) in pixels, turned by the angle whose
    /// cosine and sine are given (counter-clockwise), optionally filled only in part.
    /// </summary>
    internal void DrawPicture(Sprite sprite, Vector2 centre, float hw, float hh, float cos, float sin, bool flip, Colour tint,
        FillMethod fill, float amount)
    {
        switch (sprite.shape)
        {
            case SpriteShape.Checkers:
                DrawCheckers(centre, hw, hh, cos, sin, tint);
                return;
            case SpriteShape.Backdrop:
                DrawBackdrop(centre, hw, hh, tint);
                return;
            case SpriteShape.Fill:
                Fill(centre.X - hw, centre.Y - hh, 2f * hw, 2f * hh, tint);
                return;
            case SpriteShape.SidePanel:
                DrawSidePanel(centre, hw, hh, tint);
                return;
        }
        UseAtlas();
        int index = _atlas.Find(sprite);
        if (index < 0) index = _atlas.genericCell;
        var cell = _atlas.Cell(index);
        float tw = SpriteAtlas.Width, th = _atlas.height;
        float u0 = cell.X / tw, u1 = (cell.X + cell.Width) / tw, v0 = cell.Y / th, v1 = (cell.Y + cell.Height) / th;
        // local corners, y up: left, right, bottom, top
        float l = -hw, r = hw, b = -hh, t = hh;
        if (fill == FillMethod.Horizontal)
        {
            r = l + 2f * hw * amount;
            if (flip) u0 = u1 - (u1 - u0) * amount;
            else u1 = u0 + (u1 - u0) * amount;
        }
        else if (fill == FillMethod.Vertical)
        {
            t = b + 2f * hh * amount;
            v0 = v1 - (v1 - v0) * amount;
        }
        if (r - l <= 0.01f || t - b <= 0.01f) return;
        if (flip) (u0, u1) = (u1, u0);
        var col = Geo.Pm(tint);
        Vector2 ca = Corner(centre, l, t, cos, sin), cb = Corner(centre, l, b, cos, sin), cc = Corner(centre, r, b, cos, sin), cd = Corner(centre, r, t, cos, sin);
        float lo = MathF.Min(MathF.Min(ca.X, cb.X), MathF.Min(cc.X, cd.X)), hi = MathF.Max(MathF.Max(ca.X, cb.X), MathF.Max(cc.X, cd.X));
        if (!Shows(lo, hi)) return;
        Touch(MathF.Max(lo, _clipLeft), MathF.Min(hi, _clipRight));
        Geo.Begin();
        Geo.QuadUvCut(ca, cb, cc, cd, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), col, _clipLeft, _clipRight);
        Geo.End();
    }

    /// <summary>A local point (y up) of a shape turned counter-clockwise about its window centre (y down).</summary>
    internal static Vector2 Corner(Vector2 centre, float x, float y, float cos, float sin) =>
        new(centre.X + x * cos - y * sin, centre.Y - (x * sin + y * cos));

    internal void DrawCheckers(Vector2 centre, float hw, float hh, float cos, float sin, Colour tint)
    {
        var light = Geo.Pm(tint);
        var dark = Geo.Pm(Multiply(Ink, tint));
        int columns = Math.Max(2, (int)MathF.Round(hw / hh * 2f));
        float cw = 2f * hw / columns;
        Touch();
        UsePlain();
        Geo.Begin();
        // a dark edge round the strip, then the squares
        float e = MathF.Max(1.5f, hh * 0.08f);
        PlainQuadCut(Corner(centre, -hw - e, hh + e, cos, sin), Corner(centre, -hw - e, -hh - e, cos, sin),
            Corner(centre, hw + e, -hh - e, cos, sin), Corner(centre, hw + e, hh + e, cos, sin), dark);
        for (int row = 0; row < 2; row++)
        {
            float y0 = row == 0 ? 0f : -hh, y1 = row == 0 ? hh : 0f;
            for (int c = 0; c < columns; c++)
            {
                float x0 = -hw + c * cw, x1 = x0 + cw;
                var col = ((c + row) & 1) == 0 ? light : dark;
                PlainQuadCut(Corner(centre, x0, y1, cos, sin), Corner(centre, x0, y0, cos, sin), Corner(centre, x1, y0, cos, sin), Corner(centre, x1, y1, cos, sin), col);
            }
        }
        Geo.End();
    }

    private void PlainQuadCut(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        var w = new Vector2(0.5f, 0.5f);
        Geo.QuadUvCut(a, b, c, d, w, w, w, w, col, _clipLeft, _clipRight);
    }

    internal void DrawBackdrop(Vector2 centre, float hw, float hh, Colour tint)
    {
        float x = centre.X - hw, y = centre.Y - hh;
        Fill(x, y, 2f * hw, 2f * hh, tint);
        if (tint.a >= 0.999f) _backdrop = tint;
        if (tint.a <= 0.002f) return;
        // a few soft bubbles rising through it, one quad of the atlas each
        var col = Geo.Pm(new Colour(1f, 1f, 1f, tint.a));
        var cell = _atlas.Cell(_atlas.bubbleCell);
        float tw = SpriteAtlas.Width, th = _atlas.height;
        var uv0 = new Vector2(cell.X / tw, cell.Y / th);
        var uv1 = new Vector2((cell.X + cell.Width) / tw, (cell.Y + cell.Height) / th);
        float unit = MathF.Min(hw, hh);
        var uvCentre = (uv0 + uv1) * 0.5f;
        var uvHalf = (uv1 - uv0) * 0.5f;
        // Over an opaque backdrop a bubble lies on nothing but the backdrop's colour, so it is drawn whole without
        // blending, a shader laying the picture over that colour (the blended picture costs several times the
        // fill; a polygon of 14 triangles a bubble, not a flat middle and a ring round it of 48). Without that
        // shader its faint middle is drawn as the colour lightened, and only the ring round it from the picture.
        // A bubble reaching past the backdrop or into another one is the picture whole, blended.
        uint flat = 0;
        uint done = 0; // drawn whole already, opaque
        if (tint.a >= 0.999f)
        {
            for (int i = 0; i < BackdropBubbles; i++)
            {
                var (bx, by, br) = Bubble(i, x, y, hw, hh, unit);
                if (!Shows(bx - br, bx + br)) continue;
                float reach = br + 1f;
                if (bx - reach < x || bx + reach > x + 2f * hw || by - reach < y || by + reach > y + 2f * hh) continue;
                bool apart = true;
                for (int k = 0; k < BackdropBubbles && apart; k++)
                {
                    if (k == i) continue;
                    var (ox, oy, or) = Bubble(k, x, y, hw, hh, unit);
                    float gap = br * (1f + BubbleMargin) + or * (1f + BubbleMargin) + 1f;
                    apart = (ox - bx) * (ox - bx) + (oy - by) * (oy - by) > gap * gap;
                }
                if (apart) flat |= 1u << i;
            }
            if (flat != 0 && _over.ready)
            {
                DrawOver(flat, x, y, hw, hh, unit, tint, uvCentre, uvHalf);
                done = flat;
                flat = 0;
            }
            if (flat != 0)
            {
                Touch(_clipLeft, _clipRight);
                BeginOpaque();
                for (int i = 0; i < BackdropBubbles; i++)
                    if ((flat & (1u << i)) != 0)
                    {
                        var (bx, by, br) = Bubble(i, x, y, hw, hh, unit);
                        DrawFlatMiddle(new Vector2(bx, by), br, tint);
                    }
                EndOpaque();
            }
        }
        Span<Vector2> p = stackalloc Vector2[BubbleSides], uv = stackalloc Vector2[BubbleSides];
        Span<Vector2> q = stackalloc Vector2[4], quv = stackalloc Vector2[4];
        UseAtlas();
        Geo.Begin();
        for (int i = 0; i < BackdropBubbles; i++)
        {
            var (bx, by, br) = Bubble(i, x, y, hw, hh, unit);
            if (!Shows(bx - br, bx + br) || (done & (1u << i)) != 0) continue;
            Touch(MathF.Max(bx - br, _clipLeft), MathF.Min(bx + br, _clipRight));
            BubblePolygon(bx, by, br, uvCentre, uvHalf, p, uv);
            float l = MathF.Max(bx - br, _clipLeft), r = MathF.Min(bx + br, _clipRight);
            if ((flat & (1u << i)) == 0)
            {
                Geo.PolygonUvCut(p, uv, BubbleSides, col, l, r, by - br, by + br);
                continue;
            }
            // the ring between the flat middle and that polygon
            float inner = MiddleRadius(br) / BubbleReach / br;
            for (int k = 0; k < BubbleSides; k++)
            {
                int j = k + 1 == BubbleSides ? 0 : k + 1;
                var dk = BubbleCorners[k] * inner;
                var dj = BubbleCorners[j] * inner;
                q[0] = MiddleCorner(bx, by, br, k);
                q[1] = p[k];
                q[2] = p[j];
                q[3] = MiddleCorner(bx, by, br, j);
                quv[0] = uvCentre + dk * uvHalf;
                quv[1] = uv[k];
                quv[2] = uv[j];
                quv[3] = uvCentre + dj * uvHalf;
                Geo.PolygonUvCut(q, quv, 4, col, l, r, by - br, by + br);
            }
        }
        Geo.End();
    }

    /// <summary>
    /// The bubbles in <paramref name="which"/>, whole, with blending off: the shader lays the picture (white,
    /// premultiplied) over the backdrop's colour, carried in the corners' colour, as blending would over the clear.
    /// </summary>
    private void DrawOver(uint which, float x, float y, float hw, float hh, float unit, Colour backdrop, Vector2 uvCentre, Vector2 uvHalf)
    {
        Touch(_clipLeft, _clipRight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_over.shader);
        UseAtlas();
        Geo.Begin();
        var under = Straight(backdrop); // the clear's own bytes
        Span<Vector2> p = stackalloc Vector2[BubbleSides], uv = stackalloc Vector2[BubbleSides];
        for (int i = 0; i < BackdropBubbles; i++)
        {
            if ((which & (1u << i)) == 0) continue;
            var (bx, by, br) = Bubble(i, x, y, hw, hh, unit);
            BubblePolygon(bx, by, br, uvCentre, uvHalf, p, uv);
            Geo.PolygonUvCut(p, uv, BubbleSides, under, MathF.Max(bx - br, _clipLeft), MathF.Min(bx + br, _clipRight), by - br, by + br);
        }
        Geo.End();
        Raylib.EndShaderMode(); // draws the bubbles' batch, as the shader changes
        Rlgl.EnableColorBlend();
    }

    // a premultiplied picture over the opaque colour of the corners, as blending over that colour gives
    private const string OverFragment = OwnShader.TexturedFragmentHead + """
        void main()
        {
            // in bytes, rounded as the blender rounds: the same pixels as the picture blended over the clear
            vec4 t = floor(texture(texture0, fragTexCoord) * 255.0 + 0.5);
            vec3 under = floor(fragColor.rgb * 255.0 + 0.5);
            vec3 c = t.rgb + floor(under * (255.0 - t.a) / 255.0 + 0.5);
            finalColor = vec4(min(c, 255.0) / 255.0, 1.0);
        }
        """;

    private readonly OwnShader _over = new(OwnShader.TexturedVertex, OverFragment); // else flat middles and rings

    // the vertex's colour alone: a software renderer fills without sampling a texture at every pixel
    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly OwnShader _plain = new(PlainVertex, PlainFragment); // else the default shader draws them

    /// <summary>Gives back the shaders made in the window.</summary>
    public void Dispose()
    {
        _plain.Dispose();
        _over.Dispose();
    }

    internal const int BackdropBubbles = 7;

    /// <summary>Where bubble <paramref name="i"/> of the backdrop sits (window centre, radius in pixels).</summary>
    private static (float x, float y, float r) Bubble(int i, float x, float y, float hw, float hh, float unit) =>
        (x + 2f * hw * (0.12f + 0.13f * i + 0.05f * ((i * 7) % 3)), y + 2f * hh * (0.12f + 0.12f * ((i * 5) % 7)),
            unit * (0.08f + 0.05f * ((i * 3) % 4)));

    /// <summary>
    /// The polygon a bubble is filled through and its atlas corners: the picture is a round bubble in a square of
    /// clear corners, so only a polygon round it is drawn.
    /// </summary>
    private static void BubblePolygon(float bx, float by, float br, Vector2 uvCentre, Vector2 uvHalf, Span<Vector2> p, Span<Vector2> uv)
    {
        for (int k = 0; k < BubbleSides; k++)
        {
            var dir = BubbleCorners[k];
            p[k] = new Vector2(bx + dir.X * br, by + dir.Y * br);
            uv[k] = uvCentre + dir * uvHalf;
        }
    }

    /// <summary>
    /// The backdrop bubble's picture as the art paints it: white, clear at the middle and rising evenly to
    /// <see cref="BubbleAlpha"/> at the rim, with a ring of that alpha over the outer part from
    /// <see cref="BubbleRingInner"/> (shares of the radius).
    /// </summary>
    internal const float BubbleAlpha = 0.1f, BubbleRingInner = 0.88f;

    /// <summary>
    /// How far out a bubble's middle is drawn flat: inside its ring, by a margin for the picture's filtering
    /// and for the polygon's sides, which cut the circle.
    /// </summary>
    private static float MiddleRadius(float r) => MathF.Max(0f, r * BubbleRingInner - 1.5f);

    /// <summary>Corner <paramref name="k"/> of a bubble's flat middle, shared by the fan and the ring round it.</summary>
    private static Vector2 MiddleCorner(float x, float y, float r, int k)
    {
        float s = MiddleRadius(r) / BubbleReach;
        return new Vector2(x + BubbleCorners[k].X * s, y + BubbleCorners[k].Y * s);
    }

    /// <summary>
    /// A backdrop bubble's middle without blending: white at the picture's alpha over the backdrop's colour,
    /// worked out at the corners of a fan about the centre. The colour is linear in the alpha, which the art
    /// makes linear in the distance from the centre, so the shading gives the pixels the blended picture gives.
    /// </summary>
    private void DrawFlatMiddle(Vector2 c, float r, Colour backdrop)
    {
        float inner = MiddleRadius(r);
        if (inner < 2f) return;
        // as the art stores it: the alpha in bytes
        float rim = MathF.Round(BubbleAlpha * 255f) / 255f;
        float edge = rim * inner / r;
        float left = _clipLeft, right = _clipRight;
        var centre = Over(backdrop, 0f);
        var outer = Over(backdrop, edge);
        Span<Vector2> p = stackalloc Vector2[8], a = stackalloc Vector2[8];
        if (c.X - inner >= left && c.X + inner <= right)
        {
            // two triangles of the fan a quad
            Geo.Reserve(BubbleSides / 2);
            for (int k = 0; k < BubbleSides; k += 2)
                Geo.Quad(c, MiddleCorner(c.X, c.Y, r, k), MiddleCorner(c.X, c.Y, r, k + 1), MiddleCorner(c.X, c.Y, r, (k + 2) % BubbleSides),
                    centre, outer, outer, outer);
            return;
        }
        for (int k = 0; k < BubbleSides; k++)
        {
            p[0] = c; p[1] = MiddleCorner(c.X, c.Y, r, k); p[2] = MiddleCorner(c.X, c.Y, r, (k + 1) % BubbleSides);
            a[0] = Vector2.Zero; a[1] = a[2] = new Vector2(edge, 0f);
            FlatPolygon(p, a, 3, backdrop, left, right);
        }
    }

    /// <summary>
    /// A convex polygon (3 or 4 corners) in white over <paramref name="backdrop"/>, each corner at the alpha in
    /// its X, cut to the columns from <paramref name="left"/> to <paramref name="right"/>.
    /// </summary>
    private static void FlatPolygon(Span<Vector2> p, Span<Vector2> a, int n, Colour backdrop, float left, float right)
    {
        float lo = p[0].X, hi = p[0].X;
        for (int i = 1; i < n; i++) { lo = MathF.Min(lo, p[i].X); hi = MathF.Max(hi, p[i].X); }
        if (hi <= left || lo >= right) return;
        if (lo < left || hi > right) n = Geo.Cut(p, a, n, left, right, float.NegativeInfinity, float.PositiveInfinity);
        if (n < 3) return;
        Geo.Reserve(n / 2);
        for (int i = 1; i + 1 < n; i += 2)
        {
            int k = i + 2 < n ? i + 2 : i + 1;
            Geo.Quad(p[0], p[i], p[i + 1], p[k], Over(backdrop, a[0].X), Over(backdrop, a[i].X), Over(backdrop, a[i + 1].X), Over(backdrop, a[k].X));
        }
    }

    /// <summary>White at alpha <paramref name="a"/> over an opaque colour, as opaque bytes.</summary>
    private static Color Over(Colour under, float a) =>
        Geo.Pm(new Colour(under.r + (1f - under.r) * a, under.g + (1f - under.g) * a, under.b + (1f - under.b) * a));
    private const int BubbleSides = 16;
    /// <summary>
    /// The bubble's polygon, as a share of its half-size: round a circle a little larger than the picture's
    /// (its soft edge, and the mipmaps' spread of it, reach just past the rim), cut to the square.
    /// </summary>
    private static readonly float BubbleReach = (1f + BubbleMargin) / MathF.Cos(MathF.PI / BubbleSides);
    private static readonly Vector2[] BubbleCorners = MakeBubbleCorners();

    private static Vector2[] MakeBubbleCorners()
    {
        var corners = new Vector2[BubbleSides];
        float reach = BubbleReach;
        for (int k = 0; k < BubbleSides; k++)
        {
            float a = MathF.Tau * k / BubbleSides;
            corners[k] = new Vector2(MathF.Cos(a) * reach, MathF.Sin(a) * reach);
        }
        return corners;
    }

    /// <summary>How far past its rim the bubble's picture may still have colour, as a share of its radius.</summary>
    internal const float BubbleMargin = 4f / 128f;
    /// <summary>The side panel's lit rim: its share of the panel's width, and how much white lights it.</summary>
    internal const float PanelRimShare = 14f / 40f, PanelRimLight = 0.26f;

    /// <summary>
    /// A side panel: one opaque band, the tint over the backdrop's colour, with a lit rim on the side nearer the
    /// window's edge, drawn with blending off (four blended layers an edge cost a tenth of a frame).
    /// </summary>
    internal void DrawSidePanel(Vector2 centre, float hw, float hh, Colour tint)
    {
        Touch();
        float x = centre.X - hw, y = centre.Y - hh, w = 2f * hw, h = 2f * hh, rim = w * PanelRimShare;
        float a = Math.Clamp(tint.a, 0f, 1f), b = 1f - a;
        var over = new Colour(tint.r * a + _backdrop.r * b, tint.g * a + _backdrop.g * b, tint.b * a + _backdrop.b * b);
        var band = Geo.Pm(over);
        var lit = Geo.Pm(new Colour(over.r + (1f - over.r) * PanelRimLight, over.g + (1f - over.g) * PanelRimLight,
            over.b + (1f - over.b) * PanelRimLight));
        if (!Shows(x, x + w)) return;
        Touch(x, x + w);
        BeginOpaque();
        Geo.Reserve(2);
        if (centre.X < _a.x + _a.width * 0.5f)
        {
            CutRect(x, y, rim, h, lit);
            CutRect(x + rim, y, w - rim, h, band);
        }
        else
        {
            CutRect(x, y, w - rim, h, band);
            CutRect(x + w - rim, y, rim, h, lit);
        }
        EndOpaque();
    }

    /// <summary>A rectangle cut to the columns that show.</summary>
    private void CutRect(float x, float y, float w, float h, Color col)
    {
        float l = MathF.Max(x, _clipLeft), r = MathF.Min(x + w, _clipRight);
        if (r > l) Geo.Rect(l, y, r - l, h, col);
    }

    /// <summary>
    /// A plain rectangle. The first thing drawn, opaque and covering the game area, is turned into the clear
    /// itself: a software renderer clears a multisampled screen far faster than it fills one.
    /// </summary>
    internal void Fill(float x, float y, float w, float h, Colour colour)
    {
        var col = Geo.Pm(colour);
        if (colour.a >= 0.999f)
        {
            if (_pristine && x <= _a.x + 0.5f && y <= _a.y + 0.5f && x + w >= _a.x + _a.width - 0.5f && y + h >= _a.y + _a.height - 0.5f)
            {
                _pristine = false;
                _clearColour = Straight(colour);
                RaylibRenderer.Clear(_clearColour);
                return;
            }
        }
        // only what shows between the strips still to come
        float l = MathF.Max(x, _clipLeft), r = MathF.Min(x + w, _clipRight);
        if (r <= l) return;
        x = l;
        w = r - l;
        if (colour.a >= 0.999f)
        {
            // the clear's own colour where nothing has been drawn since changes nothing
            if (!_pristine && (r <= _drawnLeft || l >= _drawnRight) && Same(Straight(colour), _clearColour)) return;
            Touch(l, r);
            if (Sizeable(w, h))
            {
                OpaqueGradient(x, y, w, h, col, col);
                return;
            }
        }
        Touch(l, r);
        UsePlain();
        Geo.Begin();
        Geo.Reserve(1);
        Geo.Rect(x, y, w, h, col);
        Geo.End();
    }

}
