using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace FizzClimb.platform;

/// <summary>What sits at a path, as far as reading it is concerned.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A FIFO, a device, a socket, a dangling link: nothing we read.</summary>
    Other,
}

/// <summary>How a capped read of a file ended.</summary>
public enum FileReadOutcome
{
    Read,
    Missing,
    /// <summary>Something other than a regular file is at the path (a directory, a FIFO, a device).</summary>
    NotAFile,
    TooLarge,
    Failed,
}

/// <summary>
/// Reads small files we own without trusting what is at the path. .NET alone cannot tell a FIFO or /dev/zero
/// from an empty file, and opening a FIFO blocks, so on Linux the file is opened non-blocking and its kind
/// asked of the system before a byte is read; every read is capped, since a device can read forever.
/// </summary>
public static class RegularFileReader
{
    public static FileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux() && TryKindFromSystem(path, out var kind)) return kind;
        return ManagedKindOf(path);
    }

    /// <summary>
    /// The whole file at <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>;
    /// otherwise an outcome saying why not, and for anything but a missing file a short reason.
    /// </summary>
    public static FileReadOutcome TryRead(string path, int maxBytes, out byte[] bytes, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        bytes = [];
        problem = null;
        var kind = KindOf(path);
        switch (kind)
        {
            case FileKind.Missing: return FileReadOutcome.Missing;
            case FileKind.Directory:
                problem = "it is a folder, not a file";
                return FileReadOutcome.NotAFile;
            case FileKind.Other:
                problem = "it is not a regular file";
                return FileReadOutcome.NotAFile;
        }
        try
        {
            using var stream = Open(path, out var outcome, out long? size, out problem);
            if (stream == null) return outcome;
            if (size > maxBytes)
            {
                problem = $"it is larger than {maxBytes} bytes";
                return FileReadOutcome.TooLarge;
            }
            var read = ReadCapped(stream, size ?? maxBytes + 1L, maxBytes, out bytes, out problem);
            // a kernel file the open could not tell says it holds 0 bytes and reads on: what reads past its own
            // size is no plain file; ours are renamed in whole, so none of them is growing
            if (read == FileReadOutcome.Read && size != null && stream.Read(new byte[1], 0, 1) > 0)
            {
                bytes = [];
                problem = "it reads on past its own size";
                return FileReadOutcome.NotAFile;
            }
            return read;
        }
        catch (FileNotFoundException) { return FileReadOutcome.Missing; }
        catch (DirectoryNotFoundException) { return FileReadOutcome.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return FileReadOutcome.Failed;
        }
    }

    /// <summary>Like <see cref="TryRead"/>, decoded as UTF-8 (bad bytes become U+FFFD).</summary>
    public static FileReadOutcome TryReadText(string path, int maxBytes, out string text, out string? problem)
    {
        var outcome = TryRead(path, maxBytes, out var bytes, out problem);
        text = outcome == FileReadOutcome.Read ? new UTF8Encoding(false).GetString(bytes) : "";
        return outcome;
    }

    private static FileReadOutcome ReadCapped(Stream stream, long readAtMost, int maxBytes, out byte[] bytes,
        out string? problem)
    {
        bytes = [];
        problem = null;
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16384];
        int read;
        while (buffer.Length < readAtMost
               && (read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, readAtMost - buffer.Length))) > 0)
        {
            if (buffer.Length + read > maxBytes)
            {
                problem = $"it is larger than {maxBytes} bytes";
                return FileReadOutcome.TooLarge;
            }
            buffer.Write(chunk, 0, read);
        }
        bytes = buffer.ToArray();
        return FileReadOutcome.Read;
    }

    private static Stream? Open(string path, out FileReadOutcome outcome, out long? size, out string? problem)
    {
        outcome = FileReadOutcome.Read;
        problem = null;
        size = null;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            try
            {
                return OpenNonBlocking(path, out outcome, out size, out problem);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // no libc to ask: fall through to the plain open, which the kind check above guards
            }
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
    }

    private static Stream? OpenNonBlocking(string path, out FileReadOutcome outcome, out long? size, out string? problem)
    {
        outcome = FileReadOutcome.Read;
        problem = null;
        size = null;
        bool linux = OperatingSystem.IsLinux();
        int flags = linux ? LinuxNonBlock | LinuxNoCtty | LinuxCloseOnExec : MacNonBlock | MacNoCtty | MacCloseOnExec;
        int fd = Native.open(NullTerminated(path), flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            outcome = errno is ENOENT or ENOTDIR ? FileReadOutcome.Missing : FileReadOutcome.Failed;
            problem = Marshal.GetPInvokeErrorMessage(errno);
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // the path may have changed between the look and the open: ask again of what was opened
        if (linux && TryStatx(fd, [0], AtEmptyPath, out int mode, out long length))
        {
            if ((mode & FileTypeMask) != RegularFileMode)
            {
                handle.Dispose();
                outcome = FileReadOutcome.NotAFile;
                problem = "it is not a regular file";
                return null;
            }
            size = length;
            // kernel files call themselves regular, and reading some of them takes from the kernel (/proc/kmsg)
            if (OnKernelFileSystem(fd))
            {
                handle.Dispose();
                outcome = FileReadOutcome.NotAFile;
                problem = "it is a kernel file, not a plain one";
                return null;
            }
        }
        return new FileStream(handle, FileAccess.Read, bufferSize: 1);
    }

    private static bool OnKernelFileSystem(int fd)
    {
        // struct statfs opens with its type as a machine word on 64-bit Linux
        if (!Environment.Is64BitProcess) return false;
        byte[] buffer = new byte[StatfsSize];
        try
        {
            if (Linux.fstatfs(fd, buffer) != 0) return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
        long type = BitConverter.ToInt64(buffer, 0);
        return type is ProcFileSystem or SysFileSystem or DebugFileSystem;
    }

    private static FileKind ManagedKindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            var info = new FileInfo(path);
            if (!info.Exists && !Directory.Exists(path)) return FileKind.Missing;
            var attributes = info.Attributes;
            if ((attributes & FileAttributes.Directory) != 0) return FileKind.Directory;
            if ((attributes & FileAttributes.Device) != 0) return FileKind.Other;
            return FileKind.Regular;
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        if (File.Exists(path)) return FileKind.Regular;
        return new FileInfo(path).LinkTarget != null ? FileKind.Other : FileKind.Missing;
    }

    private static bool TryKindFromSystem(string path, out FileKind kind)
    {
        kind = FileKind.Missing;
        try
        {
            byte[] name = NullTerminated(path);
            if (TryStatx(AtCurrentDirectory, name, 0, out int mode, out _))
            {
                kind = (mode & FileTypeMask) switch
                {
                    RegularFileMode => FileKind.Regular,
                    DirectoryMode => FileKind.Directory,
                    _ => FileKind.Other,
                };
                return true;
            }
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR)
            {
                // nothing behind the name, but the name itself may be a link pointing nowhere
                kind = TryStatx(AtCurrentDirectory, name, AtSymlinkNoFollow, out _, out _) ? FileKind.Other : FileKind.Missing;
                return true;
            }
            if (errno is ENOSYS or EPERM) return false; // an old kernel or a sandbox without statx
            kind = FileKind.Other; // a loop of links, a name too long, a folder we may not look into
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool TryStatx(int dirFd, byte[] path, int flags, out int mode, out long size)
    {
        byte[] buffer = new byte[StatxSize];
        mode = 0;
        size = 0;
        if (Native.statx(dirFd, path, flags, StatxType | StatxSizeWanted, buffer) != 0) return false;
        mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
        size = (long)Math.Min(BitConverter.ToUInt64(buffer, StatxSizeOffset), long.MaxValue);
        return true;
    }

    private static byte[] NullTerminated(string path)
    {
        int length = Encoding.UTF8.GetByteCount(path);
        byte[] bytes = new byte[length + 1];
        Encoding.UTF8.GetBytes(path, 0, path.Length, bytes, 0);
        return bytes;
    }

    private const int ENOENT = 2;
    private const int EPERM = 1;
    private const int ENOTDIR = 20;
    private const int ENOSYS = 38;

    private const int LinuxNonBlock = 0x800;
    private const int LinuxNoCtty = 0x100;
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacNonBlock = 0x4;
    private const int MacNoCtty = 0x20000;
    private const int MacCloseOnExec = 0x1000000;

    private const int AtCurrentDirectory = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxSizeWanted = 0x200;
    // struct statx is the same on every Linux architecture: 256 bytes, stx_mode a u16 at byte 28, stx_size a u64 at 40
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int StatxSizeOffset = 40;
    private const int StatfsSize = 128; // 120 on 64-bit Linux, with room to spare
    private const long ProcFileSystem = 0x9fa0;
    private const long SysFileSystem = 0x62656572;
    private const long DebugFileSystem = 0x64626720;
    private const int FileTypeMask = 0xF000;
    private const int RegularFileMode = 0x8000;
    private const int DirectoryMode = 0x4000;

    private static class Native
    {
        public static int open(byte[] path, int flags) =>
            OperatingSystem.IsLinux() ? Linux.open(path, flags) : Mac.open(path, flags);

        public static int statx(int dirFd, byte[] path, int flags, uint mask, byte[] buffer) =>
            Linux.statx(dirFd, path, flags, mask, buffer);
    }

    // glibc by its soname, so nothing depends on how a runtime maps a bare "libc"; a system without it (musl)
    // falls back to the managed checks
    private static class Linux
    {
        [DllImport("libc.so.6", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc.so.6", SetLastError = true)]
        public static extern int statx(int dirFd, byte[] path, int flags, uint mask, byte[] buffer);

        [DllImport("libc.so.6", SetLastError = true)]
        public static extern int fstatfs(int fd, byte[] buffer);
    }

    private static class Mac
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags);
    }
}
