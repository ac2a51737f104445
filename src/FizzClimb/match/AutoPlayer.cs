using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using FizzClimb.course;
using FizzClimb.hazards;
using FizzClimb.platform;

namespace FizzClimb.match;

/// <summary>
/// A built-in player that plays through the touch screen as a person would: it presses the can to start,
/// shakes it to a charge of its choosing, then holds a finger beside the can to steer it into the lane with
/// the most coins and the fewest hazards ahead. It only ever feeds touches; it never calls the game.
/// </summary>
public sealed class AutoPlayer : IInputSource
{
    private enum Phase { Waiting, Shaking, Holding, Released, Steering, Done }

    /// <summary>Lanes the player considers, across the course.</summary>
    private const int LaneCount = 27;
    /// <summary>The lanes in fours, the last four with one lane past the course's edge that is never chosen.</summary>
    private const int LaneBlocks = (LaneCount + 3) / 4;
    private const float LaneMin = -2.6f, LaneStep = 0.2f;
    /// <summary>How far ahead the player looks, in world units.</summary>
    private const float LookAhead = 9f;
    private const float CanHalfWidth = 0.35f;
    private const float ShakeAmplitude = 1.3f;
    private const int ShakeFrames = 5;
    /// <summary>Charges the player picks from: above the 60 that starts the countdown, up to the launch's cap.</summary>
    private const float MinCharge = 100f, MaxCharge = 230f;

    private readonly Engine _engine;
    private readonly Random _random;
    private readonly PointerTouch _finger = new();
    private readonly float[] _score = new float[LaneBlocks * 4];
    /// <summary>How far each lane is from the can, this plan.</summary>
    private readonly float[] _wants = new float[LaneBlocks * 4];
    private GameManager? _match;
    private Phase _phase;
    private int _phaseFrames;
    private int _shakeSign = 1;
    private float _shakeBaseY;
    private float _lastCharge;
    private int _stalledFrames;
    private float _lane;
    private Vector2 _fingerAt;

    public AutoPlayer(Engine engine, int? seed = null)
    {
        _engine = engine;
        _random = seed is int s ? new Random(s) : new Random();
    }

    /// <summary>The charge chosen for the current race.</summary>
    public float chosenCharge { get; private set; }

    /// <summary>The x the player is steering for.</summary>
    public float lane => _lane;

    /// <summary>Races this player has started.</summary>
    public int racesStarted { get; private set; }

    public void Poll(InputState state)
    {
        state.ClearKeys();
        var match = GameManager.instance;
        var camera = _engine.mainCamera;
        if (match == null || match.gameObject.destroyed || match.sodaCan == null || camera == null)
        {
            Release(state);
            return;
        }
        if (!ReferenceEquals(match, _match)) StartOver(match);
        _phaseFrames++;
        var can = match.sodaCan.gameObject;

        switch (match.state)
        {
            case RaceState.Title:
            case RaceState.Ready:
            case RaceState.Charging:
                Charge(state, match, can, camera);
                break;
            case RaceState.TutorialFlight:
            case RaceState.RaceFlight:
                Fly(state, match, can, camera);
                break;
            default:
                _phase = Phase.Done;
                Release(state);
                break;
        }
    }

    private void StartOver(GameManager match)
    {
        _match = match;
        _phase = Phase.Waiting;
        _phaseFrames = 0;
        _lane = 0f;
        _stalledFrames = 0;
        chosenCharge = MinCharge + (float)_random.NextDouble() * (MaxCharge - MinCharge);
        racesStarted++;
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseFrames = 0;
    }

    // ---- before the launch ----

    private void Charge(InputState state, GameManager match, SceneObject can, Camera camera)
    {
        var canScreen = Screen(camera, can.position);
        switch (_phase)
        {
            case Phase.Waiting:
                // a moment on the title, then a press on the can
                if (_phaseFrames < 20) { Release(state); return; }
                _shakeBaseY = can.position.Y;
                _lastCharge = match.sodaCan!.getCharge();
                _stalledFrames = 0;
                Enter(Phase.Shaking);
                Press(state, canScreen);
                return;
            case Phase.Shaking:
            {
                float charge = match.sodaCan!.getCharge();
                if (charge >= chosenCharge)
                {
                    Enter(Phase.Holding);
                    Press(state, canScreen);
                    return;
                }
                // a press that only started the game leaves the can still: lift the finger and press again
                _stalledFrames = charge > _lastCharge ? 0 : _stalledFrames + 1;
                _lastCharge = charge;
                if (_stalledFrames > 45)
                {
                    Enter(Phase.Waiting);
                    _phaseFrames = 15;
                    Release(state);
                    return;
                }
                if (_phaseFrames % ShakeFrames == 0) _shakeSign = -_shakeSign;
                var x = can.position.X;
                Press(state, Screen(camera, new Vector3(x, _shakeBaseY + _shakeSign * ShakeAmplitude, 0)));
                return;
            }
            case Phase.Holding:
                Press(state, canScreen);
                return;
            default:
                Release(state);
                return;
        }
    }

