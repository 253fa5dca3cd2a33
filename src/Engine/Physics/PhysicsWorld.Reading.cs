namespace TwinFronts.Engine;

public sealed partial class PhysicsWorld
{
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
        if (collider is BoxCollider { BoxIndex: >= 0 } box)
            _boxIsTrigger[box.BoxIndex] = box.IsTrigger;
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
}
