using System.Numerics;

namespace Fennel.Engine;

/// <summary>The physics world's ray casts: each tests the ray against every collider taking part.</summary>
internal static class PhysicsRaycast
{
    /// <summary>
    /// The nearest enabled collider the ray enters within maxDistance. A ray starting inside a
    /// volume does not hit that volume.
    /// </summary>
    public static bool Nearest(List<Collider> colliders, Ray ray, out RaycastHit hit, float maxDistance, bool includeTriggers)
    {
        hit = default;
        var dir = ray.Direction;
        float len = dir.Length();
        if (!(len > 1e-9f) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        dir /= len;
        Collider? found = null;
        float best = maxDistance;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!includeTriggers && c.IsTrigger) continue;
            var shape = c.BuildShape();
            if (ShapeQueries.Raycast(shape, ray.Origin, dir, out float d) && d <= best)
            {
                best = d;
                found = c;
            }
        }
        if (found == null) return false;
        hit = new RaycastHit(found, ray.Origin + dir * best, best);
        return true;
    }
}
