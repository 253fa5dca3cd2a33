/*
 * Runs the game's command line inside the test process and checks what a caller sees of it: the
 * exit code, the text on standard output and the lines on standard error. CliHarness.Run captures
 * both streams; Summary() then parses the single JSON line that --summary prints, so stray output
 * there fails the test. Refused and read-only runs are checked by comparing folder snapshots taken
 * before and after. xUnit creates the class anew for each test case, so no two cases share a temp
 * folder. The last test skips the command line and builds a runtime directly, to swap in its own
 * web launcher.
 */
using System.Text.Json;
using TwinFronts.Cli;
using TwinFronts.Engine;
using TwinFronts.Game;

namespace TwinFronts.EndToEnd.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void A_headless_run_from_the_splash_ends_in_the_main_menu_with_the_first_run_variables()
    {
        // No --scene is given, so the run starts at the splash; 400 frames are enough for it to
        // reach the main menu.
        var r = CliHarness.Run("--headless", "--frames", "400", "--summary", "--data-dir", _data.Path);

        Assert.Equal(0, r.Exit);
        var s = r.Summary();
        Assert.Equal("MainMenu", s.GetProperty("scene").GetString());
        Assert.Equal("MainMenu", s.GetProperty("level").GetString());
        Assert.Equal(400, s.GetProperty("frames").GetInt32());
        Assert.Equal(1.0, s.GetProperty("timeScale").GetDouble());
        // GetProperty throws when a name is missing, so these lines demand that the key is present
        // and holds null outside a mission.
        Assert.Equal(JsonValueKind.Null, s.GetProperty("mission").ValueKind);
        Assert.Equal(JsonValueKind.Null, s.GetProperty("combat").ValueKind);
        Assert.Equal(JsonValueKind.Object, s.GetProperty("store").ValueKind);

        // A fresh data folder: the program-start record with the main menu's first-run values in it.
        var expected = new Variables { PlayerMoney = 10000, SensitivityValue = 3.0f, SmoothnessValue = 0.3f };
        var variables = s.GetProperty("variables");
        // The sequences are compared in order, so the summary must list the variables exactly as
        // FieldNames does, with none missing, added or moved.
        Assert.Equal(Variables.FieldNames, variables.EnumerateObject().Select(p => p.Name));
        foreach (var field in expected.Fields)
        {
            var json = variables.GetProperty(field.Name);
            // Each kind is read back with its own type. A float has to be read as a single: 0.3
            // parsed as a double differs from 0.3f widened to one, and the exact comparison would
            // fail.
            switch (field.Kind)
            {
                case VariableKind.Int:
                    Assert.Equal(field.ReadInt(), json.GetInt32());
                    break;
                case VariableKind.Float:
                    Assert.Equal(field.ReadFloat(), json.GetSingle());
                    break;
                default:
                    Assert.Equal(field.ReadText(), json.GetString());
                    break;
            }
        }
        Assert.True(File.Exists(_data.File("player.log")));
        Assert.Contains("Scene loaded: MainMenu", File.ReadAllText(_data.File("player.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void Stats_add_frame_figures_and_the_console_log_stays_off_standard_output()
    {
        var r = CliHarness.Run("--headless", "--frames", "30", "--summary", "--stats", "--data-dir", _data.Path);

        Assert.Equal(0, r.Exit);
        // Summary() accepts exactly one line on standard output, so a log line that strayed there
        // would fail here before any figure is looked at.
        var perf = r.Summary().GetProperty("perf");
        Assert.True(perf.GetProperty("frameUsMedian").GetDouble() > 0);
        // Timings vary from machine to machine, so only relations that hold on any of them are
        // checked: a 99th percentile cannot lie below the median, and at most all 30 frames can
        // allocate.
        Assert.True(perf.GetProperty("frameUsP99").GetDouble() >= perf.GetProperty("frameUsMedian").GetDouble());
        Assert.True(perf.GetProperty("allocBytesPerFrame").GetDouble() >= 0);
        Assert.InRange(perf.GetProperty("allocatingFrames").GetInt64(), 0, 30);
        Assert.True(perf.GetProperty("loopFps").GetDouble() > 0);
        Assert.Contains("Scene loaded: Splash", r.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_without_frames_or_script_stops_at_the_safety_cap()
    {
        var r = CliHarness.Run("--headless", "--summary", "--data-dir", _data.Path);

        Assert.Equal(0, r.Exit);
        // With neither --frames nor --script to end it, the run stops at the cap, and that counts
        // as a normal end with exit code 0.
        Assert.Equal(GameCli.HeadlessFrameCap, r.Summary().GetProperty("frames").GetInt32());
    }

    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-1")]
    [InlineData("--width", "10")]
    [InlineData("--seed", "1.5")]
    [InlineData("--no-such-option")]
    [InlineData("--scene")]
    [InlineData("--list-levels", "--dump-store")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--ads", "FILL")]
    [InlineData("--ads", "")]
    [InlineData("--ads")]
    [InlineData("--autoplay", "hard")]
    [InlineData("--autoplay", "")]
    public void Bad_arguments_print_one_line_and_leave_the_data_folder_untouched(params string[] bad)
    {
        // The folder gets a settings file first, so the snapshot can show a rewrite or a move as
        // well as a newly made log or lock.
        var stored = _data.Write(SettingsFile.FileName, """{"version":1,"values":{}}""");
        var before = _data.Snapshot();

        // The bad arguments go first. A bare --scene or --ads is therefore followed by --headless
        // instead of a value, and the run must still be refused with one line.
        var r = CliHarness.Run([.. bad, "--headless", "--data-dir", _data.Path]);

        Assert.Equal(GameCli.ExitBadInput, r.Exit);
        Assert.Single(r.ErrLines);
        Assert.Empty(r.Out);
        Assert.Equal(before, _data.Snapshot());
        Assert.True(File.Exists(stored));
    }

    /// <summary>
    /// The second name differs from the working Mission1 only in its first letter, so scene names
    /// are matched with their case. Bot profiles are not: "Novice" is accepted for --autoplay.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("mission1")]
    public void An_unknown_or_unbuilt_scene_names_the_way_to_list_levels(string scene)
    {
        var before = _data.Snapshot();

        var r = CliHarness.Run("--headless", "--scene", scene, "--data-dir", _data.Path, "--summary");

        Assert.Equal(GameCli.ExitBadInput, r.Exit);
        var line = Assert.Single(r.ErrLines);
        Assert.Contains("--list-levels", line, StringComparison.Ordinal);
        Assert.Contains(scene, line, StringComparison.Ordinal);
        Assert.Empty(r.Out);
        Assert.Equal(before, _data.Snapshot());
    }

    [Theory]
    [InlineData(new[] { "--autoplay" }, "expert")]
    [InlineData(new[] { "--autoplay", "expert" }, "expert")]
    [InlineData(new[] { "--autoplay", "novice" }, "novice")]
    [InlineData(new[] { "--autoplay", "Novice" }, "novice")]
    [InlineData(new string[0], null)]
    public void Autoplay_hands_the_player_to_the_bot_profile_it_names_and_the_expert_when_it_names_none(string[] autoplay, string? bot)
    {
        var r = CliHarness.Run([.. autoplay, "--headless", "--scene", "Mission1", "--frames", "30", "--summary", "--data-dir", _data.Path]);

        // Assert.True is used instead of Assert.Equal so that a failure shows what the run wrote
        // to standard error.
        Assert.True(r.Exit == 0, r.Err);
        var combat = r.Summary().GetProperty("combat");
        // Without --autoplay the summary holds a JSON null here, which GetString returns as null,
        // so one comparison serves all the rows.
        Assert.Equal(bot, combat.GetProperty("bot").GetString());
        Assert.Equal(100f, combat.GetProperty("health").GetSingle());
        Assert.Equal(JsonValueKind.Null, combat.GetProperty("diedAfter").ValueKind);
    }

    [Fact]
    public void A_player_who_stands_still_in_mission_1_is_worn_down_and_the_summary_tells_how_long_they_lived()
    {
        // Nobody at the controls: the soldiers come, and the summary counts what they did.
        var r = CliHarness.Run("--headless", "--scene", "Mission1", "--frames", "9000", "--seed", "1", "--summary", "--data-dir", _data.Path);

        Assert.True(r.Exit == 0, r.Err);
        var s = r.Summary();
        var combat = s.GetProperty("combat");
        Assert.Equal(0, combat.GetProperty("shotsFired").GetInt32());
        Assert.Equal(0, combat.GetProperty("hits").GetInt32());
        Assert.Equal(0, combat.GetProperty("healthPacksUsed").GetInt32());
        // Health is compared exactly, so it must stop at 0 and not go below. The damage total gets
        // a tolerance of 0.01 and has to match the 100 points the player starts with.
        Assert.Equal(0f, combat.GetProperty("health").GetSingle());
        Assert.Equal(100f, combat.GetProperty("damageTaken").GetSingle(), 0.01f);
        // A new player who freezes still has most of a minute before the soldiers get through.
        Assert.InRange(combat.GetProperty("diedAfter").GetSingle(), 45f, 150f);
        Assert.Equal("lost", s.GetProperty("mission").GetProperty("result").GetString());
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_in_one_line()
    {
        var file = _data.Write("not-a-folder", "x");

        // The path leads through a regular file, so the folder can neither exist nor be created
        // there.
        var r = CliHarness.Run("--headless", "--frames", "5", "--data-dir", Path.Combine(file, "inner"));

        Assert.Equal(GameCli.ExitBadInput, r.Exit);
        Assert.Contains("cannot be used", Assert.Single(r.ErrLines), StringComparison.Ordinal);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void List_levels_shows_both_worlds_and_the_scenes()
    {
        var r = CliHarness.Run("--list-levels");

        Assert.Equal(0, r.Exit);
        // Trimming removes indentation and carriage returns. Contains on the array then compares
        // whole lines, so "Mission 100" has to stand on a line of its own.
        var lines = r.Out.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("Mission1", lines);
        Assert.Contains("Mission 100", lines);
        Assert.Contains("Splash", lines);
        Assert.Contains("MainMenu", lines);
        // The testers' scenes are both levels of the configuration and scenes of the build.
        Assert.Equal(2, lines.Count(l => l == "Level1"));
        Assert.Equal(2, lines.Count(l => l == "Level2"));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var r = CliHarness.Run("--help");

        Assert.Equal(0, r.Exit);
        // The options are written out by hand, so a new one is checked only after it has been
        // added to this list.
        foreach (var option in new[] { "--headless", "--frames", "--scene", "--list-levels", "--data-dir", "--seed", "--width", "--height", "--fullscreen", "--screenshot", "--summary", "--stats", "--dump-store", "--script", "--autoplay", "--tester", "--ads", "--uncapped" })
            Assert.Contains(option, r.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void Dump_store_prints_each_kind_exactly_and_changes_nothing()
    {
        var store = new SettingsStore();
        store.SetInt("playerMoney", 250);
        store.SetFloat("SensitivityValue", 0.1f);
        store.SetFloat("whole", 2f);
        store.SetString("playerName", "Zoë \"Z\" 火");
        var file = new SettingsFile(store, _data.Path, new Log());
        // Flush puts the values on disk before the snapshot is taken; otherwise the dump would
        // have no file to read.
        file.Flush();
        var before = _data.Snapshot();

        var r = CliHarness.Run("--dump-store", "--data-dir", _data.Path);

        Assert.Equal(0, r.Exit);
        var json = JsonDocument.Parse(r.Out).RootElement;
        Assert.Equal(250, json.GetProperty("playerMoney").GetInt32());
        Assert.Equal(0.1f, json.GetProperty("SensitivityValue").GetSingle());
        // Checked in the raw text, because a parsed 2.0 and 2 give the same number. The decimal
        // part is what tells a whole float from an int in the dump.
        Assert.Contains("\"whole\": 2.0", r.Out, StringComparison.Ordinal);
        Assert.Equal("Zoë \"Z\" 火", json.GetProperty("playerName").GetString());
        Assert.Equal(before, _data.Snapshot());
    }

    [Fact]
    public void Dump_store_of_a_fresh_folder_is_an_empty_object()
    {
        var r = CliHarness.Run("--dump-store", "--data-dir", _data.File("never-used"));

        Assert.Equal(0, r.Exit);
        Assert.Equal("{}", r.Out.Trim());
        // Reading a folder that does not exist must not create it as a side effect.
        Assert.False(Directory.Exists(_data.File("never-used")));
    }

    [Fact]
    public void A_broken_settings_file_is_kept_aside_and_the_run_starts_fresh()
    {
        // The JSON breaks off right where a value is due, like a file that was only partly
        // written.
        const string garbage = "{\"version\":1,\"values\":{\"playerMoney\":";
        _data.Write(SettingsFile.FileName, garbage);

        var r = CliHarness.Run("--headless", "--frames", "20", "--summary", "--data-dir", _data.Path);

        Assert.Equal(0, r.Exit);
        // Twenty frames from the splash end before a first-run playerMoney is stored, so finding
        // one here would mean that something was taken from the broken file.
        Assert.False(r.Summary().GetProperty("store").TryGetProperty("playerMoney", out _));
        var kept = Directory.GetFiles(_data.Path, SettingsFile.BrokenPrefix + "*");
        Assert.Equal(garbage, File.ReadAllText(Assert.Single(kept)));
        Assert.Contains("error", r.Err, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_level_name_starts_through_the_level_kit()
    {
        var r = CliHarness.Run("--headless", "--frames", "2", "--scene", "LevelMenu", "--summary", "--data-dir", _data.Path);

        Assert.Equal(0, r.Exit);
        Assert.Equal("LevelMenu", r.Summary().GetProperty("scene").GetString());
        Assert.Equal("LevelMenu", r.Summary().GetProperty("level").GetString());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_window_run_hands_web_addresses_to_the_desktop_opener_and_a_headless_one_only_logs_them(bool headless, bool opened)
    {
        var launched = new List<string>();
        // OpenStore is off, so no data folder is needed, and the launcher only adds to a list, so
        // no browser is started.
        using var session = GameSetup.CreateRuntime(new GameOptions { OpenStore = false, Headless = headless, WebLauncher = launched.Add });

        // True means that the address was accepted, not that anything was launched: the headless
        // row gets true as well, while its list stays empty.
        Assert.True(session.Runtime.Web.Open("https://example.com/twin?fronts=1"));
        Assert.False(session.Runtime.Web.Open("file:///etc/passwd"));

        // The whole list is compared, which also shows that the refused file address never reached
        // the launcher in either mode.
        Assert.Equal(opened ? new[] { "https://example.com/twin?fronts=1" } : [], launched);
    }
}
