/*
 * Covers the small services behind the game: seeded random numbers, date parsing, preferences and
 * atomic file writes. The random and date tests are plain calls on values. The storage tests use
 * the folder of a TestWorld and look at the real files afterwards, including their write times, to
 * tell a skipped write from a repeated one.
 */
using FizzClimb.platform;

namespace FizzClimb.Tests.platform;

public class ServicesTests
{
    [Fact]
    public void Random_integer_ranges_exclude_the_top_and_an_empty_range_yields_its_start()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        // The top value is excluded, so only 0, 1 and 2 may turn up. The fixed seed makes the 2000
        // draws the same on every run.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(0, 3));
        Assert.Equal([0, 1, 2], seen.Order());
        Assert.Equal(5, r.Range(5, 5));
        // A range whose end lies below its start counts as empty too and yields the start.
        Assert.Equal(5, r.Range(5, 2));
    }

    [Fact]
    public void Random_float_ranges_stay_within_both_ends_and_a_seed_repeats_the_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // Both generators draw once per pass. An extra draw on either would put them out of step
        // and break the equality.
        for (int i = 0; i < 1000; i++)
        {
            float x = a.Range(-1.25f, 1.25f);
            Assert.InRange(x, -1.25f, 1.25f);
            Assert.Equal(x, b.Range(-1.25f, 1.25f));
        }
        Assert.Equal(3f, a.Range(3f, 3f));
    }

    [Theory]
    [InlineData("2026-12-23", 2026, 12, 23, 0, 0)]
    [InlineData("2026-01-01T08:30", 2026, 1, 1, 8, 30)]
    [InlineData("2024-02-29 23:59:59", 2024, 2, 29, 23, 59)]
    public void Dates_read_as_iso_with_an_optional_time(string text, int y, int mo, int d, int h, int mi)
    {
        var parsed = Clock.ParseLocal(text)!.Value;
        Assert.Equal(new DateTime(y, mo, d, h, mi, parsed.Second), parsed);
        // DateTime equality ignores Kind, so the comparison above would not notice a wrong one.
        Assert.Equal(DateTimeKind.Local, parsed.Kind);
    }

    /// <summary>
    /// These fail for different reasons: no text, no date, a month 13, and an order of parts that
    /// is not ISO.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tomorrow")]
    [InlineData("2026-13-01")]
    [InlineData("23/12/2026")]
    public void Unreadable_dates_give_nothing(string text) => Assert.Null(Clock.ParseLocal(text));

    [Fact]
    public void Preferences_persist_and_a_bad_line_costs_only_itself()
    {
        using var w = new TestWorld();
        var storage = w.engine.storage!;
        var prefs = new Preferences(storage);
        prefs.SetInt("muteAudio", 1);
        storage.WaitForWrites(); // written beside the frames
        Assert.Equal(1, new Preferences(storage).GetInt("muteAudio"));

        File.WriteAllText(storage.PathOf(Preferences.FileName),
            "muteAudio=loud\nSkinId=3\n=4\n# a comment\n\ntutorial=1\nno equals sign\nbig=99999999999\r\nSkinId=5\n");
        var log = new DebugLog();
        var reread = new Preferences(storage, log);
        Assert.Equal(0, reread.GetInt("muteAudio"));
        Assert.False(reread.HasKey("muteAudio"));
        Assert.Equal(5, reread.GetInt("SkinId")); // the last of a key wins
        Assert.Equal(1, reread.GetInt("tutorial"));
        // Bad lines do not condemn the whole file, so it is not moved aside.
        Assert.False(File.Exists(storage.PathOf(Preferences.FileName + ".bad")));
        Assert.Equal(["1", "3", "7", "8"], log.Lines.Select(l => l.Split(' ')[2]).ToArray()); // "Preferences line N ..."
        Assert.All(log.Lines, l => Assert.Contains("dropped", l));
    }

    [Fact]
    public void A_write_of_the_bytes_a_plain_file_already_holds_leaves_it_alone_and_any_other_write_replaces_it()
    {
        using var w = new TestWorld();
        var storage = w.engine.storage!;
        string path = storage.PathOf("f.bin");
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        storage.WriteAtomic("f.bin", [1, 2, 3]);
        // An old time serves as a marker: a rewrite would replace it with the present, even if the
        // bytes came out the same.
        File.SetLastWriteTimeUtc(path, old);

        storage.WriteAtomic("f.bin", [1, 2, 3]);
        Assert.Equal(old, File.GetLastWriteTimeUtc(path));

        // The variants are shorter, longer, equal in length with a different last byte, and empty,
        // so comparing only the length or only the beginning would be caught.
        foreach (byte[] other in new byte[][] { [1, 2], [1, 2, 3, 4], [1, 2, 4], [] })
        {
            storage.WriteAtomic("f.bin", other);
            Assert.Equal(other, File.ReadAllBytes(path));
            Assert.NotEqual(old, File.GetLastWriteTimeUtc(path));
            // Puts the starting bytes back and then the old time, so each variant is tested from
            // the same state.
            storage.WriteAtomic("f.bin", [1, 2, 3]);
            File.SetLastWriteTimeUtc(path, old);
        }

        // a link to a file with the same bytes still becomes a file of its own
        File.WriteAllBytes(storage.PathOf("elsewhere"), [5, 6]);
        File.Delete(path);
        // Reading through the link gives identical bytes, so a comparison by content alone would
        // wrongly skip this write.
        File.CreateSymbolicLink(path, storage.PathOf("elsewhere"));
        storage.WriteAtomic("f.bin", [5, 6]);
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal([5, 6], File.ReadAllBytes(path));
    }

    [Fact]
    public void An_atomic_write_replaces_the_whole_file_and_a_failed_one_leaves_the_old_file()
    {
        using var w = new TestWorld();
        var storage = w.engine.storage!;
        storage.WriteAtomic("f.bin", [1, 2, 3, 4, 5]);
        // The shorter second write shows that the file is replaced as a whole, with none of the
        // five old bytes left at the end.
        storage.WriteAtomic("f.bin", [9]);
        Assert.Equal([9], File.ReadAllBytes(storage.PathOf("f.bin")));
        Assert.False(File.Exists(storage.PathOf("f.bin.tmp")));

        // The failure comes before the target is touched, so the old content must survive in full.
        Directory.CreateDirectory(storage.PathOf("f.bin.tmp")); // the temporary file cannot be made
        Assert.NotNull(Record.Exception(() => storage.WriteAtomic("f.bin", [7, 7])));
        Assert.Equal([9], File.ReadAllBytes(storage.PathOf("f.bin")));
    }
}
