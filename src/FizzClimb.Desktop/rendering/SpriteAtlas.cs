using System.Numerics;
using FizzClimb.platform;
using Raylib_cs;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// Every picture in one mipmapped texture. Pictures are painted at twice their cell size and averaged down,
/// which smooths their edges; the mipmaps keep them smooth when drawn small.
/// </summary>
public sealed unsafe class SpriteAtlas : IDisposable
{
    public const int Width = 2048;
    private const int Pad = 8;

    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, int> _bySprite = new(64, ReferenceEqualityComparer.Instance);
    private Rectangle[] _cells = [];
    private bool _disposed;

    public Texture2D texture;
    public Vector2 whiteUv;
    public int genericCell, fizzCell;
    public int height { get; private set; }

    public IReadOnlyCollection<string> names => _byName.Keys;

    internal static SpriteAtlas Build(GameFont font, List<ArtPiece> pieces)
    {
        var atlas = new SpriteAtlas();
        atlas.Paint(font, pieces);
        return atlas;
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

    /// <summary>The cell's pixel rectangle in the texture.</summary>
    public Rectangle Cell(int index) => _cells[index];

    private void Paint(GameFont font, List<ArtPiece> pieces)
    {
        // shelf packing, tallest first
        var order = new int[pieces.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => pieces[b].height.CompareTo(pieces[a].height));
        _cells = new Rectangle[pieces.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var piece = pieces[i];
            int w = piece.width + 2 * Pad, h = piece.height + 2 * Pad;
            if (x + w > Width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            _cells[i] = new Rectangle(x + Pad, y + Pad, piece.width, piece.height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        height = (y + shelf + 15) / 16 * 16;

        var rt = Raylib.LoadRenderTexture(Width * 2, height * 2);
        var painter = new ArtPainter(font.font);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        ArtPainter.BeginPaintBlend();
        Geo.Use(Rlgl.GetTextureIdDefault(), new Vector2(0.5f, 0.5f));
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var cell = _cells[i];
            Raylib.BeginScissorMode((int)(cell.X - Pad) * 2, (int)(cell.Y - Pad) * 2, (int)(cell.Width + 2 * Pad) * 2, (int)(cell.Height + 2 * Pad) * 2);
            float scale = 2f * MathF.Min(piece.width / piece.designWidth, piece.height / piece.designHeight);
            painter.Frame(new Vector2(cell.X * 2, cell.Y * 2), scale, piece.designWidth, piece.designHeight);
            piece.paint(painter);
            Raylib.EndScissorMode();
            _byName[piece.name] = i;
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        var big = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.UnloadRenderTexture(rt);
        Raylib.ImageFormat(ref big, PixelFormat.UncompressedR8G8B8A8);
        var small = Raylib.GenImageColor(Width, height, new Color(0, 0, 0, 0));
        Downsample((byte*)big.Data, (byte*)small.Data, Width, height);
        Raylib.UnloadImage(big);
        texture = Raylib.LoadTextureFromImage(small);
        Raylib.UnloadImage(small);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);

        genericCell = _byName[Artwork.Generic];
        fizzCell = _byName[Artwork.Fizz];
        var white = _cells[_byName[Artwork.White]];
        whiteUv = new Vector2((white.X + white.Width * 0.5f) / Width, (white.Y + white.Height * 0.5f) / height);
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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadTexture(texture);
    }
}
