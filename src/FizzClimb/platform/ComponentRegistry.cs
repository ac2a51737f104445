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
    public readonly List<Component> tickers = new(256);
    public readonly List<Component> physicsSteppers = new(64);
    public readonly List<Component> lateTickers = new(64);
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

    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < all.Count; i++)
            if (all[i] is T t && !all[i].gameObject.destroyed) return t;
        return null;
    }

    public void DropDestroyed()
    {
        all.RemoveAll(IsDestroyed);
        tickers.RemoveAll(IsDestroyed);
        physicsSteppers.RemoveAll(IsDestroyed);
        lateTickers.RemoveAll(IsDestroyed);
        quitListeners.RemoveAll(IsDestroyed);
        touches.DropDestroyed();
        boxes3D.RemoveAll(BoxDestroyed);
    }
}
