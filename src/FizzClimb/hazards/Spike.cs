using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>
/// The one spike of the race. Armed by the spike pool, it readies, waits, thrusts; its hitbox hurts only during
/// the thrust, and only while the tip it rides on shows in the view. A tracker follows the player sideways every
/// physics step and, when the player crosses over it, holds its old direction for 5 steps before it turns.
/// </summary>
public sealed class Spike : Component
{
    static Spike()
    {
        NamedCalls.Add<Spike>(nameof(attack), static s => s.attack());
        NamedCalls.Add<Spike>(nameof(disableHitbox), static s => s.disableHitbox());
        NamedCalls.Add<Spike>(nameof(positionSpike), static s => s.positionSpike());
        NamedCalls.Add<Spike>(nameof(setUpComplete), static s => s.setUpComplete());
    }

    public const string ReadyUpTrigger = "ReadyUp";
    public const string ThrustTrigger = "Thrust";
    /// <summary>Steps the tracker counts before it may turn (the 6th step after a crossing turns).</summary>
    public const int HoldSteps = 6;
    /// <summary>How close the hitbox must come to the ready height for its rise to end.</summary>
    public const float ArrivedTolerance = 1e-4f;

    public float delay;
    /// <summary>The collider on the drawn tip, under the hitbox; on only while armed and the tip is in view.</summary>
    public BoxCollider2D? boxCollider2D;
    /// <summary>From the thrust until <see cref="disableHitbox"/>.</summary>
    public bool armed;
    public Animator? animator;
    public int updateCount;
    public float lastDirection;
    public bool turning;
    public SceneObject? hitbox;
    public SceneObject? trackerTransform;
    public SceneObject? hiddenHeight;
    public SceneObject? readyHeight;
    public SceneObject? playerTransform;
    /// <summary>Rising speed of the hitbox, units per second.</summary>
    public float speed;
    /// <summary>Gain of the tracker's sideways follow, per second.</summary>
    public float trackingSpeed;

    protected internal override void OnStart()
    {
        boxCollider2D = hitbox?.GetComponentInChildren<BoxCollider2D>();
        if (boxCollider2D != null) boxCollider2D.enabled = false;
        animator = GetComponent<Animator>();
        // made with the scene: the first spike may come long into a race, where nothing may be built
        if (_raises.Count == 0) _raises.Add(new RaiseSteps(this));
    }

    protected internal override void OnPhysicsStep()
    {
        trackPlayer();
        if (armed) showHurtbox();
    }

    public void trackPlayer()
    {
        if (playerTransform == null || trackerTransform == null) return;
        float dx = playerTransform.position.X - trackerTransform.position.X;
        float d = dx >= 0f ? 1f : -1f;
        if (d == lastDirection)
        {
            updateCount = 1;
            turning = true;
        }
        else if (turning && updateCount < HoldSteps)
        {
            updateCount++;
        }
        else
        {
            turning = false;
            lastDirection = d;
        }
        var local = trackerTransform.localPosition;
        float step = Time.fixedDeltaTime;
        trackerTransform.localPosition = new Vector3(local.X + MathF.Abs(dx) * trackingSpeed * step * 0.5f * lastDirection, 0f, 0f);
    }

    public void setUp(float time)
    {
        // placed again before the last strike came: that strike is called off, so the new one waits its
        // whole delay after the blade shows again rather than striking at once
        CancelInvoke();
        delay = time;
        turning = false;
        updateCount = 0;
        lastDirection = 0f;
        animator?.SetTrigger(ReadyUpTrigger);
    }

    /// <summary>Called by the ready-up animation when it ends.</summary>
    public void setUpComplete() => Invoke(nameof(attack), delay);

    public void attack()
    {
        armed = true;
        showHurtbox();
        animator?.SetTrigger(ThrustTrigger);
    }

    /// <summary>Called by the thrust animation when it ends.</summary>
    public void disableHitbox()
    {
        armed = false;
        if (boxCollider2D != null) boxCollider2D.enabled = false;
    }

    /// <summary>
    /// The collider rides on the tip, so it hurts where the blade is drawn; once the sinking tip drops below the
    /// bottom of the view it stops hurting, since no one can see it there.
    /// </summary>
    private void showHurtbox()
    {
        if (boxCollider2D != null) boxCollider2D.enabled = tipInView();
    }

    public bool tipInView()
    {
        var camera = engine.mainCamera;
        if (camera == null || boxCollider2D == null) return true;
        var tip = boxCollider2D.gameObject;
        float top = tip.position.Y + (boxCollider2D.offset.Y + boxCollider2D.size.Y * 0.5f) * tip.lossyScale.Y;
        return top > camera.gameObject.position.Y - camera.orthographicSize;
    }

    /// <summary>Called by the ready-up animation: raises the hitbox from its hiding height under the player.</summary>
    public void positionSpike()
    {
        if (hitbox == null || hiddenHeight == null || readyHeight == null || playerTransform == null) return;
        StartSequence(raiseHitbox());
    }

    /// <summary>
    /// Puts the hitbox at the hidden height under the player (x taken once), then moves it towards the ready
    /// height a step each end of frame until it is there. Kept and reused, so an attack builds nothing.
    /// </summary>
    private IEnumerator<Wait> raiseHitbox()
    {
        for (int i = 0; i < _raises.Count; i++)
            if (!_raises[i].inUse) return _raises[i].Begin();
        var raise = new RaiseSteps(this);
        _raises.Add(raise);
        return raise.Begin();
    }

    private readonly List<RaiseSteps> _raises = new(1);

    protected internal override void OnDisable()
    {
        for (int i = 0; i < _raises.Count; i++) _raises[i].inUse = false; // the engine stops its sequences
    }

    private sealed class RaiseSteps(Spike spike) : IEnumerator<Wait>
    {
        public bool inUse;
        private bool _placed;
        private float _x;

        public Wait Current => Wait.EndOfFrame;
        object System.Collections.IEnumerator.Current => Current;

        public RaiseSteps Begin()
        {
            _placed = false;
            inUse = true;
            return this;
        }

        public bool MoveNext()
        {
            var box = spike.hitbox!;
            var ready = spike.readyHeight!;
            if (!_placed)
            {
                _placed = true;
                _x = spike.playerTransform!.position.X;
                box.position = new Vector3(_x, spike.hiddenHeight!.position.Y, 0f);
            }
            if (MathF.Abs(ready.position.Y - box.position.Y) <= ArrivedTolerance)
            {
                inUse = false;
                return false;
            }
            // the ready mark rides with the spike, so its height is read afresh each frame
            box.position = MoveTowards(box.position, new Vector3(_x, ready.position.Y, 0f), spike.speed * spike.Time.deltaTime);
            return true;
        }

        public void Reset() => _placed = false;
        public void Dispose() { }
    }

    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }
}
