using System.Text;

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
/// Reads small files we own without trusting what is at the path: the kind of file is asked of the
/// <see cref="probe"/> before a byte is read, the file is opened without blocking where the probe can, and every
/// read is capped, since a device can read forever. The library's probe uses .NET alone; the desktop program
/// sets the system's own at start-up.
/// </summary>
public static class RegularFileReader
{
    /// <summary>How every look and read below meets the file system. Set once, before the game starts.</summary>
    public static IFileProbe probe
    {
        get => _probe;
        set => _probe = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static IFileProbe _probe = ManagedFileProbe.Instance;

    public static FileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return _probe.KindOf(path);
    }

    /// <summary>
    /// The whole file at <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>;
    /// otherwise an outcome saying why not, and for anything but a missing file a short reason.
    /// </summary>
    public static FileReadOutcome TryRead(string path, int maxBytes, out byte[] bytes, out string? problem) =>
        TryRead(_probe, path, maxBytes, out bytes, out problem);

    /// <summary>As <see cref="TryRead(string, int, out byte[], out string?)"/>, through <paramref name="with"/>.</summary>
    public static FileReadOutcome TryRead(IFileProbe with, string path, int maxBytes, out byte[] bytes, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(with);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        bytes = [];
        problem = null;
        var kind = with.KindOf(path);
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
            using var stream = with.OpenRead(path, out var outcome, out long? size, out problem);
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

    /// <summary>Like <see cref="TryRead(string, int, out byte[], out string?)"/>, decoded as UTF-8 (bad bytes become U+FFFD).</summary>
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
}
