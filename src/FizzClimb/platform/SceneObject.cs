using System.Numerics;

namespace FizzClimb.platform;

/// <summary>
/// A node of the scene graph: a transform, an active flag, a tag and its components.
/// Built freely; it comes to life (creation steps, ticks) once the engine adopts it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    // the own part of the world matrix, and the turn and scale part of that: a parent's move or a new local
    // position recomputes only what it changed, with the same products in the same order
    private Matrix4x4 _local = Matrix4x4.Identity;
    private Matrix4x4 _turnScale = Matrix4x4.Identity;
    private bool _localDirty = true;
    private bool _turnScaleDirty = true;
    private bool _activeSelf = true;

    public string name;
    public string tag = "Untagged";

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        this.name = name;
        if (parent != null) SetParent(parent);
    }

    public Engine? engine { get; internal set; }
    public SceneObject? parent { get; private set; }
    public IReadOnlyList<SceneObject> children => _children;
    public IReadOnlyList<Component> components => _components;
    internal List<Component> componentList => _components;
    public bool destroyed { get; internal set; }
    public bool keptAcrossScenes { get; internal set; }

    /// <summary>Bumped whenever the world transform may have changed.</summary>
    public int transformVersion { get; private set; }

    /// <summary>Bumped whenever a child comes or goes or a child gains a component, so what is found on the children can be kept.</summary>
    internal int childrenVersion { get; private set; }

    // ---- hierarchy ----

    public void SetParent(SceneObject? newParent)
    {
        if (parent == newParent) return;
        bool wasActive = activeInHierarchy;
        if (parent != null)
        {
            parent._children.Remove(this);
            parent.childrenVersion++;
        }
        parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            newParent.childrenVersion++;
        }
        if (newParent?.engine != null && engine == null) newParent.engine.Adopt(this);
        else engine?.Reparented(this);
        RefreshDrawnAway();
        MarkDirty();
        if (engine != null && wasActive != activeInHierarchy) engine.RefreshLiveness(this);
    }

    public SceneObject root
    {
        get
        {
            var o = this;
            while (o.parent != null) o = o.parent;
            return o;
        }
    }

    public SceneObject? Find(string childName)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].name == childName) return _children[i];
        return null;
    }

    /// <summary>Depth-first search for a descendant by name, self included.</summary>
    public SceneObject? FindDeep(string objectName)
    {
        if (name == objectName) return this;
        for (int i = 0; i < _children.Count; i++)
        {
            var hit = _children[i].FindDeep(objectName);
            if (hit != null) return hit;
        }
        return null;
    }

    // ---- active flag ----

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeSelf && (parent == null || parent.activeInHierarchy);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        engine?.RefreshLiveness(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T Add<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException("component already attached");
        c.gameObject = this;
        _components.Add(c);
        if (parent != null) parent.childrenVersion++;
        engine?.AdoptComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    /// <summary>Depth-first, self first, inactive objects included.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var hit = _children[i].GetComponentInChildren<T>();
            if (hit != null) return hit;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) into.Add(t);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(into);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- transform ----

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; _localDirty = true; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value; _turnScaleDirty = _localDirty = true; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; _turnScaleDirty = _localDirty = true; MarkDirty(); }
    }

    public Matrix4x4 worldMatrix => World;

    /// <summary>The world matrix where it is kept, brought up to date: read without copying it.</summary>
    private ref readonly Matrix4x4 World
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return ref _world;
        }
    }

    private void UpdateWorld()
    {
        if (_localDirty)
        {
            if (_turnScaleDirty)
            {
                _turnScale = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
                _turnScaleDirty = false;
            }
            _local = _turnScale * Matrix4x4.CreateTranslation(_localPosition);
            _localDirty = false;
        }
        if (parent == null) _world = _local;
        else _world = _local * parent.World;
        _worldDirty = false;
    }

    public Vector3 position
    {
        get => World.Translation;
        set
        {
            if (parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(parent.World, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get => parent == null ? _localRotation : Quaternion.Normalize(parent.rotation * _localRotation);
        set => localRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * value);
    }

    /// <summary>Orientation about the depth axis in degrees.</summary>
    public float angle
    {
        get => Angles.ZOf(rotation);
        set => rotation = Angles.FromZ(value);
    }

    public Vector3 right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation));
    public Vector3 up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));

    /// <summary>World scale along each axis, ignoring rotation.</summary>
    public Vector3 lossyScale => parent == null ? _localScale : parent.lossyScale * _localScale;

    // ---- the drawn pose ----
    // Physics moves things only on its fixed steps; a frame drawn between two steps shows where they are in
    // between. Game logic reads the pose above; what draws or frames the view reads the drawn pose below.

    internal PoseHistory? poseHistory;
    private SceneObject? _drawLead;
    private bool _leadX, _leadY, _leadTurn;
    // this object or one above it is drawn away from its pose; kept on change so a read walks no parents
    private bool _drawnAway;

    /// <summary>Drawn between physics steps at its pose blended from the last two (the engine keeps the history).</summary>
    public bool interpolated
    {
        get => poseHistory != null;
        set
        {
            if (value == (poseHistory != null)) return;
            if (!value)
            {
                poseHistory = null;
                RefreshDrawnAway();
                return;
            }
            poseHistory = new PoseHistory();
            poseHistory.Snap(this);
            RefreshDrawnAway();
            engine?.TrackInterpolated(this);
        }
    }

    /// <summary>
    /// Draws this object shifted (along the axes asked) and turned as far as <paramref name="lead"/> is drawn
    /// from its own pose: for something that copies a moving object's pose each frame, so it stays beside
    /// it on the screen too. Null stops it.
    /// </summary>
    public void DrawWith(SceneObject? lead, bool x = true, bool y = true, bool turn = true)
    {
        if (lead == this) throw new ArgumentException("an object cannot lead its own drawing", nameof(lead));
        _drawLead = lead;
        _leadX = x;
        _leadY = y;
        _leadTurn = turn;
        RefreshDrawnAway();
    }

    /// <summary>Sets the position outright: drawn there at once, not slid to between physics steps.</summary>
    public void Teleport(Vector3 worldPosition)
    {
        position = worldPosition;
        poseHistory?.Snap(this);
    }

    /// <summary>Forgets the motion of the latest physics step, after the pose has been set outright.</summary>
    public void SnapDrawnPose() => poseHistory?.Snap(this);

    private void RefreshDrawnAway()
    {
        bool away = poseHistory != null || _drawLead != null || (parent != null && parent._drawnAway);
        if (away == _drawnAway) return;
        _drawnAway = away;
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshDrawnAway();
    }

    private void DrawnLocal(out Vector3 localPos, out Quaternion localRot)
    {
        localPos = _localPosition;
        localRot = _localRotation;
        if (_drawLead == null) poseHistory?.Apply(ref localPos, ref localRot); // a follower moves as its lead does
    }

    private Quaternion LeadTurn()
    {
        if (_drawLead == null || !_leadTurn) return Quaternion.Identity;
        return Quaternion.Normalize(_drawLead.drawnRotation * Quaternion.Conjugate(_drawLead.rotation));
    }

    public Matrix4x4 drawnMatrix
    {
        get
        {
            if (!_drawnAway) return worldMatrix;
            DrawnLocal(out var lp, out var lr);
            // drawn with its pose's own turn (no turn between steps), the turn-and-scale part kept for the pose
            // is the very product made here
            var m = !_turnScaleDirty && Bits.Same(lr, _localRotation)
                ? _turnScale * Matrix4x4.CreateTranslation(lp)
                : Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(lr) * Matrix4x4.CreateTranslation(lp);
            if (parent != null) m *= parent.drawnMatrix;
            if (_drawLead != null)
            {
                var turn = LeadTurn();
                if (!turn.IsIdentity)
                {
                    var at = m.Translation;
                    m.Translation = Vector3.Zero;
                    m *= Matrix4x4.CreateFromQuaternion(turn);
                    m.Translation = at;
                }
                var d = _drawLead.drawnPosition - _drawLead.position;
                m.Translation += new Vector3(_leadX ? d.X : 0f, _leadY ? d.Y : 0f, 0f);
            }
            return m;
        }
    }

    /// <summary>Where the object is drawn this frame, in world units.</summary>
    public Vector3 drawnPosition => _drawnAway ? drawnMatrix.Translation : position;

    public Quaternion drawnRotation
    {
        get
        {
            if (!_drawnAway) return rotation;
            DrawnLocal(out _, out var lr);
            var r = parent == null ? lr : Quaternion.Normalize(parent.drawnRotation * lr);
            if (_drawLead != null) r = Quaternion.Normalize(LeadTurn() * r);
            return r;
        }
    }

    /// <summary>The drawn orientation about the depth axis in degrees.</summary>
    public float drawnAngle => _drawnAway ? Angles.ZOf(drawnRotation) : angle;

    /// <summary>Live boxes on this object with a body of their own: the physics world hears when it is touched.</summary>
    internal int liveOwnBoxes;

    private void MarkDirty()
    {
        _worldDirty = true;
        transformVersion++;
        if (liveOwnBoxes > 0) engine?.physics.Touched(this);
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    public override string ToString() => name;
}

internal static class SceneObjectLookups
{
    /// <summary>Interface lookups on the object itself, without allocating.</summary>
    public static void GetLiveComponents<T>(this SceneObject o, List<T> into) where T : class
    {
        var cs = o.components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is T t && cs[i].isActiveAndEnabled) into.Add(t);
    }
}
