/*
 * Checks where rows, columns and grids put their children, by comparing screen rectangles with
 * sums written out from padding, spacing and sizes. Build loads a scene holding one canvas and
 * runs the content callback, which stores the created widgets in the test's locals. At then reads
 * each widget's rectangle. No frame is run, so the layout must be right as soon as it is asked
 * for.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

/// <summary>Rows, columns and grids place their children one after another, inside padding, with spacing between.</summary>
public class UiContainerTests
{
    private static readonly BoxLook Look = new(Rgba.White);

    /// <summary>
    /// The content callback has run by the time this returns, so tests may use the widgets it
    /// captured. An exception thrown in the callback also comes out of here, which the refusal test
    /// relies on.
    /// </summary>
    private static EngineRuntime Build(Action<UiNode> content, CanvasScaling scaling = CanvasScaling.Fit)
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = 7 });
        runtime.RegisterScene("Test", scene => UiNode.Canvas(scene, "Canvas", content, scaling: scaling));
        runtime.LoadSceneNow("Test");
        return runtime;
    }

    private static RectF At(Widget w) => w.ScreenRect;

    [Theory]
    [InlineData(ItemAlign.Start)]
    [InlineData(ItemAlign.Centre)]
    [InlineData(ItemAlign.End)]
    public void A_column_stacks_its_children_with_spacing_inside_padding_and_lines_them_up_across(ItemAlign items)
    {
        Image wide = null!, narrow = null!, last = null!;
        UiNode column = default;
        // 300 wide with padding 20 at the left and 40 at the right: 240 of room across.
        Build(c => column = c.Column("Stack", at: (100, 50), size: (300, 400), spacing: 12, padding: new Padding(20, 10, 40, 0), items: items, content: s =>
        {
            wide = s.Panel("Wide", at: (0, 0), size: (140, 60), look: Look);
            // Adds 4 to the gap without counting as a child: Narrow starts 12 + 4 below Wide, not
            // 12 + 4 + 12.
            s.Space(4);
            narrow = s.Panel("Narrow", at: (0, 0), size: (220, 54), look: Look);
            last = s.Panel("Last", at: (3, 2), size: (240, 54), look: Look);
        }));

        float room = 300 - 20 - 40;
        // Offset across the 240 of room. Wide (140) gets 0, 50 or 100 for start, centre and end,
        // and Narrow (220) gets 0, 10 or 20. Last fills the room, so it gets 0 each time and only
        // its own offset of 3 shows.
        float Across(float width) => items switch { ItemAlign.Centre => (room - width) / 2, ItemAlign.End => room - width, _ => 0 };
        Assert.Equal(new RectF(100 + 20 + Across(140), 50 + 10, 140, 60), At(wide));
        Assert.Equal(new RectF(100 + 20 + Across(220), 50 + 10 + 60 + 12 + 4, 220, 54), At(narrow));
        // An offset in a flow moves the child from the place the column gave it.
        Assert.Equal(new RectF(100 + 20 + Across(240) + 3, 50 + 10 + 60 + 12 + 4 + 54 + 12 + 2, 240, 54), At(last));
        // The content is much shorter than 400, yet a size that was given stays as it is.
        Assert.Equal(new Vector2(300, 400), column.Size);
    }

    [Fact]
    public void A_container_without_a_size_fits_its_content_and_is_placed_by_that_size_nested_ones_too()
    {
        Image first = null!, under = null!, right = null!;
        UiNode row = default;
        // A row of a column (two boxes) and one box, centred at the top of the canvas.
        Build(c => row = c.Row("Bar", at: (0, 30), align: UiAlign.TopCentre, spacing: 10, padding: Padding.All(5), items: ItemAlign.End, content: r =>
        {
            r.Column("Pair", spacing: 6, content: col =>
            {
                first = col.Panel("First", at: (0, 0), size: (100, 40), look: Look);
                under = col.Panel("Under", at: (0, 0), size: (80, 40), look: Look);
            });
            right = r.Panel("Right", at: (0, 0), size: (50, 30), look: Look);
        }));

        // The inner column is as wide as its wider child, 100, and 40 + 6 + 40 = 86 tall. With the
        // row's padding and spacing that makes 170 by 96, and centring on a canvas 1280 wide puts
        // the left edge at 555.
        var size = new Vector2(5 + 100 + 10 + 50 + 5, 5 + 86 + 5);
        Assert.Equal(size, row.Size);
        float left = (1280 - size.X) / 2;
        Assert.Equal(new RectF(left + 5, 30 + 5, 100, 40), At(first));
        Assert.Equal(new RectF(left + 5, 30 + 5 + 46, 80, 40), At(under));
        // Lined up at the row's bottom: the row's room is 86 tall, the box 30.
        Assert.Equal(new RectF(left + 5 + 100 + 10, 30 + 5 + 86 - 30, 50, 30), At(right));
    }

    [Fact]
    public void A_grid_fills_its_cells_line_by_line_and_wraps_after_its_columns()
    {
        var cells = new List<Image>();
        UiNode grid = default;
        Build(c => grid = c.Grid("Cards", columns: 3, cell: (100, 50), at: (10, 20), spacing: (8, 6), padding: Padding.Symmetric(4, 2), items: ItemAlign.Centre, content: g =>
        {
            for (int i = 0; i < 5; i++)
                cells.Add(g.Panel("Card" + i, at: (0, 0), size: (i == 4 ? 60 : 100, 50), look: Look));
        }));

        // Cells repeat every 100 + 8 across and 50 + 6 down. Card 4 is the second on the second
        // line, with (100 - 60) / 2 = 20 added to centre it.
        Assert.Equal(new RectF(10 + 4, 20 + 2, 100, 50), At(cells[0]));
        Assert.Equal(new RectF(10 + 4 + 2 * 108, 20 + 2, 100, 50), At(cells[2]));
        Assert.Equal(new RectF(10 + 4, 20 + 2 + 56, 100, 50), At(cells[3]));
        // Narrower than its cell, centred in it.
        Assert.Equal(new RectF(10 + 4 + 108 + 20, 20 + 2 + 56, 60, 50), At(cells[4]));
        // Five cards need two lines; the size counts whole cells, so the empty sixth place is
        // included.
        Assert.Equal(new Vector2(4 + 3 * 100 + 2 * 8 + 4, 2 + 2 * 50 + 6 + 2), grid.Size);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void On_an_expanding_canvas_a_column_keeps_to_its_corner_and_its_children_move_with_it(int width, int height)
    {
        Button top = null!, bottom = null!;
        var look = new ControlLook(20, Rgba.Black, Rgba.White, Rgba.White);
        var runtime = Build(c => c.Column("Buttons", at: (18, 18), align: UiAlign.BottomRight, spacing: 10, content: s =>
        {
            top = s.Button("Top", "TOP", at: (0, 0), size: (130, 48), look: look);
            bottom = s.Button("Bottom", "BOTTOM", at: (0, 0), size: (130, 48), look: look);
        }), CanvasScaling.Expand);

        // The window changes after the scene is built, so the column must follow the new visible
        // area and not keep places worked out at load.
        runtime.Ui.SetWindowSize(width, height);

        var visible = runtime.Ui.VisibleArea;
        // With BottomRight the offset of 18 counts inwards from the corner. The column's bottom
        // edge is at foot, so Bottom starts 48 above it and Top another 10 + 48 higher.
        float right = visible.X + visible.Width - 18, foot = visible.Y + visible.Height - 18;
        Assert.Equal(right - 130, At(bottom).X, 3);
        Assert.Equal(foot - 48, At(bottom).Y, 3);
        Assert.Equal(right - 130, At(top).X, 3);
        Assert.Equal(foot - 48 - 10 - 48, At(top).Y, 3);
    }

    [Fact]
    public void A_child_of_a_container_cannot_ask_for_a_place_of_its_own_and_only_rows_and_columns_skip_room()
    {
        // Refused in turn: an align of its own on a column's child, Space in a grid, and Space
        // straight on a canvas.
        Assert.Throws<InvalidOperationException>(() => Build(c => c.Column("Stack", content: s =>
            s.Panel("Corner", at: (0, 0), size: (10, 10), look: Look, align: UiAlign.BottomRight))));
        Assert.Throws<InvalidOperationException>(() => Build(c => c.Grid("Cards", columns: 2, cell: (10, 10), content: g => g.Space(4))));
        Assert.Throws<InvalidOperationException>(() => Build(c => c.Space(4)));
    }
}
