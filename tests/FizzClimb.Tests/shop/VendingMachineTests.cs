/*
 * Checks the shop's vending machine through a ShopRig that each test builds with its own balance,
 * number of skins and number already owned, and disposes at the end. A test acts through buySkin,
 * a button's detectInput or updateSkinSelection, then looks at the balance, flags, labels and
 * preview, and in several tests at the save read back from the rig's folder. The expected price
 * follows the number of skins owned: 1000 with one, 1400 with two, 1800 with three, and -1 once
 * none is left. Tests that count saves read rig.writes before acting, since only the difference
 * matters.
 */
using FizzClimb.persistence;

namespace FizzClimb.Tests.shop;

public class VendingMachineTests
{
    /// <summary>
    /// A purchase needs a balance strictly above the price: with one skin owned the price is 1000,
    /// so 999 and 1000 are both refused, while 1001 buys in the next test. In the last row coins
    /// are ample, so only the lack of a button with a locked skin can stop the purchase.
    /// </summary>
    [Theory]
    [InlineData(1000, 4, 1, 4)] // a balance equal to the price does not buy
    [InlineData(999, 4, 1, 4)]
    [InlineData(99999, 4, 4, 4)] // every skin owned: the price is -1 and nothing is left
    [InlineData(99999, 6, 2, 2)] // fewer buttons than skins, every button's skin owned, the price still above -1
    public void BuyWithoutAPurchase_ChangesNothingButStillWritesTheSave(int coins, int skins, int unlocked, int buttons)
    {
        using var rig = new ShopRig(coins, skins, unlocked, buttons);
        int writes = rig.writes;
        // Copied into a new list, so the expected flags stay fixed even if the purchase changes
        // the rig's own list in place.
        var flagsBefore = new List<bool>(rig.flags);
        string priceLabel = rig.price.text;

        rig.vm.buySkin();

        Assert.Equal(coins, rig.balance);
        Assert.Equal(flagsBefore, rig.flags);
        Assert.Equal(priceLabel, rig.price.text);
        Assert.False(rig.popUp.activeSelf);
        // A refused purchase still saves once, so the write count cannot be used to tell whether
        // something was bought.
        Assert.Equal(writes + 1, rig.writes);
        // ReadSave first waits for the current engine's pending writes, so it has to run while the
        // rig is still alive.
        Assert.Equal(flagsBefore, ShopTestKit.ReadSave(rig.dir).unlockedSkins);
    }

