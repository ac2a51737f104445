using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.scenes;

public static partial class RaceSceneData
{
    /// <summary>
    /// The race HUD's look: colours, sizes and places on the canvas (1334 units tall, y up, as wide as the
    /// screen's shape: about 600 units on a tall phone, 750 on the reference, 1000 on a 3 : 4 tablet).
    /// Every element is anchored to an edge or the centre of its parent; positions are offsets from that anchor.
    /// Elements in the HUD container stay clear of the side panels for every shape from 9 : 20 to 3 : 4.
    /// </summary>
    public static class Hud
    {
        /// <summary>Where an element sits: anchor on its parent, offset, size, and its own reference point.</summary>
        public readonly record struct Spot(Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot);

        public static readonly Vector2 TopLeft = new(0f, 1f), TopCentre = new(0.5f, 1f), TopRight = new(1f, 1f);
        public static readonly Vector2 Left = new(0f, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1f, 0.5f);
        public static readonly Vector2 BottomLeft = new(0f, 0f), BottomCentre = new(0.5f, 0f);

        private static Spot At(Vector2 anchor, float x, float y, float w, float h) => new(anchor, new(x, y), new(w, h), anchor);
        private static Spot Mid(Vector2 anchor, float x, float y, float w, float h) => new(anchor, new(x, y), new(w, h), Centre);

        /// <summary>A bright candy palette; ink is the one dark used for outlines, shadows and dims.</summary>
        public static class Colours
        {
            public static readonly Colour ink = Colour.Hex(0x1E2A4A);
            public static readonly Colour coral = Colour.Hex(0xFF5A5F);
            public static readonly Colour sunny = Colour.Hex(0xFFC83D);
            public static readonly Colour mint = Colour.Hex(0x2ED58F);
            public static readonly Colour sky = Colour.Hex(0x56CCF2);
            public static readonly Colour grape = Colour.Hex(0x7B61FF);
            public static readonly Colour grapeMuted = Colour.Hex(0x7B61FF, 0.55f);
            public static readonly Colour cream = Colour.Hex(0xFFF8EC);
            public static readonly Colour white = Colour.white;
            public static readonly Colour pill = Colour.Hex(0x1E2A4A, 0.42f);
            public static readonly Colour track = Colour.Hex(0x1E2A4A, 0.38f);
            public static readonly Colour dim = Colour.Hex(0x1E2A4A, 0.58f);
            public static readonly Colour textOutline = Colour.Hex(0x1E2A4A, 0.7f);
            public static readonly Colour heightShadow = Colour.Hex(0x1E2A4A, 0.45f);
            public static readonly Colour panel = Colour.Hex(0x7B61FF, 0.92f);
            public static readonly Colour panelShadow = Colour.Hex(0x1E2A4A, 0.28f);
            /// <summary>The backdrop's colour before the charge and the climb tint it.</summary>
            public static readonly Colour backdrop = Colour.Hex(0x6FD3FF);
            public static readonly Colour touchRing = new(1f, 1f, 1f, 0.85f);
            public static readonly Colour meterTrack = Colour.Hex(0x1E2A4A, 0.55f);
            /// <summary>The charge gauge's fill below the countdown mark, and past it (the countdown's "GO!" colour).</summary>
            public static readonly Colour meterBuilding = sunny;
            public static readonly Colour meterReady = mint;
        }

        /// <summary>Text sizes, in canvas units.</summary>
        public static class Fonts
        {
            public const float coins = 44f;
            public const float combo = 46f;
            public const float level = 32f;
            public const float height = 124f;
            public const float tagline = 30f;
            public const float hint = 40f;
            public const float loginHeading = 36f;
            public const float loginCoins = 56f;
            public const float mission = 42f;
            public const float countdown = 210f;
            public const float go = 150f;
            public const float header = 62f;
            public const float levelLine = 38f;
            public const float endCoins = 54f;
            public const float endMultiplier = 48f;
            public const float endTotal = 80f;
            public const float result = 46f;
            public const float you = 34f;
            public const float button = 44f;
            public const float buttonSmall = 26f;
            public const float failedLine = 32f;
            public const float newBest = 30f;
            public const float note = 34f;
            public const float records = 34f;
            public const float recordsHeading = 28f;
            public const float outline = 3f;
            public const float bigOutline = 6f;
        }

