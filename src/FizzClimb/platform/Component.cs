using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace FizzClimb.platform;

/// <summary>
/// A behaviour on a scene object. Lifecycle, in order: <see cref="OnCreate"/> once when the object comes to
/// life; <see cref="OnEnable"/> each time it becomes active; <see cref="OnStart"/> once before its first tick;
/// then <see cref="OnPhysicsStep"/>, <see cref="OnTick"/> and <see cref="OnLateTick"/>; <see cref="OnDisable"/>;
/// <see cref="OnDestroy"/>.
/// </summary>
// the lifecycle hooks a type overrides are found by reflection, which a native build must keep
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject gameObject { get; internal set; } = null!;

    internal bool created;
    internal bool started;
    internal bool live; // enabled and active in hierarchy, enable step delivered
    internal bool inStartQueue;
    internal bool adopted;
    internal ComponentHooks hooks;

    /// <summary>Ticks, and takes taps if it is a button, while the engine is paused (a pause menu).</summary>
    public bool runsWhilePaused;

    // the throw is kept out of line, so the property itself is small enough to be inlined where it is read
    public Engine engine
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => gameObject.engine ?? NotInScene();
    }

    [DoesNotReturn, MethodImpl(MethodImplOptions.NoInlining)]
    private Engine NotInScene() => throw new InvalidOperationException($"{GetType().Name} is not in a running scene");

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject?.engine?.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject != null && gameObject.activeInHierarchy;

    // shortcuts to the common services
    public GameTime Time => engine.time;
    public InputState Input => engine.input;
    public GameRandom Random => engine.random;
    public string tag => gameObject.tag;

    public Vector3 position
    {
        get => gameObject.position;
        set => gameObject.position = value;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();

    // ---- lifecycle hooks ----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnTick() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateTick() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerContact(BoxCollider2D other) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- delayed calls ----

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => engine.delayedCalls.Schedule(this, methodName, delay);

    public void CancelInvoke() => engine.delayedCalls.CancelAll(this);

    public bool IsInvoking(string methodName) => engine.delayedCalls.IsPending(this, methodName);

    // ---- timed sequences ----

    public Sequence StartSequence(IEnumerator<Wait> routine) => engine.sequences.Start(this, routine);

    public void StopSequence(Sequence sequence) => engine.sequences.Stop(sequence);

    public void StopAllSequences() => engine.sequences.StopAll(this);

    public void Destroy(SceneObject target) => engine.Destroy(target);

    /// <summary>Keeps this component's root object alive across scene loads.</summary>
    public void KeepAcrossScenes() => engine.KeepAcrossScenes(gameObject);
}

/// <summary>Which lifecycle hooks a component type overrides, so the loop skips the empty ones.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Tick = 1,
    PhysicsStep = 2,
    LateTick = 4,
    Trigger = 8,
    Quit = 16,
}
