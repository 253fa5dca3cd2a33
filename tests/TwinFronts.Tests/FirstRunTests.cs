/*
 * Checks that a fresh installation is set up once, whichever scene the game starts in, and that
 * later starts bring back what was stored. Tests of the set-up begin with an empty data folder
 * and, where needed, run twice on it; the others write a settings.json by hand. A stored
 * FIRSTTIMEOPENING of 0 means that the set-up is done. Results are read from the run's summary,
 * where store holds the saved settings, variables the game's live values and engine what was
 * actually applied.
 */
namespace TwinFronts.EndToEnd.Tests;

public sealed class FirstRunTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Starting_straight_in_a_mission_on_a_fresh_installation_sets_the_game_up_once()
    {
        var first = CliHarness.Run("--headless", "--scene", "Mission1", "--frames", "5", "--summary", "--data-dir", _data.Path).Summary();
        var store = first.GetProperty("store");
        Assert.Equal(0, store.GetProperty("FIRSTTIMEOPENING").GetInt32());
        Assert.Equal(3.0f, store.GetProperty("SensitivityValue").GetSingle());
        Assert.Equal(10000, first.GetProperty("variables").GetProperty("playerMoney").GetInt32());

        // A later run keeps what the player has: the set-up never runs twice.
        var second = CliHarness.Run("--headless", "--scene", "Mission1", "--frames", "5", "--summary", "--data-dir", _data.Path);
        // The bare phrase is also contained in the main menu's "NOT First Time Opening", so this
        // demands that a mission start logs neither of the two.
        Assert.DoesNotContain("First Time Opening", second.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_mission_reached_through_the_menus_on_a_fresh_installation_is_set_up_too()
    {
        // Walks from the main menu to the mission by clicks alone, with waits that give each scene
        // change frames to complete. A failed step shows in the exit code, and the script's end
        // also ends the run, as no --frames is given.
        var script = _data.Write("to-mission.script", """
            wait 5
            click firstTimetext.Hide
            click PlayButtonPressed
            click WeaponMainMenu.LevelMenu
            wait 10
            expect-scene LevelMenu
            click World1buttonPressed
            wait 10
            click Mission1
            wait 5
            expect-scene World1Mission
            """);
        var run = CliHarness.Run("--headless", "--scene", "MainMenu", "--script", script, "--summary", "--data-dir", _data.Path);
        Assert.True(run.Exit == 0, run.Err);
        var summary = run.Summary();
        Assert.Equal(3.0f, summary.GetProperty("store").GetProperty("SensitivityValue").GetSingle());
        Assert.Equal(0, summary.GetProperty("store").GetProperty("FIRSTTIMEOPENING").GetInt32());
    }

    [Fact]
    public void The_main_menu_sets_a_fresh_installation_up_on_its_first_start_only()
    {
        var first = CliHarness.Run("--headless", "--scene", "MainMenu", "--frames", "5", "--summary", "--data-dir", _data.Path);
        var summary = first.Summary();
        var store = summary.GetProperty("store");
        Assert.Equal(0, store.GetProperty("FIRSTTIMEOPENING").GetInt32());
        Assert.Equal(2, store.GetProperty("SelectedQuality").GetInt32());
        Assert.Equal(2, store.GetProperty("FrameRates").GetInt32());
        Assert.Equal(10000, store.GetProperty("playerMoney").GetInt32());
        Assert.Equal(3.0f, store.GetProperty("SensitivityValue").GetSingle());
        // FrameRates stores a choice, not a rate: the stored 2 has to arrive in the engine as 30
        // frames a second.
        Assert.Equal(30, summary.GetProperty("engine").GetProperty("targetFrameRate").GetInt32());
        Assert.Contains("[Info] First Time Opening", first.ErrLines);

        var second = CliHarness.Run("--headless", "--scene", "MainMenu", "--frames", "5", "--summary", "--data-dir", _data.Path);
        Assert.Contains("[Info] NOT First Time Opening", second.ErrLines);
        // Compares whole lines, so the "NOT" line found just above does not count as a match.
        Assert.DoesNotContain("[Info] First Time Opening", second.ErrLines);
    }
}

/// <summary>
/// Starts with a stored quality of 5, which differs from the 2 that the first-run set-up stores, so
/// a pass cannot come from the default. The mission row matters because that start does not go
/// through the main menu.
/// </summary>
public sealed class StoredQualityTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Mission1")]
    public void The_stored_quality_comes_back_with_the_next_start(string scene)
    {
        // The flag is stored as 0 so that the set-up does not run and overwrite the quality with
        // its own value.
        _data.Write("settings.json", """{"version":1,"entries":{"SelectedQuality":{"type":"int","value":5},"FIRSTTIMEOPENING":{"type":"int","value":0}}}""");
        var summary = CliHarness.Run("--headless", "--scene", scene, "--frames", "3", "--summary", "--data-dir", _data.Path).Summary();
        Assert.Equal(5, summary.GetProperty("engine").GetProperty("quality").GetInt32());
    }
}

/// <summary>
/// Stores 10260, not the first-run 10000, to tell loaded money from money that was just set up.
/// </summary>
public sealed class MainMenuLoadTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void The_main_menu_loads_the_saved_game_variables_so_the_next_screens_show_them()
    {
        _data.Write("settings.json", """{"version":1,"entries":{"savedVariable":{"type":"int","value":1},"playerMoney":{"type":"int","value":10260},"FIRSTTIMEOPENING":{"type":"int","value":0}}}""");
        var summary = CliHarness.Run("--headless", "--scene", "MainMenu", "--frames", "3", "--summary", "--data-dir", _data.Path).Summary();
        // Reads variables and not store: the store would show 10260 merely from reading the file,
        // while the variables get it only when the main menu loads the saved game.
        Assert.Equal(10260, summary.GetProperty("variables").GetProperty("playerMoney").GetInt32());
    }
}
