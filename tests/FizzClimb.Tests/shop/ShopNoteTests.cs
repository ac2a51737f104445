using System.Numerics;
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.scenes;
using FizzClimb.shop;

namespace FizzClimb.Tests.shop;

/// <summary>The real shop scene: the note on a locked can and the owned count.</summary>
public class ShopNoteTests : IDisposable
{
    private static readonly DateTime Today = new(2025, 6, 14, 12, 0, 0, DateTimeKind.Local);
    private readonly string _dir = ShopTestKit.TempDir();
    private readonly ScriptedPointer _pointer = new();

    public void Dispose() => ShopTestKit.DeleteDir(_dir);

    private Engine OpenShop(int unlocked, int coins = 0)
    {
        ShopTestKit.WriteSave(_dir, new Save
        {
            numberOfCoins = coins, unlockedSkins = ShopTestKit.Flags(unlocked), currentLevel = 3, lastLoginDay = Today, currentLoginDay = 1,
        });
        var engine = new Engine(new Storage(_dir), seed: 7);
        engine.clock.Set(Today);
        engine.inputSource = _pointer;
        GameScenes.Register(engine);
        engine.LoadSceneNow(ShopScene.Name);
        ShopTestKit.Frames(engine, 2);
        return engine;
    }

    private static SceneObject Find(Engine engine, string name) => engine.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");

    private void TapCan(Engine engine, int id) =>
        ShopTestKit.Tap(engine, _pointer, ShopTestKit.ScreenPointOf(engine, Find(engine, "Soda" + id).position));

    private static string OwnedText(Engine engine) => Find(engine, "OwnedValue").GetComponent<TextLabel>()!.text;

    [Fact]
    public void TappingALockedCan_ShowsTheLockedNoteOverIt_ForAMoment()
    {
        using var engine = OpenShop(unlocked: 2);
        var note = Find(engine, "LockedNote");
        var hint = engine.FindObjectOfType<LockedHint>()!;
        var popUp = Find(engine, "PopUp");
        Assert.False(note.activeInHierarchy);
        Assert.Equal("Locked!", note.FindDeep("Title")!.GetComponent<TextLabel>()!.text);
        Assert.Contains("BUY", note.FindDeep("Text")!.GetComponent<TextLabel>()!.text);

        foreach (int id in (int[])[5, 2])
        {
            TapCan(engine, id);
            Assert.True(note.activeInHierarchy, $"can {id}");
            Assert.False(popUp.activeSelf);
            Assert.Equal(id, hint.shownFor);
            // over its can: the note's middle is level with the can's and on the glass
            var noteAt = ShopTestKit.ScreenPointOf(engine, note);
            var canAt = ShopTestKit.ScreenPointOf(engine, Find(engine, "Soda" + id).position);
            Assert.Equal(canAt.Y, noteAt.Y, 0);
            Assert.True(Find(engine, "Glass").GetComponent<UiRect>()!.Contains(noteAt / engine.screen.CanvasScale, engine.screen.CanvasWidth));
        }
        ShopTestKit.Frames(engine, (int)(ShopSceneData.LockedNote.seconds * 60) + 2);
        Assert.False(note.activeInHierarchy);
    }

    [Fact]
    public void OwnedCansAndAnOpenPreview_ShowNoLockedNote()
    {
        using var engine = OpenShop(unlocked: 2);
        var note = Find(engine, "LockedNote");
        TapCan(engine, 1); // owned: its preview opens
        Assert.True(Find(engine, "PopUp").activeSelf);
        TapCan(engine, 6); // locked, but the shelves take no taps while a preview is open
        Assert.False(note.activeInHierarchy);
    }

    [Theory]
    [InlineData(1, "1/10")]
    [InlineData(3, "3/10")]
    [InlineData(10, "10/10")]
    [InlineData(14, "10/10")] // flags beyond the shop's cans are not cans
    public void TheShopShowsHowManyCansAreOwned(int unlocked, string shown)
    {
        Assert.Equal(10, SkinCatalogue.Skins.Length);
        using var engine = OpenShop(unlocked);
        Assert.Equal(shown, OwnedText(engine));
    }

    [Fact]
    public void ABuyCountsOneMoreCan_AndClosesTheNote()
    {
        using var engine = OpenShop(unlocked: 1, coins: 5000);
        var note = Find(engine, "LockedNote");
        TapCan(engine, 4);
        Assert.True(note.activeInHierarchy);
        ShopTestKit.Tap(engine, _pointer, ShopTestKit.ScreenPointOf(engine, Find(engine, "Buy")));
        Assert.Equal("2/10", OwnedText(engine));
        Assert.True(Find(engine, "PopUp").activeSelf);
        Assert.False(note.activeInHierarchy); // the new can's preview takes its place
    }
}
