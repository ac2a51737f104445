using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.scenes;

/// <summary>
/// Every tuning value, colour and layout figure of the shop scene and of the scene changes, in one place.
/// Cabinet figures are canvas units in the cabinet's own frame (origin at its centre, y up); the world
/// under the cabinet uses the same figures divided by <see cref="View.canvasUnitsPerWorldUnit"/>.
/// </summary>
public static class ShopSceneData
{
    /// <summary>Seconds between a scene button's press and the change, so the press is seen and heard.</summary>
    public static class SceneChange
    {
        public const float delay = 0.12f;
    }

    /// <summary>The outline that shows which control the keyboard has.</summary>
    public static class Focus
    {
        public const int sortingOrder = 5;
        public const float margin = 8f;
        public const float line = 7f;
        public const float corner = 0.3f;
        /// <summary>Lifts a shelf can's outline onto the shelf, clear of the slot tag or "IN USE" just below.</summary>
        public const float shelfCanBottomInset = 14f;
        /// <summary>Room between a can's outline and the tag of the slot above it ("IN USE" stands a little taller than a tag).</summary>
        public const float tagGap = 3f;
        public static readonly Colour colour = Colour.Hex(0xFFE066);
    }

    public static class View
    {
        /// <summary>Half the screen height in world units: 6.67 puts 100 canvas units in one world unit.</summary>
        public const float orthographicSize = 6.67f;
        public const float canvasUnitsPerWorldUnit = Screen.ReferenceHeight / (2f * orthographicSize);
        public const float cameraDepth = -10f;
        public static readonly Colour background = Colour.Hex(0x6A2C91);
    }

    /// <summary>How the cabinet is fitted to the screen.</summary>
    public static class Fit
    {
        public static readonly Vector2 cabinetSize = new(704f, 1194f); // the rim included
        public const float sideMargin = 16f;
        /// <summary>Room kept free at the top of the screen for the back button.</summary>
        public const float topReserve = 130f;
        public const float bottomMargin = 12f;
        public const float maxScale = 1f;
    }

    public static class Cabinet
    {
        public static readonly Vector2 size = new(680f, 1170f);
        public const float rim = 12f;
        public static readonly Colour body = Colour.Hex(0xFF595E);
        public static readonly Colour rimColour = Colour.Hex(0xB5173A);
        public static readonly Colour highlight = Colour.Hex(0xFF8A8E);
        public static readonly Vector2 highlightSize = new(18f, 1080f);
        public const float highlightX = -318f;
        public static readonly Colour foot = Colour.Hex(0x3D1A4F);
        public static readonly Vector2 footSize = new(90f, 26f);
        public const float footX = 240f;
    }

    public static class Marquee
    {
        public static readonly Vector2 centre = new(0f, 500f);
        public static readonly Vector2 size = new(620f, 120f);
        public static readonly Colour panel = Colour.Hex(0xFFCA3A);
        public static readonly Colour edge = Colour.Hex(0xF08C00);
        public const string title = "FIZZ SHOP";
        public const float titleSize = 78f;
        public static readonly Colour titleColour = Colour.Hex(0x8A1538);
        public const int bulbs = 9;
        public const float bulbSize = 16f;
        public const float bulbY = 446f;
        public const float bulbSpan = 560f;
        public static readonly Colour bulbOn = Colour.Hex(0xFFFBE6);
        public static readonly Colour bulbWarm = Colour.Hex(0xFFE066);
    }

    public static class Glass
    {
        public static readonly Vector2 centre = new(0f, 115f);
        public static readonly Vector2 size = new(620f, 610f);
        public const float frame = 10f;
        public static readonly Colour frameColour = Colour.Hex(0x3D1A4F);
        public static readonly Colour inside = Colour.Hex(0xCFF4FF);
        public static readonly Colour back = Colour.Hex(0xB3E5F7);
        public const float padding = 15f;
        /// <summary>Translucent stripes drawn in front of the cans so the window reads as glass.</summary>
        public static readonly Vector4[] shine = [new(-238f, 0f, 26f, 590f), new(-196f, 0f, 9f, 590f), new(262f, 0f, 12f, 590f)];
        public static readonly Colour shineColour = new(1f, 1f, 1f, 0.22f);
        /// <summary>The shelves darken while a can is being previewed: they take no taps until it closes.</summary>
        public static readonly Colour dimColour = new(0.12f, 0.06f, 0.25f, 0.45f);
    }

