using System.Text.Json;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>Headless runs that walk the in-mission menus and the settings panel through scripts.</summary>
public sealed class MissionMenusScriptTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private CliResult RunMission(string script)
    {
        var path = _data.Write("menus.script", script);
        return CliHarness.Run(["--headless", "--summary", "--data-dir", _data.Path, "--scene", "Mission1", "--script", path]);
    }

    private static JsonElement Stored(CliResult r, string key) => r.Summary().GetProperty("store").GetProperty(key);

    [Fact]
    public void Settings_chosen_from_the_pause_menu_are_stored_and_shown_again_after_a_restart_of_the_game()
    {
        var first = RunMission("""
            wait 5
            expect-scene World1Mission
            key ESCAPE
            wait 1
            expect-text PAUSED
            click SettingButtonPressed
            wait 8
            expect-text SETTINGS
            select SetFrameRate 3
            select SetQuality 4
            slide AdjustSliderSensitivity 5
            slide AdjustSliderSmoothness 0.5
            click mute
            wait 2
            click SettingBackButtonPressed
            wait 8
            expect-text PAUSED
            click ResumeButtonPressed
            wait 8
            """);

        Assert.True(first.Exit == 0, first.Err);
        Assert.Equal(3, Stored(first, "FrameRates").GetInt32());
        Assert.Equal(4, Stored(first, "SelectedQuality").GetInt32());
        Assert.Equal(1, Stored(first, "MuteState").GetInt32());
        Assert.Equal(5f, Stored(first, "SensitivityValue").GetSingle());
        Assert.Equal(0.5f, Stored(first, "SmoothnessValue").GetSingle());
        Assert.Equal(1f, first.Summary().GetProperty("timeScale").GetSingle());

        var second = RunMission("""
            wait 5
            key ESCAPE
            wait 1
            click SettingButtonPressed
            wait 8
            expect-text 60 FPS
            expect-text Very High
            """);

        Assert.True(second.Exit == 0, second.Err);
        Assert.Equal(0f, second.Summary().GetProperty("timeScale").GetSingle());
    }

    [Fact]
    public void Restart_from_the_pause_menu_reloads_the_same_mission_running()
    {
        var r = RunMission("""
            wait 5
            key ESCAPE
            wait 1
            click PauseMenu.RestartButtonPressed
            wait 10
            expect-scene World1Mission
            expect-text 0 / 
            """);

        Assert.True(r.Exit == 0, r.Err);
        var summary = r.Summary();
        Assert.Equal("Mission1", summary.GetProperty("level").GetString());
        Assert.Equal(1f, summary.GetProperty("timeScale").GetSingle());
        Assert.Equal(0, Stored(r, "playerMoneyGained").GetInt32());
        Assert.Contains(r.ErrLines, l => l.EndsWith("restart", StringComparison.Ordinal));
    }
}
