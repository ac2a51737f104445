using System.Numerics;
using FizzClimb.platform;
using static FizzClimb.scenes.RaceSceneData.Hud;

namespace FizzClimb.scenes;

public static partial class RaceSceneData
{
    /// <summary>
    /// The settings card (from the title and the pause menu), its "How to play" card and the reset question:
    /// cards over a dim, above the pause menu. Rows hang from the card's top, one every <see cref="rowStep"/>.
    /// </summary>
    public static class Settings
    {
        private static readonly Vector2 BottomRight = new(1f, 0f);
        public const int sortingOrder = 55;
        public static readonly Spot card = new(Centre, new(0f, 0f), new(580f, 1250f), Centre);
        public static readonly Spot header = new(TopCentre, new(0f, -70f), new(540f, 90f), Centre);
        public const float firstRow = -170f, rowStep = 76f;
        public static readonly Vector2 rowSize = new(520f, 64f);
        /// <summary>The volume row: minus and plus either side of the slider's track.</summary>
        public static readonly Vector2 stepSize = new(72f, 64f);
        public const float stepX = 224f;
        public static readonly Vector2 trackSize = new(340f, 64f);
        public const int volumeStep = 10;
        public const float corner = 0.08f;
        public const float buttonCorner = 0.3f;
        public const float font = 30f;
        public const float noteFont = 26f;

        public const string headerText = "Settings";
        public const string volumeFormat = "Volume {0}%";
        public const string minusText = "-", plusText = "+";
        public const string windowedText = "Window: Windowed", fullscreenText = "Window: Fullscreen";
        public const string frameCapFormat = "Frame cap: {0}", frameCapOffText = "Frame cap: Off";
        public const string vsyncOnText = "VSync: On", vsyncOffText = "VSync: Off", vsyncNoneText = "VSync: not offered";
        public const string motionOnText = "Reduced motion: On", motionOffText = "Reduced motion: Off";
        public static readonly string[] actionNames = ["Steer left", "Steer right", "Charge", "Pause"];
        public const string keyFormat = "{0}: {1}";
        public const string waitingFormat = "{0}: press a key";
        public const string noteText = "Press a key row to change it";
        public const string waitingNote = "Escape keeps the old key";
        public const string refusedNote = "Up, Down, Enter and F11 stay as they are";
        public const string unknownNote = "That key cannot be used; try another";
        public const string swappedNote = "Swapped with {0}";
        public const string escapeNote = "Escape always pauses too";
        public const string helpText = "How to play";
        public const string resetText = "Reset progress";
        public const string backText = "Back";

        /// <summary>The title's own buttons beside the shop, in its bottom bar.</summary>
        public static readonly Spot titleSettings = new(BottomRight, new(-70f, 134f), new(200f, 58f), BottomRight);
        public static readonly Spot titleQuit = new(BottomRight, new(-70f, 60f), new(200f, 58f), BottomRight);
        public const string titleSettingsText = "Settings";
        public const string titleQuitText = "Quit";
        public const float titleFont = 30f;
    }

    /// <summary>"How to play": the controls and what each power-up and hazard does; the keys named as bound.</summary>
    public static class Help
    {
        public static readonly Spot card = new(Centre, new(0f, 0f), new(580f, 1250f), Centre);
        public static readonly Spot header = new(TopCentre, new(0f, -70f), new(540f, 90f), Centre);
        public static readonly Spot body = new(TopCentre, new(0f, -150f), new(520f, 790f), TopCentre);
        public static readonly Spot back = new(BottomCentre, new(0f, 50f), new(380f, 80f), BottomCentre);
        public const float font = 30f;
        public const string headerText = "How to play";
        /// <summary>{0} steer left, {1} steer right, {2} charge, {3} pause (with Escape when that is another key).</summary>
        public const string bodyFormat =
            "MOUSE\n" +
            "Press your can and shake it up and down\n" +
            "to fizz it up; it launches past the mark.\n" +
            "Hold left or right of the can to steer.\n\n" +
            "KEYS\n" +
            "Hold {2}, press Up and Down in turn.\n" +
            "Steer: {0} and {1}.\n" +
            "Pause: {3}.\n" +
            "Arrows move between buttons, Enter presses.\n\n" +
            "GAMEPAD\n" +
            "Hold A, swing the left stick up and down.\n" +
            "Steer with the stick or the d-pad.\n" +
            "Start pauses.\n\n" +
            "POWER-UPS\n" +
            "Lightning: faster, and more coins per coin.\n" +
            "Plastic: slows you and lowers the multiplier.\n" +
            "Magnet: pulls your can towards it.\n" +
            "Bubble: takes one hit for you.\n\n" +
            "HAZARDS\n" +
            "Saw: spinning blades knock you out.\n" +
            "Spike: follows you, then thrusts.\n" +
            "Press: its lit jaws slam shut.";
        public const string backText = "Back";
        /// <summary>The pause key when it is not Escape, which pauses too.</summary>
        public const string pauseAlsoFormat = "{0} or Escape";
    }

    /// <summary>The question before progress is reset; Keep has the focus first.</summary>
    public static class Reset
    {
        public static readonly Spot card = new(Centre, new(0f, 0f), new(520f, 470f), Centre);
        public static readonly Spot header = new(TopCentre, new(0f, -70f), new(480f, 80f), Centre);
        public static readonly Spot body = new(Centre, new(0f, 40f), new(480f, 150f), Centre);
        public static readonly Spot keep = new(BottomCentre, new(-120f, 50f), new(210f, 90f), BottomCentre);
        public static readonly Spot reset = new(BottomCentre, new(120f, 50f), new(210f, 90f), BottomCentre);
        public const float font = 28f;
        public const string headerText = "Reset progress?";
        public const string bodyText = "Your level, coins and cans go\nback to the start. Settings stay.";
        public const string keepText = "Keep";
        public const string resetText = "Reset";
    }
}
