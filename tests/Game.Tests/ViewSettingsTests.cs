/*
 * Covers the player's view settings (inverted look, field of view and raw mouse input) from the
 * stored keys to the settings panel and its controls page. Some tests read the store through
 * ViewSettingsKeys alone, to pin down defaults and limits. Others open the panel through
 * SettingsFixture, work its controls and look at what was stored. Values must be in the store
 * before the panel opens, since it takes its starting state from them. The last test ties the
 * controls page to the README's table.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Progress;

namespace TwinFronts.Game.Tests;

public class ViewSettingsTests
{
    public static TheoryData<string> Keys() => new(ViewSettingsKeys.All);

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_keys_can_never_equal_a_game_key_nor_a_progress_kit_key(string key)
    {
        // The section sign at the start keeps these keys apart from the game's, none of which
        // begins with it. A clash would let a view setting and a saved game value overwrite each
        // other.
        Assert.StartsWith("\u00A7pc/", key);
        Assert.False(GameKeys.IsGameKey(key));
        Assert.Null(GameKeys.Find(key));
        Assert.DoesNotContain(GameKeys.All, k => k.Key.StartsWith('\u00A7'));
        Assert.False(key.StartsWith(LevelProgressKit.KeyPrefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// A null argument leaves its key unwritten, so a test can tell a missing setting from one
    /// stored with its default value.
    /// </summary>
    private static SettingsFixture Stored(int? invertY = null, float? fieldOfView = null) => new(stored: runtime =>
    {
        if (invertY is { } i)
            runtime.Store.SetInt(ViewSettingsKeys.InvertY, i);
        if (fieldOfView is { } f)
            runtime.Store.SetFloat(ViewSettingsKeys.FieldOfView, f);
    });

    /// <summary>
    /// The panel's controls are named after the ViewSettings methods, so nameof keeps this lookup
    /// in step when a method is renamed.
    /// </summary>
    private static Toggle InvertY(SettingsFixture f) => f.Panel.FindChild(nameof(ViewSettings.SetInvertY))!.GetComponent<Toggle>()!;

    private static Slider FieldOfView(SettingsFixture f) => f.Panel.FindChild(nameof(ViewSettings.AdjustSliderFieldOfView))!.GetComponent<Slider>()!;

    [Fact]
    public void The_panel_opens_with_the_stored_choices_and_stores_each_change_at_once()
    {
        var f = Stored(invertY: 1, fieldOfView: 85f);
        f.Open();
        Assert.True(InvertY(f).IsOn);
        Assert.Equal(85f, FieldOfView(f).Value);

        // The toggle starts on from the stored 1, so one press turns it off and must store 0. The
        // default of -1 in the check below would reveal a key that was removed instead.
        f.Runtime.Ui.Press(InvertY(f));
        // The slider rounds to whole degrees before storing, so 91.6 becomes 92 in the store, on
        // the slider and in the caption.
        FieldOfView(f).Value = 91.6f;

        Assert.Equal(0, f.Store.GetInt(ViewSettingsKeys.InvertY, -1));
        // Whole degrees, shown as stored.
        Assert.Equal(92f, f.Store.GetFloat(ViewSettingsKeys.FieldOfView));
        Assert.Equal(92f, FieldOfView(f).Value);
        Assert.Equal("Field of view  92", FieldOfView(f).Caption);

        // A second fixture with nothing stored shows the defaults, apart from the choices made
        // above.
        var fresh = new SettingsFixture();
        fresh.Open();
        Assert.False(InvertY(fresh).IsOn);
        Assert.Equal(ViewSettingsKeys.DefaultFieldOfView, FieldOfView(fresh).Value);
        // Whole degrees read as whole numbers; the fractional settings keep their decimal.
        Assert.Equal("Field of view  70", FieldOfView(fresh).Caption);
        var sensitivity = fresh.Panel.FindChild("AdjustSliderSensitivity")!.GetComponent<Slider>()!;
        sensitivity.Value = 3f;
        Assert.Equal("Sensitivity  3.0", sensitivity.Caption);
        // Opening the panel and moving another slider must not write the view defaults; a key
        // appears only once the player changes that setting.
        Assert.DoesNotContain(fresh.Store.Snapshot().Keys, k => k.StartsWith(ViewSettingsKeys.Prefix, StringComparison.Ordinal));
    }

    [Fact]
    public void Raw_mouse_input_is_on_until_turned_off_and_the_look_hands_it_to_the_pointer()
    {
        var fresh = new SettingsFixture();
        fresh.Open();
        var toggle = fresh.Panel.FindChild(nameof(ViewSettings.SetRawMouseInput))!.GetComponent<Toggle>()!;
        // With no key stored, both the panel and the reader must answer on.
        Assert.True(toggle.IsOn);
        Assert.True(ViewSettingsKeys.ReadRawMouseInput(fresh.Store));

        fresh.Runtime.Ui.Press(toggle);

        Assert.Equal(0, fresh.Store.GetInt(ViewSettingsKeys.RawMouseInput, -1));
        var look = fresh.Runtime.ActiveScene!.CreateObject("Look").AddComponent<Kits.Combat.LookControl>();
        // The look control is made in the same runtime, so this call finds the 0 just stored and
        // passes it on to the pointer.
        CombatWiring.ApplyLookSettings(look);
        Assert.False(fresh.Runtime.Pointer.RawMotion);
        var reopened = Stored();
        // The key is written before Open, because the toggle takes its state when the panel opens.
        reopened.Store.SetInt(ViewSettingsKeys.RawMouseInput, 0);
        reopened.Open();
        Assert.False(reopened.Panel.FindChild(nameof(ViewSettings.SetRawMouseInput))!.GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void Erasing_everything_takes_the_view_settings_back_to_their_defaults()
    {
        var f = Stored(invertY: 1, fieldOfView: 99f);
        // A game key is stored beside the view keys, so the empty store below shows that one call
        // erases both kinds.
        f.Store.SetInt(GameKeys.MuteState, 1);

        SavedVariables.DeleteAll(f.Runtime);

        Assert.Empty(f.Store.Snapshot());
        Assert.False(ViewSettingsKeys.ReadInvertY(f.Store));
        Assert.Equal(ViewSettingsKeys.DefaultFieldOfView, ViewSettingsKeys.ReadFieldOfView(f.Store));
    }

    /// <summary>
    /// A missing value and NaN both give the default of 70. Other values are held to the nearest
    /// limit: 30 reads as 60, while 140 and positive infinity read as 100. 85.5 comes back
    /// unrounded, because whole degrees are the slider's rule and not the reader's.
    /// </summary>
    [Theory]
    [InlineData(null, 70f)]
    [InlineData(85.5f, 85.5f)]
    [InlineData(30f, 60f)]
    [InlineData(140f, 100f)]
    [InlineData(float.NaN, 70f)]
    [InlineData(float.PositiveInfinity, 100f)]
    public void A_stored_field_of_view_is_held_to_60_to_100_degrees(float? stored, float read)
    {
        var store = new EngineRuntime().Store;
        if (stored is { } s)
            store.SetFloat(ViewSettingsKeys.FieldOfView, s);
        Assert.Equal(read, ViewSettingsKeys.ReadFieldOfView(store));
    }

    [Fact]
    public void Only_a_stored_1_inverts_and_a_value_of_another_type_reads_as_missing()
    {
        var store = new EngineRuntime().Store;
        Assert.False(ViewSettingsKeys.ReadInvertY(store));
        // Any number other than zero might be taken for true, so 2 shows that the reader compares
        // with exactly 1.
        store.SetInt(ViewSettingsKeys.InvertY, 2);
        Assert.False(ViewSettingsKeys.ReadInvertY(store));
        store.SetInt(ViewSettingsKeys.InvertY, 1);
        Assert.True(ViewSettingsKeys.ReadInvertY(store));
        // The text "90" would be within the limits if it were parsed. Getting the default shows
        // that the stored type has to match.
        store.SetString(ViewSettingsKeys.FieldOfView, "90");
        Assert.Equal(ViewSettingsKeys.DefaultFieldOfView, ViewSettingsKeys.ReadFieldOfView(store));
    }

    [Fact]
    public void The_controls_button_turns_to_the_controls_page_and_the_panel_always_reopens_on_its_settings()
    {
        var f = new SettingsFixture();
        f.Open();
        var settingsPage = f.Panel.FindChild("SettingsPage")!;
        var controlsPage = f.Panel.FindChild("ControlsPage")!;
        // Both pages share this one title, so its text has to change with the page.
        var title = f.Panel.FindChild("Title")!.GetComponent<Text>()!;
        Assert.True(settingsPage.ActiveSelf);
        Assert.False(controlsPage.ActiveSelf);

        f.Runtime.Ui.Press(f.Panel.FindChild(nameof(ViewSettings.ShowControls))!.GetComponent<Button>()!);
        Assert.False(settingsPage.ActiveSelf);
        Assert.True(controlsPage.ActiveSelf);
        Assert.Equal("CONTROLS", title.Value);
        // The settings' controls are out of reach behind the page.
        Assert.False(f.Sensitivity.IsOperable);

        f.Runtime.Ui.Press(f.Panel.FindChild(nameof(ViewSettings.HideControls))!.GetComponent<Button>()!);
        Assert.True(settingsPage.ActiveSelf);
        Assert.Equal("SETTINGS", title.Value);

        // The panel is hidden while the controls page is showing, so the settings page can only
        // come back if reopening resets it.
        f.Runtime.Ui.Press(f.Panel.FindChild(nameof(ViewSettings.ShowControls))!.GetComponent<Button>()!);
        f.Panel.Hide();
        f.Host.RunFrame();
        f.Panel.Show();
        f.Host.RunFrame();
        Assert.True(settingsPage.ActiveSelf);
        Assert.False(controlsPage.ActiveSelf);
        Assert.Equal("SETTINGS", title.Value);
    }

    /// <summary>The rows of the README's "Controls" table: action, keyboard and mouse, gamepad.</summary>
    private static List<(string, string, string)> ReadmeControls()
    {
        // The tests run from a build output folder, so the search climbs until it finds the folder
        // holding the solution. Parent is null above the root, which ends the loop and fails the
        // check below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TwinFronts.sln")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        var lines = File.ReadAllLines(Path.Combine(dir.FullName, "README.md"));
        // The heading must match the whole line; IndexOf gives -1 when it is absent.
        int heading = Array.IndexOf(lines, "## Controls");
        Assert.True(heading >= 0, "the README has no Controls section");
        var rows = new List<(string, string, string)>();
        // The header and its rule come first.
        foreach (var line in lines.Skip(heading + 1).SkipWhile(l => !l.StartsWith('|')).Skip(2).TakeWhile(l => l.StartsWith('|')))
        {
            // Trimming the outer bars first keeps empty cells from appearing at the ends: "| A | B
            // | C |" gives exactly A, B and C. A bar inside a cell would split it and shift the
            // columns.
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            rows.Add((cells[0], cells[1], cells[2]));
        }
        return rows;
    }

    [Fact]
    public void The_controls_page_lists_every_row_of_the_readme_s_controls()
    {
        var readme = ReadmeControls();
        // The comparison includes order, so a row that is moved, added or reworded in one place
        // has to be changed in the other too.
        Assert.Equal(readme, SettingsScreen.Controls);

        var f = new SettingsFixture();
        var shown = new HashSet<string>();
        // The walk visits the whole tree under the page and does not ask what is active, so the
        // panel need not be opened first.
        void Collect(SceneObject o)
        {
            if (o.GetComponent<Text>() is { } t)
                shown.Add(t.Value);
            foreach (var c in o.Children)
                Collect(c);
        }
        Collect(f.Panel.FindChild("ControlsPage")!);
        // The list compared above may be right while the page leaves something out, so each of a
        // row's three texts must also be found on the page itself.
        Assert.All(readme, row =>
        {
            Assert.Contains(row.Item1, shown);
            Assert.Contains(row.Item2, shown);
            Assert.Contains(row.Item3, shown);
        });
    }
}
