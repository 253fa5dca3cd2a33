/*
 * Sweeps an upright capsule through the world's boxes in short steps, pushing it out of whatever
 * it overlaps after each one. MoveCharacter first has GatherNear fill the shared _near list, and
 * the step resolver, the headroom check and the final ground probe all read that list, so
 * gathering must come first and one sweep must end before another begins. CapsulePush is the
 * single overlap test behind them; it works in the box's own axes and hands back a world-space
 * push.
 */
using System.Numerics;

namespace TwinFronts.Engine;

public sealed partial class PhysicsWorld
{
    // ---- the character sweep ----

    /// <summary>
    /// Moves an upright character capsule whose feet are at <paramref name="position"/> by
    /// <paramref name="motion"/>, sliding along the non-trigger boxes of the world layer and
    /// walking up ledges up to <see cref="StepHeight"/>. <paramref name="grounded"/> tells
    /// whether it ended standing on something.
    /// </summary>
    public void MoveCharacter(ref Vector3 position, float radius, float height, Vector3 motion, out bool grounded, SceneObject? ignoreRoot)
    {
        grounded = false;
        // One NaN would spread into the position through delta; with zero motion the call still
        // resolves overlaps and looks for ground.
        if (float.IsNaN(motion.X) || float.IsNaN(motion.Y) || float.IsNaN(motion.Z))
            motion = Vector3.Zero;
        radius = MathF.Max(0.05f, radius);
        // At two radii the capsule is a sphere; any lower and the ends of its core segment would
        // swap places in CapsulePush.
        height = MathF.Max(radius * 2f, height);
        GatherNear(position, radius, height, motion, ignoreRoot);
        float length = motion.Length();
        // A step is at most half a radius until the cap of 32 is reached: radius 0.4 and motion
        // 0.9 give 4.5, so 5 steps of 0.18. Zero motion still takes one step, which resolves
        // overlaps while standing still.
        int steps = Math.Clamp((int)MathF.Ceiling(length / (radius * 0.5f)), 1, 32);
        var delta = motion / steps;
        bool horizontal = motion.X * motion.X + motion.Z * motion.Z > 1e-10f;
        for (int s = 0; s < steps; s++)
        {
            position += delta;
            // Leaving one box can push the capsule into another, so the list is gone through up to
            // three times, stopping once nothing moves.
            for (int pass = 0; pass < 3; pass++)
            {
                if (!ResolveOverlaps(ref position, radius, height, horizontal, ref grounded))
                    break;
            }
        }
        if (!grounded && motion.Y <= 0f)
        {
            // Standing still on a floor leaves a hair's gap; look just below the feet.
            var probe = position - new Vector3(0, 0.02f, 0);
            for (int i = 0; i < _near.Count; i++)
            {
                // A push counts as ground when it points within 60 degrees of straight up. Only
                // the flag changes here, not the position.
                if (CapsulePush(probe, radius, height, _near[i], out var push) && push.Y > 0.5f * push.Length())
                {
                    grounded = true;
                    break;
                }
            }
        }
    }

