/*
 * Creates the race interface as a tree of scene objects and returns the handles that other
 * builders need. Build calls one private builder per area; these store the labels and panels the
 * game changes in the shared GuiManager, and pass back only what has to be wired elsewhere.
 * ControlHints collects the mouse and key versions of the hints as they are made. Screens shown
 * later are built complete and then deactivated. Animation tracks find their targets by node name,
 * so renaming a node means renaming it in its tracks too.
 */
using System.Numerics;
using FizzClimb.hud;
using FizzClimb.platform;
using static FizzClimb.scenes.RaceSceneData.Hud;
using static FizzClimb.scenes.UiBlocks;

namespace FizzClimb.scenes;

/// <summary>
/// Builds the race HUD: a backdrop canvas behind the world, a pixel-space canvas for the markers the game
/// places on the screen, and the overlay canvas with the side panels, the race HUD, the tutorial, the title,
/// the countdown and the end and failed screens. Later builders bind the controls it hands on.
/// </summary>
public static class RaceHud
{
    public static RaceHudParts Build(SceneBuild scene)
    {
        // The GuiManager lives on its own object, apart from the canvases, and is passed down so
        // that each builder can fill in its own fields. It is only completely wired once the last
        // screen builder has returned.
        var guiObject = scene.Add("Match");
        var gui = guiObject.AddComponent<GuiManager>();

        var backdrop = BuildBackdrop(scene);
        var markers = BuildMarkers(scene);

        var root = scene.Add("HUD");
        var canvas = root.AddComponent<Canvas>();
        var hints = root.AddComponent<ControlHints>();

        // The builders add their nodes to the same root, and later siblings draw over earlier
        // ones, so the order of these calls is also the layering: side panels lowest, then the
        // race HUD, tutorial, title, countdown and note, with the end and failed screens above
        // them.
        BuildPanels(root, gui);
        var container = BuildContainer(root, gui, out var progress, out var progressFill, out var soundToggle, out var rivalMarker);
        gui.hudContainer = container;
        BuildTutorial(root, gui, hints);
        var titleShop = BuildTitle(root, gui, hints, out var playerMarker, out var chargeMeter, out var titleRecords);
        BuildCountDown(root, gui);
        BuildFirstSightNote(root, guiObject);
        // This has to follow both BuildTitle, which makes the player marker, and BuildCountDown,
        // which sets gui.countDown. Moved any earlier, it would hand over a null countdown as the
        // thing to make room for.
        var makeRoom = playerMarker.gameObject.AddComponent<MakeRoomFor>();
        makeRoom.other = gui.countDown;
        makeRoom.seconds = Charging.playerGiveWaySeconds;
        makeRoom.shrinkTo = Charging.playerGiveWayScale;
        var (endPlay, endShop) = BuildEndScreen(root, gui);
        var (failedPlay, failedShop) = BuildFailedScreen(root, gui);
        var (records, recordsFocus) = RaceRecords.BuildCard(scene);
        // The button was made with the title screen and the card only just now, so they can be
        // joined no sooner than here.
        titleRecords.onClick += records.open;

        // Anchor and pivot are both bottom centre and the width stretches, so the area is a band
        // that spans the bottom of the screen and grows upwards by inputAreaHeight. It has no
        // image, so nothing of it is drawn.
        var input = new SceneObject("CanInputArea", root).AddComponent<UiRect>();
        input.anchor = BottomCentre;
        input.pivot = BottomCentre;
        input.stretchWidth = true;
        input.height = RaceSceneData.Hud.Top.inputAreaHeight;

        var parts = new RaceHudParts
        {
            guiObject = guiObject,
            gui = gui,
            hudCanvas = canvas,
            background = backdrop.background,
            backgroundPanel1 = backdrop.left,
            backgroundPanel2 = backdrop.right,
            progress = progress,
            progressFill = progressFill,
            mouseTracker = markers.touchRing,
            canInputArea = input,
            soundToggle = soundToggle,
            markerCanvas = markers.root,
            rivalMarker = rivalMarker,
            playerMarker = playerMarker,
            chargeMeter = chargeMeter,
            recordsCard = records,
            recordsFocus = recordsFocus,
        };
        // The list in the parts is filled in place and holds the same marker objects that were
        // built above, so the course builder can pass that list straight to the spawner.
        parts.warnings.AddRange(markers.warnings);
        // Buttons that do the same job on different screens are grouped in one list, so whoever
        // binds them can loop over it. A new screen with a play or shop button must add it here,
        // or that button stays unbound.
        parts.playAgainButtons.Add(endPlay);
        parts.playAgainButtons.Add(failedPlay);
        parts.shopButtons.Add(titleShop);
        parts.shopButtons.Add(endShop);
        parts.shopButtons.Add(failedShop);
        return parts;
    }

    // ---- behind the world ----

    private static (UiImage background, UiImage left, UiImage right) BuildBackdrop(SceneBuild scene)
    {
        var root = scene.Add("Backdrop");
        var canvas = root.AddComponent<Canvas>();
        // Drawing behind the world keeps these images from covering the cans and the course; the
        // sorting order then ranks this canvas among the others.
        canvas.behindWorld = true;
        canvas.sortingOrder = RaceSceneData.Hud.Backdrop.sortingOrder;

        var background = Image(Stretch("Background", root), Art.Backdrop, Colours.backdrop);
        // The two side images are strips fixed to opposite edges with the same width, laid over
        // the stretched background because they are created after it.
        var left = Image(SideStrip("BackgroundPanelLeft", root, Left, RaceSceneData.Hud.Backdrop.sideWidth), Art.BackdropSide, Colours.backdrop);
        var right = Image(SideStrip("BackgroundPanelRight", root, Right, RaceSceneData.Hud.Backdrop.sideWidth), Art.BackdropSide, Colours.backdrop);
        return (background, left, right);
    }

    // ---- screen-pixel markers ----

