/*
 * Tests the settings panel in a headless engine, first alone and then inside a running mission.
 * The nested Screen builds a scene holding only the panel, opens it and sends mouse clicks through
 * the engine's input, so a test exercises the same path as a player's click. Input takes effect
 * only when the host runs a frame, so each action is followed by one or more frames before
 * anything is checked. The checks then read the result where it ends up: the graphics or audio
 * state, the shared variables and the settings store.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Game;

namespace TwinFronts.EndToEnd.Tests;

public class SettingsPanelTests
{
    private sealed class Screen
    {
        /// <summary>
        /// The before callback runs when the runtime exists but the scene does not, so it can put
        /// values in the store or pause the audio for the panel to find when it is built. With
        /// withBack false the panel gets no back handler at all.
        /// </summary>
        public Screen(bool withBack = true, Action<EngineRuntime>? before = null)
        {
            Runtime = new EngineRuntime(new EngineOptions { Seed = 9 });
            Host = new HeadlessHost(Runtime);
            before?.Invoke(Runtime);
            Runtime.RegisterScene("Panel", scene =>
            {
                // This builder runs during LoadSceneNow, which is why Panel is set by the time the
                // constructor returns.
                var canvas = scene.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                Panel = SettingsScreen.Build(scene, canvas, withBack ? () => BackPresses++ : null).Panel;
            });
            Runtime.LoadSceneNow("Panel");
        }

        public EngineRuntime Runtime { get; }

        public HeadlessHost Host { get; }

        public SceneObject Panel { get; private set; } = null!;

        public int BackPresses { get; private set; }

        /// <summary>
        /// Finds a control by its object's name. An unknown name throws here, because the
        /// exclamation marks only quiet the compiler and check nothing at run time.
        /// </summary>
        public T Widget<T>(string name) where T : Component => Panel.FindChild(name)!.GetComponent<T>()!;

        public SettingsControls Settings => Panel.GetComponent<SettingsControls>()!;

        /// <summary>
        /// The panel starts hidden, so call this before Click. The frame lets the shown panel
        /// settle before the pointer reaches it.
        /// </summary>
        public void Open()
        {
            Panel.Show();
            Host.RunFrame();
        }

        /// <summary>Clicks the middle of a widget as the player would, press then release.</summary>
        public void Click(Widget widget, float dx = 0)
        {
            // The rectangle is read at the time of the click, so it follows the current layout.
            // The offset dx moves the point sideways from the middle, which is how a test picks a
            // place along a slider.
            var r = widget.ScreenRect;
            Runtime.Input.PointerPosition = r.Center + new Vector2(dx, 0);
            Runtime.Input.TapMouseButton(MouseButton.Left);
            Host.RunFrame();
            Host.RunFrame();
        }
    }

    [Fact]
    public void The_panel_is_built_hidden_centred_and_titled_with_every_control_named_after_its_operation()
    {
        var s = new Screen();

        // The spelling is part of what is tested: the object is found by this exact name.
        Assert.Equal("SettingPanal", s.Panel.Name);
        Assert.False(s.Panel.ActiveSelf);
        var rect = s.Panel.GetComponent<Image>()!.ScreenRect;
        Assert.Equal(new Vector2(640, 360), rect.Center);
        Assert.Contains(s.Panel.Children, c => c.GetComponent<Text>()?.Value == "SETTINGS");
        Assert.Equal(GraphicsSettings.Levels.Select(l => l.Name), s.Widget<Dropdown>("SetQuality").Options);
        Assert.Equal(["15 FPS", "20 FPS", "30 FPS", "60 FPS"], s.Widget<Dropdown>("SetFrameRate").Options);
        var sound = s.Widget<Toggle>("mute");
        Assert.Equal("Sound", sound.Label);
        // The control is named "mute" but shows "Sound", so it works in reverse: on means not
        // muted.
        Assert.True(sound.IsOn);
        Assert.False(s.Settings.IsMute);
        var sensitivity = s.Widget<Slider>("AdjustSliderSensitivity");
        Assert.Equal((0.1f, 10f), (sensitivity.Min, sensitivity.Max));
        var smoothness = s.Widget<Slider>("AdjustSliderSmoothness");
        Assert.Equal((0f, 1f), (smoothness.Min, smoothness.Max));
        Assert.NotNull(s.Panel.FindChild("SettingBackButtonPressed"));
        // Without a back handler the button is left out altogether, not just disabled.
        Assert.Null(new Screen(withBack: false).Panel.FindChild("SettingBackButtonPressed"));
    }

    [Fact]
    public void Clicking_the_controls_applies_and_stores_each_choice()
    {
        var s = new Screen();
        s.Open();

        var frameRate = s.Widget<Dropdown>("SetFrameRate");
        s.Click(frameRate);
        Assert.True(frameRate.Expanded);
        // Click aims at the middle of the closed dropdown, so an entry of the open list has to be
        // aimed at through OptionRect. Index 1 is the second entry, "20 FPS".
        s.Runtime.Input.PointerPosition = frameRate.OptionRect(frameRate.ScreenRect, 1).Center;
        s.Runtime.Input.TapMouseButton(MouseButton.Left);
        s.Host.RunFrame();
        Assert.Equal(20, s.Runtime.Graphics.TargetFrameRate);
        // The store keeps the index of the choice, 1, not the rate of 20. The default of -1 is no
        // valid index, so a key that was never written cannot pass for a choice.
        Assert.Equal(1, s.Runtime.Store.GetInt(GameKeys.FrameRates, -1));

        s.Click(s.Widget<Toggle>("mute"));
        Assert.True(s.Runtime.Audio.Paused);
        Assert.Equal(1, s.Runtime.Store.GetInt(GameKeys.MuteState, -1));
        // The second click must write 0 over the stored 1. Had the panel only changed the audio,
        // the sound would be muted again at the next start.
        s.Click(s.Widget<Toggle>("mute"));
        Assert.False(s.Runtime.Audio.Paused);
        Assert.Equal(0, s.Runtime.Store.GetInt(GameKeys.MuteState, -1));

        var sensitivity = s.Widget<Slider>("AdjustSliderSensitivity");
        // A fifth of the width to the right of the middle is 70 percent along the widget, well
        // away from the value of 3 it starts with.
        s.Click(sensitivity, dx: sensitivity.ScreenRect.Width * 0.2f);
        Assert.NotEqual(3f, sensitivity.Value);
        // A click lands on a tenth, and that float is what is stored.
        Assert.Equal(MathF.Round(sensitivity.Value * 10f) / 10f, sensitivity.Value);
        Assert.Equal(sensitivity.Value, Variables.Of(s.Runtime).SensitivityValue);
        Assert.Equal(sensitivity.Value, s.Runtime.Store.GetFloat(GameKeys.SensitivityValue));

        s.Click(s.Widget<Button>("SettingBackButtonPressed"));
        Assert.Equal(1, s.BackPresses);
    }

    [Fact]
    public void A_panel_built_while_sound_is_muted_shows_sound_off_and_unmutes_with_one_click()
    {
        // The audio is paused before the panel exists, so the toggle has to take its first state
        // from the audio. Had it started as on, the first click would have muted again instead of
        // bringing the sound back.
        var s = new Screen(before: r => r.Audio.PauseAll());
        var sound = s.Widget<Toggle>("mute");
        Assert.False(sound.IsOn);
        Assert.True(s.Settings.IsMute);

        s.Open();
        s.Click(sound);

        Assert.True(sound.IsOn);
        Assert.False(s.Runtime.Audio.Paused);
        Assert.Equal(0, s.Runtime.Store.GetInt(GameKeys.MuteState, -1));
    }

    [Fact]
    public void Opening_with_the_first_run_choices_caps_the_frame_rate_at_30_and_keeps_quality_2()
    {
        var s = new Screen(before: r =>
        {
            // Both values are list indexes, not settings in themselves: frame rate index 2 is the
            // third entry, "30 FPS". They are stored before the panel is built, and the test then
            // checks that opening it changes neither choice.
            r.Store.SetInt(GameKeys.SelectedQuality, 2);
            r.Store.SetInt(GameKeys.FrameRates, 2);
        });

        s.Open();

        Assert.Equal(30, s.Runtime.Graphics.TargetFrameRate);
        Assert.Equal(2, s.Runtime.Graphics.QualityIndex);
        Assert.Equal("30 FPS", s.Widget<Dropdown>("SetFrameRate").SelectedText);
    }

    [Fact]
    public void In_a_mission_the_look_follows_the_sensitivity_slider_from_the_next_frame()
    {
        using var run = new MissionRun("Mission1");
        run.Host.RunFrames(30);
        var look = run.Player.Look!;
        // Returns how many degrees the view turns for one fixed mouse movement. The 60 frames
        // after it give a smoothed turn time to run out, so the whole turn is measured and not
        // just its start.
        float Turn()
        {
            float before = look.Yaw;
            run.Runtime.Input.AddMouseDelta(new Vector2(40, 0));
            run.Host.RunFrames(60);
            return look.Yaw - before;
        }

        // Measured first, while the sensitivity is still 3, as the base for the ratio at the end.
        float slowTurn = Turn();
        Assert.Equal(3f, look.Sensitivity);
        run.Click("PauseButtonClicked");
        run.Host.RunFrame();
        // Over a menu the display's own buttons rest, so no panel lands on the pause menu.
        Assert.False(run.Find("InventoryButtonPressed").GetComponent<Button>()!.IsOperable);
        run.Click("SettingButtonPressed");
        run.Host.RunFrames(10);
        var slider = run.Find("AdjustSliderSensitivity").GetComponent<Slider>()!;
        Assert.True(slider.Object.ActiveInScene);
        // The change is queued with the UI and is in place after the next frame. The look must
        // follow although the time scale is still 0, so the setting may not wait for the game to
        // resume.
        run.Runtime.Ui.Enqueue(() => slider.Value = 5f);
        run.Host.RunFrame();
        Assert.Equal(5f, look.Sensitivity);
        Assert.Equal(0f, run.Runtime.Time.Scale);

        // Both menus have to be left before the second measurement, so that it is taken in play
        // like the first.
        run.Click("SettingBackButtonPressed");
        run.Host.RunFrames(10);
        run.Click("ResumeButtonPressed");
        run.Host.RunFrames(10);
        float fastTurn = Turn();

        // Rules out a view that hardly moved before its turn is used as a divisor. The ratio must
        // then be 5 / 3, about 1.667, within 0.02.
        Assert.True(slowTurn > 1f, $"the mouse turned the view only {slowTurn} degrees");
        Assert.Equal(5f / 3f, fastTurn / slowTurn, 0.02f);
    }
}
