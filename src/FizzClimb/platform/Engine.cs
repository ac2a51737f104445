using System.Numerics;

namespace FizzClimb.platform;

/// <summary>Draws a frame of the engine's scene; the desktop backend implements it.</summary>
public interface IRenderer
{
    void Draw(Engine engine);
}

/// <summary>
/// The running game: scene graph, frame loop and services. One frame, in order: input snapshot; UI taps and
/// gestures; physics steps at a fixed 0.02 s of scaled time (components' steps, world step, trigger contacts);
/// the drawn poses blended between the last two steps; frame ticks; due delayed calls and timed sequences;
/// late ticks; cameras; drawing; end-of-frame sequences; a pending scene load. While paused, a frame reads the
/// input, runs only what runs while paused, fits the camera's lens to a resized window, and draws.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly Dictionary<string, SceneBuilder> _scenes = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _roots = new(64);
    private readonly ComponentRegistry _components;
    private readonly List<Component> _startQueue = new(64);
    private readonly List<Component> _lifeBatch = new(256);
    private readonly List<IInputFilter> _inputFilters = new(4);
    private readonly List<SceneObject> _interpolated = new(16);
    private double _physicsAccumulator;
    private string? _pendingScene;
    private bool _anyDestroyed;
    private int _batchDepth;
    private object?[] _locals = new object?[16];

    [ThreadStatic] private static Engine? _current;

    /// <summary>
    /// The engine running on this thread: the one that last was made, built a scene, ran a frame or changed an
    /// object's life here. The game's singletons and class-wide events resolve through it.
    /// </summary>
    public static Engine? current => _current;

    internal object? GetLocal(int slot) => (uint)slot < (uint)_locals.Length ? _locals[slot] : null;

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= _locals.Length) Array.Resize(ref _locals, Math.Max(slot + 1, _locals.Length * 2));
        _locals[slot] = value;
    }

    public Engine(Storage? storage = null, int? seed = null)
    {
        _current = this;
        this.storage = storage;
        random = new GameRandom(seed);
        delayedCalls = new DelayedCalls(time);
        sequences = new Sequences(time);
        physics = new PhysicsWorld2D();
        preferences = new Preferences(storage, log);
        settings = new GameSettings(preferences, log);
        _components = new ComponentRegistry(cameras);
    }

    public GameTime time { get; } = new();
    public InputState input { get; } = new();
    public Screen screen { get; } = new();
    public GameRandom random { get; }
    public Clock clock { get; } = new();
    public DebugLog log { get; } = new();
    public Storage? storage { get; }
    public Preferences preferences { get; }
    public GameSettings settings { get; }
    public AudioSystem audio { get; } = new();
    public DelayedCalls delayedCalls { get; }
    public Sequences sequences { get; }
    public PhysicsWorld2D physics { get; }
    public CameraBrain cameras { get; } = new();
    public IInputSource? inputSource;
    public IRenderer? renderer;

    public string? sceneName { get; private set; }
    /// <summary>Scenes loaded so far: a renderer sees a new scene, the same one loaded again included, by its change.</summary>
    public int sceneLoads { get; private set; }

    /// <summary>
    /// Game time stands still: no physics steps, ticks, delayed calls, sequences or camera moves. Only the
    /// components marked to run while paused tick (on unscaled time), and only such buttons take taps.
    /// Loading a scene ends the pause.
    /// </summary>
    public bool paused { get; set; }

    /// <summary>Raised when the window loses the focus or is minimised (a pause menu may open).</summary>
    public event Action? focusLost;

    public void ApplicationFocusLost() => focusLost?.Invoke();

    public void AddInputFilter(IInputFilter filter)
    {
        if (!_inputFilters.Contains(filter)) _inputFilters.Add(filter);
    }

    public void RemoveInputFilter(IInputFilter filter) => _inputFilters.Remove(filter);

    public bool quitRequested { get; private set; }
    public IReadOnlyList<SceneObject> roots => _roots;
    public Camera? mainCamera => cameras.main;
    /// <summary>Every 3D box collider in the running scenes, live or not (the ray cast skips the others).</summary>
    internal List<BoxCollider3D> boxColliders3D => _components.boxes3D;

    // ---- scenes ----

    public void RegisterScene(string name, SceneBuilder builder) => _scenes[name] = builder;

    /// <summary>Loads a scene at the end of the current frame, replacing every object not kept across scenes.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pendingScene = name;
    }

    /// <summary>Loads a scene at once (start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        _current = this;
        if (!_scenes.TryGetValue(name, out var builder)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pendingScene = null;
        paused = false;
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count && !_roots[i].keptAcrossScenes) Destroy(_roots[i]);
        Compact();
        sceneName = name;
        sceneLoads++;
        var build = new SceneBuild(this, name);
        builder(build);
        BeginBatch();
        foreach (var root in build.roots) Adopt(root);
        EndBatch();
        FlushStarts();
    }

    public void KeepAcrossScenes(SceneObject obj) => obj.root.keptAcrossScenes = true;

    // ---- objects ----

    /// <summary>Brings an object (and its subtree) to life in the running scene.</summary>
    public SceneObject Spawn(SceneObject root)
    {
        _current = this;
        BeginBatch();
        Adopt(root);
        EndBatch();
        return root;
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        _current = this;
        var obj = template();
        obj.localRotation = rotation * obj.localRotation;
        obj.localPosition = position;
        BeginBatch();
        if (parent != null) obj.SetParent(parent); // a live parent adopts it, inside this batch
        if (obj.engine == null) Adopt(obj);
        EndBatch();
        return obj;
    }

    public void Destroy(SceneObject obj)
    {
        _current = this;
        if (obj.destroyed) return;
        DestroyTree(obj);
        obj.SetParent(null);
        _roots.Remove(obj);
        _anyDestroyed = true;
    }

    private void DestroyTree(SceneObject obj)
    {
        for (int i = 0; i < obj.children.Count; i++) DestroyTree(obj.children[i]);
        var cs = obj.components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.live)
            {
                c.live = false;
                _components.LifeChanged(c);
                c.OnDisable();
            }
        }
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.created) c.OnDestroy();
            delayedCalls.CancelAll(c);
            sequences.StopAll(c);
            if (c is VirtualCamera v) cameras.Unregister(v);
        }
        obj.destroyed = true;
    }

    public T? FindObjectOfType<T>() where T : class => _components.FindObjectOfType<T>();

    public SceneObject? FindObject(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var hit = _roots[i].FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>A live object that leaves its parent becomes a root of the scene, and one that gains a parent stops being one.</summary>
    internal void Reparented(SceneObject obj)
    {
        if (obj.destroyed) return;
        if (obj.parent == null) { if (!_roots.Contains(obj)) _roots.Add(obj); }
        else _roots.Remove(obj);
    }

    internal void Adopt(SceneObject obj)
    {
        bool isRoot = obj.parent == null;
        AdoptTree(obj);
        if (isRoot && !_roots.Contains(obj)) _roots.Add(obj);
    }

    private void AdoptTree(SceneObject obj)
    {
        obj.engine = this;
        if (obj.poseHistory != null) TrackInterpolated(obj);
        var cs = obj.components;
        for (int i = 0; i < cs.Count; i++) AdoptComponent(cs[i]);
        for (int i = 0; i < obj.children.Count; i++) AdoptTree(obj.children[i]);
    }

    /// <summary>Keeps the step history of an object drawn between physics steps.</summary>
    internal void TrackInterpolated(SceneObject obj)
    {
        if (obj.destroyed || _interpolated.Contains(obj)) return;
        obj.poseHistory?.Snap(obj); // it starts where it stands
        _interpolated.Add(obj);
    }

    internal void AdoptComponent(Component c)
    {
        _current = this;
        if (c.adopted) return;
        c.adopted = true;
        _components.Add(c);
        _lifeBatch.Add(c);
        if (_batchDepth == 0) { BeginBatch(); EndBatch(); }
    }

    private void BeginBatch() => _batchDepth++;

    /// <summary>Creation steps of the whole batch, then its enables, then its starts are queued.</summary>
    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        while (_lifeBatch.Count > 0)
        {
            var batch = _lifeBatch.ToArray();
            _lifeBatch.Clear();
            foreach (var c in batch)
            {
                if (c.created || c.gameObject.destroyed) continue;
                c.created = true;
                c.OnCreate();
            }
            foreach (var c in batch)
            {
                if (c.gameObject.destroyed) continue;
                RefreshComponent(c);
            }
        }
    }

    internal void RefreshLiveness(SceneObject obj)
    {
        _current = this;
        var cs = obj.components;
        for (int i = 0; i < cs.Count; i++) RefreshComponent(cs[i]);
        for (int i = 0; i < obj.children.Count; i++) RefreshLiveness(obj.children[i]);
    }

    internal void RefreshComponent(Component c)
    {
        _current = this;
        if (!c.created || c.gameObject.destroyed) return;
        bool want = c.isActiveAndEnabled;
        if (want == c.live) return;
        c.live = want;
        _components.LifeChanged(c);
        if (want)
        {
            c.OnEnable();
            if (!c.started && !c.inStartQueue && c.live)
            {
                c.inStartQueue = true;
                _startQueue.Add(c);
            }
        }
        else
        {
            sequences.StopAll(c);
            c.OnDisable();
        }
    }

    private void FlushStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.inStartQueue = false;
            if (c.started || !c.live || c.gameObject.destroyed) continue;
            c.started = true;
            _components.LifeChanged(c);
            c.OnStart();
        }
        _startQueue.Clear();
    }

    internal void DeliverTrigger(BoxCollider2D self, BoxCollider2D other)
    {
        if (!self.live || self.gameObject.destroyed || other.gameObject.destroyed) return;
        var cs = self.gameObject.components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if ((c.hooks & ComponentHooks.Trigger) != 0 && c.live) c.OnTriggerContact(other);
        }
    }

    // ---- the loop ----

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> real time.</summary>
    public void Frame(float frameSeconds)
    {
        _current = this;
        storage?.writer.Deliver(); // what the files written beside the frames came to
        float dt = Math.Clamp(frameSeconds, 0f, time.maxFrameTime);
        if (paused)
        {
            PausedFrame(dt);
            return;
        }
        time.unscaledDeltaTime = dt;
        time.frameDeltaTime = dt * time.timeScale;
        time.deltaTime = time.frameDeltaTime;
        time.unscaledTime += dt;
        time.frameCount++;

        ReadInput();
        FlushStarts();
        _components.touches.Route(input, screen, whilePaused: false);
        FlushStarts();

        _physicsAccumulator += time.frameDeltaTime;
        time.inPhysicsStep = true;
        time.deltaTime = GameTime.PhysicsStep;
        double frameStart = time.time;
        int steps = 0;
        while (_physicsAccumulator >= GameTime.PhysicsStep - 1e-7)
        {
            _physicsAccumulator -= GameTime.PhysicsStep;
            time.time = frameStart + (++steps) * GameTime.PhysicsStep;
            time.physicsStepCount++;
            for (int i = 0; i < _interpolated.Count; i++) _interpolated[i].poseHistory?.BeforeStep(_interpolated[i]);
            RunHook<PhysicsStepHook>(_components.physicsSteppers);
            physics.Step(GameTime.PhysicsStep, this);
            for (int i = 0; i < _interpolated.Count; i++) _interpolated[i].poseHistory?.AfterStep(_interpolated[i]);
            FlushStarts();
        }
        time.inPhysicsStep = false;
        // what is drawn this frame lies between the last two steps, by the part of a step left over
        time.physicsAlpha = Math.Clamp((float)(_physicsAccumulator / GameTime.PhysicsStep), 0f, 1f);
        for (int i = 0; i < _interpolated.Count; i++) _interpolated[i].poseHistory?.Blend(time.physicsAlpha);
        time.time = frameStart + time.frameDeltaTime;
        time.deltaTime = time.frameDeltaTime;

        RunHook<TickHook>(_components.tickers);
        delayedCalls.RunDue();
        sequences.ResumeTimed();
        FlushStarts();
        RunHook<LateTickHook>(_components.lateTickers);
        cameras.Update(time.deltaTime, time.time);
        renderer?.Draw(this);
        sequences.ResumeEndOfFrame();
        if (_anyDestroyed) Compact();
        if (_pendingScene != null) LoadSceneNow(_pendingScene);
    }

    private interface IHook
    {
        static abstract void Call(Component c);
    }

    private struct TickHook : IHook
    {
        public static void Call(Component c) => c.OnTick();
    }

    private struct PhysicsStepHook : IHook
    {
        public static void Call(Component c) => c.OnPhysicsStep();
    }

    private struct LateTickHook : IHook
    {
        public static void Call(Component c) => c.OnLateTick();
    }

    /// <summary>
    /// Calls the hook of each live, started component of the list in order, walking only the ones that run.
    /// Once a call brings one to life, switches one off or starts one, the rest of the list is walked in full
    /// from there, as if every entry had been looked at in turn.
    /// </summary>
    private static void RunHook<T>(HookList list) where T : struct, IHook
    {
        int seen = list.changes;
        var running = list.Running(out var at);
        for (int i = 0; i < running.Length; i++)
        {
            T.Call(running[i]);
            if (list.changes == seen) continue;
            for (int k = at[i] + 1; k < list.Count; k++)
            {
                var c = list[k];
                if (c.live && c.started) T.Call(c);
            }
            return;
        }
    }

    private void ReadInput()
    {
        input.pressedKeyCode = KeyCodes.None;
        inputSource?.Poll(input);
        input.LatchKeys();
        input.LatchPointer(screen.width, screen.height);
        for (int i = 0; i < _inputFilters.Count; i++) _inputFilters[i].Filter(input);
    }

    /// <summary>A frame with game time standing still: input, what runs while paused, drawing.</summary>
    private void PausedFrame(float dt)
    {
        time.unscaledDeltaTime = dt;
        time.unscaledTime += dt;
        time.frameDeltaTime = 0f;
        time.deltaTime = 0f;
        time.frameCount++;
        ReadInput();
        FlushStarts();
        _components.touches.Route(input, screen, whilePaused: true);
        var tickers = _components.tickers;
        for (int i = 0; i < tickers.Count; i++)
        {
            var c = tickers[i];
            if (c.runsWhilePaused && c.live && c.started) c.OnTick();
        }
        FlushStarts();
        var lateTickers = _components.lateTickers;
        for (int i = 0; i < lateTickers.Count; i++)
        {
            var c = lateTickers[i];
            if (c.runsWhilePaused && c.live && c.started) c.OnLateTick();
        }
        cameras.FitLens();
        renderer?.Draw(this);
        if (_anyDestroyed) Compact();
        if (_pendingScene != null) LoadSceneNow(_pendingScene);
    }

    private static readonly Predicate<Component> IsDestroyed = static c => c.gameObject.destroyed;
    private static readonly Predicate<SceneObject> ObjectDestroyed = static o => o.destroyed || o.poseHistory == null;

    private void Compact()
    {
        _components.DropDestroyed();
        _startQueue.RemoveAll(IsDestroyed);
        _interpolated.RemoveAll(ObjectDestroyed);
        delayedCalls.DropDestroyed();
        _anyDestroyed = false;
    }

    /// <summary>
    /// The application-quit path: every listener hears it once, then the loop is asked to stop. It returns once
    /// every file handed to the writer is on disk (or has failed, and said so), so what the game reports and the
    /// process's end come after the writes.
    /// </summary>
    public void Quit()
    {
        _current = this;
        if (quitRequested)
        {
            storage?.WaitForWrites();
            return;
        }
        quitRequested = true;
        var listeners = _components.quitListeners;
        for (int i = 0; i < listeners.Count; i++)
        {
            var c = listeners[i];
            if (c.created && !c.gameObject.destroyed) c.OnApplicationQuit();
        }
        storage?.WaitForWrites();
    }

    /// <summary>Destroys every object, kept ones included, once the files handed to the writer are written.</summary>
    public void Dispose()
    {
        _current = this;
        storage?.WaitForWrites(); // an error unwinding the game loses none of what was handed over
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count) Destroy(_roots[i]);
        Compact();
    }
}
