/*
 * Checks how the settings panel takes over stored choices when it opens, and how its handlers
 * reach the graphics, the audio, the store and the player's look. SettingsFixture supplies a
 * hidden panel whose controls already show given values, and Open shows it and runs its first
 * frame. A handler runs on opening only where the stored value differs from the one shown, so many
 * tests turn on that difference. The look tests call CombatWiring.ApplyLookSettings themselves,
 * standing in for a frame of play, and check what it reads from the store.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game.Tests;

public class SettingsTests
{
    /// <summary>
    /// The fixture's controls show 2, 2, 3 and 0.3, and the stored values differ from all four, so
    /// every handler runs. The counters show that each dropdown reported its change once and not
    /// twice.
    /// </summary>
    [Fact]
    public void Opening_with_stored_choices_that_differ_from_the_controls_applies_each_of_them()
    {
        var f = new SettingsFixture(stored: runtime =>
        {
            SettingsFixture.SavedLook(5f, 0.7f)(runtime);
            runtime.Store.SetInt(GameKeys.SelectedQuality, 4);
            runtime.Store.SetInt(GameKeys.FrameRates, 0);
        });

        f.Open();

        Assert.Equal(4, f.Quality.Value);
        Assert.Equal(4, f.Runtime.Graphics.QualityIndex);
        Assert.Equal(0, f.FrameRate.Value);
        Assert.Equal(15, f.Runtime.Graphics.TargetFrameRate);
        Assert.Equal(5f, f.Script.SensitivityVal);
        Assert.Equal(0.7f, f.Script.SmoothnessVal);
        Assert.Equal(5f, f.Sensitivity.Value);
        Assert.Equal((1, 1), (f.QualityCalls, f.FrameRateCalls));
    }

    [Fact]
    public void Opening_with_stored_choices_equal_to_the_controls_applies_nothing_and_keeps_the_earlier_cap()
    {
        var f = new SettingsFixture(stored: runtime =>
        {
            SettingsFixture.SavedLook(3f, 0.3f)(runtime);
            runtime.Store.SetInt(GameKeys.SelectedQuality, 2);
            runtime.Store.SetInt(GameKeys.FrameRates, 2);
        });
        // Entry 2 would set a cap of 30, so a cap still at 20 after opening shows that its handler
        // did not run.
        f.Runtime.Graphics.SetTargetFrameRate(20);

        f.Open();

        Assert.Equal((0, 0), (f.QualityCalls, f.FrameRateCalls));
        Assert.Equal(20, f.Runtime.Graphics.TargetFrameRate);
        // The fixture sets both to -1 before opening, so finding -1 again means neither slider
        // handler ran.
        Assert.Equal(-1f, f.Script.SensitivityVal);
        Assert.Equal(-1f, f.Script.SmoothnessVal);
    }

    /// <summary>
    /// Memory and store are made to disagree: 999 gives way to the stored 100 on the first opening,
    /// while 777 survives the second. Unsaved changes made before the first opening are therefore
    /// lost.
    /// </summary>
    [Fact]
    public void The_first_opening_reloads_the_record_and_later_openings_do_not()
    {
        var f = new SettingsFixture(stored: SettingsFixture.SavedLook(3f, 0.3f));
        Variables.Of(f.Runtime).PlayerMoney = 100;
        SavedVariables.SaveVariables(f.Runtime);
        Variables.Of(f.Runtime).PlayerMoney = 999;

        f.Open();
        Assert.Equal(100, Variables.Of(f.Runtime).PlayerMoney);

        f.Panel.Hide();
        Variables.Of(f.Runtime).PlayerMoney = 777;
        f.Open();
        Assert.Equal(777, Variables.Of(f.Runtime).PlayerMoney);
    }

    [Theory]
    [InlineData(0, 15)]
    [InlineData(1, 20)]
    [InlineData(2, 30)]
    [InlineData(3, 60)]
    public void A_frame_rate_entry_caps_the_frame_rate_and_is_shown_again_after_a_restart(int index, int fps)
    {
        var f = new SettingsFixture(frameRateShown: index == 1 ? 0 : 1);
        f.Script.SetFrameRate(index);
        Assert.Equal(fps, f.Runtime.Graphics.TargetFrameRate);
        // The fallback of -1 tells a missing key from a stored entry 0.
        Assert.Equal(index, f.Store.GetInt(GameKeys.FrameRates, -1));

        var stored = f.Store.Snapshot();
        // A restart is played by copying every stored key into a new runtime, so nothing held in
        // memory carries over.
        var restarted = new SettingsFixture(frameRateShown: 2, stored: runtime =>
        {
            foreach (var (key, value) in stored)
                runtime.Store.Set(key, value);
        });
        restarted.Open();
        Assert.Equal(index, restarted.FrameRate.Value);
        // Stored entry 2 equals the one already shown, so no change is raised and the cap keeps
        // the 60 the runtime began with. The other entries differ from it and set their own cap.
        Assert.Equal(index == 2 ? 60 : fps, restarted.Runtime.Graphics.TargetFrameRate);
    }

    /// <summary>
    /// The list has entries 0 to 3, so -1 and 4 lie just outside it. A valid choice is made first,
    /// so that both the cap and the store have something to lose.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void A_frame_rate_entry_outside_the_list_changes_nothing(int index)
    {
        var f = new SettingsFixture();
        f.Script.SetFrameRate(1);

        f.Script.SetFrameRate(index);

        Assert.Equal(20, f.Runtime.Graphics.TargetFrameRate);
        Assert.Equal(1, f.Store.GetInt(GameKeys.FrameRates, -1));
    }

    /// <summary>
    /// Only the engine limits the index: 99 is applied as the last level, 5, yet the store keeps
    /// 99.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(99, 5)]
    [InlineData(-3, 0)]
    public void A_quality_index_is_stored_as_given_and_the_engine_holds_it_to_its_levels(int index, int applied)
    {
        var f = new SettingsFixture();

        f.Script.SetQuality(index);
        f.Host.RunFrame();

        Assert.Equal(applied, f.Runtime.Graphics.QualityIndex);
        Assert.Same(GraphicsSettings.Levels[applied], f.Runtime.Graphics.Quality);
        Assert.Equal(index, f.Store.GetInt(GameKeys.SelectedQuality, int.MinValue));
    }

    [Fact]
    public void A_stored_quality_outside_the_levels_opens_the_panel_without_harm()
    {
        var f = new SettingsFixture(stored: runtime => runtime.Store.SetInt(GameKeys.SelectedQuality, 42));
        f.Open();
        f.Host.RunFrames(3);
        Assert.Equal(GraphicsSettings.Levels.Count - 1, f.Runtime.Graphics.QualityIndex);
        // Opening the panel must not write the limited index back over the stored one.
        Assert.Equal(42, f.Store.GetInt(GameKeys.SelectedQuality));
    }

    /// <summary>
    /// Each call turns the state round and stores it as 1 or 0, without looking at the toggle, so
    /// the outcome depends only on how many calls were made.
    /// </summary>
    [Fact]
    public void Mute_flips_every_time_whatever_the_toggle_shows()
    {
        var f = new SettingsFixture();
        f.Open();

        f.Script.Mute();
        Assert.True(f.Runtime.Audio.Paused);
        Assert.Equal(1, f.Store.GetInt(GameKeys.MuteState, -1));

        f.Script.Mute();
        Assert.False(f.Script.IsMute);
        Assert.False(f.Runtime.Audio.Paused);
        Assert.Equal(0, f.Store.GetInt(GameKeys.MuteState, -1));

        f.Script.Mute();
        Assert.True(f.Runtime.Audio.Paused);
        Assert.Equal(1, f.Store.GetInt(GameKeys.MuteState, -1));

        // The toggle only calls mute, so switching it off now, after three mutes from code, unmutes.
        f.Sound.IsOn = false;
        Assert.False(f.Runtime.Audio.Paused);
        Assert.Equal(0, f.Store.GetInt(GameKeys.MuteState, -1));
    }

    /// <summary>
    /// Sensitivity is held to 0 through 10 and smoothness to 0 through 1. Values that are not
    /// finite become 0, so positive infinity does not end at the upper limit as 1e30 does.
    /// </summary>
    [Theory]
    [InlineData(1e30f, 0.3f, 10f, 0.3f)]
    [InlineData(float.NaN, float.PositiveInfinity, 0f, 0f)]
    [InlineData(-4f, 7f, 0f, 1f)]
    [InlineData(2.5f, 0.5f, 2.5f, 0.5f)]
    public void A_stored_look_setting_outside_the_sliders_ranges_is_held_to_them(float sensitivity, float smoothness, float lookSensitivity, float lookSmoothing)
    {
        var f = new SettingsFixture();
        var look = f.Runtime.ActiveScene!.CreateObject("Look").AddComponent<LookControl>();
        // Writing to the store directly goes round the sliders, so any limiting seen below happens
        // when the values are read.
        f.Store.SetFloat(GameKeys.SensitivityValue, sensitivity);
        f.Store.SetFloat(GameKeys.SmoothnessValue, smoothness);

        CombatWiring.ApplyLookSettings(look);

        Assert.Equal(lookSensitivity, look.Sensitivity);
        Assert.Equal(lookSmoothing, look.Smoothing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_a_look_slider_writes_the_record_and_the_store_so_the_look_follows_on_the_next_frame(bool smoothness)
    {
        var f = new SettingsFixture(stored: SettingsFixture.SavedLook(3f, 0.3f));
        f.Open();
        var look = f.Runtime.ActiveScene!.CreateObject("Look").AddComponent<LookControl>();

        if (smoothness)
            f.Smoothness.Value = 0.9f;
        else
            f.Sensitivity.Value = 5f;

        // The look is given its values through the store and not by the slider, so this call has
        // to come after the move.
        CombatWiring.ApplyLookSettings(look);
        if (smoothness)
        {
            Assert.Equal(0.9f, f.Script.SmoothnessVal);
            Assert.Equal(0.9f, Variables.Of(f.Runtime).SmoothnessValue);
            Assert.Equal(0.9f, f.Store.GetFloat(GameKeys.SmoothnessValue));
            Assert.Equal(0.9f, look.Smoothing);
            // The slider that was not moved must keep its saved value, which would fail if both
            // handlers wrote the same field.
            Assert.Equal(3f, Variables.Of(f.Runtime).SensitivityValue);
        }
        else
        {
            Assert.Equal(5f, f.Script.SensitivityVal);
            Assert.Equal(5f, Variables.Of(f.Runtime).SensitivityValue);
            Assert.Equal(5f, f.Store.GetFloat(GameKeys.SensitivityValue));
            Assert.Equal(5f, look.Sensitivity);
            Assert.Equal(0.3f, Variables.Of(f.Runtime).SmoothnessValue);
        }
    }

    [Theory]
    [InlineData("set")]
    [InlineData("erase")]
    public void The_look_reads_the_store_again_after_any_change_and_only_then(string change)
    {
        var f = new SettingsFixture(stored: SettingsFixture.SavedLook(3f, 0.3f));
        var look = f.Runtime.ActiveScene!.CreateObject("Look").AddComponent<LookControl>();
        CombatWiring.ApplyLookSettings(look);
        Assert.Equal((3f, 0.3f), (look.Sensitivity, look.Smoothing));

        // While the store holds still the reading of the frame changes nothing, even what was set by hand.
        look.Sensitivity = 7f;
        CombatWiring.ApplyLookSettings(look);
        Assert.Equal(7f, look.Sensitivity);

        float expected;
        if (change == "set")
        {
            // Only smoothness changes, yet the hand-set sensitivity of 7 goes back to 3, because
            // any change to the store makes both values be read again.
            f.Store.SetFloat(GameKeys.SmoothnessValue, 0.6f);
            expected = 3f;
        }
        else
        {
            // Erasing counts as a change too, and keys that are gone are read as 0.
            f.Store.DeleteAll();
            expected = 0f;
        }
        CombatWiring.ApplyLookSettings(look);
        Assert.Equal(expected, look.Sensitivity);
        Assert.Equal(change == "set" ? 0.6f : 0f, look.Smoothing);
    }
}
