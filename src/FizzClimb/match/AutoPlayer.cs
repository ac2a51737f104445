using System.Numerics;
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
    private const float LaneMin = -2.6f, LaneStep = 0.2f;
    /// <summary>How far ahead the player looks, in world units.</summary>
    private const float LookAhead = 9f;
    private const float CanHalfWidth = 0.4f;
    private const float ShakeAmplitude = 1.3f;
    private const int ShakeFrames = 5;
    /// <summary>Charges the player picks from: above the 60 that starts the countdown, up to the launch's cap.</summary>
    private const float MinCharge = 75f, MaxCharge = 220f;

    private readonly Engine _engine;
    private readonly Random _random;
    private readonly PointerTouch _finger = new();
    private readonly float[] _score = new float[LaneCount];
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
        ChooseLane(match, p);
        float error = _lane - p.X;
        float offset = MathF.Abs(error) < 0.12f ? 0f : Math.Clamp(error * 1.4f, -1.95f, 1.95f);
        var camY = camera.gameObject.position.Y;
        Press(state, Screen(camera, new Vector3(p.X + offset, camY, 0)));
    }

    private void ChooseLane(GameManager match, Vector3 can)
    {
        Array.Clear(_score);
        var spawner = match.spawnerManager;
        if (spawner != null)
        {
            if (spawner.coinSpawn is CoinSpawn coins)
            {
                AddCoins(coins.spawned, can);
                AddCoins(coins.spawnedClones, can);
            }
            if (spawner.sawSpawn is SawSpawn saws)
            {
                AddSaws(saws.spawned, can);
                AddSaws(saws.spawnedClone, can);
            }
            if (spawner.powerUpSpawn is PowerUpSpawn items)
            {
                AddItems(items.powerUpCreated, can);
                AddItems(items.powerUpCreatedClones, can);
            }
            if (spawner.hydraulicPressSpawn is HydraulicPressSpawn presses)
            {
                AddPress(presses.press1, can);
                AddPress(presses.press2, can);
            }
            if (spawner.spikeSpawn is SpikeSpawn spikes && spikes.spike != null) AddSpike(spikes.spike);
        }
        int best = 0;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < LaneCount; i++)
        {
            float x = LaneX(i);
            // stay near the middle and near the lane already chosen, unless something is worth the move
            float s = _score[i] - 0.25f * MathF.Abs(x - can.X) - 0.15f * MathF.Abs(x) - (MathF.Abs(x - _lane) < 0.3f ? 0f : 0.4f);
            if (s > bestScore)
            {
                bestScore = s;
                best = i;
            }
        }
        _lane = LaneX(best);
    }

    private static float LaneX(int i) => LaneMin + i * LaneStep;

    /// <summary>How much a thing dy above the can matters now: most when it is close.</summary>
    private static float Weight(float dy) => dy < -0.9f || dy > LookAhead ? 0f : 1f / (0.6f + MathF.Max(dy, 0f));

    private void Mark(float x, float halfWidth, float amount)
    {
        for (int i = 0; i < LaneCount; i++)
            if (MathF.Abs(LaneX(i) - x) < halfWidth) _score[i] += amount;
    }

    private void AddCoins(List<CoinGroup?> groups, Vector3 can)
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
                float w = Weight(p.Y - can.Y);
                if (w > 0f) Mark(p.X, 0.45f, 3f * w);
            }
        }
    }

    private void AddSaws(List<Saw?> groups, Vector3 can)
    {
        for (int g = 0; g < groups.Count; g++)
        {
            var saw = groups[g];
            if (saw == null) continue;
            var blades = saw.saws;
            for (int i = 0; i < blades.Count; i++)
            {
                var p = blades[i].position;
                float w = Weight(p.Y - can.Y);
                if (w > 0f) Mark(p.X, HalfWidth(blades[i], 0.4f) + CanHalfWidth + 0.35f, -100f * w);
            }
            var children = saw.gameObject.children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].GetComponent<Plastic>() == null) continue;
                var p = children[i].position;
                float w = Weight(p.Y - can.Y);
                if (w > 0f) Mark(p.X, 0.35f + CanHalfWidth + 0.2f, -15f * w);
            }
        }
    }

    private void AddItems(List<CoinManager?> items, Vector3 can)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null || !item.Available) continue;
            var p = item.gameObject.position;
            float w = Weight(p.Y - can.Y);
            if (w > 0f) Mark(p.X, 0.5f, 6f * w);
        }
    }

    private void AddPress(HydraulicPress? press, Vector3 can)
    {
        if (press == null) return;
        float dy = press.gameObject.position.Y - can.Y;
        float w = Weight(dy);
        if (w <= 0f) return;
        bool both = press.moveLeft && press.moveRight;
        float travel = both ? press.distance * 0.5f : press.distance;
        AddJaws(press.leftPresses, press.moveLeft, travel, w);
        AddJaws(press.rightPresses, press.moveRight, travel, w);
    }

    private void AddJaws(List<Press> jaws, bool closing, float travel, float w)
    {
        for (int i = 0; i < jaws.Count; i++)
        {
            var jaw = jaws[i];
            float x = jaw.gameObject.position.X;
            // a lit jaw will have closed further by the time this can gets there
            float ahead = closing ? x + jaw.dir * travel : x;
            float halfWidth = HalfWidth(jaw.gameObject, 1.25f) + CanHalfWidth + 0.25f;
            float lo = MathF.Min(x, ahead) - halfWidth, hi = MathF.Max(x, ahead) + halfWidth;
            for (int k = 0; k < LaneCount; k++)
            {
                float lane = LaneX(k);
                if (lane > lo && lane < hi) _score[k] -= 100f * w;
            }
        }
    }

    private static float HalfWidth(SceneObject o, float otherwise)
    {
        var box = o.GetComponent<BoxCollider2D>();
        return box != null ? box.size.X * 0.5f * MathF.Abs(o.lossyScale.X) : otherwise;
    }

    private void AddSpike(Spike spike)
    {
        var animator = spike.animator;
        bool armed = spike.IsInvoking(nameof(Spike.attack)) ||
                     (animator != null && (animator.currentState == Spike.ReadyUpTrigger || animator.currentState == Spike.ThrustTrigger));
        if (!armed || spike.hitbox == null) return;
        Mark(spike.hitbox.position.X, 0.3f + CanHalfWidth + 0.45f, -150f);
    }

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
