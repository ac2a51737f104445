/*
 * Pins down when the engine calls a component's hooks: on scene loads, on switching and destroying
 * objects, for delayed calls, and when a tick changes the loop it runs in. The tests build small
 * objects in a fresh TestWorld, step the engine by hand with Frame and compare what was written
 * down with the exact sequence expected. Recorder writes to one static list, so its tests clear it
 * first; Step is handed a list by its test. Two smaller classes check reparenting and the pose an
 * animation state starts from.
 */
using FizzClimb.platform;

namespace FizzClimb.Tests.platform;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Invoke finds ping only through this entry; for a name that is not listed it throws, as
        /// the delayed-call test checks.
        /// </summary>
        static Recorder() => NamedCalls.Add<Recorder>(nameof(ping), static r => r.ping());

        /// <summary>
        /// Static, so it outlives a test. xUnit runs the tests of one class one after another, so a
        /// Clear at the start keeps them apart.
        /// </summary>
        public static readonly List<string> Log = new();
        public string id = "";
        protected internal override void OnCreate() => Log.Add(id + ":create");
        protected internal override void OnEnable() => Log.Add(id + ":enable");
        protected internal override void OnStart() => Log.Add(id + ":start");
        protected internal override void OnTick() => Log.Add(id + ":tick");
        protected internal override void OnPhysicsStep() => Log.Add(id + ":physics");
        protected internal override void OnLateTick() => Log.Add(id + ":late");
        protected internal override void OnDisable() => Log.Add(id + ":disable");
        protected internal override void OnDestroy() => Log.Add(id + ":destroy");
        public void ping() => Log.Add(id + ":ping");
    }

    /// <summary>
    /// The id is set after AddComponent has returned. The creation hook runs later, when the object
    /// enters the world, so the log reads a:create and not a bare :create.
    /// </summary>
    private static Recorder Add(SceneObject o, string id)
    {
        var r = o.AddComponent<Recorder>();
        r.id = id;
        return r;
    }

    [Fact]
    public void A_scene_runs_every_creation_step_then_every_enable_then_every_start_before_the_first_tick()
    {
        Recorder.Log.Clear();
        using var w = new TestWorld();
        w.engine.RegisterScene("S", s =>
        {
            var a = s.Add("a");
            Add(a, "a");
            var b = s.Add("b");
            Add(b, "b");
            // A child switched off before it gets its component: it is still created with the
            // others, but enable and start wait until it is switched on.
            var hidden = new SceneObject("hidden", b);
            hidden.SetActive(false);
            Add(hidden, "h");
        });
        w.engine.LoadSceneNow("S");
        Assert.Equal(["a:create", "b:create", "h:create", "a:enable", "b:enable", "a:start", "b:start"], Recorder.Log);

        Recorder.Log.Clear();
        w.engine.Frame(0.02f);
        Assert.Equal(["a:physics", "b:physics", "a:tick", "b:tick", "a:late", "b:late"], Recorder.Log);

        Recorder.Log.Clear();
        // The late starter gets enable and start before any tick of the frame, then ticks in that
        // same frame, after a and b.
        w.engine.FindObject("hidden")!.SetActive(true);
        w.engine.Frame(0.01f); // no physics step due yet
        Assert.Equal(["h:enable", "h:start", "a:tick", "b:tick", "h:tick", "a:late", "b:late", "h:late"], Recorder.Log);
    }

    [Fact]
    public void Switching_an_object_off_and_on_reruns_enable_but_not_start_and_destroy_disables_first()
    {
        Recorder.Log.Clear();
        using var w = new TestWorld();
        var o = new SceneObject("o");
        Add(o, "o");
        w.engine.Spawn(o);
        w.engine.Frame(0.01f);
        Recorder.Log.Clear();
        // No frame runs between these calls, so the hooks in the log were called from inside
        // SetActive and Destroy themselves.
        o.SetActive(false);
        o.SetActive(true);
        w.engine.Destroy(o);
        Assert.Equal(["o:disable", "o:enable", "o:disable", "o:destroy"], Recorder.Log);
        Assert.True(o.destroyed);
    }

    [Fact]
    public void Objects_kept_across_scenes_survive_a_load_requested_mid_frame_which_happens_at_the_end_of_it()
    {
        Recorder.Log.Clear();
        using var w = new TestWorld();
        SceneObject? kept = null;
        w.engine.RegisterScene("One", s =>
        {
            kept = s.Add("kept");
            Add(kept, "k");
            Add(s.Add("temp"), "t");
        });
        w.engine.RegisterScene("Two", s => Add(s.Add("new"), "n"));
        w.engine.LoadSceneNow("One");
        // Has to come before the load: without it kept would go the way of temp, which is
        // destroyed with scene One.
        w.engine.KeepAcrossScenes(kept!);
        // Only files the request; sceneName stays One until the next frame has run.
        w.engine.LoadScene("Two");
        Assert.Equal("One", w.engine.sceneName);
        w.engine.Frame(0.01f);
        Assert.Equal("Two", w.engine.sceneName);
        Assert.False(kept!.destroyed);
        Assert.Null(w.engine.FindObject("temp"));
        Assert.NotNull(w.engine.FindObject("new"));
        Assert.Contains("t:destroy", Recorder.Log);
        Assert.DoesNotContain("k:destroy", Recorder.Log);
    }

    [Fact]
    public void Delayed_calls_run_by_name_at_their_time_in_order_and_cancel_all_removes_them()
    {
        Recorder.Log.Clear();
        using var w = new TestWorld();
        var o = new SceneObject("o");
        var a = Add(o, "a");
        var b = Add(o, "b");
        w.engine.Spawn(o);
        // Asked for at 0.1, 0.05 and 0.3 s. The frames below cover 0.2 s, so b's first ping comes
        // before a's, and b's second is still waiting.
        a.Invoke(nameof(Recorder.ping), 0.1f);
        b.Invoke(nameof(Recorder.ping), 0.05f);
        b.Invoke(nameof(Recorder.ping), 0.3f);
        Recorder.Log.Clear();
        for (int i = 0; i < 10; i++) w.engine.Frame(0.02f); // 0.2 s
        Assert.Equal(["b:ping", "a:ping"], Recorder.Log.FindAll(l => l.EndsWith("ping")));
        Assert.True(b.IsInvoking(nameof(Recorder.ping)));
        b.CancelInvoke();
        // Takes the clock to 0.4 s, past the 0.3 s of the cancelled call; a count still at two
        // shows that it did not run.
        for (int i = 0; i < 10; i++) w.engine.Frame(0.02f);
        Assert.Equal(2, Recorder.Log.FindAll(l => l.EndsWith("ping")).Count);
        Assert.Throws<MissingMethodException>(() => a.Invoke("noSuchMethod", 1f));
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_and_a_stall_is_clamped()
    {
        Recorder.Log.Clear();
        using var w = new TestWorld();
        var o = new SceneObject("o");
        Add(o, "p");
        w.engine.Spawn(o);
        w.engine.Frame(5f); // a stall counts as 0.1 s: five steps
        Assert.Equal(5, Recorder.Log.FindAll(l => l == "p:physics").Count);
        w.engine.time.timeScale = 0;
        Recorder.Log.Clear();
        // With game time standing still no step falls due, yet ticks go on, so a tick is no sign
        // that time has moved.
        w.engine.Frame(0.05f);
        Assert.Empty(Recorder.Log.FindAll(l => l == "p:physics"));
        Assert.Contains("p:tick", Recorder.Log);
    }
}

