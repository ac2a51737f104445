using FizzClimb.platform;

namespace FizzClimb.persistence;

/// <summary>The coin wallet: holds the balance for the whole run.</summary>
public sealed class CoinCountManager : Component
{
    private static readonly EngineLocal<CoinCountManager> Single = new();

    /// <summary>The engine's one CoinCountManager (the engine running on this thread).</summary>
    public static CoinCountManager? instance
    {
        get => Single.Value;
        set => Single.Value = value;
    }

    private int coins;

    public int Coins => coins;

    protected internal override void OnCreate()
    {
        if (Singleton.Claim(Single, this)) KeepAcrossScenes();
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
