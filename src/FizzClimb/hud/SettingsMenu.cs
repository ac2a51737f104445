using System.Globalization;
using System.Numerics;
using FizzClimb.persistence;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// The settings card, its "How to play" card and the question before progress is reset. While any of them is
/// open the engine is paused (over the title as over the pause menu) and restored as it was on closing. A key
/// row waits for the next key pressed, from the frame after the press that chose it; Escape, a click or a tap
/// keep the old key. Escape otherwise goes back one card (the pause menu routes it here).
/// </summary>
public sealed class SettingsMenu : Component
{
    // scene data
    public SceneObject? panel, helpPanel, resetPanel;
    public TextLabel? volumeLabel, windowLabel, frameCapLabel, vsyncLabel, motionLabel, noteLabel, helpBody;
    public UiImage? volumeFill;
    public UiRect? volumeTrack;
    public TextLabel?[] keyLabels = new TextLabel?[KeyBindings.ActionCount];
    public MenuSoundToggle? sound;
    public FocusNavigator? navigator;
    /// <summary>The settings card's keys, and the rows that open the help and the question: back from those, the focus returns to them.</summary>
    public FocusGroup? focus;
    public Focusable? helpRow, resetRow;
    /// <summary>The scene loaded after progress is reset.</summary>
    public string? reloadScene;
    public int volumeStep = 10;
    public string volumeFormat = "Volume {0}%";
    public string windowedText = "Window: Windowed", fullscreenText = "Window: Fullscreen";
    public string frameCapFormat = "Frame cap: {0}", frameCapOffText = "Frame cap: Off";
    public string vsyncOnText = "VSync: On", vsyncOffText = "VSync: Off", vsyncNoneText = "VSync: not offered";
    public string motionOnText = "Reduced motion: On", motionOffText = "Reduced motion: Off";
    public string[] actionNames = ["Steer left", "Steer right", "Charge", "Pause"];
    public string keyFormat = "{0}: {1}", waitingFormat = "{0}: press a key";
    public string noteText = "", waitingNote = "", refusedNote = "", unknownNote = "", swappedNote = "{0}", escapeNote = "";
    /// <summary>{0} steer left, {1} steer right, {2} charge, {3} pause.</summary>
    public string helpFormat = "";
    public string pauseAlsoFormat = "{0} or Escape";

    private bool _wasPaused;
    private int _capturing = -1;
    private bool _armed, _keyTaken, _dragging;
    private int _shownKeys = -1;
    private Focusable? _refocus;

    private readonly Action _onChanged;

    public SettingsMenu()
    {
        runsWhilePaused = true;
        _onChanged = () => { if (isOpen) refresh(); };
    }

    protected internal override void OnEnable() => engine.settings.changed += _onChanged;

    protected internal override void OnDisable() => engine.settings.changed -= _onChanged;

    public bool isOpen => panel != null && panel.activeSelf;
    public bool helpOpen => helpPanel != null && helpPanel.activeSelf;
    public bool resetOpen => resetPanel != null && resetPanel.activeSelf;
    /// <summary>A key row waits for its new key.</summary>
    public bool capturing => _capturing >= 0;
    /// <summary>A key was taken by a key row this frame; nothing else should act on it.</summary>
    public bool keyTaken => _keyTaken;
    public GameAction? waitingFor => _capturing >= 0 ? (GameAction)_capturing : null;

    private GameSettings settings => engine.settings;

    public void open()
    {
        if (panel == null || isOpen) return;
        _wasPaused = engine.paused;
        engine.paused = true;
        panel.SetActive(true);
        if (noteLabel != null) noteLabel.text = noteText;
        refresh();
    }

    public void close()
    {
        if (!isOpen) return;
        EndCapture();
        helpPanel?.SetActive(false);
        resetPanel?.SetActive(false);
        panel!.SetActive(false);
        engine.paused = _wasPaused;
    }

    /// <summary>One card back: a waiting key row, then the question or the help, then the settings card itself.</summary>
    public void back()
    {
        if (capturing) EndCapture(noteText);
        else if (resetOpen) keepProgress();
        else if (helpOpen)
        {
            helpPanel!.SetActive(false);
            _refocus = helpRow;
        }
        else close();
    }

    /// <summary>The title's Quit: leaves the game as closing the window does (the quit path saves).</summary>
    public void quitGame() => engine.Quit();

    public void volumeDown() => settings.SetVolume(settings.volume - volumeStep);
    public void volumeUp() => settings.SetVolume(settings.volume + volumeStep);
    public void toggleWindow() => settings.SetFullscreen(!settings.fullscreen);
    public void nextFrameCap() => settings.NextFrameCap();
    public void toggleVsync() { if (settings.desktop.vsyncAvailable) settings.SetVsync(!settings.vsync); }
    public void toggleMotion() => settings.SetReducedMotion(!settings.reducedMotion);

    /// <summary>The key row's press: wait for the next key.</summary>
    public void rebind(GameAction action)
    {
        EndCapture();
        _capturing = (int)action;
        _armed = false; // the press that chose the row is not the new key
        if (navigator != null) navigator.suspended = true;
        if (noteLabel != null) noteLabel.text = waitingNote;
        refresh();
    }

    public void showHelp()
    {
        EndCapture();
        helpPanel?.SetActive(true);
        refresh();
    }

    public void askReset()
    {
        EndCapture();
        resetPanel?.SetActive(true);
    }

    public void keepProgress()
    {
        resetPanel?.SetActive(false);
        _refocus = resetRow;
    }

