using System.Numerics;
using FizzClimb.platform;
using Raylib_cs;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// Every picture in one texture. Pictures are painted at twice their cell size and averaged down, which
/// smooths their edges; in a window smaller than the reference phone's, mipmaps keep them smooth when drawn small.
/// </summary>
public sealed unsafe class SpriteAtlas : IDisposable
{
    public const int Width = 2048;
    private const int Pad = 8;
    /// <summary>
    /// Rows of the texture painted at a time. The painting target and its read-back each hold the band at twice
    /// the size, beside the finished texture at start-up's busiest moment; thin bands keep that peak down (at 32
    /// rows 1 MB each, for about a tenth of a second more painting than at 128).
    /// </summary>
    private const int BandRows = 32;

    /// <summary>
    /// The game area's height from which the pictures go without mipmaps. In a window of the reference phone's
    /// height or taller nearly every picture is drawn at half its cell's size or more, and sampled bilinearly
    /// from the full-size level alone it looks as it did with mipmaps (a quarter less memory, about 4.6 MB); in
    /// a smaller window the screen pictures come down to a tenth of their cells, which shimmers without them.
    /// </summary>
    public const int BilinearFromHeight = 1334;

    /// <summary>Whether an atlas drawn in a game area of that height needs its mipmaps.</summary>
    public static bool MipmapsFor(int areaHeight) => areaHeight < BilinearFromHeight;

    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, int> _bySprite = new(64, ReferenceEqualityComparer.Instance);
    private Rectangle[] _cells = [];
    private bool _disposed;
    // kept to make the texture again with mipmaps, should the window shrink
    private GameFont? _font;
    private List<ArtPiece> _pieces = [];
    private DebugLog? _log;

    public Texture2D texture;
    public Vector2 whiteUv;
    public int genericCell, fizzCell, bubbleCell;
    public int height { get; private set; }
    /// <summary>Whether the texture has its smaller levels (drawn trilinearly) or only the full size (bilinearly).</summary>
    public bool mipmapped { get; private set; }

    public IReadOnlyCollection<string> names => _byName.Keys;

    /// <summary>The names of every picture, painted or mirrored, without painting them.</summary>
    public static string[] PaintedNames() =>
        [.. Artwork.All().ConvertAll(p => p.name), .. Artwork.Mirrors().Select(m => m.name)];

    /// <param name="beforePainting">runs when the art cache cannot be used, before the pictures are painted</param>
    /// <param name="mipmaps">with the smaller levels (see <see cref="MipmapsFor"/>)</param>
    internal static SpriteAtlas Build(GameFont font, List<ArtPiece> pieces, DebugLog? log = null, Action? beforePainting = null, bool mipmaps = true)
    {
        var atlas = new SpriteAtlas { _font = font, _pieces = pieces, _log = log };
        atlas.Paint(font, pieces, log, beforePainting, mipmaps);
        return atlas;
    }

    /// <summary>
    /// Makes the texture again with its mipmaps, when the game area has shrunk below <see cref="BilinearFromHeight"/>:
    /// from the art cache, or painted when it cannot be read. Once made they stay, so a window resized back and
    /// forth makes them once. Call between frames or before a frame draws anything.
    /// </summary>
    public void Fit(int areaHeight)
    {
        if (mipmapped || !MipmapsFor(areaHeight) || _font == null) return;
        var old = texture;
        Paint(_font, _pieces, _log, null, mipmaps: true);
        Raylib.UnloadTexture(old);
    }

    /// <summary>The cell of a picture, or -1 when the name is not one of ours.</summary>
    public int Find(Sprite sprite)
    {
        if (_bySprite.TryGetValue(sprite, out var i)) return i;
        i = _byName.TryGetValue(sprite.name, out var j) ? j : -1;
        _bySprite[sprite] = i;
        return i;
    }

    public int Find(string name) => _byName.TryGetValue(name, out var i) ? i : -1;

    /// <summary>The cell's pixel rectangle in the texture; a mirrored picture's runs right to left (a negative width).</summary>
    public Rectangle Cell(int index) => _cells[index];

