using System.Numerics;
using FizzClimb.platform;
using static FizzClimb.scenes.RaceSceneData.Hud;

namespace FizzClimb.scenes;

public static partial class RaceSceneData
{
    /// <summary>Play without a mouse: the keyboard's charge strokes, the focus outline and the pause menu.</summary>
    public static class Keyboard
    {
        /// <summary>
        /// How far above or below the can one press of Up or Down sweeps the finger, in canvas units, and how
        /// fast. A press is one turn where a shake's swing is two, so its stroke is longer (160 charged two thirds
        /// of what a shake at the same pace does) and quick enough for six presses a second.
        /// </summary>
        public const float sweep = 255f;
        public const float sweepSpeed = 4000f;
        /// <summary>The box the focus outlines around the can on the title, in world units.</summary>
        public static readonly Vector2 canFocusSize = new(1.25f, 1.6f);

        /// <summary>How long after an end panel opens the arrow keys leave its focus on the main button.</summary>
        public const float endPanelQuietSeconds = 0.6f;

        public const int markerSortingOrder = 60;
        public const float markerMargin = 10f;
        public const float markerLine = 7f;
        public const float markerCorner = 0.35f;
        public static readonly Colour markerColour = Colours.sunny;
    }

    /// <summary>The pause menu: a card over a dim, above the whole HUD.</summary>
    public static class Pause
    {
        public const int sortingOrder = 50;
        public static readonly Spot card = new(Centre, new(0f, 40f), new(500f, 780f), Centre);
        public static readonly Spot header = new(TopCentre, new(0f, -90f), new(460f, 90f), Centre);
        public static readonly Spot resume = new(Centre, new(0f, 160f), new(380f, 110f), Centre);
        public static readonly Spot sound = new(Centre, new(0f, 20f), new(380f, 110f), Centre);
        public static readonly Spot settings = new(Centre, new(0f, -120f), new(380f, 110f), Centre);
        public static readonly Spot quit = new(Centre, new(0f, -260f), new(380f, 110f), Centre);
        public static readonly Spot soundIcon = new(Left, new(58f, 0f), new(70f, 70f), Centre);
        public static readonly Spot soundLabel = new(Centre, new(30f, 0f), new(300f, 110f), Centre);
        public const float corner = 0.12f;
        public const float buttonCorner = 0.3f;
        public const string headerText = "Paused";
        public const string resumeText = "Resume";
        public const string soundOnText = "Sound: On";
        public const string soundOffText = "Sound: Off";
        public const string settingsText = "Settings";
        public const string quitText = "Quit";
    }
}
