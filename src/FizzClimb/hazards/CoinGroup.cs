using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>The root of a coin-group template: its coins and the sideways range the coin pool may shift it by.</summary>
public sealed class CoinGroup : Component
{
    /// <summary>range[0] and range[1] bound the random horizontal offset of a placement.</summary>
    public List<float> range = new();
    public List<CoinManager> coins = new();

    public IReadOnlyList<float> Range => range;

    public void resetItems()
    {
        for (int i = 0; i < coins.Count; i++) coins[i].resetItem();
    }
}
