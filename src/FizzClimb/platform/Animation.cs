using System.Numerics;

namespace FizzClimb.platform;

public enum AnimatedProperty { Position, Scale, RotationZ, Colour, Alpha, Fill }

public readonly record struct Key4(float time, Vector4 value);

/// <summary>Key frames of one property of one object (found by name under the animator's object, "" = itself).</summary>
public sealed class Track
{
    public Track(string path, AnimatedProperty property, params Key4[] keys)
    {
        this.path = path;
        this.property = property;
        this.keys = keys;
    }

    public string path { get; }
    public AnimatedProperty property { get; }
    public Key4[] keys { get; }

    public Vector4 Sample(float t)
    {
        if (keys.Length == 0) return Vector4.Zero;
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.time - a.time;
            float u = span <= 0 ? 1f : (t - a.time) / span;
            return Vector4.Lerp(a.value, b.value, u);
        }
        return keys[^1].value;
    }
}

/// <summary>A timed call of a named operation on a component of the animator's object.</summary>
public readonly record struct AnimationEvent(float time, string method);

/// <summary>One named state: a length, tracks, events, and what follows when it ends.</summary>
public sealed class AnimationState
{
    public AnimationState(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public List<Track> tracks { get; } = new();
    public List<AnimationEvent> events { get; } = new();
    /// <summary>State entered when this one ends (null = hold the last frame).</summary>
    public string? next;
    /// <summary>Deactivate the animator's object when this state ends.</summary>
    public bool deactivateAtEnd;

    public AnimationState With(Track track) { tracks.Add(track); return this; }
    public AnimationState Call(float time, string method) { events.Add(new AnimationEvent(time, method)); return this; }
    public AnimationState Then(string state) { next = state; return this; }
}

/// <summary>States and trigger transitions (from any state), shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string defaultState) => this.defaultState = defaultState;

    public string defaultState { get; }
    public Dictionary<string, AnimationState> states { get; } = new();
    public Dictionary<string, string> triggers { get; } = new();

    public AnimatorController Add(AnimationState state) { states[state.name] = state; return this; }
    public AnimatorController On(string trigger, string state) { triggers[trigger] = state; return this; }
}

/// <summary>Plays an <see cref="AnimatorController"/> on its object: named triggers move between states.</summary>
public sealed class Animator : Component
{
    private sealed class Binding
    {
        public Track track = null!;
        public SceneObject? target;
        public SpriteRenderer? sprite;
        public TextLabel? text;
        public UiImage? image;
        public Vector3 basePosition;
    }

    private sealed class EventBinding
    {
        public AnimationEvent evt;
        public Component? target;
        public Action<Component>? call;
    }

    private readonly Dictionary<AnimationState, (Binding[] tracks, EventBinding[] events)> _bound = new();
    private AnimationState? _state;
    private AnimationState? _appliedState;
    private Binding[]? _appliedTracks;
    private EventBinding[]? _appliedEvents;
    private float _time;
    private bool _relativePosition;

    public AnimatorController? controller;
    /// <summary>Position tracks add to where each object stood, rather than replace it.</summary>
    public bool additivePosition = true;

    public string? currentState => _state?.name;
    public float stateTime => _time;

    protected internal override void OnCreate()
    {
        _relativePosition = additivePosition;
        // every state is bound now, against the rest pose the object was built in, so a state first played
        // in the middle of another never takes that moment's pose as its base (and no binding is made mid-race)
        if (controller == null) return;
        foreach (var state in controller.states.Values) Bind(state);
    }

    protected internal override void OnEnable()
    {
        if (controller == null) return;
        // an animator starts over in its default state whenever its object becomes active
        Enter(controller.defaultState);
    }

    public void SetTrigger(string trigger)
    {
        if (controller == null) return;
        if (controller.triggers.TryGetValue(trigger, out var state)) Enter(state);
    }

    public void Play(string stateName) => Enter(stateName);

    private void Enter(string stateName)
    {
        if (controller == null || !controller.states.TryGetValue(stateName, out var state)) return;
        _state = state;
        _time = 0f;
        Apply(0f, -1f);
    }

