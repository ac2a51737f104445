using System.Numerics;

namespace FizzClimb.platform;

/// <summary>
/// Bit-for-bit comparisons of floats, for "nothing has changed" checks: the very same value, not merely an equal
/// one (0 and -0 differ, a NaN equals itself), so skipping work on a match can never change a result.
/// </summary>
internal static class Bits
{
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    public static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
}
