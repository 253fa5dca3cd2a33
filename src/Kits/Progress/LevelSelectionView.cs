/*
 * Makes a fixed pool of mission buttons once and repaints it for whichever page is shown. OnCreate
 * fetches the world's missions from the kit and Build lays out the slots, pagers and page label.
 * The first showing, the pagers and ShowPage set Page and end in Refresh, which deals missions to
 * slots and copies lock, completion and stars from the kit. A tap runs through the slot's listener
 * to Tapped, which asks the kit again before loading. Kit, World and the layout properties must be
 * set before OnCreate, since the pool is not rebuilt.
 */
using System.Globalization;
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Progress;

/// <summary>
/// A paged grid of one world's missions: a button per mission, named after its level and
/// labelled with its number, showing its stars and whether it is locked or completed. Tapping an
/// open mission loads it through the kit. Put it under a canvas; its object's position is the
/// view's top-left corner.
/// </summary>
public sealed class LevelSelectionView : Component
{
    public const string PausedWarning = "Level selection shown while the game was paused; resuming time";

    private static readonly Rgba OpenColor = Rgba.Hex(0x2E5A86, 0.95f);
    private static readonly Rgba OpenHighlight = Rgba.Hex(0x4C86BD, 0.98f);
    private static readonly Rgba DoneColor = Rgba.Hex(0x2F7A4F, 0.95f);
    private static readonly Rgba DoneHighlight = Rgba.Hex(0x46A56E, 0.98f);
    private static readonly Rgba LockedColor = Rgba.Hex(0x3A3F46, 0.9f);

    /// <summary>
    /// One entry per grid cell, row by row, reused for every page; Refresh counts on slot i being
    /// the page's mission i.
    /// </summary>
    private readonly List<Slot> _slots = new();
    private IReadOnlyList<LevelEntry> _missions = Array.Empty<LevelEntry>();
    private Button? _prev;
    private Button? _next;
    private Text? _pageText;
    /// <summary>
    /// Set by the first showing or by ShowPage, so that showing the view again keeps the page
    /// instead of jumping to the frontier.
    /// </summary>
    private bool _pageChosen;

    /// <summary>The kit whose world is shown and through which a tapped mission loads.</summary>
    public LevelProgressKit? Kit { get; set; }

    public int World { get; set; } = 1;

    /// <summary>Missions per page; the grid has <see cref="Columns"/> columns.</summary>
    public int PageSize { get; set; } = 20;

    public int Columns { get; set; } = 5;

    /// <summary>
    /// The step between cells is this plus Spacing: 128 across and 100 down with the defaults.
    /// </summary>
    public Vector2 CellSize { get; set; } = new(112, 84);

    public float Spacing { get; set; } = 16;

    /// <summary>The page shown, from 0.</summary>
    public int Page { get; private set; }

    /// <summary>
    /// Rounds up: 41 missions at 20 a page give (41 + 19) / 20 = 3. An empty list still counts as
    /// one page, which keeps ShowPage's upper bound at 0 instead of -1.
    /// </summary>
    public int PageCount => Math.Max(1, (_missions.Count + EffectivePageSize - 1) / EffectivePageSize);

    /// <summary>The levels of the page shown, in grid order.</summary>
    public IEnumerable<string> LevelsShown
    {
        // Walks the slots while being enumerated, so a page change shows in the next enumeration;
        // emptied slots are skipped.
        get
        {
            foreach (var s in _slots)
            {
                if (s.Level != null)
                    yield return s.Level.Name;
            }
        }
    }

    public Button? PrevPageButton => _prev;

    public Button? NextPageButton => _next;

    /// <summary>
    /// Sizes of 0 or less count as 1, so the page divisions cannot divide by zero.
    /// </summary>
    private int EffectivePageSize => Math.Max(1, PageSize);

    private string Prefix => "World" + World.ToString(CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        // Leaving before Build keeps the slot list empty and the pagers and label null.
        if (Kit == null)
        {
            Runtime.Log.Error($"Level selection view \"{Object.Name}\" has no level-progress kit; it shows nothing");
            return;
        }
        _missions = Kit.MissionsOf(World);
        if (_missions.Count == 0)
            Runtime.Log.Warning($"Level selection view \"{Object.Name}\": world {World} has no missions");
        Build();
    }

    protected override void OnShown() => Shown();

    private void Shown()
    {
        // A paused game has scale 0; time resumes at 1, whatever scale was in force before the
        // pause.
        if (Time.Scale == 0f)
        {
            Runtime.Log.Warning(PausedWarning);
            Time.Scale = 1f;
        }
        // Page is set directly here, since the Refresh below paints it anyway; ShowPage would
        // paint twice.
        if (!_pageChosen && Kit != null)
        {
            _pageChosen = true;
            Page = PageOf(FrontierIndex());
        }
        Refresh();
    }

    public void NextPage() => ShowPage(Page + 1);

