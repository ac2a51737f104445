/*
 * Defines the atlas pictures as a table of names, cell sizes and paint callbacks. All only builds
 * the table; a picture is drawn when its callback is run with an ArtPainter already framed to the
 * piece's design size. Within a callback, later shapes cover earlier ones, so the order of calls
 * is the layering: usually dark rim, body, then highlights. Helpers such as Badge, RoundButton and
 * Stripes are shared by several pictures, so a change to one shows in each of them.
 */
using System.Numerics;
using Raylib_cs;
using static FizzClimb.Desktop.rendering.Geo;

namespace FizzClimb.Desktop.rendering;

/// <summary>One picture of the atlas: its name, cell size in pixels, design size and how it is painted.</summary>
internal sealed record ArtPiece(string name, int width, int height, float designWidth, float designHeight, Action<ArtPainter> paint);

/// <summary>
/// The game's pictures, painted in code at start: bright, rounded, outlined shapes in a phone-game style.
/// Every piece is our own drawing. World pictures are sized for about 200 pixels per world unit, screen
/// pictures for about twice their canvas size, so both stay sharp on large and high-density windows.
/// </summary>
internal static class Artwork
{
    /// <summary>
    /// These four names are the keys of the last pieces in All, kept as constants so code that asks
    /// for them need not repeat the text.
    /// </summary>
    public const string Generic = "_box";
    public const string Fizz = "_fizz";
    public const string White = "_white";
    /// <summary>A soft bubble of the backdrop: clear in the middle, a faint white towards a rim.</summary>
    public const string BackdropBubble = "_backdrop_bubble";

    // palette
    private static readonly Color Ink = Hex(0x1F2440);
    /// <summary>
    /// The gold and steel tones are shared: gold by the coin, trophy and lock, steel by the saw,
    /// spike, medal and lock among others. Changing one recolours them together.
    /// </summary>
    private static readonly Color GoldLight = Hex(0xFFE680);
    private static readonly Color Gold = Hex(0xFFC83D);
    private static readonly Color GoldDeep = Hex(0xF2A51F);
    private static readonly Color GoldRim = Hex(0xD98A14);
    private static readonly Color GoldEdge = Hex(0x9A5A0A);
    private static readonly Color SteelLight = Hex(0xEEF1F5);
    private static readonly Color Steel = Hex(0xBAC2CD);
    private static readonly Color SteelDark = Hex(0x7D8794);
    private static readonly Color SteelDeep = Hex(0x4E5663);
    private static readonly Color Shine = Hex(0xFFFFFF, 0.85f);
    private static readonly Color HazardYellow = Hex(0xFFD23F);
    private static readonly Color HazardBlack = Hex(0x2A2E3A);

    /// <summary>
    /// Builds a new list on each call. The painter has one scale for both directions, so a cell
    /// must keep close to its design's proportions: the spike's 128 by 384 over 80 by 240 is 1.6
    /// pixels per unit both ways. Pictures with two states share one method and differ by the flag
    /// in their lambda.
    /// </summary>
    public static List<ArtPiece> All()
    {
        var list = new List<ArtPiece>
        {
            // world
            new("coin", 128, 128, 100, 100, p => CoinFace(p, false)),
            new("saw", 256, 256, 100, 100, Saw),
            new("spike", 128, 384, 80, 240, Spike),
            new("spike_base", 256, 75, 120, 35, SpikeBase),
            // the same along its length, so a short cell stretches to the whole shaft
            new("spike_shaft", 32, 128, 32, 128, SpikeShaft),
            new("press_jaw_left", 512, 197, 260, 100, p => Jaw(p, false)),
            new("press_jaw_left_lit", 512, 197, 260, 100, p => Jaw(p, true)),
            new("press_light", 96, 96, 100, 100, PressLight),
            new("bubble", 320, 320, 100, 100, Bubble),
            new("speed_item", 160, 160, 100, 100, SpeedItem),
            new("bubble_item", 160, 160, 100, 100, BubbleItem),
            new("magnet_item", 160, 160, 100, 100, MagnetItem),
            new("magnet_field", 384, 384, 100, 100, MagnetField),
            new("plastic", 192, 192, 100, 100, Plastic),
            new("sparkle", 128, 128, 100, 100, Sparkle),
            new("cloud", 480, 220, 240, 110, Cloud),
            new("launch_pad", 440, 100, 220, 50, LaunchPad),
            new("shadow", 200, 60, 100, 30, p => p.Ellipse(50, 15, 48, 14, Hex(0x000000, 0.42f), Hex(0x000000, 0f))),

            // screen
            new("ui_coin", 128, 128, 100, 100, p => CoinFace(p, true)),
            new("ui_warning", 180, 180, 100, 100, Warning),
            new("ui_shop", 220, 220, 100, 100, p => Shop(p, false)),
            new("ui_shop_new", 220, 220, 100, 100, p => Shop(p, true)),
            new("ui_sound_on", 180, 180, 100, 100, p => Speaker(p, true)),
            new("ui_sound_off", 180, 180, 100, 100, p => Speaker(p, false)),
            new("ui_dot", 72, 72, 100, 100, Dot),
            new("ui_finger", 240, 280, 120, 140, Finger),
            new("ui_arrow_right", 220, 220, 100, 100, Arrow),
            new("ui_arrow_up", 220, 220, 100, 100, p => { p.Reframe(mirror: false, turnDegrees: -90f); Arrow(p); }),
            new("ui_arrow_down", 220, 220, 100, 100, p => { p.Reframe(mirror: false, turnDegrees: 90f); Arrow(p); }),
            new("ui_star", 160, 160, 100, 100, Star),
            new("ui_trophy", 360, 360, 100, 100, Trophy),
            new("ui_medal", 360, 360, 100, 100, Medal),
            new("ui_rival", 96, 96, 100, 100, RivalBadge),
            new("ui_tag", 220, 132, 100, 60, Tag),
            new("ui_crack", 360, 360, 100, 100, Crack),
            new("ui_play", 180, 180, 100, 100, p => RoundButton(p, Hex(0x7CEB94), Hex(0x22A653), PlayGlyph)),
            new("ui_back", 180, 180, 100, 100, p => RoundButton(p, Hex(0x8CCBFF), Hex(0x2F6FE0), BackGlyph)),
            new("ui_close", 160, 160, 100, 100, p => RoundButton(p, Hex(0xFF9A9A), Hex(0xE02F45), CloseGlyph)),
            new("ui_gift", 280, 280, 100, 100, Gift),
            new("ui_lock", 160, 160, 100, 100, Lock),
            new("ui_title", 930, 450, 620, 300, Title),
            new("ui_touch_ring", 220, 220, 100, 100, TouchRing),

            // the renderer's own
            new(Generic, 96, 96, 100, 100, p =>
            {
                p.RoundRect(2, 2, 96, 96, 22, Hex(0xFFFFFF));
                p.RoundRect(8, 8, 84, 40, 16, Hex(0xFFFFFF, 0.0f));
            }),
            new(Fizz, 64, 64, 100, 100, p =>
            {
                // More opaque at the rim than in the middle, so it reads as a hollow bubble; the
                // ring then reaches 2 units past the disc and hides its edge.
                p.Disc(50, 50, 46, Hex(0xFFFFFF, 0.55f), Hex(0xFFFFFF, 0.9f));
                p.Ring(50, 50, 40, 48, Hex(0xFFFFFF, 1f));
                p.Circle(36, 36, 10, Hex(0xFFFFFF, 1f));
            }),
            new(White, 32, 32, 100, 100, p => p.Rect(-10, -10, 120, 120, Hex(0xFFFFFF))),
            // drawn up to about 250 pixels across in a tall window
            new(BackdropBubble, 256, 256, 100, 100, p =>
            {
                // the renderer draws the same bubble flat over an opaque backdrop, from the same figures
                p.Disc(50, 50, 50, Hex(0xFFFFFF, 0f), Hex(0xFFFFFF, Pictures.BubbleAlpha));
                // Lies over the disc's rim, where the two alphas add up: a BubbleAlpha of 0.2
                // would give 0.2 + 0.2 * 0.8 = 0.36 at the very edge.
                p.Ring(50, 50, 50 * Pictures.BubbleRingInner, 50, Hex(0xFFFFFF, Pictures.BubbleAlpha));
            }),
        };
        return list;
    }

