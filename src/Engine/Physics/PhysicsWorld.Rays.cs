/*
 * Finds the nearest collider along a ray, and answers line of sight by casting from one point to
 * the other. Raycast takes its candidates from the grids or from all of _all, and each accepted
 * hit shortens the reach left for the rest.
 */
using System.Numerics;

namespace TwinFronts.Engine;

public sealed partial class PhysicsWorld
{
    // ---- rays ----

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, SceneObject? ignoreRoot = null) =>
        Raycast(origin, direction, maxDistance, out hit, ignoreRoot, CollisionLayer.All);

    /// <summary>The nearest non-trigger collider of the layers in <paramref name="mask"/> along the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, SceneObject? ignoreRoot, CollisionLayer mask)
    {
        hit = default;
        float length = direction.Length();
        // The negated comparison also refuses a NaN maxDistance.
        if (length < 1e-8f || !(maxDistance > 0f) || float.IsNaN(length))
            return false;
        // A direction of (0, 0, 5) becomes (0, 0, 1), so distances don't depend on its length.
        var dir = direction / length;
        var inv = Geometry.Inverse(dir);
        float best = maxDistance;
        Collider? bestCollider = null;
        Vector3 bestNormal = default;
        BeginQuery(false, mask);
        long frame = _runtime.Time.FrameCount;
        int sync = SyncCount;
        bool gathered = Gather(CellRange.OfSegment(origin, origin + dir * maxDistance, MaxRayCells, out var cells), cells, false, mask, _all.Count);
        int count = gathered ? SortGathered(byBoxIndex: false) : _all.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _all[gathered ? _keys[i] : i];
            if (!c.Blocks(mask))
                continue;
            c.Refresh(frame, sync);
            if (!c.BoundsHitByRay(origin, inv, best))
                continue;
            // Spheres and capsules pass on a tie, so the higher slot wins; sorted keys keep that
            // true for gathered candidates.
            if (!c.IntersectRay(origin, dir, best, out float d, out var n) || d > best)
                continue;
            // Tested before best shrinks, so an ignored object cannot hide what stands behind it.
            if (!c.Object.ActiveInScene || c.Object.IsWithin(ignoreRoot))
                continue;
            best = d;
            bestCollider = c;
            bestNormal = n;
        }
        if (bestCollider == null)
            return false;
        hit = new RaycastHit(origin + dir * best, bestNormal, best, bestCollider);
        return true;
    }

    /// <summary>True when nothing of the layers in <paramref name="mask"/> lies between the two points.</summary>
    public bool LineOfSight(Vector3 from, Vector3 to, SceneObject? ignoreRoot, CollisionLayer mask = CollisionLayer.World)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f)
            return true;
        // Raycast normalises d itself, and len ends the ray at the target, so colliders beyond it
        // don't block.
        return !Raycast(from, d, len, out _, ignoreRoot, mask);
    }
}
