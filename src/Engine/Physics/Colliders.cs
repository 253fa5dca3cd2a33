using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>What a collider is, so queries can pick the kinds they care about.</summary>
[Flags]
public enum CollisionLayer
{
    None = 0,

    /// <summary>Level geometry; non-trigger boxes of this layer block characters.</summary>
    World = 1,

    /// <summary>The player's body, which enemies aim at.</summary>
    Player = 2,

    /// <summary>Hittable parts of enemies.</summary>
    Enemy = 4,

    /// <summary>Character hulls used for triggers and overlap tests, skipped by weapon rays.</summary>
    Character = 8,

    All = -1,
}

/// <summary>
/// A collision volume on a scene object. It joins the physics world when its component is
/// created and leaves it when destroyed; while its object is hidden or <see cref="Enabled"/>
/// is false, queries pass through it.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private long _cachedFrame = -1;
    private int _cachedSync = -1;
    private bool _isTrigger;
    private CollisionLayer _layer = CollisionLayer.World;

    internal int SlotIndex = -1;
    internal int BoxIndex = -1;
    internal Vector3 WorldCenter;
    internal Quaternion WorldRotation = Quaternion.Identity;
    internal Quaternion InverseRotation = Quaternion.Identity;
    internal bool AxisAligned = true;
    internal bool Upright = true;
    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;

    // True when the object or the shape changed since the placement was last worked out; a
    // collider that has not moved keeps its placement, however many frames go by.
    internal bool PlacementStale = true;

    // Where the collider waits to be read again (see PhysicsWorld's pending lists); the ticket
    // tells a current entry from one left behind by a later move.
    internal PendingList PendingIn;
    internal int PendingTicket;
    internal ColliderClass? Class;
    internal int ClassSlot = -1;

    // Queries before this one did not take the collider in as it is filtered now.
    internal long QueriesCountFrom;
    private bool _enabled = true;

    // How many triggers list this collider among those inside; one destroyed with it inside keeps counting.
    internal int TriggersHolding;

    /// <summary>
    /// False when no trigger has this collider inside as of the last physics step, so a look for
    /// the trigger it stands in can stop at once; true when one may (a check of the triggers says which).
    /// </summary>
    public bool MayBeInsideTrigger => TriggersHolding > 0;

    // The grid of the broad phase the collider is filed in and the cells, by its last placement.
    internal ColliderGrid? FiledIn;
    internal CellSpan Cells;

    /// <summary>Offset of the volume from its object's position, in the object's frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Invalidate();
        }
    }

    /// <summary>A trigger reports entries instead of blocking; rays and overlaps pass through it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            FilterChanging();
            _isTrigger = value;
            FilterChanged();
        }
    }

    /// <summary>
    /// A disabled collider takes part in nothing: it blocks no one, rays and overlaps pass
    /// through it, and as a trigger (or as a capsule) it reports no entries; capsules inside a
    /// trigger that is disabled are reported as having left.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            FilterChanging();
            _enabled = value;
            FilterChanged();
        }
    }

    public CollisionLayer Layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
                return;
            FilterChanging();
            _layer = value;
            FilterChanged();
        }
    }

    /// <summary>True when queries take this collider into account now.</summary>
    public bool IsLive => Enabled && !IsDestroyed && Object.ActiveInScene;

    /// <summary>True when a ray or an overlap of the layers in <paramref name="mask"/> takes this collider into account.</summary>
    internal bool Blocks(CollisionLayer mask) => !_isTrigger && _enabled && (_layer & mask) != 0;

    protected internal override void OnCreate() => Runtime.Physics.Register(this);

    protected internal override void OnDestroy() => Runtime.Physics.Unregister(this);

    /// <summary>Drops the cached placement so the next query reads the object's placement again.</summary>
    public void Invalidate()
    {
        _cachedFrame = -1;
        PlacementStale = true;
        if (SlotIndex >= 0)
            Runtime.Physics.OnShapeChanged(this);
    }

    /// <summary>The object (or one above it) is about to move: the collider is read again once its frame's reading is over.</summary>
    internal void PlacementChanging()
    {
        if (SlotIndex >= 0)
            Runtime.Physics.OnPlacementChanging(this);
        else
            PlacementStale = true;
    }

    private void FilterChanging()
    {
        if (SlotIndex >= 0)
            Runtime.Physics.OnFilterChanging(this);
    }

    private void FilterChanged()
    {
        if (SlotIndex >= 0)
            Runtime.Physics.OnFilterChanged(this);
    }

    /// <summary>Takes the placement worked out last as this frame's reading (it has not changed since).</summary>
    internal void MarkRead(long frame, int sync)
    {
        _cachedFrame = frame;
        _cachedSync = sync;
    }

    /// <summary>True when the placement was read in the given frame and sync and is kept for the rest of it.</summary>
    internal bool ReadIn(long frame, int sync) => _cachedFrame == frame && _cachedSync == sync;

    /// <summary>Brings the cached world placement up to date; placements are read once per frame.</summary>
    internal void Refresh(PhysicsWorld world) => Refresh(world.Runtime.Time.FrameCount, world.SyncCount);

    internal void Refresh(long frame, int sync)
    {
        if (_cachedFrame == frame && _cachedSync == sync)
            return;
        _cachedFrame = frame;
        _cachedSync = sync;
        // Reading an unmoved collider again would give the same placement bit for bit.
        if (!PlacementStale)
            return;
        PlacementStale = false;
        var rotation = Object.Rotation;
        WorldRotation = rotation;
        AxisAligned = MathF.Abs(rotation.X) < 1e-5f && MathF.Abs(rotation.Y) < 1e-5f && MathF.Abs(rotation.Z) < 1e-5f;
        Upright = MathF.Abs(rotation.X) < 1e-4f && MathF.Abs(rotation.Z) < 1e-4f;
        InverseRotation = AxisAligned ? Quaternion.Identity : Quaternion.Conjugate(rotation);
        WorldCenter = Object.Position + (AxisAligned || KeepsUpright ? _center : Vector3.Transform(_center, rotation));
        ComputeBounds();
        // Filed again under the cells of the new bounds; triggers have no class and are in no grid.
        if (SlotIndex >= 0)
            Class?.Grid.Update(this);
    }

    /// <summary>Shapes that stay upright ignore their object's rotation altogether.</summary>
    internal virtual bool KeepsUpright => false;

    internal abstract void ComputeBounds();

    /// <summary>Ray against the volume; the direction is of unit length.</summary>
    internal abstract bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    internal abstract bool OverlapsSphere(Vector3 center, float radius);

    internal bool BoundsHitByRay(Vector3 origin, Vector3 inverseDirection, float maxDistance) =>
        Geometry.RaySlab(origin, inverseDirection, BoundsMin, BoundsMax, maxDistance, out _, out _);
}