        /// <summary>Behind the world: the backdrop and its two side strips, tinted by the charge and the climb.</summary>
        public static class Backdrop
        {
            public const int sortingOrder = -10;
            public const float sideWidth = 64f;
        }

        /// <summary>Side panels framing the course; fitted to the screen's shape at the start of the race.</summary>
        public static class Panels
        {
            public const float width = 40f;
            public const float shadowWidth = 50f;
        }

        /// <summary>The top of the race HUD, inside the container that keeps to the right panel.</summary>
        public static class Top
        {
            public static readonly Spot coinCounter = At(TopLeft, 84f, -44f, 220f, 72f);
            public static readonly Spot coinIcon = Mid(Left, 38f, 0f, 60f, 60f);
            public static readonly Spot coinsText = new(Left, new(76f, 0f), new(136f, 60f), Left);
            public static readonly Spot coinCombo = At(TopLeft, 314f, -44f, 110f, 72f);
            public static readonly Spot soundToggle = At(TopRight, -76f, -44f, 72f, 72f);
            public static readonly Spot levelBar = At(TopCentre, 0f, -136f, 340f, 64f);
            public static readonly Spot levelTrack = Mid(Centre, 0f, 0f, 236f, 24f);
            public static readonly Spot currentBadge = At(Left, 0f, 0f, 64f, 64f);
            public static readonly Spot nextBadge = At(Right, 0f, 0f, 64f, 64f);
            public static readonly Spot heightGroup = Mid(TopCentre, 0f, -300f, 420f, 140f);
            /// <summary>
            /// The rival's mark, slid from the level badge's inner edge (the start) to the next one's (the line): at
            /// the ends half of it lies over a badge, and the level numbers stay in sight.
            /// </summary>
            public static readonly Spot rivalMarker = Mid(Centre, -106f, 0f, 38f, 38f);
            public static readonly float rivalTravel = levelBar.size.X - currentBadge.size.X - nextBadge.size.X;
            public static readonly Vector2 heightShadowOffset = new(0f, -8f);
            /// <summary>Where the can's press and steering listen: everything below the top rows.</summary>
            public const float inputAreaHeight = 1334f - 220f;
            public const float pillCorner = 0.5f;
        }

        /// <summary>
        /// The title keeps clear of the cans on their launch pads (canvas y about 325 to 575 on every shape):
        /// the login card sits between them and the logo, the hints below the pads.
        /// </summary>
        public static class Title
        {
            public static readonly Spot logo = Mid(TopCentre, 0f, -400f, 520f, 250f);
            public static readonly Spot tagline = Mid(Centre, 0f, -72f, 500f, 46f);
            public static readonly Spot tapHint = Mid(BottomCentre, 0f, 245f, 480f, 60f);
            public static readonly Spot dragHint = Mid(BottomCentre, 0f, 225f, 480f, 110f);
            public static readonly Spot bottomBar = At(BottomCentre, 0f, 0f, 0f, 220f);
            public static readonly Spot shopButton = At(BottomLeft, 70f, 60f, 130f, 130f);
            public static readonly Vector2 clearLogoRise = new(0f, 440f);
            public static readonly Vector2 clearBarDrop = new(0f, -320f);
            public const float clearSeconds = 0.5f;
            public const float idleSeconds = 1.2f;
            public const float idlePulse = 1.06f;
            public const float dragBob = 10f;
            public const string taglineText = "Shake it. Launch it. Climb!";
            public const string tapText = "Tap the can to start";
            public const string dragText = "Drag the can up & down\nto fizz it up!";
            /// <summary>The drag hint once a key or a gamepad is in use: "Hold Space, press" and the up and down arrows, then "to fizz it up!".</summary>
            public static readonly Spot keyLine1 = Mid(Centre, -60f, 27f, 370f, 50f);
            public static readonly Spot keyUp = Mid(Centre, 115f, 27f, 52f, 52f);
            public static readonly Spot keyDown = Mid(Centre, 171f, 27f, 52f, 52f);
            public static readonly Spot keyLine2 = Mid(Centre, 0f, -27f, 480f, 50f);
            public const string keyLine1Text = "Hold Space, press";
            public const string keyLine2Text = "to fizz it up!";
        }

