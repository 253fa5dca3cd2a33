namespace TwinFronts.Engine;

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
