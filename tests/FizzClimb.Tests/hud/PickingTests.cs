/*
 * Checks that a tap on the screen reaches the right soda can in the world. Rig builds a small
 * scene with a camera, a touch handler and the cans a test asks for, and collects the ids
 * announced by Sodabutton.OnClicked. Most tests tap through a scripted pointer and compare the
 * collected ids; the others call Picking.Raycast directly to measure hits and distances. The
 * camera stands at z = -10, and the expected distances are counted from there.
 */
using System.Numerics;
using FizzClimb.hud;
using FizzClimb.platform;
using FizzClimb.shop;
using FizzClimb.Tests.shop;

namespace FizzClimb.Tests.hud;

public class PickingTests
{
    private sealed class Rig : IDisposable
    {
        public readonly Engine engine = new();
        public readonly ScriptedPointer pointer = new();
        public readonly List<int> clicks = new();
        private readonly Action<int> _listen;

        public Rig(Action<SceneBuild> build)
        {
            engine.inputSource = pointer;
            engine.RegisterScene("Test", scene =>
            {
                var camera = scene.Add("MainCamera");
                camera.localPosition = new Vector3(0, 0, -10);
                camera.AddComponent<Camera>().orthographicSize = 5f;
                scene.Add("Touch").AddComponent<OnTouchDown>();
                build(scene);
            });
            engine.LoadSceneNow("Test");
            _listen = clicks.Add;
            // The event is static, so a listener left on it would outlive the rig and go on
            // collecting clicks from later tests; Dispose takes it off again.
            Sodabutton.OnClicked += _listen;
        }

        public void Dispose()
        {
            Sodabutton.OnClicked -= _listen;
            engine.Dispose();
        }

        public Vector2 ScreenOf(Vector3 world) => ShopTestKit.ScreenPointOf(engine, world);
    }

    private static SceneObject Can(SceneBuild scene, int id, Vector3 at, string tag = "SodaButton", bool interactable = true)
    {
        var o = scene.Add("Can" + id);
        o.tag = tag;
        o.localPosition = at;
        // The box is one unit deep, so its near face lies half a unit in front of the object: at
        // depth 89 that is 89 - 0.5 + 10 = 98.5 from the camera.
        o.AddComponent<BoxCollider3D>().size = new Vector3(1f, 1.5f, 1f);
        var b = o.AddComponent<Sodabutton>();
        b.skinId = id;
        b.interactable = interactable;
        return o;
    }

    [Theory]
    [InlineData("SodaButton", 0f, true)]
    [InlineData("SodaButton", 89f, true)] // the box's near face is 98.5 units from the camera
    [InlineData("SodaButton", 91f, false)] // its near face is 100.5 units away
    [InlineData("Sodabutton", 0f, false)] // the tag must match exactly
    [InlineData("Untagged", 0f, false)]
    public void ATapThatBegins_OnATaggedCanInRange_CallsItOnce(string tag, float depth, bool expected)
    {
        using var rig = new Rig(scene => Can(scene, 3, new Vector3(1f, 1f, depth), tag));
        // Aims at depth 0 whatever the can's depth is; the camera is orthographic and looks along
        // z, so the same screen point serves them all.
        rig.pointer.position = rig.ScreenOf(new Vector3(1f, 1f, 0f));

        rig.pointer.down = true;
        ShopTestKit.Frames(rig.engine, 5); // held: began once, then stationary
        rig.pointer.position += new Vector2(3f, 0f);
        ShopTestKit.Frames(rig.engine, 3); // moved while held
        rig.pointer.down = false;
        ShopTestKit.Frames(rig.engine, 2);

        // Holding, moving and letting go add no clicks, so a can that is hit appears exactly once.
        Assert.Equal(expected ? [3] : Array.Empty<int>(), rig.clicks);
    }

