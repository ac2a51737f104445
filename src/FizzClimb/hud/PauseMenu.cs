using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// The race's pause menu. Escape (a gamepad's Start arrives as it) opens it and closes it again, and losing
/// the window's focus opens it too. While it is open the engine is paused, so game time stands still; the
/// menu itself keeps running. It opens from the title until the race has ended.
/// </summary>
public sealed class PauseMenu : Component
{
    // scene data
    public SceneObject? panel;
    public MenuSoundToggle? sound;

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
        if (isOpen) resume();
        else open();
    }

    public void open()
    {
        // a card that already holds the game still (the records) keeps the key for itself
        if (panel == null || isOpen || engine.paused || GameManager.instance is not { state: not RaceState.Ended }) return;
        panel.SetActive(true);
        engine.paused = true;
        sound?.refresh();
    }

    public void resume()
    {
        if (!isOpen) return;
        panel!.SetActive(false);
        engine.paused = false;
    }

    /// <summary>Leaves the game as closing the window does: the quit path saves.</summary>
    public void quit() => engine.Quit();
}
