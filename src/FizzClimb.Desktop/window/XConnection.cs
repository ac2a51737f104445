using System.Runtime.InteropServices;

namespace FizzClimb.Desktop.window;

/// <summary>
/// Faults of the X display under the window. Xlib's defaults end the process at once: a lost connection (the
/// server gone, <c>xdotool windowkill</c>) and any protocol error, such as the one drawing into a window that
/// was destroyed from outside (<c>xdotool windowclose</c>). Here a lost connection runs the quit-path save
/// first and then exits 1 with a clear message; an error naming our window marks it gone, so the frame loop
/// leaves and quits the normal way; other errors are ignored, and the first is logged.
/// </summary>
public static unsafe class XConnection
{
    private const byte BadWindow = 3, BadDrawable = 9;
    private static Action? _beforeExit;
    private static nint _window;
    private static volatile bool _windowGone;
    private static int _firstError;

    /// <summary>Our window was destroyed from outside.</summary>
    public static bool windowGone => _windowGone;

    /// <summary>The first protocol error that did not name our window (code, request), once; 0 when there is none new.</summary>
    public static int TakeOtherError() => Interlocked.Exchange(ref _firstError, 0);

    /// <summary>
    /// Installs the handlers for the open window; <paramref name="beforeExit"/> saves when the connection is lost.
    /// False where the window is not on X.
    /// </summary>
    public static bool Install(Action beforeExit)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        if (!NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIo) ||
            !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError)) return false;
        var calls = RaylibInternals.Find(out _, "glfwGetX11Window");
        nint handle = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (calls != null && handle != 0) _window = ((delegate* unmanaged<nint, nint>)calls[0])(handle);
        _beforeExit = beforeExit;
        _windowGone = false;
        ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)setIo)(&OnConnectionLost);
        ((delegate* unmanaged<delegate* unmanaged<nint, XErrorEvent*, int>, nint>)setError)(&OnError);
        return true;
    }

    /// <summary>The window is closed; later errors belong to tearing it down.</summary>
    public static void Closing() => _beforeExit = null;

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int type;
        public nint display;
        public nuint resourceid;
        public nuint serial;
        public byte error_code, request_code, minor_code;
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, XErrorEvent* e)
    {
        bool ours = e->error_code is BadWindow or BadDrawable && (_window == 0 || e->resourceid == (nuint)_window);
        if (ours) _windowGone = true;
        else Interlocked.CompareExchange(ref _firstError, e->error_code | e->request_code << 8, 0);
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(nint display)
    {
        // Xlib ends the process when this returns: save first, and say why in our own words
        var save = Interlocked.Exchange(ref _beforeExit, null);
        try
        {
            save?.Invoke();
            Console.Error.WriteLine(save != null
                ? "fizzclimb: the connection to the display was lost; the game was saved"
                : "fizzclimb: the connection to the display was lost");
            Console.Error.Flush();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"fizzclimb: the connection to the display was lost, and saving failed: {e.Message}");
        }
        Environment.Exit(1);
        return 0;
    }
}
