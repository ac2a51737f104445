using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace FizzClimb.platform;

public enum BodyKind { Dynamic, Kinematic, Static }

/// <summary>A 2D rigid body: owns one body of the physics world. Code moves it by velocity or by its transform.</summary>
public sealed class RigidBody2D : Component
{
    internal Body? body;
    internal int syncedVersion = -1;
    /// <summary>The world solved the body since code last placed it (or changed its boxes).</summary>
    internal bool solvedSincePlaced;
    private Vector2 _velocity;
    private float _drag, _angularDrag = 0.05f;

    public BodyKind kind = BodyKind.Dynamic;
    /// <summary>A moving body is drawn between physics steps at its pose blended from the last two.</summary>
    public bool interpolate = true;

    public Vector2 velocity
    {
        get => body != null ? new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y) : _velocity;
        set
        {
            _velocity = value;
            if (body != null) body.LinearVelocity = new AetherVector2(value.X, value.Y);
        }
    }

    /// <summary>Linear drag, per second.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = value; if (body != null) body.LinearDamping = value; }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = value; if (body != null) body.AngularDamping = value; }
    }

    protected internal override void OnCreate()
    {
        engine.physics.CreateBody(this);
        if (interpolate && kind != BodyKind.Static) gameObject.interpolated = true;
    }
    protected internal override void OnEnable() { if (body != null) body.Enabled = true; }
    protected internal override void OnDisable() { if (body != null) body.Enabled = false; }
    protected internal override void OnDestroy() => engine.physics.RemoveBody(this);

    internal void ApplySettings()
    {
        if (body == null) return;
        body.LinearDamping = _drag;
        body.AngularDamping = _angularDrag;
        body.LinearVelocity = new AetherVector2(_velocity.X, _velocity.Y);
    }
}

/// <summary>
/// A box collider. As a trigger it reports begin contacts to the components of its own scene object.
/// It rides on the nearest rigid body above it in the hierarchy, or on a static body of its own.
/// </summary>
public sealed class BoxCollider2D : Component
{
    internal Fixture? fixture;
    internal Body? ownBody;
    internal RigidBody2D? attached;
    internal int syncedVersion = -1;
    /// <summary>Its own body is in the world (the collider is live).</summary>
    internal bool ownBodyLive;
    /// <summary>When it was made, among the colliders with a body of their own: the order the step places them in.</summary>
    internal long ownBodyOrder;
    /// <summary>Live, but its body is out of the world while nothing that moves is near (see PhysicsWorld2D.Park).</summary>
    internal bool parked;
    /// <summary>Waiting among the boxes whose object was touched since the last step.</summary>
    internal bool touchQueued;
    internal int parkedProxy = -1;

    public Vector2 size = Vector2.One;
    public Vector2 offset;
    public bool isTrigger = true;

    protected internal override void OnCreate() => engine.physics.CreateCollider(this);
    protected internal override void OnEnable() => engine.physics.SetColliderLive(this, true);
    protected internal override void OnDisable() => engine.physics.SetColliderLive(this, false);
    protected internal override void OnDestroy() => engine.physics.RemoveCollider(this);
}

/// <summary>The physics world: no gravity, fixed steps, trigger contacts queued and delivered after each step.</summary>
public sealed class PhysicsWorld2D
{
    private readonly TreeBroadPhase _broadPhase = new();
    private readonly AetherWorld _world;
    private readonly List<RigidBody2D> _bodies = new(16);
    /// <summary>
    /// The live colliders with a body of their own, in the order they were made: the step places only these, and
    /// most colliders (the pools' spares) are off at any time.
    /// </summary>
    private readonly List<BoxCollider2D> _liveOwnBodies = new(128);
    /// <summary>
    /// Of those, the ones whose object (or one above it) was touched since the last step: the step looks at
    /// these alone, in the order above, instead of asking every live box whether its object moved.
    /// </summary>
    private readonly List<BoxCollider2D> _touched = new(128);
    private long _ownBodiesMade;
    private readonly List<(BoxCollider2D a, BoxCollider2D b)> _began = new(128);