        public static class LoginBonus
        {
            /// <summary>Low enough to clear the logo, high enough to leave room for the "You" marker over the player's can.</summary>
            public static readonly Spot card = Mid(BottomCentre, 0f, 729f, 460f, 170f);
            public static readonly Spot gift = Mid(Centre, -160f, 4f, 112f, 112f);
            public static readonly Spot heading = Mid(Centre, 60f, 30f, 300f, 90f);
            public static readonly Spot amount = Mid(Centre, 40f, -46f, 200f, 64f);
            public static readonly Spot coinIcon = Mid(Centre, 168f, -46f, 50f, 50f);
            public const float corner = 0.18f;
        }

        /// <summary>
        /// The "You" marker over the player's can and the charge gauge beside it, on the title and while shaking.
        /// Both are held over a place in the world; their spots here are where they start.
        /// </summary>
        public static class Charging
        {
            public static readonly Spot playerMarker = new(BottomLeft, new(269f, 565f), new(100f, 60f), BottomCentre);
            public static readonly Spot playerTag = Mid(Centre, 0f, 0f, 100f, 60f);
            public static readonly Spot playerLabel = Mid(Centre, 0f, 5f, 96f, 44f);
            public const string playerText = "You";
            /// <summary>From the can's centre to the marker's tip, in world units: just above the can's top.</summary>
            public static readonly Vector3 playerOffset = new(0f, 0.7f, 0f);
            public const float playerBob = 6f;
            public const float playerBobSeconds = 0.9f;
            /// <summary>How fast the marker ducks into the can when the countdown shows, and comes back.</summary>
            public const float playerGiveWaySeconds = 0.15f;
            /// <summary>The marker's scale once it has ducked into the can.</summary>
            public const float playerGiveWayScale = 0.6f;

            public static readonly Spot meter = Mid(BottomLeft, 103f, 545f, 40f, 260f);
            public static readonly Spot meterFill = Mid(Centre, 0f, 0f, 24f, 244f);
            public static readonly Spot meterMark = Mid(Centre, 0f, 0f, 56f, 12f);
            public static readonly Spot meterMarkLine = Mid(Centre, 0f, 0f, 48f, 5f);
            /// <summary>From the shared start place to the gauge's centre, in world units: left of the player's pad.</summary>
            public static readonly Vector3 meterOffset = new(-1.8f, 0.45f, 0f);
            /// <summary>Past this charge the launch speed grows no more (10 + charge / 10 reaches 31).</summary>
            public const float fullCharge = 210f;
        }

        public static class Shop
        {
            public static readonly Spot icon = Mid(Centre, 0f, 8f, 92f, 92f);
            public static readonly Spot label = Mid(BottomCentre, 0f, 16f, 120f, 30f);
            public static readonly Spot notification = Mid(TopRight, -6f, -6f, 40f, 40f);
            public const float corner = 0.25f;
            public const string labelText = "Shop";
        }

        /// <summary>The hold hints sit ahead of the flying can, which the flight view keeps low (canvas y 230 to 320).</summary>
        public static class Tutorial
        {
            public static readonly Spot mission = Mid(TopCentre, 0f, -300f, 480f, 92f);
            public static readonly Spot hint = Mid(BottomCentre, 0f, 620f, 380f, 210f);
            public static readonly Spot finger = Mid(Centre, -90f, -12f, 110f, 128f);
            public static readonly Spot arrow = Mid(Centre, 0f, 62f, 96f, 96f);
            public static readonly Spot text = Mid(Centre, 0f, -110f, 380f, 56f);
            /// <summary>The finger pressing beside the can: held to one side, its tip ringed as a held touch is.</summary>
            public static readonly Spot holdFinger = Mid(Centre, 120f, -24f, 110f, 128f);
            public static readonly Spot holdRing = Mid(Centre, 108f, 36f, 96f, 96f);
            /// <summary>With the keys: the arrow key to hold, a dark key cap where the finger would press.</summary>
            public static readonly Spot keyCap = Mid(Centre, 110f, 0f, 96f, 96f);
            public static readonly Spot keyArrow = Mid(Centre, 0f, 0f, 70f, 70f);
            public const float keyCapCorner = 0.25f;
            public const float pressDip = 10f;
            public const float holdSeconds = 1.4f;
            /// <summary>The first hint waits this long after the launch, until the start pads and the rival's can have dropped out of its way.</summary>
            public const float firstHintDelay = 0.8f;
            public const float appearSeconds = 0.25f;
            public const float fadeSeconds = 0.3f;
            public const float fadeFrom = 0.7f;
            public const string rightText = "Hold right!";
            public const string leftText = "Hold left!";
        }

