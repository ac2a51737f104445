using System.Runtime.InteropServices;
using FizzClimb.platform;
using Microsoft.Win32.SafeHandles;

namespace FizzClimb.Desktop.files;

/// <summary>
/// macOS: the file opened non-blocking, so a FIFO never holds the game up, then asked of .NET through the open
/// handle: what cannot seek (a FIFO, a socket) is no file, and a device reads no further than the 0 bytes it
/// says it holds. The kind of a path is the managed probe's.
/// </summary>
public sealed class MacFileProbe : IFileProbe
{
    public FileKind KindOf(string path) => ManagedFileProbe.Instance.KindOf(path);

    public Stream? OpenRead(string path, out FileReadOutcome outcome, out long? size, out string? problem)
    {
        outcome = FileReadOutcome.Read;
        problem = null;
        size = null;
        int fd;
        try
        {
            fd = Libc.Open(path, Libc.ReadOnly | Libc.NonBlock | Libc.NoCtty | Libc.CloseOnExec);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return ManagedFileProbe.Instance.OpenRead(path, out outcome, out size, out problem);
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            outcome = errno is Libc.ENOENT or Libc.ENOTDIR ? FileReadOutcome.Missing : FileReadOutcome.Failed;
            problem = Marshal.GetPInvokeErrorMessage(errno);
            return null;
        }
        var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 1);
        if (!stream.CanSeek)
        {
            stream.Dispose();
            outcome = FileReadOutcome.NotAFile;
            problem = "it is not a regular file";
            return null;
        }
        size = stream.Length;
        return stream;
    }
}
