/*
 * Checks how the window's size, position and fullscreen flag survive being saved to a small text
 * file and read back. Load returns null when there is no usable file, and the tests separate three
 * outcomes: a missing file leaves no trace, a damaged one is renamed with .bad at the end, and a
 * well-formed one with extreme numbers is clamped and kept. Each test works in a temporary folder
 * of its own through a real Storage.
 */
using FizzClimb.Desktop.window;
using FizzClimb.platform;

namespace FizzClimb.Tests.desktop;

public sealed class WindowStateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fizzclimb-window-" + Guid.NewGuid().ToString("N"));
    private readonly Storage _storage;

    public WindowStateTests()
    {
        Directory.CreateDirectory(_dir);
        _storage = new Storage(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => _storage.PathOf(WindowState.FileName);

    [Fact]
    public void SavedState_LoadsBackTheSame()
    {
        var state = new WindowState(810, 1440, -1200, 35);

        state.Save(_storage);

        Assert.Equal(state, WindowState.Load(_storage));
    }

    [Fact]
    public void NoFile_GivesTheDefaultAndLeavesNothingBehind()
    {
        Assert.Null(WindowState.Load(_storage));
        // A missing file is not damage, so no .bad file may appear either.
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Theory]
    [InlineData("")]
    [InlineData("width 750\nheight 1334\nx 10\n")]                  // a line missing
    [InlineData("width 750\nheight 1334\nx 10\ny 20\nwidth 800\n")] // a line twice
    [InlineData("width 750\nheight 1334\nx 10\ny 1e5\n")]              // not a whole number
    [InlineData("width 750\nheight 1334\nx --10\ny 20\n")]
    [InlineData("width 7x0\nheight 1334\nx 10\ny 20\n")]            // not a number
    [InlineData("width 750\nheight 1334\nx 10\ny 20\ncolour 3\n")] // a key we do not know
    [InlineData("\0\u0001\u00ff garbage")]
    public void DamagedFile_GivesTheDefaultAndIsKeptAsideUntouched(string text)
    {
        File.WriteAllText(FilePath, text);

        Assert.Null(WindowState.Load(_storage));

        // The damaged file must be gone from its usual path and its text unchanged under the .bad
        // name, where a later save will not overwrite it.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(text, File.ReadAllText(FilePath + ".bad"));
    }

    /// <summary>
    /// Sizes are held to 100 to 16384 and positions to -100000 to 100000. Digits too long for a
    /// 64-bit integer still count as a number and clamp by their sign; leading zeros and a plus
    /// sign are accepted, so the zero-padded height is read as -1334 and becomes 100.
    /// </summary>
    [Theory]
    [InlineData("width 99\nheight 1334\nx 10\ny 20", 100, 1334, 10, 20)]
    [InlineData("width 750\nheight 99999\nx 10\ny 20", 750, 16384, 10, 20)]
    [InlineData("width -2147483648\nheight 2147483647\nx -2147483648\ny 2147483647", 100, 16384, -100000, 100000)]
    [InlineData("width 9223372036854775807\nheight -9223372036854775808\nx 100001\ny -100001", 16384, 100, 100000, -100000)]
    [InlineData("width 99999999999999999999\nheight -000000000000000000000000001334\nx +99999999999999999999999\ny -99999999999999999999", 16384, 100, 100000, -100000)]
    public void EveryValue_IsClampedIntoItsRange(string text, int width, int height, int x, int y)
    {
        File.WriteAllText(FilePath, text);

        Assert.Equal(new WindowState(width, height, x, y), WindowState.Load(_storage));
        // A value out of range is not damage: the file stays where it is.
        Assert.True(File.Exists(FilePath));
    }

    [Theory]
    [MemberData(nameof(HostileFiles.Kinds), MemberType = typeof(HostileFiles))]
    public void AnythingButAWindowFile_GivesTheDefaultAndIsMovedAside(string kind)
    {
        // Where this kind of file cannot be made, the case ends here and passes without checking
        // anything.
        if (!HostileFiles.Make(kind, FilePath)) return;

        // The time limit turns a load that blocks on such a file into a failure instead of a hung
        // test run.
        Assert.Null(HostileFiles.WithinTimeout(() => WindowState.Load(_storage)));

        Assert.True(HostileFiles.StillThere(kind, FilePath + ".bad"));
        // Saving and loading again shows that the usual path is free once the odd file has been
        // moved.
        new WindowState(750, 1334, 0, 0).Save(_storage);
        Assert.Equal(new WindowState(750, 1334, 0, 0), WindowState.Load(_storage));
    }

    [Fact]
    public void DamagedFile_IsReplacedByTheNextSave()
    {
        File.WriteAllText(FilePath, "width banana");
        Assert.Null(WindowState.Load(_storage));

        new WindowState(750, 1334, 0, 0).Save(_storage);

        Assert.Equal(new WindowState(750, 1334, 0, 0), WindowState.Load(_storage));
    }

    [Fact]
    public void DamagedFile_ThatCannotBeMovedAside_IsNotToBeWrittenOver()
    {
        File.WriteAllText(FilePath, "width banana");
        using (var readOnly = HostileFiles.ReadOnlyFolder(_dir))
        {
            if (readOnly == null) return; // nothing here can stop a rename
            Assert.Null(WindowState.Load(_storage, null, out bool mayWrite));
            // Load returns null here as for other damage, so mayWrite is what tells the caller
            // that the unreadable file is still in place and a save would destroy it.
            Assert.False(mayWrite);
        }
        Assert.Equal("width banana", File.ReadAllText(FilePath));

        // The folder is writable again after the block. The file is still damaged, so the result
        // is still null, but the rename now works and saving is allowed.
        Assert.Null(WindowState.Load(_storage, null, out bool afterwards)); // moved aside this time
        Assert.True(afterwards);
    }

    [Fact]
    public void Fullscreen_IsKeptWithTheWindowItCameFrom_AndOlderFilesReadAsWindowed()
    {
        var state = new WindowState(810, 1440, 20, 35, fullscreen: true);
        state.Save(_storage);
        Assert.Equal(state, WindowState.Load(_storage));

        // The fullscreen line may be absent, which reads as windowed, whereas a missing width,
        // height, x or y makes the file damaged.
        Assert.Equal(new WindowState(810, 1440, 20, 35), WindowState.Parse("width 810\nheight 1440\nx 20\ny 35\n"));
        Assert.Equal(state, WindowState.Parse("width 810\nheight 1440\nx 20\ny 35\nfullscreen 7\n")); // brought into range, as the rest is
    }

    [Fact]
    public void ParsesWhatItFormats_InAnyLineOrder()
    {
        // Lines may come in any order, with CRLF endings, blank lines between them and no newline
        // at the end.
        Assert.Equal(new WindowState(900, 1600, 5, -7), WindowState.Parse("y -7\r\nx 5\r\n\r\nheight 1600\r\nwidth 900"));
    }
}
