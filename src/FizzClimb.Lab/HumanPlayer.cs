using System.Numerics;
using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.Lab;

/// <summary>
/// A model of a person at the game. Each frame it looks at the screen (<see cref="Vision"/>) and keeps what it
/// saw; it acts only on what it saw one reaction time earlier, and only through a finger or the arrow keys:
/// a tap on the can, a shake to charge it, then a finger held beside the can, moved by aimed movements that
/// take as long as Fitts' law says, or keys pressed and let go no faster than a hand presses them.
/// </summary>
public sealed class HumanPlayer : IPlayer
{
    private const float Frame = 1f / 60f;
    private const int History = 90;
    /// <summary>Lanes the player weighs, across the course: a person keeps off the very edges.</summary>
    private const float LaneMin = -2.4f, LaneStep = 0.2f;
    private const int LaneCount = 25;
    private const float CanHalfWidth = 0.35f, CanHalfHeight = 0.55f;
    /// <summary>
    /// The target width a lane is aimed at with the pointer, world units: the can leans in steps of 10 degrees
    /// per 0.38 units of finger offset, so a finger within about a can's width of the lane does.
    /// </summary>
    private const float AimWidth = 0.6f;
    /// <summary>Effective width is 4.133 SD of the end points (Soukoreff &amp; MacKenzie 2004).</summary>
    private const float EffectiveWidthSds = 4.133f;
    /// <summary>The finger's stroke while shaking, canvas units either side of the can.</summary>
    private const float ShakeStroke = 170f;
    /// <summary>Where the steering finger is held, on the canvas: the middle of the screen.</summary>
    private const float SteerY = 700f;

    private static readonly bool Trace = Environment.GetEnvironmentVariable("LAB_TRACE") == "1";

    private enum Phase { Title, Tapped, Shaking, Waiting, Flying, Over }

    private readonly PlayerProfile _p;
    private readonly Engine _engine;
    private readonly Random _rng;
    private readonly Snapshot[] _seen = new Snapshot[History];
    private readonly float[] _score = new float[LaneCount];
    private Phase _phase = Phase.Title;
    private int _phaseStart;
    private int _nextDecision;
    private float _lane;
    private readonly float _shakeSeconds;
    private readonly float _titleSeconds;
    // the pointer's aimed movement, in canvas x
    private float _moveFrom, _moveTo;
    private int _moveStart, _moveFrames = 1;
    private float _pointerX = ScriptedInput.CanvasWidth / 2f;
    // keys
    private int _heldKey = -1;
    private int _keySince, _keyUntil;
    private int _tapKey = -1;

    public HumanPlayer(PlayerProfile profile, Engine engine, int seed)
    {
        _p = profile;
        _engine = engine;
        _rng = new Random(seed);
        for (int i = 0; i < History; i++) _seen[i] = new Snapshot();
        _shakeSeconds = 2f + (float)_rng.NextDouble();
        _titleSeconds = 0.8f + (float)_rng.NextDouble() * 0.6f;
    }

    private float Gauss() => (float)(Math.Sqrt(-2.0 * Math.Log(1.0 - _rng.NextDouble())) * Math.Cos(2.0 * Math.PI * _rng.NextDouble()));

    private int ReactionFrames()
    {
        float rt = _p.reactionSeconds + Gauss() * _p.reactionSpread;
        rt = Math.Clamp(rt, _p.reactionSeconds * 0.6f, _p.reactionSeconds * 1.8f);
        return Math.Clamp((int)MathF.Round(rt / Frame), 1, History - 1);
    }

    private void Enter(Phase phase, int frame)
    {
        _phase = phase;
        _phaseStart = frame;
    }

