/*
 * Builds the smallest scene in which GuiManager can run, for tests that need the HUD without a
 * race. The constructor sets the screen size, registers a scene whose builder creates the manager
 * and has Wire fill its references, then loads that scene. Tests call gui directly and advance
 * time with Frames, which runs the engine in steps of a sixtieth of a second. The rig owns the
 * engine, so each test has to dispose of the rig.
 */
using System.Numerics;
using FizzClimb.hud;
using FizzClimb.platform;

namespace FizzClimb.Tests.hud;

/// <summary>A bare HUD in a tiny scene: every reference of the HUD controller wired to a plain object.</summary>
internal sealed class HudRig : IDisposable
{
    public const float Frame = 1f / 60f;
    /// <summary>
    /// Where Wire puts hudContainer, kept public so that a test can compare a later position with
    /// it.
    /// </summary>
    public static readonly Vector3 ContainerStart = new(12f, 5f, 3f);

    public readonly Engine engine = new();
    /// <summary>
    /// Set by the scene's builder, not by an initialiser, so it is null until the constructor has
    /// loaded the scene.
    /// </summary>
    public GuiManager gui = null!;

    public HudRig(int width = 750, int height = 1334)
    {
        // The size is set before the scene loads, so the HUD is built for that window from the
        // start.
        engine.screen.width = width;
        engine.screen.height = height;
        engine.RegisterScene("hud", scene =>
        {
            var root = scene.Add("Gui");
            gui = root.AddComponent<GuiManager>();
            Wire(gui, root);
        });
        engine.LoadSceneNow("hud");
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) engine.Frame(Frame);
    }

    public void Dispose() => engine.Dispose();

    private static void Wire(GuiManager g, SceneObject root)
    {
        // Labels go under the root unless a parent is given, as for those that have to move or
        // hide with a group.
        TextLabel Label(string name, SceneObject? parent = null) => new SceneObject(name, parent ?? root).AddComponent<TextLabel>();
        // Objects start switched off by default, so a test that finds one active knows that a call
        // on the manager did it.
        SceneObject Obj(string name, bool active = false)
        {
            var o = new SceneObject(name, root);
            o.SetActive(active);
            return o;
        }
        UiRect Rect(string name, float width)
        {
            var r = new SceneObject(name, root).AddComponent<UiRect>();
            r.width = width;
            return r;
        }
        // Each trigger leads to a state of the same name, which lets a test compare currentState
        // with the trigger's constant. Every controller starts in a looping Idle, so none of those
        // states is current until its trigger fires.
        SceneObject Animated(string name, bool active, params string[] triggers)
        {
            var o = Obj(name, active);
            var controller = new AnimatorController("Idle").Add(new AnimationState("Idle", 1f, loop: true));
            foreach (var t in triggers) controller.Add(new AnimationState(t, 0.3f)).On(t, t);
            o.AddComponent<Animator>().controller = controller;
            return o;
        }

        // The group carries the Animator and both large labels, because updateSpeed replays the
        // animation on the labels' parent.
        var heightGroup = Animated("HeightGroup", true);
        g.height = Label("Height", heightGroup);
        g.heightShadow = Label("HeightShadow", heightGroup);
        g.coins = Label("Coins");
        g.currentLevelText = Label("CurrentLevel");
        g.nextLevelText = Label("NextLevel");
        g.currentLevelTextFill = Label("CurrentLevelFill");
        g.nextLevelTextFill = Label("NextLevelFill");
        g.currentLevelTextEndScreen = Label("LevelLine");
        g.tutorialMission = Label("Mission");
        g.titleAnimator = Animated("Title", true, GuiManager.ClearTrigger).GetComponent<Animator>();
        g.countDown = Obj("CountDown");
        g.collectedCoins = Label("Collected");
        g.multiplier = Label("Multiplier");
        g.totalCoinsText = Label("Total");
        g.tutorialPanel = Obj("TutorialPanel");
        g.tutorialAnimation = Animated("Hint", false, GuiManager.FadeTrigger);
        g.tutorialAnimationReverse = Animated("HintReverse", false, GuiManager.FadeTrigger);
        g.endGamePanel = Obj("EndScreen");
        g.failedPanel = Obj("FailedScreen");
        g.shopIcon1 = Obj("ShopIcon1", true);
        g.shopIcon2 = Obj("ShopIcon2", true);
        g.shopIconNewSkin1 = Obj("ShopIconNew1");
        g.shopIconNewSkin2 = Obj("ShopIconNew2");
        g.notification1 = Obj("Dot1");
        g.notification2 = Obj("Dot2");
        g.notification3 = Obj("Dot3");
        g.loginBonusPanel = Obj("LoginBonus");
        g.loginBonusText = Label("LoginHeading");
        g.loginBonusCoins = Label("LoginCoins");
        // The popup has to exist before its label, which becomes its child and so shows and hides
        // with it.
        g.coinFollow = Obj("Combo");
        g.coinFollowText = Label("ComboText", g.coinFollow);
        g.panelRight = Rect("PanelRight", 40f);
        g.panelLeft = Rect("PanelLeft", 40f);
        g.panelRightShadow = Rect("PanelRightShadow", 50f);
        g.panelLeftShadow = Rect("PanelLeftShadow", 50f);
        g.hudContainer = Rect("HudContainer", 100f);
        g.hudContainer.gameObject.localPosition = ContainerStart;
        g.coin = new SceneObject("CoinIcon", root).AddComponent<UiImage>();
    }
}
