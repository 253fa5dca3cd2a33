using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>The cells of the broad phase a collider is filed under (or none, or the list of large ones).</summary>
internal struct CellSpan
{
    public int MinX, MinZ, MaxX, MaxZ;
    public CellFiling Filing;

    public readonly bool SameCells(in CellSpan other) =>
        Filing == other.Filing && (Filing != CellFiling.Cells ||
            (MinX == other.MinX && MinZ == other.MinZ && MaxX == other.MaxX && MaxZ == other.MaxZ));
}

internal enum CellFiling : byte
{
    None,
    Cells,
    Large,
}

/// <summary>
/// One class of colliders' broad phase: a uniform grid over the ground plane, hashed into a fixed table so an arena
/// of any extent needs no bounds up front. Levels are flat and spread out, so columns of a few
/// metres hold a handful of boxes each, a character's sweep looks at one to four of them, and a
/// mover changes cells only when it crosses a border; a tree would rebalance on every step of
/// every soldier for no better answer. Colliders wider than a few cells (floors, the arena's
/// walls) are kept in a list of their own that every query looks at. A query gets every collider
/// whose cells it touches, more than once and some from other places sharing a hashed slot; the
/// callers' exact tests sort that out, so the grid only has to be sure never to miss one.
/// </summary>
internal sealed class ColliderGrid
{
    public const float CellSize = 4f;

    /// <summary>Colliders spanning more cells than this along an axis go to the large list.</summary>
    private const int MaxCellsAcross = 8;

    private const int TableSize = 4096;

    // Beyond this the cell numbers would not fit; such colliders and queries are rare enough to scan.
    private const float FarLimit = 1e6f;

    // Each slot of the table heads a chain of entries kept in arrays, so filing and moving make
    // no garbage: the arrays grow while the scene loads (and by what it reserves), then stay.
    private readonly int[] _head = new int[TableSize];
    private int[] _next = new int[64];
    private Collider?[] _entries = new Collider?[64];
    private int _used;
    private int _free = -1;
    private readonly List<Collider> _large = new();

    public ColliderGrid() => Array.Fill(_head, -1);

    /// <summary>Makes room for that many more entries (a collider takes one per cell it spans).</summary>
    public void Reserve(int more)
    {
        if (_used + more > _entries.Length)
            GrowTo(_used + more);
        _large.EnsureCapacity(_large.Count + more / 16 + 1);
    }

    /// <summary>Files the collider under the cells of its current bounds, moving it only when they differ.</summary>
    public void Update(Collider collider)
    {
        var span = SpanOf(collider.BoundsMin, collider.BoundsMax);
        if (collider.FiledIn == this && span.SameCells(collider.Cells))
            return;
        collider.FiledIn?.Remove(collider);
        collider.FiledIn = this;
        collider.Cells = span;
        if (span.Filing == CellFiling.Large)
        {
            _large.Add(collider);
            return;
        }
        for (int x = span.MinX; x <= span.MaxX; x++)
        {
            for (int z = span.MinZ; z <= span.MaxZ; z++)
                Link(Slot(x, z), collider);
        }
    }

    public void Remove(Collider collider)
    {
        if (collider.FiledIn != this)
            return;
        var span = collider.Cells;
        collider.Cells = default;
        collider.FiledIn = null;
        if (span.Filing == CellFiling.Large)
        {
            _large.RemoveSame(collider);
            return;
        }
        for (int x = span.MinX; x <= span.MaxX; x++)
        {
            for (int z = span.MinZ; z <= span.MaxZ; z++)
                Unlink(Slot(x, z), collider);
        }
    }

