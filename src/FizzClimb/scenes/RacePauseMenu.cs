/*
 * Lays out the pause menu once, on a canvas of its own, and ties its four buttons to the PauseMenu
 * and MenuSoundToggle components it adds. Build returns the menu with its focus group because the
 * caller finishes both: RaceKeyboard adds the group to the focus navigator and sets menu.settings
 * once the settings card exists.
 */
using System.Numerics;
using FizzClimb.hud;
using FizzClimb.platform;
using static FizzClimb.scenes.RaceSceneData.Hud;
using static FizzClimb.scenes.UiBlocks;
using P = FizzClimb.scenes.RaceSceneData.Pause;

namespace FizzClimb.scenes;

/// <summary>Builds the race's pause menu ("Paused": resume, the sound switch, settings, quit), closed at the start.</summary>
public static class RacePauseMenu
{
    public static (PauseMenu menu, FocusGroup focus) Build(SceneBuild scene, ToggleVolume? hudToggle)
    {
        var root = scene.Add("PauseMenu");
        root.AddComponent<Canvas>().sortingOrder = P.sortingOrder;
        // The component sits on the root, not on the panel, so switching the panel off leaves the
        // object that carries the menu active.
        var menu = root.AddComponent<PauseMenu>();

        var panel = Stretch("PausePanel", root);
        Dim(panel);
        var card = Card(panel, P.card, P.corner);
        Label(Node("Header", card, P.header), P.headerText, Fonts.header, Colours.coral, Fonts.outline);

        var resume = Button(card, "Resume", P.resume, Colours.mint, P.resumeText);
        resume.onClick = menu.resume;

        var soundObject = Node("Sound", card, P.sound);
        Shape(soundObject, ImageShape.RoundedRectangle, Colours.sky, P.buttonCorner);
        var icon = Image(Node("Icon", soundObject, P.soundIcon), Art.SoundOn, Colours.white);
        var soundLabel = Label(Node("Label", soundObject, P.soundLabel), P.soundOnText, Fonts.button, Colours.white, Fonts.outline);
        var sound = soundObject.AddComponent<MenuSoundToggle>();
        sound.label = soundLabel;
        sound.icon = icon;
        sound.sprites = [Art.SoundOn, Art.SoundOff];
        sound.onText = P.soundOnText;
        sound.offText = P.soundOffText;
        // This is null when the HUD has no sound button; the menu is built all the same.
        sound.hudToggle = hudToggle;
        var soundButton = soundObject.AddComponent<UiButton>();
        soundButton.onClick = sound.toggle;

        var settings = Button(card, "Settings", P.settings, Colours.grape, P.settingsText);
        // The handler is bound to the menu, not to a settings card, so it can be set here although
        // menu.settings is assigned only after Build returns.
        settings.onClick = menu.openSettings;

        var quit = Button(card, "Quit", P.quit, Colours.coral, P.quitText);
        quit.onClick = menu.quit;

        menu.panel = panel;
        menu.sound = sound;

        var focus = panel.AddComponent<FocusGroup>();
        focus.priority = 10;
        focus.runsWhilePaused = true;
        // The list order is the order in which the controls join the group, with resume first.
        // Each button gets the same runsWhilePaused flag as the group.
        foreach (var b in (ReadOnlySpan<UiButton>)[resume, soundButton, settings, quit])
        {
            b.runsWhilePaused = true;
            focus.controls.Add(b.gameObject.AddComponent<Focusable>());
        }
        panel.SetActive(false);
        return (menu, focus);
    }

    /// <summary>
    /// Returns the button without a click handler, which the caller must set.
    /// </summary>
    private static UiButton Button(SceneObject parent, string name, Spot spot, Colour colour, string text)
    {
        var o = Node(name, parent, spot);
        Shape(o, ImageShape.RoundedRectangle, colour, P.buttonCorner);
        Label(Stretch("Label", o), text, Fonts.button, Colours.white, Fonts.outline);
        return o.AddComponent<UiButton>();
    }
}
