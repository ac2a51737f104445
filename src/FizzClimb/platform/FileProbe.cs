namespace FizzClimb.platform;

/// <summary>How <see cref="RegularFileReader"/> looks at a path and opens what is there, without trusting it.</summary>
public interface IFileProbe
{
    /// <summary>What is at <paramref name="path"/>, links followed; a link to nowhere is <see cref="FileKind.Other"/>.</summary>
    FileKind KindOf(string path);

    /// <summary>
    /// Opens what is at <paramref name="path"/> for reading, never blocking on it; null, with the outcome and why,
    /// when it is no file to read. <paramref name="size"/> is what the system says the opened file holds, or null
    /// when it cannot tell (then the read is capped alone).
    /// </summary>
    Stream? OpenRead(string path, out FileReadOutcome outcome, out long? size, out string? problem);
}

/// <summary>
/// The checks .NET alone can make. It cannot tell a FIFO, a device or a kernel file from a regular file, and
/// opening a FIFO blocks; but those all give a size of 0, so a file of 0 bytes is read as empty without being
/// opened, and anything else is read no further than the size it gave.
/// </summary>
public sealed class ManagedFileProbe : IFileProbe
{
    public static readonly ManagedFileProbe Instance = new();

    public FileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path)) return FileKind.Directory;
        var info = Resolved(path, out bool broken);
        if (broken) return FileKind.Other;
        if (info is not { Exists: true }) return FileKind.Missing;
        if (OperatingSystem.IsWindows() && (info.Attributes & FileAttributes.Device) != 0) return FileKind.Other;
        return FileKind.Regular;
    }

    public Stream? OpenRead(string path, out FileReadOutcome outcome, out long? size, out string? problem)
    {
        outcome = FileReadOutcome.Read;
        problem = null;
        var info = Resolved(path, out bool broken);
        if (broken || info is not { Exists: true })
        {
            size = null;
            outcome = broken ? FileReadOutcome.NotAFile : FileReadOutcome.Missing;
            problem = broken ? "it is not a regular file" : null;
            return null;
        }
        size = info.Length;
        // a FIFO, /dev/zero and /proc/kmsg all say they hold nothing; so does an empty file, which reads the same
        if (size == 0) return Stream.Null;
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
    }

    /// <summary>
    /// The file at the end of any links (a link's own entry gives the length of its text); <paramref name="broken"/>
    /// for a link to nowhere or a loop of links.
    /// </summary>
    private static FileInfo? Resolved(string path, out bool broken)
    {
        broken = false;
        var info = new FileInfo(path);
        if (!info.Exists && info.LinkTarget == null) return null;
        if (info.LinkTarget == null) return info;
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            if (target is FileInfo { Exists: true } file) return file;
            broken = target is not DirectoryInfo { Exists: true };
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            broken = true; // a loop of links, or one we may not follow
            return null;
        }
    }
}
