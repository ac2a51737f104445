using System.Runtime.InteropServices;
using FizzClimb.Desktop.files;
using Microsoft.Win32.SafeHandles;

namespace FizzClimb.Desktop;

/// <summary>
/// One copy of the game per data folder: a lock file in the folder, held open and locked by the system for as
/// long as the game runs. The system lets go of it when the process ends, however it ends, so a crash never
/// leaves a stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "fizzclimb.lock";

    private readonly IDisposable _file;

    private DataFolderLock(IDisposable file) => _file = file;

    /// <summary>
    /// Makes sure <paramref name="folder"/> is a folder the game can write to (making it if it is missing) and
    /// takes its lock. On a refusal returns null, with why in <paramref name="refusal"/> and the exit code
    /// (1: another copy runs there; 2: the folder cannot be used). A refused folder is left as it was.
    /// </summary>
    public static DataFolderLock? Claim(string folder, out string refusal, out int exitCode)
    {
        exitCode = 2;
        refusal = "";
        var problem = DataFolderCheck.Prepare(folder);
        if (problem != null)
        {
            refusal = problem;
            return null;
        }
        string path = Path.Combine(folder, FileName);
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null)
        {
            refusal = $"a folder '{path}' stands where the game keeps its lock file";
            return null;
        }
        var file = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()
            ? OpenWithoutFollowing(path, out refusal, out exitCode)
            : OpenManaged(path, out refusal, out exitCode);
        if (file == null) return null;
        // the lock file may be there from an earlier run while the folder no longer takes new files
        problem = DataFolderCheck.Writable(folder);
        if (problem != null)
        {
            file.Dispose();
            refusal = problem;
            return null;
        }
        return new DataFolderLock(file);
    }

    private const string AlreadyRunning = "the game is already running with this data folder (another copy holds its lock file); close it first, or choose another folder with --data-dir";

    private static string IsALink(string path) =>
        $"its lock file '{path}' is a link, which the game never follows: remove the link, or choose another folder with --data-dir";

    /// <summary>
    /// The lock file opened with O_NOFOLLOW, so a link there (to nowhere, to /dev/null, out of the folder) is never
    /// followed, and locked with flock; a missing one is made with O_EXCL, which never follows a link either.
    /// </summary>
    private static IDisposable? OpenWithoutFollowing(string path, out string refusal, out int exitCode)
    {
        refusal = "";
        exitCode = 2;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int fd;
            try
            {
                fd = Libc.Open(path, Libc.ReadWrite | Libc.NoFollow | Libc.NonBlock | Libc.NoCtty | Libc.CloseOnExec);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return OpenManaged(path, out refusal, out exitCode);
            }
            if (fd >= 0)
            {
                var handle = new SafeFileHandle(fd, ownsHandle: true);
                if (Libc.Flock(fd, Libc.LockExclusive | Libc.LockNonBlocking) == 0) return handle;
                int lockError = Marshal.GetLastPInvokeError();
                handle.Dispose();
                if (lockError == Libc.EWOULDBLOCK)
                {
                    refusal = AlreadyRunning;
                    exitCode = 1;
                }
                else refusal = $"its lock file '{path}' cannot be locked: {Marshal.GetPInvokeErrorMessage(lockError)}";
                return null;
            }
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Libc.ELOOP || new FileInfo(path).LinkTarget != null)
            {
                refusal = IsALink(path);
                return null;
            }
            if (errno != Libc.ENOENT)
            {
                refusal = $"its lock file '{path}' cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}";
                return null;
            }
            try
            {
                using (new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite)) { }
            }
            catch (IOException) when (File.Exists(path) || new FileInfo(path).LinkTarget != null)
            {
                // another copy made it first, or something else did: look again
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                refusal = $"the folder cannot be written to: {DataFolderCheck.Reason(e)}";
                return null;
            }
        }
        refusal = $"its lock file '{path}' keeps changing as the game opens it";
        return null;
    }

    /// <summary>Windows (and a system without the C library): FileShare.None is the lock, a sharing lock there.</summary>
    private static IDisposable? OpenManaged(string path, out string refusal, out int exitCode)
    {
        refusal = "";
        exitCode = 2;
        if (new FileInfo(path).LinkTarget != null)
        {
            refusal = IsALink(path);
            return null;
        }
        bool existed = File.Exists(path);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            refusal = AlreadyRunning;
            exitCode = 1;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = existed ? $"its lock file '{path}' cannot be opened: {DataFolderCheck.Reason(e)}"
                : $"the folder cannot be written to: {DataFolderCheck.Reason(e)}";
            return null;
        }
    }

    /// <summary>A lock held by another copy: flock's EWOULDBLOCK on Unix (11 on Linux, 35 on macOS), a sharing or lock violation on Windows.</summary>
    private static bool HeldElsewhere(IOException e) => e.GetType() == typeof(IOException) &&
        (e.HResult == Libc.EWOULDBLOCK || e.HResult == unchecked((int)0x80070020) /* sharing violation */ ||
         e.HResult == unchecked((int)0x80070021) /* lock violation */);

    public void Dispose() => _file.Dispose();
}