    public void PrevPage() => ShowPage(Page - 1);

    /// <summary>Shows the page, held to the pages there are.</summary>
    public void ShowPage(int page)
    {
        _pageChosen = true;
        // Holding the page in range makes NextPage on the last page harmless: with 5 pages, 5
        // becomes 4.
        Page = Math.Clamp(page, 0, PageCount - 1);
        Refresh();
    }

    /// <summary>Reads the stars, locks and completion again and lays out the page shown.</summary>
    public void Refresh()
    {
        if (Kit == null)
            return;
        int first = Page * EffectivePageSize;
        for (int i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            int index = first + i;
            // A last page may be short: with 45 missions, page 2 starts at 40, fills slots 0 to 4
            // and hides the rest. Clearing Level keeps the previous page's mission out of
            // LevelsShown and Tapped.
            if (index >= _missions.Count)
            {
                slot.Level = null;
                slot.Object.Name = $"{Prefix}.EmptySlot{i + 1}";
                slot.Object.Hide();
                continue;
            }
            var level = _missions[index];
            bool unlocked = Kit.IsUnlocked(level.Name);
            bool completed = Kit.IsLevelCompleted(level.Name);
            slot.Level = level;
            // The object is renamed with its mission, so a lookup by level name finds a button
            // only while its page is shown.
            slot.Object.Name = level.Name;
            slot.Button.Label = level.Number.ToString(CultureInfo.InvariantCulture);
            slot.Button.Interactable = unlocked;
            // The lock is tested first, so a mission that is completed yet locked is painted as
            // locked.
            slot.Button.Normal = !unlocked ? LockedColor : completed ? DoneColor : OpenColor;
            slot.Button.Highlight = completed ? DoneHighlight : OpenHighlight;
            slot.Marks.Stars = Kit.GetStars(level.Name);
            slot.Marks.Locked = !unlocked;
            slot.Marks.Completed = completed;
            slot.Object.Show();
        }
        if (_prev != null)
            _prev.Interactable = Page > 0;
        if (_next != null)
            _next.Interactable = Page < PageCount - 1;
        if (_pageText != null)
            _pageText.Value = $"{Page + 1} / {PageCount}";
    }

    /// <summary>
    /// Call once, from OnCreate: slots are appended, so a second call would double the pool.
    /// Heights are worked out downwards and negated when placed.
    /// </summary>
    private void Build()
    {
        int columns = Math.Max(1, Columns);
        int pageSize = EffectivePageSize;
        // Rounds up so that a partly filled last row gets its height: 22 slots in 5 columns make 5
        // rows.
        int rows = (pageSize + columns - 1) / columns;
        const float pagerWidth = 52f;
        float gridX = pagerWidth + Spacing;
        float gridWidth = columns * CellSize.X + (columns - 1) * Spacing;
        float gridHeight = rows * CellSize.Y + (rows - 1) * Spacing;

        for (int i = 0; i < pageSize; i++)
        {
            int col = i % columns;
            int row = i / columns;
            var obj = Object.AddChild($"{Prefix}.Slot{i + 1}");
            // With the defaults slot index 7 is column 2, row 1, at x = 68 + 2 * 128 = 324 and y =
            // -100.
            obj.LocalPosition = new Vector3(gridX + col * (CellSize.X + Spacing), -(row * (CellSize.Y + Spacing)), 0);
            var button = obj.Attach(new Button { Size = CellSize, FontSize = 28 });
            var marksObj = obj.AddChild("Marks");
            var marks = marksObj.Attach(new LevelMarks { Size = CellSize });
            var slot = new Slot(obj, button, marks);
            // The slot is a fresh variable in each pass, so each listener keeps its own; it reads
            // Level at the tap, so paging needs no new listeners.
            button.AddListener(() => Tapped(slot));
            _slots.Add(slot);
        }

        // Centres the pagers on the grid's height: (384 - 84) / 2 = 150 with the defaults.
        float pagerY = (gridHeight - CellSize.Y) / 2;
        _prev = AddPager("PrevPage", "<", new Vector2(0, pagerY), PrevPage);
        _next = AddPager("NextPage", ">", new Vector2(gridX + gridWidth + Spacing, pagerY), NextPage);

        var label = Object.AddChild($"{Prefix}.PageNumber");
        label.LocalPosition = new Vector3(gridX, -(gridHeight + Spacing / 2), 0);
        _pageText = label.Attach(new Text { Size = new Vector2(gridWidth, 30), FontSize = 20, Align = TextAlign.Center, Color = Rgba.Hex(0xD8E2EC) });
    }

    /// <summary>
    /// Takes at.Y as a distance down from the view's top. The width of 52 must match pagerWidth in
    /// Build, or the left pager and the grid would no longer be Spacing apart.
    /// </summary>
    private Button AddPager(string name, string label, Vector2 at, Action onClick)
    {
        var obj = Object.AddChild($"{Prefix}.{name}");
        obj.LocalPosition = new Vector3(at.X, -at.Y, 0);
        var b = obj.Attach(new Button { Size = new Vector2(52, CellSize.Y), Label = label, FontSize = 32 });
        b.AddListener(onClick);
        return b;
    }

