using System.Numerics;
using FizzClimb.platform;
using Raylib_cs;

namespace FizzClimb.Desktop.window;

/// <summary>
/// The desktop's devices as the game's input: the left mouse button is touch 0 and the pointer, the arrow
/// keys, space, escape and enter are keys, and a gamepad's left stick stands in for tilting the device. The
/// gamepad's d-pad arrives as the arrow keys, its A as space, its Start as escape, and each swing of its left
/// stick up or down as a press of the up or down arrow. Enter held with Alt belongs to the window (fullscreen).
/// A press let go within one frame (a tap) still counts once: down that frame, up the next.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const float StickDeadZone = 0.15f;
    /// <summary>A swing counts once the stick passes this far, and ends once it comes back inside the lower one.</summary>
    private const float SwingOn = 0.6f, SwingOff = 0.35f;

    private readonly PointerTouch _pointer = new();
    private readonly ShortPress[] _keys = new ShortPress[InputState.KeyCount];
    private readonly int[] _presses = new int[InputState.KeyCount];
    private ShortPress _button;
    private bool _buttonWasDown;
    private bool _held;
    private int _swing; // -1 down, 0 none, 1 up
    private readonly KeyBindings _bindings;
    private (Key key, KeyboardKey[] keys, GamepadButton pad)[] _table = [];
    private int _tableVersion = -1;

    public RaylibInput(KeyBindings bindings) => _bindings = bindings;

    /// <summary>
    /// The keyboard keys and the gamepad button that play each of the game's keys, in the order of <see cref="Key"/>;
    /// the keyboard's come from the player's bindings.
    /// </summary>
    public static (Key key, KeyboardKey[] keys, GamepadButton pad)[] Table(KeyBindings b) =>
    [
        (Key.Left, Keys(b, Key.Left), GamepadButton.LeftFaceLeft),
        (Key.Right, Keys(b, Key.Right), GamepadButton.LeftFaceRight),
        (Key.Up, Keys(b, Key.Up), GamepadButton.LeftFaceUp),
        (Key.Down, Keys(b, Key.Down), GamepadButton.LeftFaceDown),
        (Key.Space, Keys(b, Key.Space), GamepadButton.RightFaceDown),
        (Key.Escape, Keys(b, Key.Escape), GamepadButton.MiddleRight),
        (Key.Enter, Keys(b, Key.Enter), GamepadButton.Unknown),
        (Key.Back, [], GamepadButton.RightFaceRight),
    ];

    private static KeyboardKey[] Keys(KeyBindings b, Key key)
    {
        var codes = b.CodesFor(key);
        var keys = new KeyboardKey[codes.Length];
        for (int i = 0; i < codes.Length; i++) keys[i] = (KeyboardKey)codes[i];
        return keys;
    }

    /// <summary>Made again only after a rebinding.</summary>
    private (Key key, KeyboardKey[] keys, GamepadButton pad)[] Bindings()
    {
        if (_tableVersion != _bindings.version)
        {
            _table = Table(_bindings);
            _tableVersion = _bindings.version;
        }
        return _table;
    }

    /// <summary>Where the game sits in the window; the host keeps it current.</summary>
    public GameArea area;

    /// <summary>The mouse button's presses since the last frame, where the window library keeps them.</summary>
    public StickyMouse? sticky;

    public void Poll(InputState state)
    {
        state.isDesktop = true;
        var mouse = Raylib.GetMousePosition();
        bool polled = Raylib.IsMouseButtonDown(MouseButton.Left);
        // a press already let go is still sticky; a release after a press seen held is sticky too, and no new press
        int clicks = sticky != null && sticky.PressedSinceLastAsked() && !polled && !_buttonWasDown ? 1 : 0;
        _buttonWasDown = polled;
        bool button = _button.Update(polled, clicks);
        // a press has to start on the game, not on the bars; once down it follows the pointer anywhere
        _held = button && (_held || area.Contains(mouse));
        _pointer.Feed(state, _held, area.ToGame(mouse));

        bool pad = Raylib.IsGamepadAvailable(0);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (pad) _swing = Swing(_swing, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        else _swing = 0;
        // the window queues this frame's key presses, also those already let go; the first one is what a
        // rebinding takes
        var table = Bindings();
        Array.Clear(_presses);
        state.pressedKeyCode = KeyCodes.None;
        for (int queued; (queued = Raylib.GetKeyPressed()) != 0;)
        {
            if (state.pressedKeyCode == KeyCodes.None) state.pressedKeyCode = queued;
            foreach (var (key, keys, _) in table)
                if (Array.IndexOf(keys, (KeyboardKey)queued) >= 0) _presses[(int)key]++;
        }
        foreach (var (key, keys, padButton) in table)
        {
            bool down = false;
            foreach (var k in keys) down |= Raylib.IsKeyDown(k);
            if (key == Key.Enter && alt)
            {
                // Alt+Enter belongs to the window (fullscreen)
                down = false;
                _presses[(int)key] = 0;
            }
            down |= pad && padButton != GamepadButton.Unknown && Raylib.IsGamepadButtonDown(0, padButton);
            if (key == Key.Up) down |= _swing > 0;
            if (key == Key.Down) down |= _swing < 0;
            state.SetKey(key, _keys[(int)key].Update(down, _presses[(int)key]));
        }

        float tilt = 0f;
        if (pad)
        {
            tilt = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (MathF.Abs(tilt) < StickDeadZone) tilt = 0f;
        }
        state.acceleration = new Vector3(tilt, 0f, 0f);
    }


    /// <summary>The stick's swing (y grows downward on a gamepad), with a gap between starting and ending one.</summary>
    public static int Swing(int current, float y)
    {
        if (y <= -SwingOn) return 1;
        if (y >= SwingOn) return -1;
        return MathF.Abs(y) < SwingOff ? 0 : current;
    }
}