    /// <summary>
    /// Pictures that are another's mirror image, left for right: drawn from that picture's cell read right to
    /// left, so they take no room of their own.
    /// </summary>
    public static (string name, string of)[] Mirrors() =>
    [
        ("press_jaw_right", "press_jaw_left"),
        ("press_jaw_right_lit", "press_jaw_left_lit"),
        ("ui_arrow_left", "ui_arrow_right"),
    ];

    // ---- world ----

    /// <summary>A round steel rod seen from the side, pale so the sprite's tint sets its grey.</summary>
    private static void SpikeShaft(ArtPainter p)
    {
        // The bands run from -10 to 138 on a design 128 tall, so neither end of the rod falls
        // inside the picture and the colours stay the same along its length.
        p.Rect(0, -10, 32, 148, Hex(0x9AA0AA));
        p.Rect(4, -10, 24, 148, Hex(0xD4D8DE));
        // The bright band sits left of the middle and the shaded one on the right, which makes the
        // flat strips look round.
        p.Rect(10, -10, 8, 148, Hex(0xFFFFFF));
        p.Rect(24, -10, 4, 148, Hex(0xB8BDC5));
    }

    /// <summary>
    /// Draws both the world coin and the screen coin; the outlined one shrinks its face to make
    /// room for a dark rim.
    /// </summary>
    private static void CoinFace(ArtPainter p, bool outlined)
    {
        if (outlined) p.Circle(50, 50, 49, Ink);
        // At full size the lower disc ends at 50 + 3 + 47 = 100, the design's very edge. With 0.9
        // it ends at 95, inside the dark circle that reaches 99.
        float k = outlined ? 0.9f : 1f;
        // Scales radii and the offsets passed to it; small fixed shifts such as the 48 below stay
        // as they are.
        float R(float r) => r * k;
        p.Circle(50, 50 + R(3), R(47), GoldEdge);        // thickness showing below the face
        p.Circle(50, 50, R(47), GoldRim);
        p.Disc(50, 48, R(40), GoldLight, GoldDeep);
        p.Ring(50, 50, R(32), R(35.5f), Hex(0xE39A1C));
        // A darker star, slightly larger and lower, is left showing under the bright one as its
        // shadow.
        p.Star(50, 51, R(17), R(7.5f), 5, -90, Hex(0xE59B1C));
        p.Star(50, 49.5f, R(16), R(7f), 5, -90, Hex(0xFFF6C4), Hex(0xFFD24A));
        // Angles run clockwise from the right, so 195 to 255 is a gleam at the upper left, and the
        // fainter arc from 20 to 50 answers it at the lower right.
        p.Ring(50, 50, R(40), R(44), Hex(0xFFFFFF, 0.75f), 195, 255);
        p.Ring(50, 50, R(40), R(43), Hex(0xFFFFFF, 0.35f), 20, 50);
        SparkleShape(p, 50 - R(22), 50 - R(24), R(9), Hex(0xFFFFFF, 0.95f));
    }

    /// <summary>
    /// The notches lie at 22% of the radius, which gives four thin needles: a radius of 9 has
    /// notches at about 2.
    /// </summary>
    private static void SparkleShape(ArtPainter p, float x, float y, float r, Color c)
    {
        p.Star(x, y, r, r * 0.22f, 4, -90, c);
    }

    /// <summary>
    /// Built outwards in, each disc hiding the inner ends of what was drawn before it.
    /// </summary>
    private static void Saw(ArtPainter p)
    {
        const int teeth = 14;
        // The first pass draws the teeth larger in the dark colour, the second the real ones over
        // them. Both loops are needed: outlining tooth by tooth would let a dark edge cover the
        // neighbour already drawn.
        for (int pass = 0; pass < 2; pass++)
        {
            float grow = pass == 0 ? 2.5f : 0f;
            var col = pass == 0 ? SteelDeep : Steel;
            for (int i = 0; i < teeth; i++)
            {
                float a0 = i * MathF.Tau / teeth, a1 = (i + 1) * MathF.Tau / teeth;
                // The tip stands at 15% of the tooth's width instead of the middle, so the teeth
                // lean: with 14 teeth each spans about 25.7 degrees and its tip comes 3.9 degrees
                // in.
                float tipA = a0 + (a1 - a0) * 0.15f;
                var b0 = Polar(a0, 36);
                var b1 = Polar(a1, 36);
                var tip = Polar(tipA, 48.5f + grow);
                var c = new Vector2(50, 50);
                if (grow > 0)
                {
                    // Pushes the base of the dark tooth out from radius 36 to about 38.2, still
                    // under the circle of 40 drawn next, which hides the joins.
                    b0 = c + (b0 - c) * 1.06f;
                    b1 = c + (b1 - c) * 1.06f;
                }
                p.Tri(b0.X, b0.Y, tip.X, tip.Y, b1.X, b1.Y, col);
            }
        }
        p.Circle(50, 50, 40, SteelDeep);
        p.Disc(50, 50, 38, SteelLight, SteelDark);
        // sweeps that read as spinning
        for (int i = 0; i < 4; i++)
        {
            // Each quarter turn holds a light sweep and a dark one: the first has light from 10 to
            // 50 degrees and dark from 58 to 88, before the next light one starts at 100.
            float a = i * 90f + 10f;
            p.Ring(50, 50, 17, 33, Hex(0xFFFFFF, 0.32f), a, a + 40f);
            p.Ring(50, 50, 22, 30, Hex(0x39404C, 0.22f), a + 48f, a + 78f);
        }
        p.Ring(50, 50, 12, 16, Hex(0xFF4D5E));
        p.Circle(50, 50, 12, SteelDeep);
        p.Disc(50, 50, 8.5f, Hex(0x9AA4B2), Hex(0x3A404C));
        for (int i = 0; i < 3; i++)
        {
            var h = Polar(i * MathF.Tau / 3 - 1.2f, 5f);
            p.Circle(h.X, h.Y, 1.6f, Hex(0x1E222B));
        }
        p.Ring(50, 50, 34, 38, Hex(0xFFFFFF, 0.55f), 200, 250);
    }

