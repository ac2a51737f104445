using System.Runtime.InteropServices;

namespace FizzClimb.Desktop.window;

/// <summary>
/// Whether a window with OpenGL can be opened on this machine, asked before the window library tries: on Linux
/// it crashes, rather than fails, when the display cannot be reached or offers no OpenGL (GLX).
/// </summary>
public static class DisplayProbe
{
    private static nint _x11, _display, _close;

    /// <summary>
    /// Null when a window is worth trying; else why not, in words. A display that answers is kept open until
    /// <see cref="Release"/>: an X server whose last client leaves resets (Xvfb does), and a window opened
    /// during that reset is refused, which the window library does not survive.
    /// </summary>
    public static unsafe string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "there is no display to open a window on (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null; // cannot ask; let the window library try
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close) ||
                !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query))
                return null;
            var display = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (display == 0) return $"the display '{name}' cannot be opened";
            int opcode, firstEvent, firstError;
            bool glx;
            fixed (byte* glxName = "GLX\0"u8)
                glx = ((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query)(display, glxName, &opcode, &firstEvent, &firstError) != 0;
            if (!glx)
            {
                ((delegate* unmanaged<nint, int>)close)(display);
                return $"the display '{name}' offers no OpenGL (its X server has no GLX extension)";
            }
            (_x11, _display, _close) = (x11, display, close);
            x11 = 0;
        }
        finally
        {
            if (x11 != 0) NativeLibrary.Free(x11);
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "no OpenGL library (libGL.so.1) is installed";
        NativeLibrary.Free(gl);
        return null;
    }

    /// <summary>Lets go of the display the probe held, once the window has its own connection.</summary>
    public static unsafe void Release()
    {
        if (_display != 0) ((delegate* unmanaged<nint, int>)_close)(_display);
        if (_x11 != 0) NativeLibrary.Free(_x11);
        (_x11, _display, _close) = (0, 0, 0);
    }
}