    // ---- in flight ----

    /// <summary>Something ahead: where it is, how wide it is for the can's centre, and what touching it is worth.</summary>
    private struct Thing
    {
        public float x, y, halfWidth, value;
        public bool wraps;
        /// <summary>Seconds until it strikes, for what does not wait for the can to climb to it (0: climb to it).</summary>
        public float strikesIn;
        /// <summary>Seconds until it stops being dangerous, with <see cref="strikesIn"/>.</summary>
        public float over;
    }

    private readonly Thing[] _things = new Thing[256];
    private int _thingCount;

    private const int LanePlanFrames = 3;

    private void Fly(InputState state, GameManager match, SceneObject can, Camera camera)
    {
        if (_phase is not (Phase.Released or Phase.Steering))
        {
            // the charging touch ends; steering needs a touch of its own
            Enter(Phase.Released);
            Release(state);
            return;
        }
        if (_phase == Phase.Released)
        {
            if (_phaseFrames < 3) { Release(state); return; }
            Enter(Phase.Steering);
        }
        var p = can.position;
        var velocity = match.sodaCan!.rigidBody2D?.velocity ?? Vector2.Zero;
        float speed = match.sodaCan.sodaLaunch?.speed ?? 11f;
        // the lane is rethought every few frames, as a player's eye would; the finger follows it every frame
        if (_phaseFrames % LanePlanFrames == 0) ChooseLane(match, p, velocity, speed);
        float error = _lane - p.X;
        // lean towards the lane, easing off as the can already slides that way; the touch path ignores a
        // finger within about 0.2 of the can, so a small error still gets the smallest lean
        float offset = Math.Clamp(error * 1.8f - velocity.X * 0.15f, -1.95f, 1.95f);
        if (MathF.Abs(error) < 0.06f) offset = 0f;
        else if (MathF.Abs(offset) < 0.25f && MathF.Sign(offset) == MathF.Sign(error)) offset = MathF.Sign(error) * 0.25f;
        var camY = camera.gameObject.position.Y;
        Press(state, Screen(camera, new Vector3(p.X + offset, camY, 0)));
    }

