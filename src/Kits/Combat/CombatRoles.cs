using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// The points in the combat kit's own work where the game plugs in. The game's platform seam
/// sets them at start-up; the kit never references the game.
/// </summary>
public static class CombatHooks
{
    /// <summary>Runs in the damage application that takes an enemy from above 0 to 0 or below, after the death notification and before the death is carried out.</summary>
    public static Action<EnemyDamage>? Kill { get; set; }

    /// <summary>Runs after a player hit on a body part has been applied, when it scores a head shot.</summary>
    public static Action<BodyPartDamage, EnemyDamage>? HeadShot { get; set; }

    /// <summary>Runs when an enemy damage component starts.</summary>
    public static Action<EnemyDamage>? EnemyStart { get; set; }

    /// <summary>
    /// The player's death: the kit shows its fade object and runs the routine this returns on it,
    /// with the fade image, the fade colour and the fade length.
    /// </summary>
    public static Func<Image, Rgba, float, IEnumerator<object?>>? PlayerDeathFadeOut { get; set; }

    /// <summary>Runs just before a shot takes one unit straight from the ammunition count of a weapon without a magazine.</summary>
    public static Action<Weapon>? AmmunitionShot { get; set; }

    /// <summary>Runs when the look control starts and on every frame, to set its sensitivity and smoothing.</summary>
    public static Action<LookControl>? LookSettings { get; set; }

    public static void Clear()
    {
        Kill = null;
        HeadShot = null;
        EnemyStart = null;
        PlayerDeathFadeOut = null;
        AmmunitionShot = null;
        LookSettings = null;
    }
}

/// <summary>Where a hit came from; explosions never score head shots.</summary>
public readonly record struct DamageInfo(float Amount, Vector3 AttackerPosition, bool FromPlayer, bool IsExplosion);

/// <summary>On the main camera: refers to the player object and to the weapon object.</summary>
public partial class CameraController : Component
{
    public SceneObject? Player { get; set; }

    public SceneObject? WeaponObject { get; set; }
}

/// <summary>The player's hit points.</summary>
public partial class PlayerHealth : Component
{
    public float HitPoints { get; set; } = 100f;

    public float MaxHitPoints { get; set; } = 100f;
}

/// <summary>Mouse and stick look of the player rig.</summary>
public partial class LookControl : Component
{
    public float Sensitivity { get; set; }

    public float Smoothing { get; set; }
}

/// <summary>On the weapon object or a child: the player's weapons in their order.</summary>
public partial class WeaponsManager : Component
{
    public List<SceneObject> Weapons { get; } = new();
}

public enum WeaponKind
{
    Magazine,
    Melee,
    Thrown,
}

/// <summary>One weapon: its whole number and ammunition count, which the game may raise and the kit spends.</summary>
public partial class Weapon : Component
{
    public int WeaponNumber { get; set; }

    public int Ammo { get; set; }

    public WeaponKind Kind { get; set; }
}

/// <summary>An enemy's hit points and death.</summary>
public partial class EnemyDamage : Component
{
    public float HitPoints { get; set; } = 100f;
}

/// <summary>A hittable part of an enemy; a part with a head-shot sound is the head.</summary>
public partial class BodyPartDamage : Component
{
    public EnemyDamage? Enemy { get; set; }

    public AudioClip? HeadShotSound { get; set; }

    public bool HeadShotFlag { get; set; }

    public float DamageMultiplier { get; set; } = 1f;
}
