/*
 * Checks the rules of a race from the first press to the end panel: launch, finish height,
 * multiplier, tutorial, payout and what is shown. Most tests take a race already in flight from
 * Launched, then call GameManager's methods directly or step frames, instead of playing through
 * input. For the end of a race they set the wallet, the multiplier, the collected coins and the
 * goal's winningId first, because endGame works from these. The wallet and the save manager are
 * reached through static instances that belong to the race just loaded, so they are read after
 * Launched.
 */
using FizzClimb.hud;
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.scenes;

namespace FizzClimb.Tests.match;

public class RaceFlowTests
{
    /// <summary>
    /// Calling finishCharging right after startGame skips the countdown, so the player's can
    /// launches without having been shaken. The caller owns the race and must dispose it.
    /// </summary>
    private static RaceRun Launched(int level)
    {
        var race = new RaceRun(level: level);
        race.match.startGame();
        race.match.finishCharging();
        return race;
    }

    [Fact]
    public void TheFirstPress_ClearsTheTitle_TheCountdownLaunchesAfter2_5Seconds()
    {
        using var race = new RaceRun(level: 2);
        Assert.False(race.player.draggable!.isDraggable);
        race.match.startGame();
        Assert.True(race.player.draggable.isDraggable);
        Assert.Equal(RaceState.Ready, race.match.state);

        race.match.startCharge();
        Assert.False(race.match.idleCamera!.activeSelf);
        // At 60 frames a second the countdown lasts 2.5 * 60 = 150 frames. After 149 it must still
        // be charging, and two more carry it past the end, with one frame to spare for rounding.
        race.Step(149);
        Assert.Equal(RaceState.Charging, race.match.state);
        race.Step(2);
        Assert.Equal(RaceState.RaceFlight, race.match.state);
        // The launch swaps the controls: dragging ends and tilting begins, so the can is never
        // shaken and steered at once here.
        Assert.False(race.player.draggable.isDraggable);
        Assert.True(race.player.tiltControls!.controlEnabled);
    }

    [Fact]
    public void TheComputersCan_LaunchesWithThePlayersWithAChargeRisingWithTheLevel()
    {
        using var low = Launched(2);
        var computer = low.Find("ComputerCan").GetComponent<FizzClimb.can.SodaCan>()!;
        // Start speed is 10 plus a tenth of the charge: 51 gives 15.1 at level 2, and 81 gives
        // 18.1 at level 12. The speed is set at once, while the launched flag needs some frames to
        // follow.
        Assert.Equal(10f + 5.1f, computer.sodaLaunch!.speed, 3); // charge 51
        Assert.True(computer.ai!.activated);
        low.Step(40);
        Assert.True(computer.sodaLaunch.launched);
        // The first race is closed before the second is built. The using declaration disposes it
        // again when the method ends, so Dispose has to accept a second call.
        low.Dispose();

        using var high = Launched(12);
        Assert.Equal(10f + 8.1f, high.Find("ComputerCan").GetComponent<FizzClimb.can.SodaCan>()!.sodaLaunch!.speed, 3);
    }

    /// <summary>
    /// The steps are the level divided by 5 without remainder: 4 / 5 = 0, 5 / 5 = 1, 9 / 5 = 1 and
    /// 10 / 5 = 2.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    public void TheFinishLine_MovesUpEveryFiveLevels(int level, int steps)
    {
        using var race = Launched(level);
        float goal = RaceSceneData.Match.distanceToGoal + steps * RaceSceneData.Match.distancePerLevels;
        Assert.Equal(goal, race.match.goal!.gameObject.position.Y);
        // Spawning stops 15 below the line, and a spawnDir of 0 marks a normal race, as opposed to
        // the 1 and -1 of the tutorial.
        Assert.Equal(goal - 15f, race.match.spawnerManager!.maxHeight);
        Assert.Equal(0, race.match.spawnerManager.spawnDir);
        Assert.False(race.match.isTutorial);
    }

