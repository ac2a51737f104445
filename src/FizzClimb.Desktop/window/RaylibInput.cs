using System.Numerics;
using FizzClimb.platform;
using Raylib_cs;

namespace FizzClimb.Desktop.window;

/// <summary>
/// The desktop's devices as the game's input: the left mouse button is touch 0 and the pointer, the arrow
/// keys, space and escape are keys, and a gamepad's left stick stands in for tilting the device.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const float StickDeadZone = 0.15f;
    private readonly PointerTouch _pointer = new();
    private bool _held;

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

        state.SetKey(Key.Left, Raylib.IsKeyDown(KeyboardKey.Left));
        state.SetKey(Key.Right, Raylib.IsKeyDown(KeyboardKey.Right));
        state.SetKey(Key.Up, Raylib.IsKeyDown(KeyboardKey.Up));
        state.SetKey(Key.Down, Raylib.IsKeyDown(KeyboardKey.Down));
        state.SetKey(Key.Space, Raylib.IsKeyDown(KeyboardKey.Space));
        state.SetKey(Key.Escape, Raylib.IsKeyDown(KeyboardKey.Escape));

        float tilt = 0f;
        if (Raylib.IsGamepadAvailable(0))
        {
            tilt = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (MathF.Abs(tilt) < StickDeadZone) tilt = 0f;
        }
        state.acceleration = new Vector3(tilt, 0f, 0f);
    }
}
