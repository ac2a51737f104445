using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace FizzClimb.Desktop.window;

/// <summary>
/// What the window library keeps of a mouse press released within one frame. Raylib reads the button once a
/// frame from its own event callback, so such a press leaves no trace there; the window layer beneath it
/// can keep a pressed button "sticky" until it is asked. Raylib does not export that layer's calls, but the
/// Linux build ships with its symbol table (see <see cref="RaylibInternals"/>). Elsewhere, or when the library does not match, there is no sticky state and only held presses count.
/// </summary>
public sealed unsafe class StickyMouse
{
    private const int StickyMouseButtons = 0x00033003, Press = 1;
    private readonly nint _window;
    private readonly delegate* unmanaged<nint, int, int> _getButton;

    private StickyMouse(nint window, delegate* unmanaged<nint, int, int> getButton)
    {
        _window = window;
        _getButton = getButton;
    }

    /// <summary>The left button's sticky state for the open window, or null where it cannot be reached.</summary>
    public static StickyMouse? Open(out string? why)
    {
        var calls = RaylibInternals.Find(out why, "glfwSetInputMode", "glfwGetMouseButton");
        if (calls == null) return null;
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            why = "there is no window";
            return null;
        }
        ((delegate* unmanaged<nint, int, int, void>)calls[0])(window, StickyMouseButtons, 1);
        return new StickyMouse(window, (delegate* unmanaged<nint, int, int>)calls[1]);
    }

    /// <summary>Whether the left button went down since the last call, held or already let go.</summary>
    public bool PressedSinceLastAsked() => _getButton(_window, (int)MouseButton.Left) == Press;
}

/// <summary>
/// Calls inside the shipped window library that it does not export (its window layer's), found through the
/// symbol table the Linux build ships with, by their offsets beside an exported call.
/// </summary>
public static unsafe class RaylibInternals
{
    /// <summary>The addresses of the named functions, or null with why not.</summary>
    public static nint[]? Find(out string? why, params string[] names)
    {
        why = null;
        try
        {
            if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            {
                why = "the window library's own calls are reached only on 64-bit Linux";
                return null;
            }
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) ||
                !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var anchor))
            {
                why = "the window library is not loaded";
                return null;
            }
            Dl_info info;
            if (dladdr(anchor, &info) == 0 || info.dli_fname == 0)
            {
                why = "the window library's file is not known";
                return null;
            }
            string file = Marshal.PtrToStringUTF8(info.dli_fname)!;
            var symbols = FunctionsIn(file, ["GetWindowHandle", .. names]);
            // the table must place the exported call where the loader put it, or it describes another build
            if (symbols == null || info.dli_fbase + (nint)symbols[0] != anchor)
            {
                why = "the window library carries no matching symbol table";
                return null;
            }
            var found = new nint[names.Length];
            for (int i = 0; i < names.Length; i++) found[i] = info.dli_fbase + (nint)symbols[i + 1];
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>The file is mapped rather than read, so finding three names costs no heap.</summary>
    private static ulong[]? FunctionsIn(string file, params string[] names)
    {
        using var map = MemoryMappedFile.CreateFromFile(file, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        using var view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        byte* at = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref at);
        try
        {
            long length = Math.Min((long)view.SafeMemoryMappedViewHandle.ByteLength, int.MaxValue);
            return ElfSymbols.Functions(new ReadOnlySpan<byte>(at + view.PointerOffset, (int)(length - view.PointerOffset)), names);
        }
        finally
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Dl_info
    {
        public nint dli_fname, dli_fbase, dli_sname, dli_saddr;
    }

    [DllImport("libc.so.6")]
    private static extern int dladdr(nint address, Dl_info* info);
}

/// <summary>Functions in a 64-bit little-endian ELF file's full symbol table, local ones included.</summary>
public static class ElfSymbols
{
    private const int SymbolTable = 2, FunctionType = 2;

    /// <summary>The value (offset from the load base) of each named function, or null unless all are there.</summary>
    public static ulong[]? Functions(ReadOnlySpan<byte> elf, params string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F'
            || elf[4] != 2 || elf[5] != 1) return null;
        ulong sections = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3a..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3c..]);
        if (entrySize < 64 || sections > (ulong)elf.Length || (ulong)entrySize * (ulong)count > (ulong)elf.Length - sections)
            return null;
        var found = new ulong[names.Length];
        int left = names.Length;
        var wanted = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) wanted[i] = Encoding.ASCII.GetBytes(names[i]);
        for (int s = 0; s < count; s++)
        {
            var header = elf.Slice((int)sections + s * entrySize, entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            if (!Section(elf, header, out var table)) return null;
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= count || !Section(elf, elf.Slice((int)sections + link * entrySize, entrySize), out var strings)) return null;
            for (int at = 0; at + 24 <= table.Length; at += 24)
            {
                var sym = table.Slice(at, 24);
                if ((sym[4] & 0xf) != FunctionType) continue;
                uint name = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (name >= strings.Length) continue;
                var text = strings[(int)name..];
                int end = text.IndexOf((byte)0);
                if (end < 0) continue;
                text = text[..end];
                for (int i = 0; i < wanted.Length; i++)
                {
                    if (found[i] != 0 || !text.SequenceEqual(wanted[i])) continue;
                    found[i] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    if (--left == 0) return found;
                }
            }
        }
        return null;
    }

    private static bool Section(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header, out ReadOnlySpan<byte> body)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        body = default;
        if (offset > (ulong)elf.Length || size > (ulong)elf.Length - offset) return false;
        body = elf.Slice((int)offset, (int)size);
        return true;
    }
}
