/*
 * Builds the settings menu as one canvas with three full-screen panels: the settings card, the
 * help card and the question before a reset. Build makes the widgets, hands the ones that change
 * to SettingsMenu and points the buttons at that menu's methods, so the behaviour lives there and
 * the layout here. Rows are stacked by a running y that Row lowers, and each button is also
 * collected for a focus group, which gives keyboard order. AddTitleButtons needs the menu that
 * Build returns, so it comes second.
 */
using System.Numerics;
using FizzClimb.hud;
using FizzClimb.platform;
using static FizzClimb.scenes.RaceSceneData.Hud;
using static FizzClimb.scenes.UiBlocks;
using S = FizzClimb.scenes.RaceSceneData.Settings;
using H = FizzClimb.scenes.RaceSceneData.Help;
using R = FizzClimb.scenes.RaceSceneData.Reset;

namespace FizzClimb.scenes;

/// <summary>
/// Builds the settings card with its "How to play" card and the reset question, closed at the start, and
/// the title's Settings and Quit buttons. Built after the pause menu, so its cards lie over it.
/// </summary>
public static class SettingsCard
{
    /// <summary>
    /// Returns the menu with its three focus groups, for settings, help and reset in that order.
    /// The groups are not put into the navigator's list here, so that is left to the caller.
    /// </summary>
    public static (SettingsMenu menu, FocusGroup[] focus) Build(SceneBuild scene, FocusNavigator navigator, ToggleVolume? hudToggle)
    {
        var root = scene.Add("SettingsMenu");
        root.AddComponent<Canvas>().sortingOrder = S.sortingOrder;
        var menu = root.AddComponent<SettingsMenu>();
        menu.navigator = navigator;
        menu.reloadScene = RaceScene.Name;
        SetTexts(menu);

        // the settings card
        var panel = Stretch("SettingsPanel", root);
        // The dimmer is made before the card so that the card lies over it and its own buttons
        // still get their taps.
        Blocker(panel);
        var card = Card(panel, S.card, S.corner);
        Label(Node("Header", card, S.header), S.headerText, Fonts.header, Colours.coral, Fonts.outline);
        // Filled from top to bottom as the controls are made, since this order becomes the order
        // of the focus group.
        var controls = new List<UiButton>();

        // The volume line sits at firstRow itself. Each later line first goes down by rowStep, so
        // the sound row is at firstRow - rowStep and the window row at firstRow - 2 * rowStep.
        float y = S.firstRow;
        var minus = Button(card, "VolumeDown", new Spot(TopCentre, new(-S.stepX, y), S.stepSize, Centre), Colours.sky, S.minusText, out _);
        minus.onClick = menu.volumeDown;
        var track = Node("VolumeTrack", card, new Spot(TopCentre, new(0f, y), S.trackSize, Centre));
        Shape(track, ImageShape.RoundedRectangle, Colours.track, S.buttonCorner);
        // The fill covers the whole track and is cut horizontally, so the menu can show the volume
        // by the filled share instead of resizing it. The label is made after it, to stay readable
        // on top.
        var fill = Shape(Stretch("Fill", track), ImageShape.RoundedRectangle, Colours.sky, S.buttonCorner);
        fill.fillMethod = FillMethod.Horizontal;
        menu.volumeFill = fill;
        menu.volumeTrack = track.GetComponent<UiRect>();
        menu.volumeLabel = Label(Stretch("Label", track), "", S.font, Colours.white, Fonts.outline);
        var plus = Button(card, "VolumeUp", new Spot(TopCentre, new(S.stepX, y), S.stepSize, Centre), Colours.sky, S.plusText, out _);
        plus.onClick = menu.volumeUp;
        controls.Add(minus);
        controls.Add(plus);

        // No handler is passed here because it belongs to a component that can be added only once
        // the row's object exists; onClick is set a few lines down.
        var soundButton = Row(card, "Sound", ref y, Colours.sky, "", out var soundLabel);
        var sound = soundButton.gameObject.AddComponent<MenuSoundToggle>();
        sound.label = soundLabel;
        sound.onText = RaceSceneData.Pause.soundOnText;
        sound.offText = RaceSceneData.Pause.soundOffText;
        sound.hudToggle = hudToggle;
        soundButton.onClick = sound.toggle;
        menu.sound = sound;
        controls.Add(soundButton);

        // The labels of these rows start empty and go straight into the menu's fields, because
        // their text depends on the current setting. The menu has the wordings from SetTexts.
        controls.Add(Row(card, "Window", ref y, Colours.sky, "", out menu.windowLabel, menu.toggleWindow));
        controls.Add(Row(card, "FrameCap", ref y, Colours.sky, "", out menu.frameCapLabel, menu.nextFrameCap));
        controls.Add(Row(card, "Vsync", ref y, Colours.sky, "", out menu.vsyncLabel, menu.toggleVsync));
        controls.Add(Row(card, "Motion", ref y, Colours.sky, "", out menu.motionLabel, menu.toggleMotion));
        for (int i = 0; i < KeyBindings.ActionCount; i++)
        {
            // A copy for each pass, because the lambda below captures the variable. Capturing i
            // would make all the key rows share it, and after the loop each would ask to rebind
            // ActionCount. GameAction must run from 0 without gaps, and keyLabels needs a place
            // for each action.
            var action = (GameAction)i;
            controls.Add(Row(card, "Key" + action, ref y, Colours.grape, "", out menu.keyLabels[i], () => menu.rebind(action)));
        }
        // The note takes up a row's height but is no button, so y is lowered by hand and nothing
        // is added to controls.
        y -= S.rowStep;
        menu.noteLabel = Label(Node("Note", card, new Spot(TopCentre, new(0f, y), S.rowSize, Centre)), S.noteText, S.noteFont, Colours.ink);
        var helpRow = Row(card, "HowToPlay", ref y, Colours.mint, S.helpText, out _, menu.showHelp);
        var resetRow = Row(card, "ResetProgress", ref y, Colours.coral, S.resetText, out _, menu.askReset);
        controls.Add(helpRow);
        controls.Add(resetRow);
        controls.Add(Row(card, "Back", ref y, Colours.sunny, S.backText, out _, menu.back));
        // Priority 20 is below the 30 of the help and reset groups, so those take the focus when
        // they open over this card.
        var settingsFocus = Focus(panel, controls, 20);
        menu.focus = settingsFocus;
        // Focus has just added the Focusable to these rows, so they can't be looked up any
        // earlier.
        menu.helpRow = helpRow.GetComponent<Focusable>();
        menu.resetRow = resetRow.GetComponent<Focusable>();

        // how to play
        var help = Stretch("HelpPanel", root);
        Blocker(help);
        var helpCard = Card(help, H.card, S.corner);
        Label(Node("Header", helpCard, H.header), H.headerText, Fonts.header, Colours.coral, Fonts.outline);
        menu.helpBody = Label(Node("Body", helpCard, H.body), "", H.font, Colours.ink, 0f, TextAlign.Left);
        var helpBack = Button(helpCard, "Back", H.back, Colours.sunny, H.backText, out _);
        helpBack.onClick = menu.back;
        // Both Focus overloads could take a bare collection expression; the cast picks the span
        // one.
        var helpFocus = Focus(help, (ReadOnlySpan<UiButton>)[helpBack], 30);

        // the question before a reset
        var reset = Stretch("ResetPanel", root);
        Blocker(reset);
        var resetCard = Card(reset, R.card, S.corner);
        Label(Node("Header", resetCard, R.header), R.headerText, Fonts.header * 0.8f, Colours.coral, Fonts.outline);
        Label(Node("Body", resetCard, R.body), R.bodyText, R.font, Colours.ink);
        var keep = Button(resetCard, "Keep", R.keep, Colours.mint, R.keepText, out _);
        keep.onClick = menu.keepProgress;
        var doReset = Button(resetCard, "Reset", R.reset, Colours.coral, R.resetText, out _);
        doReset.onClick = menu.resetProgress;
        var resetFocus = Focus(reset, (ReadOnlySpan<UiButton>)[keep, doReset], 30);

        menu.panel = panel;
        menu.helpPanel = help;
        menu.resetPanel = reset;
        // Closed after everything is built. Only the panels are switched off: the root that
        // carries SettingsMenu stays active and can open them again.
        help.SetActive(false);
        reset.SetActive(false);
        panel.SetActive(false);
        return (menu, [settingsFocus, helpFocus, resetFocus]);
    }

