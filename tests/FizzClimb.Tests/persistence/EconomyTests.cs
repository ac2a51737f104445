/*
 * Checks the coin wallet's arithmetic, the price of the next skin and the choice of skin. The
 * wallet and price tests need no engine, while the two skin tests load a race first because they
 * go through the scene's SkinManager and SaveManager instances.
 */
using FizzClimb.persistence;
using FizzClimb.platform;

namespace FizzClimb.Tests.persistence;

public class EconomyTests
{
    /// <summary>
    /// The sum is held at both ends: 30 - 50 gives 0, and int.MaxValue + 5 stays at int.MaxValue
    /// instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(30, -50, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(0, 10, 10)]
    [InlineData(100, -100, 0)]
    [InlineData(int.MaxValue, 5, int.MaxValue)]
    public void The_wallet_adds_and_never_goes_below_zero(int start, int add, int expected)
    {
        var wallet = new CoinCountManager();
        wallet.setCoins(start);
        wallet.updateCoinCount(add);
        Assert.Equal(expected, wallet.Coins);
    }

    [Theory]
    [InlineData(1000, 1000, false)]
    [InlineData(1001, 1000, true)]
    [InlineData(0, -1, true)]
    public void Enough_coins_means_strictly_more_than_the_price(int balance, int price, bool enough)
    {
        var wallet = new CoinCountManager();
        wallet.setCoins(balance);
        Assert.Equal(enough, wallet.checkIfHasEnoughCoins(price));
    }

    /// <summary>
    /// The prices rise by 400 for each skin after the first, so 8 owned cost 1000 + 7 * 400 = 3800.
    /// A result of -1 means nothing is left to sell.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 10, 1000)]       // nothing owned still counts one
    [InlineData(new[] { 0 }, 10, 1000)]
    [InlineData(new[] { 0, 5 }, 10, 1400)]
    [InlineData(new[] { 0, 5, 7 }, 10, 1800)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, 6, -1)] // everything owned
    [InlineData(new int[0], 1, -1)]          // a one-skin catalogue has nothing to sell
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, 10, 3800)]
    public void The_skin_price_follows_the_number_owned(int[] owned, int skins, int expected)
    {
        var flags = SkinManager.DefaultList();
        // Every flag is overwritten, so the empty rows clear even the skin the default list
        // unlocks.
        for (int i = 0; i < flags.Count; i++) flags[i] = Array.IndexOf(owned, i) >= 0;
        Assert.Equal(expected, SkinManager.PriceFor(flags, skins));
    }

    [Fact]
    public void Unlocking_recomputes_the_price_and_a_catalogue_without_a_list_makes_the_default_one()
    {
        using var w = new TestWorld();
        w.LoadRace();
        var skins = SkinManager.instance!;
        skins.unlockedSkins = null;
        var list = skins.getUnlockedSkins();
        Assert.Equal(20, list.Count);
        Assert.Equal([true], list.Take(1));
        Assert.Equal(1, list.Count(f => f));
        Assert.Equal(1000, skins.skinPrice);
        skins.setUnlockedSkin(5, true);
        Assert.Equal(1400, skins.skinPrice);
    }

    [Fact]
    public void The_selected_skin_is_the_saved_one_until_a_save_takes_the_new_choice()
    {
        using var w = new TestWorld();
        w.LoadRace();
        var skins = SkinManager.instance!;
        skins.setSkin(3);
        Assert.Equal(3, w.engine.preferences.GetInt(SkinManager.SkinIdKey));
        Assert.Equal(skins.particleColors[3], skins.getParticleColor());
        // The particle colour follows the preference at once, but the texture waits for saveGame
        // to copy the choice into the record.
        Assert.Same(skins.textures[0], skins.getSkin()); // the record still says 0
        skins.setSkin(3);
        SaveManager.instance!.saveGame();
        Assert.Same(skins.textures[3], skins.getSkin());
        Assert.Same(skins.models[3], skins.getModel());
    }
}
