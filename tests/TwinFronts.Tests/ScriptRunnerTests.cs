/*
 * Tests the script language in three layers: ScriptParser turns text into commands, ScriptRunner
 * carries them out between frames, and the engine's controls show the effect. ScriptFixture builds
 * a scene with a known set of controls and counters, and its Play method alternates BeforeFrame
 * with one host frame until the script finishes or fails. Components in the scene write what they
 * saw in a frame back to the fixture, where the tests read it. Failures come back as a state and a
 * message that starts with the script's line number.
 */
using System.Numerics;
using TwinFronts.Cli;
using TwinFronts.Engine;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>A small screen of every kind of control, and a runner that plays a script against it.</summary>
internal sealed class ScriptFixture
{
    /// <summary>
    /// Scenes must be registered before the load, and the load runs Build, which fills the control
    /// properties declared as null. "Elsewhere" is registered but not loaded, so expecting it fails
    /// because it is not the active scene.
    /// </summary>
    public ScriptFixture()
    {
        Runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
        Runtime.RegisterScene("Panel", Build);
        Runtime.RegisterScene("Elsewhere", s => s.CreateObject("Empty"));
        Runtime.LoadSceneNow("Panel");
        Host = new HeadlessHost(Runtime);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public StringWriter Err { get; } = new();

    public int Clicks { get; private set; }

    public Toggle Mute { get; private set; } = null!;

    public Dropdown Quality { get; private set; } = null!;

    public Slider Look { get; private set; } = null!;

    /// <summary>
    /// Counts frames in which W is held, so "hold W 5" should give 5, whereas the Space counter
    /// below counts only frames in which the press is new.
    /// </summary>
    public int FramesWithWDown { get; private set; }

    public int FramesWithSpacePressed { get; private set; }

    /// <summary>
    /// Sum of the mouse movement over the frames run, so a movement delivered twice would show as a
    /// doubled value.
    /// </summary>
    public Vector2 Looked { get; private set; }

    private void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Add(scene, canvas, "PlayButtonPressed", "Play").AddListener(() => Clicks++);
        // This button and the next share the label "Buy" under different object names, which makes
        // a click by label ambiguous while the object names still tell them apart.
        Add(scene, canvas, "Shop.buyGun", "Buy");
        Add(scene, canvas, "Gear.buyGun", "Buy");
        // One button is hidden and the next is shown but not interactable. Both must be refused by
        // a click, for different reasons.
        var hidden = Add(scene, canvas, "Hidden", "Secret");
        hidden.Object.Hide();
        var disabled = Add(scene, canvas, "Disabled", "Off");
        disabled.Interactable = false;
        Mute = scene.CreateObject("mute", canvas).Attach(new Toggle { Label = "Sound" });
        Quality = scene.CreateObject("SetQuality", canvas).Attach(new Dropdown { Label = "Quality" });
        // The valid indexes are 0 to 2, so "select SetQuality 3" is the first one out of range.
        // Entry 0, "Low", is the one chosen at the start.
        Quality.Options.AddRange(["Low", "Medium", "High"]);
        Look = scene.CreateObject("SensitivityValue", canvas).Attach(new Slider { Label = "Look", Min = 0, Max = 10 });
        scene.CreateObject("Caption", canvas).Attach(new Text { Value = "Money: 250" });
        // Fully transparent text is active in the scene yet must not count as visible to
        // expect-text.
        scene.CreateObject("Faded", canvas).Attach(new Text { Value = "Invisible words", Alpha = 0 });
        scene.CreateObject("Watcher").Attach(new InputWatcher(this));
        _panel = scene.CreateObject("Tester").Attach(new TesterPanel(this));
    }

    /// <summary>Presses of the tester panel's "Save slot" button.</summary>
    public int SlotSaves { get; private set; }

    public string PanelName => _panel.Name;

    public string CallSign => _panel.CallSign;

    /// <summary>
    /// Assigned at the end of Build, so PanelName and CallSign can be read only after the scene has
    /// loaded.
    /// </summary>
    private TesterPanel _panel = null!;

    private sealed class TesterPanel(ScriptFixture fixture) : Component, IGuiPanel
    {
        public string Name = "Ada";
        public string CallSign = "Kestrel";

