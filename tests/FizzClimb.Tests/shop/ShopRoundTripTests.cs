/*
 * Plays the real scenes from the race to the shop and back, and checks that the purchase, the
 * chosen skin and the long-lived managers survive the scene changes. Other tests check that the
 * machine fits differently shaped screens with its cans tappable where they are drawn, and that
 * browsing allocates nothing once warm. NewEngine sets the clock, screen size and pointer before
 * any scene loads; a test then moves the pointer and steps frames through ShopTestKit.
 */
using System.Numerics;
using FizzClimb.hud;
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.scenes;
using FizzClimb.shop;

namespace FizzClimb.Tests.shop;

/// <summary>
/// The tests here read static instances such as SaveManager.instance, and one measures allocation;
/// xUnit runs classes of the same collection one after another.
/// </summary>
[Collection(WholeProcess.Name)]
public class ShopRoundTripTests : IDisposable
{
    private static readonly DateTime Today = new(2025, 6, 14, 12, 0, 0, DateTimeKind.Local);
    private readonly string _dir = ShopTestKit.TempDir();

    public void Dispose() => ShopTestKit.DeleteDir(_dir);

    private Engine NewEngine(ScriptedPointer pointer, int width = 750, int height = 1334)
    {
        var engine = new Engine(new Storage(_dir), seed: 7);
        engine.clock.Set(Today);
        engine.screen.width = width;
        engine.screen.height = height;
        engine.inputSource = pointer;
        GameScenes.Register(engine);
        return engine;
    }

    private static SceneObject Find(Engine engine, string name) => engine.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");

    [Fact]
    public void RaceToShopAndBack_TheCansWearTheSkinBoughtAndSelected()
    {
        // The wallet starts at 100, below the price of a can, and is raised in the shop later on.
        ShopTestKit.WriteSave(_dir, new Save
        {
            numberOfCoins = 100, unlockedSkins = ShopTestKit.Flags(1), currentLevel = 3, currentSkinId = 0,
            lastLoginDay = Today, currentLoginDay = 1,
        });
        var pointer = new ScriptedPointer();
        using var engine = NewEngine(pointer);
        engine.LoadSceneNow(RaceScene.Name);
        ShopTestKit.Frames(engine, 10);
        // Kept to compare by reference after each scene change: equal contents in a new manager
        // would not be enough.
        var saves = SaveManager.instance!;
        var wallet = CoinCountManager.instance!;
        var skins = SkinManager.instance!;
        Assert.Same(SkinCatalogue.Skins[0].material, GameManager.instance!.sodaCan!.model!.material);

        // The press is written out in frames because the state between matters: shortly after the
        // release the race is still the current scene, and the shop is there within ten more
        // frames.
        pointer.position = ShopTestKit.ScreenPointOf(engine, Find(engine, "TitleShop")); // the title screen's shop button
        pointer.down = true;
        ShopTestKit.Frames(engine, 1);
        pointer.down = false;
        ShopTestKit.Frames(engine, 2);
        Assert.Equal(RaceScene.Name, engine.sceneName);
        ShopTestKit.Frames(engine, 10);
        Assert.Equal(ShopScene.Name, engine.sceneName);
        Assert.Same(saves, SaveManager.instance);
        Assert.Same(wallet, CoinCountManager.instance);
        Assert.Same(skins, SkinManager.instance);
        Assert.Single(AllOf<SaveManager>(engine)); // the shop's copies destroyed themselves

        wallet.setCoins(5000);
        var machine = engine.FindObjectOfType<VendingMachine>()!;
        var popUp = Find(engine, "PopUp");
        ShopTestKit.Tap(engine, pointer, ShopTestKit.ScreenPointOf(engine, Find(engine, "Buy")));
        Assert.Equal(4000, wallet.Coins);
        ShopTestKit.Frames(engine, 62); // the can drops into the tray, then the preview opens
        Assert.True(popUp.activeSelf);
        // The machine picks the can, so its number is read back and not assumed. It can't be 0,
        // which was owned from the start.
        int bought = machine.selectedSkinId;
        Assert.NotEqual(0, bought);
        Assert.True(skins.getUnlockedSkins()[bought]);
        Assert.Equal("4000", Find(engine, "Coins").GetComponent<TextLabel>()!.text);
        // The first can cost 1000, as the fall from 5000 to 4000 shows; the label now gives the
        // next one's price, which has gone up.
        Assert.Equal("1400", Find(engine, "SkinValue").GetComponent<TextLabel>()!.text);

        ShopTestKit.Tap(engine, pointer, ShopTestKit.ScreenPointOf(engine, Find(engine, "Select")));
        Assert.Equal(bought, skins.getSkinId());
        ShopTestKit.Tap(engine, pointer, ShopTestKit.ScreenPointOf(engine, Find(engine, "Close")));
        Assert.False(popUp.activeSelf);

        // the old can, tapped on its shelf, opens its own preview
        ShopTestKit.Tap(engine, pointer, ShopTestKit.ScreenPointOf(engine, Find(engine, "Soda0").position));
        Assert.True(popUp.activeSelf);
        Assert.Equal(0, machine.selectedSkinId);
        ShopTestKit.Tap(engine, pointer, ShopTestKit.ScreenPointOf(engine, Find(engine, "Close")));

        ShopTestKit.Tap(engine, pointer, ShopTestKit.ScreenPointOf(engine, Find(engine, "Back")));
        ShopTestKit.Frames(engine, 10);
        Assert.Equal(RaceScene.Name, engine.sceneName);
        ShopTestKit.Frames(engine, 5);

        var can = GameManager.instance!.sodaCan!;
        // Assert.Same asks for the catalogue's own material and mesh objects, so a lookalike copy
        // on the race's can would fail.
        Assert.Same(SkinCatalogue.Skins[bought].material, can.model!.material);
        Assert.Same(SkinCatalogue.Skins[bought].mesh, can.modelShape!.mesh);
        Assert.Same(saves, SaveManager.instance);
        Assert.Same(wallet, CoinCountManager.instance);
        Assert.Same(skins, SkinManager.instance);
        Assert.Equal(4000, wallet.Coins);
        // Reads the save back from the folder, which proves that the choice reached the disk and
        // not just the managers in memory.
        var file = ShopTestKit.ReadSave(_dir);
        Assert.Equal(bought, file.currentSkinId);
        Assert.True(file.unlockedSkins![bought]);
    }

