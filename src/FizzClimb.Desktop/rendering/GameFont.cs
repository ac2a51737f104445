using System.Numerics;
using FizzClimb.platform;
using Raylib_cs;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// The bundled font, rasterised at a large size with wide glyph padding and mipmaps, so it stays crisp from
/// small captions to the big height label. Its pixels are premultiplied white like everything else drawn, so
/// one byte of coverage a pixel holds them (a quarter of the memory of colour). The game's own texts need only the printable ASCII set and a
/// few marks, so only those are rasterised at start; a text that needs another character adds it then.
/// </summary>
public sealed unsafe class GameFont : IDisposable
{
    public const string RelativePath = "assets/fonts/Quicksand-Bold.ttf";
    public const int BaseSize = 160;
    private const int Padding = 16;

    private readonly byte[]? _file;
    private readonly HashSet<int> _codepoints = new();
    private readonly bool _ownsGlyphs;
    private bool _disposed;

    public Font font;

    private GameFont(Font font, bool ownsGlyphs, byte[]? file, int[] codepoints)
    {
        this.font = font;
        _ownsGlyphs = ownsGlyphs;
        _file = file;
        foreach (int c in codepoints) _codepoints.Add(c);
    }

    /// <summary>The characters rasterised at start: printable ASCII and the usual typographic marks.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(120);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        int[] extra = [0xA0, 0xA9, 0xB7, 0xD7, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC];
        list.AddRange(extra);
        return list.ToArray();
    }

    public static string DefaultPath() => Path.Combine(AppContext.BaseDirectory, RelativePath);

    /// <summary>
    /// The glyphs drawn on the processor, before any window: safe to make on another thread.
    /// Hand them to <see cref="Upload"/> on the window's thread.
    /// </summary>
    public sealed class Glyphs
    {
        internal byte[]? file;
        internal int[] codepoints = [];
        internal GlyphInfo* glyphs;
        internal Rectangle* recs;
        internal Image atlas;
        internal string? problem;
    }

    public static Glyphs Rasterise(string path) => Rasterise(path, Codepoints());

    private static Glyphs Rasterise(string path, int[] codepoints)
    {
        var g = new Glyphs { codepoints = codepoints };
        try
        {
            g.file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            g.problem = $"font '{path}' not readable ({e.Message}); using the built-in font";
            return g;
        }
        if (!RasteriseInto(g)) g.problem = $"font '{path}' could not be read as a font; using the built-in font";
        return g;
    }

    private static bool RasteriseInto(Glyphs g)
    {
        var cps = g.codepoints;
        fixed (byte* d = g.file)
        fixed (int* c = cps)
            g.glyphs = Raylib.LoadFontData(d, g.file!.Length, BaseSize, c, cps.Length, FontType.Default);
        if (g.glyphs == null) return false;
        Rectangle* recs = null;
        g.atlas = Raylib.GenImageFontAtlas(g.glyphs, &recs, cps.Length, BaseSize, Padding, 0);
        g.recs = recs;
        // the atlas is made square; the rows below the last glyph are left off
        float bottom = 0f;
        for (int i = 0; i < cps.Length; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        int rows = Math.Min(g.atlas.Height, ((int)MathF.Ceiling(bottom) + Padding + 31) / 32 * 32);
        if (rows < g.atlas.Height) Raylib.ImageCrop(ref g.atlas, new Rectangle(0, 0, g.atlas.Width, rows));
        // each glyph's own picture is in the atlas now
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(g.glyphs[i].Image);
            g.glyphs[i].Image = default;
        }
        ToCoverage(ref g.atlas);
        return true;
    }

    /// <summary>Loads the font file; without it (a broken install) falls back to the built-in font, and says so.</summary>
    public static GameFont Load(string path, DebugLog? log) => Upload(Rasterise(path), log);

    /// <summary>Turns rasterised glyphs into the font drawn with; needs the window.</summary>
    public static GameFont Upload(Glyphs g, DebugLog? log)
    {
        if (g.glyphs != null)
        {
            var target = new MippedTexture(g.atlas.Width, g.atlas.Height, alignLevel: 5, coverage: g.atlas.Format == PixelFormat.UncompressedGrayscale);
            target.Upload(0, 0, g.atlas.Width, g.atlas.Height, (byte*)g.atlas.Data);
            target.Finish();
            var tex = target.texture;
            Raylib.UnloadImage(g.atlas);
            g.atlas = default;
            var f = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = g.codepoints.Length,
                GlyphPadding = Padding,
                Texture = tex,
                Recs = g.recs,
                Glyphs = g.glyphs,
            };
            return new GameFont(f, ownsGlyphs: true, g.file, g.codepoints);
        }
        if (g.problem != null) log?.Log(g.problem);
        var builtIn = Raylib.GetFontDefault();
        var img = Raylib.LoadImageFromTexture(builtIn.Texture);
        Premultiply(ref img);
        var copy = builtIn;
        copy.Texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return new GameFont(copy, ownsGlyphs: false, null, []);
    }

    /// <summary>Makes sure every character of the text has its glyph, rasterising the font again if not.</summary>
    public void Require(string text)
    {
        if (_file == null) return;
        List<int>? missing = null;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp < 0x20 || _codepoints.Contains(cp)) continue;
            (missing ??= new List<int>()).Add(cp);
        }
        if (missing == null) return;
        foreach (int cp in missing) _codepoints.Add(cp);
        var all = new int[_codepoints.Count];
        _codepoints.CopyTo(all);
        Array.Sort(all);
        var g = new Glyphs { file = _file, codepoints = all };
        if (!RasteriseInto(g)) return;
        var grown = Upload(g, null);
        if (_ownsGlyphs) Raylib.UnloadFont(font);
        font = grown.font;
    }

    /// <summary>
    /// White glyphs in grey and alpha become their alpha alone, in place, an image of one byte a pixel: premultiplied
    /// white is (a, a, a, a). Glyphs in any other form are premultiplied in RGBA.
    /// </summary>
    public static void ToCoverage(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || !AllWhite(image))
        {
            Premultiply(ref image);
            return;
        }
        byte* p = (byte*)image.Data;
        long n = (long)image.Width * image.Height;
        for (long i = 0; i < n; i++) p[i] = p[2 * i + 1];
        image.Format = PixelFormat.UncompressedGrayscale;
    }

    private static bool AllWhite(Image image)
    {
        byte* p = (byte*)image.Data;
        long n = (long)image.Width * image.Height;
        for (long i = 0; i < n; i++, p += 2)
            if (p[0] != 255 && p[1] != 0) return false;
        return true;
    }

    /// <summary>Turns any image into RGBA with its colour multiplied by its alpha.</summary>
    public static void Premultiply(ref Image image)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        byte* p = (byte*)image.Data;
        long n = (long)image.Width * image.Height;
        for (long i = 0; i < n; i++, p += 4)
        {
            int a = p[3];
            p[0] = (byte)((p[0] * a + 127) / 255);
            p[1] = (byte)((p[1] * a + 127) / 255);
            p[2] = (byte)((p[2] * a + 127) / 255);
        }
    }

    /// <summary>Advance of a character at the base size, in pixels.</summary>
    public float Advance(int codepoint)
    {
        int i = Raylib.GetGlyphIndex(font, codepoint);
        var g = font.Glyphs[i];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
    }

    /// <summary>
    /// Widens the box to hold every pixel a line of text can colour, placed as <see cref="Draw"/> places it: each
    /// glyph's rectangle, with the reach of its picture's blur at this size. False when that is not known.
    /// </summary>
    public bool InkBounds(int* codepoints, int count, Vector2 topLeft, float sizePx, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        var f = font;
        float scale = sizePx / f.BaseSize;
        if (!(scale > 0f) || f.Glyphs == null || f.Recs == null) return false;
        float reach = Reach(scale) * scale, offset = 0f;
        for (int i = 0; i < count; i++)
        {
            int cp = codepoints[i];
            int index = Raylib.GetGlyphIndex(f, cp);
            var glyph = f.Glyphs[index];
            var rec = f.Recs[index];
            if (cp != ' ' && cp != '\t')
            {
                float x = topLeft.X + offset + glyph.OffsetX * scale, y = topLeft.Y + glyph.OffsetY * scale;
                x0 = MathF.Min(x0, x - reach);
                y0 = MathF.Min(y0, y - reach);
                x1 = MathF.Max(x1, x + rec.Width * scale + reach);
                y1 = MathF.Max(y1, y + rec.Height * scale + reach);
            }
            offset += glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale;
        }
        return true;
    }

    /// <summary>
    /// How far past a glyph's rectangle (in texels of the full-size level) its picture can have colour when drawn
    /// at <paramref name="scale"/>, with a pixel to spare: each mipmap level a step smaller spreads it by up to one
    /// and a half of that level's texels, and a blend of two levels reaches into the coarser one. Never past the padding.
    /// </summary>
    internal static float Reach(float scale)
    {
        // the level the sampler picks, with half a level to spare for its rounding
        float lod = MathF.Log2(1f / scale) + 0.5f;
        int coarsest = lod <= 0f ? 1 : Math.Min((int)MathF.Floor(lod) + 1, 20);
        return MathF.Min(1.5f * (1 << coarsest) + 2f / scale + 1f, Padding);
    }

    public void Draw(int* codepoints, int count, Vector2 topLeft, float sizePx, Color tint) =>
        Raylib.DrawTextCodepoints(font, codepoints, count, topLeft, sizePx, 0f, tint);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_ownsGlyphs) Raylib.UnloadFont(font);
        else Raylib.UnloadTexture(font.Texture);
    }
}

