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
/// Draws the engine's drawing model into the window, in order: the canvases marked to sit behind the world,
/// the world through the main camera (sprites, cans and fizz by sorting order), the other canvases by their
/// sorting order, then the plain bars beside a game area narrower than the window. Only objects active in
/// the hierarchy and enabled components draw, the world at its drawn pose (between physics steps). Once warm
/// a frame allocates nothing.
/// Call <see cref="Draw"/> between BeginDrawing and EndDrawing (the engine does, from its frame).
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    public static readonly Colour BarColour = Colour.Hex(0x10131F);
    private static readonly Colour NoCameraColour = Colour.Hex(0x1B2240);
    private static readonly Colour Ink = new(0.12f, 0.14f, 0.25f);
    private static readonly Material DefaultMaterial = new() { name = "default", colour = new Colour(0.85f, 0.85f, 0.88f) };
    private static readonly Mesh DefaultMesh = new();
    private const int ForgetAfterDraws = 600;

    private enum Kind : byte { Sprite, Can, Fizz }

    private struct WorldItem
    {
        public int order;
        public Kind kind;
        public Component? component;
        /// <summary>Degrees the picture turns on top of its object's own angle (a spinning saw).</summary>
        public float turn;
    }

    private readonly GameFont _font;
    private readonly SpriteAtlas _atlas;
    private readonly CanLabels _labels;
    private readonly CanPainter _cans = new();
    private readonly Particles _particles = new();
    private readonly List<WorldItem> _world = new(512);
    private readonly List<Canvas> _canvases = new(16);
    private readonly Dictionary<TextLabel, TextRun> _runs = new(64);
    private readonly List<TextLabel> _forget = new(16);
    // runs for labels not drawn before (a popup's first showing, a new scene's texts), so those frames allocate nothing
    private readonly Stack<TextRun> _spareRuns = SpareRuns(64);
    private int _draws;
    private int _lastFrame = -1;
    private bool _disposed;

    // state of the draw under way
    private GameArea _a;
    private float _k, _s;
    private Vector2 _cam;
    private float _dt;
    private double _time;
    private bool _advance;
    private bool _pristine; // nothing drawn yet this frame, and the window not cleared yet
    private Color _clearColour;
    private Colour _backdrop; // the colour a side panel lets through

    /// <summary>Where the game sits in the window; the host keeps it current.</summary>
    public GameArea area;

    /// <summary>
    /// Makes the textures: the can wraps, the font (from <paramref name="glyphs"/> when they were rasterised
    /// ahead) and the art. <paramref name="betweenSteps"/> runs after each, so a host can keep its window drawn.
    /// </summary>
    public RaylibRenderer(DebugLog? log = null, string? fontPath = null, GameFont.Glyphs? glyphs = null, Action? betweenSteps = null,
        CanLabels.PaintedWrap[]? wraps = null)
    {
        Rlgl.DisableBackfaceCulling();
        if (!MippedTexture.Direct) log?.Log("textures: filled through the window library's public calls, mipmaps by the driver");
        _labels = new CanLabels();
        // every skin's wrap is in place before the first frame rather than painted on the frame it first shows
        if (wraps != null) _labels.Prepare(wraps);
        foreach (var (material, mesh) in WrapsAtStart()) _labels.Prepare(material, mesh);
        _labels.RefreshMipmaps();
        betweenSteps?.Invoke();
        _font = GameFont.Upload(glyphs ?? GameFont.Rasterise(fontPath ?? GameFont.DefaultPath()), log);
        bench.StartupPhases.Mark("fonts");
        betweenSteps?.Invoke();
        _atlas = SpriteAtlas.Build(_font, Artwork.All());
        bench.StartupPhases.Mark("art");
    }

    /// <summary>The wraps every skin needs, locked and not, made at start (and painted ahead by a host that can).</summary>
    public static List<(Material material, Mesh mesh)> WrapsAtStart()
    {
        var list = new List<(Material, Mesh)>(SkinCatalogue.Skins.Length * 2);
        foreach (var skin in SkinCatalogue.Skins)
        {
            list.Add((skin.material, skin.mesh));
            list.Add((SkinCatalogue.Locked, skin.mesh));
        }
        return list;
    }

    public SpriteAtlas atlas => _atlas;
    public Particles particles => _particles;

    public void Draw(Engine engine)
    {
        _draws++;
        _a = area;
        var screen = engine.screen;
        _s = screen.CanvasScale;
        _advance = engine.time.frameCount != _lastFrame;
        _lastFrame = engine.time.frameCount;
        _dt = _advance ? engine.time.frameDeltaTime : 0f;
        _time = engine.time.time;

        var camera = engine.mainCamera;
        bool world = camera != null && !camera.gameObject.destroyed && camera.orthographicSize > 1e-4f;
        Rlgl.DisableBackfaceCulling();
        // the clear waits for the first drawing: a backdrop that covers the game area is the clear itself
        _backdrop = world ? camera!.background : NoCameraColour;
        _clearColour = Straight(_backdrop);
        _pristine = true;
        if (world)
        {
            _k = _a.height / (2f * camera!.orthographicSize);
            var p = camera.gameObject.position;
            _cam = new Vector2(p.X, p.Y);
        }

        _world.Clear();
        _canvases.Clear();
        if (_advance) _particles.BeginFrame(_dt);
        var roots = engine.roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        _particles.EndFrame();
        var orders = _particles.orders;
        for (int i = 0; i < orders.Length; i++) _world.Add(new WorldItem { order = orders[i], kind = Kind.Fizz });
        SortWorld();
        SortCanvases();

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        UseAtlas();
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].behindWorld) DrawCanvas(_canvases[i], screen.CanvasWidth);
        if (world)
            for (int i = 0; i < _world.Count; i++) DrawWorldItem(_world[i]);
        for (int i = 0; i < _canvases.Count; i++)
            if (!_canvases[i].behindWorld) DrawCanvas(_canvases[i], screen.CanvasWidth);
        DrawBars();
        Touch();
        Raylib.EndBlendMode();

        if (_draws % ForgetAfterDraws == 0) ForgetOldRuns();
    }

    /// <summary>Clears to the bars' colour and draws only the bars: what a frame costs before our drawing.</summary>
    public void DrawBare()
    {
        Clear(Straight(BarColour));
    }

    /// <summary>
    /// Clears the window's colour to an opaque colour, as every frame starts. Nothing reads the depth buffer, and
    /// with depth writes off the clear leaves it alone: a software renderer clears a multisampled depth buffer
    /// slowly, about a third of a bare frame.
    /// </summary>
    public static void Clear(Color colour)
    {
        Rlgl.DisableDepthMask();
        Raylib.ClearBackground(colour);
    }

    private static Color Straight(Colour c) => Geo.Straight(c);

    private void UseAtlas() => Geo.Use(_atlas.texture.Id, _atlas.whiteUv);

    /// <summary>
    /// Plain shapes sample rlgl's 1 x 1 white texture: a software renderer fills large areas from it
    /// noticeably faster than from a big mipmapped atlas.
    /// </summary>
    private static void UsePlain() => Geo.Use(Rlgl.GetTextureIdDefault(), new Vector2(0.5f, 0.5f));

    /// <summary>Clears the window before the first thing drawn this frame.</summary>
    private void Touch()
    {
        if (!_pristine) return;
        _pristine = false;
        Clear(_clearColour);
    }

    /// <summary>
    /// Sizeable opaque rectangles are drawn with blending off: with multisampling, a software renderer blends
    /// an area at several times the cost of filling it. The batch is drawn before and after so only these are
    /// affected. Reserve room after this, as for any geometry.
    /// </summary>
    private static void BeginOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        UsePlain();
        Geo.Begin();
    }

    private static void EndOpaque()
    {
        Geo.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void OpaqueGradient(float x, float y, float w, float h, Color top, Color bottom)
    {
        BeginOpaque();
        Geo.Reserve(1);
        Geo.RectGradientV(x, y, w, h, top, bottom);
        EndOpaque();
    }

    /// <summary>Worth a batch of its own without blending: a few percent of the game area.</summary>
    private bool Sizeable(float w, float h) => w * h > 0.02f * _a.width * _a.height;

    // ---- gathering ----

    private void Collect(SceneObject o)
    {
        if (!o.activeSelf || o.destroyed) return;
        var cs = o.components;
        int first = _world.Count;
        Spin? spin = null;
        for (int i = 0; i < cs.Count; i++)
        {
            switch (cs[i])
            {
                case Spin s when s.enabled:
                    spin = s;
                    break;
                case SpriteRenderer sr when sr.enabled && sr.sprite != null:
                    _world.Add(new WorldItem { order = sr.sortingOrder, kind = Kind.Sprite, component = sr });
                    break;
                case MeshRenderer mr when mr.enabled:
                    _world.Add(new WorldItem { order = mr.sortingOrder, kind = Kind.Can, component = mr });
                    break;
                case ParticleEmitter pe when pe.enabled:
                    if (_advance) _particles.Emit(pe, _dt);
                    break;
                case Canvas cv when cv.enabled:
                    _canvases.Add(cv);
                    break;
            }
        }
        if (spin != null)
        {
            float turn = spin.AngleAt(_time);
            for (int i = first; i < _world.Count; i++)
                if (_world[i].kind == Kind.Sprite) _world[i] = _world[i] with { turn = turn };
        }
        var children = o.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    /// <summary>Insertion sort: stable (scene order breaks ties) and nearly free on an already sorted list.</summary>
    private void SortWorld()
    {
        for (int i = 1; i < _world.Count; i++)
        {
            var item = _world[i];
            int j = i - 1;
            while (j >= 0 && _world[j].order > item.order)
            {
                _world[j + 1] = _world[j];
                j--;
            }
            _world[j + 1] = item;
        }
    }

    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > item.sortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }

    // ---- world ----

    private Vector2 WorldToWindow(Vector3 w) =>
        new(_a.x + _a.width * 0.5f + (w.X - _cam.X) * _k, _a.y + _a.height * 0.5f - (w.Y - _cam.Y) * _k);

    private bool Visible(Vector2 centre, float radius) =>
        centre.X + radius >= _a.x && centre.X - radius <= _a.x + _a.width &&
        centre.Y + radius >= _a.y && centre.Y - radius <= _a.y + _a.height;

    private void DrawWorldItem(in WorldItem item)
    {
        Touch();
        switch (item.kind)
        {
            case Kind.Sprite:
            {
                var sr = (SpriteRenderer)item.component!;
                var sprite = sr.sprite!;
                var o = sr.gameObject;
                var size = sr.size == Vector2.Zero ? sprite.size : sr.size;
                var scale = o.lossyScale;
                float hw = size.X * scale.X * 0.5f * _k, hh = size.Y * scale.Y * 0.5f * _k;
                bool flip = sr.flipX ^ (hw < 0f);
                hw = MathF.Abs(hw);
                hh = MathF.Abs(hh);
                var centre = WorldToWindow(o.drawnPosition);
                if (!Visible(centre, (hw + hh) * 1.2f)) return;
                float a = (o.drawnAngle + item.turn) * Angles.Deg2Rad;
                var tint = Multiply(sr.colour, sprite.tint);
                if (tint.a <= 0f) return;
                DrawPicture(sprite, centre, hw, hh, MathF.Cos(a), MathF.Sin(a), flip, tint, FillMethod.None, 1f);
                break;
            }
            case Kind.Can:
            {
                var mr = (MeshRenderer)item.component!;
                var o = mr.gameObject;
                var mesh = o.GetComponent<MeshFilter>() is { enabled: true, mesh: { } m } ? m : DefaultMesh;
                var centre = WorldToWindow(o.drawnPosition);
                var scale = o.lossyScale;
                if (!Visible(centre, (mesh.radius + mesh.height) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * _k)) return;
                _cans.Draw(_labels, mr.material ?? DefaultMaterial, mesh, centre, _k, o.drawnAngle, new Vector2(scale.X, scale.Y));
                break;
            }
            case Kind.Fizz:
                DrawFizz(item.order);
                break;
        }
    }

    private void DrawFizz(int order)
    {
        var cell = _atlas.Cell(_atlas.fizzCell);
        float tw = SpriteAtlas.Width, th = _atlas.height;
        var uv0 = new Vector2(cell.X / tw, cell.Y / th);
        var uv1 = new Vector2((cell.X + cell.Width) / tw, (cell.Y + cell.Height) / th);
        var live = _particles.live;
        UseAtlas();
        Geo.Begin();
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            if (p.order != order) continue;
            var (size, alpha) = Particles.Look(p);
            if (alpha <= 0.004f) continue;
            float h = size * 0.5f * _k;
            var c = WorldToWindow(new Vector3(p.position, 0f));
            if (!Visible(c, h)) continue;
            var col = Geo.Pm(p.colour.WithAlpha(alpha));
            Geo.Reserve(1);
            Geo.QuadUv(new Vector2(c.X - h, c.Y - h), new Vector2(c.X - h, c.Y + h), new Vector2(c.X + h, c.Y + h), new Vector2(c.X + h, c.Y - h),
                uv0, new Vector2(uv0.X, uv1.Y), uv1, new Vector2(uv1.X, uv0.Y), col, col, col, col);
        }
        Geo.End();
    }

    private static Colour Multiply(Colour a, Colour b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>
    /// A picture centred on a window point with half-size (hw, hh) in pixels, turned by the angle whose
    /// cosine and sine are given (counter-clockwise), optionally filled only in part.
    /// </summary>
    private void DrawPicture(Sprite sprite, Vector2 centre, float hw, float hh, float cos, float sin, bool flip, Colour tint,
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
        Touch();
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
        Geo.Begin();
        Geo.Reserve(1);
        Geo.QuadUv(Corner(centre, l, t, cos, sin), Corner(centre, l, b, cos, sin), Corner(centre, r, b, cos, sin), Corner(centre, r, t, cos, sin),
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), col, col, col, col);
        Geo.End();
    }

    /// <summary>A local point (y up) of a shape turned counter-clockwise about its window centre (y down).</summary>
    private static Vector2 Corner(Vector2 centre, float x, float y, float cos, float sin) =>
        new(centre.X + x * cos - y * sin, centre.Y - (x * sin + y * cos));

    private void DrawCheckers(Vector2 centre, float hw, float hh, float cos, float sin, Colour tint)
    {
        var light = Geo.Pm(tint);
        var dark = Geo.Pm(Multiply(Ink, tint));
        int columns = Math.Max(2, (int)MathF.Round(hw / hh * 2f));
        float cw = 2f * hw / columns;
        Touch();
        UsePlain();
        Geo.Begin();
        Geo.Reserve(columns * 2 + 2);
        // a dark edge round the strip, then the squares
        float e = MathF.Max(1.5f, hh * 0.08f);
        Geo.Quad(Corner(centre, -hw - e, hh + e, cos, sin), Corner(centre, -hw - e, -hh - e, cos, sin),
            Corner(centre, hw + e, -hh - e, cos, sin), Corner(centre, hw + e, hh + e, cos, sin), dark);
        for (int row = 0; row < 2; row++)
        {
            float y0 = row == 0 ? 0f : -hh, y1 = row == 0 ? hh : 0f;
            for (int c = 0; c < columns; c++)
            {
                float x0 = -hw + c * cw, x1 = x0 + cw;
                var col = ((c + row) & 1) == 0 ? light : dark;
                Geo.Quad(Corner(centre, x0, y1, cos, sin), Corner(centre, x0, y0, cos, sin), Corner(centre, x1, y0, cos, sin), Corner(centre, x1, y1, cos, sin), col);
            }
        }
        Geo.End();
    }

    private void DrawBackdrop(Vector2 centre, float hw, float hh, Colour tint)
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
        UseAtlas();
        Geo.Begin();
        Geo.Reserve(BackdropBubbles);
        for (int i = 0; i < BackdropBubbles; i++)
        {
            float bx = x + 2f * hw * (0.12f + 0.13f * i + 0.05f * ((i * 7) % 3));
            float by = y + 2f * hh * (0.12f + 0.12f * ((i * 5) % 7));
            float br = unit * (0.08f + 0.05f * ((i * 3) % 4));
            Geo.QuadUv(new Vector2(bx - br, by - br), new Vector2(bx - br, by + br), new Vector2(bx + br, by + br), new Vector2(bx + br, by - br),
                uv0, new Vector2(uv0.X, uv1.Y), uv1, new Vector2(uv1.X, uv0.Y), col, col, col, col);
        }
        Geo.End();
    }

    private const int BackdropBubbles = 7;
    /// <summary>The side panel's lit rim: its share of the panel's width, and how much white lights it.</summary>
    private const float PanelRimShare = 14f / 40f, PanelRimLight = 0.26f;

    /// <summary>
    /// A side panel: one opaque band, the tint over the backdrop's colour, with a lit rim on the side nearer the
    /// window's edge, drawn with blending off (four blended layers an edge cost a tenth of a frame).
    /// </summary>
    private void DrawSidePanel(Vector2 centre, float hw, float hh, Colour tint)
    {
        Touch();
        float x = centre.X - hw, y = centre.Y - hh, w = 2f * hw, h = 2f * hh, rim = w * PanelRimShare;
        float a = Math.Clamp(tint.a, 0f, 1f), b = 1f - a;
        var over = new Colour(tint.r * a + _backdrop.r * b, tint.g * a + _backdrop.g * b, tint.b * a + _backdrop.b * b);
        var band = Geo.Pm(over);
        var lit = Geo.Pm(new Colour(over.r + (1f - over.r) * PanelRimLight, over.g + (1f - over.g) * PanelRimLight,
            over.b + (1f - over.b) * PanelRimLight));
        BeginOpaque();
        Geo.Reserve(2);
        if (centre.X < _a.x + _a.width * 0.5f)
        {
            Geo.Rect(x, y, rim, h, lit);
            Geo.Rect(x + rim, y, w - rim, h, band);
        }
        else
        {
            Geo.Rect(x, y, w - rim, h, band);
            Geo.Rect(x + w - rim, y, rim, h, lit);
        }
        EndOpaque();
    }

    /// <summary>
    /// A plain rectangle. The first thing drawn, opaque and covering the game area, is turned into the clear
    /// itself: a software renderer clears a multisampled screen far faster than it fills one.
    /// </summary>
    private void Fill(float x, float y, float w, float h, Colour colour)
    {
        var col = Geo.Pm(colour);
        if (colour.a >= 0.999f)
        {
            if (_pristine && x <= _a.x + 0.5f && y <= _a.y + 0.5f && x + w >= _a.x + _a.width - 0.5f && y + h >= _a.y + _a.height - 0.5f)
            {
                _pristine = false;
                Clear(Straight(colour));
                return;
            }
            Touch();
            if (Sizeable(w, h))
            {
                OpaqueGradient(x, y, w, h, col, col);
                return;
            }
        }
        Touch();
        UsePlain();
        Geo.Begin();
        Geo.Reserve(1);
        Geo.Rect(x, y, w, h, col);
        Geo.End();
    }

    // ---- canvases ----

    private void DrawCanvas(Canvas canvas, float canvasWidth)
    {
        DrawUi(canvas.gameObject, UiFrame.Root(canvasWidth), canvasWidth, true);
    }

    private void DrawUi(SceneObject o, UiFrame frame, float canvasWidth, bool top)
    {
        if (!o.activeSelf || o.destroyed) return;
        if (!top && o.GetComponent<Canvas>() != null) return; // a canvas of its own draws in its own turn
        var rect = o.GetComponent<UiRect>();
        (Vector2 min, Vector2 size) placed;
        UiFrame childFrame;
        if (rect != null)
        {
            placed = frame.Place(rect);
            childFrame = frame.Child(rect, placed);
        }
        else
        {
            placed = (frame.min, frame.size);
            childFrame = UiFrame.Root(canvasWidth);
        }
        var image = o.GetComponent<UiImage>();
        if (image != null && image.enabled) DrawImage(image, placed, rect);
        var label = o.GetComponent<TextLabel>();
        if (label != null && label.enabled) DrawText(label, placed, rect);
        var children = o.children;
        for (int i = 0; i < children.Count; i++) DrawUi(children[i], childFrame, canvasWidth, false);
    }

    private Vector2 CanvasToWindow(Vector2 c) => new(_a.x + c.X * _s, _a.y + _a.height - c.Y * _s);

    private void DrawImage(UiImage image, (Vector2 min, Vector2 size) placed, UiRect? rect)
    {
        var tint = image.shape == ImageShape.Sprite && image.sprite != null ? Multiply(image.colour, image.sprite.tint) : image.colour;
        if (tint.a <= 0.002f) return;
        var (min, size) = placed;
        bool flip = false;
        if (size.X < 0) { min.X += size.X; size.X = -size.X; flip = true; }
        if (size.Y < 0) { min.Y += size.Y; size.Y = -size.Y; }
        if (size.X <= 0f || size.Y <= 0f) return;
        var pivotCanvas = rect != null ? min + size * rect.pivot : min + size * 0.5f;
        var pivot = CanvasToWindow(pivotCanvas);
        var centre = CanvasToWindow(min + size * 0.5f);
        float hw = size.X * 0.5f * _s, hh = size.Y * 0.5f * _s;
        float angle = image.gameObject.angle;
        float a = angle * Angles.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        if (angle != 0f)
        {
            // turn about the pivot: the centre moves round it
            var d = centre - pivot;
            centre = pivot + new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
        }
        float amount = image.fillMethod == FillMethod.None ? 1f : image.fillAmount;
        if (amount <= 0f) return;
        switch (image.shape)
        {
            case ImageShape.Sprite when image.sprite != null:
                DrawPicture(image.sprite, centre, hw, hh, cos, sin, flip, tint, image.fillMethod, amount);
                break;
            case ImageShape.Sprite:
            case ImageShape.Rectangle:
            {
                float l = -hw, r = hw, b = -hh, t = hh;
                if (image.fillMethod == FillMethod.Horizontal) r = l + 2f * hw * amount;
                else if (image.fillMethod == FillMethod.Vertical) t = b + 2f * hh * amount;
                if (angle == 0f)
                {
                    Fill(centre.X + l, centre.Y - t, r - l, t - b, tint);
                    break;
                }
                var col = Geo.Pm(tint);
                Touch();
                UsePlain();
                Geo.Begin();
                Geo.Reserve(1);
                Geo.Quad(Corner(centre, l, t, cos, sin), Corner(centre, l, b, cos, sin), Corner(centre, r, b, cos, sin), Corner(centre, r, t, cos, sin), col);
                Geo.End();
                break;
            }
            case ImageShape.RoundedRectangle:
            {
                float w = 2f * hw, h = 2f * hh;
                float x = centre.X - hw, y = centre.Y - hh;
                if (image.fillMethod == FillMethod.Horizontal) w *= amount;
                else if (image.fillMethod == FillMethod.Vertical) { y += h * (1f - amount); h *= amount; }
                if (w < 0.5f || h < 0.5f) return;
                Touch();
                bool turned = angle != 0f;
                if (turned) Turn(centre, angle);
                Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), Math.Clamp(image.cornerRadius, 0f, 1f), RoundSegments(MathF.Min(w, h)), Geo.Pm(tint));
                if (turned) Rlgl.PopMatrix();
                break;
            }
            case ImageShape.RoundedOutline:
            {
                float w = 2f * hw, h = 2f * hh, line = MathF.Max(1f, image.lineWidth * _s);
                if (w < 1f || h < 1f) return;
                Touch();
                bool turned = angle != 0f;
                if (turned) Turn(centre, angle);
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(centre.X - hw, centre.Y - hh, w, h), Math.Clamp(image.cornerRadius, 0f, 1f),
                    RoundSegments(MathF.Min(w, h)), line, Geo.Pm(tint));
                if (turned) Rlgl.PopMatrix();
                break;
            }
            case ImageShape.Circle:
            {
                Touch();
                bool clip = amount < 1f && image.fillMethod != FillMethod.None;
                if (clip)
                {
                    float x = centre.X - hw, y = centre.Y - hh, w = 2f * hw, h = 2f * hh;
                    if (image.fillMethod == FillMethod.Horizontal) w *= amount;
                    else { y += h * (1f - amount); h *= amount; }
                    Raylib.BeginScissorMode((int)x, (int)y, Math.Max(1, (int)MathF.Ceiling(w)), Math.Max(1, (int)MathF.Ceiling(h)));
                }
                var col = Geo.Pm(tint);
                UsePlain();
                Geo.Begin();
                Geo.Ellipse(centre, hw, hh, col, col);
                Geo.End();
                if (clip) Raylib.EndScissorMode();
                break;
            }
        }
    }

    private static int RoundSegments(float sidePx) => Math.Clamp((int)(sidePx * 0.12f), 6, 24);

    /// <summary>Turns what follows counter-clockwise about a window point, until PopMatrix.</summary>
    private static void Turn(Vector2 about, float angleDeg)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(about.X, about.Y, 0f);
        Rlgl.Rotatef(-angleDeg, 0f, 0f, 1f);
        Rlgl.Translatef(-about.X, -about.Y, 0f);
    }

    private TextRun Run(TextLabel label)
    {
        if (!_runs.TryGetValue(label, out var run))
        {
            run = _spareRuns.Count > 0 ? _spareRuns.Pop() : new TextRun();
            run.version = -1;
            run.text = null;
            _runs.Add(label, run);
        }
        var text = label.text;
        if (run.version != label.version || !ReferenceEquals(run.text, text))
        {
            run.Build(text, _font);
            run.version = label.version;
        }
        run.lastSeen = _draws;
        return run;
    }

    private void DrawText(TextLabel label, (Vector2 min, Vector2 size) placed, UiRect? rect)
    {
        Touch();
        if (label.colour.a <= 0.002f) return;
        var run = Run(label);
        if (run.count == 0) return;
        var (min, size) = placed;
        if (size.X < 0) { min.X += size.X; size.X = -size.X; }
        if (size.Y < 0) { min.Y += size.Y; size.Y = -size.Y; }
        float yScale = MathF.Abs(label.gameObject.lossyScale.Y);
        float px = label.fontSize * _s * (yScale > 0f ? yScale : 1f);
        if (px < 1f) return;
        float glyphScale = px / GameFont.BaseSize;
        float lineHeight = px * 1.05f;
        var topLeft = CanvasToWindow(new Vector2(min.X, min.Y + size.Y));
        float w = size.X * _s, h = size.Y * _s;
        float top = topLeft.Y + (h - run.lines * lineHeight) * 0.5f + px * 0.02f;
        float angle = label.gameObject.angle;
        bool turned = angle != 0f;
        if (turned) Turn(CanvasToWindow(min + size * (rect?.pivot ?? new Vector2(0.5f, 0.5f))), angle);
        if (label.outline > 0f)
        {
            var shadow = label.outlineColour;
            DrawLines(run, topLeft.X, w, top + label.outline * _s, px, glyphScale, lineHeight, label.align,
                Geo.Pm(shadow.WithAlpha(shadow.a * label.colour.a)));
        }
        DrawLines(run, topLeft.X, w, top, px, glyphScale, lineHeight, label.align, Geo.Pm(label.colour));
        if (turned) Rlgl.PopMatrix();
    }

    private void DrawLines(TextRun run, float left, float width, float top, float px, float glyphScale, float lineHeight,
        TextAlign align, Color colour)
    {
        fixed (int* cps = run.codepoints)
        {
            for (int l = 0; l < run.lines; l++)
            {
                int n = run.lineLength[l];
                if (n == 0) continue;
                float lw = run.lineWidth[l] * glyphScale;
                float x = align switch
                {
                    TextAlign.Left => left,
                    TextAlign.Right => left + width - lw,
                    _ => left + (width - lw) * 0.5f,
                };
                _font.Draw(cps + run.lineStart[l], n, new Vector2(x, top + l * lineHeight), px, colour);
            }
        }
    }

    private void DrawBars()
    {
        if (!_a.hasBars) return;
        Touch();
        int windowWidth = Math.Max(Raylib.GetScreenWidth(), _a.x + _a.width);
        var bar = Geo.Pm(BarColour);
        var edge = Geo.Pm(new Colour(0f, 0f, 0f, 0.35f));
        UsePlain();
        Geo.Begin();
        Geo.Reserve(4);
        Geo.Rect(0, _a.y, _a.x, _a.height, bar);
        Geo.Rect(_a.x + _a.width, _a.y, windowWidth - _a.x - _a.width, _a.height, bar);
        // a soft edge where the game meets the bars
        var clear = Geo.Pm(new Colour(0f, 0f, 0f, 0f));
        const float e = 6f;
        Geo.Quad(new Vector2(_a.x, _a.y), new Vector2(_a.x, _a.y + _a.height), new Vector2(_a.x + e, _a.y + _a.height), new Vector2(_a.x + e, _a.y), edge, edge, clear, clear);
        float rx = _a.x + _a.width;
        Geo.Quad(new Vector2(rx - e, _a.y), new Vector2(rx - e, _a.y + _a.height), new Vector2(rx, _a.y + _a.height), new Vector2(rx, _a.y), clear, clear, edge, edge);
        Geo.End();
    }

    private void ForgetOldRuns()
    {
        _forget.Clear();
        foreach (var pair in _runs)
            if (_draws - pair.Value.lastSeen > ForgetAfterDraws) _forget.Add(pair.Key);
        for (int i = 0; i < _forget.Count; i++)
            if (_runs.Remove(_forget[i], out var run)) _spareRuns.Push(run);
        _forget.Clear();
    }

    private static Stack<TextRun> SpareRuns(int n)
    {
        var stack = new Stack<TextRun>(n);
        for (int i = 0; i < n; i++) stack.Push(new TextRun());
        return stack;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _labels.Dispose();
        _atlas.Dispose();
        _font.Dispose();
    }
}
