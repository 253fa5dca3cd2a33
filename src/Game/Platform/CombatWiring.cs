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
        hooks.PlayerDeathFadeOut = MissionReferee.PlayerDeathFadeOut;
        hooks.AmmunitionShot = GrenadeSupply.OnAmmunitionShot;
        hooks.LookSettings = ApplyLookSettings;
    }

    /// <summary>The top of the settings panel's sensitivity slider.</summary>
    public const float MaxSensitivity = 10f;

    private static float WithinOrZero(float value, float max) => float.IsFinite(value) ? Math.Clamp(value, 0f, max) : 0f;

    /// <summary>
    /// The look control follows the stored settings, not the in-memory record, so a slider or
    /// toggle change applies at once. While the store holds still nothing is read again: this runs
    /// every frame, and five keys hashed and looked up each time are work and cache lines for nothing.
    /// </summary>
    public static void ApplyLookSettings(LookControl look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var store = look.Runtime.Store;
        long stamp = store.ContentStamp;
        if (look.SettingsReadFrom == stamp)
            return;
        look.SettingsReadFrom = stamp;
        // A hand-edited store can hold any float; the look takes no more than the sliders can give, so
        // a huge or broken value cannot pin the view to the floor.
        look.Sensitivity = WithinOrZero(store.GetFloat(GameKeys.SensitivityValue, 0f), MaxSensitivity);
        look.Smoothing = WithinOrZero(store.GetFloat(GameKeys.SmoothnessValue, 0f), 1f);
        look.InvertY = ViewSettingsKeys.ReadInvertY(store);
        look.FieldOfView = ViewSettingsKeys.ReadFieldOfView(store);
        look.Runtime.Pointer.RawMotion = ViewSettingsKeys.ReadRawMouseInput(store);
    }
}