    private static (SceneObject root, List<SceneObject> warnings, SceneObject touchRing) BuildMarkers(SceneBuild scene)
    {
        var root = scene.Add("ScreenMarkers");
        root.AddComponent<Canvas>().sortingOrder = Markers.sortingOrder;
        root.AddComponent<PixelCanvas>();

        // One state per way of showing a warning, both lasting blinkSeconds and both deactivating
        // the marker at the end, so a warning clears itself without outside help. In the blinking
        // state alpha dips to 0.4 at 0.15 and 0.45 seconds, holds at 1 from 0.6 to 0.95, then
        // fades to 0. The last key sits at blinkSeconds, which therefore has to be greater than
        // 0.95 for the keys to stay in time order. An empty track name targets the animated object
        // itself.
        var blink = new AnimatorController("Blink")
            .Add(new AnimationState("Blink", Markers.blinkSeconds) { deactivateAtEnd = true }
                .With(new Track("", AnimatedProperty.Alpha,
                    K(0f, 1f), K(0.15f, 0.4f), K(0.3f, 1f), K(0.45f, 0.4f), K(0.6f, 1f), K(0.95f, 1f), K(Markers.blinkSeconds, 0f)))
                .With(new Track("", AnimatedProperty.Scale, K(0f, 1.35f, 1.35f), K(0.15f, 1f, 1f))))
            // reduced motion: shown steadily, no blinking
            .Add(new AnimationState(WarningMarker.SteadyState, Markers.blinkSeconds) { deactivateAtEnd = true }
                .With(new Track("", AnimatedProperty.Alpha, K(0f, 1f), K(0.95f, 1f), K(Markers.blinkSeconds, 0f))));

        // The number of markers is fixed here, and each is reused by being switched on again; none
        // is created during the race.
        var warnings = new List<SceneObject>(Markers.warningCount);
        for (int i = 0; i < Markers.warningCount; i++)
        {
            var w = Node("Warning" + i, root, Markers.warning);
            Image(w, Art.Warning, Colours.white);
            // The controller is shared by the markers, so a change to its states affects them all.
            w.AddComponent<Animator>().controller = blink;
            var marker = w.AddComponent<WarningMarker>();
            // The marker gets the side panel's width, half its own width and a gap, the three
            // distances needed to keep it clear of the panel. Half the width is taken from the
            // same spot that sized the node, so resizing the marker needs no second edit.
            marker.panelWidth = Panels.width;
            marker.halfWidth = Markers.warning.size.X * 0.5f;
            marker.gap = Markers.edgeGap;
            w.SetActive(false);
            warnings.Add(w);
        }

        // A single ring is enough for the pointer. It starts hidden and goes out as mouseTracker
        // for the input code to show and move.
        var ring = Node("MouseTracker", root, Markers.touchRing);
        Image(ring, Art.MouseTracker, Colours.touchRing);
        ring.SetActive(false);
        return (root, warnings, ring);
    }

    // ---- side panels ----

    private static void BuildPanels(SceneObject root, GuiManager gui)
    {
        // shadows first so the panels draw over them; each part is scaled on its own by the fitting
        gui.panelLeftShadow = Shape(SideStrip("PanelLeftShadow", root, Left, Panels.shadowWidth), ImageShape.Rectangle, Colours.panelShadow)
            .GetComponent<UiRect>();
        // one opaque strip an edge, its glossy rim drawn with it
        gui.panelLeft = Image(SideStrip("PanelLeft", root, Left, Panels.width), Art.SidePanel, Colours.panel).GetComponent<UiRect>();
        // The right side mirrors the left: same widths, opposite edge. The shadow again comes
        // before its panel, and GuiManager keeps the UiRect of each so that all four can be
        // resized separately.
        gui.panelRightShadow = Shape(SideStrip("PanelRightShadow", root, Right, Panels.shadowWidth), ImageShape.Rectangle, Colours.panelShadow)
            .GetComponent<UiRect>();
        gui.panelRight = Image(SideStrip("PanelRight", root, Right, Panels.width), Art.SidePanel, Colours.panel).GetComponent<UiRect>();
    }

    // ---- the race HUD ----

