using System.Diagnostics.CodeAnalysis;

namespace FizzClimb.platform;

/// <summary>The persistent data directory and safe file writes in it.</summary>
public sealed class Storage
{
    public Storage(string directory) => this.directory = directory;

    public string directory { get; }

    public string PathOf(string fileName) => System.IO.Path.Combine(directory, fileName);

    /// <summary>--data-dir, else $FIZZCLIMB_DATA, else the user's data folder.</summary>
    public static string DefaultDirectory()
    {
        var env = Environment.GetEnvironmentVariable("FIZZCLIMB_DATA");
        if (!string.IsNullOrWhiteSpace(env)) return env;
        // the path only: making the folder (or saying why it cannot be made) is the caller's business
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "fizzclimb");
    }

    /// <summary>
    /// Writes a temporary file beside the target, flushes it to disk and renames it over the target,
    /// so a crash mid-write leaves either the old file or the new one, never a torn one. A write that fails
    /// throws and leaves no temporary file behind.
    /// </summary>
    public void WriteAtomic(string fileName, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(directory);
        string target = PathOf(fileName);
        string temp = target + ".tmp";
        // whatever a crash or a stranger left at the temporary name goes first: a FIFO there would block the open
        if (RegularFileReader.KindOf(temp) is FileKind.Regular or FileKind.Other) File.Delete(temp);
        bool created = false;
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch when (created)
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Moves an unreadable file (or a folder or anything else in a file's place) aside to NAME.bad, the newest
    /// one kept; when a folder stands in the way there, to the first free NAME.bad.N. Returns the new path.
    /// </summary>
    public string KeepAside(string fileName)
    {
        string source = PathOf(fileName);
        string bad = source + ".bad";
        bool isFolder = RegularFileReader.KindOf(source) == FileKind.Directory;
        for (int n = 1; n <= MaxAsideNames; n++)
        {
            var there = RegularFileReader.KindOf(bad);
            if (there == FileKind.Missing || (!isFolder && there != FileKind.Directory))
            {
                if (isFolder) Directory.Move(source, bad);
                else File.Move(source, bad, overwrite: true);
                return bad;
            }
            bad = $"{source}.bad.{n}";
        }
        throw new IOException($"no free name beside {source} to keep it aside");
    }

    /// <summary>
    /// <see cref="KeepAside"/> for a reader that goes on either way: false, and why, when the thing cannot be moved
    /// (a read-only folder, say); then it is the only copy, and the caller must not write over it.
    /// </summary>
    public bool TryKeepAside(string fileName, out string aside, [NotNullWhen(false)] out string? failure)
    {
        try
        {
            aside = KeepAside(fileName);
            failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = "";
            failure = e.Message;
            return false;
        }
    }

    private const int MaxAsideNames = 100;
}
