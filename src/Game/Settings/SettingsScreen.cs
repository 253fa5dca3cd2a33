using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The settings panel shared by the main menu and the missions. Its settings page holds the
/// graphics, sound and look controls; a button turns it to a page that lists the controls of
/// keyboard, mouse and gamepad.
/// </summary>
public static class SettingsScreen
{
    public const float Width = 640;
    public const float Height = 586;

    private const float RowX = 40;
    private const float RowSpacing = 4;
    private const float FirstRowY = 76;
    private const float ButtonsY = 512;
    private static readonly (float, float) Row = (Width - 2 * RowX, 44);
    private static readonly (float, float) PageButton = (200, 50);

    /// <summary>Frame-rate list entries, one per cap of <see cref="SettingsControls.FrameRateChoices"/>.</summary>
    public static readonly IReadOnlyList<string> FrameRateLabels = ["15 FPS", "20 FPS", "30 FPS", "60 FPS"];

    /// <summary>What each control does on the keyboard and mouse and on a gamepad, as the controls page lists them.</summary>
    public static readonly IReadOnlyList<(string Action, string Keyboard, string Gamepad)> Controls =
    [
        ("Move", "W A S D or the arrow keys", "left stick"),
        ("Look", "mouse", "right stick"),
        ("Sprint", "Left Shift", "press the left stick"),
        ("Jump", "Space", "A (south)"),
        ("Climb a ledge", "W or Space, facing it", "left stick up or A"),
        ("Fire", "left mouse button", "right trigger"),
        ("Reload", "R", "X (west)"),
        ("Throw a grenade", "G", "Y (north)"),
        ("Use a health pack", "H", "D-pad up"),
        ("Choose a weapon", "1 to 9, mouse wheel", "bumpers"),
        ("Look through a sight", "right mouse button", "left trigger"),
        ("Pause, back", "Escape", "Start; in menus also B"),
        ("Inventory", "I", "Select"),
        ("Menus", "mouse; Tab / arrows and Enter", "D-pad and A"),
    ];

    /// <summary>The settings panel's object and the controls other screens wire to.</summary>
    public sealed record Handles(SceneObject Panel, Toggle Sound, Button HideControls);

    private sealed record Rows(Dropdown Quality, Dropdown FrameRate, Toggle Sound, Slider Sensitivity, Slider Smoothness, Toggle InvertY, Slider FieldOfView, Toggle RawMouse);

    /// <summary>
    /// Builds the panel (hidden, centred on the canvas) under <paramref name="parent"/> and returns
    /// its object, named "SettingPanal", which carries the <see cref="SettingsControls"/> and the
    /// <see cref="ViewSettings"/>, with the controls other screens wire to. With
    /// <paramref name="back"/> the panel gets a back button "SettingBackButtonPressed" that calls it.
    /// </summary>
    public static Handles Build(UiNode parent, Action? back = null)
    {
        var runtime = parent.Scene.Runtime;
        // The toggle shows sound on unless sound is already paused (muted earlier in this run), so toggle and sound agree.
        bool soundPaused = runtime.Audio.Paused;
        var view = new ViewSettings();

        var (panelImage, (rows, hideControls)) = parent.Panel("SettingPanal", at: (0, 0), size: (Width, Height), look: UiStyle.Panel, align: UiAlign.Centre, build: p =>
        {
            view.Title = p.Text("Title", ViewSettings.SettingsTitle, at: (0, 14), size: (Width, 50), look: UiStyle.PanelTitle);
            var (settingsPage, rows) = p.Group("SettingsPage", build: page =>
            {
                var rows = BuildRows(page, runtime, soundPaused);
                if (back != null)
                {
                    page.Button(nameof(ViewSettings.ShowControls), "CONTROLS", at: (RowX, ButtonsY), size: PageButton, look: UiStyle.Control, onClick: view.ShowControls);
                    page.Button("SettingBackButtonPressed", "BACK", at: (RowX, ButtonsY), size: PageButton, look: UiStyle.Control, onClick: back, align: UiAlign.TopRight);
                }
                else
                {
                    page.Button(nameof(ViewSettings.ShowControls), "CONTROLS", at: (0, ButtonsY), size: PageButton, look: UiStyle.Control, onClick: view.ShowControls, align: UiAlign.TopCentre);
                }
                return rows;
            });
            view.SettingsPage = settingsPage.Object;
            var (controlsPage, hideControls) = p.Group("ControlsPage", hidden: true, build: page => BuildControlsPage(page, view));
            view.ControlsPage = controlsPage.Object;
            return (rows, hideControls);
        });
        var panel = panelImage.Object;
        var (quality, frameRate, sound, sensitivity, smoothness, invertY, fieldOfView, rawMouse) = rows;

        // With a back button of its own it opens over a screen, which keys, pad and pointer then leave alone.
        if (back != null)
            panel.Attach(new ModalPanel());
        var settings = panel.Attach(new SettingsControls
        {
            IsMute = soundPaused,
            QualityDropDown = quality,
            FrameRateDropDown = frameRate,
            SensitivitySliderValue = sensitivity,
            SmoothnessSliderValue = smoothness,
            SensitivityVal = sensitivity.Value,
            SmoothnessVal = smoothness.Value,
        });
        quality.ValueChanged += settings.SetQuality;
        frameRate.ValueChanged += settings.SetFrameRate;
        sound.ValueChanged += _ => settings.Mute();
        sensitivity.ValueChanged += _ => settings.AdjustSliderSensitivity();
        smoothness.ValueChanged += _ => settings.AdjustSliderSmoothness();

        view.InvertYToggle = invertY;
        view.RawMouseInputToggle = rawMouse;
        view.FieldOfViewSlider = fieldOfView;
        panel.Attach(view);
        invertY.ValueChanged += view.SetInvertY;
        rawMouse.ValueChanged += view.SetRawMouseInput;
        fieldOfView.ValueChanged += _ => view.AdjustSliderFieldOfView();

        panel.Hide();
        return new Handles(panel, sound, hideControls);
    }

