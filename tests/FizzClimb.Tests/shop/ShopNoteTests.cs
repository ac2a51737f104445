/*
 * Drives the registered shop scene with scripted taps and key presses, one engine frame at a time,
 * and checks what the player sees and what the wallet holds. OpenShop writes a save with a chosen
 * number of owned cans and coins, then loads the shop from it; the tests find objects by name and
 * tap them at their screen points. Waits are counted in frames, at 60 to the second, from the
 * durations in ShopSceneData. Each test has its own folder and pointer, and the folder is deleted
 * on disposal.
 */
using System.Numerics;
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.scenes;
using FizzClimb.shop;

namespace FizzClimb.Tests.shop;

/// <summary>The real shop scene: the note on a locked can and the owned count.</summary>
public class ShopNoteTests : IDisposable
{
    /// <summary>
    /// Serves both as the save's last login day and as the engine's clock, so the shop opens on a
    /// day the save already counts as visited.
    /// </summary>
    private static readonly DateTime Today = new(2025, 6, 14, 12, 0, 0, DateTimeKind.Local);
    private readonly string _dir = ShopTestKit.TempDir();
    private readonly ScriptedPointer _pointer = new();

    public void Dispose() => ShopTestKit.DeleteDir(_dir);

    /// <summary>
    /// The order matters: the save must be on disk before the scene loads and reads it, and the
    /// scenes must be registered before one can be loaded by name. The two frames at the end let
    /// the scene run before a test looks at it.
    /// </summary>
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

    /// <summary>
    /// Throws with the object's name, so a renamed or missing object shows up as such and not as a
    /// null reference further on.
    /// </summary>
    private static SceneObject Find(Engine engine, string name) => engine.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");

    /// <summary>
    /// A can is aimed at through its position in the world, whereas buttons and notes are passed to
    /// ScreenPointOf as objects.
    /// </summary>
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

