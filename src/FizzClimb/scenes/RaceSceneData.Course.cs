using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.scenes;

public static partial class RaceSceneData
{
    /// <summary>
    /// The course: where elements appear, how the hazards move, and the shapes of the groups. The course
    /// spans x = -3 to 3; every group leaves a lane of at least 1.6 units for a steering can.
    /// </summary>
    public static class Course
    {
        // placement: elements appear this far above the player's can (saw groups 4 and presses 6 higher still),
        // just out of sight above the top of the flight view (which shows the can 2.6 above its bottom edge)
        public const float spawnYOffset = 10.5f;
        public const float sawXRange = 1.25f;
        public const float powerUpXRange = 1.4f;
        /// <summary>
        /// Hazards are laid only while the player's can climbs at most this fast (world units per second): the
        /// flight view shows 9.4 units above the can, so a blade comes into view 8.45 above the can's top, and at
        /// 7 units a second that is 1.2 s, about a reaction and a move. Faster than that, right after a hard
        /// launch or on a speed item, the spawn step lays coins.
        /// </summary>
        public const float hazardMaxClimb = 7f;

        // pickups
        public static readonly Vector2 coinCollider = new(0.6f, 0.6f);
        public static readonly Vector2 powerUpCollider = new(0.75f, 0.75f);
        public static readonly Colour sparkleColour = Colour.Hex(0xFFE066);

        // saws: the collider is smaller than the picture so a near miss stays a miss
        public static readonly Vector2 sawCollider = new(0.8f, 0.8f);
        public const float sawSpin = -300f;
        public const float plasticRange = 1.6f;
        public static readonly Vector2 plasticCollider = new(0.7f, 0.7f);
        public const float magnetPull = 2f;
        public const float magnetRadius = 3f;

        // the spike rides under the player: its tip rises into the bottom of the screen below where the player
        // is, waits, then thrusts up through that spot; the tracker mark shows along the bottom edge
        /// <summary>The wait after the ready-up: 0.6 + 1.1 s of warning, and the strike is over before the second
        /// element after it arrives (at 1.4 s the strike fell while the can dodged the saws after it).</summary>
        public const float spikeDelay = 1.1f;
        public const float spikeRiseSpeed = 14f;
        public const float spikeTrackingSpeed = 6f;
        public const float spikeHiddenY = -6f;
        public const float spikeReadyY = -3f;
        public const float spikeTrackerMarkY = -2.35f;
        public const float spikeReach = 3.3f;
        /// <summary>After a thrust the blade sinks this far below its ready place, out of sight until the next.</summary>
        public const float spikeRetract = 3.5f;
        public const float spikeReadyUpSeconds = 0.6f;
        public const float spikeThrustSeconds = 0.65f;
        /// <summary>The tip's hurting box: inside the drawn blade (0.68 wide at its foot, 2.32 tall), so a near miss stays a miss.</summary>
        public static readonly Vector2 spikeCollider = new(0.4f, 2.3f);
        public static readonly Vector2 spikeShaftSize = new(0.32f, 6f);

        // the press: jaws leave a 3.1-unit opening; each closing (one for each racing can that enters) narrows
        // it by 0.6, from one side or from both halfway, so the second can still finds 1.9 units (at 0.8 and 1.5
        // the press knocked out the most players of any group past level 40)
        public const float pressJawX = 2.8f;
        public static readonly Vector2 pressJawCollider = new(2.5f, 0.8f);
        public const float pressDistance = 0.6f;
        public const float pressSpeed = 6f;
        public const float pressTriggerY = -3.5f;
        /// <summary>Narrower than the course, so a mirror clone beyond the edge never closes the press.</summary>
        public static readonly Vector2 pressTriggerSize = new(5.2f, 0.4f);
        public const float pressExitY = 2.5f;
        public static readonly Vector2 pressExitSize = new(8f, 0.4f);

        // finish line: wider than the course so no can slips past it at the wrap
        public static readonly Vector2 finishCollider = new(8f, 0.8f);
        public const float finishParkedY = -1000f;

        /// <summary>Coin groups: a name, the sideways range of a placement, the coins relative to the group.</summary>
        public static readonly CoinGroupShape[] coinGroups =
        [
            // the tutorial uses only the first: a straight column that fits beside either edge
            new("CoinColumn", -1.2f, 1.2f, Column(0f, 0f, 6, 0.7f)),
            new("CoinTwinColumns", -1f, 1f, [.. Column(-0.7f, 0f, 5, 0.7f), .. Column(0.7f, 0f, 5, 0.7f)]),
            new("CoinArcRight", -0.8f, 0.8f, Arc(7, 1.2f, 3.6f, 1f)),
            new("CoinArcLeft", -0.8f, 0.8f, Arc(7, 1.2f, 3.6f, -1f)),
            new("CoinZigzag", -1f, 1f, Zigzag(9, 0.9f, 0.5f)),
            new("CoinDiamond", -1.2f, 1.2f, Ring(8, new Vector2(0f, 1.4f), 1.2f)),
            new("CoinRows", -0.8f, 0.8f, [.. Row(-1.4f, 0f, 5, 0.7f), .. Row(-1.05f, 0.8f, 4, 0.7f)]),
            new("CoinChevron", -1f, 1f, Chevron(7, 0.5f)),
        ];