    private void GatherNear(Vector3 position, float radius, float height, Vector3 motion, SceneObject? ignoreRoot)
    {
        _near.Clear();
        var end = position + motion;
        // Covers the capsule's width plus a step up: radius 0.4 gives 0.85. The height is added
        // only to max because position is at the feet.
        float pad = radius + StepHeight + 0.05f;
        var min = Vector3.Min(position, end) - new Vector3(pad, pad, pad);
        var max = Vector3.Max(position, end) + new Vector3(pad, height + pad, pad);
        // Must come before Gather: it reads the moved boxes that are still waiting.
        BeginQuery(true, CollisionLayer.World);
        long frame = _runtime.Time.FrameCount;
        int sync = SyncCount;
        bool gathered = Gather(CellRange.OfBox(min, max, MaxBoxCells, out var cells), cells, true, CollisionLayer.World, _boxes.Count);
        // When gathering fails, the whole box list is walked by plain index; otherwise _keys holds
        // indices into it. The order matters, as pushes are applied one after another.
        int count = gathered ? SortGathered(byBoxIndex: true) : _boxes.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _boxes[gathered ? _keys[i] : i];
            if (!b.Blocks(CollisionLayer.World))
                continue;
            b.Refresh(frame, sync);
            if (!BoundsOverlap(b, min, max))
                continue;
            if (!b.Object.ActiveInScene || b.Object.IsWithin(ignoreRoot))
                continue;
            _near.Add(b);
        }
    }

    private static bool BoundsOverlap(Collider c, Vector3 min, Vector3 max) =>
        !(c.BoundsMax.X < min.X || c.BoundsMin.X > max.X || c.BoundsMax.Y < min.Y || c.BoundsMin.Y > max.Y || c.BoundsMax.Z < min.Z || c.BoundsMin.Z > max.Z);

    /// <summary>
    /// Each push is applied at once, so later boxes are tested against the corrected position. Sets
    /// grounded but does not clear it, and returns whether anything moved.
    /// </summary>
    private bool ResolveOverlaps(ref Vector3 position, float radius, float height, bool horizontal, ref bool grounded)
    {
        bool moved = false;
        for (int i = 0; i < _near.Count; i++)
        {
            var box = _near[i];
            if (!CapsulePush(position, radius, height, box, out var push))
                continue;
            float len = push.Length();
            if (len < 1e-6f)
                continue;
            if (box.Upright && push.Y > -0.1f * len)
            {
                // A ledge no higher than a step is walked onto instead of pushing back.
                float rise = box.BoundsMax.Y - position.Y;
                // With feet at 0, a top at 0.3 is climbed only during horizontal motion, a top at
                // 0.04 even without it, and a top at 0.5 pushes back.
                if (rise > 0f && rise <= StepHeight && (rise < 0.05f || horizontal) && !BlockedAbove(position, radius, height, rise, box))
                {
                    // The small lift puts the feet above the box's top, so CapsulePush rejects
                    // this box on the next pass.
                    position.Y = box.BoundsMax.Y + 1e-4f;
                    grounded = true;
                    moved = true;
                    continue;
                }
            }
            position += push;
            if (push.Y > 0.5f * len)
                grounded = true;
            moved = true;
        }
        return moved;
    }

    /// <summary>
    /// Tests the raised capsule against the other near boxes. The extra 2e-3 keeps a neighbouring
    /// floor level with the ledge from counting as an obstacle.
    /// </summary>
    private bool BlockedAbove(Vector3 position, float radius, float height, float rise, BoxCollider except)
    {
        var raised = position + new Vector3(0, rise + 2e-3f, 0);
        for (int i = 0; i < _near.Count; i++)
        {
            if (_near[i] != except && CapsulePush(raised, radius, height, _near[i], out _))
                return true;
        }
        return false;
    }

    /// <summary>The push that takes a capsule with feet at <paramref name="feet"/> out of the box, if they overlap.</summary>
    private static bool CapsulePush(Vector3 feet, float radius, float height, BoxCollider box, out Vector3 push)
    {
        push = default;
        if (feet.X + radius < box.BoundsMin.X || feet.X - radius > box.BoundsMax.X ||
            feet.Z + radius < box.BoundsMin.Z || feet.Z - radius > box.BoundsMax.Z ||
            feet.Y > box.BoundsMax.Y || feet.Y + height < box.BoundsMin.Y)
            return false;
        // The core segment runs between the centres of the two end spheres, one radius in from the
        // feet and from the top.
        var a = box.ToLocal(feet + new Vector3(0, radius, 0));
        var b = box.ToLocal(feet + new Vector3(0, height - radius, 0));
        var half = box.HalfExtents;
        var s = ClosestSegmentPointToBox(a, b, half);
        var q = Vector3.Clamp(s, -half, half);
        var d = s - q;
        float dist2 = d.LengthSquared();
        // Exact touching is no overlap here, while the trigger test counts it as one.
        if (dist2 >= radius * radius)
            return false;
        Vector3 local;
        if (dist2 > 1e-10f)
        {
            float dist = MathF.Sqrt(dist2);
            // Pushes straight away from the nearest box point by the missing distance: radius 0.4
            // at distance 0.3 gives 0.1. Near zero distance there is no direction to scale, hence
            // the other branch.
            local = d / dist * (radius - dist);
        }
        else
        {
            local = DeepestExit(a, b, radius, half);
        }
        push = box.DirectionToWorld(local);
        return true;
    }

    private static Vector3 ClosestSegmentPointToBox(Vector3 a, Vector3 b, Vector3 half)
    {
        // Alternating projections between the segment and the box converge on their closest points.
        var s = (a + b) * 0.5f;
        // Starts from the segment's middle and stops once a round moves the point less than 1e-5,
        // or after four rounds with the last estimate.
        for (int k = 0; k < 4; k++)
        {
            var q = Vector3.Clamp(s, -half, half);
            var next = Geometry.ClosestOnSegment(a, b, q);
            if (Vector3.DistanceSquared(next, s) < 1e-10f)
                return next;
            s = next;
        }
        return s;
    }

    /// <summary>For a segment core inside the box: the shortest way out along the box's axes.</summary>
    private static Vector3 DeepestExit(Vector3 a, Vector3 b, float radius, Vector3 half)
    {
        var lo = Vector3.Min(a, b) - new Vector3(radius);
        var hi = Vector3.Max(a, b) + new Vector3(radius);
        // Each value is the travel that clears one face: with half.X 1, the segment at x 0.8 and
        // radius 0.4, px is 0.6 and nx is 2.2.
        float px = half.X - lo.X, nx = hi.X + half.X;
        float py = half.Y - lo.Y, ny = hi.Y + half.Y;
        float pz = half.Z - lo.Z, nz = hi.Z + half.Z;
        // Starting from the box's own up axis and replacing it only by a strictly shorter exit
        // makes ties go upwards.
        float best = py;
        var exit = new Vector3(0, py, 0);
        if (px < best) { best = px; exit = new Vector3(px, 0, 0); }
        if (nx < best) { best = nx; exit = new Vector3(-nx, 0, 0); }
        if (pz < best) { best = pz; exit = new Vector3(0, 0, pz); }
        if (nz < best) { best = nz; exit = new Vector3(0, 0, -nz); }
        if (ny < best) { exit = new Vector3(0, -ny, 0); }
        return exit;
    }
}
