using System.Numerics;

namespace TwinFronts.Engine;

// The per-frame trigger step: trigger boxes against character capsules.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The per-frame step: checks trigger boxes against character capsules and raises their
    /// entry notifications. Runs at most once per frame however many components call it.
    /// </summary>
    public void Step()
    {
        long frame = _runtime.Time.FrameCount;
        if (frame == _lastStepFrame)
            return;
        _lastStepFrame = frame;
        _runtime.Effects.Expire(_runtime.Time.GameTime);
        for (int t = 0; t < _boxes.Count; t++)
        {
            if (!_boxIsTrigger[t])
                continue;
            var trigger = _boxes[t];
            if (!trigger.IsLive)
            {
                trigger.DropStale(frame);
                continue;
            }
            trigger.Refresh(this);
            for (int c = 0; c < _capsules.Count; c++)
            {
                var capsule = _capsules[c];
                if (!capsule.IsLive || capsule.IsTrigger)
                    continue;
                capsule.Refresh(this);
                if (!BoundsOverlap(trigger, capsule))
                    continue;
                if (CapsuleTouchesBox(capsule.SegmentBottom, capsule.SegmentTop, capsule.Radius, trigger))
                    trigger.RecordInside(capsule, frame);
            }
            // Entry handlers may have destroyed the trigger itself.
            if (t < _boxes.Count && _boxes[t] == trigger)
                trigger.DropStale(frame);
        }
    }

    private static bool CapsuleTouchesBox(Vector3 bottom, Vector3 top, float radius, BoxCollider box)
    {
        var a = box.ToLocal(bottom);
        var b = box.ToLocal(top);
        var half = box.HalfExtents;
        var s = ClosestSegmentPointToBox(a, b, half);
        var q = Vector3.Clamp(s, -half, half);
        return Vector3.DistanceSquared(s, q) <= radius * radius;
    }

    private static bool BoundsOverlap(Collider x, Collider y) =>
        x.BoundsMin.X <= y.BoundsMax.X && x.BoundsMax.X >= y.BoundsMin.X &&
        x.BoundsMin.Y <= y.BoundsMax.Y && x.BoundsMax.Y >= y.BoundsMin.Y &&
        x.BoundsMin.Z <= y.BoundsMax.Z && x.BoundsMax.Z >= y.BoundsMin.Z;
}
