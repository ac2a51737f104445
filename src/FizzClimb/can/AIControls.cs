using FizzClimb.platform;

namespace FizzClimb.can;

/// <summary>
/// Steers the computer's can relative to its target (the newest course element). Its climb is held at the
/// level's pace, so how fast the rival finishes is set by the level and not by where the course's elements fell;
/// without a pace it has the old catch-up rubber band while the target is far above it.
/// </summary>
public sealed class AIControls : Component
{
    /// <summary>Height above the computer at which the rubber band takes over.</summary>
    public const float RubberBandDistance = 15f;

    // scene data first, then run-time state
    public SceneObject? target;
    /// <summary>Turning rate in degrees per second.</summary>
    public float speed;
    public bool activated;
    /// <summary>+1 steers towards the target, -1 away from it.</summary>
    public int direction;
    public SodaLaunch? sodaLaunch;
    public HitDetection? hitDetection;
    /// <summary>The least climb, in speed units (as the can's speed), the rival keeps however it leans; 0: none, the rubber band instead.</summary>
    public float pace;
    /// <summary>The steepest lean the pace makes up for: leaning further, the can just climbs slower.</summary>
    public const float LeastClimbShare = 0.5f;

    public void activate() => activated = true;

    public void setTarget(SceneObject tar, int dir)
    {
        direction = dir;
        target = tar;
    }

    /// <summary>The orientation the computer aims at for a target at (targetX) seen from (canX).</summary>
    public static float TargetAngle(float targetX, float canX, int direction) =>
        (targetX - canX) * 20f * 0.5f * -(float)direction + 180f;

    protected internal override void OnTick()
    {
        if (!activated || target == null || target.destroyed) return;
        aim();
    }

    public void aim()
    {
        if (target == null) return;
        var can = gameObject;
        var targetPosition = target.position;
        var canPosition = can.position;
        float dy = targetPosition.Y - canPosition.Y;
        if (pace > 0f) holdPace();
        else if (dy >= RubberBandDistance)
        {
            hitDetection?.disableHurtbox();
            sodaLaunch?.activateRubberBand();
        }
        else
        {
            hitDetection?.enableHurtbox();
            sodaLaunch?.desactivateRubberBand();
        }
        float angle = TargetAngle(targetPosition.X, canPosition.X, direction);
        can.rotation = Angles.RotateTowards(can.rotation, Angles.FromZ(angle), speed * Time.deltaTime / 1.5f);
    }

    /// <summary>The can flies along its down axis: a lean costs climb, which the pace makes up.</summary>
    private void holdPace()
    {
        if (sodaLaunch == null) return;
        float climb = MathF.Max(-gameObject.up.Y, LeastClimbShare);
        float least = pace / climb;
        if (sodaLaunch.speed < least) sodaLaunch.speed = least;
    }
}