    /// <summary>
    /// The angle is in radians, unlike the degrees the painter takes, and the centre is fixed at
    /// (50, 50), so it suits only designs of 100 by 100.
    /// </summary>
    private static Vector2 Polar(float a, float r) => new(50 + MathF.Cos(a) * r, 50 + MathF.Sin(a) * r);

    private static void Spike(ArtPainter p)
    {
        // The outline adds 2.5 units on each side, so the points are set in from the design's
        // edges: the base at 236 ends at 238.5 of 240.
        p.OutlinedPoly(Steel, SteelDeep, 5, new(40, 4), new(74, 236), new(6, 236));
        // The light left half and dark right half meet on x = 40, under the tip, and that line
        // reads as the ridge of the spike.
        p.Poly(Hex(0xDDE2E9), new Vector2(40, 10), new Vector2(40, 233), new Vector2(10, 233));
        p.Poly(Hex(0x8E97A5), new Vector2(40, 10), new Vector2(70, 233), new Vector2(40, 233));
        p.Line(37, 30, 22, 215, 3.5f, Hex(0xFFFFFF, 0.7f));
        p.Rect(8, 218, 64, 15, Hex(0x000000, 0.12f));
        SparkleShape(p, 40, 14, 7, Hex(0xFFFFFF, 0.9f));
    }

    /// <summary>
    /// Fills the strip with yellow, then lays slanted dark bands over it, step wide and step apart.
    /// </summary>
    private static void Stripes(ArtPainter p, float x, float y, float w, float h, float step)
    {
        p.Rect(x, y, w, h, HazardYellow);
        // A band's upper edge is shifted right by h from its lower one, so the bands begin h
        // before the strip. In the spike's base (x 14, h 12, step 8) the band at 18 runs from 30
        // to 38 along the top and from 18 to 26 along the bottom.
        for (float sx = x - h; sx < x + w; sx += step * 2)
        {
            float a = MathF.Max(sx, x), b = MathF.Min(sx + step, x + w);
            if (b <= a) continue;
            // a slanted band, clipped to the strip at both ends
            float x0 = sx, x1 = sx + step;
            var pts = new List<Vector2>();
            // Only x is limited; y is passed as the strip's top or bottom already.
            void Add(float px, float py) => pts.Add(new Vector2(Math.Clamp(px, x, x + w), py));
            Add(x0 + h, y);
            Add(x1 + h, y);
            Add(x1, y + h);
            Add(x0, y + h);
            p.Poly(HazardBlack, pts.ToArray());
        }
    }

    private static void SpikeBase(ArtPainter p)
    {
        p.RoundRect(1, 2, 118, 32, 7, SteelDeep);
        p.RoundRect(4, 5, 112, 26, 5, Hex(0x737D8A), Hex(0x4E5663));
        // The stripes stop short of the plate's ends to leave room for the two bolts at x 9 and
        // 111.
        Stripes(p, 14, 12, 92, 12, 8);
        p.Rect(14, 12, 92, 2.5f, Hex(0xFFFFFF, 0.3f));
        p.Circle(9, 18, 3, Hex(0xC5CCD6));
        p.Circle(111, 18, 3, Hex(0xC5CCD6));
    }

    /// <summary>
    /// Draws rod, body, stripes, bolts and teeth in that order, with the hot glow last so that it
    /// tints what lies beneath. The lit and unlit pictures share their geometry, so swapping one
    /// for the other changes colours without moving an edge.
    /// </summary>
    private static void Jaw(ArtPainter p, bool lit)
    {
        // the left jaw (its biting edge on the right); the right jaw is its mirror image
        var body = lit ? Hex(0xC9B6A6) : Hex(0xA9B2BE);
        var bodyDark = lit ? Hex(0x8A6A58) : Hex(0x6F7986);
        // piston rod leaving the frame
        p.Rect(0, 38, 40, 24, SteelDeep);
        p.RectGradient(0, 41, 40, 18, Hex(0xE6EAF0), Hex(0x8E97A5));
        p.RoundRect(30, 4, 206, 92, 12, Ink);
        p.RoundRect(34, 8, 198, 84, 9, body, bodyDark);
        p.RoundRect(38, 11, 190, 18, 7, Hex(0xFFFFFF, 0.28f));
        Stripes(p, 60, 62, 120, 14, 10);
        for (int i = 0; i < 2; i++)
        {
            // Puts the bolt columns at x 46 and 214, near the two ends of the body.
            float bx = 46 + i * 168;
            p.Circle(bx, 22, 5, SteelDeep);
            p.Circle(bx, 22, 3.4f, Hex(0xDDE2E9));
            p.Circle(bx, 78, 5, SteelDeep);
            p.Circle(bx, 78, 3.4f, Hex(0xDDE2E9));
        }
        // teeth on the biting edge
        var tooth = lit ? Hex(0xFFB347) : Hex(0xDDE2E9);
        var toothEdge = lit ? Hex(0xC2410C) : SteelDeep;
        for (int i = 0; i < 5; i++)
        {
            // Five teeth of 16.8 units fill the 84 units of the inner body exactly, from 8 to 92.
            // The second one runs from 24.8 to 41.6 with its tip halfway, at 33.2.
            float y0 = 8 + i * 16.8f, y1 = y0 + 16.8f;
            // The dark triangle is 3 units taller at each side of the base and 5 longer at the
            // tip, which leaves a rim round the lighter tooth.
            p.Tri(228, y0 - 1, 258, (y0 + y1) * 0.5f, 228, y1 + 1, toothEdge);
            p.Tri(228, y0 + 2, 253, (y0 + y1) * 0.5f, 228, y1 - 2, tooth);
        }
        if (lit)
        {
            // hot edge: a warm glow and a lamp strip
            p.RectGradient(150, 8, 80, 84, Hex(0xFF8A2B, 0f), Hex(0xFF8A2B, 0f));
            // Eight strips side by side, from x 150 to 230, with alpha climbing from 0.05 to 0.40:
            // the heat grows towards the biting edge.
            for (int i = 0; i < 8; i++)
            {
                float x = 150 + i * 10;
                p.Rect(x, 8, 10, 84, Hex(0xFF7A1A, 0.05f + i * 0.05f));
            }
            p.RoundRect(44, 33, 150, 12, 6, Hex(0xFFE08A), Hex(0xFF8A2B));
            p.RoundRect(48, 35, 140, 4, 2, Hex(0xFFFFFF, 0.7f));
        }
        else
        {
            // Same rectangle as the lamp in the lit branch, so the lamp seems to switch on in
            // place.
            p.RoundRect(44, 33, 150, 12, 6, Hex(0x5A6372), Hex(0x3A4250));
        }
    }