    private void Tapped(Slot slot)
    {
        // A locked button does not take clicks; the check here also covers progress that changed since the last refresh.
        if (Kit == null || slot.Level == null || !Kit.IsUnlocked(slot.Level.Name))
            return;
        Kit.LoadLevel(slot.Level.Name);
    }

    // The first open mission not yet completed, so the player lands on the page where play goes on.
    private int FrontierIndex()
    {
        // Shown has checked Kit before this runs. With every open mission completed, or no
        // missions, the result is 0, the first page.
        for (int i = 0; i < _missions.Count; i++)
        {
            var name = _missions[i].Name;
            if (Kit!.IsUnlocked(name) && !Kit.IsLevelCompleted(name))
                return i;
        }
        return 0;
    }

    private int PageOf(int missionIndex) => missionIndex / EffectivePageSize;

    private sealed class Slot(SceneObject obj, Button button, LevelMarks marks)
    {
        public SceneObject Object { get; } = obj;
        public Button Button { get; } = button;
        public LevelMarks Marks { get; } = marks;
        public LevelEntry? Level { get; set; }
    }
}

/// <summary>The small marks over a level button: up to three stars, a padlock or a tick.</summary>
public sealed class LevelMarks : Widget
{
    private static readonly Rgba Gold = Rgba.Hex(0xF5C542);
    private static readonly Rgba Dim = Rgba.Hex(0x1B232B, 0.75f);
    private static readonly Rgba Tick = Rgba.Hex(0xB8F5C8);

    /// <summary>Stars earned, drawn as 0 to 3 filled stars out of three.</summary>
    public int Stars
    {
        get => _stars;
        set => _stars = Math.Clamp(value, 0, 3);
    }

    private int _stars;

    public bool Locked { get; set; }

    public bool Completed { get; set; }

    /// <summary>
    /// A locked mission gets the padlock alone; the early return skips its stars and tick.
    /// </summary>
    public override void Draw(IUiRenderer renderer, RectF rect)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (Alpha <= 0.001f)
            return;
        if (Locked)
        {
            DrawPadlock(renderer, new Vector2(rect.X + rect.Width - 18, rect.Y + 16));
            return;
        }
        const float radius = 8f;
        float y = rect.Y + rect.Height - radius - 7;
        float cx = rect.X + rect.Width / 2;
        for (int i = 0; i < 3; i++)
        {
            var c = new Vector2(cx + (i - 1) * (radius * 2.4f), y);
            // Multiplies the colour's own alpha by the widget's, so unearned stars stay at three
            // quarters of the widget's opacity while it fades.
            DrawStar(renderer, c, radius, (i < _stars ? Gold : Dim).WithAlpha((i < _stars ? Gold : Dim).A * Alpha));
        }
        if (Completed)
        {
            var o = new Vector2(rect.X + rect.Width - 22, rect.Y + 12);
            var tick = Tick.WithAlpha(Alpha);
            renderer.DrawLine(o + new Vector2(0, 6), o + new Vector2(5, 11), 3, tick);
            renderer.DrawLine(o + new Vector2(5, 11), o + new Vector2(14, 0), 3, tick);
        }
    }

    private static void DrawStar(IUiRenderer renderer, Vector2 center, float radius, Rgba color)
    {
        // Fanned lines from the centre to the outline fill the five points without a polygon call.
        Span<Vector2> points = stackalloc Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            // Even points lie on the outer radius and odd ones on the inner, 36 degrees apart,
            // starting straight up because y grows downwards.
            float r = k % 2 == 0 ? radius : radius * 0.45f;
            float a = -MathF.PI / 2 + k * MathF.PI / 5;
            points[k] = center + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        for (int k = 0; k < 10; k++)
        {
            var from = points[k];
            var to = points[(k + 1) % 10];
            // Stops at two thirds of the edge, because its end is the next edge's first line; that
            // makes 30 lines a star.
            for (int s = 0; s < 3; s++)
                renderer.DrawLine(center, Vector2.Lerp(from, to, s / 3f), 2, color);
        }
    }

    private void DrawPadlock(IUiRenderer renderer, Vector2 center)
    {
        var metal = Rgba.Hex(0xC9CED6, Alpha);
        // The shackle comes first so that the body, starting 7 lower, covers its bottom edge.
        renderer.StrokeRect(new RectF(center.X - 5, center.Y - 11, 10, 12), metal, 2.5f, 5);
        renderer.FillRect(new RectF(center.X - 8, center.Y - 4, 16, 12), metal, 2);
        renderer.FillCircle(new Vector2(center.X, center.Y + 1.5f), 1.8f, Rgba.Hex(0x3A3F46, Alpha));
    }
}
