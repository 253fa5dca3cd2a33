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
    private const float RowStep = 48;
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
        ("Menus", "mouse; Tab / arrows and Enter", "D-pad and A"),
    ];

    private static float RowY(int row) => FirstRowY + row * RowStep;

    /// <summary>
    /// Builds the panel (hidden, centred on the canvas) under <paramref name="parent"/> and returns
    /// its object, named "SettingPanal", which carries the <see cref="SettingsControls"/> and the
    /// <see cref="ViewSettings"/>. With <paramref name="back"/> the panel gets a back button
    /// "SettingBackButtonPressed" that calls it.
    /// </summary>
    public static SceneObject Build(UiNode parent, Action? back = null)
    {
        var runtime = parent.Scene.Runtime;
        // The toggle shows sound on unless sound is already paused (muted earlier in this run), so toggle and sound agree.
        bool soundPaused = runtime.Audio.Paused;
        Dropdown quality = null!, frameRate = null!;
        Toggle sound = null!, invertY = null!, rawMouse = null!;
        Slider sensitivity = null!, smoothness = null!, fieldOfView = null!;
        var view = new ViewSettings();

        var panel = parent.Panel("SettingPanal", at: (0, 0), size: (Width, Height), look: UiStyle.Panel, align: UiAlign.Centre, content: p =>
        {
            view.Title = p.Text("Title", ViewSettings.SettingsTitle, at: (0, 14), size: (Width, 50), look: UiStyle.PanelTitle);
            view.SettingsPage = p.Group("SettingsPage", content: page =>
            {
                // The lists show the level and cap in force, so the panel's start applies only stored choices that differ from them.
                quality = page.Dropdown("SetQuality", "Quality", at: (RowX, RowY(0)), size: Row, look: UiStyle.Control,
                    options: GraphicsSettings.Levels.Select(l => l.Name), value: runtime.Graphics.QualityIndex);
                frameRate = page.Dropdown("SetFrameRate", "Frame rate", at: (RowX, RowY(1)), size: Row, look: UiStyle.Control,
                    options: FrameRateLabels, value: SettingsControls.FrameRateEntryOf(runtime.Graphics.TargetFrameRate));
                sound = page.Toggle("mute", "Sound", at: (RowX, RowY(2)), size: Row, look: UiStyle.Control, isOn: !soundPaused);
                sensitivity = page.Slider("AdjustSliderSensitivity", "Sensitivity", at: (RowX, RowY(3)), size: Row, look: UiStyle.Control,
                    min: 0.1f, max: CombatWiring.MaxSensitivity, value: 3f);
                // Dragged or keyed, it lands on tenths; the stored value stays a float.
                sensitivity.Step = 0.1f;
                smoothness = page.Slider("AdjustSliderSmoothness", "Smoothness", at: (RowX, RowY(4)), size: Row, look: UiStyle.Control,
                    min: 0f, max: 1f, value: 0.3f);
                invertY = page.Toggle(nameof(ViewSettings.SetInvertY), "Invert Y", at: (RowX, RowY(5)), size: Row, look: UiStyle.Control, isOn: false);
                fieldOfView = page.Slider(nameof(ViewSettings.AdjustSliderFieldOfView), "Field of view", at: (RowX, RowY(6)), size: Row, look: UiStyle.Control,
                    min: ViewSettingsKeys.MinFieldOfView, max: ViewSettingsKeys.MaxFieldOfView, value: ViewSettingsKeys.DefaultFieldOfView);
                // The angle is kept in whole degrees, so it reads "70", not "70.0".
                fieldOfView.ValueFormat = "0";
                ArsenalSetting.Build(page, at: (RowX, RowY(7)), size: Row, look: UiStyle.Control);
                rawMouse = page.Toggle(nameof(ViewSettings.SetRawMouseInput), "Raw mouse input", at: (RowX, RowY(8)), size: Row, look: UiStyle.Control, isOn: true);
                if (back != null)
                {
                    page.Button(nameof(ViewSettings.ShowControls), "CONTROLS", at: (RowX, ButtonsY), size: PageButton, look: UiStyle.Control, onClick: view.ShowControls);
                    page.Button("SettingBackButtonPressed", "BACK", at: (RowX, ButtonsY), size: PageButton, look: UiStyle.Control, onClick: back, align: UiAlign.TopRight);
                }
                else
                {
                    page.Button(nameof(ViewSettings.ShowControls), "CONTROLS", at: (0, ButtonsY), size: PageButton, look: UiStyle.Control, onClick: view.ShowControls, align: UiAlign.TopCentre);
                }
            }).Object;
            view.ControlsPage = p.Group("ControlsPage", hidden: true, content: page => BuildControlsPage(page, view)).Object;
        }).Object;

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
        return panel;
    }

    private const float ActionX = 30;
    private const float ActionWidth = 150;
    private const float KeyboardWidth = 280;
    private const float GamepadWidth = Width - 2 * ActionX - ActionWidth - KeyboardWidth;
    private const float TableY = 68;
    private const float TableStep = 30;

    private static readonly TextLook Heading = UiStyle.Caption;
    private static readonly TextLook Cell = new(18, UiStyle.Ink);
    private static readonly TextLook ActionCell = new(18, UiStyle.Muted);

    /// <summary>A table of every action with its key or mouse button and its gamepad control; nothing here can be changed.</summary>
    private static void BuildControlsPage(UiNode page, ViewSettings view)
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
        page.Button(nameof(ViewSettings.HideControls), "BACK", at: (0, ButtonsY), size: PageButton, look: UiStyle.Control, onClick: view.HideControls, align: UiAlign.TopCentre);
    }

    private static void Shrinking(Text text) => text.ShrinkToFit = true;

    /// <summary>The same, under an object of a canvas laid out on the whole reference screen.</summary>
    public static SceneObject Build(Scene scene, SceneObject parent, Action? back = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Build(UiNode.Under(parent, new System.Numerics.Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight)), back);
    }
}