    private static void PressLight(ArtPainter p)
    {
        // The glow fades to nothing at radius 49, but the lamp covers it up to 33, so the
        // strongest part seen has an alpha of about 0.65 * 16 / 49 = 0.21.
        p.Disc(50, 50, 49, Hex(0xFFB13B, 0.65f), Hex(0xFF8A2B, 0f));
        p.Circle(50, 50, 33, Ink);
        p.Disc(50, 50, 29, Hex(0xFFF7D6), Hex(0xFFAA33));
        p.Ellipse(42, 40, 11, 7, Hex(0xFFFFFF, 0.85f));
    }

    private static void Bubble(ArtPainter p)
    {
        // Almost clear in the middle, so whatever is drawn behind the bubble stays visible. The
        // ring from 44.5 to 48 then hides the disc's edge at 47.
        p.Disc(50, 50, 47, Hex(0xA8ECFF, 0.10f), Hex(0x5CD6FF, 0.34f));
        p.Ring(50, 50, 44.5f, 48, Hex(0xE6FBFF, 0.85f));
        p.Ring(50, 50, 34, 39.5f, Hex(0xFFFFFF, 0.85f), 195, 250);
        p.Circle(31, 27, 4.2f, Hex(0xFFFFFF, 0.95f));
        p.Ring(50, 50, 37, 40, Hex(0xFFFFFF, 0.4f), 25, 65);
    }

    /// <summary>
    /// The round base under the three item pictures; it must be called first, since each draws its
    /// symbol on top.
    /// </summary>
    private static void Badge(ArtPainter p, Color light, Color dark)
    {
        p.Circle(50, 54, 47, Hex(0x000000, 0.22f));
        p.Circle(50, 50, 47, Ink);
        // Smaller than the dark circle and 4 units higher, so the rim is 1 unit at the top and 9
        // at the bottom, which makes the badge look thick.
        p.Disc(50, 46, 42, light, dark);
        p.Ellipse(50, 27, 28, 12, Hex(0xFFFFFF, 0.35f));
    }

    private static void SpeedItem(ArtPainter p)
    {
        Badge(p, Hex(0xFFC94A), Hex(0xFF5A1F));
        // Seven points round a concave outline, in order; Poly can cut it as long as no two sides
        // cross.
        Vector2[] bolt = [new(58, 13), new(29, 55), new(47, 55), new(39, 87), new(72, 41), new(53, 41), new(64, 13)];
        p.OutlinedPoly(Hex(0xFFF4B0), Ink, 6, bolt);
        p.Poly(Hex(0xFFFFFF), new Vector2(57, 18), new Vector2(36, 50), new Vector2(44, 50));
    }

    private static void BubbleItem(ArtPainter p)
    {
        Badge(p, Hex(0x8FEBFF), Hex(0x2F8FEA));
        // A faint disc first, then the strong ring over its edge, both centred at 52, slightly
        // below the badge's middle.
        p.Disc(50, 52, 24, Hex(0xFFFFFF, 0.12f), Hex(0xFFFFFF, 0.4f));
        p.Ring(50, 52, 22, 26.5f, Hex(0xFFFFFF, 0.95f));
        p.Ring(50, 52, 15, 18.5f, Hex(0xFFFFFF, 0.95f), 200, 250);
        p.Circle(39, 41, 3, Hex(0xFFFFFF));
    }

    private static void MagnetItem(ArtPainter p)
    {
        Badge(p, Hex(0xD7B4FF), Hex(0x7B3FD1));
        Magnet(p, 50, 52, 1f);
    }

    /// <summary>
    /// (cx, cy) is the middle of the half ring, not of the whole magnet: the legs rise 22 * s above
    /// it and the ring hangs 25 * s below. s scales the shape, while the dark margin stays 3 units.
    /// </summary>
    private static void Magnet(ArtPainter p, float cx, float cy, float s)
    {
        // a horseshoe opening upwards: a half ring and two legs with steel tips
        float r0 = 10 * s, r1 = 25 * s, leg = 22 * s, w = r1 - r0;
        var red = Hex(0xFF4D5E);
        // From 0 to 180 degrees clockwise is the lower half, so the bend is at the bottom. The
        // dark shapes all come before the red ones, otherwise the legs' rims would cut into the
        // ring.
        p.Ring(cx, cy, r0 - 3, r1 + 3, Ink, 0, 180);
        p.Rect(cx - r1 - 3, cy - leg - 3, w + 6, leg + 4, Ink);
        p.Rect(cx + r0 - 3, cy - leg - 3, w + 6, leg + 4, Ink);
        p.Ring(cx, cy, r0, r1, red, 0, 180);
        // The extra half unit runs into the ring so no seam shows where leg and bend meet.
        p.Rect(cx - r1, cy - leg + 8 * s, w, leg - 8 * s + 0.5f, red);
        p.Rect(cx + r0, cy - leg + 8 * s, w, leg - 8 * s + 0.5f, red);
        // The steel tips are 9 * s tall while the red starts 8 * s down, an overlap of one unit at
        // full size that closes the joint.
        p.Rect(cx - r1, cy - leg, w, 9 * s, Hex(0xE6EAF0));
        p.Rect(cx + r0, cy - leg, w, 9 * s, Hex(0xE6EAF0));
        p.Ring(cx, cy, r1 - 5 * s, r1 - 2 * s, Hex(0xFFFFFF, 0.5f), 110, 170);
    }

    private static void MagnetField(ArtPainter p)
    {
        p.Disc(50, 50, 49, Hex(0xB98CFF, 0.22f), Hex(0xB98CFF, 0f));
        for (int i = 0; i < 3; i++)
        {
            // Rings at radii 18, 29 and 40, with alphas 0.55, 0.43 and 0.31, so the field weakens
            // outwards like the disc beneath.
            float r = 18 + i * 11;
            p.Ring(50, 50, r, r + 1.8f, Hex(0xD9C2FF, 0.55f - i * 0.12f));
        }
    }

    private static void Plastic(ArtPainter p)
    {
        p.Reframe(mirror: false, turnDegrees: -22f);
        // The body is slightly see-through, so the outline colour that OutlinedPoly fills in
        // beneath it also darkens the bottle a little. The turn set above applies to all the
        // shapes that follow.
        var body = Hex(0xDDF3FF, 0.9f);
        var edge = Hex(0x4C8DBF);
        Vector2[] bottle =
        [
            new(44, 30), new(56, 30), new(66, 38), new(62, 47), new(69, 57), new(61, 65), new(67, 77),
            new(63, 92), new(37, 92), new(32, 80), new(39, 69), new(31, 58), new(38, 47), new(33, 38),
        ];
        p.OutlinedPoly(body, edge, 4, bottle);
        // The neck comes after the bottle and overlaps its top edge at 30, and the cap then covers
        // the neck's upper end.
        p.Rect(44, 16, 12, 15, edge);
        p.Rect(46, 18, 8, 13, body);
        p.RoundRect(41, 8, 18, 10, 3, Hex(0x2F7BEA));
        p.Rect(43, 10, 14, 2, Hex(0xFFFFFF, 0.5f));
        // a crushed label and creases
        p.Poly(Hex(0xFF6B6B, 0.9f), new Vector2(35, 58), new Vector2(64, 52), new Vector2(66, 62), new Vector2(37, 70));
        p.Line(39, 47, 60, 55, 2, Hex(0x4C8DBF, 0.8f));
        p.Line(38, 79, 62, 71, 2, Hex(0x4C8DBF, 0.8f));
        p.Line(45, 84, 58, 88, 1.6f, Hex(0x4C8DBF, 0.6f));
        p.Line(37, 42, 35, 86, 3, Hex(0xFFFFFF, 0.8f));
    }

