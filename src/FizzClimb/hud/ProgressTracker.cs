using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>Places the finish line and fills the progress bar with the player's climb toward it.</summary>
public sealed class ProgressTracker : Component
{
    public float goal;
    public int frameCounter;
    public bool active;
    public SceneObject? player;
    public UiImage? progressFill;
    public SceneObject? progress;
    public SceneObject? finishLine;

    protected internal override void OnStart()
    {
        active = false;
        progress?.SetActive(false);
    }

    public void activate()
    {
        active = true;
        progress?.SetActive(true);
    }

    public void setGoal(float distance)
    {
        goal = distance;
        if (finishLine != null) finishLine.position = Vector3.UnitY * distance;
    }

    protected internal override void OnTick()
    {
        frameCounter++;
        if ((frameCounter & 1) != 0 || !active) return;
        if (player != null && progressFill != null) progressFill.fillAmount = Fraction(player.position.Y, goal);
    }

    /// <summary>The share of the race done at a height; the image holds it within 0..1.</summary>
    public static float Fraction(float height, float goal) => MathF.Min(MathF.Floor(height) / goal, 1f);
}
