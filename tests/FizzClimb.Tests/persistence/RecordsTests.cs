/*
 * Checks the race records from the moment a race ends to the text file in the data folder and
 * back. Some tests play races through RaceRun and end them by hand, others call recordRace
 * directly in a TestWorld. What was stored is then read from disk with OnDisk, which waits for the
 * background writes. The damage tests plant files before the race loads and check that the bad
 * file is kept, that the save and the records do not harm each other, and that recording goes on
 * where it can.
 */
using FizzClimb.hud;
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.scenes;
using FizzClimb.Tests.match;

namespace FizzClimb.Tests.persistence;

/// <summary>The player's records: what a race adds, "New best!", the card, and the file under the save's hostile cases.</summary>
public class RecordsTests
{
    private static string RecordsPath(string dir) => Path.Combine(dir, Records.FileName);

    /// <summary>
    /// Decodes the file itself rather than asking RecordsManager, so a record that was only held in
    /// memory fails here. The decoder's own problem text becomes the failure message.
    /// </summary>
    private static Records OnDisk(string dir)
    {
        FizzClimb.platform.Engine.current?.storage?.WaitForWrites(); // written beside the frames
        Assert.True(Records.TryDecode(File.ReadAllText(RecordsPath(dir)), out var r, out var problem), problem);
        return r;
    }

    /// <summary>Launches the race, flies <paramref name="frames"/> frames and ends it as given.</summary>
    private static void Race(RaceRun race, int frames, GameManager.Id winner, int coins, int multiplier)
    {
        // Both calls are needed to get the can flying. The frames stepped afterwards are the race
        // time that gets recorded, at 60 to the second.
        race.match.startGame();
        race.match.finishCharging();
        race.Step(frames);
        // Set after the flight, so that anything picked up on the way cannot change the expected
        // payout.
        race.match.coinsCollected = coins;
        race.match.currentMultiplier = multiplier;
        race.match.goal!.winningId = winner;
        race.match.endGame();
    }

    /// <summary>
    /// Reloads the scene on the same engine and data folder, so records carry over while scene
    /// objects are replaced. Callers must fetch objects such as newBest again.
    /// </summary>
    private static void Again(RaceRun race)
    {
        race.engine.LoadSceneNow(RaceScene.Name);
        race.Step();
    }

    [Fact]
    public void Races_AddUp_AndOnlyABeatenRecordSaysNewBest()
    {
        using var race = new RaceRun(level: 5);
        var newBest = race.match.guiManager!.newBest!;
        // 120 frames are 2 s, hence the range round 2000 ms, and 10 coins times 2 pay 20.
        Race(race, 120, GameManager.Id.Player, 10, 2); // the level's first result: a record, nothing beaten
        Assert.False(newBest.activeSelf);
        var r = OnDisk(race.dataDir);
        Assert.Equal((1, 1, 0, 20L), (r.racesRun, r.wins, r.knockOuts, r.coinsEarned));
        Assert.InRange(r.levels[5].bestMillis, 1900, 2100);
        Assert.Equal(20, r.levels[5].mostCoins);

        Again(race);
        newBest = race.match.guiManager!.newBest!;
        // 60 frames are about 1000 ms and beat the time, while 5 * 2 = 10 coins leave the 20
        // standing. Either record is enough to show the label.
        Race(race, 60, GameManager.Id.Player, 5, 2); // faster, fewer coins
        Assert.True(newBest.activeSelf);
        r = OnDisk(race.dataDir);
        Assert.InRange(r.levels[5].bestMillis, 900, 1100);
        Assert.Equal(20, r.levels[5].mostCoins);

        Again(race);
        newBest = race.match.guiManager!.newBest!;
        Race(race, 30, GameManager.Id.Computer, 30, 1); // a loss sets no time but may pay out most
        Assert.True(newBest.activeSelf);
        Again(race);
        Race(race, 30, GameManager.Id.none, 7, 3); // knocked out: the coins picked up are what it earned
        r = OnDisk(race.dataDir);
        // The knock-out adds its 7 coins without the multiplier of 3, so the total is 20 + 10 + 30
        // + 7 = 67.
        Assert.Equal((4, 2, 1, 20L + 10 + 30 + 7), (r.racesRun, r.wins, r.knockOuts, r.coinsEarned));
        Assert.InRange(r.levels[5].bestMillis, 900, 1100);
        Assert.Equal(30, r.levels[5].mostCoins);
    }

