using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// Shows the hints for the controls in use: the mouse's (drag the can, hold beside it) until a key or a gamepad
/// is used, then the keys' (hold Space and press the arrows, hold an arrow), and back when the mouse is used.
/// </summary>
public sealed class ControlHints : Component
{
    // scene data
    public List<SceneObject> mouseHints = new();
    public List<SceneObject> keyHints = new();

    private bool _shown;
    private bool _keys;

    public bool showingKeys => _keys;

    protected internal override void OnStart() => Show(Input.keysLastUsed);

    protected internal override void OnTick()
    {
        bool keys = Input.keysLastUsed;
        if (!_shown || keys != _keys) Show(keys);
    }

    private void Show(bool keys)
    {
        _shown = true;
        _keys = keys;
        for (int i = 0; i < mouseHints.Count; i++) mouseHints[i].SetActive(!keys);
        for (int i = 0; i < keyHints.Count; i++) keyHints[i].SetActive(keys);
    }
}
