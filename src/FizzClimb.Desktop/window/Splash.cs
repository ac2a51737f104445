using Raylib_cs;

namespace FizzClimb.Desktop.window;

/// <summary>
/// What the window shows while the game paints its pictures: the title's sky and walls, the title plate and
/// a can, in plain shapes that need no texture or font, so it is on screen a moment after the window opens.
/// </summary>
public static class Splash
{
    public static readonly Color Sky = new(0x9A, 0xB4, 0xDF, 0xFF);
    public static readonly Color Wall = new(0x87, 0x73, 0xFA, 0xFF);
    public static readonly Color Plate = new(0x5C, 0xA8, 0xFF, 0xFF);
    public static readonly Color PlateLight = new(0x8C, 0xCB, 0xFF, 0xFF);
    public static readonly Color Ink = new(0x1F, 0x24, 0x40, 0xFF);
    public static readonly Color CanRed = new(0xE0, 0x2F, 0x45, 0xFF);
    public static readonly Color CanBand = new(0xFF, 0xD2, 0x4A, 0xFF);
    public static readonly Color Steel = new(0xD9, 0xDE, 0xE6, 0xFF);

    /// <summary>Draws one whole frame of the splash.</summary>
    public static void Frame()
    {
        Raylib.BeginDrawing();
        Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
    }

    /// <summary>The splash on a screen of that size, fitted like the game (by height, centred).</summary>
    public static void Draw(int width, int height)
    {
        Raylib.ClearBackground(rendering.Geo.Pm(rendering.RaylibRenderer.BarColour)); // the colour of the game's bars
        var area = GameArea.Fit(width, height);
        float k = area.height / 1334f;
        float x0 = area.x, y0 = area.y;
        Rect(x0, y0, area.width, area.height, Sky);
        float wall = 40f * k;
        Rect(x0, y0, wall, area.height, Wall);
        Rect(x0 + area.width - wall, y0, wall, area.height, Wall);
        float cx = x0 + area.width * 0.5f;

        // the title plate
        var plate = new Rectangle(cx - 250f * k, y0 + 290f * k, 500f * k, 200f * k);
        Raylib.DrawRectangleRounded(Grow(plate, 8f * k), 0.25f, 12, Ink);
        Raylib.DrawRectangleRounded(plate, 0.25f, 12, Plate);
        Raylib.DrawRectangleRounded(new Rectangle(plate.X + 14f * k, plate.Y + 12f * k, plate.Width - 28f * k, 44f * k), 0.5f, 12, PlateLight);

        // a can on its pad
        float canW = 110f * k, canH = 160f * k, canTop = y0 + 760f * k;
        var body = new Rectangle(cx - canW * 0.5f, canTop, canW, canH);
        Raylib.DrawRectangleRounded(Grow(body, 6f * k), 0.2f, 8, Ink);
        Raylib.DrawRectangleRounded(body, 0.2f, 8, CanRed);
        Rect(body.X, body.Y + canH * 0.42f, canW, canH * 0.2f, CanBand);
        Raylib.DrawRectangleRounded(new Rectangle(body.X + 4f * k, body.Y - 10f * k, canW - 8f * k, 22f * k), 0.5f, 8, Steel);
        var pad = new Rectangle(cx - 150f * k, canTop + canH + 6f * k, 300f * k, 34f * k);
        Raylib.DrawRectangleRounded(pad, 0.4f, 8, Ink);
    }

    private static void Rect(float x, float y, float w, float h, Color c) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), c);

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
