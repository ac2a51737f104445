/*
 * Keeps the display and machine awake through a kernel32 call looked up on the first TryHold;
 * Release clears the request, and Dispose does so before letting the library go. Windows keeps the
 * request per thread, so Release must run on the thread that called TryHold.
 */
using System.Runtime.InteropServices;

namespace FizzClimb.Desktop.window;

/// <summary>Windows: tells the system that this thread needs the display and the machine awake.</summary>
public sealed unsafe class WindowsSleepInhibitor : IScreenSaverInhibitor
{
    private const uint Continuous = 0x80000000, SystemRequired = 0x1, DisplayRequired = 0x2;
    private nint _kernel;
    private delegate* unmanaged<uint, uint> _set;
    private bool _tried;

    public bool TryHold(out string why)
    {
        if (!_tried)
        {
            _tried = true;
            if (NativeLibrary.TryLoad("kernel32.dll", out _kernel) &&
                NativeLibrary.TryGetExport(_kernel, "SetThreadExecutionState", out var set))
                _set = (delegate* unmanaged<uint, uint>)set;
        }
        if (_set == null) { why = "SetThreadExecutionState is missing"; return false; }
        if (_set(Continuous | SystemRequired | DisplayRequired) == 0) { why = "the system refused"; return false; }
        why = "";
        return true;
    }

    public void Release()
    {
        if (_set != null) _set(Continuous);
    }

    public void Dispose()
    {
        Release();
        // With _tried still set, a later TryHold reports the call missing instead of jumping into
        // the freed library.
        _set = null;
        if (_kernel != 0) NativeLibrary.Free(_kernel);
        _kernel = 0;
    }
}