    public void Act(int frame, Hand hand)
    {
        var match = GameManager.instance;
        var now = _seen[frame % History];
        if (match == null || match.sodaCan == null || _engine.mainCamera == null)
        {
            hand.Lift();
            return;
        }
        Vision.Look(_engine, match, now);
        float t = (frame - _phaseStart) * Frame;
        switch (_phase)
        {
            case Phase.Title:
                // a look at the title, then a tap on the can
                if (t < _titleSeconds) return;
                if (_p.control == Control.Keys)
                {
                    if (Tap(hand, (int)Key.Enter, frame)) Enter(Phase.Tapped, frame);
                    return;
                }
                hand.at = CanCanvas(match);
                if (!hand.down) { hand.down = true; return; }
                hand.down = false;
                Enter(Phase.Tapped, frame);
                return;
            case Phase.Tapped:
                if (_tapKey >= 0) { Tap(hand, _tapKey, frame); return; }
                if (t < _p.reactionSeconds + 0.25f) return;
                Enter(Phase.Shaking, frame);
                return;
            case Phase.Shaking:
                Shake(frame, t, hand, match);
                return;
            case Phase.Waiting:
                // hands off until the can flies, then a reaction later the steering starts
                hand.down = false;
                if (!now.flying) { _phaseStart = frame; return; }
                hand.keys[(int)Key.Space] = false;
                if (t < _p.reactionSeconds) return;
                Enter(Phase.Flying, frame);
                _nextDecision = frame;
                _pointerX = _moveFrom = _moveTo = CanCanvas(match).X;
                _moveStart = frame;
                _lane = now.canX;
                return;
            case Phase.Flying:
                if (match.state == RaceState.Ended)
                {
                    Enter(Phase.Over, frame);
                    hand.Lift();
                    return;
                }
                Fly(frame, hand);
                return;
            default:
                hand.Lift();
                return;
        }
    }

    /// <summary>Presses key k for a keystroke's length; true on the frame it lets go.</summary>
    private bool Tap(Hand hand, int k, int frame)
    {
        if (_tapKey < 0)
        {
            _tapKey = k;
            _keySince = frame;
            hand.keys[k] = true;
            return false;
        }
        if ((frame - _keySince) * Frame < _p.keyHoldSeconds) return false;
        hand.keys[_tapKey] = false;
        _tapKey = -1;
        return true;
    }

    private void Shake(int frame, float t, Hand hand, GameManager match)
    {
        bool charged = match.state == RaceState.Charging; // the countdown shows
        bool done = t >= _shakeSeconds && charged || t > 8f;
        if (_p.control == Control.Keys)
        {
            hand.keys[(int)Key.Space] = true;
            if (_tapKey >= 0) { Tap(hand, _tapKey, frame); return; }
            if (done) { Enter(Phase.Waiting, frame); return; }
            // Up and Down in turn, at the player's tapping rate
            int n = (int)(t * _p.keyTapHz);
            if (t >= n / _p.keyTapHz && t - n / _p.keyTapHz < Frame * 1.01f)
                Tap(hand, n % 2 == 0 ? (int)Key.Up : (int)Key.Down, frame);
            return;
        }
        if (done)
        {
            hand.down = false;
            Enter(Phase.Waiting, frame);
            return;
        }
        var start = Canvas(match, RaceSceneCan(match));
        hand.down = true;
        hand.at = new Vector2(start.X, start.Y - ShakeStroke * MathF.Sin(MathF.Tau * _p.shakeHz * t));
    }

    /// <summary>Where the can stood on the title: the shake swings across it.</summary>
    private Vector3 _shakeCentre;
    private bool _shakeCentreSet;

    private Vector3 RaceSceneCan(GameManager match)
    {
        if (!_shakeCentreSet)
        {
            _shakeCentre = match.sodaCan!.gameObject.position;
            _shakeCentreSet = true;
        }
        return _shakeCentre;
    }

    private Vector2 CanCanvas(GameManager match) => Canvas(match, match.sodaCan!.gameObject.position);

    private Vector2 Canvas(GameManager match, Vector3 world)
    {
        var s = _engine.mainCamera!.WorldToScreen(world);
        var screen = _engine.screen;
        float scale = screen.height / ScriptedInput.CanvasHeight;
        return new Vector2((s.X - screen.width * 0.5f) / scale + ScriptedInput.CanvasWidth * 0.5f, ScriptedInput.CanvasHeight - s.Y / scale);
    }