    /// <summary>
    /// A soft glow, a large star and a small one turned by 45 degrees, whose tips fill the gaps
    /// between the large star's.
    /// </summary>
    private static void Sparkle(ArtPainter p)
    {
        p.Disc(50, 50, 46, Hex(0xFFFFFF, 0.5f), Hex(0xFFFFFF, 0f));
        p.Star(50, 50, 47, 8, 4, -90, Hex(0xFFFFFF), Hex(0xFFF3B0));
        p.Star(50, 50, 24, 5, 4, -45, Hex(0xFFFFFF));
    }

    private static void Cloud(ArtPainter p)
    {
        (float x, float y, float r)[] puffs = [(62, 66, 32), (104, 46, 40), (152, 52, 36), (192, 70, 28), (128, 74, 32), (86, 78, 26)];
        // The whole cloud is drawn in blue first, 5 units lower, and then in white, so only a
        // shaded lower edge is left. Doing both colours puff by puff would leave blue arcs inside
        // the cloud.
        foreach (var (x, y, r) in puffs) p.Circle(x, y + 5, r, Hex(0xCFDDF2));
        p.RoundRect(32, 66, 184, 36, 18, Hex(0xCFDDF2));
        foreach (var (x, y, r) in puffs) p.Circle(x, y, r, Hex(0xFFFFFF));
        p.RoundRect(34, 62, 180, 34, 17, Hex(0xFFFFFF));
        p.Ellipse(96, 40, 20, 9, Hex(0xFFFFFF, 1f));
    }

    private static void LaunchPad(ArtPainter p)
    {
        // Base and top plate each get a dark shape first; the plate's starts at 6 and overlaps the
        // base's top, so the two read as stacked.
        p.RoundRect(2, 16, 216, 32, 12, Ink);
        p.RoundRect(6, 20, 208, 24, 9, Hex(0x5A6372), Hex(0x343A46));
        p.RoundRect(10, 6, 200, 18, 9, Ink);
        p.RoundRect(13, 8, 194, 13, 6, Hex(0x9AA4B2), Hex(0x6F7986));
        for (int i = 0; i < 6; i++)
        {
            // Six marks from x 52 to 167, each made of two strokes that meet at the higher point
            // (x, 31), so they point upwards.
            float x = 52 + i * 23;
            p.Line(x - 7, 39, x, 31, 3.5f, HazardYellow);
            p.Line(x, 31, x + 7, 39, 3.5f, HazardYellow);
        }
        p.Circle(24, 32, 5, Hex(0x3CCB6B));
        p.Circle(196, 32, 5, Hex(0x3CCB6B));
        p.Circle(22.5f, 30.5f, 1.8f, Hex(0xFFFFFF, 0.8f));
        p.Circle(194.5f, 30.5f, 1.8f, Hex(0xFFFFFF, 0.8f));
    }

    // ---- screen ----

    private static void Warning(ArtPainter p)
    {
        Vector2[] outer = [new(50, 9), new(93, 86), new(7, 86)];
        // Fill and outline share one colour here, so the outline serves only to round the corners
        // and grow the triangle by 7 units; the yellow one grows by 3 in the same way.
        p.OutlinedPoly(Ink, Ink, 14, outer);
        Vector2[] inner = [new(50, 17), new(85, 81), new(15, 81)];
        p.OutlinedPoly(Hex(0xFFD23F), Hex(0xFFD23F), 6, inner);
        p.Poly(Hex(0xFFE98A), new Vector2(50, 19), new Vector2(60, 38), new Vector2(40, 38));
        p.RoundRect(45, 36, 10, 28, 5, Ink);
        p.Circle(50, 72.5f, 5.5f, Ink);
    }

