using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>Plugs the game's hooks into the combat kit of a runtime; the executable calls this once per runtime at start-up.</summary>
public static class CombatWiring
{
    public static void Install(EngineRuntime runtime)
    {
        var hooks = CombatKit.Hooks(runtime);
        hooks.Kill = KillRewards.OnKill;
        hooks.HeadShot = KillRewards.OnHeadShot;
        hooks.EnemyStart = KillRewards.OnEnemyStart;
        hooks.PlayerDeathFadeOut = LevelManager.PlayerDeathFadeOut;
        hooks.AmmunitionShot = Gernade_Script.OnAmmunitionShot;
        hooks.LookSettings = ApplyLookSettings;
    }

    /// <summary>The look control follows the stored settings, not the in-memory record, so a slider or toggle change applies at once.</summary>
    public static void ApplyLookSettings(LookControl look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var store = look.Runtime.Store;
        look.Sensitivity = store.GetFloat(GameKeys.SensitivityValue, 0f);
        look.Smoothing = store.GetFloat(GameKeys.SmoothnessValue, 0f);
        look.InvertY = ViewSettingsKeys.ReadInvertY(store);
        look.FieldOfView = ViewSettingsKeys.ReadFieldOfView(store);
    }
}