    /// <summary>
    /// Reports normally only raise the multiplier; once canDecreaseMultiplier is set, the next one
    /// may lower it. So 3 after 10 and 8 brings it to 0. There is no lower limit at zero: a report
    /// of -5 leaves -2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f, 8f }, false, 2)]
    [InlineData(new[] { 10f, 8f, 3f }, true, 0)] // a hit before the last report lets it fall
    [InlineData(new[] { 4.2f }, false, 1)]
    [InlineData(new[] { 12.6f }, false, 3)]
    [InlineData(new[] { 4.1f }, false, 1)]
    [InlineData(new[] { 20f, -5f }, true, -2)]
    public void TheMultiplier_RisesWithTheClimb_AndFallsOnlyAfterAHit(float[] reports, bool hitBeforeLast, int multiplier)
    {
        using var race = Launched(3);
        for (int i = 0; i < reports.Length; i++)
        {
            // The flag is set only before the last report, so the earlier ones still build the
            // multiplier up under the normal rule.
            if (hitBeforeLast && i == reports.Length - 1) race.match.canDecreaseMultiplier = true;
            race.match.updateSpeed(reports[i]);
        }
        Assert.Equal(multiplier, race.match.currentMultiplier);
    }

    [Fact]
    public void AfterAKnockOut_TheTumblingCanNoLongerMovesTheMultiplier()
    {
        using var race = Launched(3);
        race.match.updateSpeed(12.6f);
        Assert.Equal(3, race.match.currentMultiplier);
        // A hit would otherwise open the way for a lower multiplier. Here it knocks the can out,
        // and with running false the next report is ignored.
        race.match.gotHit(FizzClimb.match.GameManager.Id.Player);
        Assert.False(race.match.running);
        race.match.updateSpeed(9f); // would set 2 after the hit, were the race still on
        Assert.Equal(3, race.match.currentMultiplier);
    }

    [Fact]
    public void InTheTutorial_TheMultiplierIgnoresTheSpeed()
    {
        using var race = Launched(1);
        race.match.updateSpeed(30f);
        Assert.Equal(1, race.match.currentMultiplier);
        Assert.True(race.match.isTutorial);
        // The line lies at -100, below the course, so the tutorial cannot be won by climbing; it
        // ends by coins instead.
        Assert.Equal(-100f, race.match.goal!.gameObject.position.Y);
        Assert.Equal(1, race.match.spawnerManager!.spawnDir);
    }

    /// <summary>
    /// The changes come on the coin after a full 20 and a full 40: at 20 the direction is still 1,
    /// at 21 it becomes -1, at 40 it is still -1, and at 41 it is 0 and the tutorial is over.
    /// </summary>
    [Theory]
    [InlineData(3, 1, true)]
    [InlineData(4, 1, true)]
    [InlineData(20, 1, true)]
    [InlineData(21, -1, true)]
    [InlineData(31, -1, true)]
    [InlineData(40, -1, true)]
    [InlineData(41, 0, false)]
    public void TutorialCoins_MoveTheCoinsLeftAt21_AndEndTheTutorialAt41(int coins, int spawnDir, bool tutorial)
    {
        using var race = Launched(1);
        race.Step(60);
        for (int i = 0; i < coins; i++) race.match.coinHit(GameManager.Id.Player);
        Assert.Equal(spawnDir, race.match.spawnerManager!.spawnDir);
        Assert.Equal(tutorial, race.match.isTutorial);
        // The preference stays 0 during the tutorial and becomes 1 when it ends.
        Assert.Equal(tutorial ? 0 : 1, race.engine.preferences.GetInt(GameManager.TutorialKey));
        // No frame runs between the last coin and this reading, so h is the height from which the
        // new goal was measured: 100 above the can, with spawning up to 85, the same gap of 15 as
        // in other races.
        float h = race.player.position.Y;
        if (tutorial) Assert.Equal(-100f, race.match.goal!.gameObject.position.Y);
        else
        {
            Assert.Equal(h + 100f, race.match.goal!.gameObject.position.Y, 3);
            Assert.Equal(h + 85f, race.match.spawnerManager.maxHeight, 3);
        }
    }

