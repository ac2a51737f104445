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

        public void Dispose() => engine.Dispose();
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
}