    /// <summary>
    /// Searches from each root object in turn and gathers the finds in one list, so duplicates
    /// under different roots are counted together.
    /// </summary>
    private static List<T> AllOf<T>(Engine engine) where T : Component
    {
        var found = new List<T>();
        foreach (var root in engine.roots) root.GetComponentsInChildren(found);
        return found;
    }

    [Theory]
    [InlineData(750, 1334)]
    [InlineData(1080, 2340)]
    [InlineData(1536, 2048)]
    [InlineData(480, 1334)]
    public void OnEveryScreenShape_TheMachineFits_AndEachCanIsTappedWhereItIsDrawn(int width, int height)
    {
        var pointer = new ScriptedPointer();
        using var engine = NewEngine(pointer, width, height);
        engine.LoadSceneNow(ShopScene.Name); // the first scene of this run: no race read the save before
        ShopTestKit.Frames(engine, 2);
        AssertFits(engine);

        // Width and height change places, so 750 by 1334 becomes 1334 by 750, and one frame is all
        // the machine gets to adapt.
        engine.screen.width = height; // the window turned on its side: the machine refits
        engine.screen.height = width;
        ShopTestKit.Frames(engine, 1);
        AssertFits(engine);
    }

    /// <summary>
    /// Both edges are checked on each axis, in canvas units, as a machine that is too large could
    /// still have one edge inside. Heights grow upwards here: the back button counts as above when
    /// its lower edge is at or over the cabinet's top.
    /// </summary>
    private static void AssertFits(Engine engine)
    {
        float canvasWidth = engine.screen.CanvasWidth;
        var (min, size) = Find(engine, "Cabinet").GetComponent<UiRect>()!.CanvasRect(canvasWidth);
        Assert.InRange(min.X, 0f, canvasWidth);
        Assert.InRange(min.X + size.X, 0f, canvasWidth);
        Assert.InRange(min.Y, 0f, Screen.ReferenceHeight);
        Assert.InRange(min.Y + size.Y, 0f, Screen.ReferenceHeight);
        var (backMin, backSize) = Find(engine, "Back").GetComponent<UiRect>()!.CanvasRect(canvasWidth);
        Assert.True(backMin.Y >= min.Y + size.Y, "the back button sits above the machine");

        var glass = Find(engine, "Glass").GetComponent<UiRect>()!;
        var camera = engine.mainCamera!;
        var sodas = engine.FindObjectOfType<VendingMachine>()!.sodas;
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.Equal(SkinCatalogue.Skins.Length, sodas.Count);
        foreach (var soda in sodas)
        {
            var screen = ShopTestKit.ScreenPointOf(engine, soda.gameObject.position);
            Assert.True(glass.Contains(screen / engine.screen.CanvasScale, canvasWidth), $"{soda.gameObject.name} is drawn outside the glass");
            // Casts a ray through the point where the can is drawn, within the range that touches
            // use, and expects to hit that very can and not a neighbour or something in front.
            Assert.True(Picking.Raycast(engine, camera.ScreenPointToRay(screen), OnTouchDown.Range, out var hit));
            Assert.Same(soda.gameObject, hit.collider.gameObject);
        }
    }

    [Fact]
    public void BrowsingTheShelves_AllocatesNothingOnceWarm()
    {
        ShopTestKit.WriteSave(_dir, new Save { unlockedSkins = ShopTestKit.Flags(3), currentLevel = 3, lastLoginDay = Today });
        var pointer = new ScriptedPointer();
        using var engine = NewEngine(pointer);
        engine.LoadSceneNow(ShopScene.Name);
        // The tap points are worked out once, up front, so that lookups by name stay out of the
        // measured pass.
        var closeAt = ShopTestKit.ScreenPointOf(engine, Find(engine, "Close"));
        var cans = new Vector2[5]; // three owned cans open the preview, two locked ones do nothing
        for (int id = 0; id < cans.Length; id++) cans[id] = ShopTestKit.ScreenPointOf(engine, Find(engine, "Soda" + id).position);
        var popUp = Find(engine, "PopUp");
        int opened = 0;
        // One visit to the five cans. Close is tapped after the locked ones as well, where no
        // preview is open, so the steps are the same for each can.
        void Browse()
        {
            for (int id = 0; id < cans.Length; id++)
            {
                ShopTestKit.Tap(engine, pointer, cans[id]);
                ShopTestKit.Frames(engine, 14); // the can drops into the tray
                if (popUp.activeSelf) opened++;
                ShopTestKit.Tap(engine, pointer, closeAt);
            }
        }
        // The first pass takes the one-time costs, such as compiling methods and growing buffers;
        // just the second lies between the two readings.
        Browse();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Browse();
        // Read into a variable before asserting, so that nothing the assertion allocates can enter
        // the figure.
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Three owned cans over two passes make 6 openings. This shows that the previews really
        // opened, so the zero above was not measured on taps that did nothing.
        Assert.Equal(6, opened);
    }
}
