using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// The race's pause menu. Escape (a gamepad's Start arrives as it) opens it and closes it again, and losing
/// the window's focus opens it too. While it is open the engine is paused, so game time stands still; the
/// menu itself keeps running. It opens once the game has left the title until the race has ended; on the title Escape opens the
/// settings card instead (the title has its own Quit), and while that card is open Escape goes back through it.
/// </summary>
public sealed class PauseMenu : Component
{
    // scene data
    public SceneObject? panel;
    public MenuSoundToggle? sound;
    public SettingsMenu? settings;

    private readonly Action _onFocusLost;

    public PauseMenu()
    {
        runsWhilePaused = true;
        _onFocusLost = open;
    }

    public bool isOpen => panel != null && panel.activeSelf;

    protected internal override void OnEnable() => engine.focusLost += _onFocusLost;

    protected internal override void OnDisable() => engine.focusLost -= _onFocusLost;

    protected internal override void OnTick()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (settings != null)
        {
            if (settings.capturing || settings.keyTaken) return; // the key row takes its key itself
            if (settings.isOpen)
            {
                settings.back();
                return;
            }
            if (GameManager.instance is { state: RaceState.Title })
            {
                // a card that already holds the title still (the records) takes the key to close itself
                if (!engine.paused) settings.open();
                return;
            }
        }
        if (isOpen) resume();
        else open();
    }

    public void open()
    {
        // a card that already holds the game still (the records) keeps the key for itself
        if (panel == null || isOpen || engine.paused || GameManager.instance is not { state: not (RaceState.Ended or RaceState.Title) }) return;
        panel.SetActive(true);
        engine.paused = true;
        sound?.refresh();
    }

    public void openSettings() => settings?.open();

    public void resume()
    {
        if (!isOpen) return;
        settings?.close();
        panel!.SetActive(false);
        engine.paused = false;
    }

    /// <summary>Leaves the game as closing the window does: the quit path saves.</summary>
    public void quit() => engine.Quit();
}