    /// <summary>
    /// A vending machine in layers from the cabinet inwards; the badge for new goods comes last
    /// because it overlaps the cabinet's corner.
    /// </summary>
    private static void Shop(ArtPainter p, bool hasNew)
    {
        p.RoundRect(15, 8, 70, 88, 12, Ink);
        p.RoundRect(19, 12, 62, 80, 9, Hex(0xFF6473), Hex(0xD8283C));
        p.RoundRect(23, 15, 54, 9, 4, Hex(0xFFE08A));
        p.RoundRect(24, 27, 36, 42, 5, Ink);
        p.RoundRect(26, 29, 32, 38, 4, Hex(0xC9F1FF), Hex(0x8FD8F5));
        // Read row by row, two to a row, so there must be one colour for each of the 3 by 2
        // places: row 1, column 0 takes entry 2 and stands at (30, 43.3).
        uint[] cans = [0x5DD13A, 0x2F7BEA, 0xFFB13B, 0x8A3FD1, 0xFF7EC8, 0x7FF0D8];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 2; col++)
            {
                float x = 30 + col * 14, y = 31 + row * 12.3f;
                p.RoundRect(x, y, 9, 10.5f, 2, Hex(cans[row * 2 + col]));
                p.Rect(x + 1, y, 7, 1.8f, Hex(0xE6EAF0));
                p.Rect(x + 1.5f, y + 3, 1.6f, 6, Hex(0xFFFFFF, 0.5f));
            }
        // Drawn after the cans, as a reflection on the glass in front of them.
        p.Line(28, 31, 28, 60, 2, Hex(0xFFFFFF, 0.6f));
        p.RoundRect(64, 29, 12, 22, 3, Hex(0x2A2E3A));
        p.Circle(70, 35, 2.6f, Hex(0xFFD23F));
        p.Circle(70, 43, 2.6f, Hex(0x3CCB6B));
        p.RoundRect(67, 54, 6, 11, 2, Hex(0x2A2E3A));
        p.RoundRect(24, 74, 52, 12, 4, Hex(0x2A2E3A));
        p.RoundRect(27, 77, 46, 4, 2, Hex(0x4E5663));
        p.Rect(22, 92, 10, 5, Ink);
        p.Rect(68, 92, 10, 5, Ink);
        if (hasNew)
        {
            // The tips reach 21 units from (79, 21), exactly to the design's right edge at 100 and
            // its top edge at 0, so the badge cannot grow or move outwards without being cut.
            p.Star(79, 21, 21, 15.5f, 12, 0, Ink);
            p.Star(79, 21, 17.5f, 12.5f, 12, 0, Hex(0x8DF5A6), Hex(0x25B95A));
            p.Line(79, 13.5f, 79, 28.5f, 4.2f, Hex(0xFFFFFF));
            p.Line(71.5f, 21, 86.5f, 21, 4.2f, Hex(0xFFFFFF));
        }
    }

    /// <summary>
    /// The speaker body is common to both pictures; only the right side changes, to sound waves or
    /// a cross.
    /// </summary>
    private static void Speaker(ArtPainter p, bool on)
    {
        var white = Hex(0xFFFFFF);
        Vector2[] cone = [new(12, 38), new(30, 38), new(52, 19), new(52, 81), new(30, 62), new(12, 62)];
        p.OutlinedPoly(white, Ink, 9, cone);
        if (on)
        {
            // The dark arcs are wider by 3 units on both sides and longer by 7 degrees at both
            // ends than the white ones, giving an even rim. Angles from -52 to 52 face right.
            p.Ring(50, 50, 12, 22, Ink, -52, 52);
            p.Ring(50, 50, 24, 36, Ink, -55, 55);
            p.Ring(50, 50, 15, 19, white, -45, 45);
            p.Ring(50, 50, 27, 33, white, -48, 48);
        }
        else
        {
            // Both dark strokes come before both red ones; otherwise the second stroke's rim would
            // cut through the first at the crossing.
            p.Line(63, 37, 87, 63, 13, Ink);
            p.Line(63, 63, 87, 37, 13, Ink);
            p.Line(63, 37, 87, 63, 6.5f, Hex(0xFF5A6A));
            p.Line(63, 63, 87, 37, 6.5f, Hex(0xFF5A6A));
        }
    }

    /// <summary>
    /// The white circle stays visible as a rim of about 9 units, since the red disc has a radius of
    /// only 39.
    /// </summary>
    private static void Dot(ArtPainter p)
    {
        p.Circle(50, 50, 48, Hex(0xFFFFFF));
        p.Disc(50, 48, 39, Hex(0xFF6B7A), Hex(0xE02F45));
        p.Ellipse(42, 33, 15, 8, Hex(0xFFFFFF, 0.5f));
    }

    private static void Finger(ArtPainter p)
    {
        // a hand pointing up with its index finger, the other fingers curled and the thumb across the palm
        p.Reframe(mirror: false, turnDegrees: 10f);
        var skin = Hex(0xFFD9B8);
        var shade = Hex(0xF0B48A);
        // Draws the whole hand in one colour, grown by g on each side, corner radii included. The
        // dark pass with 4.5 and the skin pass with 0 thus give one outline round the joined
        // shape, with no lines where fingers and palm overlap.
        void Hand(Color c, float g)
        {
            p.RoundRect(32 - g, 6 - g, 25 + 2 * g, 78 + 2 * g, 12.5f + g, c);             // index finger
            p.RoundRect(54 - g, 50 - g, 21 + 2 * g, 30 + 2 * g, 10.5f + g, c);            // curled fingers
            p.RoundRect(72 - g, 56 - g, 19 + 2 * g, 28 + 2 * g, 9.5f + g, c);
            p.RoundRect(88 - g, 63 - g, 16 + 2 * g, 25 + 2 * g, 8f + g, c);
            p.RoundRect(30 - g, 62 - g, 74 + 2 * g, 52 + 2 * g, 22 + g, c);               // palm
        }
        Hand(Ink, 4.5f);
        Hand(skin, 0);
        // The fingers merge in the skin pass, so these short creases are what separates them.
        p.Line(63, 64, 63, 76, 2.2f, shade);
        p.Line(80, 70, 80, 80, 2.2f, shade);
        p.Line(95, 76, 95, 84, 2.2f, shade);
        // The thumb needs its own outline because it lies in front of the palm; 9 more in
        // thickness is 4.5 per side, the same as the hand's.
        p.Line(22, 74, 52, 92, 18 + 9, Ink);                                               // thumb, in front
        p.Line(22, 74, 52, 92, 18, skin);
        p.Line(27, 73, 44, 83, 3, Hex(0xFFFFFF, 0.45f));
        p.RoundRect(37, 10, 15, 12, 6, Hex(0xFFF1E6));                                     // nail
        p.Line(36, 26, 36, 70, 3, Hex(0xFFFFFF, 0.5f));
        // The cuff starts at 110 and the palm ends at 114, so drawing it last hides the palm's
        // lower edge.
        p.RoundRect(34, 110, 62, 26, 6, Ink);
        p.RoundRect(38, 113, 54, 20, 4, Hex(0x5CA8FF), Hex(0x2F6FE0));
    }

    /// <summary>
    /// Points right; the other directions come from this drawing. Turning by -90 about the centre
    /// takes the tip from (90, 50) to (50, 10) for the up arrow, 90 gives the down arrow, and the
    /// left one is a mirrored cell.
    /// </summary>
    private static void Arrow(ArtPainter p)
    {
        Vector2[] arrow = [new(12, 38), new(52, 38), new(52, 16), new(90, 50), new(52, 84), new(52, 62), new(12, 62)];
        p.OutlinedPoly(Hex(0xFFFFFF), Ink, 10, arrow);
        // Shades the lower half of shaft and head; the points lie on the arrow's own edges, so no
        // shading spills onto the outline's outer half.
        p.Poly(Hex(0xDDE7F5), new Vector2(12, 54), new Vector2(52, 54), new Vector2(52, 62), new Vector2(12, 62));
        p.Poly(Hex(0xDDE7F5), new Vector2(52, 70), new Vector2(81, 58), new Vector2(90, 50), new Vector2(52, 84));
    }

    private static void Star(ArtPainter p)
    {
        // Shadow, dark star and coloured star share the -90 turn, so their tips line up; the
        // coloured one is smaller, which leaves the rim.
        p.Star(50, 54, 48, 23, 5, -90, Hex(0x000000, 0.2f));
        p.Star(50, 52, 48, 23, 5, -90, Ink);
        p.Star(50, 52, 40, 19, 5, -90, Hex(0xFFF3A0), Hex(0xFFB81F));
        p.Star(45, 45, 14, 6, 5, -90, Hex(0xFFFFFF, 0.55f));
    }

    private static void Trophy(ArtPainter p)
    {
        // The outline starts with the two rim corners, left to right, and goes on with a half
        // ellipse from (80, 30) through (50, 62) back to (20, 30). That order keeps its sides from
        // crossing, which Poly needs.
        var bowl = new List<Vector2> { new(20, 12), new(80, 12) };
        for (int i = 0; i <= 12; i++)
        {
            float a = i * MathF.PI / 12;
            bowl.Add(new Vector2(50 + MathF.Cos(a) * 30, 30 + MathF.Sin(a) * 32));
        }
        var pts = bowl.ToArray();
        // The handles are half rings facing outwards, drawn before the bowl so that it covers
        // their inner ends.
        p.Ring(22, 32, 8, 16, Ink, 90, 270);
        p.Ring(78, 32, 8, 16, Ink, -90, 90);
        p.Ring(22, 32, 11, 13.5f, Gold, 90, 270);
        p.Ring(78, 32, 11, 13.5f, Gold, -90, 90);
        p.OutlinedPoly(Gold, Ink, 8, pts);
        // Stem, collar and foot overlap downwards, each drawn over the one above it, so no gaps
        // need matching.
        p.RoundRect(43, 58, 14, 18, 3, Ink);
        p.Rect(46, 60, 8, 15, GoldDeep);
        p.RoundRect(29, 72, 42, 11, 4, Ink);
        p.RoundRect(32, 74, 36, 7, 3, GoldDeep);
        p.RoundRect(22, 80, 56, 17, 5, Ink);
        p.RoundRect(25, 83, 50, 11, 4, Hex(0x8A5A3C), Hex(0x5E3A22));
        p.RoundRect(40, 85.5f, 20, 6, 2, GoldLight);
        p.Poly(Hex(0xFFF1A6), new Vector2(24, 16), new Vector2(34, 16), new Vector2(40, 48), new Vector2(30, 42));
        p.Star(52, 34, 11, 4.8f, 5, -90, Hex(0xFFFFFF), Hex(0xFFF1A6));
    }

    /// <summary>Second place: a silver medal with a "2" on a ribbon, as bright as the trophy but plainly not it.</summary>
    private static void Medal(ArtPainter p)
    {
        // the ribbon's two straps, crossed behind the medal
        Vector2[] left = [new(24, 4), new(42, 4), new(58, 50), new(42, 54)];
        // The left strap mirrored about x = 50. Drawn second, it passes over the other where they
        // cross.
        Vector2[] right = [new(58, 4), new(76, 4), new(58, 54), new(42, 50)];
        p.OutlinedPoly(Hex(0x4C8DFF), Ink, 7, left);
        p.OutlinedPoly(Hex(0xFF5A5F), Ink, 7, right);
        p.Poly(Hex(0xFFFFFF, 0.35f), new Vector2(29, 8), new Vector2(35, 8), new Vector2(49, 48), new Vector2(45, 49));
        p.Circle(50, 64, 31, Ink);
        p.Disc(50, 64, 26, SteelLight, Steel);
        p.Ring(50, 64, 19, 22, SteelDark);
        // Safe to mix with shapes because Text ends by restoring the painting blend for the
        // ellipse after it.
        p.Text("2", 50, 65, 30, SteelDeep);
        p.Ellipse(40, 52, 9, 5, Hex(0xFFFFFF, 0.6f), Hex(0xFFFFFF, 0.1f), -30);
    }

    /// <summary>The rival can's paint on a round badge: steel with dark stripes, ringed in its red band.</summary>
    private static void RivalBadge(ArtPainter p)
    {
        const float cx = 50, cy = 50, r = 30;
        p.Circle(cx, cy, 48, Ink);
        p.Circle(cx, cy, 41, Hex(0xFF4D5E));
        p.Circle(cx, cy, r + 2, Ink);
        p.Circle(cx, cy, r, Hex(0xC9D1DA));
        // diagonal stripes, each cut to the disc along its chords
        var along = new Vector2(0.7071f, -0.7071f);
        var across = new Vector2(0.7071f, 0.7071f);
        // Four stripes 8 wide, with centres at -24, -8, 8 and 24 from the middle, so the gaps are
        // 8 wide as well.
        for (float d = -24f; d <= 24f; d += 16f)
        {
            float a = d - 4f, b = d + 4f;
            // Half the length of the disc's chord at each side of the stripe. For d = 24 the sides
            // are 20 and 28 from the centre, giving about 22.4 and 10.8. The zero floor keeps the
            // root valid should a side ever fall outside the radius.
            float ha = MathF.Sqrt(MathF.Max(r * r - a * a, 0f)), hb = MathF.Sqrt(MathF.Max(r * r - b * b, 0f));
            var c = new Vector2(cx, cy);
            // The corners go round the band, along one side and back along the other, so the
            // polygon does not cross itself.
            p.Poly(Hex(0x23272E), c + across * a - along * ha, c + across * a + along * ha, c + across * b + along * hb, c + across * b - along * hb);
        }
        p.Ellipse(40, 36, 12, 6, Hex(0xFFFFFF, 0.55f), Hex(0xFFFFFF, 0.05f), -35);
    }

    /// <summary>A name tag with a point at its foot; the name is a label drawn over it.</summary>
    private static void Tag(ArtPainter p)
    {
        p.RoundRect(3, 3, 94, 44, 20, Ink);
        // The dark point is larger and comes before the red plate, so its upper part is hidden and
        // plate and point share one outline.
        p.Tri(38, 42, 62, 42, 50, 58, Ink);
        p.RoundRect(7, 7, 86, 36, 16, Hex(0xFF7A7E), Hex(0xE8414A));
        // Has the plate's bottom colour and starts at 40, above the plate's end at 43, so the join
        // does not show.
        p.Tri(42, 40, 58, 40, 50, 51, Hex(0xE8414A));
        p.RoundRect(13, 10, 74, 10, 5, Hex(0xFFFFFF, 0.28f));
    }

    private static void Crack(ArtPainter p)
    {
        // the cracks are worked out first, then drawn in two passes: a dark edge, then the bright break
        var rng = new Random(7);
        // The generator has a fixed seed, so the pattern does not change from run to run; it also
        // depends on the order of draws, and one more random call would shift the cracks that
        // follow.
        var centre = new Vector2(50, 48);
        var lines = new List<(Vector2 a, Vector2 b, float thick)>();
        // Walks from a point in four steps, bending by up to 17 degrees either way at each, and
        // adds the segments to lines. It calls itself for side cracks until depth reaches 0.
        void Branch(Vector2 from, float deg, float length, float thick, int depth)
        {
            var at = from;
            float a = deg;
            const int steps = 4;
            for (int i = 0; i < steps; i++)
            {
                a += (float)(rng.NextDouble() - 0.5) * 34f;
                var next = at + new Vector2(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180)) * (length / steps);
                // Thins the crack as it goes: a thickness of 3.6 becomes 3.6, 3.06, 2.52 and 1.98
                // over the four steps.
                float t = thick * (1f - i / (float)steps * 0.6f);
                lines.Add((at, next, t));
                // Forks once, after the second step, 40 degrees to one side, with 45% of the
                // length. Starting at depth 1, each ray gets one side crack that does not fork
                // again, so seven rays make 7 * 8 = 56 segments.
                if (depth > 0 && i == 1) Branch(next, a + (rng.Next(2) == 0 ? 40 : -40), length * 0.45f, t * 0.7f, depth - 1);
                at = next;
            }
        }
        float[] rays = [8, 62, 118, 166, 214, 262, 318];
        foreach (var r in rays) Branch(centre, r, 40 + (float)rng.NextDouble() * 8, 3.6f, 1);
        // Shifted down and right and 2.4 thicker, so the dark shows more on that side, like a
        // shadow in the break.
        foreach (var (a, b, t) in lines) p.Line(a.X + 0.8f, a.Y + 1.2f, b.X + 0.8f, b.Y + 1.2f, t + 2.4f, Hex(0x1F2440, 0.6f));
        foreach (var (a, b, t) in lines) p.Line(a.X, a.Y, b.X, b.Y, t, Hex(0xFFFFFF));
        // Covers the spot where the seven rays start.
        p.Circle(centre.X, centre.Y, 4.5f, Hex(0xFFFFFF));
    }

    /// <summary>
    /// The common face of the play, back and close buttons. The glyph is passed in and run last, so
    /// that it lies over the gloss, and it paints in the same frame.
    /// </summary>
    private static void RoundButton(ArtPainter p, Color light, Color dark, Action<ArtPainter> glyph)
    {
        p.Circle(50, 53, 48, Hex(0x000000, 0.22f));
        p.Circle(50, 50, 48, Ink);
        p.Disc(50, 47, 42, light, dark);
        p.Ellipse(50, 27, 27, 11, Hex(0xFFFFFF, 0.35f));
        glyph(p);
    }

    private static void PlayGlyph(ArtPainter p)
    {
        // Shifted right of the middle: the average of its corners is at x 50.7, which makes a
        // triangle look centred in a circle.
        Vector2[] tri = [new(40, 30), new(72, 50), new(40, 70)];
        // White on white: the outline only rounds the corners and adds 3.5 units all round.
        p.OutlinedPoly(Hex(0xFFFFFF), Hex(0xFFFFFF), 7, tri);
    }

    private static void BackGlyph(ArtPainter p)
    {
        var w = Hex(0xFFFFFF);
        // The two strokes of the head share their start at (30, 50), where their round ends form a
        // smooth tip.
        p.Line(30, 50, 48, 32, 10, w);
        p.Line(30, 50, 48, 68, 10, w);
        p.Line(32, 50, 70, 50, 10, w);
    }

    private static void CloseGlyph(ArtPainter p)
    {
        var w = Hex(0xFFFFFF);
        p.Line(34, 34, 66, 66, 11, w);
        p.Line(34, 66, 66, 34, 11, w);
    }

    private static void Lock(ArtPainter p)
    {
        // the shackle: an outlined arch whose legs run into the body
        p.Ring(50, 42, 14, 30, Ink, 180, 360);
        p.Rect(20, 40, 10, 14, Ink);
        p.Rect(70, 40, 10, 14, Ink);
        p.Ring(50, 42, 18, 26, Steel, 180, 360);
        p.Rect(24, 41, 8, 12, Steel);
        p.Rect(68, 41, 8, 12, Steel);
        p.Ring(50, 42, 21, 23, SteelLight, 200, 260);
        // Covers the lower ends of the legs, which run down to 54, so it has to come after them.
        p.RoundRect(12, 46, 76, 50, 12, Ink);
        p.RoundRect(17, 51, 66, 40, 9, GoldLight, GoldDeep);
        p.Rect(22, 55, 56, 4, Hex(0xFFFFFF, 0.45f));
        p.Circle(50, 68, 7.5f, Ink);
        // Together with the circle above it, this forms the keyhole.
        p.Tri(45.5f, 70, 54.5f, 70, 50, 84, Ink);
    }

    private static void Gift(ArtPainter p)
    {
        var red = Hex(0xFF5A6A);
        var redDark = Hex(0xD8283C);
        var ribbon = Hex(0xFFD23F);
        // bow loops behind the lid
        p.Ellipse(36, 24, 15, 10, Ink, Ink, -25);
        // The loops name one colour twice because only the two-colour Ellipse takes a tilt; the
        // opposite angles make them mirror each other.
        p.Ellipse(64, 24, 15, 10, Ink, Ink, 25);
        p.Ellipse(36, 24, 11.5f, 6.5f, ribbon, ribbon, -25);
        p.Ellipse(64, 24, 11.5f, 6.5f, ribbon, ribbon, 25);
        p.Ellipse(38, 25, 5, 2.5f, Hex(0xE0A500), Hex(0xE0A500), -25);
        p.Ellipse(62, 25, 5, 2.5f, Hex(0xE0A500), Hex(0xE0A500), 25);
        p.RoundRect(13, 44, 74, 50, 7, Ink);
        p.RoundRect(17, 47, 66, 44, 5, red, redDark);
        // Wider than the box by 5 units on each side and drawn after it, so it overlaps the box
        // like a lid.
        p.RoundRect(8, 30, 84, 19, 6, Ink);
        p.RoundRect(12, 33, 76, 13, 4, Hex(0xFF7A88), red);
        p.Rect(43, 33, 14, 13, ribbon);
        // The ribbon is split between lid and box, leaving the dark line from 46 to 47 unbroken.
        p.Rect(43, 47, 14, 44, ribbon);
        p.Rect(46, 47, 3, 44, Hex(0xFFFFFF, 0.4f));
        // The knot comes last of the bow, hiding where the loops meet the lid.
        p.Circle(50, 30, 8, Ink);
        p.Circle(50, 30, 5.5f, ribbon);
        p.Rect(20, 50, 4, 36, Hex(0xFFFFFF, 0.28f));
    }

    private static void Title(ArtPainter p)
    {
        // The shadow is the plate's own shape 8 units lower, so only its lower edge stays visible.
        p.RoundRect(8, 22, 604, 262, 52, Hex(0x000000, 0.25f));
        p.RoundRect(8, 14, 604, 262, 52, Ink);
        p.RoundRect(18, 24, 584, 242, 44, Hex(0x63D2FF), Hex(0x3E5CF0));
        p.RoundRect(30, 32, 560, 96, 38, Hex(0xFFFFFF, 0.2f));
        (float x, float y, float r)[] bubbles = [(66, 206, 14), (96, 236, 8), (548, 70, 12), (572, 104, 7), (520, 226, 10), (110, 72, 6)];
        foreach (var (x, y, r) in bubbles)
        {
            p.Ring(x, y, r - 2.5f, r, Hex(0xFFFFFF, 0.65f));
            // The gleam scales with its bubble: a radius of 14 puts a spot of about 3.1 at 4.9
            // units left of and above the centre.
            p.Circle(x - r * 0.35f, y - r * 0.35f, r * 0.22f, Hex(0xFFFFFF, 0.8f));
        }
        const string name = "FizzClimb";
        const float size = 138f;
        // Text has no outline of its own, so 24 dark copies are set round a circle of radius 9.
        // The circle's centre is 6 lower than the yellow name, so the dark reaches 15 units below
        // it but only 3 above, like a heavy base.
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            p.Text(name, 310 + MathF.Cos(a) * 9, 148 + MathF.Sin(a) * 9 + 6, size, Ink);
        }
        // Stays visible as a yellow lower edge, 4 units deep, under the white copy drawn next.
        p.Text(name, 310, 148, size, Hex(0xFFE066));
        p.Text(name, 310, 144, size, Hex(0xFFFFFF));
    }

    private static void TouchRing(ArtPainter p)
    {
        p.Disc(50, 50, 49, Hex(0xFFFFFF, 0.0f), Hex(0xFFFFFF, 0.25f));
        p.Ring(50, 50, 36, 45, Hex(0xFFFFFF, 0.92f));
        // A thin dark line just inside the white ring, from 33 to 36, which keeps the ring
        // readable on a pale background.
        p.Ring(50, 50, 33, 36, Hex(0x1F2440, 0.3f));
        p.Circle(50, 50, 13, Hex(0xFFFFFF, 0.55f));
    }
}
