using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// An enemy's hit points and death. A damage application to an enemy at 0 or below is ignored;
/// one that takes it to 0 or below (exactly 0 when the damage covers what was left) raises
/// <see cref="Died"/>, then runs <see cref="CombatHooks.Kill"/>, then carries out the death:
/// the enemy stops, falls over and becomes a dead body whose parts can still be hit.
/// </summary>
public partial class EnemyDamage
{
    private CombatWorld? _world;

    public float MaxHitPoints { get; set; } = 100f;

    /// <summary>Seconds a dead body stays before it is removed.</summary>
    public float BodyLifetime { get; set; } = 10f;

    public bool IsDead => HitPoints <= 0f;

    /// <summary>True once the death has been carried out (after the kill hook).</summary>
    public bool DeathCarriedOut { get; private set; }

    /// <summary>Alive and part of the running scene.</summary>
    public bool IsAliveInScene => HitPoints > 0f && !IsDestroyed && Object.ActiveInScene;

    public DamageInfo LastDamage { get; private set; }

    /// <summary>Raised for every damage application that lands (the killing one included).</summary>
    public event Action<EnemyDamage, DamageInfo>? Damaged;

    /// <summary>The kit's death notification, raised before the kill hook runs.</summary>
    public event Action<EnemyDamage>? Died;

    protected override void OnCreate()
    {
        _world = CombatWorld.For(Runtime);
        if (!_world.Enemies.Contains(this))
            _world.Enemies.Add(this);
    }

    protected override void OnStart() => CombatHooks.EnemyStart?.Invoke(this);

    protected override void OnDestroy() => _world?.Enemies.Remove(this);

    public void ApplyDamage(DamageInfo info)
    {
        if (HitPoints <= 0f)
            return;
        // Negative or undefined damage would heal; it counts as no damage.
        float amount = info.Amount > 0f ? info.Amount : 0f;
        HitPoints = amount >= HitPoints ? 0f : HitPoints - amount;
        LastDamage = info;
        Damaged?.Invoke(this, info);
        if (HitPoints > 0f)
        {
            GetComponent<EnemyBrain>()?.OnDamaged(info);
            return;
        }
        Died?.Invoke(this);
        CombatHooks.Kill?.Invoke(this);
        CarryOutDeath();
    }

    private void CarryOutDeath()
    {
        DeathCarriedOut = true;
        var hull = GetComponent<CapsuleCollider>();
        if (hull != null)
            hull.Enabled = false;
        CombatSounds.Play(Object, CombatSounds.EnemyDeath);
        GetComponent<EnemyBrain>()?.OnDeath();
        if (!Object.IsDestroyed && Object.ActiveInScene && BodyLifetime > 0f)
            Invoke(Object.Destroy, BodyLifetime);
    }
}

/// <summary>
/// A hittable part of an enemy. Player hits apply to the enemy first; then a head shot scores
/// when the part has a head-shot sound, its flag is clear, the enemy is at 0 or below, the
/// attacker is nearer than 10000 units and the hit was no explosion. The flag clears whenever
/// the part is enabled (created, or shown again after being hidden).
/// </summary>
public partial class BodyPartDamage
{
    /// <summary>Hits from this far or farther never score a head shot.</summary>
    public const float HeadShotRange = 10000f;

    protected override void OnCreate() => Enemy ??= Object.GetComponentInParent<EnemyDamage>();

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
        CombatHooks.HeadShot?.Invoke(this, enemy);
    }

    /// <summary>A hit from anything but the player: passed to the enemy, never a head shot.</summary>
    public void ApplyHit(DamageInfo info)
    {
        Enemy?.ApplyDamage(info with { Amount = info.Amount * DamageMultiplier, FromPlayer = false });
    }
}
