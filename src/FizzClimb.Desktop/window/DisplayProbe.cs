using System.Runtime.InteropServices;

namespace FizzClimb.Desktop.window;

/// <summary>
/// Whether a window with OpenGL can be opened on this machine, asked before the window library tries: on Linux
/// it crashes, rather than fails, when the display cannot be reached or offers no OpenGL (GLX).
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window is worth trying; else why not, in words.</summary>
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
            try
            {
                int opcode, firstEvent, firstError;
                fixed (byte* glx = "GLX\0"u8)
                    if (((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query)(display, glx, &opcode, &firstEvent, &firstError) == 0)
                        return $"the display '{name}' offers no OpenGL (its X server has no GLX extension)";
            }
            finally
            {
                ((delegate* unmanaged<nint, int>)close)(display);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "no OpenGL library (libGL.so.1) is installed";
        NativeLibrary.Free(gl);
        return null;
    }
}
