/*
 * Adds one object that changes scenes and hooks the HUD's buttons to it: play again loads the race
 * directly, while the shop opens through a delayed change. The sound toggle is wired only if the
 * HUD has one.
 */
using FizzClimb.flow;
using FizzClimb.hud;
using FizzClimb.platform;

namespace FizzClimb.scenes;

/// <summary>Binds the race's screen controls: play again, the shop, the sound toggle.</summary>
public static class RaceControls
{
    public static void Build(SceneBuild scene, RaceHudParts hud)
    {
        var changes = scene.Add("SceneChanges");
        var loader = changes.AddComponent<LoadSceneManager>();
        var changer = changes.AddComponent<ChangeSceneManager>();
        changer.delay = ShopSceneData.SceneChange.delay;

        Action playAgain = () => loader.loadScene(RaceScene.Name);
        Action openShop = () => changer.loadSceneDelayed(ShopScene.Name);
        for (int i = 0; i < hud.playAgainButtons.Count; i++) hud.playAgainButtons[i].onClick += playAgain;
        for (int i = 0; i < hud.shopButtons.Count; i++) hud.shopButtons[i].onClick += openShop;

        var sound = hud.soundToggle;
        if (sound != null)
        {
            var toggle = sound.AddComponent<ToggleVolume>();
            // The order carries meaning: the sound-on picture is index 0, the sound-off one index
            // 1.
            toggle.sprites = [Art.SoundOn, Art.SoundOff];
            toggle.img = sound.GetComponentInChildren<UiImage>();
            var button = sound.GetComponentInChildren<UiButton>();
            // The toggle can exist without a button under it, and then nothing is bound.
            if (button != null) button.onClick += toggle.toggle;
        }
    }
}
