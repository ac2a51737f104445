using System.Numerics;
using FizzClimb.platform;
using Raylib_cs;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// The bundled font, rasterised once at a large size with wide glyph padding and mipmaps, so it stays crisp
/// from small captions to the big height label. Its pixels are premultiplied like everything else drawn.
/// </summary>
public sealed unsafe class GameFont : IDisposable
{
    public const string RelativePath = "assets/fonts/Quicksand-Bold.ttf";
    public const int BaseSize = 160;
    private const int Padding = 16;

    private readonly bool _ownsGlyphs;
    private bool _disposed;

    public Font font;

    private GameFont(Font font, bool ownsGlyphs)
    {
        this.font = font;
        _ownsGlyphs = ownsGlyphs;
    }

    /// <summary>The characters the game can show: Latin letters and the usual punctuation.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(400);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17E; c++) list.Add(c);
        int[] extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2020, 0x2021, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A, 0x20AC, 0x2122];
        list.AddRange(extra);
        return list.ToArray();
    }

    public static string DefaultPath() => Path.Combine(AppContext.BaseDirectory, RelativePath);

    /// <summary>Loads the font file; without it (a broken install) falls back to the built-in font, and says so.</summary>
    public static GameFont Load(string path, DebugLog? log)
    {
        byte[]? data = null;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Log($"font '{path}' not readable ({e.Message}); using the built-in font");
        }
        if (data != null)
        {
            var cps = Codepoints();
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* c = cps)
                glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, cps.Length, FontType.Default);
            if (glyphs != null)
            {
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, Padding, 0);
                Premultiply(ref atlas);
                var tex = Raylib.LoadTextureFromImage(atlas);
                Raylib.UnloadImage(atlas);
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
                var f = new Font
                {
                    BaseSize = BaseSize,
                    GlyphCount = cps.Length,
                    GlyphPadding = Padding,
                    Texture = tex,
                    Recs = recs,
                    Glyphs = glyphs,
                };
                return new GameFont(f, ownsGlyphs: true);
            }
            log?.Log($"font '{path}' could not be read as a font; using the built-in font");
        }
        var builtIn = Raylib.GetFontDefault();
        var img = Raylib.LoadImageFromTexture(builtIn.Texture);
        Premultiply(ref img);
        var copy = builtIn;
        copy.Texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return new GameFont(copy, ownsGlyphs: false);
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
    public int lastSeen;

    public void Build(string value, GameFont font)
    {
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
