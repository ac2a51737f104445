using System.Runtime.InteropServices;

namespace FizzClimb.Desktop.window;

/// <summary>
/// Start-up makes and frees several buffers of megabytes (painting bands, read-backs, the driver's texture
/// copies). The C library on Linux otherwise learns from the first such free to keep big blocks in its heap,
/// where freed ones stay counted against the process; a fixed threshold hands each back to the system.
/// </summary>
internal static partial class MemoryReturn
{
    private const int MmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Big blocks are mapped and unmapped on their own from now on (glibc only; elsewhere nothing).</summary>
    public static void KeepBigBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(MmapThreshold, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Gives the heap's free pages back once the start-up's buffers are gone.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