    private void Paint(GameFont font, List<ArtPiece> pieces, DebugLog? log, Action? beforePainting, bool mipmaps)
    {
        var sizes = new (int width, int height)[pieces.Count];
        for (int i = 0; i < sizes.Length; i++) sizes[i] = (pieces[i].width, pieces[i].height);
        _cells = Pack(sizes, Width, Pad, out int used);
        height = (used + 31) / 32 * 32; // on the grid the mipmaps are made on

        // Painted a band of rows at a time at twice the size, each band averaged down into the texture: the
        // supersampled picture never exists whole (it would take four times the texture's memory, twice over).
        var target = new MippedTexture(Width, height, alignLevel: 5, mipmaps: mipmaps);
        string? cacheFolder = ArtCache.Folder();
        ulong cacheKey = ArtCache.Key(Width, height, pieces);
        if (!ArtCache.TryLoad(target, cacheFolder, cacheKey, Width, height, log))
        {
            beforePainting?.Invoke();
            PaintInto(target, font, pieces, ArtCache.Create(cacheFolder, cacheKey, Width, height, log), log);
        }
        for (int i = 0; i < pieces.Count; i++) _byName[pieces[i].name] = i;
        AddMirrors(pieces.Count);
        target.Finish();
        texture = target.texture;
        mipmapped = mipmaps;

        genericCell = _byName[Artwork.Generic];
        fizzCell = _byName[Artwork.Fizz];
        bubbleCell = _byName[Artwork.BackdropBubble];
        var white = _cells[_byName[Artwork.White]];
        whiteUv = new Vector2((white.X + white.Width * 0.5f) / Width, (white.Y + white.Height * 0.5f) / height);
    }

    /// <summary>Each mirrored picture gets a cell of its own: its picture's, from the right edge leftwards.</summary>
    private void AddMirrors(int painted)
    {
        var mirrors = Artwork.Mirrors();
        Array.Resize(ref _cells, painted + mirrors.Length);
        for (int k = 0; k < mirrors.Length; k++)
        {
            var of = _cells[_byName[mirrors[k].of]];
            _cells[painted + k] = new Rectangle(of.X + of.Width, of.Y, -of.Width, of.Height);
            _byName[mirrors[k].name] = painted + k;
        }
    }