    /// <summary>Settings and Quit in the title's bottom bar, beside the shop; they leave with it at the start.</summary>
    public static void AddTitleButtons(SceneObject? titleBar, SettingsMenu menu)
    {
        // Without a title bar there is nowhere to put the buttons, so nothing is added.
        if (titleBar == null) return;
        var settings = Button(titleBar, "TitleSettings", S.titleSettings, Colours.sky, S.titleSettingsText, out var l1);
        // Button gives each label the card's font size, so the title's size has to be set
        // afterwards.
        l1.fontSize = S.titleFont;
        settings.onClick = menu.open;
        var quit = Button(titleBar, "TitleQuit", S.titleQuit, Colours.coral, S.titleQuitText, out var l2);
        l2.fontSize = S.titleFont;
        quit.onClick = menu.quitGame;
    }

    /// <summary>
    /// Copies the wordings and formats into the menu's own fields. A new text therefore needs a
    /// field in SettingsMenu and a line here.
    /// </summary>
    private static void SetTexts(SettingsMenu m)
    {
        m.volumeStep = S.volumeStep;
        m.volumeFormat = S.volumeFormat;
        m.windowedText = S.windowedText;
        m.fullscreenText = S.fullscreenText;
        m.frameCapFormat = S.frameCapFormat;
        m.frameCapOffText = S.frameCapOffText;
        m.vsyncOnText = S.vsyncOnText;
        m.vsyncOffText = S.vsyncOffText;
        m.vsyncNoneText = S.vsyncNoneText;
        m.motionOnText = S.motionOnText;
        m.motionOffText = S.motionOffText;
        m.actionNames = S.actionNames;
        m.keyFormat = S.keyFormat;
        m.waitingFormat = S.waitingFormat;
        m.noteText = S.noteText;
        m.waitingNote = S.waitingNote;
        m.refusedNote = S.refusedNote;
        m.unknownNote = S.unknownNote;
        m.swappedNote = S.swappedNote;
        m.escapeNote = S.escapeNote;
        m.helpFormat = H.bodyFormat;
        m.pauseAlsoFormat = H.pauseAlsoFormat;
    }

