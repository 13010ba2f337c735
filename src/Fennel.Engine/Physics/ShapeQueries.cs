/*
 * Tests WorldShape values against each other and against rays, giving the push that parts two
 * shapes or the distance at which a ray enters one. Contact and Raycast pick a routine by
 * ShapeKind; a sphere arrives as a capsule with P0 equal to P1, so the segment code must cope with
 * zero length. Box-capsule and box-ray tests move into the box's frame, where the box spans -Half
 * to Half on each axis. No state is kept between calls, and the other outputs mean nothing when
 * the result is false.
 */
using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// Exact overlap, contact and ray tests between world shapes. A contact normal points from the
/// first shape toward the second: moving the second by normal × depth separates them.
/// </summary>
internal static class ShapeQueries
{
    /// <summary>
    /// Compared mainly with squared lengths, so a segment shorter than about 1e-6 is treated as a
    /// point.
    /// </summary>
    private const float Tiny = 1e-12f;

    /// <summary>True when the shapes overlap (touching does not count).</summary>
    public static bool Contact(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (a.Kind == ShapeKind.Capsule)
        {
            if (b.Kind == ShapeKind.Capsule) return CapsuleCapsule(a, b, out normal, out depth);
            // BoxCapsule wants the box first and answers from box to capsule, so the swapped
            // arguments need the normal negated to point from a to b again.
            bool hit = BoxCapsule(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        if (b.Kind == ShapeKind.Capsule) return BoxCapsule(a, b, out normal, out depth);
        return BoxBox(a, b, out normal, out depth);
    }

    private static bool CapsuleCapsule(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        ClosestPointsSegments(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        float r = a.Radius + b.Radius;
        var diff = cb - ca;
        float d2 = diff.LengthSquared();
        // Comparing squares saves the root on a miss, and >= makes touching a miss: radii 0.5 and
        // 0.5 with cores 1 apart do not overlap.
        if (d2 >= r * r)
        {
            normal = default;
            depth = 0;
            return false;
        }
        float dist = MathF.Sqrt(d2);
        // Crossing or coincident cores leave diff without a direction, so the line between centres
        // is used instead, then straight up.
        normal = dist > 1e-6f ? diff / dist : Fallback(b.Center - a.Center);
        depth = r - dist;
        return true;
    }

    /// <summary>Normal from the box toward the capsule (or sphere).</summary>
    private static bool BoxCapsule(in WorldShape box, in WorldShape cap, out Vector3 normal, out float depth)
    {
        var h = box.Half;
        var p0 = box.ToLocal(cap.P0);
        var d = box.DirectionToLocal(cap.P1 - cap.P0);
        float t = ClosestParamToBox(p0, d, h);
        var q = p0 + d * t;
        // Offset from the nearest box point to q; it is zero when q lies inside the box.
        var diff = q - Vector3.Clamp(q, -h, h);
        float d2 = diff.LengthSquared();
        float r = cap.Radius;
        if (d2 >= r * r)
        {
            normal = default;
            depth = 0;
            return false;
        }
        // The core is outside the box, so the offset itself gives the direction. With half size 1,
        // q at x = 1.3 and radius 0.5, the normal is +X and the depth 0.2.
        if (d2 > 1e-12f)
        {
            float dist = MathF.Sqrt(d2);
            normal = box.DirectionToWorld(diff / dist);
            depth = r - dist;
            return true;
        }
        // The segment runs through the box: push out through the face nearest to the segment
        // point closest to the box centre, which gives a steadier direction than an arbitrary
        // point of the inside part.
        float dd = d.LengthSquared();
        var qc = p0 + d * (dd > Tiny ? Math.Clamp(-Vector3.Dot(p0, d) / dd, 0f, 1f) : 0f);
        // The closest point to the centre can still miss the box when the segment only cuts a
        // corner; q then stays, because NearestFace needs a point inside.
        if (MathF.Abs(qc.X) <= h.X && MathF.Abs(qc.Y) <= h.Y && MathF.Abs(qc.Z) <= h.Z) q = qc;
        NearestFace(q, h, out var local, out float gap);
        normal = box.DirectionToWorld(local);
        // The core must travel gap to reach the face, then r more for the round surface to clear
        // it.
        depth = gap + r;
        return true;
    }

    /// <summary>
    /// Expects q inside the box. Ties go to X, then Y, and a zero coordinate counts as the positive
    /// side. For h = (1, 1, 1) and q = (0.2, -0.9, 0) the result is -Y with gap 0.1.
    /// </summary>
    private static void NearestFace(Vector3 q, Vector3 h, out Vector3 normal, out float gap)
    {
        float gx = h.X - MathF.Abs(q.X), gy = h.Y - MathF.Abs(q.Y), gz = h.Z - MathF.Abs(q.Z);
        if (gx <= gy && gx <= gz)
        {
            normal = new Vector3(q.X < 0 ? -1 : 1, 0, 0);
            gap = gx;
        }
        else if (gy <= gz)
        {
            normal = new Vector3(0, q.Y < 0 ? -1 : 1, 0);
            gap = gy;
        }
        else
        {
            normal = new Vector3(0, 0, q.Z < 0 ? -1 : 1);
            gap = gz;
        }
    }

    /// <summary>
    /// The parameter t in [0, 1] of the point p0 + d·t nearest to the box [-h, h]. The squared
    /// distance is convex and quadratic between the points where the segment crosses a face
    /// plane, so the minimum of each piece, taken exactly, gives the global minimum.
    /// </summary>
    internal static float ClosestParamToBox(Vector3 p0, Vector3 d, Vector3 h)
    {
        // Room for both ends plus two face crossings on each of three axes.
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            // A segment parallel to this pair of faces never crosses them, and the division would
            // blow up.
            if (MathF.Abs(di) < 1e-9f) continue;
            float t1 = (-h[i] - p0[i]) / di, t2 = (h[i] - p0[i]) / di;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
            if (t2 > 0f && t2 < 1f) ts[n++] = t2;
        }
        ts[n++] = 1f;
        // Insertion sort, so that neighbouring entries bound one piece of the segment.
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }

        float best = float.PositiveInfinity, bestT = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            float ta = ts[k], tb = ts[k + 1];
            // No face plane is crossed within a piece, so its midpoint tells which side of each
            // face the whole piece is on.
            float tm = (ta + tb) * 0.5f;
            float qa = 0f, qb = 0f, qc = 0f;
            for (int i = 0; i < 3; i++)
            {
                float v = p0[i] + d[i] * tm;
                float off;
                if (v > h[i]) off = p0[i] - h[i];
                else if (v < -h[i]) off = p0[i] + h[i];
                else continue;
                // The distance past the face is off + d·t; its square is added to the sum qa·t² +
                // qb·t + qc.
                qa += d[i] * d[i];
                qb += 2f * d[i] * off;
                qc += off * off;
            }
            // The parabola's lowest point, held within the piece; a flat one takes the midpoint.
            // For p0.X = 3, d.X = -1, h.X = 1 and the other axes inside, qa = 1 and qb = -4 give
            // 2, clamped to t = 1.
            float t = qa > Tiny ? Math.Clamp(-qb / (2f * qa), ta, tb) : tm;
            float f = (qa * t + qb) * t + qc;
            if (f < best)
            {
                best = f;
                bestT = t;
                if (f <= 0f) break;
            }
        }
        return bestT;
    }

