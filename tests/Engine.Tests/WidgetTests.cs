/*
 * Checks single widgets: change events, slider steps, button listeners, fades, focus, clicks,
 * canvases that block input, and texts set from characters. Tests start a headless runtime through
 * a Canvas helper or BlockedMenu, add the widgets they need, and then either call them directly or
 * run frames with simulated input. Widgets called directly answer at once, while fades and pointer
 * clicks need the host to run frames.
 */
using TwinFronts.Engine;
using TwinFronts.Testing;

namespace TwinFronts.Engine.Tests;

/// <summary>
/// Most tests add widgets to the canvas after the runtime has started; the blocking tests build
/// theirs while the scene loads.
/// </summary>
public class WidgetTests
{
    /// <summary>
    /// The scene callback runs inside Fixture.Start, so the canvas is set before it is returned.
    /// </summary>
    private static (EngineRuntime, HeadlessHost, SceneObject) Canvas()
    {
        SceneObject? canvas = null;
        var (runtime, host) = Fixture.Start(scene =>
        {
            canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
        });
        return (runtime, host, canvas!);
    }

    [Fact]
    public void Change_notifications_fire_only_on_a_change_also_from_code()
    {
        var (_, _, canvas) = Canvas();
        var toggle = canvas.AddChild("t").AddComponent<Toggle>();
        var slider = canvas.AddChild("s").AddComponent<Slider>();
        var drop = canvas.AddChild("d").AddComponent<Dropdown>();
        drop.Options.AddRange(new[] { "a", "b", "c" });
        slider.Min = 0;
        slider.Max = 10;
        var seen = new List<string>();
        toggle.ValueChanged += v => seen.Add($"toggle {v}");
        slider.ValueChanged += v => seen.Add($"slider {v}");
        drop.ValueChanged += v => seen.Add($"drop {v}");
        // Setting the value a widget already holds is silent, which covers the starting values
        // false, 0 and 0 as well as repeats. The slider's 99 is held to 10 first, and the event
        // carries that 10.
        toggle.IsOn = false;
        toggle.IsOn = true;
        toggle.IsOn = true;
        slider.Value = 0;
        slider.Value = 3;
        slider.Value = 3;
        slider.Value = 99;
        drop.Value = 0;
        drop.Value = 2;
        drop.Value = 2;
        Assert.Equal(new[] { "toggle True", "slider 3", "slider 10", "drop 2" }, seen);
    }

    [Theory]
    [InlineData(0.73f, 7.3f, 7.8f)]
    [InlineData(0.7343f, 7.4f, 7.9f)]
    [InlineData(0.98f, 9.8f, 10f)]
    [InlineData(0f, 0.1f, 0.6f)]
    [InlineData(1f, 10f, 10f)]
    public void A_stepped_slider_lands_on_its_steps_from_the_pointer_and_the_keys(float along, float landed, float nudged)
    {
        // The range is 9.9 wide, so 0.73 along gives 0.1 + 7.227 = 7.327, which lands on 7.3, and
        // 0.7343 gives 7.37, which lands on 7.4. A nudge here moves 0.5, or five steps, and stops
        // at 10. The floats are compared exactly, so a step must give the same float as the
        // written number, with no rounding error left in it.
        var (_, _, canvas) = Canvas();
        var slider = canvas.AddChild("s").AddComponent<Slider>();
        (slider.Min, slider.Max, slider.Step) = (0.1f, 10f, 0.1f);
        // The track runs from 42% of the rectangle's width over half of it.
        slider.SetFromPointer(420 + along * 500, new RectF(0, 0, 1000, 40));
        Assert.Equal(landed, slider.Value);
        slider.Nudge(1);
        Assert.Equal(nudged, slider.Value);

        // A value set from code (an older save's 7.34) is kept as it is.
        slider.Value = 7.34f;
        Assert.Equal(7.34f, slider.Value);
    }

