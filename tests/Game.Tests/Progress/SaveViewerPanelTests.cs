/*
 * Runs the save panels of Level1 and Level2 headless and checks what they draw, save, load and
 * refuse. A SaveViewerFixture builds a seeded runtime, registers the scenes, lets the test prepare
 * stored data, then loads one scene and runs a frame. Tests drive the panel by queued typing and
 * clicks, each followed by one frame, and read the outcome from the texts of the last frame, the
 * Variables record in memory, the settings store and the log. Level1 saves under plain keys and
 * Level2 under keys that end in the slot number, so several tests run the same steps against both.
 */
using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

/// <summary>The two testers' scenes as the game registers them, run headless with their immediate-mode panels.</summary>
internal sealed class SaveViewerFixture
{
    /// <summary>
    /// The before action runs after the scenes are registered and before one is loaded, so whatever
    /// it puts in the store or in Variables is already there when the panel starts.
    /// </summary>
    public SaveViewerFixture(string scene, Action<EngineRuntime>? before = null)
    {
        Runtime = new EngineRuntime(new EngineOptions { Seed = 4 });
        Host = new HeadlessHost(Runtime);
        SaveViewerScenes.Register(Runtime);
        // The back button and Escape need a registered scene to lead to, and an object with a name
        // is enough for that.
        Runtime.RegisterScene(SceneNames.MainMenu, s => s.CreateObject("Main menu"));
        before?.Invoke(Runtime);
        Runtime.LoadSceneNow(scene);
        // One frame must run here, because Press checks the buttons of the last frame and many
        // tests read its texts at once.
        Host.RunFrame();
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public SettingsStore Store => Runtime.Store;

    public Log Log => Runtime.Log;

    public ImmediateGui Gui => Host.Gui;

    /// <summary>Presses a panel button by its label, as a script does, and lets the frame run.</summary>
    public void Press(string label)
    {
        // Stops the test at once if the panel did not draw this button in the last frame, instead
        // of letting it fail later on a click that reached nothing.
        Assert.Contains(label, Gui.ButtonsLastFrame);
        Gui.QueueClick(label);
        Host.RunFrame();
    }

    /// <summary>
    /// Takes the field's id, such as "playerName", not the label beside it. The text replaces what
    /// the field held: typing "Typed" over "Stored" leaves "Typed".
    /// </summary>
    public void Type(string fieldId, string text)
    {
        Gui.QueueTyping(fieldId, text);
        Host.RunFrame();
    }

    /// <summary>Reseeds the runtime's random source so its next draw of the kill's experience is <paramref name="draw"/>.</summary>
    public void NextExperienceDraw(int draw)
    {
        // Tries seeds from 0 upward until the first draw is the wanted one. The + 1 treats the
        // upper bound as exclusive, so that MostExperience can come up too. A draw outside the
        // range matches no seed and ends in the exception.
        for (int seed = 0; seed < 1_000_000; seed++)
        {
            Runtime.Random.Reseed(seed);
            if (Runtime.Random.Range(PlayerProfile.LeastExperience, PlayerProfile.MostExperience + 1) == draw)
            {
                // The check above used up the first draw, so the same seed is set again to leave
                // that value next. Call this just before the kill, since another draw in between
                // would take it.
                Runtime.Random.Reseed(seed);
                return;
            }
        }
        throw new InvalidOperationException($"no seed draws {draw}");
    }
}

public class SaveViewerPanelTests
{
    private const string NoSave = SavedVariables.NoSavedDataMessage;

    /// <summary>
    /// Nothing is saved here, so the panel shows the starting values in slot 0. Whole lists are
    /// compared, which makes the order and the number of entries part of the check.
    /// </summary>
    [Fact]
    public void The_slot_panel_lays_out_its_rows_labels_and_buttons_in_order_with_save_above_load()
    {
        var f = new SaveViewerFixture(SceneNames.Level2);
        Assert.Equal(
            ["Load From Index: ", "0", "Player Name: ", "", "Player Level: 1", "Player Experience: 0 / 100", "", "Stats", "-------", "Move Speed: 1", "Attack Speed: 3"],
            f.Gui.TextsLastFrame);
        Assert.Equal(["Kill Monster", "Save", "Load"], f.Gui.ButtonsLastFrame);
        Assert.Equal([new TextFieldInfo("indexSaveSlot", "Load From Index: "), new TextFieldInfo("playerName", "Player Name: ")], f.Gui.FieldsLastFrame);
    }

