using System.Globalization;
using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// The race HUD: turns the match's events into texts, panels and small animations, fits the side panels to
/// the screen's shape and fades the height, coin icon and coin counter while the course crowds the right.
/// Every reference is scene data; the operations run on events, never per frame.
/// </summary>
public sealed class GuiManager : Component
{
    static GuiManager() => NamedCalls.Add<GuiManager>(nameof(endCombo), static g => g.endCombo());

    public const float ComboSeconds = 0.5f;
    public const int TutorialCoinGoal = 40;
    public const string TutorialSuffix = "/40";
    public const string MissionText = "Collect 40 Coins!";
    public const string ClearTrigger = "Clear";
    public const string FadeTrigger = "Fade";
    public const float FadeSeconds = 0.25f;
    public const float FadedAlpha = 0.75f;
    public const float HoldSeconds = 0.75f;
    /// <summary>Shadows are always this much wider than their panels.</summary>
    public const float ShadowWidthFactor = 1.04f;
    /// <summary>Shown as the multiplier when a race ends without a coin: nothing was multiplied.</summary>
    public const string NoCoinsMultiplierText = "X1";
    public const string WinLine = "You win!";
    public const string LossLine = "Rival wins!";
    public const string WinHeading = "Finish!";
    /// <summary>The end panel's heading after a loss: the race is over, but the player did not finish first.</summary>
    public const string LossHeading = "Race Over!";

    // texts and panels (scene data)
    public TextLabel? height;
    public TextLabel? heightShadow;
    public TextLabel? coins;
    public TextLabel? currentLevelText, nextLevelText;
    public TextLabel? currentLevelTextFill, nextLevelTextFill;
    public TextLabel? currentLevelTextEndScreen;
    public TextLabel? tutorialMission;
    public Animator? titleAnimator;
    public SceneObject? countDown;
    public TextLabel? collectedCoins, multiplier, totalCoinsText;
    public SceneObject? tutorialPanel;
    public SceneObject? tutorialAnimation, tutorialAnimationReverse;
    public SceneObject? endGamePanel, failedPanel;
    /// <summary>The failed screen's line, and what it says for each <see cref="hazards.HazardKind"/>, in its order.</summary>
    public TextLabel? failedLine;
    public string[] knockOutLines = [];
    /// <summary>The end panel's result line and heading, and its art for a win (the trophy) and for a loss.</summary>
    public TextLabel? resultText, endHeading;
    public SceneObject? winArt, lossArt;
    /// <summary>"New best!" on the end panel, when the race beat one of the level's records.</summary>
    public SceneObject? newBest;
    public SceneObject? shopIcon1, shopIcon2;
    public SceneObject? shopIconNewSkin1, shopIconNewSkin2;
    public SceneObject? notification1, notification2, notification3;
    public SceneObject? loginBonusPanel;
    public TextLabel? loginBonusText, loginBonusCoins;
    public SceneObject? coinFollow;
    public TextLabel? coinFollowText;

    // screen fitting and fading (scene data)
    public UiRect? panelRight, panelLeft;
    public UiRect? panelRightShadow, panelLeftShadow;
    public UiRect? hudContainer;
    public UiImage? coin;

    // run-time state
    public int coinCombo;
    public string tutorialString = "";
    public bool makingTransparent;

    private Sequence _fadeIn;
    /// <summary>The alpha last given to the faded set, read when there is no height label.</summary>
    private float _hudAlpha = 1f;
    /// <summary>The screen shape the panels are fitted to; 1 is the scene's own layout.</summary>
    private float _fittedRatio = 1f;

    protected internal override void OnStart()
    {
        WarmTexts();
        // the fades' steps are made now rather than at the first fade, mid-race
        _fadeOutSteps ??= new FadeOutSteps(this);
        _fadeInSteps ??= new FadeInSteps(this);
        coinCombo = 0;
        makingTransparent = false;
        resizePanels();
    }

    /// <summary>The panels are fitted in a late tick, which also runs under the pause menu.</summary>
    public GuiManager() => runsWhilePaused = true;

    /// <summary>A window that changes shape mid-scene gets its panels fitted again.</summary>
    protected internal override void OnLateTick()
    {
        if (engine.screen.FitRatio != _fittedRatio) resizePanels();
    }

    // ---- texts and panels ----