    [Fact]
    public void Buttons_click_only_when_visible_and_enabled()
    {
        var (_, _, canvas) = Canvas();
        var obj = canvas.AddChild("b");
        var button = obj.AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        button.Activate();
        button.Interactable = false;
        button.Activate();
        // Made operable again before the hide, so the last Activate is stopped by visibility
        // alone. Only the first of the three counts.
        button.Interactable = true;
        obj.Hide();
        button.Activate();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_runs_the_listeners_there_were_when_it_came_and_makes_no_garbage()
    {
        var (_, _, canvas) = Canvas();
        var button = canvas.AddChild("b").AddComponent<Button>();
        // Room for 16 entries up front, which Clear keeps, so adding to the list during the
        // measured click needs no new memory.
        var ran = new List<string>(16);
        Action late = () => ran.Add("late");
        // Declared before it is assigned because the listener refers to itself in order to remove
        // itself.
        Action once = null!;
        once = () =>
        {
            ran.Add("once");
            button.RemoveListener(once);
            button.AddListener(late);
        };
        button.AddListener(once);
        button.AddListener(() => ran.Add("after"));

        // The listener that removes itself and adds another skips nothing now, and the new one waits for the next click.
        button.Activate();
        Assert.Equal(["once", "after"], ran);

        ran.Clear();
        // The counter covers this thread only, and nothing but Activate runs between the two
        // readings, so the difference is what the click allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        button.Activate();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(["after", "late"], ran);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_click_from_inside_a_listener_runs_all_listeners_and_the_outer_click_goes_on()
    {
        var (_, _, canvas) = Canvas();
        var button = canvas.AddChild("b").AddComponent<Button>();
        var ran = new List<string>();
        int depth = 0;
        button.AddListener(() =>
        {
            ran.Add("first " + depth);
            // Depth goes up on each run, so only the first run clicks again and the recursion
            // ends. The inner click runs both listeners, giving "first 1" and "second", before the
            // outer one reaches its own "second".
            if (depth++ == 0)
                button.Activate();
        });
        button.AddListener(() => ran.Add("second"));

        button.Activate();

        Assert.Equal(["first 0", "first 1", "second", "second"], ran);
    }

    [Fact]
    public void A_new_fade_takes_over_from_the_alpha_reached_and_fades_stop_at_time_scale_zero()
    {
        var (runtime, host, canvas) = Canvas();
        var text = canvas.AddChild("t").AddComponent<Text>();
        text.Alpha = 0;
        text.FadeAlpha(1, 1f);
        // Thirty frames are half of the one-second fade, taking alpha from 0 to 0.5. The second
        // fade starts from that 0.5, so another thirty frames halve it to 0.25.
        host.RunFrames(30);
        Assert.Equal(0.5f, text.Alpha, 2);
        text.FadeAlpha(0, 1f);
        host.RunFrames(30);
        Assert.Equal(0.25f, text.Alpha, 2);
        runtime.Time.Scale = 0;
        host.RunFrames(100);
        Assert.Equal(0.25f, text.Alpha, 2);
        runtime.Time.Scale = 1;
        // The 30 frames the fade has left and one more, as leeway for rounding in the summed frame
        // times.
        host.RunFrames(31);
        Assert.Equal(0f, text.Alpha, 3);
    }

    [Fact]
    public void Image_fill_amount_is_held_to_its_range()
    {
        var (_, _, canvas) = Canvas();
        var image = canvas.AddChild("i").AddComponent<Image>();
        // Values outside 0 to 1 are moved to the nearer end: 1.7 reads back as 1 and -1 as 0.
        image.FillAmount = 1.7f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1f;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void Keyboard_navigation_focuses_operable_buttons_and_enter_clicks()
    {
        var (runtime, host, canvas) = Canvas();
        var first = canvas.AddChild("first").AddComponent<Button>();
        var disabled = canvas.AddChild("disabled").AddComponent<Button>();
        disabled.Interactable = false;
        var second = canvas.AddChild("second").AddComponent<Button>();
        var clicked = new List<string>();
        first.AddListener(() => clicked.Add("first"));
        second.AddListener(() => clicked.Add("second"));
        // The first Tab focuses the first button and the next passes over the disabled one to the
        // second. Enter presses just the focused button.
        host.Tap(Key.Tab);
        host.Tap(Key.Tab);
        host.Tap(Key.Enter);
        Assert.Equal(new[] { "second" }, clicked);
    }

    [Fact]
    public void Mouse_click_presses_the_button_under_the_pointer()
    {
        var (runtime, host, canvas) = Canvas();
        var obj = canvas.AddChild("b");
        // Local y points up while pointer y points down, so -200 is 200 below the top. The button
        // covers 100 to 300 across and 200 to 250 down; the first click at (150, 220) is inside,
        // the second at (10, 10) is not.
        obj.LocalPosition = new System.Numerics.Vector3(100, -200, 0);
        var button = obj.AddComponent<Button>();
        button.Size = new System.Numerics.Vector2(200, 50);
        int clicks = 0;
        button.AddListener(() => clicks++);
        runtime.Input.PointerPosition = new System.Numerics.Vector2(150, 220);
        runtime.Input.SetMouseButton(MouseButton.Left, true);
        host.RunFrame();
        runtime.Input.SetMouseButton(MouseButton.Left, false);
        host.RunFrame();
        runtime.Input.PointerPosition = new System.Numerics.Vector2(10, 10);
        runtime.Input.SetMouseButton(MouseButton.Left, true);
        host.RunFrame();
        runtime.Input.SetMouseButton(MouseButton.Left, false);
        host.RunFrame();
        Assert.Equal(1, clicks);
    }

    /// <summary>A menu canvas with one button, and a higher canvas that blocks input below it with a button of its own.</summary>
    private static (EngineRuntime, HeadlessHost, Button Below, Button Above, SceneObject Blocker, List<string> Clicked) BlockedMenu()
    {
        // The two buttons lie far apart and the overlay has no picture, so it is BlocksInputBelow
        // and not covering that keeps Below out of reach. The locals are filled while
        // Fixture.Start loads the scene.
        var clicked = new List<string>();
        Button below = null!, above = null!;
        SceneObject blocker = null!;
        var (runtime, host) = Fixture.Start(scene =>
        {
            UiNode.Canvas(scene, "Menu", c => below = c.Button("Below", "Below", at: (100, 100), size: (200, 50), look: default, onClick: () => clicked.Add("below")));
            blocker = UiNode.Canvas(scene, "Overlay", sortOrder: 100, content: c =>
            {
                c.Object.GetComponent<Canvas>()!.BlocksInputBelow = true;
                above = c.Button("Above", "Above", at: (600, 600), size: (200, 50), look: default, onClick: () => clicked.Add("above"));
            }).Object;
        });
        return (runtime, host, below, above, blocker, clicked);
    }

    /// <summary>
    /// Presses and releases in separate frames, and leaves the pointer at the point.
    /// </summary>
    private static void ClickAt(EngineRuntime runtime, HeadlessHost host, float x, float y)
    {
        runtime.Input.PointerPosition = new System.Numerics.Vector2(x, y);
        runtime.Input.SetMouseButton(MouseButton.Left, true);
        host.RunFrame();
        runtime.Input.SetMouseButton(MouseButton.Left, false);
        host.RunFrame();
    }

    [Fact]
    public void A_canvas_blocking_input_keeps_pointer_and_keys_from_the_controls_beneath_until_it_is_hidden()
    {
        var (runtime, host, below, above, blocker, clicked) = BlockedMenu();

        ClickAt(runtime, host, 150, 120);
        // Above is the only control left in reach, so repeated Tabs stay on it.
        for (int i = 0; i < 3; i++)
        {
            host.Tap(Key.Tab);
            Assert.Same(above, runtime.Ui.Focused);
        }
        ClickAt(runtime, host, 650, 620);
        Assert.Equal(new[] { "above" }, clicked);

        // The same click that did nothing at the start now reaches Below, so the block ends with
        // the hide and leaves nothing behind.
        blocker.Hide();
        ClickAt(runtime, host, 150, 120);
        Assert.Equal(new[] { "above", "below" }, clicked);
    }

    [Fact]
    public void A_control_focused_before_a_blocking_canvas_came_up_is_let_go_not_pressed()
    {
        var (runtime, host, below, _, blocker, clicked) = BlockedMenu();
        blocker.Hide();
        host.Tap(Key.Tab);
        Assert.Same(below, runtime.Ui.Focused);

        // No frame runs between showing the blocker and Enter, so the stale focus must be dropped
        // before the key is acted on. Enter does not pass to Above either: nothing is clicked.
        blocker.Show();
        host.Tap(Key.Enter);

        Assert.Empty(clicked);
        Assert.Null(runtime.Ui.Focused);
    }
}

/// <summary>Texts set from characters, as displays that change every frame set them.</summary>
public class TextCharactersTests
{
    /// <summary>
    /// Overrides only the DrawText that takes a string, so a Text holding characters must turn them
    /// into one to be recorded here.
    /// </summary>
    private sealed class TextSpy : SpyRenderer
    {
        public List<string> Drawn { get; } = new();

        public override void DrawText(string text, System.Numerics.Vector2 position, float size, Rgba color) => Drawn.Add(text);
    }

    [Fact]
    public void Characters_and_numbers_read_back_as_the_value_and_a_string_set_later_wins()
    {
        var (_, _, canvas) = WidgetTestsAccess.Canvas();
        var text = canvas.AddChild("t").AddComponent<Text>();
        text.SetValue("12 / 150");
        Assert.Equal("12 / 150", text.Value);
        // Reading twice gives the same object, so the string is made once per change and then
        // kept.
        Assert.Same(text.Value, text.Value);
        // The lowest int has no positive counterpart, so code that writes digits by negating the
        // number first would overflow here.
        text.SetNumber(-2147483648);
        Assert.Equal("-2147483648", text.Value);
        Assert.Equal("-2147483648", text.Chars.ToString());
        text.SetValue("a much longer line than the buffer first held");
        Assert.Equal("a much longer line than the buffer first held", text.Value);
        text.SetValue(ReadOnlySpan<char>.Empty);
        Assert.Equal(string.Empty, text.Value);
        text.Value = "RIFLE";
        Assert.Equal("RIFLE", text.Chars.ToString());
        // Reserving room must keep the content, both after a string was set and, below, after a
        // number was set whose string has not been read yet.
        text.Reserve(64);
        Assert.Equal("RIFLE", text.Value);
        text.SetNumber(7);
        text.Reserve(128);
        Assert.Equal("7", text.Value);
    }

    [Fact]
    public void Characters_are_drawn_through_a_renderer_that_only_takes_strings()
    {
        var (_, _, canvas) = WidgetTestsAccess.Canvas();
        var text = canvas.AddChild("t").AddComponent<Text>();
        // With the shadow off, each Draw should record one entry.
        text.Shadow = false;
        text.SetValue("0:59");
        var spy = new TextSpy();
        text.Draw(spy, new RectF(0, 0, 200, 40));
        // The new text has the same length as the old, so a string kept from the last Draw must be
        // renewed on a change of characters, not just of length.
        text.SetValue("0:58");
        text.Draw(spy, new RectF(0, 0, 200, 40));
        Assert.Equal(new[] { "0:59", "0:58" }, spy.Drawn);
    }
}

/// <summary>
/// Gives TextCharactersTests a started runtime with an empty canvas, since the same helper in
/// WidgetTests is private to that class.
/// </summary>
internal static class WidgetTestsAccess
{
    public static (EngineRuntime, HeadlessHost, SceneObject) Canvas()
    {
        SceneObject? canvas = null;
        var (runtime, host) = Fixture.Start(scene =>
        {
            canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
        });
        return (runtime, host, canvas!);
    }
}
