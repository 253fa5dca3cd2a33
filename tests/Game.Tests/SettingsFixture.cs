using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

/// <summary>A scene holding only a hidden settings panel, its controls bound to their operations as a scene binds them.</summary>
internal sealed class SettingsFixture
{
    public SettingsFixture(int qualityShown = 2, int frameRateShown = 2, float sensitivityShown = 3f, float smoothnessShown = 0.3f, Action<SettingsStore>? stored = null)
    {
        Variables.ResetToProgramStart();
        Runtime = new EngineRuntime(new EngineOptions { Seed = 3 });
        Host = new HeadlessHost(Runtime);
        stored?.Invoke(Runtime.Store);
        Runtime.RegisterScene("Settings", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Panel = scene.CreateObject("SettingPanal", canvas);
            Quality = scene.CreateObject("SetQuality", Panel).AddComponent<Dropdown>();
            Quality.Options.AddRange(GraphicsSettings.Levels.Select(l => l.Name));
            Quality.SetWithoutNotify(qualityShown);
            FrameRate = scene.CreateObject("SetFrameRate", Panel).AddComponent<Dropdown>();
            FrameRate.Options.AddRange(["15 FPS", "20 FPS", "30 FPS", "60 FPS"]);
            FrameRate.SetWithoutNotify(frameRateShown);
            Sound = scene.CreateObject("mute", Panel).AddComponent<Toggle>();
            Sound.SetWithoutNotify(true);
            Sensitivity = scene.CreateObject("AdjustSliderSensitivity", Panel).Attach(new Slider { Min = 0.1f, Max = 10f });
            Sensitivity.SetWithoutNotify(sensitivityShown);
            Smoothness = scene.CreateObject("AdjustSliderSmoothness", Panel).Attach(new Slider { Min = 0f, Max = 1f });
            Smoothness.SetWithoutNotify(smoothnessShown);
            Script = Panel.Attach(new Setting_script
            {
                QualityDropDown = Quality,
                FrameRateDropDown = FrameRate,
                SensitivitySliderValue = Sensitivity,
                SmoothnessSliderValue = Smoothness,
                // Not a reachable slider value, so a test can tell whether a handler ran.
                sensitivityVal = -1f,
                smoothnessVal = -1f,
            });
            Quality.ValueChanged += i => { QualityCalls++; Script.SetQuality(i); };
            FrameRate.ValueChanged += i => { FrameRateCalls++; Script.SetFrameRate(i); };
            Sound.ValueChanged += _ => Script.mute();
            Sensitivity.ValueChanged += _ => Script.AdjustSliderSensitivity();
            Smoothness.ValueChanged += _ => Script.AdjustSliderSmoothness();
            Panel.Hide();
        });
        Runtime.LoadSceneNow("Settings");
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public SettingsStore Store => Runtime.Store;

    public SceneObject Panel { get; private set; } = null!;

    public Setting_script Script { get; private set; } = null!;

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
    public static Action<SettingsStore> SavedLook(float sensitivity, float smoothness) => store =>
    {
        Variables.SensitivityValue = sensitivity;
        Variables.SmoothnessValue = smoothness;
        SavedVariables.SaveVariables();
        Variables.ResetToProgramStart();
    };
}
