using Raylib_cs;

namespace FizzClimb.Desktop.window;

/// <summary>
/// The window's icon, painted in code like the rest of the art: a red can with its yellow band and steel
/// lid on the title's sky, fizz rising from it. Painted large and scaled down, so its edges are smooth.
/// </summary>
public static class WindowIcon
{
    public const int Size = 64;
    private const int Paint = Size * 4;

    /// <summary>The icon as an RGBA picture; the caller unloads it.</summary>
    public static Image Make()
    {
        var img = Raylib.GenImageColor(Paint, Paint, new Color(0, 0, 0, 0));
        const int s = Paint / 64; // design units of 1/64
        RoundSquare(ref img, 2 * s, 2 * s, 60 * s, 60 * s, 14 * s, Splash.Wall);
        RoundSquare(ref img, 6 * s, 6 * s, 52 * s, 52 * s, 11 * s, Splash.Sky);
        // the can: outline, body, band, lid
        RoundSquare(ref img, 19 * s, 15 * s, 26 * s, 42 * s, 6 * s, Splash.Ink);
        RoundSquare(ref img, 21 * s, 17 * s, 22 * s, 38 * s, 5 * s, Splash.CanRed);
        Raylib.ImageDrawRectangle(ref img, 21 * s, 31 * s, 22 * s, 8 * s, Splash.CanBand);
        RoundSquare(ref img, 21 * s, 13 * s, 22 * s, 7 * s, 3 * s, Splash.Ink);
        RoundSquare(ref img, 22 * s, 14 * s, 20 * s, 5 * s, 2 * s, Splash.Steel);
        Raylib.ImageDrawRectangle(ref img, 24 * s, 21 * s, 3 * s, 9 * s, new Color(255, 255, 255, 110));
        // fizz
        Raylib.ImageDrawCircle(ref img, 37 * s, 9 * s, 3 * s, Color.White);
        Raylib.ImageDrawCircle(ref img, 44 * s, 6 * s, 2 * s, Color.White);
        Raylib.ImageDrawCircle(ref img, 29 * s, 7 * s, 2 * s, Color.White);
        Raylib.ImageResize(ref img, Size, Size);
        return img;
    }

    /// <summary>Sets the icon on the open window.</summary>
    public static void Apply()
    {
        var icon = Make();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private static void RoundSquare(ref Image img, int x, int y, int w, int h, int r, Color c)
    {
        Raylib.ImageDrawRectangle(ref img, x + r, y, w - 2 * r, h, c);
        Raylib.ImageDrawRectangle(ref img, x, y + r, w, h - 2 * r, c);
        Raylib.ImageDrawCircle(ref img, x + r, y + r, r, c);
        Raylib.ImageDrawCircle(ref img, x + w - r - 1, y + r, r, c);
        Raylib.ImageDrawCircle(ref img, x + r, y + h - r - 1, r, c);
        Raylib.ImageDrawCircle(ref img, x + w - r - 1, y + h - r - 1, r, c);
    }
}
