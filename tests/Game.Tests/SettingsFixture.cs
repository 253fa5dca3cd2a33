using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

/// <summary>A scene holding only the game's hidden settings panel.</summary>
internal sealed class SettingsFixture
{
    public SettingsFixture(int qualityShown = 2, int frameRateShown = 2, float sensitivityShown = 3f, float smoothnessShown = 0.3f, Action<EngineRuntime>? stored = null)
    {
        Runtime = new EngineRuntime(new EngineOptions { Seed = 3 });
        Host = new HeadlessHost(Runtime);
        stored?.Invoke(Runtime);
        Runtime.RegisterScene("Settings", scene =>
        {
            UiNode.Canvas(scene, "Canvas", canvas => Panel = SettingsScreen.Build(canvas).Panel);
            Script = Panel.GetComponent<SettingsControls>()!;
            Quality = Script.QualityDropDown;
            FrameRate = Script.FrameRateDropDown;
            Sound = Panel.FindChild("mute")!.GetComponent<Toggle>()!;
            Sensitivity = Script.SensitivitySliderValue;
            Smoothness = Script.SmoothnessSliderValue;
            // What the controls show before the panel starts, as another scene could have left them.
            Quality.SetWithoutNotify(qualityShown);
            FrameRate.SetWithoutNotify(frameRateShown);
            Sensitivity.SetWithoutNotify(sensitivityShown);
            Smoothness.SetWithoutNotify(smoothnessShown);
            // Not a reachable slider value, so a test can tell whether a handler ran.
            Script.SensitivityVal = -1f;
            Script.SmoothnessVal = -1f;
            Quality.ValueChanged += _ => QualityCalls++;
            FrameRate.ValueChanged += _ => FrameRateCalls++;
        });
        Runtime.LoadSceneNow("Settings");
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public SettingsStore Store => Runtime.Store;

    public SceneObject Panel { get; private set; } = null!;

    public SettingsControls Script { get; private set; } = null!;

    public Dropdown Quality { get; private set; } = null!;

    public Dropdown FrameRate { get; private set; } = null!;

    public Toggle Sound { get; private set; } = null!;

    public Slider Sensitivity { get; private set; } = null!;

    public Slider Smoothness { get; private set; } = null!;

    public int QualityCalls { get; private set; }

    public int FrameRateCalls { get; private set; }

    /// <summary>Shows the panel and runs the frame in which it starts.</summary>
    public void Open()
    {
        Panel.Show();
        Host.RunFrame();
    }

    /// <summary>Stores a saved record whose look settings are the given values.</summary>
    public static Action<EngineRuntime> SavedLook(float sensitivity, float smoothness) => runtime =>
    {
        Variables.Of(runtime).SensitivityValue = sensitivity;
        Variables.Of(runtime).SmoothnessValue = smoothness;
        SavedVariables.SaveVariables(runtime);
        Variables.Of(runtime).ResetToProgramStart();
    };
}