    /// <summary>
    /// Coins are paid once as they are picked up, so the end adds only (multiplier - 1) *
    /// collected: 100 + 2 * 10 = 120 for X3, and 100 - 2 * 10 = 80 for -1. With a balance of 5 the
    /// same loss would give -15, which is held at 0. Without a winner nothing changes, and only the
    /// player's win raises the level.
    /// </summary>
    [Theory]
    [InlineData(GameManager.Id.Player, 3, 10, 100, 120, 8)] // a win: 20 more, the next level
    [InlineData(GameManager.Id.Computer, 3, 10, 100, 120, 7)] // a loss: paid all the same, the level stays
    [InlineData(GameManager.Id.none, 3, 10, 100, 100, 7)] // knocked out: nothing paid
    [InlineData(GameManager.Id.Player, 0, 10, 100, 90, 8)] // multiplier 0 takes the race's coins back
    [InlineData(GameManager.Id.Player, -1, 10, 100, 80, 8)]
    [InlineData(GameManager.Id.Player, -1, 10, 5, 0, 8)] // never below 0
    [InlineData(GameManager.Id.Player, 1, 0, 100, 100, 8)]
    public void TheEndOfTheRace_PaysTheCoinsMultiplied(GameManager.Id winner, int multiplier, int collected, int balance, int paid, int level)
    {
        using var race = Launched(7);
        var wallet = CoinCountManager.instance!;
        wallet.setCoins(balance);
        race.match.currentMultiplier = multiplier;
        race.match.coinsCollected = collected;
        race.match.goal!.winningId = winner;
        SaveManager.instance!.setLevel(7); // as if level 7 were the saved one
        int writes = SaveManager.instance!.writeCount;

        race.match.endGame();
        Assert.Equal(paid, wallet.Coins);
        Assert.Equal(level, race.match.level);
        // Level and balance reach the disk in a single write, and a repeated endGame must not add
        // another.
        Assert.Equal(writes + 1, SaveManager.instance.writeCount);
        var save = race.ReadSave()!;
        Assert.Equal(level, save.currentLevel);
        Assert.Equal(paid, save.numberOfCoins);

        // only one end per race
        race.match.goal.winningId = GameManager.Id.Player;
        // Even with the player named as winner again, the second call may not pay, raise the level
        // or save.
        race.match.endGame();
        Assert.Equal(paid, wallet.Coins);
        Assert.Equal(level, race.match.level);
        Assert.Equal(writes + 1, SaveManager.instance.writeCount);
    }

    // the shop dot at the end judges the balance after the payout, strictly above the price of 1000
    [Theory]
    [InlineData(GameManager.Id.Player, 2, 990, false)] // 1000 after the payout: not enough
    [InlineData(GameManager.Id.Player, 2, 991, true)]
    [InlineData(GameManager.Id.Computer, 0, 1009, false)] // the multiplier took 10 back: 999
    [InlineData(GameManager.Id.none, 0, 1001, true)] // knocked out: nothing taken
    public void AtTheEnd_TheShopDotShowsWhenThePaidBalanceBeatsThePrice(GameManager.Id winner, int multiplier, int balance, bool dot)
    {
        using var race = Launched(7);
        var gui = race.match.guiManager!;
        // Loading the race may already have switched the dot on, so it is cleared to make sure
        // that endGame decides.
        gui.notification1!.SetActive(false);
        CoinCountManager.instance!.setCoins(balance);
        race.match.currentMultiplier = multiplier;
        race.match.coinsCollected = 10;
        race.match.goal!.winningId = winner;
        race.match.endGame();
        Assert.Equal(dot, gui.notification1.activeSelf);
    }

    [Fact]
    public void AtTheEnd_ThePlayersCanBrakesAndSteeringStops()
    {
        using var race = Launched(3);
        race.Step(60);
        race.match.goal!.winningId = GameManager.Id.Player;
        race.match.endGame();
        race.Step(2);
        Assert.True(race.player.sodaLaunch!.canStop);
        Assert.False(race.player.tiltControls!.controlEnabled);
    }

    /// <summary>
    /// A race starts at multiplier 1; an item adds one and a plastic takes one away, so three
    /// plastics give 1 - 3 = -2.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(0, 3)]
    public void ItemsAndPlastic_StepTheMultiplier(int items, int plastics)
    {
        using var race = Launched(3);
        for (int i = 0; i < items; i++) race.match.gotItem(GameManager.Id.Player);
        for (int i = 0; i < plastics; i++) race.match.gotPlastic(GameManager.Id.Player);
        Assert.Equal(1 + items - plastics, race.match.currentMultiplier);
    }

    /// <summary>
    /// The panel shows the full 10 * 3 = 30, but the wallet rises only from 100 to 120, because the
    /// ten collected coins are already part of the 100.
    /// </summary>
    [Theory]
    [InlineData(GameManager.Id.Player, GuiManager.WinLine, GuiManager.WinHeading, true)]
    [InlineData(GameManager.Id.Computer, GuiManager.LossLine, GuiManager.LossHeading, false)]
    public void TheEndPanel_SaysWhoWon_AndOnlyAWinShowsTheTrophy(GameManager.Id winner, string line, string heading, bool trophy)
    {
        using var race = Launched(7);
        CoinCountManager.instance!.setCoins(100);
        race.match.currentMultiplier = 3;
        race.match.coinsCollected = 10;
        race.match.goal!.winningId = winner;
        race.match.endGame();

        var gui = race.match.guiManager!;
        Assert.True(gui.endGamePanel!.activeSelf);
        Assert.False(gui.failedPanel!.activeSelf);
        Assert.Equal(line, gui.resultText!.text);
        Assert.Equal(heading, gui.endHeading!.text);
        Assert.Equal(trophy, gui.winArt!.activeInHierarchy);
        Assert.Equal(!trophy, gui.lossArt!.activeInHierarchy);
        // the figures are the same for both outcomes, and the counter shows the balance after the payout
        Assert.Equal(("10", "X3", "+30"), (gui.collectedCoins!.text, gui.multiplier!.text, gui.totalCoinsText!.text));
        Assert.Equal("120", gui.coins!.text);
        Assert.Equal(120, race.ReadSave()!.numberOfCoins);
    }