    private static UiRect BuildContainer(SceneObject root, GuiManager gui, out SceneObject progress, out UiImage progressFill,
        out SceneObject soundToggle, out ProgressMarker rivalMarker)
    {
        // The container covers the whole root, so the spots of its children are relative to the
        // full screen. It is returned and kept as hudContainer, which lets the race HUD be handled
        // as one piece.
        var containerObject = Stretch("HudContainer", root);
        var container = containerObject.GetComponent<UiRect>()!;

        // coin counter
        var pill = Node("CoinCounter", containerObject, RaceSceneData.Hud.Top.coinCounter);
        // The icon and the number are children of the pill, so they move with it. The text "000"
        // only stands there until the first count is written.
        Shape(pill, ImageShape.RoundedRectangle, Colours.pill, RaceSceneData.Hud.Top.pillCorner);
        gui.coin = Image(Node("CoinIcon", pill, RaceSceneData.Hud.Top.coinIcon), Art.CoinIcon, Colours.white);
        gui.coins = Label(Node("Coins", pill, RaceSceneData.Hud.Top.coinsText), "000", Fonts.coins, Colours.white, Fonts.outline, TextAlign.Left);

        // coin combo popup, hidden until a coin arrives
        var combo = Node("CoinCombo", containerObject, RaceSceneData.Hud.Top.coinCombo);
        // The text stretches over the combo node while the animator sits on the node, so the pop
        // scales and lifts the text along with its parent. Because the node starts inactive,
        // activating it is what plays the pop.
        gui.coinFollowText = Label(Stretch("CoinComboText", combo), "", Fonts.combo, Colours.sunny, Fonts.outline, TextAlign.Left);
        combo.AddComponent<Animator>().controller = Pop(RaceSceneData.Hud.Pops.comboSeconds, RaceSceneData.Hud.Pops.comboRise);
        combo.SetActive(false);
        gui.coinFollow = combo;

        // sound toggle: bound by the controls builder
        soundToggle = Node("SoundToggle", containerObject, RaceSceneData.Hud.Top.soundToggle);
        Image(soundToggle, Art.SoundOn, Colours.white);
        // Only the button component is added; the object leaves through the out parameter so that
        // its click and its icon can be handled elsewhere.
        soundToggle.AddComponent<UiButton>();

        // level bar: muted numbers until the race starts, then the fill layer lights up
        var bar = Node("LevelBar", containerObject, RaceSceneData.Hud.Top.levelBar);
        Shape(Node("LevelTrack", bar, RaceSceneData.Hud.Top.levelTrack), ImageShape.RoundedRectangle, Colours.track, RaceSceneData.Hud.Top.pillCorner);
        // These muted badges are the lower layer. The coloured pair further down uses the same two
        // spots, so the upper layer covers them exactly; changing a spot moves both layers
        // together. The number is held in two labels per level, and both must be updated.
        gui.currentLevelText = Badge("CurrentLevel", bar, RaceSceneData.Hud.Top.currentBadge, Colours.grapeMuted, Colours.white);
        gui.nextLevelText = Badge("NextLevel", bar, RaceSceneData.Hud.Top.nextBadge, Colours.grapeMuted, Colours.white);
        // This stretched layer is the parent of the fill, the coloured badges and the rival's
        // mark, so switching this one object on or off lights or mutes the whole bar.
        progress = Stretch("Progress", bar);
        progressFill = Shape(Node("ProgressFill", progress, RaceSceneData.Hud.Top.levelTrack), ImageShape.RoundedRectangle, Colours.mint,
            RaceSceneData.Hud.Top.pillCorner);
        // The fill has the full size of the track and is revealed from 0 to 1 by fillAmount, not
        // resized. At 0.25 a quarter of the bar shows, and its rounded shape is not squeezed.
        progressFill.fillMethod = FillMethod.Horizontal;
        progressFill.fillAmount = 0f;
        gui.currentLevelTextFill = Badge("CurrentLevelFill", progress, RaceSceneData.Hud.Top.currentBadge, Colours.grape, Colours.white);
        gui.nextLevelTextFill = Badge("NextLevelFill", progress, RaceSceneData.Hud.Top.nextBadge, Colours.white, Colours.grape);
        // the rival's mark, over the badges so it shows at the start and at the line; off until a race launches
        var rival = Node("RivalMarker", progress, RaceSceneData.Hud.Top.rivalMarker);
        Image(rival, Art.RivalMarker, Colours.white);
        rivalMarker = rival.AddComponent<ProgressMarker>();
        // The travel distance is passed in because the marker does not take it from the track; if
        // the level bar changes width, rivalTravel has to be adjusted with it.
        rivalMarker.trackWidth = RaceSceneData.Hud.Top.rivalTravel;
        rival.SetActive(false);

        // the large multiplier / height, with its shadow; the group pops each time it comes back
        var group = Node("HeightGroup", containerObject, RaceSceneData.Hud.Top.heightGroup);
        // A rise of 0 gives a pop that only scales, so the group's position is left alone.
        group.AddComponent<Animator>().controller = Pop(RaceSceneData.Hud.Pops.heightSeconds, 0f);
        // The shadow label is created first so that it lies under the main one, and is shifted
        // sideways only. The two labels are separate, so they must be given the same text each
        // time or the shadow will not match.
        var shadow = Stretch("HeightShadow", group);
        shadow.localPosition = new Vector3(RaceSceneData.Hud.Top.heightShadowOffset, 0f);
        gui.heightShadow = Label(shadow, "", Fonts.height, Colours.heightShadow);
        gui.height = Label(Stretch("Height", group), "", Fonts.height, Colours.white, Fonts.bigOutline);
        gui.height.outlineColour = Colours.textOutline;
        return container;
    }

    /// <summary>
    /// Places a circle at the spot and stretches a number over it, starting at "1". The name is
    /// extended to make the nodes, so "NextLevel" gives "NextLevelBadge" and "NextLevelText". The
    /// label is returned because the number is the only part that changes later.
    /// </summary>
    private static TextLabel Badge(string name, SceneObject parent, Spot spot, Colour fill, Colour text)
    {
        var badge = Node(name + "Badge", parent, spot);
        Shape(badge, ImageShape.Circle, fill);
        return Label(Stretch(name + "Text", badge), "1", Fonts.level, text);
    }

    // ---- tutorial ----

    private static void BuildTutorial(SceneObject root, GuiManager gui, ControlHints hints)
    {
        // The mission banner and both hints share this panel. Everything in it starts hidden at
        // two levels: showing a hint takes both the panel and the hint itself being active.
        var panel = Stretch("TutorialPanel", root);
        var banner = Node("MissionBanner", panel, Tutorial.mission);
        Shape(banner, ImageShape.RoundedRectangle, Colours.coral, RaceSceneData.Hud.Top.pillCorner);
        gui.tutorialMission = Label(Stretch("TutorialMission", banner), "", Fonts.mission, Colours.white, Fonts.outline);
        // Only the right hint passes a delay. The left one passes 0, so it begins directly in its
        // looping state.
        gui.tutorialAnimation = HoldHint("HoldHintRight", panel, 1f, Art.ArrowRight, Tutorial.rightText, Tutorial.firstHintDelay, hints);
        gui.tutorialAnimationReverse = HoldHint("HoldHintLeft", panel, -1f, Art.ArrowLeft, Tutorial.leftText, 0f, hints);
        gui.tutorialAnimation.SetActive(false);
        gui.tutorialAnimationReverse.SetActive(false);
        panel.SetActive(false);
        gui.tutorialPanel = panel;
    }

