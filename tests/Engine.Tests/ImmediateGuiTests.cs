/*
 * Drives ImmediateGui through small panels and checks layout, button presses and text entry. Each
 * test gets a Frame function that begins a runtime frame, runs the panels and ends the frame;
 * input or queued actions are set up before a call and their effect is read from the panel after
 * it. Where positions matter, TextSpy records where each text was drawn, and the tests aim the
 * pointer from those records.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

public class ImmediateGuiTests
{
    /// <summary>Remembers where each text was drawn.</summary>
    private sealed class TextSpy : SpyRenderer
    {
        /// <summary>
        /// Keyed by the text itself, so a text drawn again replaces its earlier position; the
        /// panel's labels must differ for the lookups to work.
        /// </summary>
        public readonly Dictionary<string, Vector2> At = new();

        public override void DrawText(string text, Vector2 position, float size, Rgba color) => At[text] = position;
    }

    /// <summary>
    /// Holds the state the GUI does not keep: Button reports a press by returning true, and
    /// TextField returns the new text, which the panel has to store for the next frame.
    /// </summary>
    private sealed class Panel : Component, IGuiPanel
    {
        public string PlayerName = "";
        public int Saves;

        public void OnGui(ImmediateGui gui)
        {
            gui.Area(40, 20);
            gui.Label("title");
            gui.BeginRow();
            gui.Label("money");
            if (gui.Button("Save"))
                Saves++;
            gui.EndRow();
            PlayerName = gui.TextField("name", PlayerName);
            gui.Label("footer");
            // An empty row in a second area must not jump back to the first area's column.
            gui.Area(600, 20);
            gui.BeginRow();
            gui.EndRow();
            gui.Label("second");
        }
    }

    private static (EngineRuntime Runtime, Panel Panel, TextSpy Spy, Action Frame) Start() => Start(new ImmediateGui());

    private static (EngineRuntime Runtime, Panel Panel, TextSpy Spy, Action Frame) Start(ImmediateGui gui)
    {
        Panel? panel = null;
        var (runtime, _) = Fixture.Start(scene => panel = scene.CreateObject("panel").AddComponent<Panel>());
        var spy = new TextSpy();
        void Frame()
        {
            runtime.BeginFrame(1f / 60f);
            ImmediateGui.RunPanels(runtime, gui, spy);
            runtime.EndFrame();
        }
        // A first frame runs before the test begins, so drawn positions and the list of last
        // frame's buttons are already filled.
        Frame();
        return (runtime, panel!, spy, Frame);
    }

    [Fact]
    public void Items_go_top_to_bottom_and_a_row_puts_them_side_by_side()
    {
        var (_, _, spy, _) = Start();
        var title = spy.At["title"];
        var money = spy.At["money"];
        var save = spy.At["Save"];
        var footer = spy.At["footer"];
        Assert.Equal(title.X, money.X);
        Assert.True(money.Y > title.Y);
        Assert.True(save.X > money.X, "the row's second item sits to the right of its first");
        Assert.InRange(save.Y - money.Y, -20f, 20f);
        Assert.Equal(title.X, footer.X);
        // Two lines lie between the row and the footer, so the footer must be more than 60 below
        // the row.
        Assert.True(footer.Y > money.Y + 2 * 30, "the text field takes the line under the row, the footer the next");
        Assert.Equal(600f, spy.At["second"].X, 0.5f);
    }

    [Fact]
    public void Buttons_press_by_queued_label_or_by_a_mouse_click_on_them()
    {
        var gui = new ImmediateGui();
        var (runtime, panel, spy, frame) = Start(gui);
        Assert.Contains("Save", gui.ButtonsLastFrame);
        gui.QueueClick("Save");
        frame();
        // A second frame without new input shows that the press is used up and not repeated; the
        // mouse click below is checked the same way.
        frame();
        Assert.Equal(1, panel.Saves);

        // The label's position plus a few pixels lands inside the button, with no need to know its
        // bounds.
        runtime.Input.PointerPosition = spy.At["Save"] + new Vector2(4, 4);
        runtime.Input.TapMouseButton(MouseButton.Left);
        frame();
        frame();
        Assert.Equal(2, panel.Saves);
    }

    [Fact]
    public void A_text_field_takes_typed_characters_only_while_it_is_the_one_clicked_into()
    {
        var (runtime, panel, spy, frame) = Start();
        // An empty field has no text of its own to look up, so the point is taken halfway between
        // the row above it and the footer below it.
        var fieldPoint = new Vector2(spy.At["title"].X + 10, (spy.At["money"].Y + spy.At["footer"].Y) / 2);

        // Nothing has been clicked yet, so this character is dropped. It is not kept for later
        // either, as the text after the click has no x in it.
        runtime.Input.AddTyped('x');
        frame();
        Assert.Equal("", panel.PlayerName);

        runtime.Input.PointerPosition = fieldPoint;
        runtime.Input.TapMouseButton(MouseButton.Left);
        frame();
        // The line break and the tab are filtered out: six characters go in and four arrive.
        foreach (var c in "Zoë\n\t!")
            runtime.Input.AddTyped(c);
        frame();
        Assert.Equal("Zoë!", panel.PlayerName);
        runtime.Input.TapKey(Key.Backspace);
        frame();
        Assert.Equal("Zoë", panel.PlayerName);

        // A click away from the field ends its turn, so the q typed next goes nowhere.
        runtime.Input.PointerPosition = new Vector2(1000, 600);
        runtime.Input.TapMouseButton(MouseButton.Left);
        frame();
        runtime.Input.AddTyped('q');
        frame();
        Assert.Equal("Zoë", panel.PlayerName);
    }

    /// <summary>
    /// Two fields for the listing test: "name" follows a heading outside any row, "slot" follows a
    /// label within its row.
    /// </summary>
    private sealed class Form : Component, IGuiPanel
    {
        public string Name = "Ada";
        public string Slot = "0";

        public void OnGui(ImmediateGui gui)
        {
            gui.Area(40, 20);
            gui.Label("a heading, outside any row");
            Name = gui.TextField("name", Name);
            gui.BeginRow();
            gui.Label("Slot: ");
            Slot = gui.TextField("slot", Slot);
            gui.EndRow();
        }
    }

    [Fact]
    public void Queued_typing_replaces_a_field_s_text_once_and_fields_are_listed_with_the_label_before_them_in_their_row()
    {
        Form? form = null;
        var (runtime, _) = Fixture.Start(scene => form = scene.CreateObject("form").AddComponent<Form>());
        var gui = new ImmediateGui();
        void Frame()
        {
            runtime.BeginFrame(1f / 60f);
            ImmediateGui.RunPanels(runtime, gui, NullUiRenderer.Instance);
            runtime.EndFrame();
        }
        Frame();
        // Only a label in the same row is reported with a field, so the heading is not taken for
        // "name".
        Assert.Equal([new TextFieldInfo("name", null), new TextFieldInfo("slot", "Slot: ")], gui.FieldsLastFrame);

        // Replaces "0" instead of adding to it. The tab and line break are dropped but the leading
        // space stays, which gives " 7".
        gui.QueueTyping("slot", " 7\t\n");
        Frame();
        Assert.Equal(" 7", form!.Slot);
        Assert.Equal("Ada", form.Name);
        Assert.Contains(" 7", gui.TextsLastFrame);

        // Typed once: the field keeps what the panel holds afterwards.
        form.Slot = "8";
        Frame();
        Assert.Equal("8", form.Slot);

        // Queued empty text is still an entry: it clears "Ada", which having nothing queued would
        // leave alone.
        gui.QueueTyping("name", string.Empty);
        Frame();
        Assert.Equal(string.Empty, form.Name);
    }
}
