/*
 * Checks what a pause holds back and what goes on. The first test takes an engine through running,
 * paused and running stretches and compares counters, a sequence, a delayed call and a body's
 * position; the second feeds touches from a scripted input source to buttons and gestures. Both
 * rest on runsWhilePaused, which lets a component go on ticking or taking taps while engine.paused
 * is set.
 */
using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.Tests.platform;

public class PauseTests
{
    private sealed class Counter : Component
    {
        static Counter() => NamedCalls.Add<Counter>(nameof(ring), static c => c.ring());

        public int ticks, steps, late, calls, sequenceSteps;
        protected internal override void OnTick() => ticks++;
        protected internal override void OnPhysicsStep() => steps++;
        protected internal override void OnLateTick() => late++;
        public void ring() => calls++;

        /// <summary>
        /// Counts once when it starts and then once for each second of game time.
        /// </summary>
        public IEnumerator<Wait> EverySecond()
        {
            while (true)
            {
                sequenceSteps++;
                yield return Wait.Seconds(1f);
            }
        }
    }

    private const float Frame = 1f / 60f;

    [Fact]
    public void WhilePaused_GameTimeStandsStill_AndOnlyWhatRunsWhilePausedTicks()
    {
        using var engine = new Engine();
        var game = new SceneObject("Game");
        var counter = game.AddComponent<Counter>();
        game.AddComponent<RigidBody2D>().velocity = new Vector2(0f, 3f);
        game.AddComponent<BoxCollider2D>();
        var menu = new SceneObject("Menu").AddComponent<Counter>();
        menu.runsWhilePaused = true;
        engine.Spawn(game);
        engine.Spawn(menu.gameObject);
        counter.Invoke(nameof(Counter.ring), 0.5f);
        counter.StartSequence(counter.EverySecond());
        // 0.1 s of play: the call at 0.5 s and the sequence's second step, a second after its
        // first, are both still to come.
        for (int i = 0; i < 6; i++) engine.Frame(Frame);

        engine.paused = true;
        var before = (counter.ticks, counter.steps, counter.late, counter.sequenceSteps, engine.time.time, game.position);
        int menuTicks = menu.ticks, menuLate = menu.late;
        // Two seconds of real time, longer than either wait, so anything that counted real time
        // would show in the counters.
        for (int i = 0; i < 120; i++) engine.Frame(Frame);

        Assert.Equal(before, (counter.ticks, counter.steps, counter.late, counter.sequenceSteps, engine.time.time, game.position));
        Assert.Equal(0, counter.calls); // due at 0.5 s of game time, which has not come
        Assert.Equal((menuTicks + 120, menuLate + 120), (menu.ticks, menu.late));
        Assert.Equal(0f, engine.time.deltaTime);
        Assert.True(engine.time.unscaledTime >= 120 * Frame);

        engine.paused = false;
        // Half a second more makes about 0.6 s of game time, so the call due at 0.5 s comes now,
        // and only once.
        for (int i = 0; i < 30; i++) engine.Frame(Frame);
        Assert.Equal(1, counter.calls); // game time went on from where it stood
        Assert.Equal(before.ticks + 30, counter.ticks);
        Assert.True(game.position.Y > before.position.Y);
    }

    [Fact]
    public void WhilePaused_OnlyButtonsThatRunWhilePausedTakeATap_AndPressesOnTheGameWait()
    {
        using var engine = new Engine();
        var source = new TapSource();
        engine.inputSource = source;
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        UiButton Button(string name, bool whilePaused)
        {
            var o = new SceneObject(name, root);
            var rect = o.AddComponent<UiRect>();
            // Anchor and pivot at zero put a corner of the rect at localPosition, so Menu covers 0
            // to 200 across the canvas and Hud 300 to 500, both 0 to 200 in y.
            rect.anchor = rect.pivot = Vector2.Zero;
            rect.width = rect.height = 200f;
            o.localPosition = new Vector3(whilePaused ? 0f : 300f, 0f, 0f);
            var b = o.AddComponent<UiButton>();
            b.clickSound = null;
            b.runsWhilePaused = whilePaused;
            return b;
        }
        int menuClicks = 0, hudClicks = 0, presses = 0, releases = 0;
        Button("Menu", true).onClick = () => menuClicks++;
        Button("Hud", false).onClick = () => hudClicks++;
        var gesture = new SceneObject("Gestures");
        gesture.AddComponent<PressGesture>().pressed += _ => presses++;
        gesture.AddComponent<ReleaseGesture>().released += _ => releases++;
        engine.Spawn(root);
        engine.Spawn(gesture);

        void Tap(Vector2 canvas)
        {
            source.Tap(canvas * engine.screen.CanvasScale);
            // One frame to see the finger down and one to see it up again, since a tap lasts for a
            // single poll.
            engine.Frame(Frame);
            engine.Frame(Frame);
        }

        engine.paused = true;
        Tap(new Vector2(100f, 100f));
        Tap(new Vector2(400f, 100f));
        // Outside both buttons, so without the pause it would be a press on the game.
        Tap(new Vector2(400f, 800f));
        Assert.Equal((1, 0, 0), (menuClicks, hudClicks, presses));

        // The finger goes down during the pause, but the first poll comes in the frame after the
        // pause ends, so this press counts.
        source.Down(new Vector2(400f, 800f) * engine.screen.CanvasScale);
        engine.paused = false;
        engine.Frame(Frame);
        engine.paused = true;
        source.Up();
        engine.Frame(Frame);
        Assert.Equal((1, 1), (presses, releases)); // a finger lifted during the pause is not left held
    }

    /// <summary>A finger that goes down and up when told.</summary>
    private sealed class TapSource : IInputSource
    {
        private readonly PointerTouch _pointer = new();
        private bool _down, _tap;
        private Vector2 _at;

        public void Tap(Vector2 at) => (_at, _tap) = (at, true);
        public void Down(Vector2 at) => (_at, _down) = (at, true);
        public void Up() => _down = false;

        public void Poll(InputState state)
        {
            _pointer.Feed(state, _down || _tap, _at);
            _tap = false;
        }
    }
}
