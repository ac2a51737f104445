/*
 * Turns the active scene tree into one ordered list and draws it in the window through the camera.
 * Gather stores the frame's area, scale, camera position and times in fields, walks the tree with
 * Collect and Visit, then adds the fizz and sorts. Draw goes through that list and sends each item
 * to the sprite, can or fizz branch. It reads the stored fields, so Gather has to run first in a
 * frame.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using FizzClimb.Desktop.window;
using FizzClimb.hazards;
using FizzClimb.platform;
using FizzClimb.scenes;
using Raylib_cs;
using Material = FizzClimb.platform.Material;
using Mesh = FizzClimb.platform.Mesh;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// The world through the main camera: gathers the sprites, cans and fizz of the active objects (and the
/// canvases, for the UI pass) in one walk of the scene, sorts them by sorting order and draws them at their
/// drawn pose; a spinning picture turns by the game time.
/// </summary>
internal sealed class WorldPass
{
    internal static readonly Material DefaultMaterial = new() { name = "default", colour = new Colour(0.85f, 0.85f, 0.88f) };
    internal static readonly Mesh DefaultMesh = new();

    private enum Kind : byte { Sprite, Can, Fizz }

    private struct WorldItem
    {
        public int order;
        public Kind kind;
        /// <summary>
        /// Null for fizz, whose entry stands for all live particles of its order; the other kinds
        /// are cast back from it when drawn.
        /// </summary>
        public Component? component;
        /// <summary>Degrees the picture turns on top of its object's own angle (a spinning saw).</summary>
        public float turn;
    }

    private readonly Pictures _pictures;
    private readonly SpriteAtlas _atlas;
    private readonly CanLabels _labels;
    private readonly CanPainter _cans = new();
    private readonly Particles _particles;
    private readonly List<WorldItem> _world = new(512);
    /// <summary>
    /// The caller's own list, handed over in each Gather; the walk only adds to it, so emptying it
    /// is up to the caller.
    /// </summary>
    private List<Canvas> _canvases = null!;

    // state of the frame under way
    private GameArea _a;
    /// <summary>
    /// Window units per world unit.
    /// </summary>
    private float _k;
    private Vector2 _cam;
    private float _dt;
    private double _time;
    private bool _advance;

    public WorldPass(Pictures pictures, SpriteAtlas atlas, CanLabels labels, Particles particles)
    {
        _pictures = pictures;
        _atlas = atlas;
        _labels = labels;
        _particles = particles;
    }

    /// <summary>
    /// Walks the scene from its roots: the world's items in drawing order, the enabled canvases into
    /// <paramref name="canvases"/>; particles move and emit only on a frame that advanced.
    /// </summary>
    public void Gather(IReadOnlyList<SceneObject> roots, List<Canvas> canvases, GameArea area, Camera? camera, bool advance, float dt, double time)
    {
        _a = area;
        _advance = advance;
        _dt = dt;
        _time = time;
        // Without a camera the scale and position of the last one stay in force.
        if (camera != null)
        {
            // The orthographic size is half the height in view: an area 800 high with size 5 gives
            // 800 / 10 = 80 units for each world unit.
            _k = _a.height / (2f * camera.orthographicSize);
            var p = camera.gameObject.position;
            _cam = new Vector2(p.X, p.Y);
        }
        _canvases = canvases;
        _world.Clear();
        if (_advance) _particles.BeginFrame(_dt);
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        _particles.EndFrame();
        var orders = _particles.orders;
        // One entry per order, not per particle. They go in after the walk, so a sort that keeps
        // ties in place draws fizz over sprites and cans of equal order.
        for (int i = 0; i < orders.Length; i++) _world.Add(new WorldItem { order = orders[i], kind = Kind.Fizz });
        SortWorld();
    }

    /// <summary>Gives back the shaders the can painter and the pictures made in the window.</summary>
    public void Dispose()
    {
        _cans.Dispose();
        _pictures.Dispose();
    }

    /// <summary>
    /// Order and spin are fixed by Gather, but position, scale and colour are read from the objects
    /// here.
    /// </summary>
    public void Draw()
    {
        for (int i = 0; i < _world.Count; i++) DrawWorldItem(_world[i]);
    }

    /// <summary>
    /// Depth first, a parent's items ahead of its children's. An inactive or destroyed object ends
    /// the walk for its whole subtree. The spans need the component and child lists to keep their
    /// size meanwhile.
    /// </summary>
    private void Collect(SceneObject o)
    {
        if (!o.activeSelf || o.destroyed) return;
        // Marks where this object's own items begin, so that its spin reaches them and not those
        // of its parent or siblings.
        int first = _world.Count;
        Spin? spin = null;
        // the scene's own lists, walked without an interface call an element (a few thousand a frame)
        if (o.components is List<Component> own)
            foreach (var c in CollectionsMarshal.AsSpan(own)) Visit(c, ref spin);
        else
        {
            var cs = o.components;
            for (int i = 0; i < cs.Count; i++) Visit(cs[i], ref spin);
        }
        // Applied once the components are all visited, so a Spin may stand before or after its
        // sprite; children are not collected yet and stay unturned.
        if (spin != null)
        {
            float turn = spin.AngleAt(_time);
            // The list hands out copies of the struct, so the changed item has to be stored back.
            for (int i = first; i < _world.Count; i++)
                if (_world[i].kind == Kind.Sprite) _world[i] = _world[i] with { turn = turn };
        }
        if (o.children is List<SceneObject> kids)
            foreach (var child in CollectionsMarshal.AsSpan(kids)) Collect(child);
        else
        {
            var children = o.children;
            for (int i = 0; i < children.Count; i++) Collect(children[i]);
        }
    }

    private void Visit(Component c, ref Spin? spin)
    {
        switch (c)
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
                // On a frame that did not advance nothing is emitted, yet live particles are still
                // drawn.
                if (_advance) _particles.Emit(pe, _dt);
                break;
            case Canvas cv when cv.enabled:
                _canvases.Add(cv);
                break;
        }
    }

    private void SortWorld() => StableSort.ByOrder(_world, new ItemOrder());

    private readonly struct ItemOrder : IDrawOrder<WorldItem>
    {
        public int Of(in WorldItem item) => item.order;
    }

    /// <summary>
    /// World Y grows upwards and window Y downwards, hence the minus. With a 400 by 800 area at
    /// 0,0, scale 80 and the camera at the origin, point (1, 2) lands on (280, 240).
    /// </summary>
    private Vector2 WorldToWindow(Vector3 w) =>
        new(_a.x + _a.width * 0.5f + (w.X - _cam.X) * _k, _a.y + _a.height * 0.5f - (w.Y - _cam.Y) * _k);

    /// <summary>
    /// Tests the square around the centre, edges included, so it may let through something just off
    /// a corner.
    /// </summary>
    private bool Visible(Vector2 centre, float radius) =>
        centre.X + radius >= _a.x && centre.X - radius <= _a.x + _a.width &&
        centre.Y + radius >= _a.y && centre.Y - radius <= _a.y + _a.height;

    private void DrawWorldItem(in WorldItem item)
    {
        _pictures.Touch();
        switch (item.kind)
        {
            case Kind.Sprite:
            {
                var sr = (SpriteRenderer)item.component!;
                var sprite = sr.sprite!;
                var o = sr.gameObject;
                // Only a size of zero on both axes falls back to the sprite's own.
                var size = sr.size == Vector2.Zero ? sprite.size : sr.size;
                var scale = o.lossyScale;
                float hw = size.X * scale.X * 0.5f * _k, hh = size.Y * scale.Y * 0.5f * _k;
                // Taken before the sign is dropped: a negative width mirrors the picture, and
                // together with flipX the two cancel out.
                bool flip = sr.flipX ^ (hw < 0f);
                hw = MathF.Abs(hw);
                hh = MathF.Abs(hh);
                var centre = WorldToWindow(o.drawnPosition);
                // A corner is never farther away than hw + hh, whatever the angle: with 30 and 40
                // it is 50 away and the test allows 84.
                if (!Visible(centre, (hw + hh) * 1.2f)) return;
                float a = (o.drawnAngle + item.turn) * Angles.Deg2Rad;
                var tint = Pictures.Multiply(sr.colour, sprite.tint);
                if (tint.a <= 0f) return;
                _pictures.DrawPicture(sprite, centre, hw, hh, MathF.Cos(a), MathF.Sin(a), flip, tint, FillMethod.None, 1f);
                break;
            }
            case Kind.Can:
            {
                var mr = (MeshRenderer)item.component!;
                var o = mr.gameObject;
                // A missing or disabled filter, or one without a mesh, gets the default shape.
                var mesh = o.GetComponent<MeshFilter>() is { enabled: true, mesh: { } m } ? m : DefaultMesh;
                var centre = WorldToWindow(o.drawnPosition);
                var scale = o.lossyScale;
                // Uses the larger scale without its sign, so a mirrored can keeps a positive
                // reach.
                float reach = (mesh.radius + mesh.height) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * _k;
                if (!Visible(centre, reach) || !_pictures.Shows(centre.X - reach, centre.X + reach)) return;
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
        // Atlas pixels become fractions of the texture; a cell starting a quarter of the way
        // across gives 0.25.
        var uv0 = new Vector2(cell.X / tw, cell.Y / th);
        var uv1 = new Vector2((cell.X + cell.Width) / tw, (cell.Y + cell.Height) / th);
        var live = _particles.live;
        float left = _pictures.clipLeft, right = _pictures.clipRight;
        _pictures.UseAtlas();
        Geo.Begin();
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            // Each order scans the whole live list, so the cost is orders times particles.
            if (p.order != order) continue;
            var (size, alpha) = Particles.Look(p);
            if (alpha <= 0.004f) continue;
            float h = size * 0.5f * _k;
            var c = WorldToWindow(new Vector3(p.position, 0f));
            if (!Visible(c, h)) continue;
            var col = Geo.Pm(p.colour.WithAlpha(alpha));
            // Corners run top left, bottom left, bottom right, top right, and the texture corners
            // must follow the same order or the picture twists.
            Geo.QuadUvCut(new Vector2(c.X - h, c.Y - h), new Vector2(c.X - h, c.Y + h), new Vector2(c.X + h, c.Y + h), new Vector2(c.X + h, c.Y - h),
                uv0, new Vector2(uv0.X, uv1.Y), uv1, new Vector2(uv1.X, uv0.Y), col, left, right);
        }
        Geo.End();
    }

}
