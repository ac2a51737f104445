namespace FizzClimb.scenes;

/// <summary>Binds the race's screen controls: play again, the shop, the sound toggle.</summary>
public static class RaceControls
{
    public static void Build(FizzClimb.platform.SceneBuild scene, RaceHudParts hud) { }
}
