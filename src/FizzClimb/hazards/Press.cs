using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>One jaw of a press: it creeps, pauses once, then slams towards the middle.</summary>
public sealed class Press : Component
{
    /// <summary>Share of the way covered at the creeping speed.</summary>
    public const float CreepShare = 0.15f;
    public const float CreepFactor = 0.8f;
    public const float PauseSeconds = 0.4f;
    /// <summary>A jaw this close to its target has arrived.</summary>
    public const float Arrived = 0.1f;

    public SceneObject? light;
    public float speed;
    public SpriteRenderer? spriteRenderer;
    /// <summary>+1 for a jaw left of the middle (it closes rightwards), -1 otherwise.</summary>
    public int dir;
    public float startingPosX;

    /// <summary>Racing cans that may be in the press at once (the player, its two clones, the computer).</summary>
    public const int MotionsAhead = 4;

    protected internal override void OnCreate()
    {
        // one motion for each can that may close the jaw, made with the press rather than mid-race
        for (int i = _motions.Count; i < MotionsAhead; i++) _motions.Add(new JawMotion(this));
    }

    protected internal override void OnStart() => spriteRenderer ??= GetComponent<SpriteRenderer>();

    public void setStartingPoint()
    {
        float x = gameObject.position.X;
        dir = x >= 0f ? -1 : 1;
        startingPosX = x;
    }

    public void setSprite(Sprite sprite)
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (spriteRenderer != null) spriteRenderer.sprite = sprite;
    }

    public void setLight(bool state) => light?.SetActive(state);

    public void move(float distance, float sp)
    {
        speed = sp;
        StartSequence(moveToPoint(distance));
    }

    public void resetPress()
    {
        var p = gameObject.position;
        gameObject.position = new Vector3(startingPosX, p.Y, p.Z);
        StopAllSequences();
        FreeAllMotions();
    }

    protected internal override void OnDisable() => FreeAllMotions(); // the engine stops its sequences

    /// <summary>
    /// The jaw's slide as a timed sequence: towards a point <paramref name="distanceToMove"/> along x, at 80% speed
    /// over the first 15% of the way, one 0.4 s pause, then full speed, until within 0.1 of the point. Motions
    /// are kept and reused (a jaw may run several at once), so closing a press builds nothing.
    /// </summary>
    public IEnumerator<Wait> moveToPoint(float distanceToMove)
    {
        for (int i = 0; i < _motions.Count; i++)
            if (!_motions[i].inUse) return _motions[i].Begin(distanceToMove);
        var motion = new JawMotion(this);
        _motions.Add(motion);
        return motion.Begin(distanceToMove);
    }

    private readonly List<JawMotion> _motions = new(MotionsAhead);

    private void FreeAllMotions()
    {
        for (int i = 0; i < _motions.Count; i++) _motions[i].inUse = false;
    }

    private sealed class JawMotion(Press jaw) : IEnumerator<Wait>
    {
        public bool inUse;
        private int _step;
        private Vector3 _target;
        private float _full;
        private float _multiplier;
        private bool _waited;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public JawMotion Begin(float distanceToMove)
        {
            var start = jaw.gameObject.position;
            _target = start + new Vector3(distanceToMove, 0f, 0f);
            _full = Vector3.Distance(start, _target);
            _waited = false;
            _step = 0;
            inUse = true;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                {
                    float cur = Vector3.Distance(jaw.gameObject.position, _target);
                    if (cur <= Arrived)
                    {
                        inUse = false;
                        _step = 2;
                        return false;
                    }
                    _multiplier = 1f;
                    _step = 1;
                    if (MathF.Abs(_full - cur) < _full * CreepShare)
                    {
                        _multiplier = CreepFactor;
                        Current = Wait.EndOfFrame;
                        return true;
                    }
                    if (!_waited)
                    {
                        _waited = true;
                        Current = Wait.Seconds(PauseSeconds);
                        return true;
                    }
                    goto case 1;
                }
                case 1:
                {
                    var p = jaw.gameObject.position;
                    float step = jaw.Time.deltaTime * jaw.speed * _multiplier * jaw.dir;
                    float x = p.X + step;
                    // a long frame must not carry the jaw past its target, where it would never arrive
                    float towards = _target.X - p.X;
                    if (MathF.Sign(step) == MathF.Sign(towards) && MathF.Abs(step) >= MathF.Abs(towards)) x = _target.X;
                    jaw.gameObject.position = new Vector3(x, p.Y, p.Z);
                    Current = Wait.EndOfFrame;
                    _step = 0;
                    return true;
                }
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;
        public void Dispose() { }
    }
}