        /// <summary>The note that names a power-up or a hazard the first time one comes into view: under the flying can.</summary>
        public static class Notes
        {
            public static readonly Spot panel = Mid(BottomCentre, 0f, 150f, 500f, 64f);
            public const float seconds = 2f;
            /// <summary>One line per kind, in the order of <see cref="FizzClimb.hud.SightKind"/>.</summary>
            public static readonly string[] texts =
            [
                "Lightning! Climb faster",
                "Plastic! It slows you down",
                "Magnet! It pulls you in",
                "Bubble! It takes one hit",
                "Saw! Steer around it",
                "Spike! Keep moving",
                "Press! Pass while it's open",
            ];
        }

        public static class CountDown
        {
            public static readonly Spot display = Mid(Centre, 0f, 93f, 320f, 260f);
            public const float stepSeconds = 2.5f / 3f;
            public const float goSeconds = 0.5f;
        }

        public static class EndScreen
        {
            public static readonly Spot card = Mid(Centre, 0f, 0f, 500f, 700f);
            public static readonly Spot badge = Mid(TopCentre, 0f, 10f, 170f, 170f);
            public static readonly Spot header = Mid(TopCentre, 0f, -130f, 460f, 80f);
            /// <summary>Who won: set when the race ends.</summary>
            public static readonly Spot resultLine = Mid(TopCentre, 0f, -196f, 460f, 58f);
            public static readonly Spot levelLine = Mid(TopCentre, 0f, -250f, 460f, 46f);
            public static readonly Spot coinIcon = Mid(Centre, -170f, 10f, 56f, 56f);
            public static readonly Spot collected = new(Centre, new(-134f, 10f), new(140f, 64f), Left);
            public static readonly Spot multiplierBadge = Mid(Centre, 120f, 10f, 140f, 76f);
            public static readonly Spot totalIcon = Mid(Centre, -120f, -100f, 64f, 64f);
            public static readonly Spot total = new(Centre, new(-76f, -100f), new(300f, 100f), Left);
            public static readonly Spot shopButton = Mid(BottomCentre, -160f, 80f, 120f, 110f);
            public static readonly Spot playButton = Mid(BottomCentre, 70f, 80f, 280f, 110f);
            /// <summary>Under the total, above the buttons: shown when the race beat one of the level's records.</summary>
            public static readonly Spot newBest = Mid(Centre, 0f, -180f, 220f, 48f);
            public const string newBestText = "New best!";
            /// <summary>Kept around the card on a window too narrow for it: it shrinks to fit.</summary>
            public const float margin = 24f;
            public const float corner = 0.12f;
            public const string headerText = FizzClimb.hud.GuiManager.WinHeading;
            public const string playText = "Continue";
        }

        public static class FailedScreen
        {
            public static readonly Spot card = Mid(Centre, 0f, 0f, 500f, 500f);
            public static readonly Spot line = Mid(TopCentre, 0f, -236f, 460f, 100f);
            /// <summary>The crack drawn on a coral disc, so it reads on the cream card and on the dim.</summary>
            public static readonly Spot crack = Mid(Centre, 0f, 0f, 120f, 120f);
            public const string headerText = "Knocked Out!";
            public const string lineText = "Dodge the spikes and saws\nand try again!";
            /// <summary>The line for each kind of hazard that can knock the can out, in the order of its kinds (the first when none is known).</summary>
            public static readonly string[] causeLines =
            [
                lineText,
                "A saw knocked you out!\nSteer clear of the blades.",
                "The spike knocked you out!\nKeep moving and try again!",
                "The press knocked you out!\nGo through while it's open.",
            ];
            public const string playText = "Try Again";
        }

