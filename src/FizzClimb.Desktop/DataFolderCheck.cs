using FizzClimb.platform;

namespace FizzClimb.Desktop;

/// <summary>Whether a data folder can hold the game's files; each answer says why not, in words.</summary>
public static class DataFolderCheck
{
    /// <summary>Makes <paramref name="folder"/> if it is missing; returns why it cannot be a data folder, or null.</summary>
    public static string? Prepare(string folder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"it is not a usable path ({e.Message})";
        }
        if (Directory.Exists(full)) return null;
        if (RegularFileReader.KindOf(full) == FileKind.Other)
            return new FileInfo(full).LinkTarget is { } target
                ? $"it is a link to '{target}', which is missing or not a folder"
                : "it is not a folder but a FIFO, a device or a socket";
        if (File.Exists(full)) return "it is a file, not a folder";
        // a file further up means no folder can ever be made here
        for (var up = Path.GetDirectoryName(full); up != null; up = Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up)) break;
            if (File.Exists(up)) return $"no folder can be made there, as '{up}' is a file";
        }
        try
        {
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder cannot be made: {Reason(e)}";
        }
    }

    /// <summary>Whether a new file can be made in <paramref name="folder"/>: tried with one that is gone when closed.</summary>
    public static string? Writable(string folder)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".write-test-{Environment.ProcessId}"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder cannot be written to: {Reason(e)}";
        }
    }

    /// <summary>The system's answer in plain words, without the name of a file the player never chose.</summary>
    public static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        FileNotFoundException or DirectoryNotFoundException => "it does not take new files",
        IOException when e.HResult == 30 => "the file system is read-only", // EROFS
        IOException when e.HResult == 28 => "the disk is full", // ENOSPC
        _ => e.Message,
    };
}
