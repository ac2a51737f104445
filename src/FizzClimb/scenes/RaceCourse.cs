using FizzClimb.course;
using FizzClimb.hazards;
using FizzClimb.platform;

namespace FizzClimb.scenes;

/// <summary>Builds the course generator, its pools and templates, and the finish line.</summary>
public static class RaceCourse
{
    public static RaceCourseParts Build(SceneBuild scene, RaceHudParts hud, RaceCanParts cans)
    {
        var spawnerObject = scene.Add("Spawner");
        var spawner = spawnerObject.AddComponent<SpawnerManager>();
        var finish = scene.Add("FinishLine");
        var goal = finish.AddComponent<Goal>();
        if (cans.progressTracker != null) cans.progressTracker.finishLine = finish;
        return new RaceCourseParts { spawner = spawner, goal = goal, finishLine = finish };
    }
}