    /// <summary>
    /// Separating axis test over 15 candidates: three face axes of each box and nine edge cross
    /// products. One axis without overlap proves a gap; otherwise the shallowest overlap supplies
    /// normal and depth.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Vector3 ha = a.Half, hb = b.Half;
        for (int i = 0; i < 3; i++)
        {
            var ai = Axis(a, i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, Axis(b, j));
                // Cosine between axis i of a and axis j of b; row i projects b onto a's axis,
                // column j projects a onto b's.
                r[i * 3 + j] = v;
                // The small addition keeps near-parallel edge axes from reporting a false gap.
                ar[i * 3 + j] = MathF.Abs(v) + 1e-6f;
            }
        }
        var tw = b.Center - a.Center;
        var t = a.DirectionToLocal(tw);

        float best = float.PositiveInfinity;
        Vector3 bestAxis = Vector3.UnitY;
        normal = default;
        depth = 0;

        for (int i = 0; i < 3; i++)
        {
            float rb = hb.X * ar[i * 3] + hb.Y * ar[i * 3 + 1] + hb.Z * ar[i * 3 + 2];
            float overlap = ha[i] + rb - MathF.Abs(t[i]);
            if (overlap <= 0f) return false;
            // The sign turns the axis from a toward b. Aligned boxes of half size 1 with centres
            // 1.5 apart on X overlap there by about 0.5.
            if (overlap < best) { best = overlap; bestAxis = Axis(a, i) * (t[i] < 0 ? -1f : 1f); }
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ha.X * ar[j] + ha.Y * ar[3 + j] + ha.Z * ar[6 + j];
            float sep = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            float overlap = ra + hb[j] - MathF.Abs(sep);
            if (overlap <= 0f) return false;
            if (overlap < best) { best = overlap; bestAxis = Axis(b, j) * (sep < 0 ? -1f : 1f); }
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // Only the two axes other than i, and other than j, reach along the cross product.
                // These extents and sep are still scaled by its length.
                float ra = ha[i1] * ar[i2 * 3 + j] + ha[i2] * ar[i1 * 3 + j];
                float rb = hb[j1] * ar[i * 3 + j2] + hb[j2] * ar[i * 3 + j1];
                float sep = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                float overlap = ra + rb - MathF.Abs(sep);
                if (overlap <= 0f) return false;
                float rij = r[i * 3 + j];
                // Sine of the angle between the two unit axes; Max stops rounding from putting a
                // negative number under the root.
                float len = MathF.Sqrt(MathF.Max(0f, 1f - rij * rij));
                // Nearly parallel edges give a cross product with no reliable direction, and
                // dividing by its length would magnify rounding errors.
                if (len < 1e-3f) continue;
                // Undoes the scaling, so the value is a real distance comparable with the face
                // overlaps.
                overlap /= len;
                // Prefer face axes unless an edge axis is clearly shallower: face normals give
                // steadier pushes for boxes resting on each other.
                if (overlap < best * 0.95f)
                {
                    best = overlap;
                    var axis = Vector3.Cross(Axis(a, i), Axis(b, j)) / len;
                    bestAxis = Vector3.Dot(axis, tw) < 0 ? -axis : axis;
                }
            }
        }
        normal = bestAxis;
        depth = best;
        return true;
    }

    private static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;

    private static Vector3 Fallback(Vector3 d)
    {
        float l = d.Length();
        return l > 1e-6f ? d / l : Vector3.UnitY;
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2 (either may have zero length).</summary>
    internal static void ClosestPointsSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var rr = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, rr);
        float s, t;
        if (a <= Tiny && e <= Tiny)
        {
            s = t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            // The first segment is a point, so t is its projection onto the second.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, rr);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Closest point between the endless lines, clamped to the first segment. Parallel
                // lines have no single answer, so s starts at 0.
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // Best t for that s. If it falls off an end, t is pinned there and s is solved
                // again for that end point.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Distance along a unit direction to where the ray enters the shape, or false when it
    /// misses or starts inside (a ray from inside a volume does not pick it).
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, out float distance)
        => s.Kind == ShapeKind.Box ? RayBox(s, origin, dir, out distance) : RayCapsule(s, origin, dir, out distance);

    /// <summary>
    /// Narrows the ray to the stretch inside all three slabs. Distances hold in world units because
    /// the box axes are unit length and dir is too.
    /// </summary>
    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, out float distance)
    {
        var o = s.ToLocal(origin);
        var d = s.DirectionToLocal(dir);
        var h = s.Half;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        distance = 0;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-9f)
            {
                // A ray parallel to a slab stays in or out of it for its whole length.
                if (MathF.Abs(o[i]) > h[i]) return false;
                continue;
            }
            float t1 = (-h[i] - o[i]) / d[i], t2 = (h[i] - o[i]) / d[i];
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            // The ray leaves one slab before it enters another, so it passes the box by.
            if (tmin > tmax) return false;
        }
        // Negative entry means the origin is inside or the box is behind.
        if (tmin < 0f) return false;
        distance = tmin;
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 dir, out float distance)
    {
        distance = 0;
        float r = s.Radius;
        // Passing the origin twice makes a zero-length segment, which turns this into a
        // point-to-segment query.
        ClosestPointsSegments(origin, origin, s.P0, s.P1, out _, out var onSeg);
        if (Vector3.DistanceSquared(origin, onSeg) <= r * r) return false;

        float best = float.PositiveInfinity;
        var ba = s.P1 - s.P0;
        float baba = Vector3.Dot(ba, ba);
        if (baba > Tiny)
        {
            // Side of the cylinder between the two end caps.
            var oa = origin - s.P0;
            float bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa);
            float a = baba - bard * bard;
            // A ray along the capsule's axis makes a vanish; the end caps then decide alone.
            if (a > 1e-9f * baba)
            {
                float b = baba * Vector3.Dot(dir, oa) - baoa * bard;
                float c = baba * Vector3.Dot(oa, oa) - baoa * baoa - r * r * baba;
                float h = b * b - a * c;
                if (h >= 0f)
                {
                    float t = (-b - MathF.Sqrt(h)) / a;
                    // Position along the axis scaled by its length, so 0 to baba lies between the
                    // ends; beyond that a cap must take the hit.
                    float y = baoa + t * bard;
                    if (t >= 0f && y > 0f && y < baba) best = t;
                }
            }
        }
        if (RaySphere(s.P0, r, origin, dir, out float t0) && t0 < best) best = t0;
        // A sphere's two ends coincide, so its second test is skipped.
        if (baba > Tiny && RaySphere(s.P1, r, origin, dir, out float t1) && t1 < best) best = t1;
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        return true;
    }

    /// <summary>
    /// Needs a unit dir, as the t² factor is taken as 1. With radius 1 and the centre 5 ahead, b =
    /// -5, c = 24, h = 1 and t = 4.
    /// </summary>
    private static bool RaySphere(Vector3 center, float r, Vector3 origin, Vector3 dir, out float t)
    {
        var oc = origin - center;
        float b = Vector3.Dot(oc, dir);
        float c = Vector3.Dot(oc, oc) - r * r;
        float h = b * b - c;
        t = 0;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0f;
    }
}