    protected internal override void OnTick()
    {
        if (_state == null) return;
        float before = _time;
        _time += Time.deltaTime;
        var s = _state;
        if (_time >= s.length)
        {
            if (s.loop && s.length > 0)
            {
                Apply(s.length, before);
                _time %= s.length;
                Apply(_time, -1f);
                return;
            }
            Apply(s.length, before);
            if (_state != s) return; // an event moved on
            if (s.next != null) { Enter(s.next); return; }
            if (s.deactivateAtEnd) { _state = null; gameObject.SetActive(false); return; }
            _state = null; // hold the last frame
            return;
        }
        Apply(_time, before);
    }

    private void Apply(float t, float previous)
    {
        var s = _state!;
        // the bindings of the state playing, kept at hand: a state is bound once and never again
        if (s != _appliedState)
        {
            (_appliedTracks, _appliedEvents) = Bind(s);
            _appliedState = s;
        }
        var tracks = _appliedTracks!;
        var events = _appliedEvents!;
        for (int i = 0; i < tracks.Length; i++)
        {
            var b = tracks[i];
            if (b.target == null) continue;
            var v = b.track.Sample(t);
            switch (b.track.property)
            {
                case AnimatedProperty.Position:
                    b.target.localPosition = _relativePosition ? b.basePosition + new Vector3(v.X, v.Y, v.Z) : new Vector3(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.Scale:
                    b.target.localScale = new Vector3(v.X, v.Y, v.Z == 0 ? 1 : v.Z);
                    break;
                case AnimatedProperty.RotationZ:
                    b.target.localRotation = Angles.FromZ(v.X);
                    break;
                case AnimatedProperty.Colour:
                    SetColour(b, new Colour(v.X, v.Y, v.Z, v.W), keepRgb: false);
                    break;
                case AnimatedProperty.Alpha:
                    SetColour(b, new Colour(1, 1, 1, v.X), keepRgb: true);
                    break;
                case AnimatedProperty.Fill:
                    if (b.image != null) b.image.fillAmount = v.X;
                    break;
            }
        }
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.evt.time > t || e.evt.time <= previous) continue;
            if (e.call != null && e.target != null) e.call(e.target);
            if (_state != s) return;
        }
    }

    private static void SetColour(Binding b, Colour c, bool keepRgb)
    {
        if (b.sprite != null) b.sprite.colour = keepRgb ? b.sprite.colour.WithAlpha(c.a) : c;
        if (b.text != null) b.text.colour = keepRgb ? b.text.colour.WithAlpha(c.a) : c;
        if (b.image != null) b.image.colour = keepRgb ? b.image.colour.WithAlpha(c.a) : c;
    }

    private (Binding[] tracks, EventBinding[] events) Bind(AnimationState s)
    {
        if (_bound.TryGetValue(s, out var found)) return found;
        var tracks = new Binding[s.tracks.Count];
        for (int i = 0; i < tracks.Length; i++)
        {
            var tr = s.tracks[i];
            var target = tr.path.Length == 0 ? gameObject : gameObject.FindDeep(tr.path);
            tracks[i] = new Binding
            {
                track = tr,
                target = target,
                sprite = target?.GetComponent<SpriteRenderer>(),
                text = target?.GetComponent<TextLabel>(),
                image = target?.GetComponent<UiImage>(),
                basePosition = target?.localPosition ?? Vector3.Zero,
            };
        }
        var events = new EventBinding[s.events.Count];
        for (int i = 0; i < events.Length; i++)
        {
            var e = s.events[i];
            var eb = new EventBinding { evt = e };
            var cs = gameObject.components;
            for (int k = 0; k < cs.Count && eb.call == null; k++)
            {
                var call = NamedCalls.Find(cs[k].GetType(), e.method);
                if (call != null) { eb.call = call; eb.target = cs[k]; }
            }
            events[i] = eb;
        }
        var result = (tracks, events);
        _bound[s] = result;
        return result;
    }
}
