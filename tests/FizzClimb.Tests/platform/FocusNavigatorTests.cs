using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.Tests.platform;

public class FocusNavigatorTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Four buttons on a 750 x 1334 canvas, A B over C D, and a menu of two (M1 over M2) that opens over them;
    /// each press of a button is written down by name.
    /// </summary>
    private sealed class Grid : IDisposable
    {
        public readonly Engine engine = new();
        public readonly List<string> pressed = new();
        public readonly Dictionary<string, Focusable> controls = new();
        public readonly FocusNavigator navigator;
        public readonly FocusGroup screen, menu;
        public readonly SceneObject menuObject;
        public bool dAvailable = true;
        public readonly Mouse mouse = new();

        public Grid()
        {
            var root = new SceneObject("Canvas");
            root.AddComponent<Canvas>();
            screen = root.AddComponent<FocusGroup>();
            Add(screen, root, "A", 100f, 900f);
            Add(screen, root, "B", 500f, 900f);
            Add(screen, root, "C", 100f, 300f);
            Add(screen, root, "D", 500f, 300f).available = () => dAvailable;
            menuObject = new SceneObject("Menu", root);
            menu = menuObject.AddComponent<FocusGroup>();
            menu.priority = 1;
            Add(menu, menuObject, "M1", 300f, 700f);
            Add(menu, menuObject, "M2", 300f, 500f);
            menuObject.SetActive(false);

            navigator = root.AddComponent<FocusNavigator>();
            navigator.groups.Add(screen);
            navigator.groups.Add(menu);
            var marker = new SceneObject("Marker", root).AddComponent<UiRect>();
            marker.anchor = marker.pivot = Vector2.Zero;
            navigator.marker = marker;
            navigator.markerMargin = 10f;
            engine.inputSource = mouse;
            engine.Spawn(root);
            engine.Frame(Frame);
        }

        private Focusable Add(FocusGroup group, SceneObject parent, string name, float x, float y)
        {
            var o = new SceneObject(name, parent);
            var rect = o.AddComponent<UiRect>();
            rect.anchor = rect.pivot = Vector2.Zero;
            rect.width = 150f;
            rect.height = 100f;
            o.localPosition = new Vector3(x, y, 0f);
            var button = o.AddComponent<UiButton>();
            button.clickSound = null;
            button.onClick = () => pressed.Add(name);
            var focus = o.AddComponent<Focusable>();
            group.controls.Add(focus);
            controls[name] = focus;
            return focus;
        }

        public string? focused => navigator.activeGroup?.current?.gameObject.name;

        /// <summary>Presses keys one after another: L R U D arrows, E enter, S space.</summary>
        public void Keys(string keys)
        {
            foreach (char k in keys)
            {
                var key = k switch { 'L' => Key.Left, 'R' => Key.Right, 'U' => Key.Up, 'D' => Key.Down, 'E' => Key.Enter, _ => Key.Space };
                engine.input.SetKey(key, true);
                engine.Frame(Frame);
                engine.input.SetKey(key, false);
                engine.Frame(Frame);
            }
        }

        /// <summary>
        /// Space-separated steps: arrow and key letters as in <see cref="Keys"/>; "tap" and "move" use the mouse,
        /// away from every button; "resize" gives the window a new size, which moves the pointer on the screen
        /// though the mouse stands still; "finger" holds Space while a filter lays a finger of its own down.
        /// </summary>
        public void Steps(string steps)
        {
            foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                switch (step)
                {
                    case "tap":
                        mouse.down = true;
                        engine.Frame(Frame);
                        mouse.down = false;
                        engine.Frame(Frame);
                        break;
                    case "move":
                        mouse.at += new Vector2(3f, 0f);
                        engine.Frame(Frame);
                        break;
                    case "resize":
                        engine.screen.width += 60;
                        mouse.at += new Vector2(30f, 0f);
                        engine.Frame(Frame);
                        break;
                    case "finger":
                        var finger = new FingerWhileSpace();
                        engine.AddInputFilter(finger);
                        Keys("S");
                        engine.RemoveInputFilter(finger);
                        break;
                    default:
                        Keys(step);
                        break;
                }
        }

        public bool outlined => navigator.marker!.gameObject.activeSelf;

        public void Dispose() => engine.Dispose();
    }

    /// <summary>The mouse, read afresh each frame as a device is: its place, and its button as touch 0.</summary>
    private sealed class Mouse : IInputSource
    {
        public Vector2 at = new(10f, 10f);
        public bool down;
        private readonly PointerTouch _pointer = new();

        public void Poll(InputState state) => _pointer.Feed(state, down, at);
    }

    /// <summary>A finger the game lays down itself while Space is held, as the keyboard's charge does.</summary>
    private sealed class FingerWhileSpace : IInputFilter
    {
        public void Filter(InputState state)
        {
            if (!state.GetKey(Key.Space)) return;
            state.pointerPosition = new Vector2(5f, 5f);
            state.AddTouch(new Touch(1, state.pointerPosition, TouchPhase.Began));
        }
    }

    [Theory]
    [InlineData("", true, "A", "")]
    [InlineData("R", true, "B", "")]
    [InlineData("RD", true, "D", "")]
    [InlineData("D", true, "C", "")]
    [InlineData("DRU", true, "B", "")]
    [InlineData("LU", true, "A", "")]            // nothing further that way: the focus stays
    [InlineData("RD", false, "C", "")]           // D does not take the focus: the nearest below does
    [InlineData("RE", true, "B", "B")]
    [InlineData("DSRE", true, "D", "C D")]       // Space presses as Enter does
    public void Arrows_MoveTheFocusToTheNearestControlThatWay_EnterAndSpacePressIt(string keys, bool dAvailable, string focused, string pressed)
    {
        using var grid = new Grid { dAvailable = dAvailable };
        grid.Keys(keys);
        Assert.Equal(focused, grid.focused);
        Assert.Equal(pressed, string.Join(' ', grid.pressed));
    }

    [Fact]
    public void TheMarker_OutlinesTheFocusedControl_AndAMenuTakesTheFocusUntilItCloses()
    {
        using var grid = new Grid();
        grid.Keys("R");
        var marker = grid.navigator.marker!;
        Assert.True(marker.gameObject.activeSelf);
        var (min, size) = marker.CanvasRect(grid.engine.screen.CanvasWidth);
        Assert.Equal((new Vector2(490f, 890f), new Vector2(170f, 120f)), (min, size));

        grid.menuObject.SetActive(true);
        grid.Keys("DE");
        Assert.Equal(("M2", "M2"), (grid.focused, string.Join(' ', grid.pressed)));

        grid.menuObject.SetActive(false);
        grid.Keys("E");
        Assert.Equal("A", grid.focused); // the screen gets the focus back, on its first control
        Assert.Equal("M2 A", string.Join(' ', grid.pressed));

        grid.screen.enabled = false;
        grid.engine.Frame(Frame);
        Assert.False(marker.gameObject.activeSelf); // no group open: no outline
    }

    [Fact]
    public void WhilePaused_OnlyAGroupThatRunsWhilePausedHasTheFocus()
    {
        using var grid = new Grid();
        grid.menu.runsWhilePaused = true;
        grid.engine.paused = true;
        grid.Keys("E");
        Assert.Empty(grid.pressed); // the screen below stands still with the game
        grid.menuObject.SetActive(true);
        grid.Keys("E");
        Assert.Equal("M1", string.Join(' ', grid.pressed));
    }

    [Theory]
    [InlineData("", false, "")]                   // a new screen: no outline until a key is pressed
    [InlineData("R", true, "")]
    [InlineData("R tap", false, "")]
    [InlineData("R move", false, "")]
    [InlineData("R tap D", true, "")]             // the next key brings it back, and moves as well
    [InlineData("tap E", true, "A")]              // Enter presses at once, outline or not
    [InlineData("move S", true, "A")]
    [InlineData("R resize", true, "")]            // the window changed, not the mouse
    [InlineData("R finger", true, "B")]           // the game's own finger is not the mouse
    public void TheOutline_ShowsFromAKeyPress_UntilTheMouseOrAFingerIsUsed(string steps, bool outlined, string pressed)
    {
        using var grid = new Grid();
        grid.Steps(steps);
        Assert.Equal(outlined, grid.outlined);
        Assert.Equal(pressed, string.Join(' ', grid.pressed));
    }
}