/// <summary>A box volume; <see cref="Size"/> is its full extents in its object's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private readonly List<Collider> _inside = new();
    private readonly List<long> _insideStamp = new();

    internal Vector3 HalfExtents;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Invalidate();
        }
    }

    /// <summary>Raised when a character's capsule comes inside this trigger volume.</summary>
    public event Action<Collider>? Entered;

    /// <summary>Raised when a character's capsule that was inside has left (or gone away).</summary>
    public event Action<Collider>? Exited;

    /// <summary>Capsules inside this trigger as of the last physics step.</summary>
    public IReadOnlyList<Collider> Inside => _inside;

    internal override void ComputeBounds()
    {
        var scale = Object.LocalScale;
        HalfExtents = new Vector3(MathF.Abs(_size.X * scale.X), MathF.Abs(_size.Y * scale.Y), MathF.Abs(_size.Z * scale.Z)) * 0.5f;
        Vector3 extent = HalfExtents;
        if (!AxisAligned)
        {
            var m = Matrix4x4.CreateFromQuaternion(WorldRotation);
            extent = new Vector3(
                MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
        }
        BoundsMin = WorldCenter - extent;
        BoundsMax = WorldCenter + extent;
    }

    internal Vector3 ToLocal(Vector3 world) =>
        AxisAligned ? world - WorldCenter : Vector3.Transform(world - WorldCenter, InverseRotation);

    internal Vector3 DirectionToLocal(Vector3 direction) =>
        AxisAligned ? direction : Vector3.Transform(direction, InverseRotation);

    internal Vector3 DirectionToWorld(Vector3 direction) =>
        AxisAligned ? direction : Vector3.Transform(direction, WorldRotation);

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = ToLocal(origin);
        var d = DirectionToLocal(direction);
        var inv = Geometry.Inverse(d);
        if (!Geometry.RaySlab(o, inv, -HalfExtents, HalfExtents, maxDistance, out distance, out int axis))
        {
            normal = default;
            return false;
        }
        Vector3 n = axis switch
        {
            0 => new Vector3(-MathF.Sign(d.X), 0, 0),
            1 => new Vector3(0, -MathF.Sign(d.Y), 0),
            _ => new Vector3(0, 0, -MathF.Sign(d.Z)),
        };
        if (distance <= 0f)
            n = -d;
        normal = DirectionToWorld(n);
        return true;
    }

    internal override bool OverlapsSphere(Vector3 center, float radius)
    {
        var local = ToLocal(center);
        var closest = Vector3.Clamp(local, -HalfExtents, HalfExtents);
        return Vector3.DistanceSquared(local, closest) <= radius * radius;
    }

    internal void RecordInside(Collider other, long stamp)
    {
        int i = _inside.IndexOfSame(other);
        if (i >= 0)
        {
            _insideStamp[i] = stamp;
            return;
        }
        _inside.Add(other);
        _insideStamp.Add(stamp);
        other.TriggersHolding++;
        Entered?.Invoke(other);
    }

    internal void DropStale(long stamp)
    {
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            if (_insideStamp[i] == stamp)
                continue;
            var gone = _inside[i];
            _inside.RemoveAt(i);
            _insideStamp.RemoveAt(i);
            gone.TriggersHolding--;
            Exited?.Invoke(gone);
        }
    }

    internal void ForgetInside(Collider other)
    {
        int i = _inside.IndexOfSame(other);
        if (i < 0)
            return;
        _inside.RemoveAt(i);
        _insideStamp.RemoveAt(i);
        other.TriggersHolding--;
    }
}

