/*
 * Exercises RegularFileReader and the Storage operations that deal with odd things at a path:
 * setting a file aside and writing atomically. Each test works in its own temporary folder, made
 * in the constructor and deleted in Dispose. Hostile kinds are created by HostileFiles and the
 * calls on them go through WithinTimeout, so a read that blocks shows up as a failure instead of a
 * hung run. The results are then compared with what is really on disk.
 */
using FizzClimb.platform;

namespace FizzClimb.Tests.platform;

public sealed class RegularFileReaderTests : IDisposable
{
    private const int Cap = 64 * 1024;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives every case a folder of its
    /// own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fizzclimb-read-" + Guid.NewGuid().ToString("N"));

    public RegularFileReaderTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string At(string name) => Path.Combine(_dir, name);

    [Theory]
    [MemberData(nameof(HostileFiles.Kinds), MemberType = typeof(HostileFiles))]
    public void Anything_but_a_small_regular_file_is_refused_without_blocking(string kind)
    {
        string path = At("thing");
        if (!HostileFiles.Make(kind, path)) return;

        // Tuple elements are evaluated left to right, so TryRead has filled read by the time it is
        // returned as the second element.
        var (outcome, bytes) = HostileFiles.WithinTimeout(() =>
            (RegularFileReader.TryRead(path, Cap, out var read, out _), read));

        if (kind == HostileFiles.KernelLogLink)
        {
            // /proc/kmsg calls itself a regular file of 0 bytes and, read on, waits for the kernel
            Assert.NotEqual(FileReadOutcome.Read, outcome);
        }
        else
        {
            // A huge file is still of kind Regular and fails only on size. The other kinds in this
            // branch fail on what they are, before size matters.
            Assert.Equal(kind == HostileFiles.Huge ? FileReadOutcome.TooLarge : FileReadOutcome.NotAFile, outcome);
            Assert.Equal(kind switch { HostileFiles.Huge => FileKind.Regular, HostileFiles.Folder => FileKind.Directory, _ => FileKind.Other },
                RegularFileReader.KindOf(path));
        }
        Assert.Empty(bytes);
        // Being refused must leave the thing where it was, since reading has no right to move or
        // delete it.
        Assert.True(HostileFiles.StillThere(kind, path));
    }

    /// <summary>
    /// The cap is inclusive: 65536 bytes are read and 65537 are too many. Zero length is an
    /// ordinary successful read that gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(0, FileReadOutcome.Read)]
    [InlineData(Cap, FileReadOutcome.Read)]
    [InlineData(Cap + 1, FileReadOutcome.TooLarge)]
    public void A_regular_file_reads_whole_up_to_the_cap(int length, FileReadOutcome expected)
    {
        byte[] content = new byte[length];
        // Seeding with the length gives the same bytes on every run, so a failure can be repeated.
        new Random(length).NextBytes(content);
        File.WriteAllBytes(At("file"), content);

        Assert.Equal(expected, RegularFileReader.TryRead(At("file"), Cap, out var bytes, out var problem));
        Assert.Equal(expected == FileReadOutcome.Read ? content : [], bytes);
        Assert.Equal(expected == FileReadOutcome.Read, problem == null);
    }

    [Fact]
    public void A_link_to_a_regular_file_reads_and_a_missing_file_is_missing()
    {
        File.WriteAllText(At("real"), "width 750");
        // On Windows a plain copy stands in for the link, so there only the ordinary read is
        // checked.
        if (!OperatingSystem.IsWindows()) File.CreateSymbolicLink(At("linked"), At("real"));
        else File.Copy(At("real"), At("linked"));

        Assert.Equal(FileReadOutcome.Read, RegularFileReader.TryReadText(At("linked"), Cap, out var text, out _));
        Assert.Equal("width 750", text);
        Assert.Equal(FileReadOutcome.Missing, RegularFileReader.TryRead(At("absent"), Cap, out _, out var problem));
        // A missing file is no problem to report, so problem is null here as it is for a
        // successful read.
        Assert.Null(problem);
        Assert.Equal(FileKind.Missing, RegularFileReader.KindOf(At("absent")));
        // A path whose parent folder does not exist also counts as missing, not as an error.
        Assert.Equal(FileReadOutcome.Missing, RegularFileReader.TryRead(At("absent/under"), Cap, out _, out _));
        if (File.Exists("/proc/self/status")) // a file that says it is empty and is not
            Assert.Equal(FileReadOutcome.NotAFile, RegularFileReader.TryRead("/proc/self/status", Cap, out _, out _));
    }

