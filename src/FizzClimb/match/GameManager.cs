/*
 * Drives one race through its RaceState values. OnStart reads the save, level, skin and daily
 * bonus; startGame or slowStart lets the player drag the can; startCharge sets a timer that ends
 * in finishCharging, the launch. Level 1 then flies a tutorial paced by collected coins, while
 * other levels spawn towards a goal height at once. In flight, contacts and speed reports change
 * coinsCollected and currentMultiplier, which endGame turns into a payout and a save. The running
 * flag is true from OnStart to endGame, and contacts and speed reports are ignored outside that
 * span.
 */
using System.Globalization;
using FizzClimb.can;
using FizzClimb.course;
using FizzClimb.hazards;
using FizzClimb.hud;
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.match;

/// <summary>
/// The match controller: prepares a match when the race scene starts, runs the race from the title to the
/// end screen, and turns the cans' contacts into coins, multiplier changes and the end of the race.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>
    /// Ties the name startCharge passes to Invoke to the method itself. Another delayed call by
    /// name needs its own entry here.
    /// </summary>
    static GameManager() => NamedCalls.Add<GameManager>(nameof(finishCharging), static g => g.finishCharging());

    /// <summary>Which racer an event concerns.</summary>
    public enum Id { Player = 0, Computer = 1, none = 2 }

    public const float ChargeSeconds = 2.5f;
    /// <summary>
    /// Speed needed for each multiplier step, rounded down: a speed of 13 gives 13 / 4.2 = 3.09, so
    /// 3.
    /// </summary>
    public const float SpeedPerMultiplierStep = 4.2f;
    public const string TutorialKey = "tutorial";
    public const int TutorialLastCoin = 41;

    private static readonly EngineLocal<GameManager> Single = new();

    /// <summary>The engine's one GameManager (the engine running on this thread).</summary>
    public static GameManager? instance
    {
        get => Single.Value;
        set => Single.Value = value;
    }

    public GuiManager? guiManager;

    // scene data
    public SodaCan? sodaCan;
    public List<SodaCan> clones = new();
    public ProgressTracker? progressTracker;
    public SpawnerManager? spawnerManager;
    public Goal? goal;
    public SceneObject? idleCamera;
    /// <summary>The rival's mark on the progress bar; shown from the launch, never in the tutorial.</summary>
    public SceneObject? rivalMarker;
    public float distanceToGoal;
    /// <summary>
    /// Added once for every five whole levels, because GoalHeight divides integers: levels 2 to 4
    /// add none, 5 to 9 add it once, and 12 adds it twice.
    /// </summary>
    public float distancePerLevels;

    /// <summary>
    /// Set by endGame. Until then it reads Player, the enum's zero, so it says nothing about a race
    /// still running.
    /// </summary>
    public Id winningId;
    public bool playerHasBubble;
    public int level;
    public bool running;
    public int currentMultiplier;
    /// <summary>
    /// One-time leave for updateSpeed to lower the multiplier: gotHit grants it, and the next speed
    /// report that is acted on uses it up.
    /// </summary>
    public bool canDecreaseMultiplier;
    /// <summary>
    /// Coins picked up in this race. Each is already in the wallet when it is counted here, which
    /// is why endGame pays only the difference.
    /// </summary>
    public int coinsCollected;
    public int currentLoginBonus;
    /// <summary>The kind of hazard that hit the player last.</summary>
    public HazardKind knockOutCause;
    /// <summary>Game time at the launch, from which a race's finish time counts.</summary>
    public double launchTime;

    // test overrides (scene data)
    public bool setLevelTest;
    public int levelToSetTest;
    public bool forceSkin;
    public int forceSkinId;
    public bool isTutorial;
    public bool testSetGold;
    public int testGold;
    public bool testDate;
    public string testDateString = "";

    public RaceState state { get; private set; } = RaceState.Title;

    /// <summary>Raised when the player's can launches, so the scene can start the computer's can.</summary>
    public event Action? launched;

    protected internal override void OnCreate()
    {
        Singleton.Claim(Single, this);
        engine.time.targetFrameRate = 60;
    }

    protected internal override void OnStart()
    {
        // A second GameManager that did not become the instance stops here, so it cannot pay the
        // login bonus or write the save again.
        if (instance != this) return;
        playerHasBubble = false;
        guiManager = GetComponent<GuiManager>();
        var saves = SaveManager.instance!;
        var wallet = CoinCountManager.instance!;
        var skins = SkinManager.instance!;

        saves.getSave();
        loadSkins();
        sodaCan?.setIsDraggable(false);
        engine.screen.neverSleep = true;

        if (setLevelTest) level = levelToSetTest;
        else
        {
            level = saves.getLevel();
            // A stored level of 0 means none has been reached yet; it becomes 1 and is written
            // back, so the rest of the class can count from 1.
            if (level == 0)
            {
                level = 1;
                saves.setLevel(1);
            }
        }

        var last = saves.getLastLoginDay();
        var today = engine.clock.Now;
        if (testDate)
        {
            var parsed = Clock.ParseLocal(testDateString);
            if (parsed is DateTime d) today = d;
            else engine.log.Log($"Test date '{testDateString}' is not a date; the clock's date is used.");
        }

        currentLoginBonus = saves.currentLoginBonus();
        // The first bonus comes on reaching level 2, whatever the day. Storing bonus 1 makes this
        // condition false next time, and from then on the change of day decides.
        if (level == 2 && saves.currentLoginBonus() == 0)
        {
            guiManager?.showLoginBonus("1", "100");
            saves.setLastLoginDay(today);
            saves.setLoginBonus(1);
            wallet.updateCoinCount(100);
            currentLoginBonus = 1;
        }
        else if (level == 1)
        {
            wallet.resetCoins();
        }
        else if (today.DayOfYear != last.DayOfYear)
        {
            // The bonus runs from 1 to 5 and then starts over: 3 becomes 4 and pays 400 coins, 5
            // becomes 1 and pays 100. Missing a few days moves it on by one step and does not
            // reset it.
            currentLoginBonus = currentLoginBonus == 5 ? 1 : currentLoginBonus + 1;
            guiManager?.showLoginBonus(Text(currentLoginBonus), Text(currentLoginBonus * 100));
            saves.setLastLoginDay(today);
            saves.setLoginBonus(currentLoginBonus);
            wallet.updateCoinCount(currentLoginBonus * 100);
        }

        // Comes after the bonus branches, so the new login day, bonus step and coins go into the
        // same save.
        saves.saveGame();

        guiManager?.setLevel(level);
        currentMultiplier = 1;
        running = true;
        state = RaceState.Title;

        float shown = wallet.Coins;
        if (testSetGold) wallet.setCoins(testGold);
        guiManager?.updateCoins(shown);
        guiManager?.warmCoinTexts(wallet.Coins);

        int price = skins.getSkinPrice();
        if (price > 0 && shown > price) guiManager?.showNotification();
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void loadSkins()
    {
        var skins = SkinManager.instance!;
        // The forced skin has to be set before the reads below, which take the look of the current
        // skin for the can and its clones.
        if (forceSkin) skins.setSkin(forceSkinId);
        var skin = skins.getSkin();
        var model = skins.getModel();
        var colour = skins.getParticleColor();
        if (sodaCan != null)
        {
            sodaCan.setSkin(skin);
            sodaCan.setModel(model);
            sodaCan.setParticleColor(colour);
        }
        for (int i = 0; i < clones.Count; i++)
        {
            clones[i].setSkin(skin);
            clones[i].setParticleColor(colour);
            clones[i].setModel(model);
        }
    }

    public int getLevel() => level;
    public DateTime getCurrentDay() => engine.clock.Now;
    public int getCurrentLoginBonus() => currentLoginBonus;

    /// <summary>Height of the finish line for a level other than the tutorial.</summary>
    public float GoalHeight(int forLevel) => distanceToGoal + distancePerLevels * (forLevel / 5);

    // ---- the race ----

    public void startGame()
    {
        guiManager?.hideTitle();
        sodaCan?.setIsDraggable(true);
        // Only the title moves on to Ready, so a repeated call cannot pull a charging or flying
        // race back.
        if (state == RaceState.Title) state = RaceState.Ready;
    }

    public void slowStart()
    {
        guiManager?.hideTitle();
        sodaCan?.setGameStart(false);
        sodaCan?.setIsDraggable(true);
        if (state == RaceState.Title) state = RaceState.Ready;
    }

    public void startCharge()
    {
        guiManager?.startCountDown(0);
        idleCamera?.SetActive(false);
        // The launch follows 2.5 seconds later whatever charge has been reached; nothing here
        // cancels it.
        Invoke(nameof(finishCharging), ChargeSeconds);
        if (running) state = RaceState.Charging;
    }

    public void finishCharging()
    {
        // Taken at the launch, so the time spent charging does not count towards the recorded race
        // time.
        launchTime = engine.time.time;
        guiManager?.hideTitleScreen();
        if (sodaCan != null)
        {
            sodaCan.stopCharging();
            sodaCan.setIsDraggable(false);
            sodaCan.launchSoda();
        }
        for (int i = 0; i < clones.Count; i++) clones[i].gameObject.SetActive(true);
        guiManager?.updateCoins(CoinCountManager.instance!.Coins);
        progressTracker?.activate();
        if (level == 1)
        {
            isTutorial = true;
            startTutorialControl();
            // The tutorial has no finish height yet. coinHit replaces this value with a real one
            // at the last tutorial coin.
            progressTracker?.setGoal(-100f);
            if (running) state = RaceState.TutorialFlight;
        }
        else
        {
            isTutorial = false;
            float goalHeight = GoalHeight(level);
            progressTracker?.setGoal(goalHeight);
            rivalMarker?.SetActive(true);
            if (spawnerManager != null)
            {
                spawnerManager.setDifficulty(level);
                spawnerManager.setSpawnDir(0);
                spawnerManager.startSpawning();
                spawnerManager.setMaxHeight(goalHeight);
            }
            if (running) state = RaceState.RaceFlight;
        }
        // Raised last, for the tutorial too, so subscribers find the state, goal and spawner
        // already set up.
        launched?.Invoke();
    }

    private void startTutorialControl()
    {
        guiManager?.showTutorial();
        spawnerManager?.setDifficulty(level);
        spawnerManager?.setSpawnDir(1);
    }

    /// <summary>
    /// Hands the flight over to the normal race. coinHit clears isTutorial before calling this and
    /// sets the finish height afterwards.
    /// </summary>
    public void endTutorial()
    {
        guiManager?.hideTutorial();
        spawnerManager?.setSpawnDir(0);
        engine.preferences.SetInt(TutorialKey, 1);
        if (running) state = RaceState.RaceFlight;
    }

    public void updateHeight(float height) => guiManager?.updateHeight(height);

    public void updateSpeed(float speed)
    {
        // the can still reports while it brakes or tumbles after the end; the race's multiplier is settled by then
        if (level == 1 || !running) return;
        int m = (int)MathF.Floor(speed / SpeedPerMultiplierStep);
        // A lower step is normally ignored: at multiplier 3, a speed of 9 gives 2 and changes
        // nothing. After a hit the same report is accepted and sets 2. An item's extra step
        // therefore outlasts slower reports until a hit.
        if (m > currentMultiplier || canDecreaseMultiplier)
        {
            canDecreaseMultiplier = false;
            currentMultiplier = m;
            guiManager?.updateSpeed(m);
        }
    }

    public void endGame()
    {
        // Makes the ending happen once: running is cleared straight away, so a later call returns
        // before it can pay or record again.
        if (!running) return;
        running = false;
        state = RaceState.Ended;
        spawnerManager?.stopSpawning();
        // Without a goal, or with no winner there, the result is none, which counts as a
        // knock-out.
        winningId = goal?.getWinningId() ?? Id.none;
        var wallet = CoinCountManager.instance!;
        int payout = currentMultiplier * coinsCollected;
        var outcome = winningId == Id.Player ? RaceOutcome.Win : winningId == Id.Computer ? RaceOutcome.Loss : RaceOutcome.KnockOut;
        // a knock-out pays nothing out: the coins picked up on the way are what it earned
        bool newBest = RecordsManager.instance?.recordRace(level, outcome, (float)(engine.time.time - launchTime), payout,
            outcome == RaceOutcome.KnockOut ? coinsCollected : payout) ?? false;
        engine.audio.Play(winningId == Id.Player ? Sounds.Win : Sounds.Lose);
        if (winningId == Id.none)
        {
            guiManager?.showFailedScreen(knockOutCause);
        }
        else
        {
            if (winningId != Id.Computer)
            {
                // Only a win gets here, so a lost race repeats its level. The record above was
                // made before this step and so belongs to the level just raced.
                level++;
                SaveManager.instance!.setLevel(level);
            }
            // The collected coins are already in the wallet, so only the rest is added: 20 coins
            // at multiplier 3 pay 60, and 40 are added here.
            wallet.updateCoinCount(currentMultiplier * coinsCollected - coinsCollected);
            // the counter shows what the wallet (and the save) now holds, not the balance before the payout
            guiManager?.updateCoins(wallet.Coins);
            guiManager?.showEndScreen(false, coinsCollected, payout);
            // the end screen itself reads the same for both outcomes; the result line says who won
            guiManager?.showRaceResult(winningId == Id.Player);
            guiManager?.showNewBest(newBest);
        }
        int price = SkinManager.instance!.getSkinPrice();
        if (price > 0 && (float)wallet.Coins > price) guiManager?.showNotification();
        sodaCan?.stopCamera();
        // Comes last so that the save holds the new level and payout; a knock-out is saved as
        // well, with the coins picked up.
        SaveManager.instance!.saveGame();
    }

    public void hideHud() => guiManager?.makeHudTransparent();

    // ---- race events ----

    // once the race has ended the braking can still touches things; the end screen and the save are settled
    public void coinHit(Id target)
    {
        if (target != Id.Player || !running) return;
        var wallet = CoinCountManager.instance!;
        engine.audio.Play(Sounds.Coin);
        wallet.updateCoinCount(1);
        guiManager?.showCoinCombo();
        guiManager?.updateCoins(wallet.Coins);
        coinsCollected++;
        if (!isTutorial) return;
        // The stages are nested, so each coin repeats the calls of the stages already reached.
        // Coin 35 turns the spawning, starts the reversed animation and then hides it, so the
        // order inside matters.
        if (coinsCollected >= 4)
        {
            guiManager?.hideTutorialAnimation();
            if (coinsCollected >= 21)
            {
                spawnerManager?.setSpawnDir(-1);
                guiManager?.reverseTutorialAnimation();
                if (coinsCollected >= 31)
                {
                    guiManager?.hideReverseTutorialAnimation();
                    if (coinsCollected >= TutorialLastCoin)
                    {
                        // Stops the coin thresholds for the rest of the race; from here coins only
                        // add to the wallet and the count.
                        isTutorial = false;
                        endTutorial();
                        float h = sodaCan != null ? sodaCan.gameObject.position.Y : 0f;
                        // The finish lies 100 above the can's present height: at height 50 it is
                        // 150. Spawner and progress bar must get the same value.
                        spawnerManager?.setMaxHeight(h + 100f);
                        progressTracker?.setGoal(h + 100f);
                    }
                }
            }
        }
    }

    public void gotHit(Id target) => gotHit(target, HazardKind.Unknown);

    /// <summary>A hazard touched a can; <paramref name="cause"/> is what the failed screen names if it knocks the player out.</summary>
    public void gotHit(Id target, HazardKind cause)
    {
        if (target != Id.Player || !running) return;
        // Stored before the can is asked to die, because endGame passes it to the failed screen.
        knockOutCause = cause;
        canDecreaseMultiplier = true;
        for (int i = 0; i < clones.Count; i++) clones[i].die();
        // When die returns false the race goes on, but the clones have still been told to die and
        // the multiplier may drop.
        if (sodaCan != null && sodaCan.die())
        {
            // Changes the display only. currentMultiplier keeps its value, and endGame still works
            // out the recorded payout from it.
            guiManager?.updateSpeed(0);
            endGame();
        }
    }

    public void gotItem(Id target)
    {
        if (target != Id.Player || !running) return;
        engine.audio.Play(Sounds.Item);
        sodaCan?.gotItem();
        currentMultiplier++;
        guiManager?.updateSpeed(currentMultiplier);
    }

    public void gotPlastic(Id target)
    {
        if (target != Id.Player || !running) return;
        engine.audio.Play(Sounds.Plastic);
        sodaCan?.slowDown();
        // Unlike a hit, this takes one step off directly. If the speed still supports the old
        // step, the next report raises it again.
        currentMultiplier--;
        guiManager?.updateSpeed(currentMultiplier);
    }

    public void gotBubble(Id target)
    {
        if (target != Id.Player || !running) return;
        engine.audio.Play(Sounds.Bubble);
        sodaCan?.gotBubble();
        for (int i = 0; i < clones.Count; i++) clones[i].gotBubble();
        playerHasBubble = true;
    }

    /// <summary>
    /// gotHit leaves the flag alone, so after gotBubble it stays true until this is called.
    /// </summary>
    public void burstBubbleBool() => playerHasBubble = false;

    public bool getPlayerHasBubble() => playerHasBubble;
}