    /// <summary>
    /// A finger held down to one side (+1 right, -1 left), its tip ringed as a steering touch is: holding beside
    /// the can is what steers it. "Fade" fades it out. With a delay it waits unseen that long, then fades in.
    /// </summary>
    private static SceneObject HoldHint(string name, SceneObject parent, float side, Sprite arrow, string text, float delay, ControlHints hints)
    {
        var hint = Node(name, parent, Tutorial.hint);
        var a = Node("Arrow", hint, Tutorial.arrow);
        Image(a, arrow, Colours.white);
        Label(Node("Text", hint, Tutorial.text), text, Fonts.hint, Colours.white, Fonts.outline);
        // Multiplying a position by this flips its x for the left hint and keeps its y: with side
        // -1, a position of (60, -20) becomes (-60, -20). Ring, finger and key cap therefore need
        // just one layout, written for the right side. The arrow picture is not flipped but chosen
        // by the caller.
        var mirror = new Vector2(side, 1f);
        Image(Node("Ring", hint, Tutorial.holdRing with { position = Tutorial.holdRing.position * mirror }), Art.MouseTracker, Colours.touchRing);
        Image(Node("Finger", hint, Tutorial.holdFinger with { position = Tutorial.holdFinger.position * mirror }), Art.Finger, Colours.white);
        // played with the keys: the arrow key to hold, where the finger would press
        var cap = Node("KeyCap", hint, Tutorial.keyCap with { position = Tutorial.keyCap.position * mirror });
        Shape(cap, ImageShape.RoundedRectangle, Colours.ink, Tutorial.keyCapCorner);
        Image(Node("KeyArrow", cap, Tutorial.keyArrow), arrow, Colours.white);
        // Ring and finger go into the mouse list and the key cap into the key list, so that
        // ControlHints can show one set or the other. The arrow and the text are in neither list
        // because they suit both ways of playing.
        hints.mouseHints.Add(hint.FindDeep("Ring")!);
        hints.mouseHints.Add(hint.FindDeep("Finger")!);
        hints.keyHints.Add(cap);

        // press, hold (the ring swells from the fingertip), lift
        float t = Tutorial.holdSeconds, dip = Tutorial.pressDip;
        // Fade starts its alpha at fadeFrom, not at whatever the hint shows at that moment, so a
        // value far from 1 makes a visible jump.
        float f = Tutorial.fadeFrom, s = Tutorial.fadeSeconds;
        float appear = Tutorial.appearSeconds;
        // The delay picks the first state: above 0 the hint runs Wait, Appear, Hold; at 0 it goes
        // straight to Hold. Wait keeps every part at alpha 0, Appear fades in all but the ring,
        // and Hold loops the press. Within Hold the finger is down from 0.2 to 1.15 seconds while
        // the ring grows from 0.6 to 1.15, so holdSeconds must exceed 1.15. The fade trigger leads
        // to Fade, which hides finger and ring at once, fades the rest and deactivates the hint.
        var controller = new AnimatorController(delay > 0f ? "Wait" : "Hold")
            .Add(new AnimationState("Wait", delay).Then("Appear")
                .With(new Track("KeyCap", AnimatedProperty.Alpha, K(0f, 0f)))
                .With(new Track("KeyArrow", AnimatedProperty.Alpha, K(0f, 0f)))
                .With(new Track("Finger", AnimatedProperty.Alpha, K(0f, 0f)))
                .With(new Track("Ring", AnimatedProperty.Alpha, K(0f, 0f)))
                .With(new Track("Arrow", AnimatedProperty.Alpha, K(0f, 0f)))
                .With(new Track("Text", AnimatedProperty.Alpha, K(0f, 0f))))
            .Add(new AnimationState("Appear", appear).Then("Hold")
                .With(new Track("KeyCap", AnimatedProperty.Alpha, K(0f, 0f), K(appear, 1f)))
                .With(new Track("KeyArrow", AnimatedProperty.Alpha, K(0f, 0f), K(appear, 1f)))
                .With(new Track("Finger", AnimatedProperty.Alpha, K(0f, 0f), K(appear, 1f)))
                .With(new Track("Ring", AnimatedProperty.Alpha, K(0f, 0f)))
                .With(new Track("Arrow", AnimatedProperty.Alpha, K(0f, 0f), K(appear, 1f)))
                .With(new Track("Text", AnimatedProperty.Alpha, K(0f, 0f), K(appear, 1f))))
            .Add(new AnimationState("Hold", t, loop: true)
                .With(new Track("KeyCap", AnimatedProperty.Alpha, K(0f, 1f)))
                .With(new Track("KeyArrow", AnimatedProperty.Alpha, K(0f, 1f)))
                .With(new Track("KeyCap", AnimatedProperty.Scale, K(0f, 1f, 1f), K(0.2f, 0.9f, 0.9f), K(1.15f, 0.9f, 0.9f), K(t, 1f, 1f)))
                .With(new Track("Finger", AnimatedProperty.Position, K(0f, 0f), K(0.2f, 0f, -dip), K(1.15f, 0f, -dip), K(t, 0f)))
                .With(new Track("Finger", AnimatedProperty.Scale, K(0f, 1f, 1f), K(0.2f, 0.92f, 0.92f), K(1.15f, 0.92f, 0.92f), K(t, 1f, 1f)))
                .With(new Track("Ring", AnimatedProperty.Scale, K(0f, 0.5f, 0.5f), K(0.2f, 0.6f, 0.6f), K(1.15f, 1.15f, 1.15f), K(t, 1.15f, 1.15f)))
                .With(new Track("Ring", AnimatedProperty.Alpha, K(0f, 0f), K(0.2f, 0.9f), K(1.15f, 0.6f), K(t, 0f)))
                .With(new Track("Arrow", AnimatedProperty.Scale, K(0f, 1f, 1f), K(0.5f, 1.12f, 1.12f), K(1f, 1f, 1f))))
            .Add(new AnimationState("Fade", s) { deactivateAtEnd = true }
                .With(new Track("KeyCap", AnimatedProperty.Alpha, K(0f, f), K(s, 0f)))
                .With(new Track("KeyArrow", AnimatedProperty.Alpha, K(0f, f), K(s, 0f)))
                .With(new Track("Finger", AnimatedProperty.Alpha, K(0f, 0f)))
                .With(new Track("Ring", AnimatedProperty.Alpha, K(0f, 0f)))
                .With(new Track("Arrow", AnimatedProperty.Alpha, K(0f, f), K(s, 0f)))
                .With(new Track("Text", AnimatedProperty.Alpha, K(0f, f), K(s, 0f)))
                .With(new Track("", AnimatedProperty.Scale, K(0f, 1f, 1f), K(s, 0.85f, 0.85f))))
            .On(GuiManager.FadeTrigger, "Fade");
        hint.AddComponent<Animator>().controller = controller;
        return hint;
    }

    // ---- title ----

