using System.Globalization;
using FizzClimb.persistence;
using FizzClimb.platform;

namespace FizzClimb.shop;

/// <summary>
/// The shop's balance and price labels and its buy control, which looks disabled while the coins fall short
/// (it still takes a press, and then says how many more are needed).
/// </summary>
public sealed class VMGuiManager : Component
{
    // scene data
    public TextLabel? coins;
    public TextLabel? skinValue;
    public SceneObject? buyButton;
    public UiImage? buyFace;
    public TextLabel? buyLabel;
    public Colour buyColour, buyDisabledColour;
    public Colour buyTextColour, buyDisabledTextColour;
    /// <summary>"Need N more": a note over the buy control, shown for <see cref="needMoreSeconds"/>.</summary>
    public SceneObject? needMore;
    public TextLabel? needMoreLabel;
    public string needMoreFormat = "Need {0} more";
    public float needMoreSeconds = 1.6f;

    private float _needMoreLeft;

    protected internal override void OnStart()
    {
        updateCoins();
        updateSkinValue();
    }

    public void updateCoins()
    {
        if (coins != null) coins.text = CoinCountManager.instance!.Coins.ToString(CultureInfo.InvariantCulture);
        updateBuyLook();
    }

    /// <summary>Shows the next price; once everything is owned (-1) the buy control goes away for the visit.</summary>
    public void updateSkinValue()
    {
        int price = SkinManager.instance!.getSkinPrice();
        if (skinValue != null) skinValue.text = price.ToString(CultureInfo.InvariantCulture);
        if (price == -1) buyButton?.SetActive(false);
        updateBuyLook();
    }

    /// <summary>Whether the wallet pays for the next can: strictly more coins than the price.</summary>
    public static bool CanAfford(int coins, int price) => price >= 0 && coins > price;

    /// <summary>How many more coins a purchase needs.</summary>
    public static int Shortfall(int coins, int price) => Math.Max(1, price - coins + 1);

    public bool canAfford => CanAfford(CoinCountManager.instance!.Coins, SkinManager.instance!.getSkinPrice());

    private void updateBuyLook()
    {
        bool on = canAfford;
        if (buyFace != null) buyFace.colour = on ? buyColour : buyDisabledColour;
        if (buyLabel != null) buyLabel.colour = on ? buyTextColour : buyDisabledTextColour;
    }

    /// <summary>A press on BUY that the coins do not cover.</summary>
    public void showNeedMore()
    {
        if (needMore == null) return;
        int n = Shortfall(CoinCountManager.instance!.Coins, SkinManager.instance!.getSkinPrice());
        if (needMoreLabel != null) needMoreLabel.text = string.Format(CultureInfo.InvariantCulture, needMoreFormat, n);
        needMore.SetActive(false);
        needMore.SetActive(true);
        _needMoreLeft = needMoreSeconds;
    }

    protected internal override void OnTick()
    {
        if (_needMoreLeft <= 0f) return;
        _needMoreLeft -= engine.time.deltaTime;
        if (_needMoreLeft <= 0f) needMore?.SetActive(false);
    }
}
