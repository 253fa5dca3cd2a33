/*
 * Answers where a ray first meets a box, ball or upright capsule, and which point of a segment
 * lies nearest a given point. The routines keep no state. Colliders pass in their own shapes, and
 * the results are distances along the ray, so directions must be of unit length. A ray that starts
 * inside a volume hits at distance 0. The capsule test is built from the ball and segment routines
 * plus its own cylinder solve.
 */
using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>Small intersection routines shared by the colliders.</summary>
internal static class Geometry
{
    /// <summary>
    /// A zero component becomes infinity, which RaySlab reads as "parallel to these faces" instead
    /// of multiplying by it, since zero times infinity would give NaN.
    /// </summary>
    public static Vector3 Inverse(Vector3 d) => new(
        d.X == 0f ? float.PositiveInfinity : 1f / d.X,
        d.Y == 0f ? float.PositiveInfinity : 1f / d.Y,
        d.Z == 0f ? float.PositiveInfinity : 1f / d.Z);

    /// <summary>Ray against an axis-aligned box; a ray starting inside hits at distance 0.</summary>
    public static bool RaySlab(Vector3 origin, Vector3 inverseDirection, Vector3 min, Vector3 max, float maxDistance, out float distance, out int axis)
    {
        float tMin = 0f, tMax = maxDistance;
        axis = -1;
        distance = 0f;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? origin.X : i == 1 ? origin.Y : origin.Z;
            float inv = i == 0 ? inverseDirection.X : i == 1 ? inverseDirection.Y : inverseDirection.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (float.IsInfinity(inv))
            {
                // A parallel ray never crosses this pair of faces, so it misses unless it already
                // runs between them.
                if (o < lo || o > hi)
                    return false;
                continue;
            }
            float t1 = (lo - o) * inv;
            float t2 = (hi - o) * inv;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            // The latest entry and earliest exit over the three axes bound the stretch inside the
            // box. From x = -5 along +X, a box from -1 to 1 gives 4 and 6; with maxDistance 3 the
            // entry exceeds tMax and the ray misses.
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
            }
            if (t2 < tMax)
                tMax = t2;
            if (tMin > tMax)
                return false;
        }
        distance = tMin;
        // No face was entered because the ray began inside, so axis 0 is only a valid placeholder;
        // BoxCollider ignores it at distance 0.
        if (axis < 0)
            axis = 0;
        return true;
    }

    /// <summary>
    /// Solves the quadratic with a leading factor of 1, hence the unit direction. Starting 5 away
    /// from a ball of radius 1 and aimed at its center, b = -5, c = 24, disc = 1 and the distance
    /// is 4. There is no range limit here; callers compare the distance themselves.
    /// </summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        var m = origin - center;
        float b = Vector3.Dot(m, direction);
        float c = Vector3.Dot(m, m) - radius * radius;
        distance = 0f;
        if (c <= 0f)
            return true;
        // The origin is outside and the ray heads away from the center.
        if (b > 0f)
            return false;
        float disc = b * b - c;
        if (disc < 0f)
            return false;
        distance = -b - MathF.Sqrt(disc);
        return true;
    }

    /// <summary>Ray against a capsule whose segment is vertical.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 bottom, Vector3 top, float radius, out float distance, out Vector3 normal)
    {
        distance = float.MaxValue;
        normal = default;
        bool found = false;
        var closest = ClosestOnSegment(bottom, top, origin);
        if (Vector3.DistanceSquared(origin, closest) <= radius * radius)
        {
            distance = 0f;
            normal = -direction;
            return true;
        }
        // Side of the cylinder, solved in the horizontal plane.
        float dx = direction.X, dz = direction.Z;
        float ox = origin.X - bottom.X, oz = origin.Z - bottom.Z;
        // Only the horizontal part of the direction counts, so this can be below 1 and must divide
        // the root. Near zero the ray is almost vertical and can only enter through the round
        // ends.
        float a = dx * dx + dz * dz;
        if (a > 1e-9f)
        {
            float b = ox * dx + oz * dz;
            float c = ox * ox + oz * oz - radius * radius;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0f)
                {
                    float y = origin.Y + direction.Y * t;
                    if (y >= bottom.Y && y <= top.Y)
                    {
                        distance = t;
                        var p = origin + direction * t;
                        normal = Vector3.Normalize(new Vector3(p.X - bottom.X, 0, p.Z - bottom.Z));
                        found = true;
                    }
                }
            }
        }
        if (RaySphere(origin, direction, bottom, radius, out float tb) && tb < distance)
        {
            var p = origin + direction * tb;
            // Only the outer half of the end ball is capsule surface; the small tolerance keeps
            // hits on the seam with the cylinder.
            if (p.Y <= bottom.Y + 1e-4f)
            {
                distance = tb;
                normal = Vector3.Normalize(p - bottom);
                found = true;
            }
        }
        if (RaySphere(origin, direction, top, radius, out float tt) && tt < distance)
        {
            var p = origin + direction * tt;
            if (p.Y >= top.Y - 1e-4f)
            {
                distance = tt;
                normal = Vector3.Normalize(p - top);
                found = true;
            }
        }
        return found;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A capsule no taller than its diameter has a zero-length segment, which would divide by
        // zero below.
        if (len2 < 1e-12f)
            return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
