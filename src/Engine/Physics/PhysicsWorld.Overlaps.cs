/*
 * Finds the colliders touching a sphere: Gather narrows the candidates through the grids or leaves
 * the whole of _all to scan, then each one goes through the layer, bounds and exact shape tests in
 * turn.
 */
using System.Numerics;

namespace TwinFronts.Engine;

public sealed partial class PhysicsWorld
{
    // ---- overlaps ----

    /// <summary>Clears <paramref name="into"/> and fills it with every non-trigger collider touching the sphere.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> into) =>
        OverlapSphere(center, radius, into, CollisionLayer.All);

    public int OverlapSphere(Vector3 center, float radius, List<Collider> into, CollisionLayer mask)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var r = new Vector3(radius);
        var min = center - r;
        var max = center + r;
        BeginQuery(false, mask);
        long frame = _runtime.Time.FrameCount;
        int sync = SyncCount;
        bool gathered = Gather(CellRange.OfBox(min, max, MaxBoxCells, out var cells), cells, false, mask, _all.Count);
        int count = gathered ? SortGathered(byBoxIndex: false) : _all.Count;
        for (int i = 0; i < count; i++)
        {
            // Gathered keys are sorted slots into _all, so results keep the order of a full scan.
            var c = _all[gathered ? _keys[i] : i];
            if (!c.Blocks(mask))
                continue;
            c.Refresh(frame, sync);
            // The box around the sphere is larger than it: at radius 1 an offset of (0.9, 0.9, 0)
            // passes here but lies 1.27 away.
            if (!BoundsOverlap(c, min, max))
                continue;
            if (c.OverlapsSphere(center, radius) && c.Object.ActiveInScene)
                into.Add(c);
        }
        return into.Count;
    }
}
