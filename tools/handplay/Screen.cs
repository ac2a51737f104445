using System.Runtime.InteropServices;

namespace HandPlay;

/// <summary>One grabbed picture of the game's window: 32-bit BGRX rows, and when it was taken.</summary>
public sealed class Frame
{
    public required int Width;
    public required int Height;
    public required byte[] Pixels;
    public required double Time;

    public (int r, int g, int b) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i + 2], Pixels[i + 1], Pixels[i]);
    }

    /// <summary>Writes a binary PPM (ImageMagick turns it into a PNG later, off the play loop).</summary>
    public void SavePpm(string path)
    {
        using var f = File.Create(path);
        var head = System.Text.Encoding.ASCII.GetBytes($"P6\n{Width} {Height}\n255\n");
        f.Write(head);
        var row = new byte[Width * 3];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                row[x * 3] = Pixels[i + 2];
                row[x * 3 + 1] = Pixels[i + 1];
                row[x * 3 + 2] = Pixels[i];
            }
            f.Write(row);
        }
    }

    /// <summary>Reads a binary PPM, for trying the eye on stored screenshots.</summary>
    public static Frame LoadPpm(string path)
    {
        var data = File.ReadAllBytes(path);
        int pos = 0;
        string Token()
        {
            while (char.IsWhiteSpace((char)data[pos])) pos++;
            int s = pos;
            while (!char.IsWhiteSpace((char)data[pos])) pos++;
            return System.Text.Encoding.ASCII.GetString(data, s, pos - s);
        }
        if (Token() != "P6") throw new InvalidDataException("not a P6 file");
        int w = int.Parse(Token()), h = int.Parse(Token());
        Token();
        pos++;
        var px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            px[i * 4 + 2] = data[pos + i * 3];
            px[i * 4 + 1] = data[pos + i * 3 + 1];
            px[i * 4] = data[pos + i * 3 + 2];
        }
        return new Frame { Width = w, Height = h, Pixels = px, Time = 0 };
    }
}

/// <summary>Reads a window's pixels straight from the X server (XGetImage), fast enough to look every frame.</summary>
public sealed unsafe class Screen : IDisposable
{
    private const string Lib = "libX11.so.6";
    [DllImport(Lib)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr d);
    [DllImport(Lib)] private static extern IntPtr XGetImage(IntPtr d, IntPtr w, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(Lib)] private static extern int XDestroyImage(IntPtr image);
    [DllImport(Lib)] private static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    // a window that is gone mid-grab is an answer (no picture), not a reason to exit
    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    private readonly IntPtr display;
    private readonly System.Diagnostics.Stopwatch clock;

    public Screen(string displayName, System.Diagnostics.Stopwatch clock)
    {
        display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {displayName}");
        XSetErrorHandler(&IgnoreError);
        this.clock = clock;
    }

    public Frame? Grab(long window, int width, int height)
    {
        double t = clock.Elapsed.TotalSeconds;
        IntPtr img = XGetImage(display, (IntPtr)window, 0, 0, (uint)width, (uint)height, ~0UL, 2);
        if (img == IntPtr.Zero) return null;
        try
        {
            // XImage: width, height, xoffset, format (ints), data (pointer), ..., bytes_per_line at 44, bits_per_pixel at 48
            byte* p = (byte*)img;
            int w = *(int*)p, h = *(int*)(p + 4);
            byte* data = *(byte**)(p + 16);
            int stride = *(int*)(p + 44), bpp = *(int*)(p + 48);
            if (bpp != 32) throw new InvalidOperationException($"expected 32-bit pixels, got {bpp}");
            var px = new byte[w * h * 4];
            fixed (byte* dst = px)
                for (int y = 0; y < h; y++)
                    Buffer.MemoryCopy(data + (long)y * stride, dst + (long)y * w * 4, w * 4, w * 4);
            return new Frame { Width = w, Height = h, Pixels = px, Time = t };
        }
        finally { XDestroyImage(img); }
    }

    public void Dispose() => XCloseDisplay(display);
}
