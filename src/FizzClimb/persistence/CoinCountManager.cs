using FizzClimb.platform;

namespace FizzClimb.persistence;

/// <summary>The coin wallet: holds the balance for the whole run.</summary>
public sealed class CoinCountManager : Component
{
    public static CoinCountManager? instance;

    private int coins;

    public int Coins => coins;

    protected internal override void OnCreate()
    {
        if (Singleton.Claim(ref instance, this)) KeepAcrossScenes();
    }

    /// <summary>Adds <paramref name="number"/> (which may be negative); the balance never goes below 0.</summary>
    public void updateCoinCount(int number)
    {
        long sum = (long)coins + number;
        coins = sum <= 0 ? 0 : sum > int.MaxValue ? int.MaxValue : (int)sum;
    }

    public void resetCoins() => coins = 0;

    public void setCoins(int newValue) => coins = newValue;

    /// <summary>Enough coins means strictly more than the price.</summary>
    public bool checkIfHasEnoughCoins(int total) => coins > total;
}
