/*
 * Assembles the part of the race scene that makes the course: a SpawnerManager with five child
 * spawners wired into it, the spike, and the finish line with its goal. Build needs the HUD and
 * the cans to exist already, because it takes the warning markers from one and the player, the
 * optional computer can and the optional progress tracker from the other.
 */
using FizzClimb.can;
using FizzClimb.course;
using FizzClimb.hazards;
using FizzClimb.platform;

namespace FizzClimb.scenes;

/// <summary>Builds the course generator, its pools and templates, the spike and the finish line.</summary>
public static class RaceCourse
{
    public static RaceCourseParts Build(SceneBuild scene, RaceHudParts hud, RaceCanParts cans)
    {
        var spawnerObject = scene.Add("Spawner");
        var spawner = spawnerObject.AddComponent<SpawnerManager>();
        var coins = new SceneObject("CoinSpawn", spawnerObject).AddComponent<CoinSpawn>();
        var saws = new SceneObject("SawSpawn", spawnerObject).AddComponent<SawSpawn>();
        var powerUps = new SceneObject("PowerUpSpawn", spawnerObject).AddComponent<PowerUpSpawn>();
        var spikes = new SceneObject("SpikeSpawn", spawnerObject).AddComponent<SpikeSpawn>();
        var presses = new SceneObject("HydraulicPressSpawn", spawnerObject).AddComponent<HydraulicPressSpawn>();
        // Four spawners get their templates here; the spike spawner is left out because it is
        // given one ready-made spike below.
        CourseTemplates.FillPools(coins, saws, powerUps, presses);

        var spike = CourseTemplates.BuildSpike(scene.Add("Spike"), cans.player.gameObject);
        spikes.type = Spawnable.SpawnType.Spike;
        spikes.spike = spike;
        spikes.spikeDelay = RaceSceneData.Course.spikeDelay;

        spawner.coinSpawn = coins;
        spawner.sawSpawn = saws;
        spawner.powerUpSpawn = powerUps;
        spawner.spikeSpawn = spikes;
        spawner.hydraulicPressSpawn = presses;
        // elements are placed relative to the player's height
        spawner.spawnPoint = cans.player.gameObject;
        spawner.yOffset = RaceSceneData.Course.spawnYOffset;
        spawner.hazardMaxClimb = RaceSceneData.Course.hazardMaxClimb;
        spawner.warnings = hud.warnings;
        // With no computer can the spawner's ai is simply null.
        spawner.ai = cans.computer?.GetComponent<AIControls>();
        spawner.spawnOneToggeable = TestOverrides.Of(scene.engine).spawnOne;

        // far below the start until the match sets the race length, so no can crosses it while waiting
        var finish = scene.Add("FinishLine");
        finish.localPosition = new System.Numerics.Vector3(0f, RaceSceneData.Course.finishParkedY, 0f);
        var goal = CourseTemplates.BuildFinishLine(finish);
        // The tracker is optional, but the finish line is built and returned either way.
        if (cans.progressTracker != null) cans.progressTracker.finishLine = finish;
        return new RaceCourseParts { spawner = spawner, goal = goal, finishLine = finish };
    }
}
