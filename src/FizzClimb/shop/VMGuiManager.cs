using System.Globalization;
using FizzClimb.persistence;
using FizzClimb.platform;

namespace FizzClimb.shop;

/// <summary>The shop's balance and price labels and its buy control.</summary>
public sealed class VMGuiManager : Component
{
    // scene data
    public TextLabel? coins;
    public TextLabel? skinValue;
    public SceneObject? buyButton;

    protected internal override void OnStart()
    {
        updateCoins();
        updateSkinValue();
    }

    public void updateCoins()
    {
        if (coins != null) coins.text = CoinCountManager.instance!.Coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the next price; once everything is owned (-1) the buy control goes away for the visit.</summary>
    public void updateSkinValue()
    {
        int price = SkinManager.instance!.getSkinPrice();
        if (skinValue != null) skinValue.text = price.ToString(CultureInfo.InvariantCulture);
        if (price == -1) buyButton?.SetActive(false);
    }
}
