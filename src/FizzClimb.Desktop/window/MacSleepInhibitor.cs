/*
 * Keeps a Mac's display from idling to sleep through system functions looked up at run time. The
 * first TryHold loads the two frameworks and fills the function pointers, which later calls reuse.
 * A granted hold leaves an assertion id that Release hands back, and _holding pairs the two so
 * that repeated calls neither stack assertions nor release one twice. Dispose releases before
 * unloading, because the pointers lead into the loaded libraries.
 */
using System.Runtime.InteropServices;

namespace FizzClimb.Desktop.window;

/// <summary>macOS: a power-management assertion that keeps the display from sleeping while it is held.</summary>
public sealed unsafe class MacSleepInhibitor : IScreenSaverInhibitor
{
    private const string IOKit = "/System/Library/Frameworks/IOKit.framework/IOKit";
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const uint Utf8 = 0x08000100;
    private const uint LevelOn = 255;
    private nint _iokit, _cf;
    private delegate* unmanaged<nint, byte*, uint, nint> _cfString;
    private delegate* unmanaged<nint, void> _cfRelease;
    private delegate* unmanaged<nint, uint, nint, uint*, int> _create;
    private delegate* unmanaged<uint, int> _release;
    private bool _tried;
    private uint _assertion;
    private bool _holding;

    public bool TryHold(out string why)
    {
        if (!_tried)
        {
            // Set before the lookup, so a failed one is not repeated on later calls.
            _tried = true;
            if (NativeLibrary.TryLoad(IOKit, out _iokit) && NativeLibrary.TryLoad(CoreFoundation, out _cf) &&
                NativeLibrary.TryGetExport(_cf, "CFStringCreateWithCString", out var str) &&
                NativeLibrary.TryGetExport(_cf, "CFRelease", out var rel) &&
                NativeLibrary.TryGetExport(_iokit, "IOPMAssertionCreateWithName", out var create) &&
                NativeLibrary.TryGetExport(_iokit, "IOPMAssertionRelease", out var release))
            {
                _cfString = (delegate* unmanaged<nint, byte*, uint, nint>)str;
                _cfRelease = (delegate* unmanaged<nint, void>)rel;
                _create = (delegate* unmanaged<nint, uint, nint, uint*, int>)create;
                _release = (delegate* unmanaged<uint, int>)release;
            }
        }
        // The four pointers are assigned together after every lookup succeeds, so this one test
        // covers them all.
        if (_create == null) { why = "the power-management calls are missing"; return false; }
        if (_holding) { why = ""; return true; }
        nint type, reason;
        fixed (byte* t = "PreventUserIdleDisplaySleep\0"u8) type = _cfString(0, t, Utf8);
        fixed (byte* r = "FizzClimb race\0"u8) reason = _cfString(0, r, Utf8);
        uint id;
        int result = _create(type, LevelOn, reason, &id);
        // Both strings belong to this method and go whether or not the hold was granted; CFRelease
        // must not be given null.
        if (type != 0) _cfRelease(type);
        if (reason != 0) _cfRelease(reason);
        if (result != 0) { why = $"the system refused (IOReturn {result})"; return false; }
        _assertion = id;
        _holding = true;
        why = "";
        return true;
    }

    public void Release()
    {
        if (!_holding) return;
        _release(_assertion);
        _holding = false;
    }

    public void Dispose()
    {
        Release();
        // With _tried still true, a later TryHold fails here instead of calling into an unloaded
        // library.
        _create = null;
        if (_iokit != 0) NativeLibrary.Free(_iokit);
        if (_cf != 0) NativeLibrary.Free(_cf);
        _iokit = _cf = 0;
    }
}