    private float CanvasX(float worldX)
    {
        var camera = _engine.mainCamera!;
        var screen = _engine.screen;
        float sx = camera.WorldToScreen(new Vector3(worldX, 0f, 0f)).X;
        float scale = screen.height / ScriptedInput.CanvasHeight;
        return (sx - screen.width * 0.5f) / scale + ScriptedInput.CanvasWidth * 0.5f;
    }

    private float WorldPerCanvas()
    {
        var camera = _engine.mainCamera!;
        return 2f * camera.orthographicSize / ScriptedInput.CanvasHeight;
    }

    // ---- in flight ----

    private void Fly(int frame, Hand hand)
    {
        if (frame >= _nextDecision)
        {
            int rt = ReactionFrames();
            var seen = _seen[(frame - rt + History) % History];
            if (seen.flying) Decide(frame, rt, seen, hand);
            _nextDecision = frame + Math.Max(1, (int)MathF.Round(_p.updateSeconds * (0.8f + 0.4f * (float)_rng.NextDouble()) / Frame));
        }
        if (_heldKey >= 0 && frame >= _keyUntil)
        {
            hand.keys[_heldKey] = false;
            _heldKey = -1;
            // the can swings back upright after a tap; the player waits to see where it ends up
            float swing = MathF.Min(KeyTurnRate * (frame - _keySince) * Frame, KeyMaxLean) / KeyTurnRate;
            _nextDecision = Math.Max(_nextDecision, frame + (int)MathF.Round((swing * 0.5f + _p.updateSeconds) / Frame));
        }
        if (_p.control == Control.Mouse)
        {
            float u = Math.Clamp((frame - _moveStart) / (float)_moveFrames, 0f, 1f);
            // a minimum-jerk stroke (Flash & Hogan 1985, J. Neurosci. 5:1688)
            float s = u * u * u * (10f - 15f * u + 6f * u * u);
            _pointerX = _moveFrom + (_moveTo - _moveFrom) * s;
            hand.down = true;
            hand.at = new Vector2(_pointerX, SteerY);
        }
    }

    private void Decide(int frame, int rtFrames, Snapshot seen, Hand hand)
    {
        float lag = rtFrames * Frame;
        // where the can is now, as far as the player allows for its drift since
        float canX = seen.canX + seen.canVx * lag * _p.prediction;
        ChooseLane(seen, canX);
        float error = _lane - canX;
        if (Trace)
        {
            var b = new System.Text.StringBuilder();
            for (int k = 0; k < seen.count; k++)
                if (seen.things[k].kind is Seen.Blade or Seen.Jaw or Seen.Warning or Seen.Spike) b.Append($" {seen.things[k].kind}({seen.things[k].x:0.0},{seen.things[k].y - seen.canY:0.0})");
            Console.Error.WriteLine($"{frame} can {canX:0.00} vx {seen.canVx:0.0} vy {seen.canVy:0.0} lane {_lane:0.0} ptr {_pointerX:0} {b}");
        }
        if (_p.control == Control.Mouse)
        {
            // the finger goes where the can should be, a little beyond it: the can leans toward a held finger
            // and settles about 0.2 short of it, which a player soon sees and allows for
            float beyond = MathF.Abs(error) > 0.1f ? MathF.Sign(error) * 0.25f : 0f;
            float target = CanvasX(_lane + beyond);
            float unit = WorldPerCanvas();
            float width = AimWidth / unit;
            if (MathF.Abs(target - _moveTo) < width * 0.25f) return;
            float from = _pointerX;
            float end = target + Gauss() * width / EffectiveWidthSds;
            float distance = MathF.Abs(end - from);
            float mt = _p.pointingIntercept + MathF.Log2(distance / width + 1f) / _p.throughput;
            _moveFrom = from;
            _moveTo = end;
            _moveStart = frame;
            _moveFrames = Math.Max(1, (int)MathF.Round(mt / Frame));
            return;
        }
        // keys: a tap long enough to carry the can over to the lane, as a player learns the can's swing
        float lean = MathF.Atan2(MathF.Abs(seen.canVx), MathF.Max(seen.canVy, 0.1f)) * 180f / MathF.PI;
        float coast = seen.canVx * 0.5f * (lean / KeyTurnRate) * _p.prediction;
        float need = _lane - (canX + coast);
        if (_heldKey >= 0)
        {
            // a key held for a lane the player no longer wants is let go, as a finger on the mouse would move
            // away (the tap ran its course before: 1.3 units past a lane chosen again half-way)
            bool right = _heldKey == (int)Key.Right;
            if (MathF.Abs(need) < KeyTolerance || need > 0f != right)
                _keyUntil = Math.Max(frame, _keySince + (int)MathF.Round(_p.keyHoldSeconds / Frame));
            return;
        }
        if (MathF.Abs(need) < KeyTolerance) return;
        float speed = MathF.Max(MathF.Sqrt(seen.canVx * seen.canVx + seen.canVy * seen.canVy), 3f);
        // the player's own feel for how far a tap carries the can is off by its judgement of distances
        float judged = MathF.Abs(need) * MathF.Max(0.3f, 1f + Gauss() * _p.perceptionNoise);
        float tap = TapFor(judged, speed);
        // no shorter than a keystroke, nor than the lean the game gives a quick press
        tap = MathF.Max(tap, MathF.Max(_p.keyHoldSeconds, FizzClimb.scenes.RaceSceneData.Cans.keyNudgeSeconds));
        _heldKey = need > 0f ? (int)Key.Right : (int)Key.Left;
        _keySince = frame;
        _keyUntil = frame + Math.Max(1, (int)MathF.Round(tap / Frame));
        hand.keys[_heldKey] = true;
    }

