/*
 * Tests the background file writing at three levels: FileWriter over a fake disk, Storage over a
 * real folder, and a whole TestWorld whose disk can stall or fail. Writes run on the writer's
 * thread, while their outcomes are queued and handed to the callbacks on the thread that calls
 * Deliver or WaitForWrites. A version replaced before its write starts is reported as Superseded.
 * The fake disks hold writes back with events instead of relying on timing, so the order of the
 * steps inside a test matters.
 */
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Tests.platform;

/// <summary>The writer that takes the game's files off the frame: coalescing, order, the wait at quit, failures.</summary>
public class FileWriterTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60); // a hang guard, never a measure

    [Fact]
    public void A_file_handed_over_again_before_its_write_started_is_written_once_with_the_newest_bytes_never_out_of_order()
    {
        using var started = new SemaphoreSlim(0);
        // Once set, this stays set, so only the first write is held and the later ones pass
        // straight through.
        using var release = new ManualResetEventSlim(false);
        var disk = new List<string>();
        var writer = new FileWriter((name, bytes) =>
        {
            lock (disk) disk.Add($"{name}{bytes[0]}");
            started.Release();
            Assert.True(release.Wait(Bound));
            return true;
        });
        int frameThread = Environment.CurrentManagedThreadId;
        var told = new List<string>();
        // Builds a callback that notes its label with the outcome. As told is touched only on the
        // test's thread, it needs no lock, unlike disk.
        FileWriter.Done Tell(string what) => (outcome, failure) =>
        {
            Assert.Equal(frameThread, Environment.CurrentManagedThreadId); // never on the writer's own thread
            Assert.Null(failure);
            told.Add($"{what} {outcome}");
        };

        writer.Write("a", [1], Tell("a1"));
        Assert.True(started.Wait(Bound)); // a1 is on its way to the disk and stays there until released
        writer.Write("a", [2], Tell("a2"));
        writer.Write("b", [1], Tell("b1"));
        writer.Write("a", [3], Tell("a3")); // takes a2's place in the line, ahead of b
        // Only a2 has an outcome by now: a3 replaced it while a1 was still held in the disk
        // delegate. That is why its line comes before a1's in the full list further down.
        writer.Deliver();
        Assert.Equal(["a2 Superseded"], told);
        Assert.True(writer.busy);

        release.Set();
        writer.WaitForWrites();
        Assert.Equal(["a1", "a3", "b1"], disk);
        Assert.Equal(["a2 Superseded", "a1 Written", "a3 Written", "b1 Written"], told);
        Assert.False(writer.busy);

        // a write waited for takes its turn behind the one handed over, and is itself never superseded
        writer.Write("a", [4], Tell("a4"));
        // The outcome comes back as the return value and there is no callback, so a5 shows up in
        // disk but not in told.
        Assert.Equal(WriteOutcome.Written, writer.WriteNow("a", [5], out var failure));
        Assert.Null(failure);
        writer.Write("a", [6], Tell("a6"));
        writer.WaitForWrites();
        Assert.Equal(["a1", "a3", "b1", "a4", "a5", "a6"], disk);
        Assert.Equal(["a4 Written", "a6 Written"], told[^2..]);
    }

    [Fact]
    public void Many_hand_offs_lose_nothing_and_each_file_ends_with_its_newest_bytes()
    {
        const int files = 4, versions = 300;
        string dir = Path.Combine(Path.GetTempPath(), "fizzclimb-writer-" + Guid.NewGuid().ToString("N"));
        var landed = new List<int>[files];
        for (int f = 0; f < files; f++) landed[f] = new List<int>();
        // Wraps the real write to note which versions got through, on the writer's thread. The
        // digit in the name picks the list, so f3 goes to landed[3], and the first four bytes give
        // back the version number.
        var storage = new Storage(dir, real => (name, bytes) =>
        {
            bool wrote = real(name, bytes);
            var list = landed[name[1] - '0'];
            lock (list) list.Add(BitConverter.ToInt32(bytes));
            return wrote;
        });
        var outcomes = new WriteOutcome?[files, versions];
        var twice = new List<string>();
        try
        {
            for (int v = 0; v < versions; v++)
            {
                for (int f = 0; f < files; f++)
                {
                    // The callbacks run later, when the loop variables have moved on, so each one
                    // needs its own copies.
                    var (file, version) = (f, v);
                    // a version's bytes are its number, then a tail that differs with it, so no write is left alone
                    var bytes = BitConverter.GetBytes(v).Concat(Enumerable.Repeat((byte)v, 64 + v % 7)).ToArray();
                    storage.WriteLater($"f{f}", bytes, (outcome, failure) =>
                    {
                        Assert.Null(failure);
                        // A null entry means not told yet, so a second callback for the same
                        // version is caught here.
                        if (outcomes[file, version] != null) twice.Add($"f{file} v{version}");
                        outcomes[file, version] = outcome;
                    });
                }
                if (v % 25 == 0) storage.writer.Deliver(); // as the frames would
            }
            storage.WaitForWrites();

            Assert.Empty(twice);
            for (int f = 0; f < files; f++)
            {
                var bytes = File.ReadAllBytes(storage.PathOf($"f{f}"));
                Assert.Equal(versions - 1, BitConverter.ToInt32(bytes));
                // Four bytes of number, then the tail: for version 299 that is 4 + 64 + 299 % 7 =
                // 73 bytes. Another length would mean bytes of two versions were mixed.
                Assert.Equal(64 + (versions - 1) % 7 + 4, bytes.Length);
                // the versions that reached the disk did so in the order they were handed over, the newest last
                Assert.Equal(landed[f].Order(), landed[f]);
                Assert.Equal(landed[f].Count, landed[f].Distinct().Count());
                Assert.Equal(versions - 1, landed[f][^1]);
                // Every version must have been told exactly what happened to it; one whose
                // callback never ran is still null and fails here.
                for (int v = 0; v < versions; v++)
                    Assert.Equal(landed[f].Contains(v) ? WriteOutcome.Written : WriteOutcome.Superseded, outcomes[f, v]);
            }
            Assert.False(File.Exists(storage.PathOf("f0.tmp")));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static int CoinsOnDisk(TestWorld w)
    {
        Assert.True(SaveFileFormat.TryDecode(File.ReadAllBytes(w.SavePath), out var save, out var error), error);
        return save!.numberOfCoins;
    }

    [Fact]
    public void A_slow_disk_holds_no_frame_and_quitting_returns_once_the_save_is_on_disk()
    {
        // Starts open so that loading the race and its first save pass freely.
        using var open = new ManualResetEventSlim(true);
        using var w = new TestWorld(disk: real => (name, bytes) =>
        {
            open.Wait(Bound);
            return real(name, bytes);
        });
        w.LoadRace(new TestOverrides { level = 4 });
        w.Written();
        int before = CoinsOnDisk(w);
        int level = SaveManager.instance!.savedLevel;

        open.Reset(); // the disk stands still until the test lets it go
        CoinCountManager.instance!.setCoins(before + 321);
        SaveManager.instance.saveGame();
        w.Frames(30); // the race goes on meanwhile
        Assert.Equal(before, CoinsOnDisk(w));
        Assert.True(w.engine.storage!.writer.busy);

        // the disk comes back a moment after the quit began; the quit must not return before the save is down
        var late = new Thread(() =>
        {
            Thread.Sleep(100);
            open.Set();
        });
        late.Start();
        w.engine.Quit();
        // Only the late thread opens the disk, so finding it open shows that Quit waited for it.
        Assert.True(open.IsSet);
        Assert.Equal(before + 321, CoinsOnDisk(w));
        Assert.Equal(level, SaveManager.instance.savedLevel);
        late.Join();
    }

    public static TheoryData<string, string> Files => new()
    {
        { "save", "The save file could not be written: No space left on device" },
        { "records", "The records file could not be written: No space left on device" },
        { "preferences", "Preferences could not be written: No space left on device" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_full_disk_is_reported_once_the_write_is_over_and_the_next_write_lands_the_newer_state(string file, string line)
    {
        int full = 0;
        // The flag is set on the test's thread and read on the writer's, hence the volatile
        // access. The exception replaces the real write, so nothing of that version reaches the
        // folder.
        using var w = new TestWorld(disk: real => (name, bytes) =>
            Volatile.Read(ref full) == 1 ? throw new IOException("No space left on device") : real(name, bytes));
        w.LoadRace(new TestOverrides { level = 4 });
        w.Written();
        var saves = SaveManager.instance!;
        var records = RecordsManager.instance!;
        int level = saves.savedLevel;
        // Makes one change to the chosen file and starts its write. Each preferences call sets a
        // key of its own, so after 70 and 80 both keys must be present.
        void Change(int n)
        {
            switch (file)
            {
                case "save":
                    CoinCountManager.instance!.setCoins(n);
                    saves.saveGame();
                    break;
                case "records":
                    records.recordRace(4, RaceOutcome.Win, n, 30, 30);
                    break;
                default:
                    w.engine.preferences.SetInt($"test{n}", n);
                    break;
            }
        }

        Volatile.Write(ref full, 1);
        Change(70);
        // This holds even if the write has already failed on the other thread, because the failure
        // is not reported until outcomes are delivered.
        Assert.DoesNotContain(line, w.engine.log.Lines); // the frame did not wait to find out
        Assert.False(saves.saveFailed || records.writeFailed);
        w.Written();
        Assert.Single(w.engine.log.Lines, line);
        // Only the manager whose file failed raises its flag; for preferences both stay false and
        // the log line is the sole sign.
        Assert.Equal(file == "save", saves.saveFailed);
        Assert.Equal(file == "records", records.writeFailed);
        Assert.Equal(level, saves.savedLevel);

        Volatile.Write(ref full, 0);
        Change(80); // the newer state holds the one that failed to land
        w.Written();
        Assert.False(saves.saveFailed || records.writeFailed);
        switch (file)
        {
            case "save":
                Assert.Equal(80, CoinsOnDisk(w));
                break;
            case "records":
                Assert.True(Records.TryDecode(File.ReadAllText(Path.Combine(w.dir, Records.FileName)), out var r, out _));
                // The race whose write failed still counts: two races were run, and the best time
                // is the 70 of the first, stored as 70000 milliseconds, not the later 80.
                Assert.Equal((2, 70000), (r.racesRun, r.levels[4].bestMillis));
                break;
            default:
                // A second Preferences over the same folder has to read the disk, so it cannot
                // answer from the first one's memory.
                var reread = new Preferences(new Storage(w.dir));
                Assert.Equal((70, 80), (reread.GetInt("test70"), reread.GetInt("test80")));
                break;
        }
        Assert.Empty(Directory.GetFiles(w.dir, "*.tmp"));
    }
}
