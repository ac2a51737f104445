namespace FizzClimb.scenes;

/// <summary>
/// The test overrides of the scene data, set from the command line or by tests before a scene loads.
/// Off (null) in normal play.
/// </summary>
public sealed class TestOverrides
{
    public int? level;
    public int? gold;
    public string? date;
    public int? skin;
    public bool resetSave;
    public bool spawnOne;

    /// <summary>The overrides in force for the scenes built from now on.</summary>
    public static TestOverrides Current = new();
}
