using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.scenes;

public static partial class RaceSceneData
{
    /// <summary>The racing cans: start places, flight, steering, the rival's charge and the clones.</summary>
    public static class Cans
    {
        /// <summary>The start place the cans share; they launch pointing straight up (their tops down).</summary>
        public static readonly Vector3 spawnPoint = new(0f, -3.2f, 0f);
        public const float spawnAngle = 180f;
        /// <summary>Each can starts this far beside the spawn point: the player on the left, the rival on the right.</summary>
        public const float startOffset = 0.95f;
        public const int playerSide = -1;
        public const int computerSide = 1;

        /// <summary>Speed lost per second in flight; below 2.5 the cans settle at a cruise of 11 instead of stalling.</summary>
        public const float deacceleration = 1.0f;
        /// <summary>The rival loses speed faster once its catch-up burst ends, so the burst keeps it in the race
        /// without carrying it past a player who flies well.</summary>
        public const float computerDeacceleration = 2.0f;
        /// <summary>How fast a dragged can leans toward the finger, degrees per second.</summary>
        public const float dragTurnSpeed = 360f;
        /// <summary>Steering rate, degrees per second (touch turns 1.065 times as fast, keys two thirds).</summary>
        public const float steeringSpeed = 150f;
        /// <summary>
        /// An arrow key leans the can for at least a keystroke's length (a key is held about 0.1 s), so a quick
        /// press shorter than a frame or two still moves it, at any frame rate.
        /// </summary>
        public const float keyNudgeSeconds = 0.1f;
        public const bool tiltSteering = true;
        /// <summary>The computer's turning rate, degrees per second.</summary>
        public const float computerTurnSpeed = 120f;

        /// <summary>
        /// The rival's charge: 51 at level 2 (start speed 15.1), rising to 105 by level 20. Rising on to 160 by level
        /// 39, its start put it ahead of new players on most late races (a fifth of them lost to it past level 35).
        /// </summary>
        public const float computerBaseCharge = 45f;
        public const float computerChargePerLevel = 3f;
        public const float computerMaxCharge = 105f;
        /// <summary>
        /// The rival's pace: the climb it keeps whatever it leans, so it finishes a level in the same time on
        /// every course and only a player who flies well beats it: 9.5 at level 2, a little below a can's cruise
        /// of 11 (a player leans to steer, and leaning costs climb), rising to 10.0 by level 19 (10.2 by 26 won most late races against a player by keys).
        /// </summary>
        public const float computerBasePace = 9.44f;
        public const float computerPacePerLevel = 0.03f;
        public const float computerMaxPace = 10.0f;

        /// <summary>
        /// The mirror clones stand as far to either side as a wrap-around moves the can (the course's width less
        /// the wrap's inset), so the can reappears exactly where its clone was and the edge looks seamless.
        /// </summary>
        public const float cloneOffset = FizzClimb.can.SodaLaunch.WrapShift;

        public static readonly Vector2 hitboxSize = new(0.7f, 1.1f);
        public const float restDrag = 50f;
        public const float restAngularDrag = 10f;

        /// <summary>Where the fizz leaves the can (its top) and how it sprays.</summary>
        public static readonly Vector3 fizzAt = new(0f, 0.68f, 0f);
        public const float fizzRate = 70f;
        public const float fizzSpeed = 3.2f;

        /// <summary>The rival wears its own paint, so it never looks like the player's can.</summary>
        public static readonly Material computerSkin = new()
        {
            name = "rival",
            colour = Colour.Hex(0xC9D1DA),
            accent = Colour.Hex(0x23272E),
            band = Colour.Hex(0xFF4D5E),
            pattern = CanPattern.Stripes,
            shininess = 0.85f,
        };
        public static readonly Mesh computerMesh = new() { name = "rival", radius = 0.42f, height = 1.25f, neck = 0.12f };
        public static readonly Colour computerFizz = Colour.Hex(0xFFD0D5);

        /// <summary>Background while shaking: calm sky at no charge, hot pink at full charge.</summary>
        public static readonly Colour chargeStart = Colour.Hex(0x74C7F2);
        public static readonly Colour chargeFinish = Colour.Hex(0xFF5C93);

        /// <summary>Background by height: back to day sky, deep blue by height 20, night from 100 to 120.</summary>
        public static readonly Colour heightStart = Colour.Hex(0x8FD6FF);
        public static readonly Colour heightLevel1 = Colour.Hex(0x3F73D6);
        public static readonly Colour heightLevel2 = Colour.Hex(0x24174F);
    }

    /// <summary>The camera rigs of the race.</summary>
    public static class Cameras
    {
        /// <summary>
        /// The title and shaking view: the lowest band of the screen (below world y -6.8) is where a first press
        /// only starts the game.
        /// </summary>
        public static readonly Vector3 idlePosition = new(0f, -1.6f, -10f);
        public const float idleSize = 6f;
        /// <summary>During the countdown a closer view that trembles with the fizz.</summary>
        public static readonly Vector3 chargePosition = new(0f, -2.2f, -10f);
        public const float chargeSize = 5.4f;
        public const float chargeShake = 0.05f;
        public const float chargeShakeFrequency = 2.5f;
        /// <summary>The flight view keeps the can in the lower part of the screen, with the course ahead.</summary>
        public static readonly Vector3 flightOffset = new(0f, 3.4f, -10f);
        public const float flightSize = 6f;
        public const float flightDamping = 0.2f;
        /// <summary>The flight view is held at the middle of the course.</summary>
        public const float flightX = 0f;
        public const int idlePriority = 10;
        public const int chargePriority = 5;
        public const int flightPriority = 20;
    }
}
