namespace TwinFronts.Engine;

/// <summary>
/// Collision queries of the active scene: rays, sphere overlaps, the character sweep and trigger
/// entries. Colliders join when created and leave when destroyed. Queries reuse their lists, so
/// they allocate nothing once the scene is running.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Highest ledge a character walks up without jumping.</summary>
    public const float StepHeight = 0.4f;

    // Queries covering more cells than these read the whole list instead (a long look across the arena).
    private const int MaxBoxCells = 64;
    private const int MaxRayCells = 128;

    private readonly EngineRuntime _runtime;
    private readonly List<Collider> _all = new();
    private readonly List<BoxCollider> _boxes = new();

    // Whether each box of _boxes is a trigger, side by side with it: the trigger pass of every frame
    // reads this and not the boxes, most of which are walls it would only pull into the cache.
    private readonly List<bool> _boxIsTrigger = new();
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
        _boxIsTrigger.EnsureCapacity(_boxes.Count + _reserved);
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
        {
            Grow(_boxes, _reserved);
            Grow(_boxIsTrigger, _reserved);
        }
        else if (collider is CapsuleCollider)
            Grow(_capsules, _reserved);
        collider.SlotIndex = _all.Count;
        _all.Add(collider);
        if (collider is BoxCollider box)
        {
            box.BoxIndex = _boxes.Count;
            _boxes.Add(box);
            _boxIsTrigger.Add(box.IsTrigger);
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
            _boxIsTrigger.RemoveAt(at);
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
}
