using FizzClimb.platform;

namespace FizzClimb.scenes;

/// <summary>
/// The test overrides of the scene data, set from the command line or by tests before a scene loads; each
/// engine has its own. Off (null) in normal play.
/// </summary>
public sealed class TestOverrides
{
    public int? level;
    public int? gold;
    public string? date;
    public int? skin;
    public bool resetSave;
    public bool spawnOne;

    private static readonly EngineLocal<TestOverrides> InForce = new();

    /// <summary>The overrides in force for the scenes <paramref name="engine"/> builds from now on.</summary>
    public static TestOverrides Of(Engine engine)
    {
        var overrides = InForce.Of(engine);
        if (overrides == null) InForce.Set(engine, overrides = new TestOverrides());
        return overrides;
    }

    public static void Set(Engine engine, TestOverrides overrides) => InForce.Set(engine, overrides);
}