    [Fact]
    public void TheCard_OpensFromTheTitle_ListsTheLatestLevelsFirst_AndHoldsTheGameStill()
    {
        using var race = new RaceRun(level: 3);
        var records = RecordsManager.instance!;
        // The last argument goes into the coin total and the one before it into the level's best:
        // 120 - 10 + 4 + 0 = 114 earned, while level 3 keeps -10 although the knock-out passed 0.
        records.recordRace(2, RaceOutcome.Win, 65.34f, 120, 120);
        records.recordRace(3, RaceOutcome.Loss, 50f, -10, -10);
        records.recordRace(3, RaceOutcome.KnockOut, 5f, 0, 4);
        records.recordRace(7, RaceOutcome.KnockOut, 5f, 0, 0); // no record, so no line
        var card = race.engine.FindObjectOfType<RecordsCard>()!;

        race.Find("TitleRecords").GetComponent<FizzClimb.platform.UiButton>()!.Click();
        race.Step();
        Assert.True(card.isOpen);
        Assert.True(race.engine.paused);
        // The lines are races, wins, knock-outs and coins. Below, level 3 has no win and so shows
        // a dash for its time, and 65.34 s shows as 1:05.3.
        Assert.Equal("4\n1\n2\n114", card.counts!.text);
        Assert.Equal("3\n2", card.levels!.text);
        Assert.Equal("-\n1:05.3", card.times!.text);
        Assert.Equal("-10\n120", card.coins!.text);
        Assert.False(card.empty!.gameObject.activeSelf);

        // Escape closes the card, and neither the pause menu nor the title's settings card opens with it
        race.engine.input.SetKey(FizzClimb.platform.Key.Escape, true);
        race.Step();
        race.engine.input.SetKey(FizzClimb.platform.Key.Escape, false);
        race.Step();
        Assert.False(card.isOpen);
        Assert.False(race.engine.paused);
        Assert.False(race.engine.FindObjectOfType<PauseMenu>()!.isOpen);
        var settings = race.engine.FindObjectOfType<SettingsMenu>()!;
        Assert.False(settings.isOpen);
        // and the title is not left standing still behind a settings card closed later
        settings.open();
        settings.close();
        Assert.False(race.engine.paused);

        // Once the race has started the title is gone, so open must do nothing.
        race.match.startGame();
        card.open(); // only on the title
        Assert.False(card.isOpen);
    }

    [Theory]
    [InlineData("")]
    [InlineData("races 3\n")]                                   // no header
    [InlineData(Records.Header + "\nraces -3\n")]
    [InlineData(Records.Header + "\nraces 3 4\n")]
    [InlineData(Records.Header + "\nlaps 3\n")]
    [InlineData(Records.Header + "\nbest 0 100 5\n")]           // no level 0
    [InlineData(Records.Header + "\nbest 100001 100 5\n")]
    [InlineData(Records.Header + "\nbest 4 0 5\n")]             // a win takes some time
    [InlineData(Records.Header + "\nbest 4 100 5\nbest 4 90 5\n")]
    [InlineData(Records.Header + "\nbest 4 100\n")]
    [InlineData(Records.Header + "\ncoins 99999999999999999999\n")]
    public void AnythingButWhatTheGameWrites_IsNotRead(string text) =>
        Assert.False(Records.TryDecode(text, out _, out _));

    [Fact]
    public void TheFile_ReadsBackWhatWasWritten()
    {
        // The three levels cover a time without coins, coins without a time, and both. Level
        // 100000 is the highest accepted, as 100001 is refused above, and negative coin totals
        // must survive.
        var r = new Records { racesRun = 9, wins = 4, knockOuts = 2, coinsEarned = -15 };
        r.levels[1] = new LevelBest { bestMillis = 30500 };
        r.levels[7] = new LevelBest { hasCoins = true, mostCoins = -20 };
        r.levels[100000] = new LevelBest { bestMillis = 1, hasCoins = true, mostCoins = 0 };
        Assert.True(Records.TryDecode(System.Text.Encoding.UTF8.GetString(r.Encode()), out var back, out var problem), problem);
        Assert.Equal((9, 4, 2, -15L), (back.racesRun, back.wins, back.knockOuts, back.coinsEarned));
        Assert.Equal(r.levels, back.levels);
    }