    public void showLoginBonus(string day, string coins)
    {
        loginBonusPanel?.SetActive(true);
        SetText(loginBonusText, "Login Bonus!\n Day " + day + "/5");
        SetText(loginBonusCoins, "+" + coins);
    }

    public void hideLoginBonus() => loginBonusPanel?.SetActive(false);

    public void setLevel(int value)
    {
        string current = Integer(value);
        string next = Integer(value + 1);
        SetText(currentLevelText, current);
        SetText(currentLevelTextEndScreen, "Level " + current);
        SetText(nextLevelText, next);
        SetText(currentLevelTextFill, current);
        SetText(nextLevelTextFill, next);
    }

    public void updateCoins(float value)
    {
        if (tutorialString.Length == 0)
        {
            SetText(coins, Texts.coins.Get(Whole(value)));
            return;
        }
        if (value > TutorialCoinGoal) value = TutorialCoinGoal;
        SetText(coins, tutorialString == TutorialSuffix
            ? Texts.tutorialCoins.Get(Whole(value))
            : Pattern(value, 2) + tutorialString);
    }

    /// <summary>Coins a race may bring in while it flies, one at a time.</summary>
    public const int CoinsInFlight = 1000;

    /// <summary>Makes the counter's texts from <paramref name="balance"/> on before the launch, so a coin builds none.</summary>
    public void warmCoinTexts(int balance) => Texts.coins.Warm(balance, (long)balance + CoinsInFlight);

    public void showTutorial()
    {
        SetText(tutorialMission, MissionText);
        SetText(height, "");
        tutorialString = TutorialSuffix;
        SetText(coins, "00" + TutorialSuffix);
        tutorialPanel?.SetActive(true);
        tutorialAnimation?.SetActive(true);
    }

    public void hideTutorial()
    {
        tutorialPanel?.SetActive(false);
        tutorialAnimation?.SetActive(false);
        tutorialAnimationReverse?.SetActive(false);
    }

    public void hideTutorialAnimation() => tutorialAnimation?.GetComponent<Animator>()?.SetTrigger(FadeTrigger);

    public void reverseTutorialAnimation()
    {
        tutorialAnimation?.SetActive(false);
        tutorialAnimationReverse?.SetActive(true);
    }

    public void hideReverseTutorialAnimation() =>
        tutorialAnimationReverse?.GetComponent<Animator>()?.SetTrigger(FadeTrigger);

    public void updateHeight(float value)
    {
        string text = Texts.height.Get(Whole(value));
        SetText(height, text);
        SetText(heightShadow, text);
    }

    public void updateSpeed(float value)
    {
        SetText(tutorialMission, "");
        string text = Texts.multiplier.Get(Whole(value));
        SetText(height, text);
        SetText(heightShadow, text);
        // switching the group off and on replays whatever it plays on activation (its pop)
        var group = height?.gameObject.parent;
        if (group != null)
        {
            group.SetActive(false);
            group.SetActive(true);
        }
    }

    public void showCoinCombo()
    {
        CancelInvoke();
        coinCombo++;
        if (coinFollow != null)
        {
            coinFollow.SetActive(false);
            coinFollow.SetActive(true);
        }
        SetText(coinFollowText, Texts.combo.Get(coinCombo));
        Invoke(nameof(endCombo), ComboSeconds);
    }

    public void endCombo()
    {
        coinCombo = 0;
        coinFollow?.SetActive(false);
        SetText(coinFollowText, "");
    }

    public void showNotification()
    {
        notification1?.SetActive(true);
        notification2?.SetActive(true);
        notification3?.SetActive(true);
        shopIcon1?.SetActive(false);
        shopIcon2?.SetActive(false);
        shopIconNewSkin1?.SetActive(true);
        shopIconNewSkin2?.SetActive(true);
    }

    public void hideTitle()
    {
        titleAnimator?.SetTrigger(ClearTrigger);
        hideLoginBonus();
    }

    public void hideTitleScreen() => titleAnimator?.gameObject.SetActive(false);

    /// <summary>Shows the charge countdown; what it shows is its own animation, so the time is not used.</summary>
    public void startCountDown(int countDownTime) => countDown?.SetActive(true);

