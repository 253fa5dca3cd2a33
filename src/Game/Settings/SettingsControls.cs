using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The settings panel: graphics quality, frame-rate cap, sound on or off, and the look
/// sensitivity and smoothness. Every choice applies at once and is stored.
/// </summary>
public class SettingsControls : Component
{
    /// <summary>Frame-rate cap of each entry of the frame-rate list.</summary>
    public static readonly IReadOnlyList<int> FrameRateChoices = [15, 20, 30, 60];

    public bool IsMute;
    public Dropdown FrameRateDropDown = null!;
    public Dropdown QualityDropDown = null!;
    public float SensitivityVal;
    public float SmoothnessVal;
    public Slider SensitivitySliderValue = null!;
    public Slider SmoothnessSliderValue = null!;

    // Setting the controls from code raises their change notifications when the stored value
    // differs from the one the scene gave them; that is what applies the stored choices.
    protected override void OnStart()
    {
        SavedVariables.Load(Runtime);
        var store = Runtime.Store;
        QualityDropDown.Value = store.GetInt(GameKeys.SelectedQuality, 0);
        FrameRateDropDown.Value = store.GetInt(GameKeys.FrameRates, 0);
        var variables = Variables.Of(Runtime);
        SensitivitySliderValue.Value = variables.SensitivityValue;
        SmoothnessSliderValue.Value = variables.SmoothnessValue;
    }

    /// <summary>
    /// Puts the stored quality level and frame-rate cap in force, each only when it is stored (an
    /// unknown frame-rate entry changes nothing, as in <see cref="SetFrameRate"/>). Start-up and the
    /// first-run set-up call it, so the engine runs at what the store holds on every screen.
    /// </summary>
    public static void ApplyStoredGraphics(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = runtime.Store;
        if (store.TryGet(GameKeys.SelectedQuality, out var quality) && quality.Kind == StoredKind.Int)
            runtime.Graphics.SetQualityLevel(quality.Int);
        if (store.TryGet(GameKeys.FrameRates, out var frameRate) && frameRate.Kind == StoredKind.Int
            && frameRate.Int >= 0 && frameRate.Int < FrameRateChoices.Count)
            runtime.Graphics.SetTargetFrameRate(FrameRateChoices[frameRate.Int]);
    }

    /// <summary>The frame-rate entry of a cap, or -1 when no entry has it.</summary>
    public static int FrameRateEntryOf(int framesPerSecond)
    {
        for (int i = 0; i < FrameRateChoices.Count; i++)
        {
            if (FrameRateChoices[i] == framesPerSecond)
                return i;
        }
        return -1;
    }

    /// <summary>Applies a quality level; the engine holds an index outside its list to the list, the stored index is the one given.</summary>
    public void SetQuality(int qualityIndex)
    {
        Runtime.Graphics.SetQualityLevel(qualityIndex);
        Runtime.Store.SetInt(GameKeys.SelectedQuality, qualityIndex);
    }

    /// <summary>Caps the frame rate at 15, 20, 30 or 60 for entries 0 to 3; any other entry changes nothing.</summary>
    public void SetFrameRate(int Index)
    {
        if (Index < 0 || Index >= FrameRateChoices.Count)
            return;
        Runtime.Graphics.SetTargetFrameRate(FrameRateChoices[Index]);
        Runtime.Store.SetInt(GameKeys.FrameRates, Index);
    }

    /// <summary>Flips the sound between paused and playing, whatever the toggle shows.</summary>
    public void Mute()
    {
        IsMute = !IsMute;
        if (IsMute)
        {
            Runtime.Audio.PauseAll();
            Runtime.Store.SetInt(GameKeys.MuteState, 1);
        }
        else
        {
            Runtime.Audio.ResumeAll();
            Runtime.Store.SetInt(GameKeys.MuteState, 0);
        }
    }

    public void AdjustSliderSensitivity()
    {
        float v = SensitivitySliderValue.Value;
        SensitivityVal = v;
        Variables.Of(Runtime).SensitivityValue = v;
        SavedVariables.SaveVariables(Runtime);
    }

    public void AdjustSliderSmoothness()
    {
        float v = SmoothnessSliderValue.Value;
        SmoothnessVal = v;
        Variables.Of(Runtime).SmoothnessValue = v;
        SavedVariables.SaveVariables(Runtime);
    }
}
