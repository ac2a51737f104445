namespace FizzClimb.platform;

/// <summary>The game's one source of chance; seed it to replay a run exactly.</summary>
public sealed class GameRandom
{
    private readonly Random _random;

    public GameRandom(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    /// <summary>Uniform integer in [a, b); an empty range yields a.</summary>
    public int Range(int a, int b) => b <= a ? a : a + _random.Next(b - a);

    /// <summary>Uniform float in [a, b], both ends included.</summary>
    public float Range(float a, float b)
    {
        const int steps = 1 << 24;
        float u = _random.Next(steps + 1) / (float)steps;
        return a + (b - a) * u;
    }
}
