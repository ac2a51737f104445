/*
 * Puts damaged, foreign or out-of-range content at the save path, starts a scene over it, then
 * checks the save manager's state, the log lines and what is left on disk. LoadRace runs a match
 * start, which saves by itself, while the "Bare" scene builds the long-lived objects alone, so
 * those tests call getSave by hand and see the loaded values before a match start alters them.
 * Saves are written beside the frames, so Written has to come before a finished write is checked.
 * The manager instances are static and are read only after a scene has been loaded.
 */
using FizzClimb.persistence;
using FizzClimb.scenes;

namespace FizzClimb.Tests.persistence;

public class SaveFileHostilityTests
{
    /// <summary>
    /// The login day stored in each save that SaveBytes builds. The last test plays on 2026-12-24,
    /// one day later, which makes it a new login day.
    /// </summary>
    private static readonly DateTime Created = new(2026, 12, 23, 9, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// Encodes without bringing values into range, so a test can store a level or login day that
    /// the loader must correct.
    /// </summary>
    private static byte[] SaveBytes(int coins, int level, int loginDay) => SaveFileFormat.Encode(new Save
    {
        numberOfCoins = coins, unlockedSkins = SkinManager.DefaultList(), currentLevel = level, lastLoginDay = Created,
        currentLoginDay = loginDay,
    });

    [Theory]
    [MemberData(nameof(HostileFiles.Kinds), MemberType = typeof(HostileFiles))]
    public void Anything_but_a_save_file_at_the_save_path_is_moved_aside_and_the_next_save_lands(string kind)
    {
        using var w = new TestWorld();
        // Make returns false when this kind can't be created on the current machine; the case then
        // passes without checking anything.
        if (!HostileFiles.Make(kind, w.SavePath)) return;

        HostileFiles.WithinTimeout(() => w.LoadRace());
        w.Written();

        Assert.True(HostileFiles.StillThere(kind, w.SavePath + ".bad"), "kept aside untouched");
        Assert.Contains(w.engine.log.Lines, l => l.Contains("kept aside"));
        Assert.Equal(1, SaveManager.instance!.getLevel());
        Assert.True(SaveFileFormat.TryDecode(File.ReadAllBytes(w.SavePath), out var written, out var error), error);
        Assert.Equal(1, written.currentLevel); // the match start's save landed
        Assert.False(SaveManager.instance.saveFailed);
        Assert.False(SaveManager.instance.saveDisabled);
    }

    [Fact]
    public void The_compact_form_from_the_platforms_serialiser_loads_whole()
    {
        using var w = new TestWorld();
        File.WriteAllBytes(w.SavePath, HostileSaves.Compact());
        w.engine.RegisterScene("Bare", s => LongLived.Build(s, new TestOverrides()));
        w.engine.LoadSceneNow("Bare");
        var saves = SaveManager.instance!;

        saves.getSave();

        // The expected numbers are those held in the Compact bytes: level 7, 4321 coins, skin 2,
        // login bonus 3.
        Assert.Equal((7, 4321, 2, 3), (saves.getLevel(), CoinCountManager.instance!.Coins, saves.getSkinId(), saves.currentLoginBonus()));
        Assert.Equal([true, false, true], SkinManager.instance!.getUnlockedSkins().Take(3));
        Assert.Equal(new DateTime(2025, 3, 2, 8, 13, 20, DateTimeKind.Local), saves.getLastLoginDay());
        // A new record would also load without an exception, so the log has to show that neither
        // fallback was taken.
        Assert.DoesNotContain(w.engine.log.Lines, l => l.Contains("kept aside") || l.Contains(SaveManager.NoSaveLine));
        Assert.False(File.Exists(w.SavePath + ".bad"));
    }

    [Fact]
    public void A_reused_layout_save_is_kept_aside_whole_and_play_goes_on()
    {
        using var w = new TestWorld();
        byte[] crafted = HostileSaves.ReusedLayout();
        File.WriteAllBytes(w.SavePath, crafted);

        w.LoadRace();

        Assert.Equal(crafted, File.ReadAllBytes(w.SavePath + ".bad"));
        Assert.Contains(w.engine.log.Lines, l => l.Contains("kept aside"));
        Assert.Equal(1, SaveManager.instance!.getLevel());
    }

    [Fact]
    public void A_second_damaged_save_keeps_the_first_one_aside_too()
    {
        var first = new TestWorld();
        File.WriteAllBytes(first.SavePath, HostileSaves.Compact()[..100]); // a good save cut short
        first.LoadRace();
        first.engine.Quit();
        first.engine.Dispose(); // a run that ends; the folder stays for the next
        // Written only once the first run has quit and been disposed, because that run saves to
        // the same path and could otherwise replace these bytes.
        File.WriteAllBytes(first.SavePath, "second"u8.ToArray());

        using var second = new TestWorld(dataDir: first.dir);
        second.LoadRace();

        // The newest rejected file takes the plain .bad name and the earlier one moves to .bad.1,
        // so neither overwrites the other.
        Assert.Equal("second"u8.ToArray(), File.ReadAllBytes(first.SavePath + ".bad"));
        Assert.Equal(HostileSaves.Compact()[..100], File.ReadAllBytes(first.SavePath + ".bad.1"));
        Assert.Contains(second.engine.log.Lines, l => l.Contains("kept aside as") && l.EndsWith(".bad and a new record is used."));
    }

    [Fact]
    public void A_flag_byte_other_than_0_or_1_costs_nothing_and_says_so()
    {
        using var w = new TestWorld();
        byte[] file = SaveBytes(60, 5, 2);
        // Each flag takes one byte. In a 200-byte file with 10 skins the flags start at 200 - 1 -
        // 10 = 189 and run to 198, with MessageEnd at 199; skin 3 is then byte 192.
        int flags = file.Length - 1 - SkinManager.DefaultList().Count; // the list is the last record before MessageEnd
        file[flags + 3] = 7;
        File.WriteAllBytes(w.SavePath, file);
        w.engine.RegisterScene("Bare", s => LongLived.Build(s, new TestOverrides()));
        w.engine.LoadSceneNow("Bare");

        SaveManager.instance!.getSave();

        Assert.Equal(5, SaveManager.instance.getLevel());
        // Any non-zero flag reads as unlocked, so the 7 counts as true and the rest of the save is
        // kept.
        Assert.True(SkinManager.instance!.getUnlockedSkins()[3]);
        Assert.Contains(w.engine.log.Lines, l => l.Contains("other than 0 or 1") && l.Contains("unlocked"));
        Assert.False(File.Exists(w.SavePath + ".bad"));
    }

    [Theory]
    [InlineData("damaged file")]
    [InlineData(HostileFiles.Folder)]
    public void What_cannot_be_moved_aside_is_never_written_over_and_the_run_saves_nothing(string kind)
    {
        using var w = new TestWorld();
        if (kind == HostileFiles.Folder) HostileFiles.Make(kind, w.SavePath);
        else File.WriteAllBytes(w.SavePath, "not a save"u8.ToArray());
        // The folder is read-only just for this block, and Quit is inside it so that whatever the
        // run does on closing meets the same refusal. A null means the folder could not be made
        // read-only here, and the test ends early.
        using (var readOnly = HostileFiles.ReadOnlyFolder(w.dir))
        {
            if (readOnly == null) return;
            w.LoadRace(new TestOverrides { level = 4 });
            CoinCountManager.instance!.setCoins(500);
            SaveManager.instance!.saveGame();
            w.engine.Quit();
        }

        var saves = SaveManager.instance!;
        // Disabled and failed are separate states: here no write was even attempted, hence a
        // writeCount of 0 and saveFailed still false.
        Assert.True(saves.saveDisabled);
        Assert.False(saves.saveFailed);
        Assert.Equal(0, saves.writeCount);
        Assert.Contains(w.engine.log.Lines, l => l.Contains("nor moved aside") && l.Contains("nothing is saved"));
        if (kind == HostileFiles.Folder) Assert.True(HostileFiles.StillThere(kind, w.SavePath));
        else Assert.Equal("not a save"u8.ToArray(), File.ReadAllBytes(w.SavePath));
        var report = System.Text.Json.JsonDocument.Parse(FizzClimb.Desktop.RunReport.Json(w.engine, 1)).RootElement;
        Assert.True(report.GetProperty("saveDisabled").GetBoolean());
        // No level was ever read from or written to the file, so the report gives 0 although the
        // run was started at level 4.
        Assert.Equal(0, report.GetProperty("savedLevel").GetInt32());
    }

    [Fact]
    public void A_failed_write_is_reported_with_the_level_the_file_still_holds_and_leaves_no_temporary_file()
    {
        using var w = new TestWorld();
        File.WriteAllBytes(w.SavePath, SaveBytes(50, 6, 2));
        w.LoadRace();
        w.Written();
        var saves = SaveManager.instance!;
        // savedLevel follows what the file holds and getLevel what is being played; the failed
        // write below drives them apart, to 6 and 7.
        Assert.Equal(6, saves.savedLevel);
        var before = File.ReadAllBytes(w.SavePath);

        using (var readOnly = HostileFiles.ReadOnlyFolder(w.dir))
        {
            if (readOnly == null) return;
            saves.setLevel(7);
            saves.saveGame();
            w.Written(); // the write is done beside the frames; its failure is told once it is over
        }

        Assert.True(saves.saveFailed);
        Assert.Equal(6, saves.savedLevel);
        Assert.Equal(7, saves.getLevel());
        Assert.Equal(before, File.ReadAllBytes(w.SavePath));
        // The refused write must leave neither a changed save nor a partial .tmp beside it.
        Assert.False(File.Exists(w.SavePath + ".tmp"));
        var report = System.Text.Json.JsonDocument.Parse(FizzClimb.Desktop.RunReport.Json(w.engine, 1)).RootElement;
        Assert.True(report.GetProperty("saveFailed").GetBoolean());
        Assert.False(report.GetProperty("saveDisabled").GetBoolean());
        Assert.Equal(6, report.GetProperty("savedLevel").GetInt32());

        saves.saveGame(); // the folder takes writes again
        w.Written();
        // One successful write clears the failure flag and brings savedLevel up to 7.
        Assert.False(saves.saveFailed);
        Assert.Equal(7, saves.savedLevel);
    }

    /// <summary>
    /// Coins below 0 become 0, a negative level becomes 1, a level above MaxLevel becomes MaxLevel,
    /// and the login day is held to 0 to 5. Each corrected value adds one log line: 250 coins with
    /// level 2147483647 and day 30000000 gives two, as the coins were fine. The last row shows that
    /// 100000 is still an allowed level, while 100001 is not.
    /// </summary>
    [Theory]
    [InlineData(-2147483648, -2147483648, -2147483648, 0, 1, 0, 3)]
    [InlineData(-1, 100001, 6, 0, SaveManager.MaxLevel, 5, 3)]
    [InlineData(250, 2147483647, 30000000, 250, SaveManager.MaxLevel, 5, 2)]
    [InlineData(2147483647, 0, 5, 2147483647, 0, 5, 0)] // level 0 is the match start's to make 1
    [InlineData(0, 100000, 0, 0, 100000, 0, 0)]
    public void Values_out_of_range_are_brought_into_range_on_load_with_a_log_line(int coins, int level, int loginDay,
        int coinsAfter, int levelAfter, int loginDayAfter, int logLines)
    {
        using var w = new TestWorld();
        File.WriteAllBytes(w.SavePath, SaveBytes(coins, level, loginDay));
        w.engine.RegisterScene("Bare", s => LongLived.Build(s, new TestOverrides()));
        w.engine.LoadSceneNow("Bare");
        var saves = SaveManager.instance!;

        saves.getSave();

        Assert.Equal((coinsAfter, levelAfter, loginDayAfter),
            (CoinCountManager.instance!.Coins, saves.getLevel(), saves.currentLoginBonus()));
        Assert.Equal(logLines, w.engine.log.Lines.Count(l => l.Contains("out of range")));
        // savedLevel keeps the raw number from the file, even when getLevel returns the corrected
        // one.
        Assert.Equal(level, saves.savedLevel); // what the file holds until the next save
    }

    [Fact]
    public void A_login_day_past_the_cycle_starts_the_cycle_again_on_a_new_day()
    {
        using var w = new TestWorld();
        File.WriteAllBytes(w.SavePath, SaveBytes(40, 3, 30000000));
        w.LoadRace(new TestOverrides { date = "2026-12-24" });
        // Day 30000000 is brought down to 5 on load, and the new day then moves on from 5 to 1
        // instead of 6. That day's bonus of 100 takes the coins from 40 to 140.
        Assert.Equal(1, SaveManager.instance!.currentLoginBonus());
        Assert.Equal(140, CoinCountManager.instance!.Coins);
    }
}
