using System.Numerics;
using FizzClimb.platform;
using Raylib_cs;

namespace FizzClimb.Desktop.window;

/// <summary>
/// The desktop's devices as the game's input: the left mouse button is touch 0 and the pointer, the arrow
/// keys, space, escape and enter are keys, and a gamepad's left stick stands in for tilting the device. The
/// gamepad's d-pad arrives as the arrow keys, its A as space, its Start as escape, and each swing of its left
/// stick up or down as a press of the up or down arrow. Enter held with Alt belongs to the window (fullscreen).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const float StickDeadZone = 0.15f;
    /// <summary>A swing counts once the stick passes this far, and ends once it comes back inside the lower one.</summary>
    private const float SwingOn = 0.6f, SwingOff = 0.35f;
    private readonly PointerTouch _pointer = new();
    private bool _held;
    private int _swing; // -1 down, 0 none, 1 up
    private readonly KeyBindings _bindings;

    public RaylibInput(KeyBindings bindings) => _bindings = bindings;

    /// <summary>Where the game sits in the window; the host keeps it current.</summary>
    public GameArea area;

    public void Poll(InputState state)
    {
        state.isDesktop = true;
        var mouse = Raylib.GetMousePosition();
        bool button = Raylib.IsMouseButtonDown(MouseButton.Left);
        // a press has to start on the game, not on the bars; once down it follows the pointer anywhere
        _held = button && (_held || area.Contains(mouse));
        _pointer.Feed(state, _held, area.ToGame(mouse));

        bool pad = Raylib.IsGamepadAvailable(0);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (pad) _swing = Swing(_swing, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        else _swing = 0;
        state.ClearKeys();
        // which keyboard key gives which game key comes from the player's bindings
        foreach (var m in _bindings.table)
            if (Raylib.IsKeyDown((KeyboardKey)m.code) && !(alt && m.key == Key.Enter)) state.SetKey(m.key, true);
        state.pressedKeyCode = (int)Raylib.GetKeyPressed();
        if (pad)
        {
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) state.SetKey(Key.Left, true);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) state.SetKey(Key.Right, true);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) state.SetKey(Key.Up, true);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) state.SetKey(Key.Down, true);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) state.SetKey(Key.Space, true);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight)) state.SetKey(Key.Escape, true);
        }
        if (_swing > 0) state.SetKey(Key.Up, true);
        if (_swing < 0) state.SetKey(Key.Down, true);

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