    /// <summary>Level 1, no coins, only the first can; the login cycle and the settings stay. The race starts over.</summary>
    public void resetProgress()
    {
        resetPanel?.SetActive(false);
        SkinManager.instance?.setUnlockedSkins(null);
        SkinManager.instance?.setSkin(0);
        CoinCountManager.instance?.setCoins(0);
        var save = SaveManager.instance;
        if (save != null)
        {
            if (save.currentSave == null) save.getSave();
            save.setLevel(1);
            save.saveGame();
        }
        engine.preferences.SetInt(match.GameManager.TutorialKey, 0);
        close();
        if (reloadScene != null) engine.LoadScene(reloadScene);
    }

    protected internal override void OnTick()
    {
        if (!isOpen) return;
        var input = Input;
        if (capturing)
        {
            bool tapped = input.touchCount > 0 && input.GetTouch(0).phase == TouchPhase.Began;
            int code = input.pressedKeyCode;
            if (_armed && !_keyTaken && (code != KeyCodes.None || tapped || input.GetKeyDown(Key.Escape)))
            {
                _keyTaken = true;
                if (tapped || code == KeyCodes.Escape || code == KeyCodes.None) EndCapture(noteText);
                else Take(code);
            }
            return;
        }
        SlideVolume(input);
        if (settings.keys.version != _shownKeys) refresh();
    }

    protected internal override void OnLateTick()
    {
        if (capturing) _armed = true;
        _keyTaken = false;
        // after the navigator has put a group that got the focus back on its first control
        if (_refocus != null && focus != null) focus.Focus(_refocus);
        _refocus = null;
        if (navigator != null && !capturing) navigator.suspended = false;
    }

    private void Take(int code)
    {
        var action = (GameAction)_capturing;
        int[] before = new int[KeyBindings.ActionCount];
        for (int i = 0; i < before.Length; i++) before[i] = settings.keys[(GameAction)i];
        var outcome = settings.Rebind(action, code);
        string note = outcome switch
        {
            RebindOutcome.Refused => KeyCodes.Known(code) ? refusedNote : unknownNote,
            RebindOutcome.Swapped => string.Format(CultureInfo.InvariantCulture, swappedNote, actionNames[OtherOf(before, code)]),
            _ => action == GameAction.Pause ? escapeNote : noteText,
        };
        EndCapture(note);
    }

    private static int OtherOf(int[] before, int code)
    {
        for (int i = 0; i < before.Length; i++)
            if (before[i] == code) return i;
        return 0;
    }

    private void EndCapture(string? note = null)
    {
        if (!capturing) return;
        _capturing = -1;
        if (note != null && noteLabel != null) noteLabel.text = note;
        refresh();
    }

    /// <summary>A press on the track sets the volume where it lands, and dragging moves it.</summary>
    private void SlideVolume(InputState input)
    {
        if (volumeTrack == null || resetOpen || helpOpen || input.touchCount == 0)
        {
            _dragging = false;
            return;
        }
        var touch = input.GetTouch(0);
        var screen = engine.screen;
        var point = touch.position / screen.CanvasScale;
        var (min, size) = volumeTrack.CanvasRect(screen.CanvasWidth);
        if (touch.phase == TouchPhase.Began) _dragging = volumeTrack.Contains(point, screen.CanvasWidth);
        if (!_dragging) return;
        bool let = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (let) _dragging = false;
        if (size.X <= 0f) return;
        float share = Math.Clamp((point.X - min.X) / size.X, 0f, 1f);
        settings.SetVolume((int)MathF.Round(share * 100f), keep: let); // the file is written once, as the finger lifts
        refresh();
    }

    /// <summary>Every label from the settings as they stand (also after F11 or a rebinding elsewhere).</summary>
    public void refresh()
    {
        var s = settings;
        if (volumeLabel != null) volumeLabel.text = string.Format(CultureInfo.InvariantCulture, volumeFormat, s.volume);
        if (volumeFill != null) volumeFill.fillAmount = s.volume / 100f;
        if (windowLabel != null) windowLabel.text = s.fullscreen ? fullscreenText : windowedText;
        if (frameCapLabel != null)
            frameCapLabel.text = s.frameCap == 0 ? frameCapOffText : string.Format(CultureInfo.InvariantCulture, frameCapFormat, s.frameCap);
        if (vsyncLabel != null) vsyncLabel.text = !s.desktop.vsyncAvailable ? vsyncNoneText : s.vsync ? vsyncOnText : vsyncOffText;
        if (motionLabel != null) motionLabel.text = s.reducedMotion ? motionOnText : motionOffText;
        for (int i = 0; i < keyLabels.Length; i++)
        {
            var label = keyLabels[i];
            if (label == null) continue;
            label.text = i == _capturing
                ? string.Format(CultureInfo.InvariantCulture, waitingFormat, actionNames[i])
                : string.Format(CultureInfo.InvariantCulture, keyFormat, actionNames[i], s.keys.NameOf((GameAction)i));
        }
        if (helpBody != null)
        {
            string pause = s.keys[GameAction.Pause] == KeyCodes.Escape
                ? s.keys.NameOf(GameAction.Pause)
                : string.Format(CultureInfo.InvariantCulture, pauseAlsoFormat, s.keys.NameOf(GameAction.Pause));
            helpBody.text = string.Format(CultureInfo.InvariantCulture, helpFormat, s.keys.NameOf(GameAction.SteerLeft),
                s.keys.NameOf(GameAction.SteerRight), s.keys.NameOf(GameAction.Charge), pause);
        }
        sound?.refresh();
        _shownKeys = s.keys.version;
    }
}