/// <summary>A ball volume around the object's position plus <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Invalidate();
        }
    }

    internal override void ComputeBounds()
    {
        var r = new Vector3(MathF.Abs(_radius));
        BoundsMin = WorldCenter - r;
        BoundsMax = WorldCenter + r;
    }

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        if (Geometry.RaySphere(origin, direction, WorldCenter, _radius, out distance) && distance <= maxDistance)
        {
            var p = origin + direction * distance;
            normal = distance <= 0f ? -direction : Vector3.Normalize(p - WorldCenter);
            return true;
        }
        normal = default;
        return false;
    }

    internal override bool OverlapsSphere(Vector3 center, float radius)
    {
        float r = radius + _radius;
        return Vector3.DistanceSquared(center, WorldCenter) <= r * r;
    }
}

/// <summary>
/// An upright capsule (its axis stays vertical whatever the object's rotation): a cylinder of
/// <see cref="Radius"/> with round ends, <see cref="Height"/> tall overall, centred on
/// <see cref="Collider.Center"/>. Characters use it; triggers notice it.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.4f;
    private float _height = 1.8f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Invalidate();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Invalidate();
        }
    }

    internal override bool KeepsUpright => true;

    internal float HalfSegment => MathF.Max(0f, _height * 0.5f - _radius);

    internal Vector3 SegmentBottom => WorldCenter - new Vector3(0, HalfSegment, 0);

    internal Vector3 SegmentTop => WorldCenter + new Vector3(0, HalfSegment, 0);

    internal override void ComputeBounds()
    {
        var e = new Vector3(_radius, MathF.Max(_height * 0.5f, _radius), _radius);
        BoundsMin = WorldCenter - e;
        BoundsMax = WorldCenter + e;
    }

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        if (Geometry.RayCapsule(origin, direction, SegmentBottom, SegmentTop, _radius, out distance, out normal) && distance <= maxDistance)
            return true;
        distance = 0;
        normal = default;
        return false;
    }

    internal override bool OverlapsSphere(Vector3 center, float radius)
    {
        var closest = Geometry.ClosestOnSegment(SegmentBottom, SegmentTop, center);
        float r = radius + _radius;
        return Vector3.DistanceSquared(center, closest) <= r * r;
    }
}

/// <summary>Drives the physics world's per-frame step (trigger entries) from a scene.</summary>
public sealed class PhysicsTicker : Component, IFrameStep
{
    public void OnFrame() => Runtime.Physics.Step();
}

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject Object => Collider.Object;
}
