/*
 * Checks where anchored UI nodes land when the window's shape differs from the 1280x720 reference.
 * Most tests go through Start, which builds the Corners canvas in a fresh runtime and sets a
 * window size; the rectangles are then read back in reference units and, where window pixels
 * matter, converted by InWindow. Expected values come from plain arithmetic on margins and sizes,
 * with ScaleOf computing the scale apart from the engine. Two theories stand alone: one on
 * Anchor.Shift, one on text shrinking.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

/// <summary>Canvases against windows of other shapes: expanding canvases reach the window's edges, fitted ones stay centred.</summary>
public class LayoutTests
{
    private const float Margin = 18;

    /// <summary>A canvas with a node in each corner, one in the middle, a fill and a stretching group with a right-aligned button.</summary>
    private sealed class Corners
    {
        /// <summary>
        /// These stay null until Build has run, which happens while Start loads the scene, so a
        /// test may read them as soon as Start returns.
        /// </summary>
        public Image TopLeft = null!, TopRight = null!, BottomLeft = null!, BottomRight = null!, Middle = null!, Fill = null!;
        public Button Button = null!;
        public SceneObject Page = null!;

        /// <summary>
        /// The content callbacks run nested: the button is assigned inside the group's callback. It
        /// is anchored to the group rather than the canvas, so it reaches the window's corner only
        /// if the group itself stretches.
        /// </summary>
        public void Build(Scene scene, CanvasScaling scaling) =>
            UiNode.Canvas(scene, "Canvas", scaling: scaling, content: c =>
            {
                Fill = c.Fill("Fill", Rgba.Black);
                TopLeft = Box(c, "TopLeft", UiAlign.TopLeft);
                TopRight = Box(c, "TopRight", UiAlign.TopRight);
                BottomLeft = Box(c, "BottomLeft", UiAlign.BottomLeft);
                BottomRight = Box(c, "BottomRight", UiAlign.BottomRight);
                Middle = c.Panel("Middle", at: (0, 0), size: (64, 64), look: new BoxLook(Rgba.White), align: UiAlign.Centre);
                Page = c.Group("Page", content: g =>
                    Button = g.Button("Pause", "PAUSE", at: (Margin, Margin), size: (130, 48), look: new ControlLook(20, Rgba.Black, Rgba.White, Rgba.White), align: UiAlign.BottomRight)).Object;
            });

        private static Image Box(UiNode c, string name, UiAlign align) =>
            c.Panel(name, at: (Margin, Margin), size: (100, 40), look: new BoxLook(Rgba.White), align: align);
    }

    /// <summary>
    /// Registers and loads a scene that fills ui, then sets the window size. With sizeFirst the
    /// size is also set before the scene exists, so the later call repeats the same numbers and the
    /// canvas has to take up a size that was known before it was built.
    /// </summary>
    private static (EngineRuntime Runtime, HeadlessHost Host, Corners Ui) Start(CanvasScaling scaling, int width, int height, bool sizeFirst = false)
    {
        var ui = new Corners();
        var runtime = new EngineRuntime(new EngineOptions { Seed = 7 });
        if (sizeFirst)
            runtime.Ui.SetWindowSize(width, height);
        runtime.RegisterScene("Test", scene => ui.Build(scene, scaling));
        runtime.LoadSceneNow("Test");
        runtime.Ui.SetWindowSize(width, height);
        return (runtime, new HeadlessHost(runtime), ui);
    }

    /// <summary>Where a widget lands in a window of this size, in window pixels, as the window host draws it.</summary>
    private static RectF InWindow(Widget w, int width, int height)
    {
        // The converted point is thrown away; the call is made for scale and offset. ToReference
        // maps window to reference, so the way back is reference * scale + offset. In 800x600 the
        // scale is 0.625 and the offset (0, 75), so a y of 18 lands at 86.25.
        UiSystem.ToReference(Vector2.Zero, width, height, out float scale, out var offset);
        var r = w.ScreenRect;
        return new RectF(r.X * scale + offset.X, r.Y * scale + offset.Y, r.Width * scale, r.Height * scale);
    }

    /// <summary>
    /// The smaller ratio wins, so the whole reference screen fits: 800x600 gives min(0.625, 0.833)
    /// = 0.625, and 2560x1080 gives min(2, 1.5) = 1.5.
    /// </summary>
    private static float ScaleOf(int width, int height) => Math.Min(width / 1280f, height / 720f);

    private static void Near(RectF expected, RectF actual, string what)
    {
        // Scaled positions are rarely exact floats, so each side may differ by less than 0.01. A
        // NaN makes its comparison false and therefore fails the assertion.
        const float tolerance = 0.01f;
        bool near = Math.Abs(expected.X - actual.X) < tolerance && Math.Abs(expected.Y - actual.Y) < tolerance
            && Math.Abs(expected.Width - actual.Width) < tolerance && Math.Abs(expected.Height - actual.Height) < tolerance;
        Assert.True(near, $"{what}: expected {expected}, got {actual}");
    }

    public static TheoryData<int, int> Windows() => new()
    {
        { 800, 600 },     // 4:3, taller than the reference
        { 1280, 720 },    // the reference itself
        { 1920, 1080 },   // 16:9, larger
        { 2560, 1080 },   // 21:9, wider
        { 1000, 1000 },   // square
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void On_an_expanding_canvas_nodes_keep_their_margin_to_the_window_s_corners_and_middle(int width, int height)
    {
        var (runtime, _, ui) = Start(CanvasScaling.Expand, width, height);
        // The list is discarded; the call is here so that the rectangles are read after a
        // collecting pass, as they would be for drawing.
        runtime.Ui.CollectWidgets(new List<Widget>());
        float s = ScaleOf(width, height);
        // Margins and sizes scale with the window, but they are measured from its real edges. At
        // 800x600 the margin is 11.25 pixels and a box 62.5 by 25, so the top right box starts at
        // 800 - 11.25 - 62.5 = 726.25.
        float m = Margin * s, bw = 100 * s, bh = 40 * s;

        Near(new RectF(m, m, bw, bh), InWindow(ui.TopLeft, width, height), "top left");
        Near(new RectF(width - m - bw, m, bw, bh), InWindow(ui.TopRight, width, height), "top right");
        Near(new RectF(m, height - m - bh, bw, bh), InWindow(ui.BottomLeft, width, height), "bottom left");
        Near(new RectF(width - m - bw, height - m - bh, bw, bh), InWindow(ui.BottomRight, width, height), "bottom right");
        // Half of the 64 unit box lies on either side of the window's centre: in 1000x1000 the
        // scale is 0.78125, giving a 50 pixel box at 475.
        Near(new RectF(width / 2f - 32 * s, height / 2f - 32 * s, 64 * s, 64 * s), InWindow(ui.Middle, width, height), "middle");
        Near(new RectF(0, 0, width, height), InWindow(ui.Fill, width, height), "fill");
        Near(new RectF(width - m - 130 * s, height - m - 48 * s, 130 * s, 48 * s), InWindow(ui.Button, width, height), "button in a stretching group");
        // The visible area never shrinks below the reference screen, so nothing built for 1280x720 overlaps.
        Assert.True(runtime.Ui.VisibleArea.Width >= 1280f - 0.01f && runtime.Ui.VisibleArea.Height >= 720f - 0.01f);
    }

    /// <summary>
    /// A fitted canvas keeps its 1280x720 shape, so in 800x600 it fills a band 450 pixels high with
    /// 75 pixels free above and below. Nodes keep their distance to the band, not to the window.
    /// </summary>
    [Fact]
    public void On_a_fitted_canvas_nodes_stay_inside_the_centred_band()
    {
        var (runtime, _, ui) = Start(CanvasScaling.Fit, 800, 600);
        runtime.Ui.CollectWidgets(new List<Widget>());

        // 0.625 times as large, 75 pixels of window above the band.
        Near(new RectF(18 * 0.625f, 75 + 18 * 0.625f, 62.5f, 25), InWindow(ui.TopLeft, 800, 600), "top left");
        // 118 is the margin plus the box width and 58 the margin plus its height, both in
        // reference units. The box starts at 726.25, 488.75.
        Near(new RectF(800 - 118 * 0.625f, 75 + (720 - 58) * 0.625f, 62.5f, 25), InWindow(ui.BottomRight, 800, 600), "bottom right");
        Near(new RectF(0, 75, 800, 450), InWindow(ui.Fill, 800, 600), "fill");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_click_at_the_drawn_place_of_an_anchored_button_presses_it_and_its_old_place_does_not(int width, int height)
    {
        // The click counter runs on through the whole test, so the second click has to leave it at
        // 1 rather than at 0.
        var (runtime, host, ui) = Start(CanvasScaling.Expand, width, height);
        int clicks = 0;
        ui.Button.AddListener(() => clicks++);
        void ClickAt(Vector2 windowPixel)
        {
            // The pointer is held in reference units, so the window pixel is converted first. This
            // is the inverse of InWindow, which means that drawing and hit testing must agree for
            // the click to arrive.
            runtime.Input.PointerPosition = UiSystem.ToReference(windowPixel, width, height, out _, out _);
            runtime.Input.TapMouseButton(MouseButton.Left);
            host.RunFrame();
            host.RunFrame();
        }

        host.RunFrame();
        ClickAt(InWindow(ui.Button, width, height).Center);
        Assert.Equal(1, clicks);

        // Where the button lies on a 1280x720 layout scaled into the window, unless that is the same place.
        UiSystem.ToReference(Vector2.Zero, width, height, out float scale, out var offset);
        // The button's centre as built is (1197, 678): 65 and 24 are half its size. In 800x600
        // that maps to y 498.75, while the expanded button is centred at 573.75. The gap of 75
        // exceeds 50 * 0.625, so the second click is made. For 16:9 windows both places coincide
        // and it is skipped.
        var fitted = new Vector2(1280 - Margin - 65, 720 - Margin - 24) * scale + offset;
        if (Vector2.Distance(fitted, InWindow(ui.Button, width, height).Center) > 50 * scale)
        {
            ClickAt(fitted);
            Assert.Equal(1, clicks);
        }
    }

    [Fact]
    public void A_canvas_loaded_into_a_window_already_of_another_shape_is_laid_out_before_it_is_first_hit_or_drawn()
    {
        // No change of size follows the load here, so a layout that reacted to changes alone would
        // leave the canvas in its built shape. At scale 1.5 the box should start at 2560 - 177 =
        // 2383.
        var (runtime, _, ui) = Start(CanvasScaling.Expand, 2560, 1080, sizeFirst: true);
        var drawn = new List<Widget>();
        runtime.Ui.CollectWidgets(drawn);

        Assert.Contains(ui.BottomRight, drawn);
        Near(new RectF(2560 - 118 * 1.5f, 1080 - 58 * 1.5f, 150, 60), InWindow(ui.BottomRight, 2560, 1080), "bottom right");
    }

    [Fact]
    public void Resizing_back_restores_the_built_layout_and_keeps_what_code_moved_since()
    {
        var (runtime, _, ui) = Start(CanvasScaling.Expand, 1280, 720);
        // The order matters, as the rectangles are compared by index below: 1 is the top right box
        // that gets moved, 5 the button.
        var built = new Widget[] { ui.TopLeft, ui.TopRight, ui.BottomRight, ui.Middle, ui.Fill, ui.Button }.Select(w => w.ScreenRect).ToArray();

        runtime.Ui.SetWindowSize(800, 600);
        // Code moves a node (a popup rising) while the window has another shape.
        ui.TopRight.Object.LocalPosition += new Vector3(0, 30, 0);
        runtime.Ui.SetWindowSize(2560, 1080);
        // This compares in reference units, without InWindow. The visible area is about 1706.67
        // wide and starts at -213.33, so the box begins at 1493.33 - 118 = 1375.33. Local y points
        // up while rectangle y points down, so raising the node by 30 lowers Y by 30.
        Near(new RectF(runtime.Ui.VisibleArea.X + runtime.Ui.VisibleArea.Width - 118, built[1].Y - 30, 100, 40), ui.TopRight.ScreenRect, "moved node");
        // Returning to the first size must undo the anchor shifts without undoing the move made in
        // between. Restoring saved positions would lose the 30 units; adding shifts without
        // removing the old ones would leave the boxes displaced.
        runtime.Ui.SetWindowSize(1280, 720);

        Near(built[0], ui.TopLeft.ScreenRect, "top left");
        Near(built[1] with { Y = built[1].Y - 30 }, ui.TopRight.ScreenRect, "moved node");
        Near(built[2], ui.BottomRight.ScreenRect, "bottom right");
        Near(built[3], ui.Middle.ScreenRect, "middle");
        Near(built[4], ui.Fill.ScreenRect, "fill");
        Near(built[5], ui.Button.ScreenRect, "button");
    }

    [Theory]
    [InlineData(UiAlign.TopLeft, 0f, 0f)]
    [InlineData(UiAlign.TopCentre, 50f, 0f)]
    [InlineData(UiAlign.TopRight, 100f, 0f)]
    [InlineData(UiAlign.Centre, 50f, 20f)]
    [InlineData(UiAlign.BottomLeft, 0f, 40f)]
    [InlineData(UiAlign.BottomCentre, 50f, 40f)]
    [InlineData(UiAlign.BottomRight, 100f, 40f)]
    public void A_node_moves_with_the_part_of_its_parent_it_is_aligned_to(UiAlign align, float dx, float dy)
    {
        // The vector is how much the parent has grown. A node takes none, half or all of it on
        // each axis: Centre gives (50, 20), BottomRight the full (100, 40).
        Assert.Equal(new Vector2(dx, dy), Anchor.Shift(align, new Vector2(100, 40)));
    }

    [Fact]
    public void Fitted_canvases_and_windows_of_the_reference_shape_change_nothing()
    {
        // The rectangle is read before and after collecting and compared exactly, without
        // tolerance, so even a shift by a rounding error fails.
        var (runtime, _, ui) = Start(CanvasScaling.Fit, 2560, 1080);
        var before = ui.BottomRight.ScreenRect;
        runtime.Ui.CollectWidgets(new List<Widget>());
        Assert.Equal(before, ui.BottomRight.ScreenRect);
        Assert.Equal(new Vector3(0, 0, 0), ui.Fill.Object.Parent!.Position);

        var (expanding, _, same) = Start(CanvasScaling.Expand, 1920, 1080);
        var rect = same.BottomRight.ScreenRect;
        expanding.Ui.CollectWidgets(new List<Widget>());
        Assert.Equal(new RectF(0, 0, 1280, 720), expanding.Ui.VisibleArea);
        Assert.Equal(rect, same.BottomRight.ScreenRect);
    }

    /// <summary>Remembers the size each text was drawn at and measures 0.5 of the size per character.</summary>
    private sealed class SizeSpy : SpyRenderer
    {
        public float LastSize;

        public override void DrawText(string text, Vector2 position, float size, Rgba color) => LastSize = size;
    }

    [Theory]
    [InlineData("30 / 150", false, 36f)]        // fits: its own size
    [InlineData("RELOADING / 150", false, 36f)] // too wide, but left as it is
    [InlineData("RELOADING / 150", true, 230f / 15 / 0.5f)]
    [InlineData("30 / 150", true, 36f)]         // shrinking never grows a text that fits
    public void A_shrinking_text_wider_than_its_box_is_drawn_at_the_size_that_fits(string value, bool shrink, float drawnSize)
    {
        var spy = new SizeSpy();
        // The spy measures half the size per character. The 15 characters of the long text need 15
        // * 0.5 * 36 = 270, more than the 230 of the box, so the size that fits is 230 / 7.5,
        // about 30.67. The short text needs 144 and keeps 36.
        var text = new Text { Value = value, FontSize = 36, ShrinkToFit = shrink };
        text.Draw(spy, new RectF(0, 0, 230, 44));
        Assert.Equal(drawnSize, spy.LastSize, 3);
        // Shrinking applies to the draw alone. If the fitted size were stored, a shorter value set
        // later would stay small.
        Assert.Equal(36f, text.FontSize);
    }
}
