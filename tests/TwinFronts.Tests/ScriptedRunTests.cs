/*
 * Runs the game's command line headless with a script file and checks the exit code, the error
 * lines and the JSON summary. RunScript writes the script into a temporary folder that also serves
 * as the data folder, then passes any further arguments on. The test framework makes a new
 * instance of the class for each test, so each test starts with its own folder, and Dispose
 * removes it afterwards.
 */
using TwinFronts.Cli;

namespace TwinFronts.EndToEnd.Tests;

public sealed class ScriptedRunTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The script lies inside the data folder itself. Extra arguments go last, after the fixed
    /// ones.
    /// </summary>
    private CliResult RunScript(string script, params string[] more)
    {
        var path = _data.Write("run.script", script);
        return CliHarness.Run(["--headless", "--summary", "--data-dir", _data.Path, "--script", path, .. more]);
    }

    [Fact]
    public void A_script_clicks_from_the_main_menu_into_the_level_menu()
    {
        var r = RunScript("""
            # the splash takes 3.5 s
            wait 220
            expect-scene MainMenu
            key ESCAPE
            expect-text Play
            click Play
            expect-text DEPLOY
            click Choose mission
            wait 5
            expect-scene LevelMenu
            """);

        Assert.True(r.Exit == 0, r.Err);
        var summary = r.Summary();
        Assert.Equal("LevelMenu", summary.GetProperty("scene").GetString());
        // The terms follow the script's commands in order: each wait counts its own frames and
        // each other command one, 232 in all. The comment line costs nothing.
        Assert.Equal(220 + 1 + 1 + 1 + 1 + 1 + 1 + 5 + 1, summary.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void The_example_script_of_the_docs_runs_through_on_a_fresh_installation_and_on_a_used_one()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder until a parent holds docs/example.script. At the
        // root Parent is null, which ends the loop and fails the assertion below.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "docs", "example.script")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        var example = Path.Combine(dir.FullName, "docs", "example.script");

        // Both passes use the same data folder, so the second finds whatever the first one saved.
        // The words only label a failure.
        foreach (var run in new[] { "fresh", "used" })
        {
            var r = CliHarness.Run("--headless", "--summary", "--data-dir", _data.Path, "--script", example);
            Assert.True(r.Exit == 0, run + ": " + r.Err);
            Assert.Equal("LevelMenu", r.Summary().GetProperty("scene").GetString());
        }
    }

    [Fact]
    public void A_script_cannot_click_play_through_the_settings_panel_lying_over_it()
    {
        var r = RunScript("""
            wait 220
            click firstTimetext.Hide
            click SettingButtonPressed
            wait 2
            click Play
            wait 5
            """);

        // The summary is still written after a failed script, which lets the test confirm that the
        // scene never left MainMenu.
        Assert.Equal(GameCli.ExitScriptFailed, r.Exit);
        var line = Assert.Single(r.ErrLines, l => l.StartsWith("script line 5:", StringComparison.Ordinal));
        Assert.StartsWith("script line 5: click \"Play\": PlayButtonPressed is out of reach behind the panel on top (in reach: ", line, StringComparison.Ordinal);
        Assert.Contains("SetQuality", line, StringComparison.Ordinal);
        Assert.Equal("MainMenu", r.Summary().GetProperty("scene").GetString());
    }

    [Fact]
    public void Frames_beyond_the_script_keep_the_game_running()
    {
        // The script ends after 10 frames and the run goes on to the 50 asked for, so the end of a
        // script is not the end of the run.
        var r = RunScript("wait 10", "--frames", "50");

        Assert.Equal(0, r.Exit);
        Assert.Equal(50, r.Summary().GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Quit_from_a_script_ends_the_run_normally()
    {
        var r = RunScript("wait 220\nclick firstTimetext.Hide\nclick Quit\nwait 100", "--frames", "1000");

        Assert.Equal(0, r.Exit);
        // 220 frames of waiting plus one for each click. The run ends there, before the last wait
        // and far below the limit of 1000.
        Assert.Equal(222, r.Summary().GetProperty("frames").GetInt32());
    }

    [Fact]
    public void A_failing_line_stops_the_run_with_exit_3_and_its_number()
    {
        var r = RunScript("wait 10\n\n# still the splash\nexpect-scene MainMenu\nwait 500");

        Assert.Equal(GameCli.ExitScriptFailed, r.Exit);
        Assert.Contains("script line 4: expected scene \"MainMenu\" but the active scene is \"Splash\"", r.ErrLines);
        // The failing expectation runs no frame of its own, so only the 10 of the first wait are
        // counted.
        Assert.Equal(10, r.Summary().GetProperty("frames").GetInt32());
    }

    [Fact]
    public void A_script_that_cannot_be_read_stops_before_the_data_folder_is_touched()
    {
        var path = _data.Write("bad.script", "wait 5\nfly away\n");
        // Taken after the script is written, so the comparison shows only what the run itself
        // changes.
        var before = _data.Snapshot();

        var r = CliHarness.Run("--headless", "--data-dir", _data.Path, "--script", path);

        Assert.Equal(GameCli.ExitScriptFailed, r.Exit);
        Assert.StartsWith("script line 2: unknown command \"fly\"", Assert.Single(r.ErrLines), StringComparison.Ordinal);
        Assert.Equal(before, _data.Snapshot());
    }

    [Fact]
    public void A_missing_script_file_is_a_bad_argument()
    {
        var r = CliHarness.Run("--headless", "--data-dir", _data.Path, "--script", _data.File("absent.script"));

        // A file that cannot be found has a different exit code from a script that fails or cannot
        // be parsed, and the run stops before a player.log is created.
        Assert.Equal(GameCli.ExitBadInput, r.Exit);
        Assert.Contains("absent.script", Assert.Single(r.ErrLines), StringComparison.Ordinal);
        Assert.False(File.Exists(_data.File("player.log")));
    }
}
