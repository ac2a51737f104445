using System.Numerics;

namespace FizzClimb.platform;

/// <summary>Rotations about the depth axis, in degrees, counter-clockwise on screen.</summary>
public static class Angles
{
    public const float Rad2Deg = 57.29578f;
    public const float Deg2Rad = 0.017453292f;

    public static Quaternion FromZ(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg2Rad);

    /// <summary>The angle about the depth axis, in [0, 360).</summary>
    public static float ZOf(Quaternion q)
    {
        float deg = 2f * MathF.Atan2(q.Z, q.W) * Rad2Deg;
        deg %= 360f;
        if (deg < 0) deg += 360f;
        return deg;
    }

    /// <summary>Angle between two rotations in degrees (0..180).</summary>
    public static float Between(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Between(from, to);
        if (angle == 0f) return to;
        float t = MathF.Min(1f, maxDegrees / angle);
        return Quaternion.Slerp(from, to, t);
    }

    /// <summary>Integer nearest to v, a half going to the even neighbour.</summary>
    public static float Nearest(float v) => MathF.Round(v, MidpointRounding.ToEven);
}