    /// <summary>Adds the colliders filed under the cells of the range, the large ones included.</summary>
    public void AddCells(in CellRange range, List<Collider> into)
    {
        into.AddRange(_large);
        if (range.Along)
        {
            // The part of the segment inside each column, as a range of z, widened by the pad.
            for (int x = range.X0; x <= range.X1; x++)
            {
                float lo = range.MinZ, hi = range.MaxZ;
                if (MathF.Abs(range.Dx) > 1e-6f)
                {
                    float xa = MathF.Max(range.MinX, x * CellSize), xb = MathF.Min(range.MaxX, (x + 1) * CellSize);
                    float za = range.From.Z + (xa - range.From.X) / range.Dx * range.Dz;
                    float zb = range.From.Z + (xb - range.From.X) / range.Dx * range.Dz;
                    lo = MathF.Max(range.MinZ, MathF.Min(za, zb) - CellRange.Pad);
                    hi = MathF.Min(range.MaxZ, MathF.Max(za, zb) + CellRange.Pad);
                }
                int z1 = CellOf(hi);
                for (int z = CellOf(lo); z <= z1; z++)
                    AddCell(x, z, into);
            }
            return;
        }
        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int z = range.Z0; z <= range.Z1; z++)
                AddCell(x, z, into);
        }
    }

    private void AddCell(int x, int z, List<Collider> into)
    {
        for (int n = _head[Slot(x, z)]; n >= 0; n = _next[n])
            into.Add(_entries[n]!);
    }

    private void Link(int slot, Collider collider)
    {
        int n = _free;
        if (n >= 0)
        {
            _free = _next[n];
        }
        else
        {
            if (_used == _entries.Length)
                GrowTo(_used * 2);
            n = _used++;
        }
        _entries[n] = collider;
        _next[n] = _head[slot];
        _head[slot] = n;
    }

    private void Unlink(int slot, Collider collider)
    {
        int previous = -1;
        for (int n = _head[slot]; n >= 0; previous = n, n = _next[n])
        {
            if (!ReferenceEquals(_entries[n], collider))
                continue;
            if (previous < 0)
                _head[slot] = _next[n];
            else
                _next[previous] = _next[n];
            _entries[n] = null;
            _next[n] = _free;
            _free = n;
            return;
        }
    }

    private void GrowTo(int size)
    {
        Array.Resize(ref _next, size);
        Array.Resize(ref _entries, size);
    }

    private static CellSpan SpanOf(Vector3 min, Vector3 max)
    {
        if (!(max.X - min.X <= MaxCellsAcross * CellSize) || !(max.Z - min.Z <= MaxCellsAcross * CellSize) || !Near(min) || !Near(max))
            return new CellSpan { Filing = CellFiling.Large };
        return new CellSpan { MinX = CellOf(min.X), MinZ = CellOf(min.Z), MaxX = CellOf(max.X), MaxZ = CellOf(max.Z), Filing = CellFiling.Cells };
    }

    internal static bool Near(Vector3 p) => MathF.Abs(p.X) < FarLimit && MathF.Abs(p.Z) < FarLimit;

    internal static int CellOf(float v) => (int)MathF.Floor(v * (1f / CellSize));

    private static int Slot(int x, int z) => (int)(((uint)x * 73856093u ^ (uint)z * 19349663u) & (TableSize - 1));
}

/// <summary>The cells a query looks at: a box of them, or those a segment passes through.</summary>
internal readonly struct CellRange
{
    /// <summary>A segment's cells are widened by a centimetre so rounding at a border never loses one.</summary>
    public const float Pad = 0.01f;

    public readonly int X0, X1, Z0, Z1;
    public readonly bool Along;

    /// <summary>About how many cells a query visits.</summary>
    public int Cells => Along ? (X1 - X0 + 1) + (Z1 - Z0 + 1) : (X1 - X0 + 1) * (Z1 - Z0 + 1);
    public readonly Vector3 From;
    public readonly float Dx, Dz, MinX, MaxX, MinZ, MaxZ;

    private CellRange(int x0, int x1, int z0, int z1, bool along, Vector3 from, Vector3 to, float minX, float maxX, float minZ, float maxZ)
    {
        X0 = x0;
        X1 = x1;
        Z0 = z0;
        Z1 = z1;
        Along = along;
        From = from;
        Dx = to.X - from.X;
        Dz = to.Z - from.Z;
        MinX = minX;
        MaxX = maxX;
        MinZ = minZ;
        MaxZ = maxZ;
    }

    /// <summary>The cells the box touches; false when there are more than <paramref name="maxCells"/>.</summary>
    public static bool OfBox(Vector3 min, Vector3 max, int maxCells, out CellRange range)
    {
        range = default;
        float reach = maxCells * ColliderGrid.CellSize;
        if (!(max.X - min.X <= reach) || !(max.Z - min.Z <= reach) || !ColliderGrid.Near(min) || !ColliderGrid.Near(max))
            return false;
        int x0 = ColliderGrid.CellOf(min.X), x1 = ColliderGrid.CellOf(max.X), z0 = ColliderGrid.CellOf(min.Z), z1 = ColliderGrid.CellOf(max.Z);
        if ((x1 - x0 + 1) * (z1 - z0 + 1) > maxCells)
            return false;
        range = new CellRange(x0, x1, z0, z1, false, default, default, 0, 0, 0, 0);
        return true;
    }

    /// <summary>The cells the segment passes through; false when it crosses more than <paramref name="maxCells"/> rows and columns.</summary>
    public static bool OfSegment(Vector3 from, Vector3 to, int maxCells, out CellRange range)
    {
        range = default;
        if (!ColliderGrid.Near(from) || !ColliderGrid.Near(to))
            return false;
        float minX = MathF.Min(from.X, to.X) - Pad, maxX = MathF.Max(from.X, to.X) + Pad;
        float minZ = MathF.Min(from.Z, to.Z) - Pad, maxZ = MathF.Max(from.Z, to.Z) + Pad;
        int x0 = ColliderGrid.CellOf(minX), x1 = ColliderGrid.CellOf(maxX), z0 = ColliderGrid.CellOf(minZ), z1 = ColliderGrid.CellOf(maxZ);
        if ((x1 - x0 + 1) + (z1 - z0 + 1) > maxCells)
            return false;
        range = new CellRange(x0, x1, z0, z1, true, from, to, minX, maxX, minZ, maxZ);
        return true;
    }
}
