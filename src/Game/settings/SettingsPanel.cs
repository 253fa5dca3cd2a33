using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>Builds the settings panel shared by the main menu and the missions.</summary>
public static class SettingsPanel
{
    public const float Width = 520;
    public const float Height = 470;

    private const float RowX = 40;
    private const float RowWidth = Width - 2 * RowX;
    private const float RowHeight = 44;

    /// <summary>
    /// Builds the panel (hidden, centred on the 1280x720 canvas) under <paramref name="parent"/>,
    /// which must lie under a <see cref="Canvas"/>, and returns its object, named "SettingPanal",
    /// which carries the <see cref="Setting_script"/>. With <paramref name="back"/> the panel gets a
    /// back button "SettingBackButtonPressed" that calls it.
    /// </summary>
    public static SceneObject Build(Scene scene, SceneObject parent, Action? back = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(parent);
        var runtime = scene.Runtime;

        var panel = scene.CreateObject("SettingPanal", parent);
        panel.LocalPosition = new Vector3((UiSystem.ReferenceWidth - Width) / 2, -(UiSystem.ReferenceHeight - Height) / 2, 0);
        panel.Attach(new Image { Size = new Vector2(Width, Height), Color = Rgba.Hex(0x121A22, 0.94f), CornerRadius = 14, Outline = Rgba.Hex(0x5FB3E8, 0.8f) });

        var title = Place(scene, panel, "Title", 0, 14);
        title.Attach(new Text { Value = "SETTINGS", Size = new Vector2(Width, 50), FontSize = 36, Align = TextAlign.Center });

        var quality = Place(scene, panel, "SetQuality", RowX, 84).Attach(new Dropdown { Size = Row, Label = "Quality" });
        foreach (var level in GraphicsSettings.Levels)
            quality.Options.Add(level.Name);
        // The engine starts at level 2, so the list shows the level in use until the panel applies the stored one.
        quality.SetWithoutNotify(2);

        var frameRate = Place(scene, panel, "SetFrameRate", RowX, 140).Attach(new Dropdown { Size = Row, Label = "Frame rate" });
        frameRate.Options.AddRange(["15 FPS", "20 FPS", "30 FPS", "60 FPS"]);
        // Entry 3 matches the engine's default cap of 60, so the list never shows a cap that is not in force.
        frameRate.SetWithoutNotify(3);

        var sound = Place(scene, panel, "mute", RowX, 196).Attach(new Toggle { Size = Row, Label = "Sound" });
        // The toggle shows sound on unless sound is already paused (muted earlier in this run), so toggle and sound agree.
        bool soundPaused = runtime.Audio.Paused;
        sound.SetWithoutNotify(!soundPaused);

        var sensitivity = Place(scene, panel, "AdjustSliderSensitivity", RowX, 252).Attach(new Slider { Size = Row, Label = "Sensitivity", Min = 0.1f, Max = 10f });
        sensitivity.SetWithoutNotify(3f);

        var smoothness = Place(scene, panel, "AdjustSliderSmoothness", RowX, 308).Attach(new Slider { Size = Row, Label = "Smoothness", Min = 0f, Max = 1f });
        smoothness.SetWithoutNotify(0.3f);

        var settings = panel.Attach(new Setting_script
        {
            isMute = soundPaused,
            QualityDropDown = quality,
            FrameRateDropDown = frameRate,
            SensitivitySliderValue = sensitivity,
            SmoothnessSliderValue = smoothness,
            sensitivityVal = sensitivity.Value,
            smoothnessVal = smoothness.Value,
        });
        quality.ValueChanged += settings.SetQuality;
        frameRate.ValueChanged += settings.SetFrameRate;
        sound.ValueChanged += _ => settings.mute();
        sensitivity.ValueChanged += _ => settings.AdjustSliderSensitivity();
        smoothness.ValueChanged += _ => settings.AdjustSliderSmoothness();

        if (back != null)
        {
            var backButton = Place(scene, panel, "SettingBackButtonPressed", (Width - 200) / 2, 392)
                .Attach(new Button { Size = new Vector2(200, 50), Label = "BACK" });
            backButton.AddListener(back);
        }

        panel.Hide();
        return panel;
    }

    private static Vector2 Row => new(RowWidth, RowHeight);

    private static SceneObject Place(Scene scene, SceneObject parent, string name, float x, float y) =>
        scene.CreateUiObject(name, parent, x, y);
}
