using System.Diagnostics.CodeAnalysis;

namespace FizzClimb.platform;

/// <summary>The persistent data directory and safe file writes in it, done by its one <see cref="FileWriter"/>.</summary>
public sealed class Storage
{
    public Storage(string directory)
    {
        this.directory = directory;
        writer = new FileWriter(Write);
    }

    /// <summary>Tests: every write goes through <paramref name="disk"/>, which gets the real one to call (or not).</summary>
    internal Storage(string directory, Func<FileWriter.DiskWrite, FileWriter.DiskWrite> disk)
    {
        this.directory = directory;
        writer = new FileWriter(disk(Write));
    }

    public string directory { get; }

    /// <summary>Writes the files of this folder beside the frames, one at a time.</summary>
    public FileWriter writer { get; }

    /// <summary>Writes that reached the disk, and the time spent in all writes, those left alone included.</summary>
    public int writes => writer.diskWrites;
    public TimeSpan writeTime => writer.diskTime;

    /// <summary>Hands a file to the writer: see <see cref="FileWriter.Write"/>.</summary>
    public void WriteLater(string fileName, byte[] bytes, FileWriter.Done? done = null) => writer.Write(fileName, bytes, done);

    /// <summary>Waits until every file handed over is written and its callback told (the quit paths).</summary>
    public void WaitForWrites() => writer.WaitForWrites();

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
    /// throws and leaves no temporary file behind. A plain file that already holds these very bytes is left
    /// as it is: a race saves much the same state at its start and at its end, and each write waits for the disk.
    /// This one waits for the disk: it goes through the writer, in line after what was handed over for the same
    /// file, so two versions of a file never land out of order. The game's own saves use <see cref="WriteLater"/>.
    /// </summary>
    public void WriteAtomic(string fileName, ReadOnlySpan<byte> bytes)
    {
        writer.WriteNow(fileName, bytes.ToArray(), out var failure);
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    /// <summary>The write itself; false when the file already held the bytes.</summary>
    private bool Write(string fileName, byte[] bytes)
    {
        Directory.CreateDirectory(directory);
        string target = PathOf(fileName);
        if (Holds(target, bytes)) return false;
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
            return true;
        }
        catch when (created)
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    private static bool Holds(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            // a link is replaced by a file of our own, as a write always did
            if (RegularFileReader.KindOf(path) != FileKind.Regular || new FileInfo(path).LinkTarget != null) return false;
            return RegularFileReader.TryRead(path, bytes.Length, out var held, out _) == FileReadOutcome.Read &&
                   bytes.SequenceEqual(held);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>How many set-aside copies of one file are kept: NAME.bad, then NAME.bad.1 to NAME.bad.9.</summary>
    public const int MaxAsideCopies = 10;

    /// <summary>
    /// Moves an unreadable file (or a folder or anything else in a file's place) aside to NAME.bad, the newest
    /// copy always there; the older ones move up a number, NAME.bad.1 the next newest. A gap is filled before
    /// anything is dropped: only when <see cref="MaxAsideCopies"/> are kept is the oldest dropped. Returns the new path.
    /// </summary>
    public string KeepAside(string fileName) => KeepAside(fileName, out _);

    /// <summary>As <see cref="KeepAside(string)"/>; <paramref name="dropped"/> names the oldest copy dropped to make room, if one was.</summary>
    public string KeepAside(string fileName, out string? dropped)
    {
        string source = PathOf(fileName);
        dropped = null;
        int free = 0;
        while (free < MaxAsideCopies && RegularFileReader.KindOf(AsideName(source, free)) != FileKind.Missing) free++;
        if (RegularFileReader.KindOf(source) == FileKind.Missing)
            throw new FileNotFoundException($"there is nothing at {source} to keep aside", source);
        if (free == MaxAsideCopies)
        {
            free = MaxAsideCopies - 1;
            dropped = AsideName(source, free);
            Remove(dropped);
        }
        // from the oldest down, each into a free name: a crash part way leaves a gap, never a lost copy
        for (int n = free; n > 0; n--) Move(AsideName(source, n - 1), AsideName(source, n));
        string bad = AsideName(source, 0);
        Move(source, bad);
        return bad;
    }

    private static string AsideName(string source, int n) => n == 0 ? source + ".bad" : $"{source}.bad.{n}";

    private static bool IsFolder(string path) =>
        RegularFileReader.KindOf(path) == FileKind.Directory && new FileInfo(path).LinkTarget == null;

    /// <summary>Renames what is at <paramref name="from"/>: a link itself, never what it points at; never over anything.</summary>
    private static void Move(string from, string to)
    {
        if (RegularFileReader.KindOf(from) == FileKind.Directory) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    private static void Remove(string path)
    {
        if (IsFolder(path)) Directory.Delete(path, recursive: true);
        else File.Delete(path); // a file, a FIFO, or a link (not what it points at)
    }

    /// <summary>
    /// <see cref="KeepAside(string)"/> for a reader that goes on either way: false, and why, when the thing cannot be moved
    /// (a read-only folder, say); then it is the only copy, and the caller must not write over it.
    /// </summary>
    public bool TryKeepAside(string fileName, out string aside, [NotNullWhen(false)] out string? failure) =>
        TryKeepAside(fileName, out aside, out _, out failure);

    /// <summary>As the other; <paramref name="dropped"/> names the oldest copy dropped to make room, if one was.</summary>
    public bool TryKeepAside(string fileName, out string aside, out string? dropped, [NotNullWhen(false)] out string? failure)
    {
        try
        {
            aside = KeepAside(fileName, out dropped);
            failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = "";
            dropped = null;
            failure = e.Message;
            return false;
        }
    }
}