        /// <summary>The records card, opened from the title; the game stands still under it.</summary>
        public static class RecordsScreen
        {
            /// <summary>
            /// Beside the shop on the title's bar. The row goes on to the right with room for two more buttons of this
            /// size (settings, quit) before the right panel on the narrowest shape (600 units).
            /// </summary>
            public static readonly Spot titleButton = At(BottomLeft, 215f, 60f, 100f, 110f);
            public static readonly Spot titleIcon = Mid(Centre, 0f, 12f, 66f, 66f);
            public static readonly Spot titleLabel = Mid(BottomCentre, 0f, 14f, 100f, 28f);
            public const string titleText = "Records";

            /// <summary>Above the HUD and the end panels, under the pause menu.</summary>
            public const int sortingOrder = 40;
            public const int focusPriority = 5;
            public const float margin = 24f;
            public static readonly Spot card = Mid(Centre, 0f, 0f, 520f, 900f);
            public static readonly Spot badge = Mid(TopCentre, 0f, 10f, 150f, 150f);
            public static readonly Spot header = Mid(TopCentre, 0f, -120f, 460f, 80f);
            public const string headerText = "Records";
            /// <summary>The overall counts: their names on the left, the figures on the right, one a line.</summary>
            public static readonly Spot countNames = new(TopLeft, new(50f, -170f), new(300f, 180f), TopLeft);
            public static readonly Spot counts = new(TopRight, new(-50f, -170f), new(200f, 180f), TopRight);
            public const string countNamesText = "Races run\nWins\nKnock-outs\nCoins earned";
            public static readonly Spot rule = Mid(TopCentre, 0f, -375f, 420f, 6f);
            /// <summary>Per level, the latest first: the level, its best finish time, the most coins a race paid out.</summary>
            public static readonly Spot levelColumn = new(TopLeft, new(50f, -440f), new(140f, 340f), TopLeft);
            public static readonly Spot timeColumn = new(TopLeft, new(150f, -440f), new(150f, 340f), TopLeft);
            public static readonly Spot coinsColumn = new(TopRight, new(-50f, -440f), new(150f, 340f), TopRight);
            public static readonly System.Numerics.Vector2 headingLift = new(0f, 46f);
            public static readonly System.Numerics.Vector2 headingSize = new(160f, 40f);
            public const string levelHeading = "Level";
            public const string timeHeading = "Best time";
            public const string coinsHeading = "Most coins";
            public const int rows = 8;
            /// <summary>A column's box grows by this per row, from its top, so the list starts under its heading.</summary>
            public const float lineHeight = 38f;
            public const string levelPrefix = "";
            public static readonly Spot emptyLine = Mid(TopCentre, 0f, -520f, 460f, 100f);
            public const string emptyText = "No finished races yet:\nyour best results show here.";
            public static readonly Spot close = Mid(BottomCentre, 0f, 80f, 280f, 110f);
            public const string closeText = "Close";
        }

        public static class Buttons
        {
            public const float corner = 0.3f;
        }

        /// <summary>
        /// Markers placed by the game in screen pixels: warnings over the hazards about to come into view and
        /// the ring under a steering finger. Their y is the canvas height they keep.
        /// </summary>
        public static class Markers
        {
            public const int sortingOrder = -1;
            public const int warningCount = 8;
            public static readonly Spot warning = Mid(BottomLeft, 375f, 1334f - 440f, 90f, 90f);
            public static readonly Spot touchRing = Mid(BottomLeft, 375f, 400f, 110f, 110f);
            public const float blinkSeconds = 1.2f;
            /// <summary>A warning sign keeps this far inside the side panels, so it is never cut by one.</summary>
            public const float edgeGap = 6f;
        }

        /// <summary>Pops replayed when an element comes back: the height label, the coin combo.</summary>
        public static class Pops
        {
            public const float heightSeconds = 0.25f;
            public const float comboSeconds = 0.22f;
            public const float from = 0.6f;
            public const float peak = 1.22f;
            public const float comboRise = 12f;
        }
    }
}