    /// <summary>A silent button over the whole screen, so no tap reaches the menus beneath the card.</summary>
    private static void Blocker(SceneObject panel)
    {
        var dim = Stretch("Dim", panel);
        Shape(dim, ImageShape.Rectangle, Colours.dim, 0f);
        // It has no onClick, so a tap ends here without effect. It must run while paused like the
        // card's own buttons, or it would stop catching taps then.
        var b = dim.AddComponent<UiButton>();
        b.clickSound = null;
        b.runsWhilePaused = true;
    }

    /// <summary>
    /// Lowers y before placing the button, so the caller passes the position of the line above:
    /// with y at -100 and a step of 60 the row lands at -160, and y keeps that value for the next
    /// one. With a null onClick the button gets no handler from here.
    /// </summary>
    private static UiButton Row(SceneObject card, string name, ref float y, Colour colour, string text, out TextLabel label, Action? onClick = null)
    {
        y -= S.rowStep;
        var b = Button(card, name, new Spot(TopCentre, new(0f, y), S.rowSize, Centre), colour, text, out label);
        if (onClick != null) b.onClick = onClick;
        return b;
    }

    private static UiButton Button(SceneObject parent, string name, Spot spot, Colour colour, string text, out TextLabel label)
    {
        var o = Node(name, parent, spot);
        Shape(o, ImageShape.RoundedRectangle, colour, S.buttonCorner);
        label = Label(Stretch("Label", o), text, S.font, Colours.white, Fonts.outline);
        var b = o.AddComponent<UiButton>();
        b.runsWhilePaused = true;
        return b;
    }

    /// <summary>
    /// Adds a Focusable to each button and keeps the order given. A button should go through here
    /// once, since a second pass would add a second Focusable.
    /// </summary>
    private static FocusGroup Focus(SceneObject panel, ReadOnlySpan<UiButton> buttons, int priority)
    {
        var focus = panel.AddComponent<FocusGroup>();
        focus.priority = priority;
        focus.runsWhilePaused = true;
        foreach (var b in buttons) focus.controls.Add(b.gameObject.AddComponent<Focusable>());
        return focus;
    }

    /// <summary>
    /// The span looks straight into the list's storage, so the list must not grow while it is used;
    /// the other overload just reads it.
    /// </summary>
    private static FocusGroup Focus(SceneObject panel, List<UiButton> buttons, int priority) =>
        Focus(panel, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buttons), priority);
}
