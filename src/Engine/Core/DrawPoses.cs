using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>
/// A component that places its object for drawing itself, every drawn frame: a view that turns
/// with the mouse at the display's rate rather than the logic's. It overrides through
/// <see cref="DrawPoses.Override"/>; what it sets is undone when the frame is drawn.
/// </summary>
public interface IDrawnPose
{
    /// <param name="pendingMouse">Mouse movement read but not yet taken by a logic step.</param>
    void OnDrawPose(DrawPoses poses, Vector2 pendingMouse);
}

/// <summary>
/// Smooths movement between logic steps for drawing: the placement of every top-level object
/// before the last step is kept, and a drawn frame places each object that moved between that
/// and its placement now, as far as real time has gone on towards the next step. The logic's
/// own placements come back as soon as the world is drawn, so nothing the game reads changes.
/// </summary>
public sealed class DrawPoses
{
    // A move longer than this in one step is a jump (a respawn, a placement), drawn where it ends.
    private const float JumpDistance = 3f;

    private readonly EngineRuntime _runtime;
    private readonly List<Pose> _before = new();
    private readonly List<Pose> _saved = new();

    internal DrawPoses(EngineRuntime runtime) => _runtime = runtime;

    private readonly record struct Pose(SceneObject Object, Vector3 Position, Quaternion Rotation);

    /// <summary>Keeps where every top-level object is, before a step moves them.</summary>
    internal void Capture()
    {
        _before.Clear();
        Add(_runtime.KeptObjects);
        if (_runtime.ActiveScene is { } scene)
            Add(scene.Roots);
    }

    private void Add(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var o = roots[i];
            if (o.ActiveSelf)
                _before.Add(new Pose(o, o.LocalPosition, o.LocalRotation));
        }
    }

    /// <summary>Places the moving objects <paramref name="blend"/> of the way from their last step's start to now, then lets the drawn-pose components place theirs.</summary>
    internal void Apply(float blend, Vector2 pendingMouse)
    {
        if (blend < 1f)
        {
            for (int i = 0; i < _before.Count; i++)
            {
                var (o, position, rotation) = _before[i];
                if (o.IsDestroyed)
                    continue;
                var now = o.LocalPosition;
                var turn = o.LocalRotation;
                if (now == position && turn == rotation)
                    continue;
                if (Vector3.DistanceSquared(now, position) > JumpDistance * JumpDistance)
                    continue;
                _saved.Add(new Pose(o, now, turn));
                o.LocalPosition = Vector3.Lerp(position, now, blend);
                o.LocalRotation = Quaternion.Slerp(rotation, turn, blend);
            }
        }
        var posers = _runtime.DrawnPoses;
        for (int i = 0; i < posers.Count; i++)
        {
            var c = posers[i];
            if (c.Started && !c.Destroyed && c.Object.ActiveInScene)
                ((IDrawnPose)c).OnDrawPose(this, pendingMouse);
        }
    }

    /// <summary>Turns an object for this drawn frame only.</summary>
    public void Override(SceneObject obj, Quaternion localRotation)
    {
        ArgumentNullException.ThrowIfNull(obj);
        _saved.Add(new Pose(obj, obj.LocalPosition, obj.LocalRotation));
        obj.LocalRotation = localRotation;
    }

    /// <summary>Gives every object back the placement the logic left it in.</summary>
    internal void Restore()
    {
        // Last saved first, so an object saved twice ends with what it had before either.
        for (int i = _saved.Count - 1; i >= 0; i--)
        {
            var (o, position, rotation) = _saved[i];
            o.LocalPosition = position;
            o.LocalRotation = rotation;
        }
        _saved.Clear();
    }
}
