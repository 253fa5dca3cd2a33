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
/// The broad phase: a uniform grid over the ground plane, hashed into a fixed table so an arena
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

    private readonly List<Collider>?[] _table = new List<Collider>?[TableSize];
    private readonly List<Collider> _large = new();

    public IReadOnlyList<Collider> Large => _large;

    /// <summary>Files the collider under the cells of its current bounds, moving it only when they differ.</summary>
    public void Update(Collider collider)
    {
        var span = SpanOf(collider.BoundsMin, collider.BoundsMax);
        if (span.SameCells(collider.Cells))
            return;
        Remove(collider);
        collider.Cells = span;
        if (span.Filing == CellFiling.Large)
        {
            _large.Add(collider);
            return;
        }
        for (int x = span.MinX; x <= span.MaxX; x++)
        {
            for (int z = span.MinZ; z <= span.MaxZ; z++)
                (_table[Slot(x, z)] ??= new List<Collider>(4)).Add(collider);
        }
    }

    public void Remove(Collider collider)
    {
        var span = collider.Cells;
        collider.Cells = default;
        if (span.Filing == CellFiling.Large)
        {
            _large.RemoveSame(collider);
            return;
        }
        if (span.Filing != CellFiling.Cells)
            return;
        for (int x = span.MinX; x <= span.MaxX; x++)
        {
            for (int z = span.MinZ; z <= span.MaxZ; z++)
                _table[Slot(x, z)]!.RemoveSame(collider);
        }
    }

    public void Clear()
    {
        foreach (var cell in _table)
            cell?.Clear();
        _large.Clear();
    }

    /// <summary>
    /// Adds the colliders filed under the cells the box touches, the large ones included; false
    /// (and nothing added) when the box covers too many cells to be worth it.
    /// </summary>
    public bool Gather(Vector3 min, Vector3 max, int maxCells, List<Collider> into)
    {
        if (!(max.X - min.X <= maxCells * CellSize) || !(max.Z - min.Z <= maxCells * CellSize) || !Near(min) || !Near(max))
            return false;
        int x0 = CellOf(min.X), x1 = CellOf(max.X), z0 = CellOf(min.Z), z1 = CellOf(max.Z);
        if ((x1 - x0 + 1) * (z1 - z0 + 1) > maxCells)
            return false;
        into.AddRange(_large);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
                AddCell(x, z, into);
        }
        return true;
    }

    /// <summary>
    /// Adds the colliders filed under the cells the segment passes through, widened by a
    /// centimetre so rounding at a border never loses one; false when it crosses too many cells.
    /// </summary>
    public bool GatherAlong(Vector3 from, Vector3 to, int maxCells, List<Collider> into)
    {
        const float pad = 0.01f;
        if (!Near(from) || !Near(to))
            return false;
        float minX = MathF.Min(from.X, to.X) - pad, maxX = MathF.Max(from.X, to.X) + pad;
        float minZ = MathF.Min(from.Z, to.Z) - pad, maxZ = MathF.Max(from.Z, to.Z) + pad;
        int x0 = CellOf(minX), x1 = CellOf(maxX);
        int z0 = CellOf(minZ), z1 = CellOf(maxZ);
        if ((x1 - x0 + 1) + (z1 - z0 + 1) > maxCells)
            return false;
        into.AddRange(_large);
        float dx = to.X - from.X, dz = to.Z - from.Z;
        for (int x = x0; x <= x1; x++)
        {
            // The part of the segment inside this column, as a range of z.
            float lo = minZ, hi = maxZ;
            if (MathF.Abs(dx) > 1e-6f)
            {
                float xa = MathF.Max(minX, x * CellSize), xb = MathF.Min(maxX, (x + 1) * CellSize);
                float za = from.Z + (xa - from.X) / dx * dz, zb = from.Z + (xb - from.X) / dx * dz;
                lo = MathF.Max(minZ, MathF.Min(za, zb) - pad);
                hi = MathF.Min(maxZ, MathF.Max(za, zb) + pad);
            }
            int c0 = CellOf(lo), c1 = CellOf(hi);
            for (int z = c0; z <= c1; z++)
                AddCell(x, z, into);
        }
        return true;
    }

    private void AddCell(int x, int z, List<Collider> into)
    {
        var cell = _table[Slot(x, z)];
        if (cell != null)
            into.AddRange(cell);
    }

    private static CellSpan SpanOf(Vector3 min, Vector3 max)
    {
        if (!(max.X - min.X <= MaxCellsAcross * CellSize) || !(max.Z - min.Z <= MaxCellsAcross * CellSize) || !Near(min) || !Near(max))
            return new CellSpan { Filing = CellFiling.Large };
        return new CellSpan { MinX = CellOf(min.X), MinZ = CellOf(min.Z), MaxX = CellOf(max.X), MaxZ = CellOf(max.Z), Filing = CellFiling.Cells };
    }

    private static bool Near(Vector3 p) => MathF.Abs(p.X) < FarLimit && MathF.Abs(p.Z) < FarLimit;

    private static int CellOf(float v) => (int)MathF.Floor(v * (1f / CellSize));

    private static int Slot(int x, int z) => (int)(((uint)x * 73856093u ^ (uint)z * 19349663u) & (TableSize - 1));
}
