using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>
/// Collision queries of the active scene: rays, sphere overlaps, the character sweep and trigger
/// entries. Colliders join when created and leave when destroyed. Queries reuse their lists, so
/// they allocate nothing once the scene is running.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Highest ledge a character walks up without jumping.</summary>
    public const float StepHeight = 0.4f;

    // Queries covering more cells than these read the whole list instead (a long look across the arena).
    private const int MaxBoxCells = 64;
    private const int MaxRayCells = 128;

    private readonly EngineRuntime _runtime;
    private readonly List<Collider> _all = new();
    private readonly List<BoxCollider> _boxes = new();
    private readonly List<CapsuleCollider> _capsules = new();
    private readonly List<ColliderClass> _classes = new();
    private readonly List<Pending> _nextFrame = new();
    // Sized for a crowded spot, so a character's first move grows nothing.
    private readonly List<BoxCollider> _near = new(64);
    private readonly List<Collider> _gathered = new(256);
    private readonly List<Collider> _candidates = new(256);
    private int[] _keys = new int[256];
    private long _lastStepFrame = -1;
    private int _reserved;
    private long _readingFrame = -1;
    private int _readingSync = -1;
    private long _readingStart;
    private long _querySequence;

    static PhysicsWorld()
    {
        // The runtime makes its sorter for a type at the first sort; that is done here, not in play.
        Span<int> keys = stackalloc int[] { 2, 1 };
        keys.Sort();
    }

    internal PhysicsWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
        // The classes the kits use are made up front, so the first soldier to join in play makes none.
        foreach (var layer in new[] { CollisionLayer.World, CollisionLayer.Player, CollisionLayer.Enemy, CollisionLayer.Character })
        {
            _classes.Add(new ColliderClass(true, layer));
            _classes.Add(new ColliderClass(false, layer));
        }
    }

    internal EngineRuntime Runtime => _runtime;

    internal int SyncCount { get; private set; }

    /// <summary>Colliders currently registered (live or not).</summary>
    public int ColliderCount => _all.Count;

    internal void OnSceneUnloaded()
    {
        // Kept objects' colliders stay; the released scene's have been destroyed and left already.
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].IsDestroyed)
                Unregister(_all[i]);
        }
        _lastStepFrame = -1;
        _reserved = 0;
        SyncCount++;
    }

    /// <summary>
    /// Keeps room for that many more colliders of instances prepared ahead: whenever the lists
    /// grow (while the scene loads) they make room for those too, so the instances join in play
    /// without growing them. The room is kept until the scene goes.
    /// </summary>
    internal void Reserve(int more)
    {
        if (more <= 0)
            return;
        _reserved += more;
        _all.EnsureCapacity(_all.Count + _reserved);
        _boxes.EnsureCapacity(_boxes.Count + _reserved);
        _capsules.EnsureCapacity(_capsules.Count + _reserved);
        _gathered.EnsureCapacity(_all.Count + _reserved);
        _candidates.EnsureCapacity(_all.Count + _reserved);
        if (_keys.Length < _all.Count + _reserved)
            Array.Resize(ref _keys, _all.Count + _reserved);
        _nextFrame.EnsureCapacity(_all.Count + _reserved);
        foreach (var c in _classes)
        {
            // A small collider spans up to four cells.
            c.Grid.Reserve(_reserved * 4);
            c.Waiting.EnsureCapacity(_all.Count + _reserved);
            c.Members.EnsureCapacity(c.Members.Count + _reserved);
        }
    }

    private static void Grow<T>(List<T> list, int reserved)
    {
        if (list.Count == list.Capacity)
            list.Capacity = Math.Max(list.Capacity * 2, list.Count + reserved + 4);
    }

    internal void Register(Collider collider)
    {
        if (collider.SlotIndex >= 0)
            return;
        Grow(_all, _reserved);
        if (collider is BoxCollider)
            Grow(_boxes, _reserved);
        else if (collider is CapsuleCollider)
            Grow(_capsules, _reserved);
        collider.SlotIndex = _all.Count;
        _all.Add(collider);
        if (collider is BoxCollider box)
        {
            box.BoxIndex = _boxes.Count;
            _boxes.Add(box);
        }
        else if (collider is CapsuleCollider capsule)
        {
            _capsules.Add(capsule);
        }
        collider.Object.CountCollider(1);
        collider.PlacementStale = true;
        collider.Class = ClassOf(collider);
        collider.Class?.Join(collider);
        // Room is made for the instances prepared ahead as well, so their joining in play grows nothing.
        if (collider.Class != null && collider.Class.Waiting.Capacity < collider.Class.Count + 16)
            collider.Class.Waiting.EnsureCapacity(collider.Class.Count + _reserved + 16);
        if (_nextFrame.Capacity < _all.Count + 16)
            _nextFrame.EnsureCapacity(_all.Count + _reserved + 16);
        collider.QueriesCountFrom = _querySequence;
        WaitForReading(collider);
        // A query gathers a collider once per cell it spans; room for that is made while the scene loads.
        if (_gathered.Capacity < 2 * _all.Count)
        {
            _gathered.Capacity = 2 * (_all.Count + _reserved);
            Array.Resize(ref _keys, _gathered.Capacity);
        }
    }

    internal void Unregister(Collider collider)
    {
        int i = collider.SlotIndex;
        if (i < 0 || i >= _all.Count || _all[i] != collider)
            return;
        int last = _all.Count - 1;
        _all[i] = _all[last];
        _all[i].SlotIndex = i;
        _all.RemoveAt(last);
        collider.SlotIndex = -1;
        collider.PendingTicket++;
        collider.PendingIn = PendingList.None;
        collider.FiledIn?.Remove(collider);
        collider.Object.CountCollider(-1);
        collider.Class?.Leave(collider);
        collider.Class = null;
        if (collider is BoxCollider box)
        {
            int at = box.BoxIndex;
            _boxes.RemoveAt(at);
            for (int b = at; b < _boxes.Count; b++)
                _boxes[b].BoxIndex = b;
            box.BoxIndex = -1;
        }
        else if (collider is CapsuleCollider capsule)
        {
            _capsules.RemoveSame(capsule);
            foreach (var t in _boxes)
                t.ForgetInside(capsule);
        }
    }

    /// <summary>Makes every query read the objects' placements again (after moving things between frames).</summary>
    public void SyncTransforms() => SyncCount++;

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
            var trigger = _boxes[t];
            if (!trigger.IsTrigger)
                continue;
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

    // ---- reading placements again ----
    //
    // A collider's placement is read at most once a frame (and once a sync): a query reads the
    // ones it takes into account the first time it meets them in that frame, and a move later in
    // the frame waits for the next. Only moved colliders are read again at all. Those are kept on
    // pending lists by class (kind and layer), so each query reads exactly the moved ones it
    // would have met, and nothing else; that keeps every answer what reading all of them gives.

    /// <summary>The collider is about to move: what this frame's queries have met stays, the new placement waits for its reading.</summary>
    internal void OnPlacementChanging(Collider collider)
    {
        long frame = _runtime.Time.FrameCount;
        int sync = SyncCount;
        Settle(collider, frame, sync);
        collider.PlacementStale = true;
        if (collider.ReadIn(frame, sync))
        {
            if (collider.PendingIn != PendingList.NextFrame)
                File(collider, PendingList.NextFrame);
        }
        else if (collider.PendingIn != PendingList.Waiting)
        {
            WaitForReading(collider);
        }
    }

    /// <summary>The collider's shape changed: it is read again by the next query that meets it, this frame too.</summary>
    internal void OnShapeChanged(Collider collider)
    {
        if (collider.PendingIn != PendingList.Waiting)
            WaitForReading(collider);
    }

    /// <summary>Called before the collider's trigger flag, layer or enabled flag changes.</summary>
    internal void OnFilterChanging(Collider collider) => Settle(collider, _runtime.Time.FrameCount, SyncCount);

    /// <summary>Called after the collider's trigger flag, layer or enabled flag changed.</summary>
    internal void OnFilterChanged(Collider collider)
    {
        var before = collider.Class;
        collider.Class = ClassOf(collider);
        if (collider.Class != before)
        {
            before?.Leave(collider);
            collider.Class?.Join(collider);
        }
        // Queries made before the change did not meet it under its new filter.
        collider.QueriesCountFrom = _querySequence;
        if (collider.Class != before)
        {
            collider.FiledIn?.Remove(collider);
            if (!collider.PlacementStale)
                collider.Class?.Grid.Update(collider);
        }
        if (!collider.PlacementStale || collider.PendingIn == PendingList.NextFrame)
            return;
        if (collider.ReadIn(_runtime.Time.FrameCount, SyncCount))
            File(collider, PendingList.NextFrame);
        else
            WaitForReading(collider);
    }

    /// <summary>
    /// Records as read a collider that a query of this frame met before it moved or changed
    /// filter: its placement has not changed since, so the reading that query made is the one kept.
    /// </summary>
    private void Settle(Collider collider, long frame, int sync)
    {
        if (collider.PlacementStale || collider.Class == null || frame != _readingFrame || sync != _readingSync || collider.ReadIn(frame, sync))
            return;
        if (!collider.Enabled)
            return;
        long met = collider.Class.LastQuery;
        if (met > _readingStart && met > collider.QueriesCountFrom)
            collider.MarkRead(frame, sync);
    }

    private void WaitForReading(Collider collider)
    {
        if (collider.Class == null)
        {
            // Triggers are read by the step itself; nothing queries them.
            collider.PendingIn = PendingList.None;
            collider.PendingTicket++;
            return;
        }
        File(collider, PendingList.Waiting);
    }

    private void File(Collider collider, PendingList list)
    {
        collider.PendingTicket++;
        collider.PendingIn = list;
        var entry = new Pending(collider, collider.PendingTicket);
        Add(list == PendingList.NextFrame ? _nextFrame : collider.Class!.Waiting, entry, list);
    }

    /// <summary>
    /// Adds to a pending list, first dropping the entries later moves have left behind when it is
    /// full, so a list holds about one entry per collider and stops growing once play has begun.
    /// </summary>
    private static void Add(List<Pending> pending, Pending entry, PendingList kind)
    {
        if (pending.Count == pending.Capacity && pending.Count > 0)
        {
            int kept = 0;
            for (int i = 0; i < pending.Count; i++)
            {
                var e = pending[i];
                if (e.Ticket == e.Collider.PendingTicket && e.Collider.PendingIn == kind)
                    pending[kept++] = e;
            }
            pending.RemoveRange(kept, pending.Count - kept);
        }
        pending.Add(entry);
    }

    private ColliderClass? ClassOf(Collider collider)
    {
        if (collider.IsTrigger)
            return null;
        bool box = collider is BoxCollider;
        foreach (var c in _classes)
        {
            if (c.Box == box && c.Layer == collider.Layer)
                return c;
        }
        var made = new ColliderClass(box, collider.Layer);
        made.Grid.Reserve(_reserved * 4);
        _classes.Add(made);
        return made;
    }

    /// <summary>Starts a query: a new frame or sync lets the moves held back wait for their reading.</summary>
    private void BeginQuery(bool boxesOnly, CollisionLayer mask)
    {
        long frame = _runtime.Time.FrameCount;
        int sync = SyncCount;
        if (frame != _readingFrame || sync != _readingSync)
        {
            _readingFrame = frame;
            _readingSync = sync;
            _readingStart = _querySequence;
            for (int i = 0; i < _nextFrame.Count; i++)
            {
                var entry = _nextFrame[i];
                var c = entry.Collider;
                if (entry.Ticket != c.PendingTicket || c.PendingIn != PendingList.NextFrame)
                    continue;
                if (c.PlacementStale)
                    WaitForReading(c);
                else
                    c.PendingIn = PendingList.None;
            }
            _nextFrame.Clear();
        }
        long query = ++_querySequence;
        for (int k = 0; k < _classes.Count; k++)
        {
            var cls = _classes[k];
            // A collider joining a class later counts only later queries, so an empty class needs no mark.
            if (cls.Count == 0 || (cls.Layer & mask) == 0 || (boxesOnly && !cls.Box))
                continue;
            cls.LastQuery = query;
            if (cls.Waiting.Count > 0)
                ReadWaiting(cls.Waiting, frame, sync);
        }
    }

    private static void ReadWaiting(List<Pending> waiting, long frame, int sync)
    {
        int kept = 0;
        for (int i = 0; i < waiting.Count; i++)
        {
            var entry = waiting[i];
            var c = entry.Collider;
            if (entry.Ticket != c.PendingTicket || c.PendingIn != PendingList.Waiting)
                continue;
            if (!c.Enabled)
            {
                // Queries pass a disabled collider by; the first one after it is enabled reads it.
                waiting[kept++] = entry;
                continue;
            }
            c.Refresh(frame, sync);
            c.PendingIn = PendingList.None;
        }
        waiting.RemoveRange(kept, waiting.Count - kept);
    }

    /// <summary>
    /// Gathers the colliders of the classes the query takes in: from a class's grid, or all of
    /// the class where visiting the cells would cost more than looking at each (the player's one
    /// body against a long ray). False, and nothing gathered, when the cells are too many to be
    /// worth it or when sorting what would be gathered costs more than a look at every collider
    /// (a small arena), which is then what the query does.
    /// </summary>
    private bool Gather(bool fits, in CellRange cells, bool boxesOnly, CollisionLayer mask, int scanned)
    {
        if (!fits)
            return false;
        // A cell costs about what two colliders looked at one by one do; a gathered one, three.
        int cost = cells.Cells * 2;
        int expected = 0;
        for (int k = 0; k < _classes.Count; k++)
        {
            var cls = _classes[k];
            if (cls.Count > 0 && (cls.Layer & mask) != 0 && (!boxesOnly || cls.Box))
                expected += Math.Min(cls.Count, cost);
        }
        if (expected * 3 > scanned)
            return false;
        for (int k = 0; k < _classes.Count; k++)
        {
            var cls = _classes[k];
            if (cls.Count == 0 || (cls.Layer & mask) == 0 || (boxesOnly && !cls.Box))
                continue;
            if (cls.Count <= cost)
                _gathered.AddRange(cls.Members);
            else
                cls.Grid.AddCells(cells, _gathered);
        }
        return true;
    }

    /// <summary>
    /// Sorts the gathered colliders' places in the list they are scanned in (registration slots,
    /// or the boxes' order) into the keys, each once, so that ties and pushes resolve as a scan of
    /// the whole list would; returns how many there are.
    /// </summary>
    private int SortGathered(bool byBoxIndex)
    {
        if (_keys.Length < _gathered.Count)
            Array.Resize(ref _keys, Math.Max(_gathered.Count, _keys.Length * 2));
        int n = 0;
        for (int i = 0; i < _gathered.Count; i++)
        {
            var c = _gathered[i];
            int key = byBoxIndex ? c.BoxIndex : c.SlotIndex;
            if (key >= 0)
                _keys[n++] = key;
        }
        _gathered.Clear();
        var keys = _keys.AsSpan(0, n);
        keys.Sort();
        int unique = 0;
        for (int i = 0; i < n; i++)
        {
            if (unique == 0 || keys[i] != keys[unique - 1])
                keys[unique++] = keys[i];
        }
        return unique;
    }

    // ---- rays ----

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, SceneObject? ignoreRoot = null) =>
        Raycast(origin, direction, maxDistance, out hit, ignoreRoot, CollisionLayer.All);

    /// <summary>The nearest non-trigger collider of the layers in <paramref name="mask"/> along the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, SceneObject? ignoreRoot, CollisionLayer mask)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-8f || !(maxDistance > 0f) || float.IsNaN(length))
            return false;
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
            if (!c.IntersectRay(origin, dir, best, out float d, out var n) || d > best)
                continue;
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
        return !Raycast(from, d, len, out _, ignoreRoot, mask);
    }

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
            var c = _all[gathered ? _keys[i] : i];
            if (!c.Blocks(mask))
                continue;
            c.Refresh(frame, sync);
            if (!BoundsOverlap(c, min, max))
                continue;
            if (c.OverlapsSphere(center, radius) && c.Object.ActiveInScene)
                into.Add(c);
        }
        return into.Count;
    }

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
        if (float.IsNaN(motion.X) || float.IsNaN(motion.Y) || float.IsNaN(motion.Z))
            motion = Vector3.Zero;
        radius = MathF.Max(0.05f, radius);
        height = MathF.Max(radius * 2f, height);
        GatherNear(position, radius, height, motion, ignoreRoot);
        float length = motion.Length();
        int steps = Math.Clamp((int)MathF.Ceiling(length / (radius * 0.5f)), 1, 32);
        var delta = motion / steps;
        bool horizontal = motion.X * motion.X + motion.Z * motion.Z > 1e-10f;
        for (int s = 0; s < steps; s++)
        {
            position += delta;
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
        float pad = radius + StepHeight + 0.05f;
        var min = Vector3.Min(position, end) - new Vector3(pad, pad, pad);
        var max = Vector3.Max(position, end) + new Vector3(pad, height + pad, pad);
        BeginQuery(true, CollisionLayer.World);
        long frame = _runtime.Time.FrameCount;
        int sync = SyncCount;
        bool gathered = Gather(CellRange.OfBox(min, max, MaxBoxCells, out var cells), cells, true, CollisionLayer.World, _boxes.Count);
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
                if (rise > 0f && rise <= StepHeight && (rise < 0.05f || horizontal) && !BlockedAbove(position, radius, height, rise, box))
                {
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
        var a = box.ToLocal(feet + new Vector3(0, radius, 0));
        var b = box.ToLocal(feet + new Vector3(0, height - radius, 0));
        var half = box.HalfExtents;
        var s = ClosestSegmentPointToBox(a, b, half);
        var q = Vector3.Clamp(s, -half, half);
        var d = s - q;
        float dist2 = d.LengthSquared();
        if (dist2 >= radius * radius)
            return false;
        Vector3 local;
        if (dist2 > 1e-10f)
        {
            float dist = MathF.Sqrt(dist2);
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
        float px = half.X - lo.X, nx = hi.X + half.X;
        float py = half.Y - lo.Y, ny = hi.Y + half.Y;
        float pz = half.Z - lo.Z, nz = hi.Z + half.Z;
        float best = py;
        var exit = new Vector3(0, py, 0);
        if (px < best) { best = px; exit = new Vector3(px, 0, 0); }
        if (nx < best) { best = nx; exit = new Vector3(-nx, 0, 0); }
        if (pz < best) { best = pz; exit = new Vector3(0, 0, pz); }
        if (nz < best) { best = nz; exit = new Vector3(0, 0, -nz); }
        if (ny < best) { exit = new Vector3(0, -ny, 0); }
        return exit;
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

/// <summary>Which pending list a moved collider waits on.</summary>
internal enum PendingList : byte
{
    None,

    /// <summary>Read by the next query that takes it into account.</summary>
    Waiting,

    /// <summary>Met by a query already this frame: read again from the next frame (or sync) on.</summary>
    NextFrame,
}

internal readonly record struct Pending(Collider Collider, int Ticket);

/// <summary>Colliders of one kind (box or not) and one layer: what a query's filter picks as a whole.</summary>
internal sealed class ColliderClass(bool box, CollisionLayer layer)
{
    public bool Box { get; } = box;

    public CollisionLayer Layer { get; } = layer;

    /// <summary>The last query that took this class into account.</summary>
    public long LastQuery;

    /// <summary>Registered colliders of the class, in no particular order.</summary>
    public readonly List<Collider> Members = new();

    public int Count => Members.Count;

    public void Join(Collider collider)
    {
        collider.ClassSlot = Members.Count;
        Members.Add(collider);
    }

    public void Leave(Collider collider)
    {
        int i = collider.ClassSlot;
        if (i < 0 || i >= Members.Count || Members[i] != collider)
            return;
        int last = Members.Count - 1;
        Members[i] = Members[last];
        Members[i].ClassSlot = i;
        Members.RemoveAt(last);
        collider.ClassSlot = -1;
    }

    public readonly List<Pending> Waiting = new();

    /// <summary>Where the class's colliders are, as of their last reading.</summary>
    public readonly ColliderGrid Grid = new();
}
