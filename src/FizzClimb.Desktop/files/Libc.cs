using System.Runtime.InteropServices;
using System.Text;

namespace FizzClimb.Desktop.files;

/// <summary>The few C library calls the game makes on files, with each system's numbers for them.</summary>
internal static class Libc
{
    public const int ENOENT = 2;
    public const int EPERM = 1;
    public const int ENOTDIR = 20;
    public const int ENOSYS = 38;

    /// <summary>What a refused non-blocking lock says: EWOULDBLOCK is 11 on Linux, 35 on macOS and the BSDs.</summary>
    public static int EWOULDBLOCK => OperatingSystem.IsLinux() ? 11 : 35;

    /// <summary>What opening a link with O_NOFOLLOW says: ELOOP, 40 on Linux and 62 on macOS.</summary>
    public static int ELOOP => OperatingSystem.IsLinux() ? 40 : 62;

    public static int ReadOnly => 0;
    public static int ReadWrite => 2;
    public static int NonBlock => OperatingSystem.IsLinux() ? 0x800 : 0x4;
    public static int NoCtty => OperatingSystem.IsLinux() ? 0x100 : 0x20000;
    public static int CloseOnExec => OperatingSystem.IsLinux() ? 0x80000 : 0x1000000;

    /// <summary>O_NOFOLLOW: 0x100 on macOS; on Linux 0x8000 on Arm and Power, 0x20000 elsewhere.</summary>
    public static int NoFollow => OperatingSystem.IsMacOS() ? 0x100
        : RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le ? 0x8000
        : 0x20000;

    public const int LockExclusive = 2;
    public const int LockNonBlocking = 4;

    /// <summary>open(2) without O_CREAT, so the mode a variadic call would need is never read.</summary>
    public static int Open(string path, int flags) =>
        OperatingSystem.IsLinux() ? Linux.open(NullTerminated(path), flags) : Mac.open(NullTerminated(path), flags);

    public static int Flock(int fd, int operation) =>
        OperatingSystem.IsLinux() ? Linux.flock(fd, operation) : Mac.flock(fd, operation);

    /// <summary>The path with every link resolved, or null when it does not exist or cannot be asked.</summary>
    public static string? RealPath(string path)
    {
        nint resolved = OperatingSystem.IsLinux() ? Linux.realpath(path, 0) : Mac.realpath(path, 0);
        if (resolved == 0) return null;
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            if (OperatingSystem.IsLinux()) Linux.free(resolved);
            else Mac.free(resolved);
        }
    }

    public static byte[] NullTerminated(string path)
    {
        int length = Encoding.UTF8.GetByteCount(path);
        byte[] bytes = new byte[length + 1];
        Encoding.UTF8.GetBytes(path, 0, path.Length, bytes, 0);
        return bytes;
    }

    // glibc by its soname, so nothing depends on how a runtime maps a bare "libc"; a system without it (musl)
    // falls back to the managed checks
    public static class Linux
    {
        [DllImport("libc.so.6", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc.so.6", SetLastError = true)]
        public static extern int flock(int fd, int operation);

        [DllImport("libc.so.6", SetLastError = true)]
        public static extern int statx(int dirFd, byte[] path, int flags, uint mask, byte[] buffer);

        [DllImport("libc.so.6", SetLastError = true)]
        public static extern int fstatfs(int fd, byte[] buffer);

        [DllImport("libc.so.6")]
        public static extern nint realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, nint resolved);

        [DllImport("libc.so.6")]
        public static extern void free(nint p);
    }

    public static class Mac
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int flock(int fd, int operation);

        [DllImport("libc")]
        public static extern nint realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, nint resolved);

        [DllImport("libc")]
        public static extern void free(nint p);
    }
}
