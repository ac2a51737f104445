using System.Runtime.InteropServices;
using Raylib_cs;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// A texture with mipmaps (or, for one never drawn much below half its size, without: sampled bilinearly),
/// RGBA or one channel of coverage, that is filled a rectangle at a time, each rectangle's smaller levels made
/// here by averaging 2 x 2 blocks as it arrives. The driver's own mipmap pass (a software renderer runs it
/// through a temporary copy of the whole texture) is left out, and so is any picture of the whole texture in
/// memory: only its level <see cref="_coarse"/> is kept, a few kilobytes, to make the smallest levels from.
/// Rectangles must lie on a grid of 2^alignLevel pixels. Where the graphics library's entry points cannot be
/// reached, or <see cref="PlainSwitch"/> is set to 1, the texture is filled plainly through the window library's
/// public calls and its mipmaps made by the driver.
/// </summary>
internal sealed unsafe class MippedTexture : IDisposable
{
    private const uint Texture2DTarget = 0x0DE1, Rgba8 = 0x8058, Rgba = 0x1908, R8 = 0x8229,
        UnsignedByte = 0x1401, UnpackAlignment = 0x0CF5, SwizzleRgba = 0x8E46, Red = 0x1903;

    private readonly int _align, _levels, _cw, _ch, _bpp;
    private readonly uint _format;
    private readonly bool _coverage, _mipmaps;
    private readonly byte[]? _coarse; // level _align of the whole texture
    private bool _smallStale;
    private bool _disposed;

    public Texture2D texture;

    /// <summary>Set to 1, textures are made without the window library's private GL entry points.</summary>
    public const string PlainSwitch = "FIZZCLIMB_PLAIN_TEXTURES";

    /// <summary>Whether textures are filled through the GL entry points read from the window library.</summary>
    public static bool Direct => Gl.Ready;

