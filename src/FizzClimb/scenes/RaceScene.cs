/*
 * Puts the race scene together and registers the game's scenes with the engine. RaceScene.Build
 * reads the test overrides, adds the long-lived managers and the camera, then runs the builders in
 * an order where each receives the parts made before it. The GameManager comes last, since it is
 * wired to the finished cans, course and HUD.
 */
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.platform;

namespace FizzClimb.scenes;

/// <summary>The race: the long-lived singletons, the HUD, the cans, the course and the match controller.</summary>
public static class RaceScene
{
    public const string Name = "Race";

    public static void Build(SceneBuild scene)
    {
        var overrides = TestOverrides.Of(scene.engine);
        LongLived.Build(scene, overrides);

        var cameraObject = scene.Add("MainCamera");
        // The cans start at z = 0 and the camera stands 10 in front of that plane, the same depth
        // the race's camera rigs use.
        cameraObject.localPosition = new System.Numerics.Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = RaceSceneData.View.orthographicSize;
        camera.background = RaceSceneData.View.clearColour;

        // The order matters: cans take the HUD, the course takes both, and the keyboard builder
        // reads the HUD's buttons and panels and adds components to the player's can.
        var hud = RaceHud.Build(scene);
        var cans = RaceCans.Build(scene, hud);
        var course = RaceCourse.Build(scene, hud, cans);
        RaceControls.Build(scene, hud);
        RaceKeyboard.Build(scene, hud, cans);

        var match = hud.guiObject.AddComponent<GameManager>();
        match.sodaCan = cans.player;
        match.clones = cans.clones;
        match.progressTracker = cans.progressTracker;
        match.spawnerManager = course.spawner;
        match.goal = course.goal;
        match.idleCamera = cans.idleCamera;
        match.rivalMarker = hud.rivalMarker?.gameObject;
        match.distanceToGoal = RaceSceneData.Match.distanceToGoal;
        match.distancePerLevels = RaceSceneData.Match.distancePerLevels;

        // Each override is split into a flag and a value, so a given zero differs from none: gold
        // 0 sets testSetGold true and testGold 0, while no gold leaves the flag false with the
        // same 0.
        match.setLevelTest = overrides.level.HasValue;
        match.levelToSetTest = overrides.level ?? 0;
        match.testSetGold = overrides.gold.HasValue;
        match.testGold = overrides.gold ?? 0;
        match.testDate = overrides.date != null;
        match.testDateString = overrides.date ?? "";
        match.forceSkin = overrides.skin.HasValue;
        match.forceSkinId = overrides.skin ?? 0;
    }
}

/// <summary>The singletons that live for the whole run; every scene carries copies, and only the first survives.</summary>
public static class LongLived
{
    public static void Build(SceneBuild scene, TestOverrides overrides)
    {
        var save = scene.Add("SaveManager").AddComponent<SaveManager>();
        save.testResetSave = overrides.resetSave;
        scene.Add("CoinCountManager").AddComponent<CoinCountManager>();
        scene.Add("RecordsManager").AddComponent<RecordsManager>();
        var skins = scene.Add("SkinManager").AddComponent<SkinManager>();
        // The three lists are filled in step, so one index means the same skin in each; an entry
        // skipped in one list would shift every later skin.
        foreach (var skin in SkinCatalogue.Skins)
        {
            skins.textures.Add(skin.material);
            skins.models.Add(skin.mesh);
            skins.particleColors.Add(skin.fizz);
        }
        skins.disabledTexture = SkinCatalogue.Locked;
    }
}

/// <summary>Registers every scene of the game with an engine.</summary>
public static class GameScenes
{
    /// <summary>
    /// Only hands over names and build methods; no scene is built by this code itself.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.RegisterScene(RaceScene.Name, RaceScene.Build);
        engine.RegisterScene(ShopScene.Name, ShopScene.Build);
    }
}
