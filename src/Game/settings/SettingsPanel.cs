using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>The settings panel shared by the main menu and the missions.</summary>
public static class SettingsPanel
{
    public const float Width = 520;
    public const float Height = 470;

    /// <summary>The height without a back button of its own, when the screen around it has one.</summary>
    public const float HeightWithoutBack = 392;

    private const float RowX = 40;
    private static readonly (float, float) Row = (Width - 2 * RowX, 44);

    /// <summary>Frame-rate list entries, one per cap of <see cref="Setting_script.FrameRateChoices"/>.</summary>
    public static readonly IReadOnlyList<string> FrameRateLabels = ["15 FPS", "20 FPS", "30 FPS", "60 FPS"];

    /// <summary>
    /// Builds the panel (hidden, centred on the canvas) under <paramref name="parent"/> and returns
    /// its object, named "SettingPanal", which carries the <see cref="Setting_script"/>. With
    /// <paramref name="back"/> the panel gets a back button "SettingBackButtonPressed" that calls it.
    /// </summary>
    public static SceneObject Build(UiNode parent, Action? back = null)
    {
        var runtime = parent.Scene.Runtime;
        // The toggle shows sound on unless sound is already paused (muted earlier in this run), so toggle and sound agree.
        bool soundPaused = runtime.Audio.Paused;
        Dropdown quality = null!, frameRate = null!;
        Toggle sound = null!;
        Slider sensitivity = null!, smoothness = null!;

        var panel = parent.Panel("SettingPanal", at: (0, 0), size: (Width, back != null ? Height : HeightWithoutBack), look: UiStyle.Panel, align: UiAlign.Centre, content: p =>
        {
            p.Text("Title", "SETTINGS", at: (0, 14), size: (Width, 50), look: UiStyle.PanelTitle);
            // The lists show the level and cap in force, so the panel's start applies only stored choices that differ from them.
            quality = p.Dropdown("SetQuality", "Quality", at: (RowX, 84), size: Row, look: UiStyle.Control,
                options: GraphicsSettings.Levels.Select(l => l.Name), value: runtime.Graphics.QualityIndex);
            frameRate = p.Dropdown("SetFrameRate", "Frame rate", at: (RowX, 140), size: Row, look: UiStyle.Control,
                options: FrameRateLabels, value: Setting_script.FrameRateEntryOf(runtime.Graphics.TargetFrameRate));
            sound = p.Toggle("mute", "Sound", at: (RowX, 196), size: Row, look: UiStyle.Control, isOn: !soundPaused);
            sensitivity = p.Slider("AdjustSliderSensitivity", "Sensitivity", at: (RowX, 252), size: Row, look: UiStyle.Control,
                min: 0.1f, max: 10f, value: 3f);
            smoothness = p.Slider("AdjustSliderSmoothness", "Smoothness", at: (RowX, 308), size: Row, look: UiStyle.Control,
                min: 0f, max: 1f, value: 0.3f);
            if (back != null)
                p.Button("SettingBackButtonPressed", "BACK", at: (0, 392), size: (200, 50), look: UiStyle.Control, onClick: back, align: UiAlign.TopCentre);
        }).Object;

        // With a back button of its own it opens over a screen, which keys, pad and pointer then leave alone.
        if (back != null)
            panel.Attach(new ModalPanel());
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

        panel.Hide();
        return panel;
    }

    /// <summary>The same, under an object of a canvas laid out on the whole reference screen.</summary>
    public static SceneObject Build(Scene scene, SceneObject parent, Action? back = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Build(UiNode.Under(parent, new System.Numerics.Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight)), back);
    }
}