public class TickOrderTests
{
    /// <summary>
    /// Writes its entry first and then runs an action, so a test can change the world from inside
    /// the loop and a component that switches itself off still shows up.
    /// </summary>
    private sealed class Step : Component
    {
        public string id = "";
        public List<string> log = null!;
        public Action? onTick, onLate;
        protected internal override void OnTick()
        {
            log.Add(id + ":tick");
            onTick?.Invoke();
        }
        protected internal override void OnLateTick()
        {
            log.Add(id + ":late");
            onLate?.Invoke();
        }
    }

    [Fact]
    public void Components_switched_on_or_off_by_a_tick_are_called_later_in_the_same_loop_only_when_they_come_after_it()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var steps = new Step[5];
        for (int i = 0; i < steps.Length; i++)
        {
            var o = new SceneObject("s" + i);
            steps[i] = o.AddComponent<Step>();
            steps[i].id = "s" + i;
            steps[i].log = log;
            w.engine.Spawn(o);
        }
        w.engine.Frame(0.01f); // every one started
        steps[1].enabled = false;
        steps[3].enabled = false;
        w.engine.Frame(0.01f);
        log.Clear();

        // s2's tick switches on s1 (before it) and s3 (after it) and switches off s4 (after it), and spawns an
        // object that ticks once it has started; its late tick switches s2 itself off and s4 on again
        steps[2].onTick = () =>
        {
            steps[1].enabled = true;
            steps[3].enabled = true;
            steps[4].enabled = false;
            var late = new SceneObject("new");
            var c = late.AddComponent<Step>();
            c.id = "new";
            c.log = log;
            w.engine.Spawn(late);
        };
        steps[2].onLate = () =>
        {
            steps[2].enabled = false;
            steps[4].enabled = true;
        };
        w.engine.Frame(0.01f);
        // The loop is past s1 when s2 switches it on, so s1 misses the tick but gets the late
        // tick. s3 and s4 are still ahead: one ticks, the other does not. The new object has not
        // started, so it first appears in the late ticks, where s4 is back on before its turn.
        Assert.Equal(["s0:tick", "s2:tick", "s3:tick", "s0:late", "s1:late", "s2:late", "s3:late", "s4:late", "new:late"], log);

