using System.Runtime.InteropServices;
using FizzClimb.platform;
using Microsoft.Win32.SafeHandles;

namespace FizzClimb.Desktop.files;

/// <summary>
/// Linux: the kind of file asked of the system (statx) before it is opened, the open non-blocking, the opened
/// file asked again (the path may have changed in between), and kernel files (/proc, /sys, debugfs) refused,
/// since some of them call themselves regular and reading them takes from the kernel.
/// </summary>
public sealed class LinuxFileProbe : IFileProbe
{
    public FileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return TryKindFromSystem(path, out var kind) ? kind : ManagedFileProbe.Instance.KindOf(path);
    }

    public Stream? OpenRead(string path, out FileReadOutcome outcome, out long? size, out string? problem)
    {
        try
        {
            return OpenNonBlocking(path, out outcome, out size, out problem);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return ManagedFileProbe.Instance.OpenRead(path, out outcome, out size, out problem);
        }
    }

    private static Stream? OpenNonBlocking(string path, out FileReadOutcome outcome, out long? size, out string? problem)
    {
        outcome = FileReadOutcome.Read;
        problem = null;
        size = null;
        int fd = Libc.Open(path, Libc.ReadOnly | Libc.NonBlock | Libc.NoCtty | Libc.CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            outcome = errno is Libc.ENOENT or Libc.ENOTDIR ? FileReadOutcome.Missing : FileReadOutcome.Failed;
            problem = Marshal.GetPInvokeErrorMessage(errno);
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (TryStatx(fd, [0], AtEmptyPath, out int mode, out long length))
        {
            if ((mode & FileTypeMask) != RegularFileMode)
            {
                handle.Dispose();
                outcome = FileReadOutcome.NotAFile;
                problem = "it is not a regular file";
                return null;
            }
            size = length;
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
            if (Libc.Linux.fstatfs(fd, buffer) != 0) return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
        long type = BitConverter.ToInt64(buffer, 0);
        return type is ProcFileSystem or SysFileSystem or DebugFileSystem;
    }

    private static bool TryKindFromSystem(string path, out FileKind kind)
    {
        kind = FileKind.Missing;
        try
        {
            byte[] name = Libc.NullTerminated(path);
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
            if (errno is Libc.ENOENT or Libc.ENOTDIR)
            {
                // nothing behind the name, but the name itself may be a link pointing nowhere
                kind = TryStatx(AtCurrentDirectory, name, AtSymlinkNoFollow, out _, out _) ? FileKind.Other : FileKind.Missing;
                return true;
            }
            if (errno is Libc.ENOSYS or Libc.EPERM) return false; // an old kernel or a sandbox without statx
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
        if (Libc.Linux.statx(dirFd, path, flags, StatxType | StatxSizeWanted, buffer) != 0) return false;
        mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
        size = (long)Math.Min(BitConverter.ToUInt64(buffer, StatxSizeOffset), long.MaxValue);
        return true;
    }

    /// <summary>The kind of file an open descriptor is, or null when the system cannot say.</summary>
    internal static bool? IsRegular(int fd) =>
        TryStatx(fd, [0], AtEmptyPath, out int mode, out _) ? (mode & FileTypeMask) == RegularFileMode : null;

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
}