    [Theory]
    [MemberData(nameof(HostileFiles.Kinds), MemberType = typeof(HostileFiles))]
    public void Keeping_aside_moves_whatever_is_there_and_frees_the_name(string kind)
    {
        var storage = new Storage(_dir);
        if (!HostileFiles.Make(kind, storage.PathOf("f.txt"))) return;

        string bad = HostileFiles.WithinTimeout(() => storage.KeepAside("f.txt"));

        Assert.Equal(storage.PathOf("f.txt.bad"), bad);
        Assert.Equal(FileKind.Missing, RegularFileReader.KindOf(storage.PathOf("f.txt")));
        Assert.True(HostileFiles.StillThere(kind, bad));
        // Writing to the old name proves it is free again, whatever kind of thing stood there
        // before.
        storage.WriteAtomic("f.txt", [1, 2]);
        Assert.Equal([1, 2], File.ReadAllBytes(storage.PathOf("f.txt")));
    }

    [Fact]
    public void Keeping_aside_keeps_every_copy_newest_first_up_to_the_bound_then_drops_the_oldest()
    {
        var storage = new Storage(_dir);
        // The newest copy has the plain .bad name, and higher numbers are older: 0 gives f.txt.bad
        // and 3 gives f.txt.bad.3.
        string Aside(int n) => storage.PathOf(n == 0 ? "f.txt.bad" : $"f.txt.bad.{n}");
        // Reports a folder by the fixed word "folder" and an empty slot as null, so one list
        // comparison covers files, folders and gaps.
        string? Content(int n) => File.Exists(Aside(n)) ? File.ReadAllText(Aside(n)) : Directory.Exists(Aside(n)) ? "folder" : null;

        // files and folders alike; none is dropped before the bound
        for (int copy = 1; copy <= Storage.MaxAsideCopies; copy++)
        {
            // The fourth copy is a folder, to show that folders shift along like files. After ten
            // copies it has moved to slot 10 - 4 = 6.
            if (copy == 4) HostileFiles.Make(HostileFiles.Folder, storage.PathOf("f.txt"));
            else File.WriteAllText(storage.PathOf("f.txt"), $"copy {copy}");
            Assert.Equal(Aside(0), storage.KeepAside("f.txt", out var dropped));
            Assert.Null(dropped);
        }
        Assert.Equal(["copy 10", "copy 9", "copy 8", "copy 7", "copy 6", "copy 5", "folder", "copy 3", "copy 2", "copy 1"],
            Enumerable.Range(0, Storage.MaxAsideCopies).Select(Content));
        Assert.True(HostileFiles.StillThere(HostileFiles.Folder, Aside(6)));

        // at the bound the oldest goes, and only it
        File.WriteAllText(storage.PathOf("f.txt"), "copy 11");
        // With all ten slots full, "copy 1" in slot 9 is dropped and "copy 2" moves from slot 8
        // into its place. The reported path is therefore the dropped copy's old name, which now
        // holds another copy.
        storage.KeepAside("f.txt", out var oldest);
        Assert.Equal(Aside(Storage.MaxAsideCopies - 1), oldest);
        Assert.Equal("copy 11", Content(0));
        Assert.Equal("copy 2", Content(Storage.MaxAsideCopies - 1));
        Assert.False(File.Exists(storage.PathOf($"f.txt.bad.{Storage.MaxAsideCopies}")));

        // a gap (a copy the player took away) is filled before anything is dropped
        File.Delete(Aside(3));
        File.WriteAllText(storage.PathOf("f.txt"), "copy 12");
        storage.KeepAside("f.txt", out var none);
        Assert.Null(none);
        Assert.Equal(["copy 12", "copy 11", "copy 10", "copy 9", "copy 7", "copy 6", "copy 5", "folder", "copy 3", "copy 2"],
            Enumerable.Range(0, Storage.MaxAsideCopies).Select(Content));
    }

    [Theory]
    [InlineData(HostileFiles.Fifo)]
    [InlineData(HostileFiles.ZeroLink)]
    [InlineData(HostileFiles.DanglingLink)]
    public void An_atomic_write_clears_what_was_left_at_its_temporary_name(string kind)
    {
        var storage = new Storage(_dir);
        // The leftover sits at the name WriteAtomic uses for its temporary file. Writing through a
        // pipe or a link there could block or land somewhere else, so it has to be cleared first.
        if (!HostileFiles.Make(kind, storage.PathOf("f.bin.tmp"))) return;

        HostileFiles.WithinTimeout(() => storage.WriteAtomic("f.bin", [4, 5]));

        Assert.Equal([4, 5], File.ReadAllBytes(storage.PathOf("f.bin")));
        Assert.Equal(FileKind.Missing, RegularFileReader.KindOf(storage.PathOf("f.bin.tmp")));
    }

    [Fact]
    public void A_write_that_fails_after_its_temporary_file_is_made_leaves_none_behind()
    {
        var storage = new Storage(_dir);
        // A folder at the target lets the temporary file be written but makes the last step fail,
        // which is the moment where a leftover could remain.
        HostileFiles.Make(HostileFiles.Folder, storage.PathOf("f.bin")); // the rename onto it fails

        Assert.NotNull(Record.Exception(() => storage.WriteAtomic("f.bin", [1])));

        // Only the folder may be listed; an f.bin.tmp entry would mean the failed write did not
        // clean up.
        Assert.Equal(["f.bin"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }
}