    public static class Shelves
    {
        public const int columns = 4;
        public const float shelfThickness = 14f;
        /// <summary>Height of the shelf's top above the bottom of its row.</summary>
        public const float shelfLift = 36f;
        public static readonly Colour shelf = Colour.Hex(0x8D99AE);
        public static readonly Colour shelfEdge = Colour.Hex(0x5C677D);
        public static readonly Vector2 tagSize = new(56f, 26f);
        public const float tagBelowShelf = 17f;
        public const float tagTextSize = 20f;
        public static readonly Colour tag = Colour.Hex(0xFFFFFF);
        public static readonly Colour tagText = Colour.Hex(0x3D1A4F);
        public const string rowLetters = "ABCDEFGHIJKLMNOPQRST";
        /// <summary>Scale of a shelf can against its mesh (a mesh is sized in world units).</summary>
        public const float canScale = 1.05f;
        /// <summary>Extra room around a can that still counts as a tap on it.</summary>
        public const float tapPadding = 0.12f;
        public static readonly Vector2 inUseSize = new(86f, 28f);
        public const string inUseText = "IN USE";
        public const float inUseTextSize = 18f;
        public static readonly Colour inUse = Colour.Hex(0x8AC926);
        public static readonly Colour inUseTextColour = Colour.white;
    }

    /// <summary>The note a tap on a locked can pops up over it, in the cabinet's frame.</summary>
    public static class LockedNote
    {
        public static readonly Vector2 size = new(250f, 100f);
        public static readonly Colour panel = Colour.Hex(0x3D1A4F);
        public static readonly Colour edge = Colour.Hex(0xFFCA3A);
        public const float edgeWidth = 4f;
        public static readonly Vector2 icon = new(-84f, 2f);
        public const float iconSize = 60f;
        public const string title = "Locked!";
        public static readonly Vector2 titleAt = new(32f, 19f);
        public const float titleSize = 36f;
        public static readonly Colour titleColour = Colour.Hex(0xFFCA3A);
        public const string text = "BUY to win a can";
        public static readonly Vector2 textAt = new(32f, -22f);
        public const float textSize = 22f;
        public static readonly Colour textColour = Colour.white;
        public static readonly Vector2 textBox = new(180f, 36f);
        /// <summary>How far the note may stand from the glass's middle: over the outer cans it reaches onto the frame.</summary>
        public const float maxX = 232f;
        public const float seconds = 1.8f;
        public const float popFrom = 0.8f;
        public const float popSeconds = 0.12f;
    }

    public static class Controls
    {
        public static readonly Vector2 stripCentre = new(0f, -275f);
        public static readonly Vector2 stripSize = new(640f, 126f);
        public static readonly Colour strip = Colour.Hex(0xD62F4B);

        public static readonly Vector2 coinsCentre = new(-190f, -275f);
        public static readonly Vector2 coinsSize = new(250f, 110f);
        public static readonly Colour coinsPanel = Colour.Hex(0x2B2D42);
        public const string coinsCaption = "YOUR COINS";
        public static readonly Vector2 coinIcon = new(-88f, -14f);
        public const float coinIconSize = 50f;
        public static readonly Vector2 coinsValue = new(28f, -14f);
        public const float coinsValueWidth = 170f;
        public static readonly Colour coinsText = Colour.Hex(0xFFCA3A);

        public static readonly Vector2 priceCentre = new(40f, -275f);
        public static readonly Vector2 priceSize = new(170f, 110f);
        public static readonly Colour lcd = Colour.Hex(0x1B4332);
        public const string priceCaption = "NEXT CAN";
        public static readonly Colour lcdText = Colour.Hex(0x95F9C3);

        public const float captionY = 33f;
        public const float captionSize = 21f;
        public static readonly Colour captionColour = Colour.Hex(0xE9ECEF);
        public const float valueY = -14f;
        public const float valueSize = 48f;

        public static readonly Vector2 buyCentre = new(227f, -275f);
        public static readonly Vector2 buySize = new(166f, 110f);
        public static readonly Colour buy = Colour.Hex(0x8AC926);
        /// <summary>BUY while the coins fall short: greyed, its text dimmed.</summary>
        public static readonly Colour buyDisabled = Colour.Hex(0x8E9AAF);
        public static readonly Colour buyDisabledText = Colour.Hex(0xFFFFFF, 0.6f);
        /// <summary>"Need N more", over the buy control when it is pressed without enough coins.</summary>
        public static readonly Vector2 needMoreCentre = new(170f, -178f);
        public static readonly Vector2 needMoreSize = new(280f, 64f);
        public const string needMoreFormat = "Need {0} more";
        public const float needMoreTextSize = 32f;
        public const float needMoreSeconds = 1.6f;
        public const string buyText = "BUY";
        public const float buyTextSize = 54f;
        public const string soldOutText = "SOLD\nOUT";
        public const float soldOutTextSize = 30f;
        public static readonly Colour soldOut = Colour.Hex(0x6C757D);
    }

