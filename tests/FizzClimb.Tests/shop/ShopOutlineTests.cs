/*
 * Checks that the focus marker around a shelf can overlaps neither a can's tag nor the tag of the
 * can in use, on several screen shapes. The test opens the shop with ten cans owned, wakes the
 * marker with a key press, then focuses the cans one by one and compares rectangles in canvas
 * units.
 */
using System.Numerics;
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Tests.shop;

/// <summary>The keyboard's outline in the real shop scene.</summary>
public class ShopOutlineTests : IDisposable
{
    private static readonly DateTime Today = new(2025, 6, 14, 12, 0, 0, DateTimeKind.Local);
    private readonly string _dir = ShopTestKit.TempDir();

    public void Dispose() => ShopTestKit.DeleteDir(_dir);

    [Theory]
    [InlineData(750, 1334, 0)]
    [InlineData(750, 1334, 1)]
    [InlineData(1080, 2340, 5)]
    [InlineData(1600, 1000, 9)]
    public void AShelfCansOutline_LeavesEveryTagInSight(int width, int height, int worn)
    {
        // The worn skin decides which can the "InUse" tag belongs to, so the rows place that tag
        // at different spots on the shelves.
        ShopTestKit.WriteSave(_dir, new Save
        {
            numberOfCoins = 0, unlockedSkins = ShopTestKit.Flags(10), currentSkinId = worn, currentLevel = 3, lastLoginDay = Today, currentLoginDay = 1,
        });
        using var engine = new Engine(new Storage(_dir), seed: 7);
        engine.screen.width = width;
        engine.screen.height = height;
        engine.clock.Set(Today);
        GameScenes.Register(engine);
        engine.LoadSceneNow(ShopScene.Name);
        ShopTestKit.Frames(engine, 2);
        engine.input.SetKey(Key.Right, true); // the outline shows once a key is pressed
        ShopTestKit.Frames(engine, 1);
        engine.input.SetKey(Key.Right, false);

        var navigator = engine.FindObjectOfType<FocusNavigator>()!;
        var shelf = navigator.activeGroup!;
        float cw = engine.screen.CanvasWidth;
        var inUse = engine.FindObject("InUse")!;
        Assert.True(inUse.activeInHierarchy);
        var tags = new List<UiRect>();
        foreach (var o in inUse.parent!.children)
            if (o.name == "Tag") tags.Add(o.GetComponent<UiRect>()!);
        // Without this count a renamed tag would leave the list short and the overlap loop would
        // pass with little to check.
        Assert.Equal(SkinCatalogue.Skins.Length, tags.Count);

        for (int id = 0; id < SkinCatalogue.Skins.Length; id++)
        {
            // Focus is set directly, so the loop reaches the cans without depending on how arrow
            // keys travel; the frame after it lets the marker follow.
            shelf.Focus(engine.FindObject("Soda" + id)!.GetComponent<Focusable>()!);
            ShopTestKit.Frames(engine, 1);
            Assert.True(navigator.marker!.gameObject.activeSelf);
            var (min, size) = navigator.marker.CanvasRect(cw);
            foreach (var tag in tags.Append(inUse.GetComponent<UiRect>()!))
            {
                var (tagMin, tagSize) = tag.CanvasRect(cw);
                // Two rectangles are apart when one axis separates them. Touching edges count as
                // apart: an outline starting at x 100 clears a tag 40 wide that starts at 60.
                bool apart = min.X >= tagMin.X + tagSize.X || tagMin.X >= min.X + size.X
                    || min.Y >= tagMin.Y + tagSize.Y || tagMin.Y >= min.Y + size.Y;
                Assert.True(apart, $"the outline of can {id} covers a tag at {tagMin}");
            }
        }
    }
}
