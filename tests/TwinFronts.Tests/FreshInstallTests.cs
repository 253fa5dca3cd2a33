/*
 * Runs the game headless against an empty data folder and compares the engine state with the
 * stored settings, both read from the JSON summary. The theory plays a click script per path
 * through the menus, while the two facts start straight in a mission, one after an earlier run and
 * one without. They end in AssertFirstRunSettingsInForce, so a changed first-run default has to be
 * changed there, and in the scripts that expect its text.
 */
using System.Text.Json;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>
/// A new player on a fresh data folder, in several orders through the screens: whatever they open,
/// the engine ends at the quality and frame-rate cap the store holds, and the look settings are the
/// first run's.
/// </summary>
public sealed class FreshInstallTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every path starts with its
    /// own folder and no store from another case.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Shared tail of the paths that end in Mission1; it has to start from the main menu's front
    /// page. A raw string has no line break at its end, hence the "\n" wherever this is appended.
    /// </summary>
    private const string ToMission1 = """
        click PlayButtonPressed
        click WeaponMainMenu.LevelMenu
        wait 10
        expect-scene LevelMenu
        wait 30
        click World1buttonPressed
        wait 10
        click Mission1
        wait 30
        expect-scene World1Mission
        """;

    public static TheoryData<string, string> Paths => new()
    {
        {
            "splash, settings, back, play, world 1, Mission1",
            """
            wait 220
            expect-scene MainMenu
            click firstTimetext.Hide
            click SettingButtonPressed
            wait 5
            expect-text 30 FPS
            click BackButtonPressed
            wait 10
            """ + "\n" + ToMission1
        },
        {
            "splash, play, world 1, Mission1, never opening the settings",
            """
            wait 220
            expect-scene MainMenu
            key ESCAPE
            wait 2
            """ + "\n" + ToMission1
        },
        {
            "splash, map, world 2, a mission, its settings, then the main menu's settings",
            """
            wait 220
            click firstTimetext.Hide
            click mapButtonPressed
            click LevelMenu
            wait 40
            click World2buttonPressed
            wait 100
            click Mission 1
            wait 30
            expect-scene World2Mission
            key ESCAPE
            wait 3
            click SettingButtonPressed
            wait 10
            expect-text Medium
            expect-text 30 FPS
            click SettingBackButtonPressed
            wait 10
            click PauseMenu.MainMenuButtonPressed
            wait 10
            expect-scene MainMenu
            click SettingButtonPressed
            wait 5
            expect-text 30 FPS
            """
        },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_engine_runs_at_the_stored_quality_and_cap_whatever_a_new_player_opens(string path, string script)
    {
        var file = _data.Write("path.script", script);

        // The level menu's ad would cover the world buttons these paths take their time over.
        var run = CliHarness.Run("--headless", "--ads", "off", "--script", file, "--summary", "--data-dir", _data.Path);

        Assert.True(run.Exit == 0, path + ": " + run.Err);
        AssertFirstRunSettingsInForce(run.Summary());
        // Exactly one such line: none would mean the first-run setup was skipped, two that it ran
        // again, for instance when the third path comes back to the main menu.
        Assert.Single(run.ErrLines, l => l == "[Info] First Time Opening");
    }

    [Fact]
    public void A_later_start_straight_in_a_mission_runs_at_the_stored_cap_as_well()
    {
        // This run only fills the folder. The next one must take its settings from the store, as
        // it never passes through the main menu.
        CliHarness.Run("--headless", "--scene", "MainMenu", "--frames", "3", "--data-dir", _data.Path);

        var summary = CliHarness.Run("--headless", "--scene", "Mission1", "--frames", "3", "--summary", "--data-dir", _data.Path).Summary();

        AssertFirstRunSettingsInForce(summary);
    }

    [Fact]
    public void A_fresh_start_straight_in_a_mission_is_set_up_before_it_and_runs_at_the_settings_it_stores()
    {
        // With the space, "Mission 1" is a level of world 2; "Mission1" belongs to world 1. No
        // earlier run has filled the folder here.
        var summary = CliHarness.Run("--headless", "--scene", "Mission 1", "--frames", "3", "--summary", "--data-dir", _data.Path).Summary();

        AssertFirstRunSettingsInForce(summary);
    }

    private static void AssertFirstRunSettingsInForce(JsonElement summary)
    {
        var engine = summary.GetProperty("engine");
        var store = summary.GetProperty("store");
        Assert.Equal(2, store.GetProperty("SelectedQuality").GetInt32());
        // The store holds a choice, not a rate: the stored 2 goes with a cap of 30 in the engine.
        Assert.Equal(2, store.GetProperty("FrameRates").GetInt32());
        Assert.Equal(2, engine.GetProperty("quality").GetInt32());
        Assert.Equal(30, engine.GetProperty("targetFrameRate").GetInt32());
        Assert.Equal(3.0f, store.GetProperty("SensitivityValue").GetSingle());
        // Read as a float, because 0.3 read as a double would not equal 0.3f.
        Assert.Equal(0.3f, store.GetProperty("SmoothnessValue").GetSingle());
        Assert.Equal(0, store.GetProperty("FIRSTTIMEOPENING").GetInt32());
    }
}