    public static class Tray
    {
        public static readonly Vector2 centre = new(0f, -465f);
        public static readonly Vector2 size = new(620f, 220f);
        public const float frame = 10f;
        public static readonly Colour frameColour = Colour.Hex(0x3D1A4F);
        public static readonly Colour opening = Colour.Hex(0x22223B);
        public static readonly Vector2 flapCentre = new(0f, 92f);
        public static readonly Vector2 flapSize = new(600f, 26f);
        public static readonly Colour flap = Colour.Hex(0x4A4E69);
        public const string flapText = "PUSH";
        public const float flapTextSize = 18f;
        public const string hint = "Tap a can to try it on!";
        public const float hintSize = 32f;
        public static readonly Colour hintColour = Colour.Hex(0xC9ADA7);
        /// <summary>The bay lights up while a can is previewed in it.</summary>
        public static readonly Colour lit = Colour.Hex(0xFFF3C4);
    }

    /// <summary>The preview pop-up, in the tray's frame.</summary>
    /// <summary>A purchase: the can won drops from its shelf into the tray, rests, and the preview opens.</summary>
    public static class Vending
    {
        public const float dropSeconds = 0.6f;
        public const float restSeconds = 0.4f;
    }

    public static class PopUp
    {
        public static readonly Vector2 can = new(-205f, 0f);
        public const float canScale = 1.32f;
        /// <summary>A previewed can drops into the bay from this height, in seconds.</summary>
        public const float dropHeight = 70f;
        public const float dropSeconds = 0.22f;
        public static readonly Vector2 name = new(70f, 56f);
        public const float nameWidth = 400f;
        public const float nameSize = 40f;
        public static readonly Colour nameColour = Colour.Hex(0x3D1A4F);
        public static readonly Vector2 select = new(18f, -40f);
        public static readonly Vector2 selectSize = new(236f, 88f);
        public static readonly Colour selectColour = Colour.Hex(0x1982C4);
        public static readonly Colour selectedColour = Colour.Hex(0x8AC926);
        public const string selectText = "USE IT";
        public const string selectedText = "IN USE";
        public const float selectTextSize = 40f;
        public static readonly Vector2 close = new(232f, -40f);
        public const float closeSize = 92f;
    }

    /// <summary>How many cans are owned, opposite the way back.</summary>
    public static class Owned
    {
        public static readonly Vector2 offset = new(-22f, -22f);
        public static readonly Vector2 size = new(200f, 92f);
        public static readonly Colour colour = Colour.Hex(0x3D1A4F);
        public const string caption = "CANS OWNED";
        public const float captionY = 24f;
        public const float captionSize = 20f;
        public static readonly Colour captionColour = Colour.Hex(0xE9ECEF);
        public const float valueY = -14f;
        public const float valueSize = 44f;
        public static readonly Colour valueColour = Colour.Hex(0xFFCA3A);
    }

    public static class Back
    {
        public static readonly Vector2 offset = new(22f, -22f);
        public static readonly Vector2 size = new(200f, 92f);
        public static readonly Colour colour = Colour.Hex(0xFFCA3A);
        public static readonly Colour textColour = Colour.Hex(0x3D1A4F);
        public const string text = "RACE";
        public const float textSize = 40f;
        public const float iconSize = 56f;
    }

    /// <summary>Soft bubbles on the wall behind the machine: anchor (x, y in 0..1) and diameter.</summary>
    public static readonly Vector3[] bubbles =
    [
        new(0.08f, 0.93f, 120f), new(0.93f, 0.86f, 170f), new(0.04f, 0.52f, 90f), new(0.97f, 0.40f, 130f),
        new(0.10f, 0.16f, 150f), new(0.90f, 0.07f, 100f), new(0.55f, 0.97f, 60f), new(0.30f, 0.04f, 70f),
    ];
    public static readonly Colour bubble = new(1f, 1f, 1f, 0.09f);

    public const float labelOutline = 3f;
    public static readonly Colour textOnColour = Colour.white;
}
