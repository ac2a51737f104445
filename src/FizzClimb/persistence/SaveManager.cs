using FizzClimb.platform;

namespace FizzClimb.persistence;

/// <summary>Owns the current save record for the whole run: reads the file once, writes it on request and at quit.</summary>
public sealed class SaveManager : Component
{
    public const string FileName = "gamesave.save";
    public const string NoSaveLine = "No game saved!";

    private static readonly EngineLocal<SaveManager> Single = new();

    /// <summary>The engine's one SaveManager (the engine running on this thread).</summary>
    public static SaveManager? instance
    {
        get => Single.Value;
        set => Single.Value = value;
    }

    public Save? currentSave;
    public bool loaded;
    /// <summary>Test override: ignore an existing file, as if there were none.</summary>
    public bool testResetSave;

    /// <summary>How many times the file was handed to the writer in this run (tests read it).</summary>
    public int writeCount { get; private set; }

    /// <summary>The level the save file holds, as last read or written in this run (a write counts once it is on disk); 0 when it holds none.</summary>
    public int savedLevel { get; private set; }

    /// <summary>The latest write failed, so the file holds less than the game does.</summary>
    public bool saveFailed { get; private set; }

    /// <summary>A damaged file could not be moved aside; it is kept as it is and nothing is written in this run.</summary>
    public bool saveDisabled { get; private set; }

    public const int MaxLevel = 100000;
    public const int MaxLoginDay = 5;

    protected internal override void OnCreate()
    {
        if (!Singleton.Claim(Single, this)) return;
        KeepAcrossScenes();
        loaded = false;
    }

    public void getSave()
    {
        if (loaded) return;
        var read = testResetSave ? null : ReadFile();
        if (read != null) loadFromSaveFile(read);
        else
        {
            engine.log.Log(NoSaveLine);
            currentSave = createNewSaveObject();
        }
        loaded = true;
    }

    /// <summary>The record in the file, or null when there is none or it cannot be read (then it is kept aside).</summary>
    private Save? ReadFile()
    {
        var storage = engine.storage;
        if (storage == null) return null;
        string path = storage.PathOf(FileName);
        FileReadOutcome outcome;
        byte[] bytes;
        string? error;
        try
        {
            outcome = RegularFileReader.TryRead(path, SaveFileFormat.MaxFileBytes, out bytes, out error);
        }
        catch (OutOfMemoryException)
        {
            (outcome, bytes, error) = (FileReadOutcome.Failed, [], "reading it ran out of memory");
        }
        if (outcome == FileReadOutcome.Missing) return null;
        if (outcome == FileReadOutcome.Read && SaveFileFormat.TryDecode(bytes, out var save, out error, out var note))
        {
            if (note != null) engine.log.Log($"The save file was read, but {note}.");
            savedLevel = save.currentLevel;
            BringIntoRange(save);
            return save;
        }
        if (storage.TryKeepAside(FileName, out var bad, out var dropped, out var failure))
            engine.log.Log($"The save file could not be read ({error}); it was kept aside as {bad} and a new record is used." +
                           (dropped == null ? "" : $" The oldest of {Storage.MaxAsideCopies} kept copies, {dropped}, was dropped."));
        else
        {
            // writing now would replace the only copy of whatever the file holds
            saveDisabled = true;
            engine.log.Log($"The save file could not be read ({error}) nor moved aside ({failure}); it is left as it is, " +
                           "a new record is used and nothing is saved in this run.");
        }
        return null;
    }

    /// <summary>Values no game writes (a damaged or hand-edited file) are brought into the range play relies on.</summary>
    private void BringIntoRange(Save save)
    {
        // level 0 is left to the match start, which plays and stores level 1
        if (save.currentLevel < 0 || save.currentLevel > MaxLevel)
            save.currentLevel = Fix("level", save.currentLevel, Math.Clamp(save.currentLevel, 1, MaxLevel));
        if (save.numberOfCoins < 0) save.numberOfCoins = Fix("coin balance", save.numberOfCoins, 0);
        if (save.currentLoginDay is < 0 or > MaxLoginDay)
            save.currentLoginDay = Fix("login day", save.currentLoginDay, Math.Clamp(save.currentLoginDay, 0, MaxLoginDay));
    }

    private int Fix(string what, int was, int now)
    {
        engine.log.Log($"The save file's {what} {was} is out of range; {now} is used.");
        return now;
    }

    /// <summary>
    /// Hands the record to the data folder's writer, so the frame goes on while the disk is written; what the
    /// write came to (<see cref="savedLevel"/>, <see cref="saveFailed"/>, the log line) is set a moment later on
    /// the frame thread. A failed write leaves the record in memory whole, and the next save tries again.
    /// </summary>
    public void saveGame()
    {
        if (currentSave == null) getSave(); // never let a save before the first load replace the file with blanks
        var record = createSaveObject();
        var storage = engine.storage;
        if (storage != null && !saveDisabled)
        {
            int level = record.currentLevel;
            storage.WriteLater(FileName, SaveFileFormat.Encode(record), (outcome, failure) => Written(level, outcome, failure));
            writeCount++;
        }
        currentSave = record;
    }

    private void Written(int level, WriteOutcome outcome, Exception? failure)
    {
        switch (outcome)
        {
            case WriteOutcome.Written or WriteOutcome.AlreadyHeld:
                savedLevel = level;
                saveFailed = false;
                break;
            case WriteOutcome.Failed:
                saveFailed = true;
                engine.log.Log($"The save file could not be written: {failure?.Message}");
                break;
        }
    }

    public int getLevel() => currentSave?.currentLevel ?? 0;
    public void setLevel(int value) => currentSave!.currentLevel = value;
    public DateTime getLastLoginDay() => currentSave!.lastLoginDay;
    public void setLastLoginDay(DateTime value) => currentSave!.lastLoginDay = value;
    public int currentLoginBonus() => currentSave!.currentLoginDay;
    public void setLoginBonus(int loginBonus) => currentSave!.currentLoginDay = loginBonus;
    public int getSkinId() => currentSave?.currentSkinId ?? 0;

    private Save createNewSaveObject() => new()
    {
        numberOfCoins = 0,
        unlockedSkins = null,
        currentLevel = 1,
        currentSkinId = 0,
        currentLoginDay = 0,
        lastLoginDay = engine.clock.Now,
    };

    private void loadFromSaveFile(Save save)
    {
        var flags = save.unlockedSkins;
        // a shorter list than the catalogue's default (an older or hand-made file) is padded with locked skins
        if (flags != null)
            while (flags.Count < SkinManager.DefaultListLength) flags.Add(false);
        SkinManager.instance!.setUnlockedSkins(flags);
        CoinCountManager.instance!.setCoins(save.numberOfCoins);
        currentSave = save;
    }

    private Save createSaveObject()
    {
        var skins = SkinManager.instance!;
        return new Save
        {
            numberOfCoins = CoinCountManager.instance!.Coins,
            unlockedSkins = new List<bool>(skins.getUnlockedSkins()),
            currentSkinId = skins.getSkinId(),
            currentLevel = currentSave!.currentLevel,
            currentLoginDay = currentSave.currentLoginDay,
            lastLoginDay = currentSave.lastLoginDay,
        };
    }

    protected internal override void OnApplicationQuit()
    {
        if (instance != this) return;
        saveGame();
        engine.time.timeScale = 0f;
    }
}