        // With two cans owned, numbers 0 and 1, can 2 is the first locked one. It is tapped
        // straight after can 5, with no wait between, so the note has to move to the new can.
        foreach (int id in (int[])[5, 2])
        {
            TapCan(engine, id);
            Assert.True(note.activeInHierarchy, $"can {id}");
            Assert.False(popUp.activeSelf);
            Assert.Equal(id, hint.shownFor);
            // over its can: the note's middle is level with the can's and on the glass
            var noteAt = ShopTestKit.ScreenPointOf(engine, note);
            var canAt = ShopTestKit.ScreenPointOf(engine, Find(engine, "Soda" + id).position);
            // The precision of 0 rounds both heights to whole pixels before they are compared.
            Assert.Equal(canAt.Y, noteAt.Y, 0);
            // Contains works in canvas units, so the screen point is divided by the canvas scale
            // first.
            Assert.True(Find(engine, "Glass").GetComponent<UiRect>()!.Contains(noteAt / engine.screen.CanvasScale, engine.screen.CanvasWidth));
        }
        // The cast drops any part of a frame, and the two extra frames carry the wait past the end
        // of the note's time.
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
        // The expected texts spell out "/10", so a change in the catalogue's size fails here
        // first, with a plain reason.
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
        // The count has already risen right after the tap, while the can is still dropping; the
        // preview is checked 62 frames later.
        Assert.Equal("2/10", OwnedText(engine));
        ShopTestKit.Frames(engine, 62); // the can drops into the tray
        Assert.True(Find(engine, "PopUp").activeSelf);
        Assert.False(note.activeInHierarchy); // the new can's preview takes its place
    }

    /// <summary>
    /// The price is 1000 and the wallet must exceed it, so the shortfall is 1001 minus the coins:
    /// 999 needs 2 more, 1000 still needs 1, and 1001 is the first amount that buys.
    /// </summary>
    [Theory]
    [InlineData(0, false, "Need 1001 more")]
    [InlineData(999, false, "Need 2 more")]
    [InlineData(1000, false, "Need 1 more")]   // the wallet must hold more than the price
    [InlineData(1001, true, null)]
    public void Buy_LooksDisabledWhileTheCoinsFallShort_AndSaysHowManyMoreWhenPressed(int coins, bool enabled, string? note)
    {
        using var engine = OpenShop(unlocked: 1, coins: coins);
        var buy = Find(engine, "Buy");
        var gui = engine.FindObjectOfType<VMGuiManager>()!;
        Assert.Equal(enabled ? ShopSceneData.Controls.buy : ShopSceneData.Controls.buyDisabled, buy.GetComponent<UiImage>()!.colour);
        Assert.Equal(enabled, gui.canAfford);

        ShopTestKit.Tap(engine, _pointer, ShopTestKit.ScreenPointOf(engine, buy));
        var needMore = Find(engine, "NeedMore");
        Assert.Equal(note != null, needMore.activeSelf);
        // The 1001 row ends here: its press is a real purchase, so the checks below for an
        // untouched wallet and a closed preview don't apply.
        if (note == null) return;
        Assert.Equal(note, gui.needMoreLabel!.text);
        Assert.Equal(coins, CoinCountManager.instance!.Coins);
        Assert.False(Find(engine, "PopUp").activeSelf);
        ShopTestKit.Frames(engine, (int)(ShopSceneData.Controls.needMoreSeconds * 60) + 2);
        Assert.False(needMore.activeSelf);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Back)]   // a gamepad's B
    public void EscapeOrB_ClosesThePreviewFirst_ThenLeavesTheShop(Key key)
    {
        using var engine = OpenShop(unlocked: 1);
        TapCan(engine, 0);
        var popUp = Find(engine, "PopUp");
        Assert.True(popUp.activeSelf);
        // One frame with the key down and one with it up. Without the release the second call
        // would be a held key and not a new press.
        void Press()
        {
            engine.input.SetKey(key, true);
            engine.Frame(ShopTestKit.Frame);
            engine.input.SetKey(key, false);
            engine.Frame(ShopTestKit.Frame);
        }
        Press();
        Assert.False(popUp.activeSelf);
        Assert.Equal(ShopScene.Name, engine.sceneName);
        Press();
        // Leaving the shop is not instant, so the scene gets 30 frames to change before its name
        // is checked.
        ShopTestKit.Frames(engine, 30);
        Assert.Equal(RaceScene.Name, engine.sceneName);
    }

    [Theory]
    [InlineData("wait")]
    [InlineData("tap")]    // on BUY again: it skips the drop and buys nothing more
    [InlineData("enter")]  // with the focus on BUY
    [InlineData("escape")] // skips the drop; the shop stays open
    public void APurchase_DropsIntoTheTray_ThenThePreviewOpens_AndAPressSkipsIt(string how)
    {
        using var engine = OpenShop(unlocked: 1, coins: 5000);
        var buy = Find(engine, "Buy");
        var popUp = Find(engine, "PopUp");
        var can = Find(engine, "PopUpCan");
        // Taken before the purchase, while the can is at rest. Each of the four ways through the
        // drop has to bring it back to exactly this position.
        var rest = can.localPosition;
        ShopTestKit.Tap(engine, _pointer, ShopTestKit.ScreenPointOf(engine, buy));
        // The price of 1000 is taken at the press and not when the can lands, so skipping the drop
        // has no say in the payment.
        Assert.Equal(4000, CoinCountManager.instance!.Coins);
        Assert.False(popUp.activeSelf);
        Assert.True(can.activeSelf);
        Assert.True(can.localPosition.Y > rest.Y, "the can starts up on its shelf");

        // Inside this method the name Key now means this function, which is why the calls below
        // write the enum out as FizzClimb.platform.Key.
        void Key(Key key)
        {
            engine.input.SetKey(key, true);
            engine.Frame(ShopTestKit.Frame);
            engine.input.SetKey(key, false);
            engine.Frame(ShopTestKit.Frame);
        }
        switch (how)
        {
            case "wait":
                ShopTestKit.Frames(engine, 30);
                Assert.False(popUp.activeSelf); // still about a second in all
                // The 30 frames already run are subtracted, so the two waits together last the
                // drop plus the rest.
                ShopTestKit.Frames(engine, (int)((ShopSceneData.Vending.dropSeconds + ShopSceneData.Vending.restSeconds) * 60) - 30);
                break;
            case "tap": ShopTestKit.Tap(engine, _pointer, ShopTestKit.ScreenPointOf(engine, buy)); break;
            case "enter": Key(FizzClimb.platform.Key.Enter); break;
            default: Key(FizzClimb.platform.Key.Escape); break;
        }
        Assert.True(popUp.activeSelf);
        Assert.Equal(rest, can.localPosition);
        // For the "tap" row this is the main check: a second purchase would have changed the
        // balance of 4000 and the count of 2 below.
        Assert.Equal(4000, CoinCountManager.instance.Coins);
        Assert.Equal(ShopScene.Name, engine.sceneName);
        Assert.Equal("2/10", OwnedText(engine));
    }
}