    /// <summary>The can's swing by keys, as the game has it (a player learns it), so the lab follows a change of it.</summary>
    private const float KeyTurnRate = FizzClimb.scenes.RaceSceneData.Cans.steeringSpeed / FizzClimb.can.TiltControls.KeyRateDivisor;
    private const float KeyMaxLean = FizzClimb.can.TiltControls.KeyLeft - FizzClimb.can.TiltControls.Straight;
    private const float KeyTolerance = 0.25f;

    /// <summary>How far across a tap of <paramref name="seconds"/> carries a can flying at <paramref name="speed"/>: it leans over, then back.</summary>
    private static float TapCarries(float seconds, float speed)
    {
        float lean = MathF.Min(KeyTurnRate * seconds, KeyMaxLean);
        float back = lean / KeyTurnRate;
        return speed * MathF.Sin(lean * 0.5f * MathF.PI / 180f) * (seconds + back);
    }

    private static float TapFor(float distance, float speed)
    {
        float lo = 0f, hi = 1.2f;
        for (int i = 0; i < 20; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (TapCarries(mid, speed) < distance) lo = mid;
            else hi = mid;
        }
        return hi;
    }

    private void ChooseLane(Snapshot seen, float canX)
    {
        float climb = MathF.Max(seen.canVy, 3f);
        float speed = MathF.Sqrt(seen.canVx * seen.canVx + seen.canVy * seen.canVy);
        float sideways = 0.7f * MathF.Max(speed, 3f);
        Array.Clear(_score);
        for (int k = 0; k < seen.count; k++)
        {
            ref var t = ref seen.things[k];
            float x = t.x + Gauss() * _p.perceptionNoise;
            float dy = t.y - seen.canY;
            float value, half;
            switch (t.kind)
            {
                case Seen.Coin: value = 3f; half = 0.55f; break;
                case Seen.Item: value = 6f; half = 0.6f; break;
                case Seen.Plastic: value = -12f; half = t.halfWidth + CanHalfWidth + 0.05f; break;
                case Seen.Blade: value = -100f; half = t.halfWidth + CanHalfWidth + 0.12f; break;
                case Seen.Jaw: value = -100f; half = t.halfWidth + CanHalfWidth + 0.05f + _p.anticipation; break;
                case Seen.Warning: value = -50f; half = t.halfWidth + CanHalfWidth + 0.1f; break;
                default: value = -100f; half = t.halfWidth + CanHalfWidth + 0.15f; dy = 0f; break; // the spike strikes where the can is
            }
            // a spike sunk below its ready place has struck: the player sees it going
            if (t.kind == Seen.Spike && t.y - seen.canY < SpikeStruck) continue;
            if (dy < -(t.halfHeight + CanHalfHeight)) continue;
            float overlap = t.halfHeight + CanHalfHeight;
            float enter = MathF.Max(dy - overlap, 0f) / climb;
            float leave = MathF.Max(dy + overlap, 0f) / climb;
            if (t.kind == Seen.Spike) { enter = 0.3f; leave = 0.9f; }
            float near = 1f / (0.6f + MathF.Max(dy, 0f));
            for (int i = 0; i < LaneCount; i++)
            {
                float want = LaneMin + i * LaneStep - canX;
                float a = canX + Path(want, seen.canVx, sideways, enter);
                float b = canX + Path(want, seen.canVx, sideways, leave);
                float gap = Gap(MathF.Min(a, b), MathF.Max(a, b), x);
                if (gap < half) _score[i] += value * near * (value < 0f ? 1.5f - gap / half : 1f);
                else if (value < 0f && gap < half + 0.5f) _score[i] += value * near * 0.3f * (1f - (gap - half) / 0.5f);
            }
        }
        int best = 0;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < LaneCount; i++)
        {
            float x = LaneMin + i * LaneStep;
            float s = _score[i] - 0.2f * MathF.Abs(x - canX) - 0.1f * MathF.Abs(x) - (MathF.Abs(x - _lane) < 0.3f ? 0f : 0.3f);
            if (s > bestScore)
            {
                bestScore = s;
                best = i;
            }
        }
        _lane = LaneMin + best * LaneStep;
        if (Trace) Console.Error.WriteLine("  scores " + string.Join(" ", _score.Select((v, i) => $"{LaneMin + i * LaneStep:0.0}:{v:0}")));
    }

    private const float LeanSeconds = 0.4f;
    /// <summary>A spike's blade further below the can than its ready place (3 under) is sinking away.</summary>
    private const float SpikeStruck = -3.3f;

    /// <summary>How far across the can gets in <paramref name="seconds"/> steered toward <paramref name="want"/>.</summary>
    private static float Path(float want, float vx, float top, float seconds)
    {
        float accel = top / LeanSeconds;
        if (MathF.Abs(want) < 0.01f)
        {
            float stop = MathF.Min(MathF.Abs(vx) * seconds - 0.5f * accel * seconds * seconds, vx * vx / (2f * accel));
            return MathF.Sign(vx) * MathF.Max(stop, 0f);
        }
        float d = MathF.Sign(want);
        float v0 = vx * d;
        float travel;
        if (v0 >= top) travel = v0 * seconds;
        else
        {
            float tAcc = (top - v0) / accel;
            travel = seconds <= tAcc ? v0 * seconds + 0.5f * accel * seconds * seconds : v0 * tAcc + 0.5f * accel * tAcc * tAcc + top * (seconds - tAcc);
        }
        return d * MathF.Min(MathF.Abs(want), travel);
    }

    private static float Gap(float lo, float hi, float x) => x < lo ? lo - x : x > hi ? x - hi : 0f;
}

/// <summary>The game's own autoplayer at the lab's hand, so its races are written as scripts too.</summary>
public sealed class AutoHand : IPlayer
{
    private readonly AutoPlayer _auto;
    private readonly Engine _engine;
    private readonly InputState _scratch = new();

    public AutoHand(Engine engine, int seed)
    {
        _engine = engine;
        _auto = new AutoPlayer(engine, seed);
    }

    public void Act(int frame, Hand hand)
    {
        _auto.Poll(_scratch);
        var screen = _engine.screen;
        float scale = screen.height / ScriptedInput.CanvasHeight;
        var p = _scratch.pointerPosition;
        hand.at = new Vector2((p.X - screen.width * 0.5f) / scale + ScriptedInput.CanvasWidth * 0.5f, ScriptedInput.CanvasHeight - p.Y / scale);
        hand.down = _scratch.touchCount > 0 && _scratch.GetTouch(0).phase != TouchPhase.Ended;
    }
}
