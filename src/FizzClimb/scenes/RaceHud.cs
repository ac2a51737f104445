using FizzClimb.hud;
using FizzClimb.platform;

namespace FizzClimb.scenes;

/// <summary>Builds the race HUD: canvas, labels, panels and screens.</summary>
public static class RaceHud
{
    public static RaceHudParts Build(SceneBuild scene)
    {
        var canvasRoot = scene.Add("HUD");
        var canvas = canvasRoot.AddComponent<Canvas>();
        var guiObject = new SceneObject("Match", canvasRoot);
        var gui = guiObject.AddComponent<GuiManager>();
        return new RaceHudParts { guiObject = guiObject, gui = gui, hudCanvas = canvas };
    }
}
