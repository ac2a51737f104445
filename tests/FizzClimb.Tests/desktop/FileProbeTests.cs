/*
 * Checks which file probe the running system gets, then drives the managed probe through
 * RegularFileReader.TryRead and KindOf. One test feeds it each kind from HostileFiles, the other
 * ordinary files, links and missing paths. The tests share a temporary folder path that the
 * constructor creates and Dispose removes.
 */
using FizzClimb.Desktop.files;
using FizzClimb.platform;

namespace FizzClimb.Tests.desktop;

/// <summary>The two probes on every hostile kind of file: the system's tells each apart, the managed one never blocks on any.</summary>
public sealed class FileProbeTests : IDisposable
{
    /// <summary>
    /// 65,536 bytes, the most a read may return before the outcome becomes TooLarge.
    /// </summary>
    private const int Cap = 64 * 1024;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fizzclimb-probe-" + Guid.NewGuid().ToString("N"));

    public FileProbeTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_program_and_the_tests_use_this_systems_probe()
    {
        var expected = OperatingSystem.IsLinux() ? typeof(LinuxFileProbe)
            : OperatingSystem.IsMacOS() ? typeof(MacFileProbe) : typeof(ManagedFileProbe);
        // The reader's shared probe and the one chosen on request must be of the same type.
        Assert.IsType(expected, RegularFileReader.probe);
        Assert.IsType(expected, FileProbes.ForThisPlatform());
    }

    [Theory]
    [MemberData(nameof(HostileFiles.Kinds), MemberType = typeof(HostileFiles))]
    public void The_managed_probe_never_blocks_nor_reads_a_device_and_leaves_the_thing_in_place(string kind)
    {
        string path = Path.Combine(_dir, "thing");
        // When Make returns false the case ends here and passes without checking anything.
        if (!HostileFiles.Make(kind, path)) return;
        var probe = ManagedFileProbe.Instance;

        // The time limit turns a read that blocks into a failure instead of a hung test run.
        var (outcome, bytes) = HostileFiles.WithinTimeout(() =>
            (RegularFileReader.TryRead(probe, path, Cap, out var read, out _), read));

        // what .NET alone cannot tell from an empty file (a FIFO, a device, a kernel file) reads as empty, unopened
        Assert.Equal(kind switch
        {
            HostileFiles.Huge => FileReadOutcome.TooLarge,
            HostileFiles.Folder or HostileFiles.DanglingLink => FileReadOutcome.NotAFile,
            _ => FileReadOutcome.Read,
        }, outcome);
        // Refused reads must also give an empty array, since Assert.Empty rejects null.
        Assert.Empty(bytes);
        // A huge file is still Regular here, because size is judged by the read and not by the
        // kind; a dangling link is Other, not Missing.
        Assert.Equal(kind switch
        {
            HostileFiles.Folder => FileKind.Directory,
            HostileFiles.DanglingLink => FileKind.Other,
            _ => FileKind.Regular,
        }, probe.KindOf(path));
        Assert.True(HostileFiles.StillThere(kind, path));
    }

    [Fact]
    public void The_managed_probe_reads_files_and_links_to_them_whole_and_knows_a_missing_one()
    {
        var probe = ManagedFileProbe.Instance;
        string real = Path.Combine(_dir, "real"), linked = Path.Combine(_dir, "linked"), twice = Path.Combine(_dir, "twice");
        File.WriteAllText(real, "width 750");
        if (!OperatingSystem.IsWindows())
        {
            // The link's text "real" is 4 characters but the file holds 9 bytes, so trusting the
            // link's length would cut the content short.
            File.CreateSymbolicLink(linked, "real"); // relative, and a link's own length is that of its text
            File.CreateSymbolicLink(twice, linked);
        }
        else
        {
            File.Copy(real, linked);
            File.Copy(real, twice);
        }

        foreach (var path in new[] { real, linked, twice })
        {
            Assert.Equal(FileReadOutcome.Read, RegularFileReader.TryRead(probe, path, Cap, out var bytes, out _));
            Assert.Equal("width 750"u8.ToArray(), bytes);
        }
        // Reached through two links, the 9 bytes still exceed the cap of 4.
        Assert.Equal(FileReadOutcome.TooLarge, RegularFileReader.TryRead(probe, twice, 4, out _, out _));
        Assert.Equal(FileKind.Missing, probe.KindOf(Path.Combine(_dir, "absent")));
        // Here the parent folder is absent too, and that must also come out as Missing.
        Assert.Equal(FileReadOutcome.Missing, RegularFileReader.TryRead(probe, Path.Combine(_dir, "absent", "under"), Cap, out _, out _));
    }
}