        /// <summary>
        /// Draws the panel anew on each call. The order of the two text fields sets their index, 0
        /// for "name" and 1 for "callsign". The first has no label before it and goes by its id,
        /// while the second can also be found by the "Call sign: " label drawn just before it in
        /// its row.
        /// </summary>
        public void OnGui(ImmediateGui gui)
        {
            gui.Area(900, 20);
            gui.Label("Level: 4");
            gui.BeginRow();
            if (gui.Button("Save slot"))
                fixture.SlotSaves++;
            // The returned text is stored and passed in again at the next drawing, which is how a
            // typed value stays in the field.
            Name = gui.TextField("name", Name);
            gui.EndRow();
            gui.BeginRow();
            gui.Label("Call sign: ");
            CallSign = gui.TextField("callsign", CallSign);
            gui.EndRow();
        }
    }

    private static Button Add(Scene scene, SceneObject canvas, string name, string label) =>
        scene.CreateObject(name, canvas).Attach(new Button { Label = label });

    /// <summary>Plays the script to its end (or failure) and returns the frames it ran.</summary>
    public (ScriptState State, string? Failure, int Frames) Play(string script)
    {
        var runner = new ScriptRunner(Runtime, ScriptParser.Parse(script), Host.Gui, null, Err);
        int frames = 0;
        // BeforeFrame carries out the due command and a frame follows only while the script is
        // still running. A command that fails therefore adds no frame to the count.
        while (runner.BeforeFrame() == ScriptState.Running)
        {
            Host.RunFrame();
            frames++;
        }
        return (runner.State, runner.Failure, frames);
    }

    private sealed class InputWatcher(ScriptFixture fixture) : Component, IFrameStep
    {
        public void OnFrame()
        {
            var input = Runtime.Input;
            if (input.IsDown(Key.W))
                fixture.FramesWithWDown++;
            if (input.WasPressed(Key.Space))
                fixture.FramesWithSpacePressed++;
            // Added up each frame without a condition, since frames with no mouse movement
            // contribute zero.
            fixture.Looked += input.MouseDelta;
        }
    }
}