/// <summary>
/// What one text label draws, kept between frames: its characters as codepoints split into lines, with
/// each line's width at the base size. Rebuilt only when the label's text changes.
/// </summary>
internal sealed class TextRun
{
    public int version = -1;
    public string? text;
    public int[] codepoints = new int[32];
    public int count;
    public int[] lineStart = new int[4];
    public int[] lineLength = new int[4];
    public float[] lineWidth = new float[4];
    public int lines;

    public void Build(string value, GameFont font)
    {
        font.Require(value);
        text = value;
        count = 0;
        lines = 0;
        int start = 0;
        for (int i = 0; i < value.Length; i++)
        {
            int cp = value[i];
            if (char.IsHighSurrogate(value[i]) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                cp = char.ConvertToUtf32(value[i], value[i + 1]);
                i++;
            }
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                EndLine(start, font);
                start = count;
                continue;
            }
            if (count == codepoints.Length) Array.Resize(ref codepoints, count * 2);
            codepoints[count++] = cp;
        }
        EndLine(start, font);
    }

    private void EndLine(int start, GameFont font)
    {
        if (lines == lineStart.Length)
        {
            Array.Resize(ref lineStart, lines * 2);
            Array.Resize(ref lineLength, lines * 2);
            Array.Resize(ref lineWidth, lines * 2);
        }
        float w = 0f;
        for (int i = start; i < count; i++) w += font.Advance(codepoints[i]);
        lineStart[lines] = start;
        lineLength[lines] = count - start;
        lineWidth[lines] = w;
        lines++;
    }
}
