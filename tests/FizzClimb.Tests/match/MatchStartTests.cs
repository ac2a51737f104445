/*
 * Checks what loading the race scene does with a saved record, the date and the test overrides.
 * Most tests build a record with Record and pass it to Start, which loads the scene and returns
 * the record read back from disk. The tests then compare that record with the live state in
 * GameManager.instance and CoinCountManager.instance, since the two can differ on purpose. The
 * last two tests cover a second controller in the same scene and the memory use of idle frames.
 */
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Tests.match;

[Collection(WholeProcess.Name)]
public class MatchStartTests
{
    /// <summary>
    /// A fixed date keeps the cases independent of the machine's clock; stored logins are given as
    /// offsets from it.
    /// </summary>
    private static readonly DateTime Today = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);

    private static Save Record(int level, int loginDay, DateTime lastLogin, int coins = 0, int skin = 0) => new()
    {
        numberOfCoins = coins,
        unlockedSkins = SkinManager.DefaultList(),
        currentLevel = level,
        currentSkinId = skin,
        lastLoginDay = lastLogin,
        currentLoginDay = loginDay,
    };

    /// <summary>
    /// With a null record no save file is written beforehand, which makes the start a first run.
    /// The result comes from the file and not from memory, so it shows what the next start would
    /// load.
    /// </summary>
    private static Save Start(TestWorld w, Save? record, DateTime today, TestOverrides? overrides = null)
    {
        // The record and the clock must be in place before LoadRace, because the scene settles
        // level, wallet and login bonus from them while it loads.
        if (record != null) File.WriteAllBytes(w.SavePath, SaveFileFormat.Encode(record));
        w.engine.clock.Set(today);
        w.LoadRace(overrides);
        w.Written();
        Assert.True(SaveFileFormat.TryDecode(File.ReadAllBytes(w.SavePath), out var written, out var error), error);
        return written!;
    }

    /// <summary>
    /// The first run grants nothing and leaves the login day at 0, yet it stamps today's date. The
    /// race counts as running while its state is still Title, so running alone does not mean that
    /// the can has launched.
    /// </summary>
    [Fact]
    public void The_first_run_is_the_tutorial_with_no_bonus_and_the_record_is_written()
    {
        using var w = new TestWorld();
        var written = Start(w, null, Today);
        var gm = GameManager.instance!;
        Assert.Equal(1, gm.level);
        Assert.Equal(0, CoinCountManager.instance!.Coins);
        Assert.Equal((1, 0, Today), (written.currentLevel, written.currentLoginDay, written.lastLoginDay));
        Assert.True(gm.running);
        Assert.Equal(1, gm.currentMultiplier);
        Assert.Equal(RaceState.Title, gm.state);
        Assert.Equal(60, w.engine.time.targetFrameRate);
        Assert.True(w.engine.screen.neverSleep);
    }

    /// <summary>
    /// The bonus is 100 coins times the new cycle day: stored day 2 becomes 3 and pays 300, while
    /// day 5 wraps to 1 and pays 100. Only the day of the year is compared, and only for being
    /// different. So the same date a year earlier pays nothing, and going from day 365 to day 1 at
    /// new year pays, though the number falls.
    /// </summary>
    public static TheoryData<string, int, int, DateTime, DateTime, int, int, int> LoginCases => new()
    {
        // name, level, login day, last login, today, expected day, expected coins added, expected last login is today (1) or kept (0)
        { "first bonus ignores the date", 2, 0, Today, Today, 1, 100, 1 },
        { "next day of the cycle", 3, 2, Today.AddDays(-1), Today, 3, 300, 1 },
        { "the cycle wraps after day 5", 4, 5, Today.AddDays(-1), Today, 1, 100, 1 },
        { "missed days neither reset nor skip", 4, 2, Today.AddDays(-10), Today, 3, 300, 1 },
        { "same day: nothing", 4, 2, Today.AddHours(-8), Today, 2, 0, 0 },
        { "same day of an earlier year: nothing", 4, 2, Today.AddYears(-1), Today, 2, 0, 0 },
        { "new year's day after 31 December", 4, 1, new DateTime(2026, 12, 31, 23, 0, 0, DateTimeKind.Local), new DateTime(2027, 1, 1, 0, 30, 0, DateTimeKind.Local), 2, 200, 1 },
    };

    [Theory]
    [MemberData(nameof(LoginCases))]
    public void The_login_bonus_grants_the_next_cycle_day_on_a_new_day_of_the_year(
        string name, int level, int loginDay, DateTime last, DateTime today, int day, int added, int stamped)
    {
        _ = name;
        using var w = new TestWorld();
        var written = Start(w, Record(level, loginDay, last, coins: 50), today);
        Assert.Equal(day, written.currentLoginDay);
        Assert.Equal(50 + added, CoinCountManager.instance!.Coins);
        Assert.Equal(50 + added, written.numberOfCoins);
        // The date moves only together with a bonus; on a day without one the stored time is kept
        // exactly, hours included.
        Assert.Equal(stamped == 1 ? today : last, written.lastLoginDay);
        // This returns the cycle day, not the coins it is worth.
        Assert.Equal(day, GameManager.instance!.getCurrentLoginBonus());
    }

    [Theory]
    [InlineData(0, null, 1)]   // a stored 0 plays and stores level 1
    [InlineData(7, null, 7)]
    [InlineData(7, 12, 12)]   // the override plays its level and leaves the record alone
    public void The_level_comes_from_the_record_or_the_override(int stored, int? forced, int played)
    {
        using var w = new TestWorld();
        // Login day 1 with today's date means no bonus is due, so the level is the only thing that
        // varies.
        var written = Start(w, Record(stored, 1, Today), Today, new TestOverrides { level = forced });
        Assert.Equal(played, GameManager.instance!.level);
        Assert.Equal(stored == 0 ? 1 : stored, written.currentLevel);
    }

    [Fact]
    public void A_tutorial_start_empties_the_wallet_also_when_forced()
    {
        using var w = new TestWorld();
        // Three days away would normally earn day 2 and 200 coins. The tutorial skips the bonus,
        // so login day and date stay as stored, and the 900 coins are dropped.
        var written = Start(w, Record(5, 1, Today.AddDays(-3), coins: 900), Today, new TestOverrides { level = 1 });
        Assert.Equal(0, CoinCountManager.instance!.Coins);
        Assert.Equal((1, Today.AddDays(-3)), (written.currentLoginDay, written.lastLoginDay));
    }

    [Fact]
    public void A_forced_skin_is_stored_as_a_preference_but_the_cans_wear_the_saved_skin()
    {
        using var w = new TestWorld();
        Start(w, Record(3, 1, Today), Today, new TestOverrides { skin = 3 });
        Assert.Equal(3, w.engine.preferences.GetInt(SkinManager.SkinIdKey));
        // Record stores skin 0 by default, so the can must carry the very material object of the
        // first catalogue entry although skin 3 was forced.
        Assert.Same(SkinCatalogue.Skins[0].material, GameManager.instance!.sodaCan!.model!.material);
    }

    [Fact]
    public void Test_gold_sets_the_wallet_after_the_start_wrote_the_saved_balance()
    {
        using var w = new TestWorld();
        // The file keeps the 20 saved coins because the override reaches only the live wallet
        // after that write.
        var written = Start(w, Record(3, 1, Today, coins: 20), Today, new TestOverrides { gold = 5000 });
        Assert.Equal(5000, CoinCountManager.instance!.Coins);
        Assert.Equal(20, written.numberOfCoins);
    }

    // one skin owned: price 1000; all owned: price -1. The dot needs strictly more coins than the price,
    // judged on the balance from before the test-gold override, which is also what the counter shows.
    [Theory]
    [InlineData(1000, null, false, false)]
    [InlineData(1001, null, false, true)]
    [InlineData(20, 5000, false, false)]
    [InlineData(5000, 20, false, true)]
    [InlineData(5000, null, true, false)]
    public void The_shop_dot_shows_when_the_balance_before_test_gold_beats_the_price(int saved, int? gold, bool allOwned, bool dot)
    {
        using var w = new TestWorld();
        var record = Record(3, 1, Today, coins: saved);
        // Owning every skin leaves nothing to buy, so the price of -1 must not count as beaten:
        // 5000 coins still show no dot.
        if (allOwned)
            for (int i = 0; i < SkinCatalogue.Skins.Length; i++) record.unlockedSkins![i] = true;
        Start(w, record, Today, new TestOverrides { gold = gold });
        var gui = GameManager.instance!.guiManager!;
        Assert.Equal(dot, gui.notification1!.activeSelf);
        // A balance of 20 is shown as 020 and trims back to 20. No row saves 0, which would trim
        // to an empty text.
        Assert.Equal(saved.ToString(System.Globalization.CultureInfo.InvariantCulture), gui.coins!.text.TrimStart('0')); // the counter pads to three digits
        Assert.Equal(gold ?? saved, CoinCountManager.instance!.Coins);
    }

    [Fact]
    public void A_second_controller_destroys_its_own_object_and_the_first_keeps_the_claim()
    {
        using var w = new TestWorld();
        Start(w, null, Today);
        var first = GameManager.instance!;
        // The odd value is a marker: finding 60 again afterwards proves that the second controller
        // still set the frame rate before it gave way.
        w.engine.time.targetFrameRate = 30;
        var copy = new SceneObject("copy");
        copy.AddComponent<GameManager>();
        w.engine.Spawn(copy);
        Assert.True(copy.destroyed);
        Assert.Same(first, GameManager.instance);
        Assert.Equal(60, w.engine.time.targetFrameRate);

        w.LoadRace(); // a new race scene: the old controller is gone, the new one claims
        Assert.NotSame(first, GameManager.instance);
        Assert.False(GameManager.instance!.gameObject.destroyed);
    }

    [Fact]
    public void A_warm_frame_of_the_race_scene_allocates_nothing()
    {
        using var w = new TestWorld();
        Start(w, Record(3, 1, Today), Today);
        // These frames let first-use allocations happen before the measurement. The counter covers
        // only the current thread, so work on other threads does not disturb it.
        w.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