public sealed class ScriptRunnerTests
{
    [Theory]
    [InlineData("wait", "script line 1: wait needs a whole number")]
    [InlineData("click", "script line 1: missing argument: click LABEL")]
    [InlineData("wait ten", "script line 1: wait needs a whole number")]
    [InlineData("# note\n\nwait -3", "script line 3: wait needs a whole number")]
    [InlineData("wait 1\njump 3", "script line 2: unknown command \"jump\"")]
    [InlineData("key BANANA", "script line 1: unknown key \"BANANA\"")]
    [InlineData("hold W", "script line 1: missing argument")]
    [InlineData("look 1", "script line 1: look needs two numbers")]
    [InlineData("slide SensitivityValue 0,5", "script line 1: \"0,5\" is not a number")]
    [InlineData("select SetQuality -1", "script line 1: select needs an entry index")]
    [InlineData("type name", "script line 1: missing argument: type FIELD TEXT")]
    [InlineData("type", "script line 1: missing argument: type FIELD TEXT")]
    [InlineData("type \"Call sign", "script line 1: missing closing quote")]
    [InlineData("type \"Call sign\"x y", "script line 1: a space must follow the quoted name")]
    [InlineData("wait 1\nclick \"Mission 7", "script line 2: the name \"\"Mission 7\" opens a double quote that does not close at its end")]
    [InlineData("expect-scene \"", "script line 1: the name \"\"\" opens a double quote")]
    [InlineData("select \"Graphics quality 2", "script line 1: the name \"\"Graphics quality\" opens a double quote")]
    public void Lines_that_cannot_be_read_name_their_line(string script, string expected)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(script));
        // Only the start is compared, so the rows can leave out the rest of a long message.
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Names_may_hold_spaces_quotes_and_hashes_inside_quotes()
    {
        // A hash outside quotes starts a comment and the spaces before it are dropped, giving
        // "Mission 7". Inside quotes it belongs to the name, as in "Tag #1". Click takes unquoted
        // spaces, but here select has its name quoted and its number after it.
        var commands = ScriptParser.Parse("click Mission 7   # world 2\nclick \"Tag #1\"\nselect \"Graphics quality\" 2\nhold LEFT_SHIFT 5");

        Assert.Equal("Mission 7", commands[0].Name);
        Assert.Equal("Tag #1", commands[1].Name);
        Assert.Equal(("Graphics quality", 2), (commands[2].Name, commands[2].Count));
        Assert.Equal((Key.LeftShift, 5), (commands[3].Key, commands[3].Count));
    }

    /// <summary>
    /// The field ends at the first space unless it is quoted, and the text is what remains. Quotes
    /// around the text keep its outer spaces and allow an empty text, and an unquoted text ends
    /// before a trailing comment.
    /// </summary>
    [Theory]
    [InlineData("type name Zed", "name", "Zed")]
    [InlineData("type \"Call sign\" \"  two words \"", "Call sign", "  two words ")]
    [InlineData("type 0 \"\"", "0", "")]
    [InlineData("type \"Player Name: \" Bo # a comment", "Player Name: ", "Bo")]
    public void Type_takes_a_field_and_the_rest_of_the_line_as_its_text(string line, string field, string text)
    {
        var c = ScriptParser.Parse(line).Single();
        Assert.Equal((ScriptVerb.Type, field, text), (c.Verb, c.Name, c.Value));
    }

    [Theory]
    [InlineData("type name Zed", "Zed", "Kestrel")]
    [InlineData("type 0 Zed", "Zed", "Kestrel")]
    [InlineData("type 1 Osprey", "Ada", "Osprey")]
    [InlineData("type \"Call sign\" Osprey", "Ada", "Osprey")]
    [InlineData("type \"Call sign: \" Osprey", "Ada", "Osprey")]
    [InlineData("type callsign \"\"", "Ada", "")]
    public void Type_replaces_what_a_tester_field_holds_found_by_id_label_or_place(string line, string name, string callSign)
    {
        var f = new ScriptFixture();

        // The leading wait lets the panel be drawn once, because fields are looked up among those
        // already drawn. The wait at the end gives the panel another frame after the typing before
        // its values are read.
        var (state, failure, _) = f.Play("wait 1\n" + line + "\nwait 1");

        Assert.True(state == ScriptState.Finished, failure);
        // Both fields are compared, so text that lands in the wrong one fails the test too.
        Assert.Equal((name, callSign), (f.PanelName, f.CallSign));
    }

    /// <summary>
    /// The first two rows draw the panel and then ask for a label or index it lacks; index 2 is one
    /// past the last field. The third types before any frame has run, so no field is known yet and
    /// the message says so.
    /// </summary>
    [Theory]
    [InlineData("wait 1\ntype Rank 3", "script line 2: type \"Rank\": no text field of the tester panels has that label (fields: 0 \"name\", 1 \"Call sign\")")]
    [InlineData("wait 1\ntype 2 x", "script line 2: type \"2\": no text field")]
    [InlineData("type name x", "script line 1: type \"name\": no text field of the tester panels has that label (no tester panel shows a text field)")]
    public void Type_into_a_field_that_is_not_shown_stops_the_script(string script, string expected)
    {
        var f = new ScriptFixture();

        var (state, failure, _) = f.Play(script);

        Assert.Equal(ScriptState.Failed, state);
        Assert.StartsWith(expected, failure, StringComparison.Ordinal);
    }

    [Fact]
    public void Click_presses_a_tester_panel_button_by_its_label_once()
    {
        var f = new ScriptFixture();

        // The panel is drawn in several frames here, one for the first wait, one for the click and
        // two for the last wait, yet the button may report its press in just one of them.
        var (state, failure, _) = f.Play("wait 1\nclick Save slot\nwait 2");

        Assert.True(state == ScriptState.Finished, failure);
        Assert.Equal(1, f.SlotSaves);
    }

    [Fact]
    public void Each_command_lets_one_frame_run_and_a_wait_its_own_count()
    {
        var f = new ScriptFixture();

        // The frames add up as 10 for the first wait, 1 for expect-scene, 0 for "wait 0" and 1 for
        // click, which makes 12.
        var (state, _, frames) = f.Play("wait 10\nexpect-scene Panel\nwait 0\nclick Play");

        Assert.Equal(ScriptState.Finished, state);
        Assert.Equal(12, frames);
        Assert.Equal(1, f.Clicks);
    }

    [Theory]
    [InlineData("PlayButtonPressed")]
    [InlineData("Play")]
    public void Click_finds_a_button_by_object_name_or_label_and_its_handler_runs_between_frames(string label)
    {
        var f = new ScriptFixture();
        // The runner is driven by hand instead of through Play, so that the state between
        // BeforeFrame and the frame can be looked at. Clicking a scene button needs no tester
        // panel interface, hence the null.
        var runner = new ScriptRunner(f.Runtime, ScriptParser.Parse("click " + label), null, null, f.Err);

        runner.BeforeFrame();
        // BeforeFrame only queues the click. The handler runs within the next frame, so the count
        // is still 0 here.
        Assert.Equal(0, f.Clicks);
        f.Host.RunFrame();

        Assert.Equal(1, f.Clicks);
    }

    /// <summary>
    /// Hidden and disabled buttons give the same kind of message as a name that matches no usable
    /// control. "Invisible" is long enough to match part of a text, so it fails on transparency
    /// alone, while "25" fails because so short a text must match whole and "Money: 250" merely
    /// contains it.
    /// </summary>
    [Theory]
    [InlineData("click Buy", "script line 1: click \"Buy\" is ambiguous: Shop.buyGun, Gear.buyGun")]
    [InlineData("wait 2\nclick Secret", "script line 2: click \"Secret\": no visible, enabled")]
    [InlineData("click Off", "script line 1: click \"Off\": no visible, enabled")]
    [InlineData("select SetQuality 3", "script line 1: select \"SetQuality\": entry 3 does not exist")]
    [InlineData("select Play 0", "script line 1: select \"Play\": no visible, enabled dropdown")]
    [InlineData("slide Look 11", "script line 1: slide \"Look\": 11 is outside")]
    [InlineData("expect-scene Elsewhere", "script line 1: expected scene \"Elsewhere\" but the active scene is \"Panel\"")]
    [InlineData("expect-text Invisible", "script line 1: no visible text shows \"Invisible\"")]
    [InlineData("expect-text 25", "script line 1: no visible text shows \"25\"")]
    public void A_command_that_cannot_be_carried_out_stops_the_script_with_its_line(string script, string expected)
    {
        var f = new ScriptFixture();

        var (state, failure, _) = f.Play(script);

        Assert.Equal(ScriptState.Failed, state);
        Assert.StartsWith(expected, failure, StringComparison.Ordinal);
    }

    /// <summary>
    /// An empty expected message marks the row that must succeed; the other rows give the full
    /// message, including the list of controls still in reach.
    /// </summary>
    [Theory]
    [InlineData("click Play", "script line 1: click \"Play\": Play is out of reach behind the panel on top (in reach: Back)")]
    [InlineData("slide Volume 3", "script line 1: slide \"Volume\": Volume is out of reach behind the panel on top (in reach: Back)")]
    [InlineData("click Back\nclick Back", "")]
    public void A_control_a_panel_covers_cannot_be_worked_by_a_script_as_a_player_could_not(string script, string expected)
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
        int backs = 0;
        runtime.RegisterScene("Menu", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            scene.CreateUiObject("Play", canvas, 490, 360).Attach(new Button { Label = "Play", Size = new Vector2(300, 64) });
            scene.CreateUiObject("Volume", canvas, 490, 440).Attach(new Slider { Label = "Volume", Size = new Vector2(300, 44), Max = 10 });
            var panel = scene.CreateUiObject("SettingPanal", canvas, 380, 125);
            // Taking positions as top left corners, the image spans x 380 to 900 and y 125 to 595.
            // Play (490 to 790 by 360 to 424) and Volume (490 to 790 by 440 to 484) lie wholly
            // beneath it, while Back is the panel's own child and stays reachable.
            panel.Attach(new Image { Size = new Vector2(520, 470), Color = Rgba.Hex(0x121A22, 0.94f) });
            scene.CreateUiObject("Back", panel, 160, 392).Attach(new Button { Label = "BACK", Size = new Vector2(200, 50) }).AddListener(() => backs++);
        });
        runtime.LoadSceneNow("Menu");
        var host = new HeadlessHost(runtime);
        var runner = new ScriptRunner(runtime, ScriptParser.Parse(script), null, null, TextWriter.Null);
        while (runner.BeforeFrame() == ScriptState.Running)
            host.RunFrame();

        if (expected.Length == 0)
        {
            Assert.Equal(ScriptState.Finished, runner.State);
            // Two clicks on two script lines must give two presses, so the panel does not block
            // its own button and no click is lost.
            Assert.Equal(2, backs);
        }
        else
        {
            Assert.Equal(ScriptState.Failed, runner.State);
            Assert.Equal(expected, runner.Failure);
        }
    }

    [Fact]
    public void Toggles_flip_dropdowns_open_and_take_entries_and_sliders_move()
    {
        var f = new ScriptFixture();
        int qualityChanges = 0;
        f.Quality.ValueChanged += _ => qualityChanges++;

        // The dropdown is addressed once by label and once by object name. The second select picks
        // the entry already chosen, so ValueChanged is raised once, not twice.
        var (state, failure, _) = f.Play("click mute\nclick Quality\nselect Quality 2\nselect SetQuality 2\nslide Look 2.5");

        Assert.True(state == ScriptState.Finished, failure);
        Assert.True(f.Mute.IsOn);
        // Selecting an entry by script leaves the list open, as the earlier click left it.
        Assert.True(f.Quality.Expanded);
        Assert.Equal(2, f.Quality.Value);
        Assert.Equal(1, qualityChanges);
        Assert.Equal(2.5f, f.Look.Value);
    }

    [Fact]
    public void Keys_tap_for_a_frame_hold_for_their_frames_and_look_moves_the_mouse()
    {
        var f = new ScriptFixture();

        var (state, _, frames) = f.Play("key SPACE\nhold W 5\nlook 12 -3\nwait 3");

        Assert.Equal(ScriptState.Finished, state);
        // One frame for the key tap, five for the hold, one for the look and three for the wait.
        Assert.Equal(1 + 5 + 1 + 3, frames);
        Assert.Equal(1, f.FramesWithSpacePressed);
        Assert.Equal(5, f.FramesWithWDown);
        // The three waiting frames after the look must add nothing, so the sum equals the single
        // movement.
        Assert.Equal(new Vector2(12, -3), f.Looked);
    }

    /// <summary>
    /// A dropdown shows only its chosen entry, so "Low" is found and "Medium" is not. "Sound" is
    /// the label of a toggle, which counts as visible text as well.
    /// </summary>
    [Theory]
    [InlineData("Money: 250", true)]
    [InlineData("Money", true)]
    [InlineData("250", true)]
    [InlineData("Sound", true)]
    [InlineData("Medium", false)]
    [InlineData("Low", true)]
    public void Expect_text_looks_at_texts_labels_and_the_chosen_entry(string wanted, bool seen)
    {
        var f = new ScriptFixture();

        var (state, _, _) = f.Play("expect-text " + wanted);

        Assert.Equal(seen ? ScriptState.Finished : ScriptState.Failed, state);
    }

    [Theory]
    [InlineData("Level: 4", true)]
    [InlineData("Save slot", true)]
    [InlineData("Ada", true)]
    [InlineData("Level: 5", false)]
    public void Expect_text_also_reads_the_tester_panels_drawn_in_the_last_frame(string wanted, bool seen)
    {
        var f = new ScriptFixture();

        // Panel texts come from the last drawn frame, so one must run before the expectation.
        // "Ada" is the content of a text field, not a label.
        var (state, _, _) = f.Play("wait 1\nexpect-text " + wanted);

        Assert.Equal(seen ? ScriptState.Finished : ScriptState.Failed, state);
    }

    /// <summary>
    /// The limit shows in "Money: 250": the three characters of "250" may be contained, the two of
    /// "25" may not. A short text still matches when it is the whole of what is shown, and an empty
    /// one matches an empty text.
    /// </summary>
    [Theory]
    [InlineData("250", "250", true)]
    [InlineData("Money: 250", "250", true)]
    [InlineData("Money: 250", "25", false)]
    [InlineData("x7", "7", false)]
    [InlineData("", "", true)]
    public void Short_wanted_texts_must_match_whole_longer_ones_may_be_contained(string shown, string wanted, bool matches)
    {
        Assert.Equal(matches, ScriptRunner.TextMatches(shown, wanted));
    }

    [Fact]
    public void Screenshot_without_a_window_is_skipped_with_a_note()
    {
        var f = new ScriptFixture();

        var (state, _, _) = f.Play("screenshot shot.png");

        // A screenshot that cannot be taken does not fail the script, so the same script can run
        // with or without a window.
        Assert.Equal(ScriptState.Finished, state);
        Assert.Contains("screenshot skipped (headless)", f.Err.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists("shot.png"));
    }
}
