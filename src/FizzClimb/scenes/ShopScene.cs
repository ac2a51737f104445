using FizzClimb.platform;

namespace FizzClimb.scenes;

/// <summary>The vending-machine shop.</summary>
public static class ShopScene
{
    public const string Name = "Shop";

    public static void Build(SceneBuild scene)
    {
        LongLived.Build(scene, TestOverrides.Current);
    }
}