    private void ChooseLane(GameManager match, Vector3 can, Vector2 velocity, float speed)
    {
        _thingCount = 0;
        var spawner = match.spawnerManager;
        if (spawner != null)
        {
            if (spawner.coinSpawn is CoinSpawn coins)
            {
                AddCoins(coins.spawned, can.Y);
                AddCoins(coins.spawnedClones, can.Y);
            }
            if (spawner.sawSpawn is SawSpawn saws)
            {
                AddSaws(saws.spawned, can.Y);
                AddSaws(saws.spawnedClone, can.Y);
            }
            if (spawner.powerUpSpawn is PowerUpSpawn items)
            {
                AddItems(items.powerUpCreated, can.Y);
                AddItems(items.powerUpCreatedClones, can.Y);
            }
            if (spawner.hydraulicPressSpawn is HydraulicPressSpawn presses)
            {
                AddPress(presses.press1, can.Y);
                AddPress(presses.press2, can.Y);
            }
            if (spawner.spikeSpawn is SpikeSpawn spikes && spikes.spike != null) AddSpike(spikes.spike, can.Y);
        }

        float climb = AtLeast(velocity.Y, 3f);
        float sideways = 0.7f * AtLeast(speed, 6f) / 1.95f;
        var lean = new Lean(velocity.X, sideways);
        Array.Clear(_score);
        float canX = can.X, lane = _lane;
        var wantsOf = _wants;
        for (int i = 0; i < wantsOf.Length; i++) wantsOf[i] = LaneX(i) - canX;
        // Where the can will be when level with each thing depends on the lane only through the direction and
        // length of the move, so each thing's times and reaches are worked out once, not once a lane; the lanes
        // are then scored four at a time, each with the same sums in the same order as one at a time, so the
        // same lanes come out.
        ref float wants = ref MemoryMarshal.GetArrayDataReference(_wants);
        ref float scores = ref MemoryMarshal.GetArrayDataReference(_score);
        var canXs = Vector128.Create(canX);
        for (int k = 0; k < _thingCount; k++)
        {
            ref var t = ref _things[k];
            float dy = t.strikesIn > 0f ? 0f : t.y - can.Y;
            // the stretch of x the can sweeps while level with the thing, heading for this lane
            float enter = t.strikesIn > 0f ? t.strikesIn : AtLeast(dy - Overlap, 0f) / climb;
            float leave = t.strikesIn > 0f ? t.over : AtLeast(dy + Overlap, 0f) / climb;
            var toEnter = new Reach(lean, enter);
            var toLeave = new Reach(lean, leave);
            float near = 1f / (0.6f + AtLeast(dy, 0f));
            // a hit costs the more the deeper it would go, so a squeeze still picks its best way out
            var hitCost = Vector128.Create(t.value * near);
            // a hazard passed close by still costs something: the steering is not exact
            var missCost = Vector128.Create(t.value * near * 0.3f);
            var x = Vector128.Create(t.x);
            var half = Vector128.Create(t.halfWidth);
            var missReach = Vector128.Create(t.halfWidth + NearMiss);
            bool hazard = t.value < 0f;
            bool wraps = t.wraps;
            var xRight = Vector128.Create(t.x + 6f);
            var xLeft = Vector128.Create(t.x - 6f);
            for (int j = 0; j < LaneBlocks; j++)
            {
                var want = Vector128.LoadUnsafe(ref wants, (nuint)(j * 4));
                var a = canXs + toEnter.Along(want);
                var b = canXs + toLeave.Along(want);
                // the processor's own min and max, not the strict ones that order zeros by sign and pass NaNs
                // on (many instructions each): both ends come from the same can and the same times, so they
                // are NaN together or not at all, and zeros of either sign give the same gaps; a gap is
                // never -0 or NaN
                var lo = Vector128.MinNative(a, b);
                var hi = Vector128.MaxNative(a, b);
                var gap = Gap(lo, hi, x);
                if (wraps) gap = Vector128.MinNative(gap, Vector128.MinNative(Gap(lo, hi, xRight), Gap(lo, hi, xLeft)));
                var score = Vector128.LoadUnsafe(ref scores, (nuint)(j * 4));
                var hit = Vector128.LessThan(gap, half);
                var hitBy = hazard ? hitCost * (Vector128.Create(1.5f) - gap / half) : hitCost;
                var scored = Vector128.ConditionalSelect(hit, score + hitBy, score);
                if (hazard)
                {
                    var close = Vector128.AndNot(Vector128.LessThan(gap, missReach), hit);
                    var missBy = missCost * (Vector128<float>.One - (gap - half) / Vector128.Create(NearMiss));
                    scored = Vector128.ConditionalSelect(close, score + missBy, scored);
                }
                scored.StoreUnsafe(ref scores, (nuint)(j * 4));
            }
        }
        int best = 0;
        float bestScore = float.NegativeInfinity;
        var laneScores = _score;
        for (int i = 0; i < LaneCount; i++)
        {
            float x = LaneX(i);
            // stay near the middle and near the lane already chosen, unless something is worth the move
            float s = laneScores[i] - 0.2f * MathF.Abs(x - canX) - 0.1f * MathF.Abs(x) - (MathF.Abs(x - lane) < 0.3f ? 0f : 0.3f);
            if (s > bestScore)
            {
                bestScore = s;
                best = i;
            }
        }
        _lane = LaneX(best);
    }

    private static float LaneX(int i) => LaneMin + i * LaneStep;

    /// <summary>
    /// <c>MathF.Max(x, floor)</c> for a floor that is a number, in a compare and a pick: a NaN comes through,
    /// and a zero of either sign against a zero floor gives the floor's +0, as the strict max does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float AtLeast(float x, float floor) => !(x <= floor) ? x : floor;

    /// <summary>Heights over which a thing and the can's centre overlap (half the can plus half a blade).</summary>
    private const float Overlap = 1f;

    /// <summary>Seconds the can takes to lean fully over.</summary>
    private const float LeanSeconds = 0.35f;

