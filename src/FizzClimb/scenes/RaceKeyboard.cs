using FizzClimb.can;
using FizzClimb.hud;
using FizzClimb.match;
using FizzClimb.platform;
using K = FizzClimb.scenes.RaceSceneData.Keyboard;

namespace FizzClimb.scenes;

/// <summary>
/// Play without a mouse in the race: the pause menu, the keyboard's charge strokes on the player's can, and
/// the focus groups of the title, the end screen and the failed screen with the outline that shows the focus.
/// </summary>
public static class RaceKeyboard
{
    public static void Build(SceneBuild scene, RaceHudParts hud, RaceCanParts cans)
    {
        var hudToggle = hud.soundToggle?.GetComponent<ToggleVolume>();
        var (pause, pauseFocus) = RacePauseMenu.Build(scene, hudToggle);

        var can = cans.player.gameObject;
        var drag = can.AddComponent<KeyboardDrag>();
        drag.draggable = can.GetComponent<Draggable>();
        drag.sweep = K.sweep;
        drag.sweepSpeed = K.sweepSpeed;

        var navigator = BuildMarker(scene);
        navigator.groups.Add(pauseFocus);
        if (hud.recordsFocus != null) navigator.groups.Add(hud.recordsFocus);
        var (settings, settingsFocus) = SettingsCard.Build(scene, navigator, hudToggle);
        navigator.groups.AddRange(settingsFocus);
        pause.settings = settings;
        SettingsCard.AddTitleButtons(hud.gui.titleAnimator?.gameObject.Find("TitleBar"), settings);

        // the title: the can first, so Enter or Space starts the game; then the shop and the sound button
        var title = hud.gui.titleAnimator?.gameObject;
        if (title != null)
        {
            var group = title.AddComponent<FocusGroup>();
            group.isOpen = static () => GameManager.instance is { state: RaceState.Title };
            var start = can.AddComponent<Focusable>();
            start.worldSize = K.canFocusSize;
            start.onSubmit = drag.tap;
            group.controls.Add(start);
            AddButtons(group, title, hud);
            if (hud.soundToggle != null) group.controls.Add(hud.soundToggle.AddComponent<Focusable>());
            navigator.groups.Add(group);
        }
        foreach (var panel in (ReadOnlySpan<SceneObject?>)[hud.gui.endGamePanel, hud.gui.failedPanel])
        {
            if (panel == null) continue;
            var group = panel.AddComponent<FocusGroup>();
            // it pops up while the player may still be steering: the focus stays on the way on
            group.arrowQuietSeconds = K.endPanelQuietSeconds;
            AddButtons(group, panel, hud);
            navigator.groups.Add(group);
        }
    }

    /// <summary>The buttons under a screen, the way on (play again) first.</summary>
    private static void AddButtons(FocusGroup group, SceneObject screen, RaceHudParts hud)
    {
        var buttons = new List<UiButton>();
        screen.GetComponentsInChildren(buttons);
        foreach (bool first in (ReadOnlySpan<bool>)[true, false])
            foreach (var b in buttons)
                if (hud.playAgainButtons.Contains(b) == first)
                    group.controls.Add(b.gameObject.GetComponent<Focusable>() ?? b.gameObject.AddComponent<Focusable>());
    }

    private static FocusNavigator BuildMarker(SceneBuild scene)
    {
        var root = scene.Add("FocusMarker");
        root.AddComponent<Canvas>().sortingOrder = K.markerSortingOrder;
        var navigator = root.AddComponent<FocusNavigator>();
        navigator.markerMargin = K.markerMargin;
        navigator.marker = UiBlocks.FocusOutline(root, K.markerColour, K.markerLine, K.markerCorner);
        return navigator;
    }
}