    private static UiButton BuildTitle(SceneObject root, GuiManager gui, ControlHints hints, out FollowOnScreen playerMarker,
        out ChargeMeter chargeMeter, out UiButton recordsButton)
    {
        // The title animator is put on this screen node, and the tracks below reach its
        // descendants by name, at any depth: "Tagline" sits inside the logo and "ChargeMeter" is
        // made by another method.
        var screen = Stretch("TitleScreen", root);
        // both live on the title screen, so they go with it at the launch
        playerMarker = BuildPlayerMarker(screen);
        chargeMeter = BuildChargeMeter(screen);

        var logo = Node("Logo", screen, Title.logo);
        Image(logo, Art.Title, Colours.white);
        // As a child of the logo the tagline rises with it, but it has an alpha track of its own
        // in Clear, which ends sooner than the logo's.
        Label(Node("Tagline", logo, Title.tagline), Title.taglineText, Fonts.tagline, Colours.white, Fonts.outline);

        Label(Node("TapHint", screen, Title.tapHint), Title.tapText, Fonts.hint, Colours.white, Fonts.outline);
        var drag = Node("DragHint", screen, Title.dragHint);
        // The drag hint is created fully transparent so that it does not show beside the tap hint;
        // Clear raises its alpha once the tap hint has gone.
        Label(drag, Title.dragText, Fonts.hint, Colours.white.WithAlpha(0f), Fonts.outline);
        // the same hint for the keys: hold Space, press the up and down arrows
        var keyDrag = Node("KeyDragHint", screen, Title.dragHint);
        // The key version is made of two lines and two arrows, each with its own alpha track in
        // Clear, while their common parent carries the bobbing in Drag. A further piece added here
        // needs its own alpha track or it will stay invisible.
        Label(Node("KeyDragLine1", keyDrag, Title.keyLine1), Title.keyLine1Text, Fonts.hint, Colours.white.WithAlpha(0f), Fonts.outline);
        Image(Node("KeyDragUp", keyDrag, Title.keyUp), Art.ArrowUp, Colours.white.WithAlpha(0f));
        Image(Node("KeyDragDown", keyDrag, Title.keyDown), Art.ArrowDown, Colours.white.WithAlpha(0f));
        Label(Node("KeyDragLine2", keyDrag, Title.keyLine2), Title.keyLine2Text, Fonts.hint, Colours.white.WithAlpha(0f), Fonts.outline);
        // The two versions occupy the same spot, so only one of them should be active at a time;
        // registering them in opposite lists is what allows that choice.
        hints.mouseHints.Add(drag);
        hints.keyHints.Add(keyDrag);

        BuildLoginBonus(screen, gui);

        var bar = Node("TitleBar", screen, Title.bottomBar);
        bar.GetComponent<UiRect>()!.stretchWidth = true;
        // The icon pair and the dot go into the fields ending in 1. The end screen fills those
        // ending in 2, and the failed screen only notification3.
        var shop = ShopButton("TitleShop", bar, Title.shopButton, out var icon, out var newIcon, out var dot);
        gui.shopIcon1 = icon;
        gui.shopIconNewSkin1 = newIcon;
        gui.notification1 = dot;
        recordsButton = RaceRecords.TitleButton(bar);

        // The Clear keys are fractions of clearSeconds, so changing that one value stretches the
        // whole transition. With 0.5 seconds, the tap hint is gone at 0.25, the tagline at 0.3 and
        // the logo at 0.5, while the drag hints stay hidden until 0.2 and are full at 0.5.
        float c = Title.clearSeconds, b = Title.dragBob;
        // Idle pulses the tap hint until the clear trigger arrives; Clear then runs once and
        // passes to Drag, which loops. Drag has tracks for position only, so it relies on the
        // alpha and meter scale that Clear ended with. Its first and last keys are equal, which
        // keeps the loop from jerking.
        var controller = new AnimatorController("Idle")
            .Add(new AnimationState("Idle", Title.idleSeconds, loop: true)
                .With(new Track("TapHint", AnimatedProperty.Scale,
                    K(0f, 1f, 1f), K(Title.idleSeconds / 2f, Title.idlePulse, Title.idlePulse), K(Title.idleSeconds, 1f, 1f))))
            .Add(new AnimationState("Clear", c)
                .With(new Track("Logo", AnimatedProperty.Position, K(0f, 0f), K(c, Title.clearLogoRise.X, Title.clearLogoRise.Y)))
                .With(new Track("Logo", AnimatedProperty.Alpha, K(0f, 1f), K(c, 0f)))
                .With(new Track("Tagline", AnimatedProperty.Alpha, K(0f, 1f), K(c * 0.6f, 0f)))
                .With(new Track("TapHint", AnimatedProperty.Alpha, K(0f, 1f), K(c * 0.5f, 0f)))
                .With(new Track("TitleBar", AnimatedProperty.Position, K(0f, 0f), K(c, Title.clearBarDrop.X, Title.clearBarDrop.Y)))
                .With(new Track("DragHint", AnimatedProperty.Alpha, K(0f, 0f), K(c * 0.4f, 0f), K(c, 1f)))
                .With(new Track("KeyDragLine1", AnimatedProperty.Alpha, K(0f, 0f), K(c * 0.4f, 0f), K(c, 1f)))
                .With(new Track("KeyDragLine2", AnimatedProperty.Alpha, K(0f, 0f), K(c * 0.4f, 0f), K(c, 1f)))
                .With(new Track("KeyDragUp", AnimatedProperty.Alpha, K(0f, 0f), K(c * 0.4f, 0f), K(c, 1f)))
                .With(new Track("KeyDragDown", AnimatedProperty.Alpha, K(0f, 0f), K(c * 0.4f, 0f), K(c, 1f)))
                .With(new Track("ChargeMeter", AnimatedProperty.Scale, K(0f, 0f, 0f), K(c * 0.4f, 0f, 0f), K(c * 0.8f, 1.1f, 1.1f), K(c, 1f, 1f)))
                .Then("Drag"))
            .Add(new AnimationState("Drag", 1f, loop: true)
                .With(new Track("DragHint", AnimatedProperty.Position, K(0f, 0f, -b), K(0.5f, 0f, b), K(1f, 0f, -b)))
                .With(new Track("KeyDragHint", AnimatedProperty.Position, K(0f, 0f, -b), K(0.5f, 0f, b), K(1f, 0f, -b))))
            .On(GuiManager.ClearTrigger, "Clear");
        // GuiManager keeps this animator so that it can fire the clear trigger on it.
        gui.titleAnimator = screen.AddComponent<Animator>();
        gui.titleAnimator.controller = controller;
        return shop;
    }

