using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The keys of the desktop look settings: inverted up-down look, the field of view and raw mouse input. They
/// start with "§pc/", a section sign no game key uses, so they can never overwrite or be
/// overwritten by a game key or the level-progress kit's "§lp/" keys; an erase of the whole
/// store takes them with the rest, back to their defaults.
/// </summary>
public static class ViewSettingsKeys
{
    public const string Prefix = "\u00A7pc/";

    /// <summary>Integer: 1 turns the view down when the mouse or stick goes up; missing or anything else, not inverted.</summary>
    public const string InvertY = Prefix + "invertY";

    /// <summary>Float: the camera's vertical field of view in degrees; missing, <see cref="DefaultFieldOfView"/>.</summary>
    public const string FieldOfView = Prefix + "fov";

    /// <summary>Integer: 0 makes the look read the pointer's movement; missing or anything else, the mouse's raw motion where the system has it.</summary>
    public const string RawMouseInput = Prefix + "rawMouse";

    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 100f;

    /// <summary>The combat kit's own camera angle, so a player who never opens the setting sees no change.</summary>
    public const float DefaultFieldOfView = 70f;

    public static IReadOnlyList<string> All { get; } = [InvertY, FieldOfView, RawMouseInput];

    public static bool ReadRawMouseInput(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(RawMouseInput, 1) != 0;
    }

    public static bool ReadInvertY(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(InvertY, 0) == 1;
    }

    /// <summary>The stored angle held to 60..100 degrees; a value that is not a number reads as the default.</summary>
    public static float ReadFieldOfView(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        float fov = store.GetFloat(FieldOfView, DefaultFieldOfView);
        return float.IsNaN(fov) ? DefaultFieldOfView : Math.Clamp(fov, MinFieldOfView, MaxFieldOfView);
    }
}

/// <summary>
/// The settings panel's desktop additions: the invert-Y toggle and field-of-view slider, stored
/// at once under their own keys, and the switch between the settings page and the page that
/// lists the controls. The panel opens on its settings page every time it is shown.
/// </summary>
public class ViewSettings : Component
{
    public Toggle InvertYToggle = null!;
    public Toggle RawMouseInputToggle = null!;
    public Slider FieldOfViewSlider = null!;
    public SceneObject SettingsPage = null!;
    public SceneObject ControlsPage = null!;

    /// <summary>The panel's title, which names the page shown.</summary>
    public Text Title = null!;

    public const string SettingsTitle = "SETTINGS";
    public const string ControlsTitle = "CONTROLS";

    protected override void OnStart()
    {
        var store = Runtime.Store;
        InvertYToggle.SetWithoutNotify(ViewSettingsKeys.ReadInvertY(store));
        RawMouseInputToggle.SetWithoutNotify(ViewSettingsKeys.ReadRawMouseInput(store));
        FieldOfViewSlider.SetWithoutNotify(ViewSettingsKeys.ReadFieldOfView(store));
    }

    protected override void OnShown() => HideControls();

    public void SetInvertY(bool inverted) => Runtime.Store.SetInt(ViewSettingsKeys.InvertY, inverted ? 1 : 0);

    public void SetRawMouseInput(bool raw) => Runtime.Store.SetInt(ViewSettingsKeys.RawMouseInput, raw ? 1 : 0);

    /// <summary>Stores the slider's angle in whole degrees, which is what the slider then shows.</summary>
    public void AdjustSliderFieldOfView()
    {
        float degrees = MathF.Round(FieldOfViewSlider.Value);
        FieldOfViewSlider.SetWithoutNotify(degrees);
        Runtime.Store.SetFloat(ViewSettingsKeys.FieldOfView, degrees);
    }

    /// <summary>True while the panel shows the controls table in place of its settings.</summary>
    public bool ControlsShown => ControlsPage.ActiveSelf;

    public void ShowControls()
    {
        SettingsPage.Hide();
        ControlsPage.Show();
        Title.Value = ControlsTitle;
    }

    public void HideControls()
    {
        ControlsPage.Hide();
        SettingsPage.Show();
        Title.Value = SettingsTitle;
    }
}