    [Fact]
    public void AKnockOut_ShowsOnlyTheFailedPanel()
    {
        using var race = Launched(7);
        // A knock-out brings up its panel from gotHit itself, without a call to endGame.
        race.match.gotHit(GameManager.Id.Player);
        var gui = race.match.guiManager!;
        Assert.True(gui.failedPanel!.activeSelf);
        Assert.False(gui.endGamePanel!.activeSelf);
    }

    /// <summary>
    /// Each entry is one kind of contact that the can may still make after the finish; the name
    /// serves only to tell the cases apart in failure messages.
    /// </summary>
    public static TheoryData<string, Action<GameManager>> AfterTheEnd => new()
    {
        { "coin", m => m.coinHit(GameManager.Id.Player) },
        { "hit", m => m.gotHit(GameManager.Id.Player) },
        { "item", m => m.gotItem(GameManager.Id.Player) },
        { "plastic", m => m.gotPlastic(GameManager.Id.Player) },
        { "bubble", m => m.gotBubble(GameManager.Id.Player) },
    };

    [Theory]
    [MemberData(nameof(AfterTheEnd))]
    public void AfterTheEnd_NothingTheCanTouchesChangesTheWalletTheMultiplierOrTheHud(string what, Action<GameManager> touch)
    {
        using var race = Launched(7);
        CoinCountManager.instance!.setCoins(100);
        race.match.currentMultiplier = 2;
        race.match.coinsCollected = 10;
        race.match.goal!.winningId = GameManager.Id.Player;
        race.match.endGame();
        var gui = race.match.guiManager!;
        // The snapshot is taken after endGame, so it holds the counter as paid out, and any later
        // contact that redraws the HUD would show up as a difference.
        var shown = (gui.coins!.text, gui.height!.text, gui.coinFollow!.activeSelf);
        int writes = SaveManager.instance!.writeCount;

        for (int i = 0; i < 3; i++) touch(race.match);
        race.Step(5);

        // The payout made 100 + (2 - 1) * 10 = 110. Comparing inside Assert.True allows a message
        // that names the contact that failed.
        Assert.True(110 == CoinCountManager.instance.Coins, what);
        Assert.Equal(2, race.match.currentMultiplier);
        Assert.Equal(10, race.match.coinsCollected);
        Assert.False(race.match.playerHasBubble, what);
        Assert.False(race.player.bubble!.activeSelf, what);
        Assert.Equal(shown, (gui.coins.text, gui.height.text, gui.coinFollow.activeSelf));
        Assert.Equal("110", gui.coins.text);
        Assert.True(gui.endGamePanel!.activeSelf);
        Assert.False(gui.failedPanel!.activeSelf, what);
        Assert.Equal(writes, SaveManager.instance.writeCount);
        Assert.Equal(110, race.ReadSave()!.numberOfCoins);
    }

    [Fact]
    public void AfterTheFinish_ACoinTheBrakingCanFliesThroughPaysNothing()
    {
        using var race = Launched(3);
        // With the course emptied, the coin laid below is the only one the can could meet.
        race.EmptyCourse();
        race.Step(30);
        race.match.goal!.winningId = GameManager.Id.Player;
        race.match.endGame();
        int coins = CoinCountManager.instance!.Coins;
        var can = race.player.gameObject.position;
        // The coin lies just 0.3 above the can, which is still moving up while it brakes, so the
        // contact goes through the real collision path and not through a direct call to coinHit.
        race.PlaceCoin(new System.Numerics.Vector2(can.X, can.Y + 0.3f));
        race.Step(10);
        Assert.Equal(coins, CoinCountManager.instance.Coins);
        Assert.Equal(0, race.match.coinsCollected);
    }
}
