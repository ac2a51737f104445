using System.Numerics;

namespace FizzClimb.platform;

/// <summary>Ray casts against the 3D box colliders of the running scenes (taps on the shop's cans).</summary>
public static class Picking
{
    /// <summary>
    /// The nearest live box the ray enters within <paramref name="maxDistance"/> world units. A box that holds
    /// the ray's origin is not hit, so a ray never picks what it starts inside.
    /// </summary>
    public static bool Raycast(Engine engine, Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        float lengthSquared = ray.direction.LengthSquared();
        if (lengthSquared < 1e-12f || !(maxDistance >= 0f)) return false;
        var direction = ray.direction / MathF.Sqrt(lengthSquared);
        var boxes = engine.boxColliders3D;
        BoxCollider3D? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (!box.live || box.gameObject.destroyed) continue;
            if (Enter(box, ray.origin, direction, out float distance) && distance <= maxDistance && distance < bestDistance)
            {
                best = box;
                bestDistance = distance;
            }
        }
        if (best == null) return false;
        hit = new RayHit(best, bestDistance);
        return true;
    }

    /// <summary>
    /// Where a ray with a unit direction enters the box, in world units along the ray. The box is tested in its
    /// object's own frame, so rotation and scale count; the ray's parameter is the same in both frames.
    /// </summary>
    internal static bool Enter(BoxCollider3D box, Vector3 origin, Vector3 unitDirection, out float distance)
    {
        distance = 0f;
        if (!Matrix4x4.Invert(box.gameObject.worldMatrix, out var toLocal)) return false; // squashed flat
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(unitDirection, toLocal);
        var half = Vector3.Abs(box.size) * 0.5f;
        var min = box.centre - half;
        var max = box.centre + half;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        if (!Slab(o.X, d.X, min.X, max.X, ref near, ref far)) return false;
        if (!Slab(o.Y, d.Y, min.Y, max.Y, ref near, ref far)) return false;
        if (!Slab(o.Z, d.Z, min.Z, max.Z, ref near, ref far)) return false;
        if (near < 0f) return false; // behind the origin, or the origin is inside
        distance = near;
        return true;
    }

    private static bool Slab(float o, float d, float min, float max, ref float near, ref float far)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= min && o <= max;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > near) near = t1;
        if (t2 < far) far = t2;
        return near <= far;
    }
}