    [Fact]
    public void The_main_copy_panel_has_no_slot_row_and_puts_load_above_save()
    {
        var f = new SaveViewerFixture(SceneNames.Level1, r =>
        {
            Variables.Of(r).PlayerName = "Ana";
            Variables.Of(r).PlayerExperience = 40;
            Variables.Of(r).MoveSpeed = 1.1f;
            // One float step above 3.3f. Cut to seven significant digits it is 3.300000, which the
            // panel shows as 3.3.
            Variables.Of(r).AttackSpeed = 3.3000002f;
            SavedVariables.SaveVariables(r);
            // Memory is emptied after the save, so the values on the panel can only have come from
            // the store.
            Variables.Of(r).ResetToProgramStart();
        });
        Assert.Equal(
            ["Player Name: ", "Ana", "Player Level: 1", "Player Experience: 40 / 100", "", "Stats", "-------", "Move Speed: 1.1", "Attack Speed: 3.3"],
            f.Gui.TextsLastFrame);
        Assert.Equal(["Kill Monster", "Load", "Save"], f.Gui.ButtonsLastFrame);
    }

    /// <summary>
    /// A threshold that is just met counts: 95 + 5 = 100 gives level 2 with 0 left over. A draw of
    /// 199 from 0 leaves 199 - 100 = 99 towards the new threshold of 200. A draw of 5 from 0 stays
    /// below 100, so level, speeds and store keep their state.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int, string, string, bool> Kills => new()
    {
        // scene, experience before, threshold before, draw, level, experience, threshold, move, attack, saved
        { SceneNames.Level1, 95, 100, 5, 2, 0, 200, "1.1", "3.3", true },
        { SceneNames.Level1, 0, 100, 199, 2, 99, 200, "1.1", "3.3", true },
        { SceneNames.Level1, 0, 100, 5, 1, 5, 100, "1", "3", false },
        { SceneNames.Level2, 95, 100, 5, 2, 0, 200, "1.1", "3.3", true },
        { SceneNames.Level2, 0, 100, 199, 2, 99, 200, "1.1", "3.3", true },
        { SceneNames.Level2, 0, 100, 5, 1, 5, 100, "1", "3", false },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_kill_gains_experience_and_levels_up_at_most_once_saving_only_then(string scene, int experience, int threshold, int draw, int level, int experienceAfter, int thresholdAfter, string move, string attack, bool saved)
    {
        var f = new SaveViewerFixture(scene);
        Variables.Of(f.Runtime).PlayerExperience = experience;
        Variables.Of(f.Runtime).PlayerExperienceTillNextLevel = threshold;
        // Level2 starts with slot 0 in its field, so its level-up is saved under the keys of slot
        // 0.
        string marker = scene == SceneNames.Level1 ? GameKeys.SavedVariable : GameKeys.SlotKey(GameKeys.SavedVariable, 0);
        string levelKey = scene == SceneNames.Level1 ? GameKeys.PlayerLevel : GameKeys.SlotKey(GameKeys.PlayerLevel, 0);
        // The marker must be absent first, or finding it afterwards would not prove that the kill
        // saved.
        Assert.False(f.Store.HasKey(marker));

        f.NextExperienceDraw(draw);
        f.Press(PlayerProfile.KillMonsterLabel);
        // A further frame makes sure the texts read below were drawn entirely after the click was
        // handled.
        f.Host.RunFrame();

        Assert.Equal((level, experienceAfter, thresholdAfter), (Variables.Of(f.Runtime).PlayerLevel, Variables.Of(f.Runtime).PlayerExperience, Variables.Of(f.Runtime).PlayerExperienceTillNextLevel));
        Assert.Contains($"Player Experience: {experienceAfter} / {thresholdAfter}", f.Gui.TextsLastFrame);
        Assert.Contains("Move Speed: " + move, f.Gui.TextsLastFrame);
        Assert.Contains("Attack Speed: " + attack, f.Gui.TextsLastFrame);
        Assert.Equal(saved, f.Store.HasKey(marker));
        if (saved)
            Assert.Equal(level, f.Store.GetInt(levelKey));
    }

    [Fact]
    public void Slot_7_saves_exactly_its_fifteen_keys_and_marker_and_loads_them_back_logging_the_marker()
    {
        var f = new SaveViewerFixture(SceneNames.Level2);
        // Starting the scene already tries to load slot 0: it logs the marker, 0 for no save, and
        // then the warning.
        Assert.Contains(new LogLine(LogLevel.Info, "0"), f.Log.Lines);
        Assert.Contains(new LogLine(LogLevel.Warning, NoSave), f.Log.Lines);
        f.Type("indexSaveSlot", "7");
        f.Type("playerName", "Bo");
        Assert.Equal("Bo", Variables.Of(f.Runtime).PlayerName);
        var before = f.Store.Snapshot();

        f.Press(PlayerProfile.SaveLabel);

        var added = f.Store.Snapshot().Keys.Except(before.Keys).ToList();
        // The comparison is ordered: the fields come in the order of Variables.Fields and the
        // marker last. A field added to Variables is expected here without a change to the test.
        Assert.Equal(Variables.Of(f.Runtime).Fields.Select(v => v.Name + "7").Append("savedVariable7"), added);
        Assert.Equal("Bo", f.Store.GetString("playerName7"));
        // Saving a slot must leave the plain marker alone, or Level1 would take it for a save of
        // its own.
        Assert.False(f.Store.HasKey(GameKeys.SavedVariable));

        // Memory has to differ from the store before the load, or the load could do nothing and
        // still pass. The log is cleared so that only the load's own line remains.
        f.Type("playerName", "changed");
        f.Log.Clear();
        f.Press(PlayerProfile.LoadLabel);
        Assert.Equal("Bo", Variables.Of(f.Runtime).PlayerName);
        Assert.Equal([new LogLine(LogLevel.Info, "1")], f.Log.Lines);
    }

    /// <summary>
    /// Typing changes the record in memory only, so Load replaces it with the stored name, and a
    /// typed name reaches the store only through Save.
    /// </summary>
    [Fact]
    public void A_name_typed_and_then_loaded_before_any_save_goes_back_to_the_stored_one()
    {
        var f = new SaveViewerFixture(SceneNames.Level1, r =>
        {
            Variables.Of(r).PlayerName = "Stored";
            SavedVariables.SaveVariables(r);
        });
        f.Type("playerName", "Typed");
        Assert.Equal("Typed", Variables.Of(f.Runtime).PlayerName);
        f.Press(PlayerProfile.LoadLabel);
        Assert.Equal("Stored", Variables.Of(f.Runtime).PlayerName);

        f.Type("playerName", "Kept");
        f.Press(PlayerProfile.SaveLabel);
        Assert.Equal("Kept", f.Store.GetString(GameKeys.PlayerName));
    }

    /// <summary>
    /// Null marks a text that must be refused. Surrounding spaces, a sign and leading zeros are
    /// accepted, while a fraction, inner spaces, hex and digits other than 0 to 9 are not. Both
    /// 32-bit limits are valid slots, and one step beyond either is refused.
    /// </summary>
    public static TheoryData<string, int?> SlotTexts => new()
    {
        { "", null },
        { "abc", null },
        { "1.5", null },
        { "2147483648", null },
        { "-2147483649", null },
        { "99999999999999999999", null },
        { "12abc", null },
        { "1 2", null },
        { "0x10", null },
        { "\u0663", null },
        { "\u0661\u0662", null },
        { "-0", 0 },
        { " 7 ", 7 },
        { "+3", 3 },
        { "-1", -1 },
        { "2147483647", int.MaxValue },
        { "-2147483648", int.MinValue },
        { "007", 7 },
    };

    [Theory]
    [MemberData(nameof(SlotTexts))]
    public void A_slot_text_is_read_as_a_whole_decimal_number_or_its_action_logs_an_error_and_changes_nothing(string text, int? slot)
    {
        var f = new SaveViewerFixture(SceneNames.Level2, r =>
        {
            // Slot 0 holds a save, so a refused load would show if it fell back to it.
            Variables.Of(r).PlayerName = "slot zero";
            SavedVariables.SaveVariables(r, 0);
            Variables.Of(r).ResetToProgramStart();
        });
        f.Type("indexSaveSlot", text);
        Assert.Contains(text, f.Gui.TextsLastFrame);
        // This name differs from the one in slot 0, so a load that wrongly fell back to that slot
        // would replace it.
        Variables.Of(f.Runtime).PlayerName = "in memory";
        var before = f.Store.Snapshot();
        f.Log.Clear();

        f.Press(PlayerProfile.SaveLabel);
        f.Press(PlayerProfile.LoadLabel);
        // A draw of 150 passes the threshold of 100, so the kill levels up and becomes the third
        // action that needs a valid slot.
        f.NextExperienceDraw(150);
        f.Press(PlayerProfile.KillMonsterLabel);

        if (slot is int n)
        {
            Assert.Equal(1, f.Store.GetInt(GameKeys.SlotKey(GameKeys.SavedVariable, n)));
            Assert.Equal("in memory", f.Store.GetString(GameKeys.SlotKey(GameKeys.PlayerName, n)));
            Assert.Contains(new LogLine(LogLevel.Info, "1"), f.Log.Lines);
            Assert.DoesNotContain(f.Log.Lines, l => l.Level == LogLevel.Error);
        }
        else
        {
            Assert.Equal(before, f.Store.Snapshot());
            Assert.Equal("in memory", Variables.Of(f.Runtime).PlayerName);
            var errors = f.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
            // One error for each press, in the order save, load, kill, which is why the first two
            // can be checked by index.
            Assert.Equal(3, errors.Count);
            Assert.All(errors, e => Assert.StartsWith("Slot " + Printable.Quote(text), e, StringComparison.Ordinal));
            Assert.EndsWith("nothing was saved", errors[0], StringComparison.Ordinal);
            Assert.EndsWith("nothing was loaded", errors[1], StringComparison.Ordinal);
            // The kill's level-up stays in memory even though its save was refused.
            Assert.Equal(2, Variables.Of(f.Runtime).PlayerLevel);
        }
    }

    /// <summary>
    /// The sum int.MaxValue - 3 + 199 is held at int.MaxValue before the threshold is taken off,
    /// leaving 2147483647 - 1500000000 = 647483647. The next threshold would be 3000000000 and is
    /// held at int.MaxValue as well, and a level already there stays.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Level1)]
    [InlineData(SceneNames.Level2)]
    public void A_profile_near_the_32_bit_limits_levels_up_without_wrapping(string scene)
    {
        var f = new SaveViewerFixture(scene);
        Variables.Of(f.Runtime).PlayerExperience = int.MaxValue - 3;
        Variables.Of(f.Runtime).PlayerExperienceTillNextLevel = 1_500_000_000;
        Variables.Of(f.Runtime).PlayerLevel = int.MaxValue;

        f.NextExperienceDraw(199);
        f.Press(PlayerProfile.KillMonsterLabel);

        Assert.Equal(int.MaxValue, Variables.Of(f.Runtime).PlayerLevel);
        Assert.Equal(int.MaxValue - 1_500_000_000, Variables.Of(f.Runtime).PlayerExperience);
        Assert.Equal(int.MaxValue, Variables.Of(f.Runtime).PlayerExperienceTillNextLevel);
    }

    [Theory]
    [InlineData(SceneNames.Level1, false)]
    [InlineData(SceneNames.Level2, true)]
    public void The_back_button_and_escape_lead_to_the_main_menu(string scene, bool escape)
    {
        var f = new SaveViewerFixture(scene);
        if (escape)
            f.Runtime.Input.TapKey(Key.Escape);
        else
            f.Runtime.ActiveScene!.Find(nameof(SaveViewerSceneMenu.BackButtonPressed))!.GetComponent<Button>()!.Activate();
        // Two frames leave room for the input to be handled and for the requested scene to become
        // active.
        f.Host.RunFrames(2);
        Assert.Equal(SceneNames.MainMenu, f.Runtime.ActiveSceneName);
    }

    /// <summary>
    /// Rounding comes before writing out: 123456789f becomes 1234568 followed by two zeros. Very
    /// large and very small values get zeros instead of an exponent, and values that are not finite
    /// are shown by name.
    /// </summary>
    public static TheoryData<float, string> Floats => new()
    {
        { 1.1f, "1.1" },
        { 3f + 0.3f, "3.3" },
        { 1f, "1" },
        { -2.5f, "-2.5" },
        { 0.1f + 0.2f, "0.3" },
        { 123456789f, "123456800" },
        { 1e20f, "100000000000000000000" },
        { -1.234567e-8f, "-0.00000001234567" },
        { 1e-5f, "0.00001" },
        { float.MaxValue, "340282300000000000000000000000000000000" },
        { float.NaN, "NaN" },
        { float.PositiveInfinity, "Infinity" },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_on_the_panels_are_plain_decimals_of_at_most_seven_significant_digits(float value, string shown) =>
        Assert.Equal(shown, PanelText.Float(value));
}