    /// <summary>"You" on a tag over the player's can, bobbing a little; its follower is pointed at the can later.</summary>
    private static FollowOnScreen BuildPlayerMarker(SceneObject screen)
    {
        // Two nodes keep two movements apart: the outer one is placed over the can by the
        // follower, and the inner tag bobs relative to it. With both on a single node they would
        // write to the same position.
        var marker = Node("PlayerMarker", screen, Charging.playerMarker);
        var tag = Node("Tag", marker, Charging.playerTag);
        Image(tag, Art.Tag, Colours.white);
        Label(Node("YouText", tag, Charging.playerLabel), Charging.playerText, Fonts.you, Colours.white, Fonts.outline);
        float b = Charging.playerBob, t = Charging.playerBobSeconds;
        // The offset goes from playerBob down to 0 and back, so the tag ends each loop where it
        // began.
        tag.AddComponent<Animator>().controller = new AnimatorController("Bob")
            .Add(new AnimationState("Bob", t, loop: true)
                .With(new Track("", AnimatedProperty.Position, K(0f, 0f, b), K(t / 2f, 0f, 0f), K(t, 0f, b))));
        var follow = marker.AddComponent<FollowOnScreen>();
        follow.worldOffset = Charging.playerOffset;
        return follow;
    }

    /// <summary>
    /// The charge gauge: a track, a fill from the bottom and the countdown's mark. Hidden (scale 0) on the title,
    /// it pops in as the title clears; its follower and its can are set later.
    /// </summary>
    private static ChargeMeter BuildChargeMeter(SceneObject screen)
    {
        // The name is also the target of the scale track in the title's Clear state; if the two
        // differ, the meter stays at scale 0 and is never seen.
        var o = Node("ChargeMeter", screen, Charging.meter);
        Shape(o, ImageShape.RoundedRectangle, Colours.meterTrack, 1f);
        var fill = Shape(Node("ChargeFill", o, Charging.meterFill), ImageShape.RoundedRectangle, Colours.meterBuilding, 1f);
        // The gauge rises by uncovering a full-height fill, as the level bar does sideways, so
        // fillHeight below is the height at full charge and can be used to place the mark.
        fill.fillMethod = FillMethod.Vertical;
        var mark = Node("ChargeMark", o, Charging.meterMark);
        Shape(mark, ImageShape.RoundedRectangle, Colours.ink, 1f);
        Shape(Node("ChargeMarkLine", mark, Charging.meterMarkLine), ImageShape.RoundedRectangle, Colours.white, 1f);
        // Only x and y are 0. The title's Clear state holds that until 40 percent of its time,
        // overshoots to 1.1 at 80 percent and settles at 1.
        o.localScale = new Vector3(0f, 0f, 1f);

        var meter = o.AddComponent<ChargeMeter>();
        meter.fill = fill;
        meter.mark = mark.GetComponent<UiRect>();
        meter.fillHeight = Charging.meterFill.size.Y;
        meter.fullCharge = Charging.fullCharge;
        // The ready threshold is read from the constant on Draggable itself, so the gauge changes
        // colour at the value named there and there is no second number to keep in step.
        meter.readyCharge = FizzClimb.can.Draggable.ChargeToStartCountdown;
        meter.building = Colours.meterBuilding;
        meter.ready = Colours.meterReady;
        o.AddComponent<FollowOnScreen>().worldOffset = Charging.meterOffset;
        return meter;
    }

    private static void BuildLoginBonus(SceneObject screen, GuiManager gui)
    {
        // Heading and amount start empty and have to be written before the card is shown. The pop
        // plays when the card is activated, and nothing here hides it again.
        var card = Node("LoginBonus", screen, LoginBonus.card);
        Shape(card, ImageShape.RoundedRectangle, Colours.cream, LoginBonus.corner);
        Image(Node("Gift", card, LoginBonus.gift), Art.Gift, Colours.white);
        gui.loginBonusText = Label(Node("LoginBonusText", card, LoginBonus.heading), "", Fonts.loginHeading, Colours.ink);
        gui.loginBonusCoins = Label(Node("LoginBonusCoins", card, LoginBonus.amount), "", Fonts.loginCoins, Colours.sunny, Fonts.outline);
        Image(Node("LoginBonusCoin", card, LoginBonus.coinIcon), Art.CoinIcon, Colours.white);
        card.AddComponent<Animator>().controller = Pop(RaceSceneData.Hud.Pops.heightSeconds, 0f);
        card.SetActive(false);
        gui.loginBonusPanel = card;
    }

    // ---- first-sight notes ----

    /// <summary>A one-line note low on the screen, under the flying can, naming a kind of element seen for the first time.</summary>
    private static void BuildFirstSightNote(SceneObject root, SceneObject guiObject)
    {
        var panel = Node("FirstSightNote", root, Notes.panel);
        Shape(panel, ImageShape.RoundedRectangle, Colours.dim, RaceSceneData.Hud.Top.pillCorner);
        var label = Label(Stretch("FirstSightText", panel), "", Fonts.note, Colours.white, Fonts.outline);
        panel.AddComponent<Animator>().controller = Pop(RaceSceneData.Hud.Pops.heightSeconds, 0f);
        panel.SetActive(false);
        // The component goes on the match object and not on the panel it controls: the panel
        // starts inactive, and a component on it would be switched off along with it.
        var notes = guiObject.AddComponent<FirstSightNotes>();
        notes.panel = panel;
        notes.label = label;
        notes.texts = Notes.texts;
        notes.seconds = Notes.seconds;
    }

    // ---- countdown ----