    /// <summary>
    /// The can's lean this plan: it keeps its sideways speed <c>vx</c> at first and gathers or sheds speed as
    /// it leans, up to <c>top</c>. What does not depend on the time is worked out once a plan, with the same
    /// operations in the same order as for each thing.
    /// </summary>
    private readonly struct Lean
    {
        public readonly float vx, top, halfAccel;
        /// <summary>How far the can slides before it stops, holding its lane.</summary>
        public readonly float stopLimit;
        public readonly Way right, left;

        public Lean(float vx, float top)
        {
            float accel = top / LeanSeconds;
            this.vx = vx;
            this.top = top;
            halfAccel = 0.5f * accel;
            stopLimit = vx * vx / (2f * accel);
            right = new Way(vx, top, accel);
            left = new Way(-vx, top, accel);
        }
    }

    /// <summary>A lean one way, starting at sideways speed <c>v0</c>: when it reaches the top speed, and how far it has gone by then.</summary>
    private readonly struct Way
    {
        private readonly float _v0, _tAcc, _atTop;
        private readonly bool _atTopFirst;

        public Way(float v0, float top, float accel)
        {
            _v0 = v0;
            _atTopFirst = v0 >= top;
            _tAcc = (top - v0) / accel;
            _atTop = v0 * _tAcc + 0.5f * accel * _tAcc * _tAcc;
        }

        public float Travel(in Lean lean, float seconds)
        {
            if (_atTopFirst) return _v0 * seconds;
            return seconds <= _tAcc
                ? _v0 * seconds + lean.halfAccel * seconds * seconds
                : _atTop + lean.top * (seconds - _tAcc);
        }
    }

    /// <summary>
    /// How far sideways the can will have moved after <c>seconds</c> when steered to end <c>want</c> away.
    /// What depends on the lane only through the way it lies is worked out for both ways at once, and kept
    /// ready for four lanes at a time.
    /// </summary>
    private readonly struct Reach
    {
        private readonly Vector128<float> _hold, _right, _left;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Reach(in Lean lean, float seconds)
        {
            float vx = lean.vx;
            // holding the lane: the can stops sliding. The strict min and max of the sum: the max with zero
            // makes a zero of either sign +0, so only a NaN first term needs a look of its own
            float slid = MathF.Abs(vx) * seconds - lean.halfAccel * seconds * seconds;
            float stop = AtLeast(slid < lean.stopLimit || float.IsNaN(slid) ? slid : lean.stopLimit, 0f);
            _hold = Vector128.Create(vx > 0f ? stop : vx < 0f ? -1f * stop : MathF.Sign(vx) * stop);
            _right = Vector128.Create(lean.right.Travel(lean, seconds));
            _left = Vector128.Create(lean.left.Travel(lean, seconds));
        }

        /// <summary>For four lanes at once: where the can ends up heading for each, or holding its lane.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector128<float> Along(Vector128<float> want)
        {
            var size = Vector128.Abs(want);
            // the processor's min gives what the strict one does here: the reach is the second operand, so a
            // NaN or signed zero in it comes through, and a NaN size means a NaN can that no reach survives
            var moved = Vector128.ConditionalSelect(Vector128.GreaterThan(want, Vector128<float>.Zero),
                Vector128.MinNative(size, _right), -Vector128.MinNative(size, _left));
            return Vector128.ConditionalSelect(Vector128.LessThan(size, Vector128.Create(0.01f)), _hold, moved);
        }
    }

    /// <summary>How far <paramref name="x"/> is from the stretch lo..hi (0 inside it), for four lanes at once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Gap(Vector128<float> lo, Vector128<float> hi, Vector128<float> x) =>
        Vector128.ConditionalSelect(Vector128.LessThan(x, lo), lo - x,
            Vector128.ConditionalSelect(Vector128.GreaterThan(x, hi), x - hi, Vector128<float>.Zero));

    private const float NearMiss = 0.6f;

    private static bool Ahead(float dy) => dy >= -0.9f && dy <= LookAhead;

    private void Add(float x, float y, float halfWidth, float value, bool wraps = false, float strikesIn = 0f, float over = 0f)
    {
        if (_thingCount == _things.Length) return;
        _things[_thingCount++] = new Thing { x = x, y = y, halfWidth = halfWidth, value = value, wraps = wraps, strikesIn = strikesIn, over = over };
    }

    private static float HalfWidth(SceneObject o, float otherwise)
    {
        var box = o.GetComponent<BoxCollider2D>();
        return box != null ? box.size.X * 0.5f * MathF.Abs(o.lossyScale.X) : otherwise;
    }

