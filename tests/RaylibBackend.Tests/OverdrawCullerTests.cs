/*
 * Runs sequences of UI draws through the culler and compares what reaches a recording renderer
 * with what was sent. The culler holds draws between Begin and Flush, since whether one is hidden
 * depends on what comes after it. Most tests describe their draws once as a local function, then
 * play it through the culler and, where the full sequence is needed, straight into a second
 * recorder as the baseline. Calls are compared as text lines, so order, geometry and omissions all
 * show up in one assertion.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.RaylibBackend.Tests;

/// <summary>
/// The culler between the widgets and the window's renderer: what it leaves out must be painted
/// over entirely by a later opaque fill, and what it moves must not overlap what it moves past.
/// </summary>
public sealed class OverdrawCullerTests
{
    private static readonly RectF Screen = new(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
    private static readonly Rgba Opaque = Rgba.Hex(0x121A22);
    private static readonly Rgba Ink = Rgba.Hex(0xECE7DC);

    /// <summary>Writes every call it is handed as a line, in order.</summary>
    private sealed class Recorder : SpyRenderer
    {
        /// <summary>
        /// Grows in the order of arrival, so a list comparison also checks the order in which the
        /// culler passes draws on.
        /// </summary>
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Of the colour only the alpha is written, so two fills that differ just in hue give the
        /// same line.
        /// </summary>
        public override void FillRect(RectF rect, Rgba color, float cornerRadius) => Calls.Add($"fill {Show(rect)} a={color.A} r={cornerRadius}");

        public override void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius) => Calls.Add($"stroke {Show(rect)} t={thickness}");

        public override void DrawText(string text, Vector2 position, float size, Rgba color) => Calls.Add($"text {text} {position.X},{position.Y} s={size}");

        public override void DrawTexture(string name, RectF rect, Rgba tint) => Calls.Add($"texture {name} {Show(rect)}");

        public override void DrawLine(Vector2 from, Vector2 to, float thickness, Rgba color) => Calls.Add($"line {from.X},{from.Y}-{to.X},{to.Y}");

        public override void FillCircle(Vector2 center, float radius, Rgba color) => Calls.Add($"circle {center.X},{center.Y} r={radius}");

        private static string Show(RectF r) => $"{r.X},{r.Y},{r.Width},{r.Height}";
    }

    private static List<string> Through(Action<IUiRenderer> draw, RectF? visible = null) => Through(draw, out _, visible);

    /// <summary>
    /// Begin must come before the draws and Flush after them, and LeftOut is read only once Flush
    /// has settled what is hidden. Without a visible area the window is taken to show exactly the
    /// 1280x720 canvas.
    /// </summary>
    private static List<string> Through(Action<IUiRenderer> draw, out int leftOut, RectF? visible = null)
    {
        var recorder = new Recorder();
        var culler = new OverdrawCuller();
        culler.Begin(recorder, visible ?? Screen);
        draw(culler);
        culler.Flush();
        leftOut = culler.LeftOut;
        return recorder.Calls;
    }

    /// <summary>
    /// The baseline: the same draws with no culler between, in the order they were made.
    /// </summary>
    private static List<string> Direct(Action<IUiRenderer> draw)
    {
        var recorder = new Recorder();
        draw(recorder);
        return recorder.Calls;
    }

    // A page's panel: opaque, with the rounded corners and outline of the menus.
    private static readonly RectF Page = new(32, 112, 1216, 576);

    /// <summary>
    /// Each kind has its own extent to be judged by, so each is placed well inside the page, which
    /// spans x 32 to 1248 and y 112 to 688.
    /// </summary>
    [Theory]
    [InlineData("fill")]
    [InlineData("rounded")]
    [InlineData("stroke")]
    [InlineData("text")]
    [InlineData("texture")]
    [InlineData("line")]
    [InlineData("circle")]
    public void A_draw_wholly_under_a_later_opaque_page_is_left_out(string kind)
    {
        void Draw(IUiRenderer r)
        {
            switch (kind)
            {
                case "fill": r.FillRect(new RectF(100, 200, 300, 100), Ink, 0); break;
                // Translucency matters only in the cover; a draw underneath may have any alpha and
                // still be hidden.
                case "rounded": r.FillRect(new RectF(100, 200, 300, 100), Ink.WithAlpha(0.5f), 14); break;
                case "stroke": r.StrokeRect(new RectF(100, 200, 300, 100), Ink, 2, 14); break;
                case "text": r.DrawText("Hornet SMG", new Vector2(100, 200), 24, Ink); break;
                case "texture": r.DrawTexture("picture", new RectF(100, 200, 64, 64), Rgba.White); break;
                case "line": r.DrawLine(new Vector2(100, 200), new Vector2(300, 260), 6, Ink); break;
                case "circle": r.FillCircle(new Vector2(400, 400), 20, Ink); break;
            }
            r.FillRect(Page, Opaque, 14);
        }

        var calls = Through(Draw, out int leftOut);

        Assert.Equal(1, leftOut);
        // The covered draw comes first, so the baseline without its first line is the page's fill
        // alone.
        Assert.Equal(Direct(Draw).Skip(1), calls);
    }

    /// <summary>
    /// Each row breaks one condition for being covered. The rounded-corner row starts one unit
    /// inside both edges, where a radius of 14 leaves the page unpainted; the row past the edge
    /// ends at y 700, below the page's 688; the touching row shares the left edge at x 32 and is
    /// kept even though the corners are square.
    /// </summary>
    [Theory]
    [InlineData("translucent cover", 100, 200, 0.99f, 0f)]
    [InlineData("in the cover's rounded corner", 33, 113, 1f, 14f)]
    [InlineData("past the cover's edge", 40, 600, 1f, 0f)]
    [InlineData("touching the cover's edge from inside", 32, 300, 1f, 0f)]
    public void A_draw_that_could_show_is_kept(string why, float x, float y, float alpha, float corner)
    {
        void Draw(IUiRenderer r)
        {
            r.FillRect(new RectF(x, y, 100, 100), Ink, 0);
            r.FillRect(Page, Opaque.WithAlpha(alpha), corner);
        }

        var calls = Through(Draw, out int leftOut);

        Assert.True(leftOut == 0, why);
        Assert.Equal(Direct(Draw), calls);
    }

    [Fact]
    public void Only_a_later_fill_covers_and_only_what_lies_inside_one_piece_of_it()
    {
        // The card is drawn after the page, so the page does not hide it; the label across the two
        // halves of the band at the bottom lies inside neither half, so it is kept as well.
        void Draw(IUiRenderer r)
        {
            r.FillRect(Page, Opaque, 14);
            r.FillRect(new RectF(100, 200, 200, 100), Ink, 0);
            r.DrawText("across", new Vector2(590, 640), 20, Ink);
            // The two halves meet at x 640 and together paint the whole band, but covers are
            // judged singly and not as a union.
            r.FillRect(new RectF(0, 600, 640, 120), Opaque, 0);
            r.FillRect(new RectF(640, 600, 640, 120), Opaque, 0);
        }

        var calls = Through(Draw, out int leftOut);

        Assert.Equal(0, leftOut);
        Assert.Equal(Direct(Draw), calls);
    }

    [Fact]
    public void A_page_opened_over_a_page_of_the_same_shape_hides_its_fill_but_not_its_outline()
    {
        // The loadout over the map: the same place, the same rounded corners, each with an outline that runs outside its fill.
        void Draw(IUiRenderer r)
        {
            r.FillRect(Page, Opaque, 14);
            r.StrokeRect(Page, UiStyleAccent, 2, 14);
            r.DrawText("MAP", new Vector2(80, 150), 36, Ink);
            r.FillRect(Page, Opaque, 14);
            r.StrokeRect(Page, UiStyleAccent, 2, 14);
            r.DrawText("LOADOUT", new Vector2(80, 150), 36, Ink);
        }

        var calls = Through(Draw, out int leftOut);

        // The first fill and the text "MAP" go. The first outline stays because its stroke reaches
        // beyond the second page's fill.
        Assert.Equal(2, leftOut);
        Assert.Equal(["stroke 32,112,1216,576 t=2", "fill 32,112,1216,576 a=1 r=14", "stroke 32,112,1216,576 t=2", "text LOADOUT 80,150 s=36"], calls);
    }

    private static readonly Rgba UiStyleAccent = Rgba.Hex(0x5FB3E8, 0.8f);

    [Fact]
    public void The_window_bounds_what_a_cover_must_hold()
    {
        // A backdrop that reaches the window's border under another: nothing of the first is left to see.
        void Draw(IUiRenderer r)
        {
            r.FillRect(Screen, Opaque, 0);
            // Spans x -200 to -100, so the default window shows none of it, while one starting at
            // x -320 does.
            r.FillRect(new RectF(-200, 0, 100, 100), Ink, 0);
            r.FillRect(Screen, Opaque, 0);
        }

        // Only the last backdrop remains: the first is hidden by it, and the middle fill lies
        // outside the window altogether.
        Assert.Equal(["fill 0,0,1280,720 a=1 r=0"], Through(Draw));
        // In a wider window the canvas's plane shows more: the draw off the canvas is seen there.
        Assert.Contains("fill -200,0,100,100 a=1 r=0", Through(Draw, new RectF(-320, 0, 1920, 720)));
    }

    [Fact]
    public void Draws_of_a_kind_come_together_only_past_draws_they_do_not_overlap()
    {
        // Two buttons with their labels, then a third label over the first button's label.
        void Draw(IUiRenderer r)
        {
            r.FillRect(new RectF(100, 100, 200, 50), Ink.WithAlpha(0.9f), 8);
            r.DrawText("One", new Vector2(120, 110), 20, Ink);
            r.FillRect(new RectF(400, 100, 200, 50), Ink.WithAlpha(0.9f), 8);
            r.DrawText("Two", new Vector2(420, 110), 20, Ink);
            // Spans x 110 to 170 and y 105 to 135, across the start of the label at 120,110.
            // Moving it up to the other fills would put it under that label.
            r.FillRect(new RectF(110, 105, 60, 30), Ink.WithAlpha(0.5f), 0);
            r.DrawLine(new Vector2(700, 100), new Vector2(800, 150), 4, Ink);
        }

        var calls = Through(Draw);

        Assert.Equal(
            [
                "fill 100,100,200,50 a=0.9 r=8",
                "fill 400,100,200,50 a=0.9 r=8",
                "text One 120,110 s=20",
                "text Two 420,110 s=20",
                // Over the label "One": it may not move before it, and the line joins the shapes after it.
                "fill 110,105,60,30 a=0.5 r=0",
                "line 700,100-800,150",
            ],
            calls);
        // Sorting both lists removes the order from the comparison, which proves that regrouping
        // neither lost, repeated nor altered a draw.
        Assert.Equal(Direct(Draw).Order(StringComparer.Ordinal), calls.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Pictures_join_only_draws_of_the_same_picture()
    {
        void Draw(IUiRenderer r)
        {
            r.DrawTexture("a", new RectF(0, 0, 10, 10), Rgba.White);
            r.DrawTexture("b", new RectF(20, 0, 10, 10), Rgba.White);
            // May move ahead of "b" because x 40 to 50 does not meet x 20 to 30.
            r.DrawTexture("a", new RectF(40, 0, 10, 10), Rgba.White);
        }

        Assert.Equal(["texture a 0,0,10,10", "texture a 40,0,10,10", "texture b 20,0,10,10"], Through(Draw));
    }

    [Fact]
    public void A_text_drawn_from_characters_keeps_them_though_the_caller_reuses_its_buffer()
    {
        var recorder = new Recorder();
        var culler = new OverdrawCuller();
        culler.Begin(recorder, Screen);
        var buffer = "12".ToCharArray();
        culler.DrawText(buffer.AsSpan(), new Vector2(10, 10), 20, Ink);
        // Changed while the first draw is still held, so that draw comes out as "12" only if its
        // characters were stored when it was made.
        buffer[0] = '9';
        culler.DrawText(buffer.AsSpan(), new Vector2(10, 40), 20, Ink);
        culler.Flush();

        Assert.Equal(["text 12 10,10 s=20", "text 92 10,40 s=20"], recorder.Calls);
    }

    [Fact]
    public void Each_flush_draws_only_what_came_since_the_last()
    {
        var recorder = new Recorder();
        var culler = new OverdrawCuller();
        culler.Begin(recorder, Screen);
        culler.FillRect(Screen, Opaque, 0);
        culler.Flush();
        // The same culler starts a second round, which must not bring back the backdrop already
        // drawn.
        culler.Begin(recorder, Screen);
        culler.DrawText(new string('x', 20_000).AsSpan(), new Vector2(0, 0), 10, Ink);
        for (int i = 0; i < 3000; i++)
            culler.FillRect(new RectF(i % 1280, 0, 1, 1), Ink.WithAlpha(0.5f), 0);
        culler.Flush();

        // One backdrop from the first round, then one text and 3000 fills. The fills are
        // translucent, so none of them can hide anything.
        Assert.Equal(3002, recorder.Calls.Count);
        Assert.Equal(0, culler.Held);
        Assert.StartsWith("text xxxx", recorder.Calls[1], StringComparison.Ordinal);
        Assert.Equal(20_000 + "text ".Length + " 0,0 s=10".Length, recorder.Calls[1].Length);
    }

    [Fact]
    public void A_draw_with_a_broken_rectangle_is_never_taken_for_covered()
    {
        void Draw(IUiRenderer r)
        {
            r.FillRect(new RectF(float.NaN, 200, 10, 10), Ink, 0);
            // Opaque and large, but with no usable left edge it must not count as a cover, nor be
            // dropped under the page.
            r.FillRect(new RectF(float.NaN, 0, 2000, 2000), Opaque, 0);
            r.FillRect(new RectF(100, 200, 10, 10), Ink, 0);
            r.FillRect(Page, Opaque, 0);
        }

        var calls = Through(Draw, out int leftOut);

        // Only the third fill goes, hidden by the page. Both NaN fills are passed on, since
        // comparisons with NaN are false and cannot show that one lies inside.
        Assert.Equal(1, leftOut);
        Assert.Equal(3, calls.Count);
        Assert.StartsWith("fill NaN,200", calls[0], StringComparison.Ordinal);
    }
}
