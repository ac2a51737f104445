using FizzClimb.can;
using FizzClimb.hud;
using FizzClimb.platform;

namespace FizzClimb.scenes;

/// <summary>Builds the racing cans, the spawn point, the camera rigs and the trackers.</summary>
public static class RaceCans
{
    public static RaceCanParts Build(SceneBuild scene, RaceHudParts hud)
    {
        var spawn = scene.Add("SpawnPoint");
        var canObject = scene.Add("PlayerCan");
        canObject.tag = "Player";
        var can = canObject.AddComponent<SodaCan>();
        can.model = canObject.AddComponent<MeshRenderer>();
        can.modelShape = canObject.AddComponent<MeshFilter>();
        var trackerObject = scene.Add("Progress");
        var tracker = trackerObject.AddComponent<ProgressTracker>();
        return new RaceCanParts { player = can, spawnPoint = spawn, progressTracker = tracker };
    }
}
