using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The set-up of a fresh installation: starting money, consumables, look settings, quality and
/// frame rate. The main menu runs it on its first start; a run that starts straight in a mission
/// on a fresh installation runs it first too, so the player can look around from the first frame.
/// </summary>
public static class FirstRunSetup
{
    public const string FirstTimeLine = "First Time Opening";
    public const string NotFirstTimeLine = "NOT First Time Opening";

    /// <summary>The quality level and frame-rate entry a fresh installation starts with (30 frames per second).</summary>
    public const int FirstQuality = 2;
    public const int FirstFrameRate = 2;

    /// <summary>True while the runtime's store says the next main-menu start is a first run.</summary>
    public static bool IsFirstRun(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Store.GetInt(GameKeys.FirstTimeOpening, GameKeys.FirstTimeOpeningMissing) == 1;
    }

    /// <summary>
    /// Writes the first-run values and saves the game variables. The stored quality and frame rate
    /// are put in force at once as well, so the engine never runs at other values than the store
    /// holds, whichever screen the player opens next.
    /// </summary>
    public static void Apply(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = runtime.Store;
        runtime.Log.Info(FirstTimeLine);
        // The first-run values go over whatever a saved record holds; the file as it was is kept aside first.
        if (store.HasKey(GameKeys.SavedVariable))
            store.KeepCopyBeforeNextWrite($"a first-run set-up over a saved game ({Printable.Quote(GameKeys.FirstTimeOpening)} was not 0)");
        store.SetInt(GameKeys.FirstTimeOpening, 0);
        store.SetInt(GameKeys.SelectedQuality, FirstQuality);
        store.SetInt(GameKeys.FrameRates, FirstFrameRate);
        var variables = Variables.Of(runtime);
        variables.TotalHealthPacks = 3;
        variables.TotalGrenades = 3;
        variables.SensitivityValue = 3.0f;
        variables.SmoothnessValue = 0.3f;
        variables.PlayerMoney = 10000;
        SavedVariables.SaveVariables(runtime);
        SettingsControls.ApplyStoredGraphics(runtime);
    }
}
