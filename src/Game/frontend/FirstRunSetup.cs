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

    /// <summary>True while the runtime's store says the next main-menu start is a first run.</summary>
    public static bool IsFirstRun(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Store.GetInt(GameKeys.FirstTimeOpening, GameKeys.FirstTimeOpeningMissing) == 1;
    }

    /// <summary>Writes the first-run values into the runtime's store and saves the game variables there.</summary>
    public static void Apply(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = runtime.Store;
        runtime.Log.Info(FirstTimeLine);
        store.SetInt(GameKeys.FirstTimeOpening, 0);
        store.SetInt(GameKeys.SelectedQuality, 2);
        store.SetInt(GameKeys.FrameRates, 2);
        Variables.totalHealthPacks = 3;
        Variables.totalGernades = 3;
        Variables.SensitivityValue = 3.0f;
        Variables.SmoothnessValue = 0.3f;
        Variables.playerMoney = 10000;
        SavedVariables.SaveVariables(runtime);
    }
}
