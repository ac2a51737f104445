using FizzClimb.platform;

namespace FizzClimb.persistence;

/// <summary>How a race ended for the player.</summary>
public enum RaceOutcome { Win, Loss, KnockOut }

/// <summary>
/// Keeps the player's records for the whole run: reads their file once, adds each finished race and writes the
/// file again, with the save's care (a temporary file renamed over the old one; a file that cannot be read is
/// moved aside, and when it cannot be moved it is never written over).
/// </summary>
public sealed class RecordsManager : Component
{
    private static readonly EngineLocal<RecordsManager> Single = new();

    /// <summary>The engine's one RecordsManager (the engine running on this thread).</summary>
    public static RecordsManager? instance
    {
        get => Single.Value;
        set => Single.Value = value;
    }

    public Records records { get; private set; } = new();
    /// <summary>An unreadable file could not be moved aside: it is left as it is and nothing is written in this run.</summary>
    public bool writeDisabled { get; private set; }
    public bool writeFailed { get; private set; }
    public bool loaded { get; private set; }

    protected internal override void OnCreate()
    {
        if (!Singleton.Claim(Single, this)) return;
        KeepAcrossScenes();
    }

    /// <summary>Reads the file the first time the records are needed.</summary>
    public Records load()
    {
        if (loaded) return records;
        loaded = true;
        var storage = engine.storage;
        if (storage == null) return records;
        var outcome = RegularFileReader.TryReadText(storage.PathOf(Records.FileName), Records.MaxFileBytes, out var text, out var problem);
        if (outcome == FileReadOutcome.Missing) return records;
        if (outcome == FileReadOutcome.Read && Records.TryDecode(text, out var read, out problem))
        {
            records = read;
            return records;
        }
        if (storage.TryKeepAside(Records.FileName, out var bad, out var failure))
            engine.log.Log($"The records file could not be read ({problem}); it was kept aside as {bad} and the records start afresh.");
        else
        {
            writeDisabled = true;
            engine.log.Log($"The records file could not be read ({problem}) nor moved aside ({failure}); it is left as it is " +
                           "and no records are saved in this run.");
        }
        return records;
    }

    /// <summary>
    /// Adds a finished race: <paramref name="seconds"/> from the launch to the end, <paramref name="paidOut"/> the
    /// end panel's total (none for a knock-out), <paramref name="earned"/> what the wallet gained in the race.
    /// True when it beat a best result the level already had.
    /// </summary>
    public bool recordRace(int level, RaceOutcome outcome, float seconds, int paidOut, int earned)
    {
        var r = load();
        r.racesRun++;
        if (outcome == RaceOutcome.Win) r.wins++;
        if (outcome == RaceOutcome.KnockOut) r.knockOuts++;
        r.coinsEarned += earned;
        bool beaten = false;
        if (level >= 1 && level <= SaveManager.MaxLevel)
        {
            r.levels.TryGetValue(level, out var best);
            if (outcome == RaceOutcome.Win)
            {
                int millis = Math.Max(1, (int)MathF.Round(Math.Clamp(seconds, 0f, int.MaxValue / 2000f) * 1000f));
                if (best.bestMillis == 0 || millis < best.bestMillis)
                {
                    beaten |= best.bestMillis != 0;
                    best.bestMillis = millis;
                }
            }
            if (outcome != RaceOutcome.KnockOut && (!best.hasCoins || paidOut > best.mostCoins))
            {
                beaten |= best.hasCoins;
                best.hasCoins = true;
                best.mostCoins = paidOut;
            }
            // a knock-out alone sets no record: the level gets no line for it
            if (best.bestMillis > 0 || best.hasCoins) r.levels[level] = best;
        }
        write();
        return beaten;
    }

    /// <summary>Hands the file to the writer; <see cref="writeFailed"/> and the log line follow when it is done.</summary>
    private void write()
    {
        var storage = engine.storage;
        if (storage == null || writeDisabled) return;
        storage.WriteLater(Records.FileName, records.Encode(), Written);
    }

    private void Written(WriteOutcome outcome, Exception? failure)
    {
        if (outcome == WriteOutcome.Superseded) return;
        writeFailed = outcome == WriteOutcome.Failed;
        if (writeFailed) engine.log.Log($"The records file could not be written: {failure?.Message}");
    }
}