        steps[2].onTick = steps[2].onLate = null;
        log.Clear();
        w.engine.Frame(0.01f);
        // s2 is off since its own late tick. s1, s3 and s4 kept their places, so switching does
        // not move a component to the end.
        Assert.Equal(["s0:tick", "s1:tick", "s3:tick", "s4:tick", "new:tick", "s0:late", "s1:late", "s3:late", "s4:late", "new:late"], log);

        // destroyed ones drop out, the rest keep their order
        w.engine.Destroy(steps[0].gameObject);
        w.engine.Destroy(steps[3].gameObject);
        w.engine.Frame(0.01f);
        log.Clear();
        w.engine.Frame(0.01f);
        Assert.Equal(["s1:tick", "s4:tick", "new:tick", "s1:late", "s4:late", "new:late"], log);
    }
}

public class HierarchyTests
{
    private sealed class Ticker : Component
    {
        public int ticks;
        protected internal override void OnTick() => ticks++;
    }

    [Fact]
    public void An_instance_under_a_live_parent_comes_to_life_once_and_a_detached_object_stays_in_the_scene()
    {
        using var w = new TestWorld();
        var parent = w.engine.Spawn(new SceneObject("parent"));
        var child = w.engine.Instantiate(() =>
        {
            var o = new SceneObject("child");
            o.AddComponent<Ticker>();
            return o;
        }, new System.Numerics.Vector3(1, 2, 0), System.Numerics.Quaternion.Identity, parent);
        w.engine.Frame(0.01f);
        // One frame, one tick: a child registered both by itself and through its parent would have
        // ticked twice.
        Assert.Equal(1, child.GetComponent<Ticker>()!.ticks);
        Assert.Same(parent, child.parent);

        // Without a parent the child becomes a root of the scene; given the parent back, it must
        // leave the roots, or it would be held in two places.
        child.SetParent(null);
        Assert.Contains(child, w.engine.roots);
        child.SetParent(parent);
        Assert.DoesNotContain(child, w.engine.roots);
        Assert.NotNull(w.engine.FindObject("child"));
    }
}

public class AnimatorPoseTests
{
    [Fact]
    public void A_state_first_played_after_another_moves_from_the_rest_pose_not_from_where_the_other_left_off()
    {
        using var w = new TestWorld();
        // Keys count as offsets from the rest position: Up's (0, 1, 0) on top of (2, 0, 0) gives
        // (2, 1, 0).
        var controller = new AnimatorController("Rest")
            .Add(new AnimationState("Rest", 1f))
            .Add(new AnimationState("Up", 0.1f).With(new Track("Part", AnimatedProperty.Position,
                new Key4(0f, new System.Numerics.Vector4(0, 1, 0, 0)))))
            .Add(new AnimationState("Home", 0.1f).With(new Track("Part", AnimatedProperty.Position,
                new Key4(0f, System.Numerics.Vector4.Zero))))
            .On("up", "Up")
            .On("home", "Home");
        var root = new SceneObject("root");
        var part = new SceneObject("Part", root) { localPosition = new System.Numerics.Vector3(2, 0, 0) };
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        w.engine.Spawn(root);

        animator.SetTrigger("up");
        w.Frames(10);
        Assert.Equal(new System.Numerics.Vector3(2, 1, 0), part.localPosition);
        animator.SetTrigger("home");
        w.Frames(10);
        // Home's zero offset leads back to rest. Had it started from the pose left by Up, the part
        // would have stayed at (2, 1, 0).
        Assert.Equal(new System.Numerics.Vector3(2, 0, 0), part.localPosition);
    }
}
