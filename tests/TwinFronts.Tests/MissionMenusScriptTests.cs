/*
 * Walks the game's menus with small scripts of waits, clicks and expected texts, run by the
 * executable, and checks the JSON summary printed at the end. The data folder is the link between
 * runs: what one run stores, the next must show, whether that next run is another process or a
 * runtime built inside the test. A second class does the same in a real window and compares
 * screenshots taken at two quality levels. In both, Stored reads one value from the summary's copy
 * of the store.
 */
using System.Text.Json;
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Progress;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>Headless runs that walk the in-mission menus and the settings panel through scripts.</summary>
public sealed class MissionMenusScriptTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Each call overwrites the same script file but keeps the rest of the data folder, so a second
    /// call in one test starts with the settings of the first. Extra arguments go last.
    /// </summary>
    private CliResult RunMission(string script, params string[] more)
    {
        var path = _data.Write("menus.script", script);
        return CliHarness.Run(["--headless", "--summary", "--data-dir", _data.Path, "--scene", "Mission1", "--script", path, .. more]);
    }

    /// <summary>
    /// A key that was not stored makes GetProperty throw, so a missing setting fails the test and
    /// is not read as zero.
    /// </summary>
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
        // The dropdowns store the index of the choice, not its meaning: index 3 is the entry the
        // second run shows as "60 FPS", and quality 4 appears there as "Very High".
        Assert.Equal(3, Stored(first, "FrameRates").GetInt32());
        Assert.Equal(4, Stored(first, "SelectedQuality").GetInt32());
        Assert.Equal(1, Stored(first, "MuteState").GetInt32());
        Assert.Equal(5f, Stored(first, "SensitivityValue").GetSingle());
        Assert.Equal(0.5f, Stored(first, "SmoothnessValue").GetSingle());
        // Opening the pause menu set the time scale to 0; 1 at the end shows that the way back
        // through the settings and Resume unfroze the game.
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
        // This script never resumes, so the run ends with the pause menu's freeze still on.
        Assert.Equal(0f, second.Summary().GetProperty("timeScale").GetSingle());
    }

    [Fact]
    public void Restart_from_the_pause_menu_reloads_the_same_mission_running()
    {
        // The last expected text is the start of the kill counter without the target, so it fits a
        // mission with no kills yet.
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
        // The scene name alone would not do, because Mission1 and Mission2 share World1Mission;
        // the level tells which of them is loaded.
        Assert.Equal("Mission1", summary.GetProperty("level").GetString());
        Assert.Equal(1f, summary.GetProperty("timeScale").GetSingle());
        Assert.Equal(0, Stored(r, "playerMoneyGained").GetInt32());
        Assert.Contains(r.ErrLines, l => l.EndsWith("restart", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives the button, the scene it leads to and the level the summary must name. The
    /// first two rows end in the same scene and differ only in the level.
    /// </summary>
    [Theory]
    [InlineData("ContinueButtonPressed", "World1Mission", "Mission2")]
    [InlineData("WonMenu.RestartButtonPressed", "World1Mission", "Mission1")]
    [InlineData("WonMenu.menuButtonPressed", "LevelMenu", "LevelMenu")]
    [InlineData("WonMenu.MainMenuButtonPressed", "MainMenu", "MainMenu")]
    public void The_won_menu_leads_on_from_a_mission_the_bot_has_won(string button, string scene, string level)
    {
        // The bot wins Mission1 in about 950 frames with the default seed; the won menu is up a second later.
        var r = RunMission($"""
            wait 1100
            expect-text NEXT MISSION
            click {button}
            wait 15
            expect-scene {scene}
            """, "--autoplay");

        Assert.True(r.Exit == 0, r.Err);
        var summary = r.Summary();
        Assert.Equal(level, summary.GetProperty("level").GetString());
        // The won menu froze the game; a new mission, and the level menu through its level view, run it again.
        Assert.Equal(1f, summary.GetProperty("timeScale").GetSingle());
        // The money gained in the mission is cleared on every way out, while the total must keep
        // it; the next check guards against clearing both.
        Assert.Equal(0, Stored(r, "playerMoneyGained").GetInt32());
        Assert.True(Stored(r, "playerMoney").GetInt32() > 10000, "the kills' pay was lost on the way out");
        Assert.Equal(1, Stored(r, LevelProgressKit.CompletedKey("Mission1")).GetInt32());
        // The mission result is looked up only when the button led to a mission; it must be a
        // fresh one still in play, not the one just won.
        if (level.StartsWith("Mission", StringComparison.Ordinal))
            Assert.Equal("playing", summary.GetProperty("mission").GetProperty("result").GetString());
    }

    [Fact]
    public void Choices_made_in_the_main_menu_settings_come_back_with_the_next_start_of_the_game_muted_included()
    {
        // No scene is given, so the game starts at its first one and needs the long wait before
        // the main menu is up.
        var path = _data.Write("main-menu.script", """
            wait 230
            expect-scene MainMenu
            click firstTimetext.Hide
            click SettingButtonPressed
            wait 2
            expect-text SETTINGS
            select SetFrameRate 0
            select SetQuality 1
            slide AdjustSliderSensitivity 7
            click mute
            wait 2
            click BackButtonPressed
            wait 8
            """);
        var first = CliHarness.Run("--headless", "--summary", "--data-dir", _data.Path, "--script", path);

        Assert.True(first.Exit == 0, first.Err);
        Assert.Equal(0, Stored(first, "FrameRates").GetInt32());
        Assert.Equal(1, Stored(first, "SelectedQuality").GetInt32());
        Assert.Equal(7f, Stored(first, "SensitivityValue").GetSingle());
        Assert.Equal(1, Stored(first, "MuteState").GetInt32());

        // The second start runs in this process, so the sound and the controls can be looked at.
        using var session = GameSetup.CreateRuntime(new GameOptions { DataDirectory = _data.Path, Seed = 2 });
        var runtime = session.Runtime;
        var host = new HeadlessHost(runtime);
        session.LoadFirstScene();
        host.RunFrames(230);
        Assert.Equal("MainMenu", runtime.ActiveSceneName);
        // Checked before the settings panel is opened, so the mute must come from the start-up and
        // not from the panel's own set-up.
        Assert.True(runtime.Audio.Paused, "the stored mute was not applied again");
        var panel = runtime.ActiveScene!.Find("SettingPanal")!;
        var sound = panel.FindChild("mute")!.GetComponent<Toggle>()!;
        // The toggle stands for sound, not for silence: a stored MuteState of 1 shows as off.
        Assert.False(sound.IsOn);

        runtime.ActiveScene.Find("SettingButtonPressed")!.GetComponent<Button>()!.Activate();
        host.RunFrames(2);
        // The stored index 0 becomes a target of 15 frames a second, so the choice has reached the
        // graphics and not just the dropdown.
        Assert.Equal(15, runtime.Graphics.TargetFrameRate);
        Assert.Equal(1, runtime.Graphics.QualityIndex);
        Assert.Equal(0, panel.FindChild("SetFrameRate")!.GetComponent<Dropdown>()!.Value);
        Assert.Equal(1, panel.FindChild("SetQuality")!.GetComponent<Dropdown>()!.Value);
        Assert.Equal(7f, panel.FindChild("AdjustSliderSensitivity")!.GetComponent<Slider>()!.Value);

        sound.Activate();
        host.RunFrame();
        Assert.False(runtime.Audio.Paused);
        Assert.True(sound.IsOn);
        // The default of -1 tells a stored 0 from a key that is missing.
        Assert.Equal(0, runtime.Store.GetInt(GameKeys.MuteState, -1));
    }
}

/// <summary>The in-mission settings in a real window: it opens the one window a process may have, so it runs alone.</summary>
[Collection(WindowCollection.Name)]
public sealed class MissionMenusWindowTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private static JsonElement Stored(CliResult r, string key) => r.Summary().GetProperty("store").GetProperty(key);

    [Fact]
    public void In_the_window_a_quality_picked_in_the_pause_menu_changes_the_picture()
    {
        Assert.SkipUnless(DisplayProbe.Problem() == null, "No display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run)");

        // Plays one whole run at the given quality and returns the path of its picture. Both runs
        // share the data folder, so the second starts with the quality of the first and must
        // replace it; the stored value is checked before the picture is trusted to show that
        // quality. At 60 frames a second, the 190 frames of waiting outlast the three-second fade.
        string Shoot(int quality)
        {
            var shot = _data.File($"quality-{quality}.png");
            // The opening fade takes three seconds of play; the picture is taken back in play after the menus.
            var script = _data.Write($"quality-{quality}.script", $"""
                wait 190
                key ESCAPE
                wait 2
                click SettingButtonPressed
                wait 10
                select SetQuality {quality}
                wait 2
                click SettingBackButtonPressed
                wait 10
                click ResumeButtonPressed
                wait 20
                screenshot "{shot}"
                wait 2
                """);
            var r = CliHarness.Run("--scene", "Mission1", "--data-dir", _data.Path, "--script", script, "--summary");
            Assert.True(r.Exit == 0, r.Err);
            Assert.Equal(quality, Stored(r, "SelectedQuality").GetInt32());
            return shot;
        }

        // Two runs at one quality leave the same picture, so a few per cent is the quality's own doing.
        double changed = ChangedShare(Shoot(0), Shoot(5));
        Assert.True(changed > 0.03, $"only {changed:P1} of the picture changed between the lowest and the highest quality");
    }

    /// <summary>Share of points on a grid where the two pictures differ by more than a faint shade.</summary>
    private static double ChangedShare(string pathA, string pathB)
    {
        var a = Screenshot.Load(pathA);
        var b = Screenshot.Load(pathB);
        // The points are compared by position, which means something only when both pictures have
        // the same size.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int changed = 0, total = 0;
        // Samples every sixth pixel both ways. A 1280x720 picture would give 213 by 120 points,
        // 25,560 in all, of which the test's 3 per cent is 767.
        for (int y = 2; y < a.Height; y += 6)
        {
            for (int x = 2; x < a.Width; x += 6)
            {
                var ca = a.Pixel(x, y);
                var cb = b.Pixel(x, y);
                int d = Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B);
                // The three channel differences are summed: 10 in each makes 30 and does not
                // count, 11 in each makes 33 and does.
                if (d > 30)
                    changed++;
                total++;
            }
        }
        // The cast keeps the division from being done in integers, which would give 0 for any
        // share below one.
        return changed / (double)total;
    }
}