    /// <summary>The settings page's controls, one under another.</summary>
    private static Rows BuildRows(UiNode page, EngineRuntime runtime, bool soundPaused)
    {
        return page.Column("SettingsRows", at: (RowX, FirstRowY), spacing: RowSpacing, build: list =>
        {
            // The lists show the level and cap in force, so the panel's start applies only stored choices that differ from them.
            var quality = list.Dropdown("SetQuality", "Quality", size: Row, look: UiStyle.Control,
                options: GraphicsSettings.Levels.Select(l => l.Name), value: runtime.Graphics.QualityIndex);
            var frameRate = list.Dropdown("SetFrameRate", "Frame rate", size: Row, look: UiStyle.Control,
                options: FrameRateLabels, value: SettingsControls.FrameRateEntryOf(runtime.Graphics.TargetFrameRate));
            var sound = list.Toggle("mute", "Sound", size: Row, look: UiStyle.Control, isOn: !soundPaused);
            var sensitivity = list.Slider("AdjustSliderSensitivity", "Sensitivity", size: Row, look: UiStyle.Control,
                min: 0.1f, max: CombatWiring.MaxSensitivity, value: 3f);
            // Dragged or keyed, it lands on tenths; the stored value stays a float.
            sensitivity.Step = 0.1f;
            var smoothness = list.Slider("AdjustSliderSmoothness", "Smoothness", size: Row, look: UiStyle.Control,
                min: 0f, max: 1f, value: 0.3f);
            var invertY = list.Toggle(nameof(ViewSettings.SetInvertY), "Invert Y", size: Row, look: UiStyle.Control, isOn: false);
            var fieldOfView = list.Slider(nameof(ViewSettings.AdjustSliderFieldOfView), "Field of view", size: Row, look: UiStyle.Control,
                min: ViewSettingsKeys.MinFieldOfView, max: ViewSettingsKeys.MaxFieldOfView, value: ViewSettingsKeys.DefaultFieldOfView);
            // The angle is kept in whole degrees, so it reads "70", not "70.0".
            fieldOfView.ValueFormat = "0";
            ArsenalSetting.Build(list, at: default, size: Row, look: UiStyle.Control);
            var rawMouse = list.Toggle(nameof(ViewSettings.SetRawMouseInput), "Raw mouse input", size: Row, look: UiStyle.Control, isOn: true);
            return new Rows(quality, frameRate, sound, sensitivity, smoothness, invertY, fieldOfView, rawMouse);
        }).Built;
    }

    private const float ActionX = 30;
    private const float ActionWidth = 150;
    private const float KeyboardWidth = 280;
    private const float GamepadWidth = Width - 2 * ActionX - ActionWidth - KeyboardWidth;
    private const float TableY = 68;
    private const float TableStep = 28;

    private static readonly TextLook Heading = UiStyle.Caption;
    private static readonly TextLook Cell = new(18, UiStyle.Ink);
    private static readonly TextLook ActionCell = new(18, UiStyle.Muted);

    /// <summary>A table of every action with its key or mouse button and its gamepad control; nothing here can be changed.</summary>
    private static Button BuildControlsPage(UiNode page, ViewSettings view)
    {
        const float keyboardX = ActionX + ActionWidth;
        const float gamepadX = keyboardX + KeyboardWidth;
        page.Text("ControlsHeading.Action", "ACTION", at: (ActionX, TableY), size: (ActionWidth, 24), look: Heading);
        page.Text("ControlsHeading.Keyboard", "KEYBOARD AND MOUSE", at: (keyboardX, TableY), size: (KeyboardWidth, 24), look: Heading);
        page.Text("ControlsHeading.Gamepad", "GAMEPAD", at: (gamepadX, TableY), size: (GamepadWidth, 24), look: Heading);
        for (int i = 0; i < Controls.Count; i++)
        {
            var (action, keyboard, gamepad) = Controls[i];
            float y = TableY + 28 + i * TableStep;
            Shrinking(page.Text("Controls." + action, action, at: (ActionX, y), size: (ActionWidth, 28), look: ActionCell));
            Shrinking(page.Text("Controls." + action + ".Keyboard", keyboard, at: (keyboardX, y), size: (KeyboardWidth - 10, 28), look: Cell));
            Shrinking(page.Text("Controls." + action + ".Gamepad", gamepad, at: (gamepadX, y), size: (GamepadWidth, 28), look: Cell));
        }
        return page.Button(nameof(ViewSettings.HideControls), "BACK", at: (0, ButtonsY), size: PageButton, look: UiStyle.Control, onClick: view.HideControls, align: UiAlign.TopCentre);
    }

    private static void Shrinking(Text text) => text.ShrinkToFit = true;

    /// <summary>The same, under an object of a canvas laid out on the whole reference screen.</summary>
    public static Handles Build(Scene scene, SceneObject parent, Action? back = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Build(UiNode.Under(parent, new System.Numerics.Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight)), back);
    }
}
