using Raylib_cs;

namespace FizzClimb.Desktop.window;

/// <summary>
/// Borderless fullscreen at the monitor's size, toggled by F11 or Alt+Enter. It remembers the window it came
/// from, which is what the window file keeps while fullscreen is on; the game area's 3 : 4 cap and its bars
/// apply as in a window.
/// </summary>
public sealed class Fullscreen
{
    /// <summary>The window before fullscreen: size in screen units, place in screen coordinates.</summary>
    public (int width, int height, int x, int y) windowed { get; private set; }

    public bool on => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public static bool TogglePressed()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        return Raylib.IsKeyPressed(KeyboardKey.F11) ||
               (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)));
    }

    public void Toggle()
    {
        if (!on)
        {
            var p = Raylib.GetWindowPosition();
            windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y);
        }
        Raylib.ToggleBorderlessWindowed();
    }
}
