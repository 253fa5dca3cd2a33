using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// The points in the combat kit's own work where the game plugs in, one set per runtime
/// (<see cref="CombatKit.Hooks(EngineRuntime)"/>). The game's platform seam sets them at
/// start-up; the kit never references the game. A hook left unset is skipped.
/// </summary>
public sealed class CombatHooks
{
    internal CombatHooks()
    {
    }

    /// <summary>Runs in the damage application that takes an enemy from above 0 to 0 or below, after the death notification and before the death is carried out.</summary>
    public Action<EnemyDamage>? Kill { get; set; }

    /// <summary>Runs after a player hit on a body part has been applied, when it scores a head shot.</summary>
    public Action<BodyPartDamage, EnemyDamage>? HeadShot { get; set; }

    /// <summary>Runs when an enemy damage component starts.</summary>
    public Action<EnemyDamage>? EnemyStart { get; set; }

    /// <summary>
    /// The player's death: the kit shows its fade object and runs the routine this returns on it,
    /// with the fade image, the fade colour and the fade length.
    /// </summary>
    public Func<Image, Rgba, float, IEnumerator<object?>>? PlayerDeathFadeOut { get; set; }

    /// <summary>Runs just before a shot takes one unit straight from the ammunition count of a weapon without a magazine.</summary>
    public Action<Weapon>? AmmunitionShot { get; set; }

    /// <summary>Runs when the look control starts and on every frame, to set its sensitivity and smoothing.</summary>
    public Action<LookControl>? LookSettings { get; set; }
}
