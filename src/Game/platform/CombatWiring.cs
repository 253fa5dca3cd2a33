using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>Plugs the game's hooks into the combat kit; the executable calls this once at start-up.</summary>
public static class CombatWiring
{
    public static void Install()
    {
        CombatHooks.Kill = KillRewards.OnKill;
        CombatHooks.HeadShot = KillRewards.OnHeadShot;
        CombatHooks.EnemyStart = KillRewards.OnEnemyStart;
        CombatHooks.PlayerDeathFadeOut = LevelManager.PlayerDeathFadeOut;
        CombatHooks.AmmunitionShot = Gernade_Script.OnAmmunitionShot;
        CombatHooks.LookSettings = ApplyLookSettings;
    }

    /// <summary>The look control follows the stored settings, not the in-memory record, so a slider change applies at once.</summary>
    public static void ApplyLookSettings(LookControl look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var store = look.Runtime.Store;
        look.Sensitivity = store.GetFloat(GameKeys.SensitivityValue, 0f);
        look.Smoothing = store.GetFloat(GameKeys.SmoothnessValue, 0f);
    }
}
