/*
 * Checks that two ways of placing UI elements agree. UiFrame works from the top down, handing each
 * parent's frame to its children in one walk, while CanvasRect is asked for each element
 * separately. A small tree with anchors, stretching, nested scales and an object without layout is
 * placed both ways at several canvas widths, and the rectangles are compared.
 */
using System.Numerics;
using FizzClimb.Desktop.rendering;
using FizzClimb.platform;

namespace FizzClimb.Tests.desktop;

public class UiFrameTests
{
    /// <summary>
    /// Scale is nullable because a default Vector3 is zero, which would collapse the element; null
    /// becomes a scale of one.
    /// </summary>
    private static SceneObject Element(string name, SceneObject? parent, Action<UiRect> set, Vector3 position = default, Vector3? scale = null)
    {
        var o = new SceneObject(name, parent) { localPosition = position, localScale = scale ?? Vector3.One };
        set(o.AddComponent<UiRect>());
        return o;
    }

    /// <summary>The renderer lays a canvas out top-down in one walk; it must land every element where CanvasRect does.</summary>
    [Theory]
    [InlineData(750f)]
    [InlineData(615.4f)]  // a tall phone
    [InlineData(1000.5f)] // a tablet
    public void WalkingTheCanvas_PlacesEveryElementAsCanvasRectDoes(float canvasWidth)
    {
        var root = new SceneObject("HUD");
        var panel = Element("panel", root, r => { r.anchor = new(1, 0.5f); r.pivot = new(1, 0.5f); r.width = 120; r.height = 900; },
            new Vector3(-10, 40, 0), new Vector3(0.82f, 1, 1));
        var inner = Element("inner", panel, r => { r.stretchWidth = true; r.height = 50; r.anchor = new(0.5f, 1); r.pivot = new(0.5f, 1); },
            new Vector3(0, -20, 0));
        // The deepest case: its rectangle depends on the panel's 0.82 horizontal scale, the
        // stretched width of inner and its own uneven scale.
        var badge = Element("badge", inner, r => { r.anchor = new(0, 0); r.pivot = new(0, 0); r.width = 30; r.height = 30; },
            new Vector3(5, 5, 0), new Vector3(2, 0.5f, 1));
        var group = new SceneObject("group", root); // no layout: its children measure from the canvas
        var loose = Element("loose", group, r => { r.anchor = new(0, 1); r.pivot = new(0, 1); r.width = 200; r.height = 80; },
            new Vector3(20, -20, 0));
        var full = Element("full", root, r => { r.stretchWidth = true; r.stretchHeight = true; });

        var placed = new Dictionary<string, (Vector2 min, Vector2 size)>();
        void Walk(SceneObject o, UiFrame frame)
        {
            var r = o.GetComponent<UiRect>();
            // An object without a UiRect gives its children the root canvas frame, whatever frame
            // it received itself. That is how loose comes to be measured from the canvas.
            var child = UiFrame.Root(canvasWidth);
            if (r != null)
            {
                // The placement is worked out once, then recorded for the comparison and reused to
                // build the children's frame, so an error in a parent would carry down to its
                // descendants.
                var p = frame.Place(r);
                placed[o.name] = p;
                child = frame.Child(r, p);
            }
            foreach (var c in o.children) Walk(c, child);
        }
        Walk(root, UiFrame.Root(canvasWidth));

        foreach (var o in new[] { panel, inner, badge, loose, full })
        {
            var (min, size) = o.GetComponent<UiRect>()!.CanvasRect(canvasWidth);
            Assert.True(Near(min, placed[o.name].min) && Near(size, placed[o.name].size),
                $"{o.name}: walk {placed[o.name]} vs CanvasRect {(min, size)}");
        }
    }

    /// <summary>
    /// The two routes may round floats differently, so corners and sizes may differ by less than
    /// 0.001 canvas units.
    /// </summary>
    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
}
