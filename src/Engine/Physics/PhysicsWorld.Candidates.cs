namespace TwinFronts.Engine;

// A query's candidates, gathered from the classes' grids in the order a full scan meets them.
public sealed partial class PhysicsWorld
{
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
}