    [Fact]
    public void TheRayGoesThroughThePointer_NotTheTouchRecord()
    {
        using var rig = new Rig(scene => Can(scene, 1, new Vector3(-2f, 0f, 0f)));
        var can = rig.ScreenOf(new Vector3(-2f, 0f, 0f));
        // Without an input source, the touches and pointer position set by hand below stand for
        // the frame.
        rig.engine.inputSource = null;
        var input = rig.engine.input;

        input.ClearTouches();
        input.AddTouch(new Touch(0, can, TouchPhase.Began));
        // The touch lies on the can but the pointer is 300 pixels to the side, so nothing may be
        // clicked. The second half swaps the two and expects the click.
        input.pointerPosition = can + new Vector2(300f, 0f);
        rig.engine.Frame(ShopTestKit.Frame);
        Assert.Empty(rig.clicks);

        input.ClearTouches();
        input.AddTouch(new Touch(0, can + new Vector2(300f, 0f), TouchPhase.Began));
        input.pointerPosition = can;
        rig.engine.Frame(ShopTestKit.Frame);
        Assert.Equal([1], rig.clicks);
    }

    [Fact]
    public void TheNearestLiveBoxIsHit_AndLockedOrHiddenCansStayQuiet()
    {
        SceneObject front = null!, back = null!, hidden = null!;
        using var rig = new Rig(scene =>
        {
            back = Can(scene, 2, new Vector3(0f, 0f, 5f));
            // Stands in front of can 2 on the same line of sight and is not interactable: it must
            // stop the ray without announcing a click.
            front = Can(scene, 1, new Vector3(0f, 0f, 0f), interactable: false);
            hidden = Can(scene, 4, new Vector3(3f, 0f, 0f));
        });
        hidden.SetActive(false);

        ShopTestKit.Tap(rig.engine, rig.pointer, rig.ScreenOf(Vector3.Zero));
        Assert.Empty(rig.clicks); // the locked can in front takes the tap
        front.SetActive(false);
        ShopTestKit.Tap(rig.engine, rig.pointer, rig.ScreenOf(Vector3.Zero));
        Assert.Equal([2], rig.clicks);
        ShopTestKit.Tap(rig.engine, rig.pointer, rig.ScreenOf(new Vector3(3f, 0f, 0f)));
        // The list still holds only the earlier click, so the tap on the inactive can added
        // nothing.
        Assert.Equal([2], rig.clicks);

        var ray = rig.engine.mainCamera!.ScreenPointToRay(rig.ScreenOf(Vector3.Zero));
        Assert.True(Picking.Raycast(rig.engine, ray, 100f, out var hit));
        Assert.Same(back, hit.collider.gameObject);
        // The back can's near face is at z = 5 - 0.5 = 4.5, which is 14.5 from the camera at -10.
        Assert.Equal(14.5f, hit.distance, 3);
    }

    [Fact]
    public void ScaleAndRotationOfTheObject_ShapeTheBox()
    {
        SceneObject can = null!;
        using var rig = new Rig(scene =>
        {
            can = Can(scene, 0, Vector3.Zero);
            can.localScale = new Vector3(2f, 2f, 2f); // 2 x 3 x 2
            can.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); // now 3 wide, 2 tall
        });
        var camera = rig.engine.mainCamera!;
        // Casts through the screen point of a world position at z = 0 and reports only whether
        // something was hit.
        bool Hits(float x, float y) => Picking.Raycast(rig.engine, camera.ScreenPointToRay(rig.ScreenOf(new Vector3(x, y, 0f))), 100f, out _);

        // After the quarter turn the box reaches 1.5 to each side and 1 up and down, so each pair
        // of checks lies just inside and just outside an edge.
        Assert.True(Hits(1.4f, 0f));
        Assert.False(Hits(1.6f, 0f));
        Assert.True(Hits(0f, 0.9f));
        Assert.False(Hits(0f, 1.1f));
        Assert.True(Picking.Raycast(rig.engine, camera.ScreenPointToRay(rig.ScreenOf(Vector3.Zero)), 100f, out var hit));
        // Scaled to a depth of 2, the box has its near face at z = -1, which is 9 from the camera.
        Assert.Equal(9f, hit.distance, 3);
    }
}