    [Fact]
    public void Buy_UnlocksOneRandomLockedSkin_ChargesThePrice_AndPreviewsIt()
    {
        var chosen = new HashSet<int>();
        // Each seed gets a fresh rig, disposed at the end of its pass, so no purchase carries
        // over. Twelve seeds give the choice among three locked skins room to vary, which the
        // check after the loop relies on.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var rig = new ShopRig(coins: 1001, skins: 4, unlocked: 1, seed: seed);
            Assert.Equal("1000", rig.price.text);
            int writes = rig.writes;

            rig.vm.buySkin();

            var newlyOwned = new List<int>();
            // Skin 0 is owned from the start, so the search begins at 1; Assert.Single then fails
            // if the purchase unlocked none or more than one.
            for (int id = 1; id < 4; id++)
                if (rig.flags[id]) newlyOwned.Add(id);
            int bought = Assert.Single(newlyOwned);
            chosen.Add(bought);
            // 1001 coins less the price of 1000 leaves 1. Two skins are now owned, so the next
            // price is 1400.
            Assert.Equal(1, rig.balance);
            Assert.Equal("1", rig.coins.text);
            Assert.Equal("1400", rig.price.text);
            Assert.Equal(1400, rig.vm.price);
            Assert.DoesNotContain(bought, rig.vm.lockedSkins);
            Assert.True(rig.sodas[bought].interactable);
            // The button must swap the locked material for the skin's own paint at once, without
            // the shop being reopened.
            Assert.Same(rig.paints[bought], rig.sodas[bought].sodaModel!.material);
            Assert.True(rig.popUp.activeSelf);
            Assert.True(rig.container.activeSelf);
            Assert.Same(rig.paints[bought], rig.preview.material);
            Assert.Same(rig.shapes[bought], rig.previewShape.mesh);
            Assert.Equal(0, SkinManager.instance!.getSkinId()); // bought, not yet worn
            Assert.Equal(writes + 1, rig.writes);
            Assert.True(ShopTestKit.ReadSave(rig.dir).unlockedSkins![bought]);
            Assert.Equal(1, ShopTestKit.ReadSave(rig.dir).numberOfCoins);
        }
        Assert.True(chosen.Count > 1, "the skin bought should vary with the random source");
    }

    [Fact]
    public void TwoPurchasesInOneVisit_ChargeOneThousandThenFourteenHundred()
    {
        using var rig = new ShopRig(coins: 3000, skins: 4, unlocked: 1);
        int writes = rig.writes;

        rig.vm.buySkin();
        Assert.Equal(2000, rig.balance);
        // The first purchase leaves the preview open, so it is closed before buying again, as in a
        // normal visit.
        rig.Close();
        rig.vm.buySkin();

        // 3000 - 1000 = 2000, then 2000 - 1400 = 600. The starting skin plus two bought makes
        // three owned of four, which leaves one locked and a price of 1800.
        Assert.Equal(600, rig.balance);
        Assert.Equal("600", rig.coins.text);
        Assert.Equal("1800", rig.price.text);
        Assert.Single(rig.vm.lockedSkins);
        Assert.Equal(3, rig.flags.FindAll(f => f).Count);
        Assert.Equal(writes + 2, rig.writes);
        Assert.Equal(600, ShopTestKit.ReadSave(rig.dir).numberOfCoins);
    }

    [Fact]
    public void BuyingTheLastSkin_ShowsMinusOneAndSwitchesTheBuyControlOff()
    {
        using var rig = new ShopRig(coins: 5000, skins: 3, unlocked: 2);
        Assert.True(rig.buyButton.activeSelf);

        rig.vm.buySkin();

        // Two of three skins were owned, so the last one costs 1400 and 3600 coins remain. The
        // price label then shows -1 although coins are left.
        Assert.Equal(5000 - 1400, rig.balance);
        Assert.Equal("-1", rig.price.text);
        Assert.False(rig.buyButton.activeSelf);
        Assert.Empty(rig.vm.lockedSkins);
    }

    [Fact]
    public void EverySkinOwnedAtTheStart_ShowsMinusOneWithTheBuyControlOff()
    {
        using var rig = new ShopRig(coins: 5000, skins: 4, unlocked: 4);
        Assert.Equal("-1", rig.price.text);
        Assert.False(rig.buyButton.activeSelf);
        Assert.Equal(-1, rig.vm.price);
        Assert.Empty(rig.vm.lockedSkins);
    }

    [Fact]
    public void Buttons_ShowTheirSkinWhenOwnedAndTheLockedMaterialOtherwise()
    {
        using var rig = new ShopRig(coins: 0, skins: 4, unlocked: 2);
        for (int id = 0; id < 4; id++)
        {
            var button = rig.sodas[id];
            Assert.Equal(id, button.skinId);
            // Ids 0 and 1 are the owned ones; ids 2 and 3 share the single locked material and
            // must be exactly the ids in lockedSkins.
            Assert.Equal(id < 2, button.interactable);
            Assert.Same(id < 2 ? rig.paints[id] : rig.locked, button.sodaModel!.material);
        }
        Assert.Equal([2, 3], rig.vm.lockedSkins);
        Assert.Equal("0", rig.coins.text);
    }

    [Fact]
    public void TappingCans_OpensThePreview_IgnoresTapsWhileOpen_AndLockedCansDoNothing()
    {
        using var rig = new ShopRig(coins: 0, skins: 4, unlocked: 3);

        rig.sodas[3].detectInput(); // locked
        Assert.False(rig.popUp.activeSelf);

        rig.sodas[1].detectInput();
        Assert.True(rig.popUp.activeSelf);
        Assert.True(rig.container.activeSelf);
        Assert.Same(rig.paints[1], rig.preview.material);
        Assert.Same(rig.shapes[1], rig.previewShape.mesh);
        Assert.Equal(1, rig.vm.selectedSkinId);

        rig.sodas[2].detectInput(); // open: ignored
        Assert.Same(rig.paints[1], rig.preview.material);
        Assert.Equal(1, rig.vm.selectedSkinId);

        // The tap on can 2 was dropped, not queued: after closing, it takes a new tap to preview
        // that can.
        rig.Close();
        rig.sodas[2].detectInput();
        Assert.Same(rig.paints[2], rig.preview.material);
        Assert.Equal(2, rig.vm.selectedSkinId);
    }

    [Fact]
    public void TheShop_ListensToItsButtonsOnlyWhileEnabled()
    {
        using var rig = new ShopRig(coins: 0, skins: 2, unlocked: 2);
        // The rig starts with the shop enabled, so switching it off and on again shows that its
        // button listeners are removed and then put back.
        rig.vm.enabled = false;
        rig.sodas[1].detectInput();
        Assert.False(rig.popUp.activeSelf);

        rig.vm.enabled = true;
        rig.sodas[1].detectInput();
        Assert.True(rig.popUp.activeSelf);
    }

    [Fact]
    public void SelectingThePreviewedSkin_ReachesTheCatalogueAndTheSave()
    {
        using var rig = new ShopRig(coins: 0, skins: 4, unlocked: 3);
        int writes = rig.writes;
        rig.sodas[2].detectInput();

        rig.vm.updateSkinSelection();

        // The choice has to land in three places: the live SkinManager, the engine's preferences
        // and the save file.
        Assert.Equal(2, SkinManager.instance!.getSkinId());
        Assert.Equal(2, rig.engine.preferences.GetInt(SkinManager.SkinIdKey));
        Assert.Equal(writes + 1, rig.writes);
        Assert.Equal(2, ShopTestKit.ReadSave(rig.dir).currentSkinId);
        Assert.Same(rig.paints[2], SkinManager.instance.getSkin()); // what the next race dresses the cans in
    }

    [Fact]
    public void AShopOpenedFirstInARun_ReadsTheSaveAndKeepsTheWornSkin()
    {
        using var rig = new ShopRig(coins: 2500, skins: 4, unlocked: 2, wornSkin: 1);
        Assert.Equal("2500", rig.coins.text);
        Assert.Equal("1400", rig.price.text);

        rig.vm.buySkin();

        var save = ShopTestKit.ReadSave(rig.dir);
        // 2500 - 1400 = 1100. The purchase rewrites the save, so the worn skin and the level,
        // which it has no reason to touch, must come through unchanged.
        Assert.Equal(1100, save.numberOfCoins);
        Assert.Equal(1, save.currentSkinId);
        Assert.Equal(3, save.currentLevel);
    }
}