    /// <summary>Contacts made ready before play, so a busy moment of a race does not allocate new ones.</summary>
    public const int WarmContacts = 256;

    internal PhysicsWorld2D()
    {
        _world = new AetherWorld(_broadPhase) { Gravity = AetherVector2.Zero };
        // Nothing here is solid, so the time-of-impact pass has no work; it also allocates for each new contact.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.PreSolve = OnPreSolve;
        WarmContactPool(WarmContacts);
    }

    /// <summary>
    /// The physics world keeps ended contacts for reuse; overlapping a probe with many boxes once and removing
    /// them fills that store, and grows the broad phase's buffers, before the first frame.
    /// </summary>
    private void WarmContactPool(int count)
    {
        var bodies = new List<Body>(count + 1);
        var probe = new Body { BodyType = BodyType.Dynamic, IgnoreGravity = true };
        _world.Add(probe);
        probe.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(1f, 1f), 1f));
        bodies.Add(probe);
        for (int i = 0; i < count; i++)
        {
            var b = new Body { BodyType = BodyType.Static };
            _world.Add(b);
            b.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(1f, 1f), 1f));
            bodies.Add(b);
        }
        _world.Step(GameTime.PhysicsStep);
        foreach (var b in bodies) _world.Remove(b);
        _world.Step(GameTime.PhysicsStep);
    }

    internal void CreateBody(RigidBody2D rb)
    {
        if (rb.kind != BodyKind.Static) UnparkAll(); // a new mover may pair with anything before the next step
        var t = rb.gameObject;
        var p = t.position;
        var body = new Body
        {
            BodyType = rb.kind switch { BodyKind.Static => BodyType.Static, BodyKind.Kinematic => BodyType.Kinematic, _ => BodyType.Dynamic },
            IgnoreGravity = true,
            SleepingAllowed = false,
            FixedRotation = true,
            Tag = rb,
        };
        _world.Add(body);
        body.SetTransform(new AetherVector2(p.X, p.Y), t.angle * Angles.Deg2Rad);
        body.Enabled = false;
        rb.body = body;
        rb.syncedVersion = t.transformVersion;
        rb.ApplySettings();
        _bodies.Add(rb);
    }

    internal void RemoveBody(RigidBody2D rb)
    {
        if (rb.body == null) return;
        _world.Remove(rb.body);
        rb.body = null;
        _bodies.Remove(rb);
    }

    internal void CreateCollider(BoxCollider2D c)
    {
        var host = c.gameObject.GetComponentInParent<RigidBody2D>();
        Body body;
        if (host?.body != null)
        {
            if (host.kind != BodyKind.Static) UnparkAll(); // its new box may pair with anything before the next step
            c.attached = host;
            body = host.body;
            Unpark(host); // a new box moves the centre of mass
        }
        else
        {
            var p = c.gameObject.position;
            body = new Body { BodyType = BodyType.Static, Tag = c };
            _world.Add(body);
            body.SetTransform(new AetherVector2(p.X, p.Y), c.gameObject.angle * Angles.Deg2Rad);
            body.Enabled = false;
            c.ownBody = body;
            c.syncedVersion = c.gameObject.transformVersion;
            c.ownBodyOrder = _ownBodiesMade++;
        }
        var scale = c.gameObject.lossyScale;
        float hw = MathF.Max(0.001f, MathF.Abs(c.size.X * scale.X) * 0.5f);
        float hh = MathF.Max(0.001f, MathF.Abs(c.size.Y * scale.Y) * 0.5f);
        var centre = new AetherVector2(c.offset.X * scale.X, c.offset.Y * scale.Y);
        if (c.attached != null)
        {
            // place the box relative to the host body
            var rel = c.gameObject.position - c.attached.gameObject.position;
            centre += new AetherVector2(rel.X, rel.Y);
        }
        var shape = new PolygonShape(PolygonTools.CreateRectangle(hw, hh, centre, 0f), 1f);
        var fixture = body.CreateFixture(shape);
        // Every box is a trigger. The physics world's own sensor test allocates on each step of an overlap, so
        // boxes are solid shapes whose contacts are switched off before they are solved (see OnPreSolve):
        // the begin of a touch is still reported, and nothing ever pushes anything.
        fixture.IsSensor = false;
        fixture.Tag = c;
        fixture.CollidesWith = Category.None;
        c.fixture = fixture;
        // made in the world, so the world looks for new pairs at its next step as for any new box; then out
        // of it until it is live (see SetColliderLive)
        if (c.ownBody != null) _world.Remove(c.ownBody);
    }

    internal void SetColliderLive(BoxCollider2D c, bool live)
    {
        if (c.fixture == null) return;
        if (c.parked) Unpark(c); // switched as if it had stayed in the world
        if (c.ownBody != null)
        {
            SetOwnBodyLive(c.ownBody, live);
            if (live != c.ownBodyLive)
            {
                if (live)
                {
                    InsertLive(c);
                    c.gameObject.liveOwnBoxes++;
                    Queue(c); // its object may have moved while it was off
                }
                else
                {
                    _liveOwnBodies.Remove(c);
                    c.gameObject.liveOwnBoxes--;
                }
            }
            c.ownBodyLive = live;
        }
        c.fixture.CollidesWith = live ? Category.All : Category.None;
    }

    /// <summary>
    /// A collider's own body is in the world only while it is live. The world walks every body it holds several
    /// times a step, and many colliders (the pools' spares) are switched off at any time; taking
    /// them out does what switching the body off does, without the walks.
    /// </summary>
    private void SetOwnBodyLive(Body body, bool live)
    {
        if (live == (body.World != null)) return;
        if (live)
        {
            body.Enabled = true; // outside the world this only sets the flag
            // adding looks for new pairs at once; held, they are found at the next step, as for a body switched on
            _broadPhase.holdPairs = true;
            try { _world.Add(body); }
            finally { _broadPhase.holdPairs = false; }
        }
        else
        {
            _world.Remove(body);
            body.Enabled = false;
        }
    }

    /// <summary>How far (in height) a box stays out of the world from the nearest moving body's reach, and how near it comes back.</summary>
    private const float ParkBeyond = 12f, UnparkWithin = 10f;
    /// <summary>
    /// How far a moving body may go from where the last look found it before the boxes are looked at again: a
    /// step moves a body two units at the most and stretches its fat box by twice that, so a box parked beyond
    /// <see cref="UnparkWithin"/> stays out of reach until then.
    /// </summary>
    private const float LookAgainAfter = 3f;

    private readonly float[] _reachLo = new float[8], _reachHi = new float[8];
    private int _reaches;
    // where each moving body (by its place in _bodies) and its object stood at the last look; NaN: look again
    private float[] _lookedBodyY = new float[8], _lookedObjectY = new float[8];
    private int _lookedBodies = -1;

    /// <summary>The last look at the boxes still holds: every moving body stands within <see cref="LookAgainAfter"/> of where it was.</summary>
    private bool StillClear()
    {
        if (_lookedBodies != _bodies.Count) return false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.body == null || rb.kind == BodyKind.Static || rb.body.World == null) continue;
            if (!(MathF.Abs(rb.body.Position.Y - _lookedBodyY[i]) <= LookAgainAfter)) return false;
            if (!(MathF.Abs(rb.gameObject.position.Y - _lookedObjectY[i]) <= LookAgainAfter)) return false;
        }
        return true;
    }

    /// <summary>
    /// The heights each moving body can reach by the end of the coming step, whether the world moves it or code
    /// places it first: its fat box, and where its object stands, widened by the most a step moves a body and
    /// stretches its fat box (two units, and twice that), with room to spare.
    /// </summary>
    private void FindReaches()
    {
        _reaches = 0;
        if (_lookedBodyY.Length < _bodies.Count)
        {
            _lookedBodyY = new float[_bodies.Count * 2];
            _lookedObjectY = new float[_bodies.Count * 2];
        }
        _lookedBodies = _bodies.Count;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.body;
            if (body == null || rb.kind == BodyKind.Static || body.World == null) continue;
            if (_reaches == _reachLo.Length) { _reaches = -1; _lookedBodies = -1; return; } // too many: keep every box in
            var fixtures = body.FixtureList;
            float at = rb.gameObject.position.Y, now = body.Position.Y;
            _lookedBodyY[i] = now;
            _lookedObjectY[i] = at;
            float lo = MathF.Min(at, now), hi = MathF.Max(at, now);
            for (int f = 0; f < fixtures.Count; f++)
            {
                var fx = fixtures[f];
                for (int k = 0; k < fx.ProxyCount; k++)
                {
                    // its fat box, and the widest one it can be given where it stands or is put
                    _broadPhase.GetFatAABB(fx.Proxies[k].ProxyId, out var fat);
                    var box = fx.Proxies[k].AABB;
                    float half = 0.5f * (box.UpperBound.Y - box.LowerBound.Y) + Settings.AABBExtension + Settings.AABBMultiplier * Settings.MaxTranslation;
                    lo = MathF.Min(lo, MathF.Min(fat.LowerBound.Y, MathF.Min(at, now) - half));
                    hi = MathF.Max(hi, MathF.Max(fat.UpperBound.Y, MathF.Max(at, now) + half));
                }
            }
            if (!float.IsFinite(lo) || !float.IsFinite(hi)) { _reaches = -1; _lookedBodies = -1; return; }
            _reachLo[_reaches] = lo;
            _reachHi[_reaches] = hi;
            _reaches++;
        }
        MergeReaches();
    }

    /// <summary>
    /// Whether the heights lo..hi stay more than <paramref name="margin"/> from every reach; a NaN anywhere
    /// counts as near.
    /// </summary>
    private bool Clear(float lo, float hi, float margin)
    {
        for (int i = 0; i < _reaches; i++)
            if (!(lo > _reachHi[i] + margin || hi < _reachLo[i] - margin)) return false;
        return true;
    }

    /// <summary>Reaches that overlap become one (the mirror clones fly level with the can).</summary>
    private void MergeReaches()
    {
        for (int i = 0; i < _reaches; i++)
            for (int j = i + 1; j < _reaches; j++)
            {
                if (_reachLo[j] > _reachHi[i] || _reachHi[j] < _reachLo[i]) continue;
                _reachLo[i] = MathF.Min(_reachLo[i], _reachLo[j]);
                _reachHi[i] = MathF.Max(_reachHi[i], _reachHi[j]);
                _reachLo[j] = _reachLo[_reaches - 1];
                _reachHi[j] = _reachHi[_reaches - 1];
                _reaches--;
                j = i; // look again from the widened one
            }
    }

    /// <summary>
    /// Live boxes far above or below everything that moves leave the world for a while and come back before
    /// anything can come near: the world walks every body it holds several times a step. Nothing can pair with
    /// such a box, so its stay out changes nothing: it keeps its number and its fat box in the broad phase, is
    /// taken out only with no contact and no pairs waiting, and comes back, as it was, before code places it.
    /// </summary>
    /// <summary>Far boxes may leave the world (off only to compare, in tests).</summary>
    internal bool parkFarBoxes = true;
    /// <summary>Boxes taken out of the world so far.</summary>
    internal int parks;

    private void ParkFarBoxes()
    {
        if (!parkFarBoxes || StillClear()) return;
        FindReaches();
        for (int i = 0; i < _liveOwnBodies.Count; i++)
        {
            var c = _liveOwnBodies[i];
            var fixture = c.fixture!;
            if (c.parked)
            {
                _broadPhase.GetFatAABB(c.parkedProxy, out var kept);
                if (_reaches < 0 || !Clear(kept.LowerBound.Y, kept.UpperBound.Y, UnparkWithin)) Unpark(c);
                continue;
            }
            if (_reaches < 0 || fixture.ProxyCount != 1 || c.ownBody!.ContactList != null) continue;
            int proxy = fixture.Proxies[0].ProxyId;
            if (_broadPhase.IsMoved(proxy)) continue;
            _broadPhase.GetFatAABB(proxy, out var fat);
            if (Clear(fat.LowerBound.Y, fat.UpperBound.Y, ParkBeyond)) Park(c, proxy);
        }
    }

    private void UnparkAll()
    {
        _lookedBodies = -1;
        for (int i = 0; i < _liveOwnBodies.Count; i++)
            if (_liveOwnBodies[i].parked) Unpark(_liveOwnBodies[i]);
    }

    private void Park(BoxCollider2D c, int proxy)
    {
        _broadPhase.parking = true;
        try { _world.Remove(c.ownBody!); }
        finally { _broadPhase.parking = false; }
        c.parked = true;
        c.parkedProxy = proxy;
        parks++;
    }

    private void Unpark(BoxCollider2D c)
    {
        _broadPhase.unparking = c.parkedProxy;
        _broadPhase.holdPairs = true;
        try { _world.Add(c.ownBody!); }
        finally
        {
            _broadPhase.holdPairs = false;
            _broadPhase.unparking = -1;
        }
        c.parked = false;
        c.parkedProxy = -1;
    }

    /// <summary>An object holding live boxes with bodies of their own was touched (moved, or one above it was).</summary>
    internal void Touched(SceneObject o)
    {
        var cs = o.componentList;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is BoxCollider2D { ownBodyLive: true } c) Queue(c);
    }

    private void Queue(BoxCollider2D c)
    {
        if (c.touchQueued) return;
        c.touchQueued = true;
        _touched.Add(c);
    }

    /// <summary>The touched boxes in making order, the order of the live list, which is the order they are placed in.</summary>
    private void SortTouched()
    {
        for (int i = 1; i < _touched.Count; i++)
        {
            var c = _touched[i];
            int at = i;
            while (at > 0 && _touched[at - 1].ownBodyOrder > c.ownBodyOrder)
            {
                _touched[at] = _touched[at - 1];
                at--;
            }
            _touched[at] = c;
        }
    }

    /// <summary>Into the live list at its place by making order, so the step places boxes in the order they were made.</summary>
    private void InsertLive(BoxCollider2D c)
    {
        int at = _liveOwnBodies.Count;
        while (at > 0 && _liveOwnBodies[at - 1].ownBodyOrder > c.ownBodyOrder) at--;
        _liveOwnBodies.Insert(at, c);
    }

    internal void RemoveCollider(BoxCollider2D c)
    {
        if (c.fixture == null) return;
        if (c.parked) Unpark(c);
        if (c.ownBody != null)
        {
            if (c.ownBody.World != null) _world.Remove(c.ownBody);
            if (c.ownBodyLive)
            {
                _liveOwnBodies.Remove(c);
                c.gameObject.liveOwnBoxes--;
            }
            c.ownBodyLive = false;
        }
        else if (c.attached?.body != null) // else the host body went first
        {
            c.attached.body.Remove(c.fixture);
            Unpark(c.attached);
        }
        c.fixture = null;
    }

    /// <summary>
    /// Code put the body back exactly where it stands, and placing it would change nothing: the pose it would
    /// take is bit for bit the one it has (no offset centre of mass, no zero coordinate whose sign could flip),
    /// its boxes were fitted to that pose when it came there, and no other box waits to be paired.
    /// </summary>
    private bool Unmoved(Body body, AetherVector2 at, float angle)
    {
        var now = body.Position;
        return !_broadPhase.hasMoves && body.LocalCenter == AetherVector2.Zero && at.X != 0f && at.Y != 0f &&
               Bits.Same(now.X, at.X) && Bits.Same(now.Y, at.Y) && Bits.Same(body.Rotation, angle);
    }

    /// <summary>
    /// A moving body that stands still, touches nothing and was solved since code last placed it sleeps: a step
    /// would leave it bit for bit as it is. The world wakes it when a box comes to pair with it or it is given a
    /// velocity, and a placing wakes it here, so it is solved again whenever a step could change anything.
    /// </summary>
    private static bool Parked(RigidBody2D rb)
    {
        var body = rb.body!;
        if (rb.kind != BodyKind.Dynamic || !rb.solvedSincePlaced || !body.Enabled || body.World == null || body.ContactList != null ||
            body.JointList != null || body.AngularVelocity != 0f) return false;
        var v = body.LinearVelocity;
        return v.X == 0f && v.Y == 0f;
    }

    /// <summary>
    /// Code placed the body or changed its boxes: the world's next solve works out its pose again from its centre
    /// of mass, which may round differently from the pose it was given, so it must be solved before it may sleep.
    /// </summary>
    private static void Unpark(RigidBody2D rb)
    {
        rb.solvedSincePlaced = false;
        if (rb.kind == BodyKind.Dynamic && rb.body != null) rb.body.Awake = true;
    }

    private static void OnPreSolve(Contact contact, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold) =>
        contact.Enabled = false;

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is BoxCollider2D a && contact.FixtureB.Tag is BoxCollider2D b) _began.Add((a, b));
        return true;
    }

    /// <summary>Pushes transforms set by code into the world, steps it, writes dynamic bodies back, delivers contacts.</summary>
    internal void Step(float dt, Engine engine)
    {
        ParkFarBoxes();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.gameObject;
            if (rb.syncedVersion == t.transformVersion || rb.body == null) continue;
            var p = t.position;
            var at = new AetherVector2(p.X, p.Y);
            float angle = t.angle * Angles.Deg2Rad;
            if (!Unmoved(rb.body, at, angle)) rb.body.SetTransform(at, angle);
            rb.syncedVersion = t.transformVersion;
            Unpark(rb);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.body != null && rb.body.Awake && Parked(rb)) rb.body.Awake = false;
        }
        SortTouched();
        int touched = _touched.Count;
        for (int i = 0; i < touched; i++)
        {
            var c = _touched[i];
            c.touchQueued = false;
            var t = c.gameObject;
            if (!c.ownBodyLive || c.syncedVersion == t.transformVersion) continue;
            if (c.parked) Unpark(c); // placed from where it stood in the world
            var p = t.position;
            var at = new AetherVector2(p.X, p.Y);
            float angle = t.angle * Angles.Deg2Rad;
            // a box whose object was touched but stands where it stood (a parent put back, a key written again)
            if (!Unmoved(c.ownBody!, at, angle)) c.ownBody!.SetTransform(at, angle);
            c.syncedVersion = t.transformVersion;
        }
        _touched.RemoveRange(0, touched);

        _world.Step(dt);

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.body == null || rb.kind == BodyKind.Static || !rb.body.Enabled) continue;
            if (rb.body.Awake) rb.solvedSincePlaced = true;
            var t = rb.gameObject;
            var bp = rb.body.Position;
            var old = t.position;
            var now = new Vector3(bp.X, bp.Y, old.Z);
            // a body that did not move leaves its object (and the object's children) as they are
            if (t.parent != null || !Bits.Same(t.localPosition, now)) t.position = now;
            rb.syncedVersion = t.transformVersion;
        }

        for (int i = 0; i < _began.Count; i++)
        {
            var (a, b) = _began[i];
            engine.DeliverTrigger(a, b);
            engine.DeliverTrigger(b, a);
        }
        _began.Clear();
    }
}