    /// <param name="coverage">one byte a pixel, premultiplied white: drawn as (c, c, c, c), a quarter of RGBA's memory</param>
    /// <param name="mipmaps">false: the full-size level alone, a quarter less memory, sampled bilinearly</param>
    public MippedTexture(int width, int height, int alignLevel, bool coverage = false, bool mipmaps = true)
    {
        _coverage = coverage;
        _mipmaps = mipmaps;
        _bpp = coverage ? 1 : 4;
        _format = coverage ? Red : Rgba;
        var pixelFormat = coverage ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
        _levels = mipmaps ? 1 + (int)MathF.Floor(MathF.Log2(Math.Max(width, height))) : 1;
        _align = Math.Min(alignLevel, _levels - 1);
        if (Gl.Ready)
        {
            uint id;
            Gl.GenTextures(1, &id);
            Gl.BindTexture(Texture2DTarget, id);
            Gl.TexStorage2D(Texture2DTarget, _levels, coverage ? R8 : Rgba8, width, height);
            if (coverage)
            {
                int* swizzle = stackalloc int[] { (int)Red, (int)Red, (int)Red, (int)Red };
                Gl.TexParameteriv(Texture2DTarget, SwizzleRgba, swizzle);
            }
            Gl.BindTexture(Texture2DTarget, 0);
            texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = _levels, Format = pixelFormat };
            _cw = LevelSize(width, _align);
            _ch = LevelSize(height, _align);
            // without smaller levels there is nothing to make them from
            _coarse = mipmaps ? new byte[_cw * _ch * _bpp] : [];
        }
        else
        {
            // without the swizzle a coverage texture is kept as grey and alpha, both the coverage
            if (coverage) pixelFormat = PixelFormat.UncompressedGrayAlpha;
            texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, pixelFormat, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = pixelFormat,
            };
        }
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    private static int LevelSize(int size, int level) => Math.Max(1, size >> level);

    /// <summary>Puts pixels of the texture's kind (top row first) at (x, y) of the full-size level, with their smaller levels.</summary>
    public void Upload(int x, int y, int w, int h, byte* pixels)
    {
        if (_coarse == null)
        {
            UploadPlainly(x, y, w, h, pixels);
            _smallStale = true;
            return;
        }
        int grid = 1 << _align;
        if (x % grid != 0 || y % grid != 0 || w % grid != 0 || h % grid != 0)
            throw new ArgumentException($"a rectangle must lie on the {grid}-pixel grid");
        Gl.BindTexture(Texture2DTarget, texture.Id);
        Gl.PixelStorei(UnpackAlignment, 1);
        Gl.TexSubImage2D(Texture2DTarget, 0, x, y, w, h, _format, UnsignedByte, pixels);
        if (!_mipmaps)
        {
            Gl.BindTexture(Texture2DTarget, 0);
            _smallStale = true;
            return;
        }
        // scratch outside the managed heap, given back at once: start-up uploads tens of megabytes through here
        byte* a = (byte*)NativeMemory.Alloc((nuint)((w / 2) * (h / 2) * _bpp));
        byte* b = (byte*)NativeMemory.Alloc((nuint)(Math.Max(1, w / 4) * Math.Max(1, h / 4) * _bpp));
        try
        {
            // the levels take turns in two buffers: the first holds level 1, the second level 2, and so on
            byte* src = pixels;
            int lw = w, lh = h;
            for (int k = 1; k <= _align; k++)
            {
                byte* dst = (k & 1) == 1 ? a : b;
                Halve(src, lw, lh, dst, _bpp);
                lw /= 2;
                lh /= 2;
                Gl.TexSubImage2D(Texture2DTarget, k, x >> k, y >> k, lw, lh, _format, UnsignedByte, dst);
                src = dst;
            }
            // the rectangle at the coarse level, kept for the smallest levels
            for (int row = 0; row < lh; row++)
                new ReadOnlySpan<byte>(src + row * lw * _bpp, lw * _bpp).CopyTo(_coarse.AsSpan((((y >> _align) + row) * _cw + (x >> _align)) * _bpp));
        }
        finally
        {
            NativeMemory.Free(a);
            NativeMemory.Free(b);
        }
        Gl.BindTexture(Texture2DTarget, 0);
        _smallStale = true;
    }

    /// <summary>Brings the levels smaller than the uploads' own up to date; cheap, and nothing when none is due.</summary>
    public void Finish()
    {
        if (!_smallStale) return;
        _smallStale = false;
        if (!_mipmaps)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return;
        }
        if (_coarse == null)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return;
        }
        var cur = _coarse;
        int w = _cw, h = _ch;
        Gl.BindTexture(Texture2DTarget, texture.Id);
        Gl.PixelStorei(UnpackAlignment, 1);
        for (int k = _align + 1; k < _levels; k++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var next = new byte[nw * nh * _bpp];
            fixed (byte* s = cur)
            fixed (byte* d = next)
            {
                HalveClamped(s, w, h, d, nw, nh, _bpp);
                Gl.TexSubImage2D(Texture2DTarget, k, 0, 0, nw, nh, _format, UnsignedByte, d);
            }
            cur = next;
            w = nw;
            h = nh;
        }
        Gl.BindTexture(Texture2DTarget, 0);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
    }

    private void UploadPlainly(int x, int y, int w, int h, byte* pixels)
    {
        if (!_coverage)
        {
            Rlgl.UpdateTexture(texture.Id, x, y, w, h, texture.Format, pixels);
            return;
        }
        long n = (long)w * h;
        byte* pairs = (byte*)NativeMemory.Alloc((nuint)(n * 2));
        for (long i = 0; i < n; i++) pairs[2 * i] = pairs[2 * i + 1] = pixels[i];
        Rlgl.UpdateTexture(texture.Id, x, y, w, h, texture.Format, pairs);
        NativeMemory.Free(pairs);
    }

    /// <summary>Averages each 2 x 2 block of an even-sized picture.</summary>
    internal static void Halve(byte* src, int w, int h, byte* dst, int bpp)
    {
        int ow = w / 2, oh = h / 2, stride = w * bpp;
        if (bpp == 4)
        {
            // the four channels of a pixel at once: even and odd bytes apart, each in a 16-bit lane with room
            // for the sum of four and the rounding; the same bytes as one channel at a time
            const uint Lanes = 0x00FF00FF, Round = 0x00020002;
            for (int y = 0; y < oh; y++)
            {
                uint* r0 = (uint*)(src + (long)(2 * y) * stride), r1 = (uint*)((byte*)r0 + stride), o = (uint*)(dst + (long)y * ow * 4);
                for (int x = 0; x < ow; x++)
                {
                    uint a = r0[2 * x], b = r0[2 * x + 1], c = r1[2 * x], d = r1[2 * x + 1];
                    uint even = (a & Lanes) + (b & Lanes) + (c & Lanes) + (d & Lanes) + Round;
                    uint odd = ((a >> 8) & Lanes) + ((b >> 8) & Lanes) + ((c >> 8) & Lanes) + ((d >> 8) & Lanes) + Round;
                    o[x] = ((even >> 2) & Lanes) | (((odd >> 2) & Lanes) << 8);
                }
            }
            return;
        }
        for (int y = 0; y < oh; y++)
        {
            byte* r0 = src + (long)(2 * y) * stride, r1 = r0 + stride, o = dst + (long)y * ow * bpp;
            for (int x = 0; x < ow; x++, o += bpp)
            {
                int i = x * 2 * bpp;
                for (int c = 0; c < bpp; c++)
                    o[c] = (byte)((r0[i + c] + r0[i + bpp + c] + r1[i + c] + r1[i + bpp + c] + 2) >> 2);
            }
        }
    }

    /// <summary>The same for any size: a lone last row or column is averaged with itself.</summary>
    private static void HalveClamped(byte* src, int w, int h, byte* dst, int ow, int oh, int bpp)
    {
        for (int y = 0; y < oh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < ow; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                for (int c = 0; c < bpp; c++)
                    dst[(y * ow + x) * bpp + c] = (byte)((src[(y0 * w + x0) * bpp + c] + src[(y0 * w + x1) * bpp + c] +
                                                          src[(y1 * w + x0) * bpp + c] + src[(y1 * w + x1) * bpp + c] + 2) >> 2);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadTexture(texture);
    }

    /// <summary>
    /// The few OpenGL entry points needed, as the window library has loaded them (it keeps them in variables
    /// of its own, which it exports on Linux and macOS). Read after the window exists.
    /// </summary>
    private static class Gl
    {
        public static readonly delegate* unmanaged<int, uint*, void> GenTextures;
        public static readonly delegate* unmanaged<uint, uint, void> BindTexture;
        public static readonly delegate* unmanaged<uint, int, uint, int, int, void> TexStorage2D;
        public static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D;
        public static readonly delegate* unmanaged<uint, int, void> PixelStorei;
        public static readonly delegate* unmanaged<uint, uint, int*, void> TexParameteriv;
        public static readonly bool Ready;

        static Gl()
        {
            if (Environment.GetEnvironmentVariable(PlainSwitch) == "1") return;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
            GenTextures = (delegate* unmanaged<int, uint*, void>)Entry(lib, "glad_glGenTextures");
            BindTexture = (delegate* unmanaged<uint, uint, void>)Entry(lib, "glad_glBindTexture");
            TexStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)Entry(lib, "glad_glTexStorage2D");
            TexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Entry(lib, "glad_glTexSubImage2D");
            PixelStorei = (delegate* unmanaged<uint, int, void>)Entry(lib, "glad_glPixelStorei");
            TexParameteriv = (delegate* unmanaged<uint, uint, int*, void>)Entry(lib, "glad_glTexParameteriv");
            Ready = GenTextures != null && BindTexture != null && TexStorage2D != null && TexSubImage2D != null &&
                    PixelStorei != null && TexParameteriv != null;
        }

        private static nint Entry(nint lib, string name) =>
            NativeLibrary.TryGetExport(lib, name, out var variable) ? *(nint*)variable : 0;
    }
}
