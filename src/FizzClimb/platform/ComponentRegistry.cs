using System.Runtime.CompilerServices;

namespace FizzClimb.platform;

/// <summary>
/// Every component the engine adopted, in adoption order, filed by the hooks its type overrides and by the
/// kinds the frame asks for (touch targets, 3D boxes, cameras), so the loop walks only what has work.
/// Destroyed ones stay until <see cref="DropDestroyed"/>, which the engine calls at the end of a frame.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly CameraBrain _cameras;

    public readonly List<Component> all = new(512);
    public readonly HookList tickers = new(256);
    public readonly HookList physicsSteppers = new(64);
    public readonly HookList lateTickers = new(64);
    public readonly List<Component> quitListeners = new(8);
    public readonly List<BoxCollider3D> boxes3D = new(32);
    public readonly TouchRouter touches = new();

    private static readonly Predicate<Component> IsDestroyed = static c => c.gameObject.destroyed;
    private static readonly Predicate<BoxCollider3D> BoxDestroyed = static c => c.gameObject.destroyed;

    public ComponentRegistry(CameraBrain cameras) => _cameras = cameras;

    public void Add(Component c)
    {
        c.hooks = LifecycleHooks.Of(c);
        all.Add(c);
        if ((c.hooks & ComponentHooks.Tick) != 0) tickers.Add(c);
        if ((c.hooks & ComponentHooks.PhysicsStep) != 0) physicsSteppers.Add(c);
        if ((c.hooks & ComponentHooks.LateTick) != 0) lateTickers.Add(c);
        if ((c.hooks & ComponentHooks.Quit) != 0) quitListeners.Add(c);
        if (touches.Add(c)) return;
        switch (c)
        {
            case BoxCollider3D box: boxes3D.Add(box); break;
            case VirtualCamera v: _cameras.Register(v); break;
            case Camera cam when _cameras.main == null || _cameras.main.gameObject.destroyed: _cameras.main = cam; break;
        }
    }

    /// <summary>A component came to life, went, or started: the lists of the hooks it has find their running ones again.</summary>
    public void LifeChanged(Component c)
    {
        var hooks = c.hooks;
        if ((hooks & ComponentHooks.Tick) != 0) tickers.changes++;
        if ((hooks & ComponentHooks.PhysicsStep) != 0) physicsSteppers.changes++;
        if ((hooks & ComponentHooks.LateTick) != 0) lateTickers.changes++;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < all.Count; i++)
            if (all[i] is T t && !all[i].gameObject.destroyed) return t;
        return null;
    }

    public void DropDestroyed()
    {
        all.RemoveAll(IsDestroyed);
        tickers.RemoveDestroyed();
        physicsSteppers.RemoveDestroyed();
        lateTickers.RemoveDestroyed();
        quitListeners.RemoveAll(IsDestroyed);
        touches.DropDestroyed();
        boxes3D.RemoveAll(BoxDestroyed);
    }
}

/// <summary>
/// The components whose type has one hook, in adoption order, and of them the ones that run (live and started),
/// kept until one of them comes to life, goes or starts: about half of a race's are spares or idle at any time.
/// </summary>
internal sealed class HookList
{
    public readonly List<Component> all;
    private Component[] _running;
    /// <summary>Where each running one stands in <see cref="all"/>.</summary>
    private int[] _at;
    private int _runningCount;
    private int _foundAt = -1;
    /// <summary>Bumped whenever one of them comes to life, goes or starts, or the list changes.</summary>
    public int changes;

    public HookList(int capacity)
    {
        all = new List<Component>(capacity);
        _running = new Component[capacity];
        _at = new int[capacity];
    }

    public int Count => all.Count;
    public Component this[int i] => all[i];

    public void Add(Component c)
    {
        all.Add(c);
        changes++;
    }

    private static readonly Predicate<Component> IsDestroyed = static c => c.gameObject.destroyed;

    public void RemoveDestroyed()
    {
        if (all.RemoveAll(IsDestroyed) > 0) changes++;
    }

    /// <summary>The ones that run now, in order, and where each stands in <see cref="all"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<Component> Running(out int[] at)
    {
        if (_foundAt != changes) FindRunning();
        at = _at;
        return new ReadOnlySpan<Component>(_running, 0, _runningCount);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void FindRunning()
    {
        if (_running.Length < all.Count)
        {
            _running = new Component[all.Count * 2];
            _at = new int[all.Count * 2];
        }
        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.live || !c.started) continue;
            _running[n] = c;
            _at[n++] = i;
        }
        _runningCount = n;
        _foundAt = changes;
    }
}