    /// <summary>
    /// Places the pictures, padded, longest side first, each where its top edge comes highest on the skyline of
    /// those placed, against a step's left or right edge (leftmost on a tie). Shelves as tall as their tallest
    /// picture left the room beside the short ones empty. Returns the cells, inside their padding, and the rows used.
    /// </summary>
    internal static Rectangle[] Pack((int width, int height)[] sizes, int width, int pad, out int used)
    {
        var order = new int[sizes.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        static int Long((int width, int height) s) => Math.Max(s.width, s.height);
        // a total order, so the same pictures always land in the same cells (the art cache holds them there)
        Array.Sort(order, (a, b) => Long(sizes[b]) != Long(sizes[a]) ? Long(sizes[b]).CompareTo(Long(sizes[a]))
            : sizes[b].height != sizes[a].height ? sizes[b].height.CompareTo(sizes[a].height) : a.CompareTo(b));
        var cells = new Rectangle[sizes.Length];
        var sky = new int[width]; // the first free row of each column
        used = 0;
        foreach (int i in order)
        {
            int w = sizes[i].width + 2 * pad, h = sizes[i].height + 2 * pad;
            if (w > width) throw new ArgumentException($"a picture {sizes[i].width} wide does not fit an atlas {width} wide");
            int bestX = 0, bestY = int.MaxValue;
            void Try(int x)
            {
                if (x < 0 || x + w > width) return;
                int top = 0;
                for (int k = x; k < x + w && top <= bestY; k++) top = Math.Max(top, sky[k]);
                if (top < bestY || (top == bestY && x < bestX)) (bestX, bestY) = (x, top);
            }
            Try(0);
            Try(width - w);
            for (int x = 1; x < width; x++)
                if (sky[x] != sky[x - 1])
                {
                    Try(x);
                    Try(x - w);
                }
            for (int k = bestX; k < bestX + w; k++) sky[k] = bestY + h;
            cells[i] = new Rectangle(bestX + pad, bestY + pad, sizes[i].width, sizes[i].height);
            used = Math.Max(used, bestY + h);
        }
        return cells;
    }

    private void PaintInto(MippedTexture target, GameFont font, List<ArtPiece> pieces, ArtCache.Writer? cache, DebugLog? log)
    {
        var rt = LoadColourTarget(Width * 2, BandRows * 2);
        var band = new byte[Width * BandRows * 4];
        var painter = new ArtPainter(font.font);
        try
        {
            for (int top = 0; top < height; top += BandRows)
            {
                int rows = Math.Min(BandRows, height - top);
                Raylib.BeginTextureMode(rt);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                Rlgl.DisableBackfaceCulling();
                ArtPainter.BeginPaintBlend();
                Geo.Use(Rlgl.GetTextureIdDefault(), new Vector2(0.5f, 0.5f));
                for (int i = 0; i < pieces.Count; i++)
                {
                    var piece = pieces[i];
                    var cell = _cells[i];
                    int y0 = Math.Max((int)cell.Y - Pad, top), y1 = Math.Min((int)(cell.Y + cell.Height) + Pad, top + rows);
                    if (y0 >= y1) continue;
                    Raylib.BeginScissorMode((int)(cell.X - Pad) * 2, (y0 - top) * 2, (int)(cell.Width + 2 * Pad) * 2, (y1 - y0) * 2);
                    float scale = 2f * MathF.Min(piece.width / piece.designWidth, piece.height / piece.designHeight);
                    painter.Frame(new Vector2(cell.X * 2, (cell.Y - top) * 2), scale, piece.designWidth, piece.designHeight);
                    piece.paint(painter);
                    Raylib.EndScissorMode();
                }
                Raylib.EndBlendMode();
                Raylib.EndTextureMode();

                var big = Raylib.LoadImageFromTexture(rt.Texture);
                Raylib.ImageFormat(ref big, PixelFormat.UncompressedR8G8B8A8);
                fixed (byte* dst = band)
                {
                    // the band's rows sit at the top of the render texture, which reads back bottom row first
                    Downsample((byte*)big.Data + (long)(BandRows - rows) * 2 * Width * 2 * 4, dst, Width, rows);
                    Raylib.UnloadImage(big);
                    target.Upload(0, top, Width, rows, dst);
                }
                cache?.Write(band.AsSpan(0, Width * rows * 4));
            }
            if (cache != null && !cache.Commit(out var problem)) log?.Log($"art cache: not kept ({problem})");
        }
        finally
        {
            cache?.Dispose();
            Rlgl.UnloadTexture(rt.Texture.Id);
            Rlgl.UnloadFramebuffer(rt.Id);
        }
    }

    /// <summary>
    /// Averages each 2 x 2 block of the painted picture into one pixel, turning it the right way up on the
    /// way (a render texture reads back bottom row first).
    /// </summary>
    private static void Downsample(byte* src, byte* dst, int w, int h)
    {
        int srcW = w * 2, srcH = h * 2;
        for (int y = 0; y < h; y++)
        {
            byte* r0 = src + (long)(srcH - 1 - 2 * y) * srcW * 4;
            byte* r1 = src + (long)(srcH - 2 - 2 * y) * srcW * 4;
            byte* o = dst + (long)y * w * 4;
            for (int x = 0; x < w; x++)
            {
                int i = x * 8;
                for (int c = 0; c < 4; c++)
                    o[x * 4 + c] = (byte)((r0[i + c] + r0[i + 4 + c] + r1[i + c] + r1[i + 4 + c] + 2) >> 2);
            }
        }
    }

    /// <summary>A render target with colour only: painting needs no depth buffer, so none is made.</summary>
    private static RenderTexture2D LoadColourTarget(int w, int h)
    {
        var colour = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, colour.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException("the graphics driver cannot paint into a texture");
        return new RenderTexture2D { Id = fbo, Texture = colour };
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadTexture(texture);
    }
}
