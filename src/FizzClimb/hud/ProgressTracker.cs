using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>Places the finish line and fills the progress bar.</summary>
public sealed class ProgressTracker : Component
{
    public float goal;
    public SceneObject? finishLine;

    public void activate() { }

    public void setGoal(float distance)
    {
        goal = distance;
        if (finishLine != null) finishLine.position = new System.Numerics.Vector3(0, distance, 0);
    }
}