        /// <summary>
        /// Saw groups from easy to hard; the saw pool unlocks them with the level. A blade closes 0.75 units
        /// either side of its centre to a can's centre, every group leaves a lane of at least 0.3 units for it,
        /// and rows that ask for a change of lane stand 4.5 units or more apart (the gate's 6.4, so a can that
        /// came through its wide lower lane has time to leave the middle: at 5.6 it still knocked out a third of the
        /// new players who fell past level 30). The diagonal's blades stand at ±1.7, leaving
        /// a middle lane 1.9 wide: at ±1.4 it was what knocked out most new players on the first levels. The right
        /// wall's magnet stands 3.4 below the blades, so its pull starts early enough to be steered against. No blade stands beyond ±2.0 unless it closes the edge on its own
        /// side (the gate's ±2.4 closes everything beyond ±1.65): the player's mirror clones
        /// stand 5.75 out, under the side panels, and a blade further out would knock out a can flying in what
        /// looks like open course on the far side. No blade stands more than 2.4
        /// above its group's middle: the coin group or power-up laid next begins about 4 above it, and a coin
        /// nearer than 0.75 to a blade could not be taken without touching it.
        /// </summary>
        public static readonly SawGroupShape[] sawGroups =
        [
            new("SawSingle", [new(0f, 0f)]),
            new("SawTwin", [new(-2f, 0f), new(2f, 0f)]),
            new("SawDiagonal", [new(-1.7f, -1.2f), new(1.7f, 1.2f)]),
            new("SawWallLeft", [new(-2f, 0f), new(-1.2f, 0f), new(-0.4f, 0f)], plastic: new Vector2(0f, 2.4f)),
            new("SawWallRight", [new(2f, 0f), new(1.2f, 0f), new(0.4f, 0f)], magnet: new Vector2(0.9f, -3.4f)),
            new("SawSlalom", [new(-1.6f, -2.4f), new(1.6f, 0f), new(-1.6f, 2.4f)], plastic: new Vector2(0f, -4f)),
            new("SawGate", [new(-2.4f, -4.0f), new(2.4f, -4.0f), new(0f, 2.4f)], plastic: new Vector2(0f, 0f)),
            new("SawMaze", [new(-2f, -2.2f), new(-1.5f, -2.2f), new(1f, -2.2f), new(-0.5f, 2.4f), new(2f, 2.4f)], magnet: new Vector2(-2.6f, 0f)),
        ];

        /// <summary>Power-ups: the speed item first, the bubble last (it is left out while the player holds one).</summary>
        public static readonly PowerUpShape[] powerUps =
        [
            new("SpeedItem", "Item", Art.SpeedItem, Art.SpeedItem.size),
            new("BigCoin", "Coin", Art.Coin, new Vector2(0.85f, 0.85f)),
            new("BubbleItem", "Bubble", Art.BubbleItem, Art.BubbleItem.size),
        ];

        private static Vector2[] Column(float x, float y, int n, float gap)
        {
            var r = new Vector2[n];
            for (int i = 0; i < n; i++) r[i] = new Vector2(x, y + i * gap);
            return r;
        }

        private static Vector2[] Row(float x, float y, int n, float gap)
        {
            var r = new Vector2[n];
            for (int i = 0; i < n; i++) r[i] = new Vector2(x + i * gap, y);
            return r;
        }

        private static Vector2[] Arc(int n, float halfWidth, float height, float side)
        {
            var r = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)(n - 1);
                r[i] = new Vector2(side * (-halfWidth + 2f * halfWidth * MathF.Sin(t * MathF.PI * 0.5f)), t * height);
            }
            return r;
        }

        private static Vector2[] Zigzag(int n, float amplitude, float gap)
        {
            float[] pattern = [0f, 0.5f, 1f, 0.5f, 0f, -0.5f, -1f, -0.5f];
            var r = new Vector2[n];
            for (int i = 0; i < n; i++) r[i] = new Vector2(pattern[i % pattern.Length] * amplitude, i * gap);
            return r;
        }

        private static Vector2[] Ring(int n, Vector2 centre, float radius)
        {
            var r = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n;
                r[i] = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
            }
            return r;
        }

        private static Vector2[] Chevron(int n, float step)
        {
            var r = new Vector2[n];
            int mid = n / 2;
            for (int i = 0; i < n; i++) r[i] = new Vector2((i - mid) * step, MathF.Abs(i - mid) * step);
            return r;
        }
    }

    public sealed record CoinGroupShape(string name, float rangeMin, float rangeMax, Vector2[] coins);

    public sealed record SawGroupShape(string name, Vector2[] blades, Vector2? plastic = null, Vector2? magnet = null);

    public sealed record PowerUpShape(string name, string tag, Sprite sprite, Vector2 size);
}
