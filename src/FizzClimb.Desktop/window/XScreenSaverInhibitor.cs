using System.Runtime.InteropServices;

namespace FizzClimb.Desktop.window;

/// <summary>
/// Linux under X: suspends the X server's screen saver (and with it the display's power saving) through the
/// screen-saver extension, on a display connection of its own. The libraries are loaded when first needed,
/// so a system without them just cannot hold the screen.
/// </summary>
public sealed unsafe class XScreenSaverInhibitor : IScreenSaverInhibitor
{
    private nint _x11, _xss, _display;
    private delegate* unmanaged<nint, int> _flush;
    private delegate* unmanaged<nint, int, void> _suspend;
    private bool _ready, _tried;
    private string _why = "";

    public bool TryHold(out string why)
    {
        if (!_tried)
        {
            _tried = true;
            _ready = Open(out _why);
        }
        why = _why;
        if (!_ready) return false;
        _suspend(_display, 1);
        _flush(_display);
        return true;
    }

    public void Release()
    {
        if (!_ready) return;
        _suspend(_display, 0);
        _flush(_display);
    }

    private bool Open(out string why)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out _x11)) { why = "libX11 is missing"; return false; }
        if (!NativeLibrary.TryLoad("libXss.so.1", out _xss)) { why = "libXss (the X screen-saver extension library) is missing"; return false; }
        if (!NativeLibrary.TryGetExport(_x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(_x11, "XFlush", out var flush) ||
            !NativeLibrary.TryGetExport(_xss, "XScreenSaverQueryExtension", out var query) ||
            !NativeLibrary.TryGetExport(_xss, "XScreenSaverSuspend", out var suspend))
        {
            why = "the X libraries lack the screen-saver calls";
            return false;
        }
        _display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (_display == 0) { why = "no X display"; return false; }
        int events, errors;
        if (((delegate* unmanaged<nint, int*, int*, int>)query)(_display, &events, &errors) == 0)
        {
            why = "the X server has no screen-saver extension";
            return false;
        }
        _flush = (delegate* unmanaged<nint, int>)flush;
        _suspend = (delegate* unmanaged<nint, int, void>)suspend;
        why = "";
        return true;
    }

    public void Dispose()
    {
        if (_display != 0 && NativeLibrary.TryGetExport(_x11, "XCloseDisplay", out var close))
            ((delegate* unmanaged<nint, int>)close)(_display); // closing also ends the suspension
        _display = 0;
        _ready = false;
        if (_xss != 0) NativeLibrary.Free(_xss);
        if (_x11 != 0) NativeLibrary.Free(_x11);
        _xss = _x11 = 0;
    }
}
