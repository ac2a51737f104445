/*
 * Exercises DataFolderLock.Claim against a lock path that is a link, a plain leftover file, a lock
 * already held, or nothing at all. Claim hands back a lock object, or null with a refusal text and
 * a code: 2 for a link, 1 for a lock in use. The link kinds go through the whole program by way of
 * ProgramRun, while the other tests call Claim directly. The tests work in folders under a
 * temporary root, which the constructor creates and Dispose deletes.
 */
using FizzClimb.Desktop;

namespace FizzClimb.Tests.desktop;

/// <summary>The lock file as a hostile user may leave it: a link anywhere is never followed, and only a held lock means "already running".</summary>
/// <remarks>Alone: the first cases run the program's command line here, which writes to this process's console.</remarks>
[Collection(WholeProcess.Name)]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fizzclimb-lock-" + Guid.NewGuid().ToString("N"));

    public DataFolderLockTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    /// <summary>
    /// The test's switch matches these strings exactly; the first has no arm of its own and takes
    /// the default, as would any kind added here alone.
    /// </summary>
    public static TheoryData<string> Links => new() { "to nowhere outside the folder", "to /dev/null", "to a file of the user's", "to a folder" };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_lock_file_that_is_a_link_is_never_followed_and_the_game_says_so_with_code_2(string kind)
    {
        if (OperatingSystem.IsWindows()) return; // links there need rights a player seldom has
        string data = Folder("data"), outside = Path.Combine(_root, "outside");
        string target = kind switch
        {
            "to /dev/null" => "/dev/null",
            "to a file of the user's" => outside,
            "to a folder" => Folder("elsewhere"),
            _ => Path.Combine(outside, "made-here"),
        };
        if (kind == "to a file of the user's") File.WriteAllText(outside, "mine");
        string lockPath = Path.Combine(data, DataFolderLock.FileName);
        File.CreateSymbolicLink(lockPath, target);

        var (code, _, stderr) = ProgramRun.Run("--headless", "--frames", "5", "--data-dir", data);

        Assert.Equal(2, code);
        Assert.Contains($"'{lockPath}' is a link", stderr);
        Assert.DoesNotContain("already running", stderr);
        // The link must still point where it did, so refusing it may not delete or replace it.
        Assert.Equal(target, new FileInfo(lockPath).LinkTarget);
        Assert.False(File.Exists(Path.Combine(outside, "made-here")));
        if (kind == "to a file of the user's") Assert.Equal("mine", File.ReadAllText(outside));
        Assert.Equal([lockPath], Directory.GetFileSystemEntries(data)); // nothing read or written
    }

    [Fact]
    public void Two_folders_whose_locks_link_to_one_device_do_not_call_each_other_running()
    {
        if (OperatingSystem.IsWindows()) return;
        string a = Folder("a"), b = Folder("b");
        File.CreateSymbolicLink(Path.Combine(a, DataFolderLock.FileName), "/dev/null");
        File.CreateSymbolicLink(Path.Combine(b, DataFolderLock.FileName), "/dev/null");

        // Both results stay in scope to the end of the method, so the second claim is made before
        // the first is disposed; a using on null does nothing.
        using var first = DataFolderLock.Claim(a, out var firstRefusal, out int firstCode);
        using var second = DataFolderLock.Claim(b, out var secondRefusal, out int secondCode);

        Assert.Null(first);
        Assert.Null(second);
        // Code 1 for the second folder would mean the lock had landed on the shared device behind
        // the links.
        Assert.Equal((2, 2), (firstCode, secondCode));
        Assert.Contains("is a link", firstRefusal);
        Assert.Contains("is a link", secondRefusal);
    }

    [Fact]
    public void A_held_lock_is_already_running_and_a_plain_one_left_behind_is_taken()
    {
        string data = Folder("data");
        // The file exists with text in it but nobody holds it, so neither its presence nor its
        // content may count as a running game.
        File.WriteAllText(Path.Combine(data, DataFolderLock.FileName), "left by a crash");

        using (var held = DataFolderLock.Claim(data, out var refusal, out _))
        {
            Assert.True(held != null, refusal);
            // This claim comes from the same process while the first is still held, and it must be
            // refused all the same.
            Assert.Null(DataFolderLock.Claim(data, out var busy, out int code));
            Assert.Equal(1, code);
            Assert.Contains("already running", busy);
        }

        // Leaving the block above disposed the first lock, so the folder must be free again.
        using var again = DataFolderLock.Claim(data, out var none, out _);
        Assert.True(again != null, none);
    }

    [Fact]
    public void A_missing_lock_file_is_made_in_the_data_folder()
    {
        // Neither "new" nor "data" exists yet, so Claim has to create both levels.
        string data = Path.Combine(_root, "new", "data");

        using (var held = DataFolderLock.Claim(data, out var refusal, out _))
            Assert.True(held != null, refusal);

        // Looked up after the lock is released, so the file must outlast its holder.
        var made = new FileInfo(Path.Combine(data, DataFolderLock.FileName));
        Assert.True(made.Exists);
        Assert.Null(made.LinkTarget);
    }
}