    private void AddCoins(List<CoinGroup?> groups, float canY)
    {
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group == null) continue;
            var coins = group.coins;
            for (int i = 0; i < coins.Count; i++)
            {
                var coin = coins[i];
                if (!coin.Available) continue;
                var p = coin.gameObject.position;
                if (Ahead(p.Y - canY)) Add(p.X, p.Y, 0.6f, 3f);
            }
        }
    }

    private void AddSaws(List<Saw?> groups, float canY)
    {
        for (int g = 0; g < groups.Count; g++)
        {
            var saw = groups[g];
            if (saw == null) continue;
            var blades = saw.saws;
            for (int i = 0; i < blades.Count; i++)
            {
                var p = blades[i].position;
                if (Ahead(p.Y - canY)) Add(p.X, p.Y, HalfWidth(blades[i], 0.4f) + CanHalfWidth + 0.15f, -100f, wraps: true);
            }
            var plastics = saw.plastics;
            for (int i = 0; i < plastics.Count; i++)
            {
                var p = plastics[i].position;
                if (Ahead(p.Y - canY)) Add(p.X, p.Y, 0.35f + CanHalfWidth + 0.05f, -12f);
            }
        }
    }

    private void AddItems(List<CoinManager?> items, float canY)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null || !item.Available) continue;
            var p = item.gameObject.position;
            if (Ahead(p.Y - canY)) Add(p.X, p.Y, 0.55f, 6f);
        }
    }

    private void AddPress(HydraulicPress? press, float canY)
    {
        if (press == null) return;
        if (!Ahead(press.gameObject.position.Y - canY)) return;
        bool both = press.moveLeft && press.moveRight;
        float travel = both ? press.distance * 0.5f : press.distance;
        AddJaws(press.leftPresses, press.moveLeft, travel);
        AddJaws(press.rightPresses, press.moveRight, travel);
    }

    private void AddJaws(List<Press> jaws, bool closing, float travel)
    {
        for (int i = 0; i < jaws.Count; i++)
        {
            var jaw = jaws[i].gameObject;
            var p = jaw.position;
            // a lit jaw will have closed further by the time this can gets there
            float ahead = closing ? p.X + jaws[i].dir * travel : p.X;
            float half = HalfWidth(jaw, 1.25f) + CanHalfWidth + 0.15f;
            float lo = MathF.Min(p.X, ahead) - half, hi = MathF.Max(p.X, ahead) + half;
            Add((lo + hi) * 0.5f, p.Y, (hi - lo) * 0.5f, -100f, wraps: true);
        }
    }

    private void AddSpike(Spike spike, float canY)
    {
        var animator = spike.animator;
        if (spike.hitbox == null || animator == null) return;
        var box = spike.boxCollider2D;
        string? state = animator.currentState;
        float thrust = SpikeStateLength(animator, Spike.ThrustTrigger);
        float left;
        if (state == Spike.ReadyUpTrigger) left = SpikeStateLength(animator, Spike.ReadyUpTrigger) - animator.stateTime + spike.delay + thrust;
        else if (spike.IsInvoking(nameof(Spike.attack))) left = spike.delay + thrust;
        else if (state == Spike.ThrustTrigger && box != null && box.enabled) left = thrust - animator.stateTime;
        else return;
        // it strikes up through the column under where the can was: be out of it before it can strike
        Add(spike.hitbox.position.X, canY, HalfWidth(spike.hitbox, 0.28f) + CanHalfWidth + 0.15f, -150f,
            strikesIn: MathF.Min(0.55f, MathF.Max(left, 0.05f)), over: MathF.Max(left, 0.1f));
    }

    private static float SpikeStateLength(Animator animator, string state) =>
        animator.controller != null && animator.controller.states.TryGetValue(state, out var s) ? s.length : 0.6f;

    // ---- the finger ----

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    private void Press(InputState state, Vector2 at)
    {
        var size = new Vector2(_engine.screen.width, _engine.screen.height);
        // keep clear of the screen's edges, where the buttons live
        at = Vector2.Clamp(at, size * new Vector2(0.06f, 0.14f), size * new Vector2(0.94f, 0.8f));
        _fingerAt = at;
        _finger.Feed(state, true, at);
    }

    private void Release(InputState state) => _finger.Feed(state, false, _fingerAt);
}
