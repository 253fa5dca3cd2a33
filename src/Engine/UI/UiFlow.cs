using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>
/// Places the children of a row, column or grid one after another in the order they were built:
/// each next child goes after the one before it with the spacing between, so a stack of buttons
/// is written as a stack and nobody adds up offsets by hand. The places are worked out once the
/// container's content is built, when its size is known.
/// </summary>
internal sealed class UiFlow
{
    private readonly FlowKind _kind;
    private readonly Padding _padding;
    private readonly Vector2 _spacing;
    private readonly ItemAlign _items;
    private readonly int _columns;
    private readonly Vector2 _cell;
    private readonly List<Entry> _entries = [];
    private float _skipped;

    private UiFlow(FlowKind kind, Padding padding, Vector2 spacing, ItemAlign items, int columns, Vector2 cell)
    {
        _kind = kind;
        _padding = padding;
        _spacing = spacing;
        _items = items;
        _columns = columns;
        _cell = cell;
    }

    public static UiFlow Column(float spacing, Padding padding, ItemAlign items) =>
        new(FlowKind.Column, padding, new Vector2(0, spacing), items, 0, default);

    public static UiFlow Row(float spacing, Padding padding, ItemAlign items) =>
        new(FlowKind.Row, padding, new Vector2(spacing, 0), items, 0, default);

    public static UiFlow Grid(int columns, Vector2 cell, Vector2 spacing, Padding padding, ItemAlign items) =>
        new(FlowKind.Grid, padding, spacing, items, columns, cell);

    /// <summary>Takes the next child of this size, moved from its place by <paramref name="nudge"/>.</summary>
    public void Add(SceneObject child, Vector2 size, Vector2 nudge) => _entries.Add(new Entry(child, size, nudge, _skipped));

    /// <summary>A child container that sized itself to its content tells its size here.</summary>
    public void Resize(SceneObject child, Vector2 size)
    {
        foreach (var e in _entries)
        {
            if (e.Object == child)
                e.Size = size;
        }
    }

    /// <summary>Leaves extra room before the next child of a row or column.</summary>
    public void Skip(float space)
    {
        if (_kind == FlowKind.Grid)
            throw new InvalidOperationException("a grid places its children in cells; it has no room to skip");
        _skipped += space;
    }

    /// <summary>The smallest box that holds every child, padding included.</summary>
    public Vector2 Fit()
    {
        float along = 0, across = 0;
        if (_kind == FlowKind.Grid)
        {
            int n = _entries.Count, columns = Math.Min(n, _columns), rows = (n + _columns - 1) / _columns;
            return new Vector2(
                _padding.Width + columns * _cell.X + Math.Max(0, columns - 1) * _spacing.X,
                _padding.Height + rows * _cell.Y + Math.Max(0, rows - 1) * _spacing.Y);
        }
        bool column = _kind == FlowKind.Column;
        foreach (var e in _entries)
        {
            along += column ? e.Size.Y : e.Size.X;
            across = Math.Max(across, column ? e.Size.X : e.Size.Y);
        }
        along += Math.Max(0, _entries.Count - 1) * (column ? _spacing.Y : _spacing.X) + _skipped;
        return column
            ? new Vector2(_padding.Width + across, _padding.Height + along)
            : new Vector2(_padding.Width + along, _padding.Height + across);
    }

    /// <summary>Puts every child at its place in a container of this size.</summary>
    public void Arrange(Vector2 box)
    {
        float cursor = 0, lastSkip = 0;
        var room = new Vector2(box.X - _padding.Width, box.Y - _padding.Height);
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            cursor += e.SkippedBefore - lastSkip;
            lastSkip = e.SkippedBefore;
            Vector2 at;
            switch (_kind)
            {
                case FlowKind.Column:
                    at = new Vector2(Across(room.X, e.Size.X), cursor);
                    cursor += e.Size.Y + _spacing.Y;
                    break;
                case FlowKind.Row:
                    at = new Vector2(cursor, Across(room.Y, e.Size.Y));
                    cursor += e.Size.X + _spacing.X;
                    break;
                default:
                    int column = i % _columns, row = i / _columns;
                    at = new Vector2(column * (_cell.X + _spacing.X) + Across(_cell.X, e.Size.X), row * (_cell.Y + _spacing.Y) + Across(_cell.Y, e.Size.Y));
                    break;
            }
            at += new Vector2(_padding.Left, _padding.Top) + e.Nudge;
            e.Object.LocalPosition = new Vector3(at.X, -at.Y, e.Object.LocalPosition.Z);
        }
    }

    private float Across(float room, float size) => _items switch
    {
        ItemAlign.Centre => (room - size) / 2,
        ItemAlign.End => room - size,
        _ => 0,
    };

    private sealed class Entry(SceneObject obj, Vector2 size, Vector2 nudge, float skippedBefore)
    {
        public SceneObject Object { get; } = obj;

        public Vector2 Size { get; set; } = size;

        public Vector2 Nudge { get; } = nudge;

        public float SkippedBefore { get; } = skippedBefore;
    }

    private enum FlowKind
    {
        Column,
        Row,
        Grid,
    }
}