    private static void BuildCountDown(SceneObject root, GuiManager gui)
    {
        // All four texts are stretched over the same area, so they lie on top of each other and
        // only their alpha decides which one is seen.
        var display = Node("CountDown", root, CountDown.display);
        // The order counts: index 0 becomes the text "3", index 1 "2" and index 2 "1", and the
        // same index picks the time slot below.
        string[] names = ["Count3", "Count2", "Count1"];
        for (int i = 0; i < names.Length; i++)
            Label(Stretch(names[i], display), (3 - i).ToString(System.Globalization.CultureInfo.InvariantCulture), Fonts.countdown,
                Colours.white, Fonts.bigOutline);
        Label(Stretch("Go", display), "GO!", Fonts.go, Colours.mint, Fonts.bigOutline);

        // Count lasts three steps, one per number, and then moves on to Go. A step has to be
        // longer than 0.15 seconds, or the scale keys would run past the end of their slot.
        float s = CountDown.stepSeconds;
        var count = new AnimationState("Count", 3f * s).Then("Go");
        for (int i = 0; i < names.Length; i++)
        {
            // Each number owns the slot from i to i + 1 steps. With one-second steps, "2" (i = 1)
            // is transparent until 0.999, solid from 1.01 to 1.92 and gone at 2, while its scale
            // drops from 1.6 at 1 to 1 at 1.15 and on to 0.85.
            float from = i * s, to = (i + 1) * s;
            // The key just before the slot holds the alpha at 0; without it the number would fade
            // in slowly from time 0. The first number has no time before its slot, so it starts at
            // 1, and the clamp turns its -0.001 into 0.
            count.With(new Track(names[i], AnimatedProperty.Alpha,
                K(0f, i == 0 ? 1f : 0f), K(MathF.Max(from - 0.001f, 0f), i == 0 ? 1f : 0f), K(from + 0.01f, 1f), K(to - 0.08f, 1f), K(to, 0f)));
            count.With(new Track(names[i], AnimatedProperty.Scale, K(from, 1.6f, 1.6f), K(from + 0.15f, 1f, 1f), K(to, 0.85f, 0.85f)));
        }
        // Keeps "GO!" hidden while the numbers run, including when the display is activated again
        // after an earlier countdown.
        count.With(new Track("Go", AnimatedProperty.Alpha, K(0f, 0f)));
        float g = CountDown.goSeconds;
        // The last number is forced to 0 here so that no trace of it remains under "GO!". The text
        // stays solid for 70 percent of goSeconds, then fades while still growing, and the end of
        // the state deactivates the whole display.
        var go = new AnimationState("Go", g) { deactivateAtEnd = true }
            .With(new Track("Count1", AnimatedProperty.Alpha, K(0f, 0f)))
            .With(new Track("Go", AnimatedProperty.Alpha, K(0f, 1f), K(g * 0.7f, 1f), K(g, 0f)))
            .With(new Track("Go", AnimatedProperty.Scale, K(0f, 0.6f, 0.6f), K(0.15f, 1.15f, 1.15f), K(g, 1.3f, 1.3f)));
        display.AddComponent<Animator>().controller = new AnimatorController("Count").Add(count).Add(go);
        display.SetActive(false);
        gui.countDown = display;
    }

    // ---- end and failed screens ----

    private static (UiButton play, UiButton shop) BuildEndScreen(SceneObject root, GuiManager gui)
    {
        var panel = Stretch("EndScreen", root);
        // The dimming is added before the card so that it darkens what lies behind without
        // covering the card.
        Dim(panel);
        var card = Card(panel, EndScreen.card, EndScreen.corner);
        card.AddComponent<KeepInside>().margin = EndScreen.margin;
        // the trophy only for a win, the medal for a loss: the result sets which shows
        var trophy = Node("Trophy", card, EndScreen.badge);
        // Trophy and medal share one spot, so exactly one should be active. The trophy is the one
        // left on here, so a loss has to switch both.
        Image(trophy, Art.Trophy, Colours.white);
        gui.winArt = trophy;
        var medal = Node("Medal", card, EndScreen.badge);
        Image(medal, Art.Medal, Colours.white);
        medal.SetActive(false);
        gui.lossArt = medal;
        // Texts such as "Level 1", "0", "X1" and "+0" are starting values in labels that
        // GuiManager can reach. The labels show whatever was last written, so each result has to
        // set them again.
        gui.endHeading = Label(Node("Header", card, EndScreen.header), EndScreen.headerText, Fonts.header, Colours.coral, Fonts.outline);
        gui.resultText = Label(Node("ResultLine", card, EndScreen.resultLine), "", Fonts.result, Colours.ink);
        gui.currentLevelTextEndScreen = Label(Node("LevelLine", card, EndScreen.levelLine), "Level 1", Fonts.levelLine, Colours.grape);

        Image(Node("CollectedIcon", card, EndScreen.coinIcon), Art.CoinIcon, Colours.white);
        gui.collectedCoins = Label(Node("Collected", card, EndScreen.collected), "0", Fonts.endCoins, Colours.ink, 0f, TextAlign.Left);
        var badge = Node("MultiplierBadge", card, EndScreen.multiplierBadge);
        Shape(badge, ImageShape.RoundedRectangle, Colours.coral, RaceSceneData.Hud.Top.pillCorner);
        gui.multiplier = Label(Stretch("Multiplier", badge), "X1", Fonts.endMultiplier, Colours.white, Fonts.outline);

        Image(Node("TotalIcon", card, EndScreen.totalIcon), Art.CoinIcon, Colours.white);
        gui.totalCoinsText = Label(Node("Total", card, EndScreen.total), "+0", Fonts.endTotal, Colours.sunny, Fonts.bigOutline, TextAlign.Left);

        var best = Node("NewBest", card, EndScreen.newBest);
        Shape(best, ImageShape.RoundedRectangle, Colours.grape, RaceSceneData.Hud.Top.pillCorner);
        Label(Stretch("NewBestText", best), EndScreen.newBestText, Fonts.newBest, Colours.white, Fonts.outline);
        // The badge is off by default, and so must be turned on for a new best and off again for a
        // later result that is not one.
        best.SetActive(false);
        gui.newBest = best;

        var shop = ShopButton("EndShop", card, EndScreen.shopButton, out var icon, out var newIcon, out var dot);
        gui.shopIcon2 = icon;
        gui.shopIconNewSkin2 = newIcon;
        gui.notification2 = dot;
        var play = PlayButton("EndPlayAgain", card, EndScreen.playButton, EndScreen.playText);
        // Deactivating the panel hides the whole subtree, so the card and its buttons need no
        // hiding of their own.
        panel.SetActive(false);
        gui.endGamePanel = panel;
        return (play, shop);
    }

