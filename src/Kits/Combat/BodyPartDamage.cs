using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// A hittable part of an enemy; a part with a head-shot sound is the head. Player hits apply to
/// the enemy first; then a head shot scores when the part has a head-shot sound, its flag is
/// clear, the enemy is at 0 or below, the attacker is nearer than 10000 units and the hit was no
/// explosion. The flag clears whenever the part is enabled (created, or shown again after being
/// hidden).
/// </summary>
public class BodyPartDamage : Component
{
    /// <summary>Hits from this far or farther never score a head shot.</summary>
    public const float HeadShotRange = 10000f;

    public EnemyDamage? Enemy { get; set; }

    public AudioClip? HeadShotSound { get; set; }

    public bool HeadShotFlag { get; set; }

    public float DamageMultiplier { get; set; } = 1f;

    protected override void OnCreate() => Enemy ??= Object.GetComponentInParent<EnemyDamage>();

    /// <summary>A head built ahead gets the source its head-shot sound plays through now, not at the shot.</summary>
    protected override void OnPrepared()
    {
        if (HeadShotSound != null && GetComponent<AudioSource>() == null)
            Object.Attach(new AudioSource());
    }

    /// <summary>The part is enabled (first shown, or shown again after being hidden): its flag clears.</summary>
    protected override void OnShown() => HeadShotFlag = false;

    /// <summary>A hit by the player, with the damage before this part's multiplier.</summary>
    public void ApplyPlayerHit(float damage, Vector3 attackerPosition, bool isExplosion)
    {
        var enemy = Enemy;
        if (enemy == null)
            return;
        enemy.ApplyDamage(new DamageInfo(damage * DamageMultiplier, attackerPosition, true, isExplosion));
        if (HeadShotSound == null || HeadShotFlag || enemy.HitPoints > 0f || isExplosion)
            return;
        if (!(Vector3.DistanceSquared(Object.Position, attackerPosition) < HeadShotRange * HeadShotRange))
            return;
        CombatSounds.Play(Object, HeadShotSound);
        HeadShotFlag = true;
        CombatWorld.For(Runtime).Hooks.HeadShot?.Invoke(this, enemy);
    }

    /// <summary>A hit from anything but the player: passed to the enemy, never a head shot.</summary>
    public void ApplyHit(DamageInfo info)
    {
        Enemy?.ApplyDamage(info with { Amount = info.Amount * DamageMultiplier, FromPlayer = false });
    }
}
