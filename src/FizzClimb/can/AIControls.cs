using FizzClimb.platform;

namespace FizzClimb.can;

/// <summary>Steers the computer's can relative to its target, with a catch-up rubber band.</summary>
public sealed class AIControls : Component
{
    public SceneObject? target;
    public float speed;
    public bool activated;
    public int direction;
    public SodaLaunch? sodaLaunch;
    public HitDetection? hitDetection;

    public void activate() => activated = true;

    public void setTarget(SceneObject tar, int dir)
    {
        direction = dir;
        target = tar;
    }
}