    private static (UiButton play, UiButton shop) BuildFailedScreen(SceneObject root, GuiManager gui)
    {
        var panel = Stretch("FailedScreen", root);
        Dim(panel);
        // The card has its own spot, but corner, margin, badge, header and both buttons come from
        // the EndScreen values, so the two result screens stay alike and a change to those values
        // moves both.
        var card = Card(panel, FailedScreen.card, EndScreen.corner);
        card.AddComponent<KeepInside>().margin = EndScreen.margin;
        var badge = Node("CrackBadge", card, EndScreen.badge);
        Shape(badge, ImageShape.Circle, Colours.coral);
        Image(Node("Crack", badge, FailedScreen.crack), Art.Crack, Colours.white);
        Label(Node("Header", card, EndScreen.header), FailedScreen.headerText, Fonts.header, Colours.coral, Fonts.outline);
        // The line starts with a general text and is kept by GuiManager together with the lines
        // per cause, so that it can be replaced when the cause is known.
        gui.failedLine = Label(Node("Line", card, FailedScreen.line), FailedScreen.lineText, Fonts.failedLine, Colours.ink);
        gui.knockOutLines = FailedScreen.causeLines;
        // its shop button keeps the plain icon; only its marker announces a new skin
        var shop = ShopButton("FailedShop", card, EndScreen.shopButton, out _, out _, out var dot, withNewIcon: false);
        gui.notification3 = dot;
        var play = PlayButton("FailedPlayAgain", card, EndScreen.playButton, FailedScreen.playText);
        panel.SetActive(false);
        gui.failedPanel = panel;
        return (play, shop);
    }

    // ---- controls ----

    /// <summary>A shop button with its plain icon, its "new skin" icon and a notification dot (both hidden).</summary>
    private static UiButton ShopButton(string name, SceneObject parent, Spot spot, out SceneObject icon, out SceneObject? newIcon,
        out SceneObject dot, bool withNewIcon = true)
    {
        // Used by the title, end and failed screens. The caller receives the icon and the dot as
        // out values to store, and the button itself as the result to bind.
        var button = Node(name, parent, spot);
        Shape(button, ImageShape.RoundedRectangle, Colours.sky, Shop.corner);
        icon = Node("ShopIcon", button, Shop.icon);
        Image(icon, Art.ShopIcon, Colours.white);
        // Stays null when withNewIcon is false, so code that swaps the icons must check for it.
        // When present, the second icon has the same spot as the first, and showing it means
        // hiding the plain one.
        newIcon = null;
        if (withNewIcon)
        {
            newIcon = Node("ShopIconNew", button, Shop.icon);
            Image(newIcon, Art.ShopIconNew, Colours.white);
            newIcon.SetActive(false);
        }
        Label(Node("ShopLabel", button, Shop.label), Shop.labelText, Fonts.buttonSmall, Colours.white, Fonts.outline);
        dot = Node("Notification", button, Shop.notification);
        Image(dot, Art.NotificationDot, Colours.white);
        // One static controller serves every notification dot; it pulses between 1 and 1.2 for as
        // long as the dot is active.
        dot.AddComponent<Animator>().controller = Pulse;
        dot.SetActive(false);
        return button.AddComponent<UiButton>();
    }

    private static UiButton PlayButton(string name, SceneObject parent, Spot spot, string text)
    {
        // Unlike the shop button it has no icon, so its label simply stretches over the whole
        // shape.
        var button = Node(name, parent, spot);
        Shape(button, ImageShape.RoundedRectangle, Colours.mint, RaceSceneData.Hud.Buttons.corner);
        Label(Stretch("Label", button), text, Fonts.button, Colours.white, Fonts.outline);
        return button.AddComponent<UiButton>();
    }

    // ---- animations ----

    private static readonly AnimatorController Pulse = new AnimatorController("Pulse")
        .Add(new AnimationState("Pulse", 0.8f, loop: true)
            .With(new Track("", AnimatedProperty.Scale, K(0f, 1f, 1f), K(0.4f, 1.2f, 1.2f), K(0.8f, 1f, 1f))));

    /// <summary>A pop on activation: from small to a little too big to its size, rising by <paramref name="rise"/>.</summary>
    private static AnimatorController Pop(float seconds, float rise)
    {
        // Scale runs from the starting size to the peak at half time and ends at 1. With 0.4
        // seconds and a rise of 20, the node starts 20 below its place, is largest at 0.2 and is
        // home at normal size at 0.4.
        var p = RaceSceneData.Hud.Pops.from;
        var peak = RaceSceneData.Hud.Pops.peak;
        var pop = new AnimationState("Pop", seconds)
            .With(new Track("", AnimatedProperty.Scale, K(0f, p, p), K(seconds * 0.5f, peak, peak), K(seconds, 1f, 1f)));
        // Without a rise no position track is added, so the animation does not touch the position
        // at all.
        if (rise != 0f) pop.With(new Track("", AnimatedProperty.Position, K(0f, 0f, -rise), K(seconds, 0f, 0f)));
        return new AnimatorController("Pop").Add(pop);
    }

    /// <summary>
    /// Packs a key's one or two values into the four-part form that tracks take. Alpha keys use x
    /// alone. Scale keys must give both values, because a y left out becomes 0 and would flatten
    /// the node.
    /// </summary>
    private static Key4 K(float time, float x, float y = 0f) => new(time, new Vector4(x, y, 0f, 0f));

    // ---- building blocks ----

    /// <summary>A full-height strip against the left or right edge; its width scales away from that edge.</summary>
    private static SceneObject SideStrip(string name, SceneObject parent, Vector2 edge, float width)
    {
        // Setting anchor and pivot to the same edge pins the strip there, so a new width moves
        // only its inner side.
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.anchor = edge;
        rect.pivot = edge;
        rect.width = width;
        rect.stretchHeight = true;
        return o;
    }
}