    [Theory]
    [MemberData(nameof(HostileFiles.Kinds), MemberType = typeof(HostileFiles))]
    [InlineData("garbage")]
    public void AnythingButARecordsFile_IsKeptAside_TheSaveUntouched_AndTheNextRaceIsRecorded(string kind)
    {
        using var w = new TestWorld();
        var path = RecordsPath(w.dir);
        // The file has to be in place before the race loads. Where a kind cannot be made on this
        // machine, the test ends early without checking anything.
        if (kind == "garbage") File.WriteAllBytes(path, [0xFF, 0x00, 0x13, 0x37]);
        else if (!HostileFiles.Make(kind, path)) return;
        w.LoadRace(new TestOverrides { level = 4 });
        // The save's bytes are taken now, to show at the end that handling the bad records file
        // did not touch them.
        SaveManager.instance!.saveGame();
        w.Written();
        var save = File.ReadAllBytes(w.SavePath);

        var records = RecordsManager.instance!; // the engine is this thread's; the timeout runs on another
        HostileFiles.WithinTimeout(() => records.recordRace(4, RaceOutcome.Win, 12f, 30, 30));

        if (kind == "garbage") Assert.Equal(new byte[] { 0xFF, 0x00, 0x13, 0x37 }, File.ReadAllBytes(path + ".bad"));
        else Assert.True(HostileFiles.StillThere(kind, path + ".bad"), "kept aside untouched");
        Assert.Contains(w.engine.log.Lines, l => l.Contains("records file could not be read") && l.Contains("kept aside"));
        var r = OnDisk(w.dir);
        Assert.Equal(1, r.racesRun);
        Assert.Equal(12000, r.levels[4].bestMillis);
        Assert.Equal(save, File.ReadAllBytes(w.SavePath));
        Assert.False(File.Exists(w.SavePath + ".bad"));
    }

    /// <summary>
    /// Makes real records bytes in a world of its own, which is gone before the caller builds the
    /// next. Written must come before the read, because the file is written in the background.
    /// </summary>
    private static byte[] RecordsAfterOneWin(int level, float seconds)
    {
        using var first = new TestWorld();
        first.LoadRace(new TestOverrides { level = level });
        RecordsManager.instance!.recordRace(level, RaceOutcome.Win, seconds, 50, 50);
        first.Written();
        return File.ReadAllBytes(RecordsPath(first.dir));
    }

    [Fact]
    public void ADamagedSave_TakesNoRecordsWithIt()
    {
        var records = RecordsAfterOneWin(6, 20f);
        using var w = new TestWorld();
        // Both files are planted before loading, and only the save may be moved to ".bad". The 20
        // s win must still read as 20000 ms.
        File.WriteAllText(w.SavePath, "not a save");
        File.WriteAllBytes(RecordsPath(w.dir), records);
        w.LoadRace();
        Assert.True(File.Exists(w.SavePath + ".bad"));
        Assert.Equal(20000, RecordsManager.instance!.load().levels[6].bestMillis);
        Assert.Equal(records, File.ReadAllBytes(RecordsPath(w.dir)));
    }

    [Fact]
    public void AWriteCutShort_LeavesTheLastRecordsWhole()
    {
        var whole = RecordsAfterOneWin(3, 30f);
        using var w = new TestWorld();
        File.WriteAllBytes(RecordsPath(w.dir), whole);
        // killed mid-write: the temporary file beside it is torn, the records file is the last whole one
        File.WriteAllText(RecordsPath(w.dir) + ".tmp", Records.Header + "\nraces 2\nbest 3 29");
        w.LoadRace(new TestOverrides { level = 3 });
        var records = RecordsManager.instance!;
        // One race, not the two claimed by the torn temporary file, so that file was not read. The
        // next successful write also leaves no temporary file behind.
        Assert.Equal(1, records.load().racesRun);
        Assert.Equal(whole, File.ReadAllBytes(RecordsPath(w.dir)));
        records.recordRace(3, RaceOutcome.Loss, 10f, 60, 60);
        Assert.Equal(2, OnDisk(w.dir).racesRun);
        Assert.False(File.Exists(RecordsPath(w.dir) + ".tmp"));
    }

    [Fact]
    public void ADamagedFileThatCannotBeMovedAside_IsNeverWrittenOver()
    {
        using var w = new TestWorld();
        File.WriteAllText(RecordsPath(w.dir), "not records");
        // The folder is read-only only inside this block, so that neither the move nor a write can
        // succeed. A null means such a folder cannot be made here, and the test ends.
        using (var readOnly = HostileFiles.ReadOnlyFolder(w.dir))
        {
            if (readOnly == null) return;
            w.LoadRace(new TestOverrides { level = 2 });
            RecordsManager.instance!.recordRace(2, RaceOutcome.Win, 10f, 5, 5);
        }
        // Writing stays disabled after the folder is writable again, which keeps the unreadable
        // file from being replaced later.
        Assert.True(RecordsManager.instance!.writeDisabled);
        Assert.Equal("not records", File.ReadAllText(RecordsPath(w.dir)));
        Assert.Contains(w.engine.log.Lines, l => l.Contains("nor moved aside"));
    }
}
