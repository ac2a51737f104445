/*
 * Checks how the save record moves between the file at SavePath, SaveManager, the coin count and
 * the skin catalogue. A test that needs an existing file writes its bytes before the scene loads,
 * and the values reach the managers on the getSave call. Saving goes the other way: saveGame
 * starts a write, and the tests call Written() before they read the file back. Damaged input and
 * failed writes are covered too, with the old bytes expected to survive in both cases.
 */
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Tests.persistence;

public class SaveManagerTests
{
    private static readonly DateTime Created = new(2026, 12, 23, 9, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// Decodes the file as it stands on disk, so the result does not depend on what the managers
    /// hold in memory. A failed decode fails the test with the decoder's own error text.
    /// </summary>
    private static Save ReadBack(TestWorld w)
    {
        Assert.True(SaveFileFormat.TryDecode(File.ReadAllBytes(w.SavePath), out var save, out var error), error);
        return save!;
    }

    [Fact]
    public void A_first_run_starts_a_new_record_and_its_first_save_holds_the_defaults()
    {
        using var w = new TestWorld();
        w.engine.clock.Set(Created);
        // This scene holds the long-lived objects without a match, whose start would write a file
        // and spoil the check below that none exists yet.
        w.engine.RegisterScene("Bare", s => LongLived.Build(s, new TestOverrides()));
        w.engine.LoadSceneNow("Bare");
        var saves = SaveManager.instance!;
        Assert.Equal(0, saves.getLevel());
        Assert.Equal(0, saves.getSkinId());
        // The level goes from 0 to 1 here, so the record begins with getSave and not with the
        // scene load. The second call must add no second log line.
        saves.getSave();
        saves.getSave();
        Assert.Single(w.engine.log.Lines, SaveManager.NoSaveLine);
        Assert.Equal(1, saves.getLevel());
        Assert.Equal(0, CoinCountManager.instance!.Coins);
        Assert.Null(SkinManager.instance!.unlockedSkins);
        Assert.False(File.Exists(w.SavePath));

        saves.saveGame();
        w.Written();
        var save = ReadBack(w);
        Assert.Equal((0, 1, 0, 0, Created), (save.numberOfCoins, save.currentLevel, save.currentSkinId, save.currentLoginDay, save.lastLoginDay));
        Assert.Equal(SkinManager.DefaultList(), save.unlockedSkins);
    }

    [Fact]
    public void The_file_is_read_once_per_run_and_fills_the_wallet_and_the_catalogue()
    {
        using var w = new TestWorld();
        var flags = SkinManager.DefaultList();
        flags[4] = true;
        File.WriteAllBytes(w.SavePath, SaveFileFormat.Encode(new Save
        {
            numberOfCoins = 777, unlockedSkins = flags, currentLevel = 9, currentSkinId = 4, lastLoginDay = Created, currentLoginDay = 3,
        }));
        w.engine.RegisterScene("Bare", s => LongLived.Build(s, new TestOverrides()));
        w.engine.LoadSceneNow("Bare");
        var saves = SaveManager.instance!;
        saves.getSave();
        Assert.Equal((777, 9, 4), (CoinCountManager.instance!.Coins, saves.getLevel(), saves.getSkinId()));
        Assert.True(SkinManager.instance!.getUnlockedSkins()[4]);

        // With the file gone, another read would find nothing, start a new record at level 1 and
        // log a line. Level 9 and an empty log therefore prove that no second read took place.
        File.Delete(w.SavePath);
        w.engine.LoadSceneNow("Bare"); // a reloaded scene does not read again
        SaveManager.instance!.getSave();
        Assert.Same(saves, SaveManager.instance);
        Assert.Equal(9, SaveManager.instance.getLevel());
        Assert.Empty(w.engine.log.Lines);
    }

    [Fact]
    public void A_file_without_a_list_loads_with_the_default_list()
    {
        using var w = new TestWorld();
        File.WriteAllBytes(w.SavePath, SaveFileFormat.Encode(new Save { numberOfCoins = 5, currentLevel = 2, lastLoginDay = Created }));
        w.engine.RegisterScene("Bare", s => LongLived.Build(s, new TestOverrides()));
        w.engine.LoadSceneNow("Bare");
        SaveManager.instance!.getSave();
        Assert.Equal(SkinManager.DefaultList(), SkinManager.instance!.getUnlockedSkins());
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("wrong class")]
    public void An_unreadable_file_is_kept_aside_and_play_goes_on_with_a_new_record(string damage)
    {
        using var w = new TestWorld();
        var good = SaveFileFormat.Encode(new Save { numberOfCoins = 50, currentLevel = 6, lastLoginDay = Created });
        byte[] bad = damage switch
        {
            "garbage" => "this is not a save file"u8.ToArray(),
            "truncated" => good[..(good.Length / 2)],
            _ => WrongClass(good),
        };
        File.WriteAllBytes(w.SavePath, bad);
        File.WriteAllBytes(w.SavePath + ".bad", [1, 2, 3]); // an older one: kept too, a number up

        w.LoadRace();
        Assert.Equal(bad, File.ReadAllBytes(w.SavePath + ".bad"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(w.SavePath + ".bad.1"));
        Assert.Contains(w.engine.log.Lines, l => l.Contains("kept aside"));
        Assert.Equal(1, SaveManager.instance!.getLevel());
        w.Written();
        Assert.Equal(1, ReadBack(w).currentLevel); // the match start wrote a fresh file
    }

    private static byte[] WrongClass(byte[] good)
    {
        var copy = (byte[])good.Clone();
        // ASCII decoding gives one character per byte, so the index found in the string is also
        // the index in the array. The match begins at the byte of value 4, hence at + 1 for the S.
        // The ordinal search matters because a culture-aware one may ignore control characters.
        int at = System.Text.Encoding.ASCII.GetString(copy).IndexOf("\u0004Save", StringComparison.Ordinal);
        copy[at + 1] = (byte)'C'; // "Cave"
        return copy;
    }

    [Fact]
    public void Quitting_writes_the_file_mid_race_then_stops_simulated_time()
    {
        using var w = new TestWorld();
        w.LoadRace(new TestOverrides { level = 4 });
        w.Frames(3);
        // No saveGame follows, so 321 can only reach the disk through Quit, which must also have
        // finished the write by the time it returns.
        CoinCountManager.instance!.setCoins(321);
        w.engine.Quit();
        Assert.Equal(321, ReadBack(w).numberOfCoins);
        Assert.Equal(0f, w.engine.time.timeScale);
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_whole_and_is_logged()
    {
        using var w = new TestWorld();
        w.LoadRace();
        // The race start's own write has to land first, or the bytes taken as the old file could
        // still change.
        w.Written();
        var before = File.ReadAllBytes(w.SavePath);
        // A directory occupying the temporary file's path makes the write fail before the real
        // save file is replaced.
        Directory.CreateDirectory(w.SavePath + ".tmp");
        CoinCountManager.instance!.setCoins(999);
        SaveManager.instance!.saveGame();
        w.Written();
        Assert.Equal(before, File.ReadAllBytes(w.SavePath));
        Assert.Contains(w.engine.log.Lines, l => l.Contains("could not be written"));
    }
}
