using FizzClimb.platform;

namespace FizzClimb.persistence;

/// <summary>Owns the current save record for the whole run: reads the file once, writes it on request and at quit.</summary>
public sealed class SaveManager : Component
{
    public const string FileName = "gamesave.save";
    public const string NoSaveLine = "No game saved!";

    public static SaveManager? instance;

    public Save? currentSave;
    public bool loaded;
    /// <summary>Test override: ignore an existing file, as if there were none.</summary>
    public bool testResetSave;

    /// <summary>How many times the file was written in this run (the end screen and tests read it).</summary>
    public int writeCount { get; private set; }

    protected internal override void OnCreate()
    {
        if (!Singleton.Claim(ref instance, this)) return;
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
        if (!File.Exists(path)) return null;
        string? error;
        try
        {
            using var stream = File.OpenRead(path);
            if (SaveFileFormat.TryDecode(stream, out var save, out error) && save != null) return save;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        try
        {
            var bad = storage.KeepAside(FileName);
            engine.log.Log($"The save file could not be read ({error}); it was kept aside as {bad} and a new record is used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.log.Log($"The save file could not be read ({error}) nor moved aside ({e.Message}); a new record is used.");
        }
        return null;
    }

    public void saveGame()
    {
        if (currentSave == null) getSave(); // never let a save before the first load replace the file with blanks
        var record = createSaveObject();
        var storage = engine.storage;
        if (storage != null)
        {
            try
            {
                storage.WriteAtomic(FileName, SaveFileFormat.Encode(record));
                writeCount++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.log.Log($"The save file could not be written: {e.Message}");
            }
        }
        currentSave = record;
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
