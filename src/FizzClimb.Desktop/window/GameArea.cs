using System.Numerics;

namespace FizzClimb.Desktop.window;

/// <summary>
/// Where the game sits in the window. The game's screen is the window itself, except that it stops growing
/// sideways at 3 : 4; a wider window gets plain bars left and right of a centred area. Window points have
/// their origin at the top left (y down); game points are pixels of the area with the origin at the bottom
/// left (y up).
/// </summary>
public readonly record struct GameArea(int x, int y, int width, int height)
{
    /// <summary>The widest shape the game area takes: width / height.</summary>
    public const float WidestAspect = 3f / 4f;

    public static GameArea Fit(int windowWidth, int windowHeight)
    {
        int w = Math.Max(windowWidth, 1);
        int h = Math.Max(windowHeight, 1);
        // integer test so a window of exactly 3 : 4 is not barred by a rounding error
        if ((long)w * 4 <= (long)h * 3) return new GameArea(0, 0, w, h);
        int areaWidth = Math.Clamp((int)MathF.Round(h * WidestAspect), 1, w);
        return new GameArea((w - areaWidth) / 2, 0, areaWidth, h);
    }

    public bool hasBars => x > 0;

    /// <summary>A window point as a game point.</summary>
    public Vector2 ToGame(Vector2 window) => new(window.X - x, height - (window.Y - y));

    /// <summary>A game point as a window point.</summary>
    public Vector2 ToWindow(Vector2 game) => new(x + game.X, y + height - game.Y);

    public bool Contains(Vector2 window) =>
        window.X >= x && window.X < x + width && window.Y >= y && window.Y < y + height;
}