    /// <summary>
    /// The end screen's figures; the same for a win and a loss to the computer (<see cref="showRaceResult"/>
    /// tells the two apart). <paramref name="totalCoins"/> is the
    /// multiplied total, so the quotient shows the race's multiplier.
    /// </summary>
    public void showEndScreen(bool playerWin, int coinsCollected, int totalCoins)
    {
        SetText(collectedCoins, Integer(coinsCollected));
        SetText(multiplier, coinsCollected == 0 ? NoCoinsMultiplierText : "X" + Integer(totalCoins / coinsCollected));
        // a multiplier below zero takes coins back: show "-10", not "+-10"
        SetText(totalCoinsText, totalCoins < 0 ? Integer(totalCoins) : "+" + Integer(totalCoins));
        hideRaceMultiplier();
        endGamePanel?.SetActive(true);
    }

    /// <summary>Says on the end panel who crossed the line first; only a win shows the trophy.</summary>
    public void showRaceResult(bool playerWon)
    {
        SetText(resultText, playerWon ? WinLine : LossLine);
        SetText(endHeading, playerWon ? WinHeading : LossHeading);
        winArt?.SetActive(playerWon);
        lossArt?.SetActive(!playerWon);
    }

    public void showNewBest(bool beaten) => newBest?.SetActive(beaten);

    public void showFailedScreen() => showFailedScreen(hazards.HazardKind.Unknown);

    /// <summary>The failed screen, saying what knocked the can out.</summary>
    public void showFailedScreen(hazards.HazardKind cause)
    {
        int i = (int)cause;
        if (i >= 0 && i < knockOutLines.Length) SetText(failedLine, knockOutLines[i]);
        hideRaceMultiplier();
        failedPanel?.SetActive(true);
    }

    /// <summary>The large multiplier would show half-hidden behind an end panel's emblem: it goes when a panel opens.</summary>
    private void hideRaceMultiplier() => height?.gameObject.parent?.SetActive(false);

    // ---- screen fitting ----

    /// <summary>
    /// The side panels keep their width on a 750 x 1334 screen and scale with the real screen's shape; the
    /// container moves by what the right panel gained or lost, so the HUD stays against it.
    /// </summary>
    public void resizePanels()
    {
        float r = engine.screen.FitRatio;
        var panel = new Vector3(r, 1f, 1f);
        SetScale(panelRight, panel);
        SetScale(panelLeft, panel);
        var shadow = new Vector3(r * ShadowWidthFactor, 1f, 1f);
        SetScale(panelLeftShadow, shadow);
        SetScale(panelRightShadow, shadow);
        float fitted = _fittedRatio;
        _fittedRatio = r;
        if (panelRight == null || hudContainer == null) return;
        // the container moves by what the right panel gains or loses against the shape it was fitted to
        // (the scene's own at the first fit), so fitting again never adds up
        float w = panelRight.width;
        var o = hudContainer.gameObject;
        var p = o.localPosition;
        o.localPosition = new Vector3(p.X + ((1f - r) - (1f - fitted)) * w, p.Y, p.Z);
    }

    private static void SetScale(UiRect? rect, Vector3 scale)
    {
        if (rect != null) rect.gameObject.localScale = scale;
    }

    // ---- fading ----

    /// <summary>A short semi-transparent phase of the HUD; each request postpones the return to full opacity.</summary>
    public void makeHudTransparent()
    {
        if (!makingTransparent) StartSequence(fadeHud());
        if (_fadeIn.running) StopSequence(_fadeIn);
        _fadeIn = StartSequence(showHud());
    }

    // The two fades are timed sequences whose steps are kept and restarted, so a request builds nothing: at most
    // one fade-out runs (it holds makingTransparent), and the one fade-in is stopped before it starts again.
    private IEnumerator<Wait> fadeHud() => (_fadeOutSteps ??= new FadeOutSteps(this)).Restart();

    private IEnumerator<Wait> showHud() => (_fadeInSteps ??= new FadeInSteps(this)).Restart();

    private FadeOutSteps? _fadeOutSteps;
    private FadeInSteps? _fadeInSteps;

    /// <summary>
    /// At once: makingTransparent; then while the height label is above 0.75, the alpha from 1 towards 0.75 over
    /// the elapsed time, a step each end of frame; then 0.75 and makingTransparent cleared.
    /// </summary>
    private sealed class FadeOutSteps(GuiManager hud) : IEnumerator<Wait>
    {
        private int _step;
        private float _elapsed;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public FadeOutSteps Restart()
        {
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    hud.makingTransparent = true;
                    _elapsed = 0f;
                    goto case 1;
                case 1:
                    if (hud.HudAlpha() > FadedAlpha)
                    {
                        hud.SetHudAlpha(1f + (FadedAlpha - 1f) * MathF.Min(_elapsed / FadeSeconds, 1f));
                        Current = Wait.EndOfFrame;
                        _step = 2;
                        return true;
                    }
                    hud.SetHudAlpha(FadedAlpha);
                    hud.makingTransparent = false;
                    _step = 3;
                    return false;
                case 2:
                    _elapsed += hud.Time.deltaTime;
                    goto case 1;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;
        public void Dispose() { }
    }

    /// <summary>
    /// An end of frame; more ends of frames while a fade-out runs; the hold; then while the height label is below
    /// 1, the alpha from 0.75 towards 1 over the elapsed time, a step each end of frame; then 1.
    /// </summary>
    private sealed class FadeInSteps(GuiManager hud) : IEnumerator<Wait>
    {
        private int _step;
        private float _elapsed;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public FadeInSteps Restart()
        {
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    Current = Wait.EndOfFrame;
                    _step = 1;
                    return true;
                case 1:
                    if (hud.makingTransparent)
                    {
                        Current = Wait.EndOfFrame;
                        return true;
                    }
                    Current = Wait.Seconds(HoldSeconds);
                    _step = 2;
                    return true;
                case 2:
                    _elapsed = 0f;
                    goto case 3;
                case 3:
                    if (hud.HudAlpha() < 1f)
                    {
                        hud.SetHudAlpha(FadedAlpha + (1f - FadedAlpha) * MathF.Min(_elapsed / FadeSeconds, 1f));
                        Current = Wait.EndOfFrame;
                        _step = 4;
                        return true;
                    }
                    hud.SetHudAlpha(1f);
                    _step = 5;
                    return false;
                case 4:
                    _elapsed += hud.Time.deltaTime;
                    goto case 3;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;
        public void Dispose() { }
    }

    private float HudAlpha() => height != null ? height.colour.a : _hudAlpha;

    private void SetHudAlpha(float a)
    {
        _hudAlpha = a;
        var c = new Colour(1f, 1f, 1f, a);
        if (height != null) height.colour = c;
        if (coin != null) coin.colour = c;
        if (coins != null) coins.colour = c;
    }

    // ---- number forms ----

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null) label.text = text;
    }

    private static string Integer(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The value rounded to a whole number (halves away from zero), with at least <paramref name="digits"/>
    /// digits filled up with leading zeros; a small negative value that rounds to zero shows as zero.
    /// </summary>
    internal static string Pattern(float value, int digits) =>
        Whole(value).ToString(DigitFormats[digits], CultureInfo.InvariantCulture);

    private static long Whole(float value)
    {
        if (float.IsNaN(value)) value = 0f;
        double whole = Math.Round((double)value, MidpointRounding.AwayFromZero);
        return (long)Math.Clamp(whole, long.MinValue / 2, long.MaxValue / 2);
    }

    // the counters' texts, made once for each engine and warmed before its first race
    private sealed class CounterTexts
    {
        // the ranges a race is likely to show, made once for the process
        private static readonly NumberTexts.Shared Coins = new("", 3, "", 0, 2999);
        private static readonly NumberTexts.Shared TutorialCoins = new("", 2, TutorialSuffix, 0, TutorialCoinGoal);
        private static readonly NumberTexts.Shared Multipliers = new("X", 1, "", -20, 40);
        private static readonly NumberTexts.Shared Combos = new("+", 0, "", 1, 300);

        public readonly NumberTexts coins = new(Coins);
        public readonly NumberTexts tutorialCoins = new(TutorialCoins);
        public readonly NumberTexts height = new("", 4);
        public readonly NumberTexts multiplier = new(Multipliers);
        public readonly NumberTexts combo = new(Combos);
    }

    private static readonly EngineLocal<CounterTexts> EngineTexts = new();
    private CounterTexts? _texts;

    private CounterTexts Texts
    {
        get
        {
            if (_texts != null) return _texts;
            _texts = EngineTexts.Of(engine);
            if (_texts == null) EngineTexts.Set(engine, _texts = new CounterTexts());
            return _texts;
        }
    }

    /// <summary>Makes the texts a race is likely to show before it starts, so none is built mid-race.</summary>
    private void WarmTexts() => _ = Texts;

    private static readonly string[] DigitFormats = ["D0", "D1", "D2", "D3", "D4"];
}
