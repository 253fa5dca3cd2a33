using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// An enemy's hit points and death. A damage application to an enemy at 0 or below is ignored;
/// one that takes it to 0 or below (exactly 0 when the damage covers what was left) raises
/// <see cref="Died"/>, then runs the kill hook (<see cref="CombatHooks.Kill"/>), then carries out
/// the death: the enemy stops, falls over and becomes a dead body whose parts can still be hit.
/// </summary>
public class EnemyDamage : Component
{
    private CombatWorld? _world;
    private EnemyBrain? _brain;
    private readonly Action _removeBody;

    public EnemyDamage()
    {
        // Made with the soldier, so a death schedules the body's removal without garbage.
        _removeBody = RemoveBody;
    }

    public float HitPoints { get; set; } = 100f;

    public float MaxHitPoints { get; set; } = 100f;

    /// <summary>Seconds a dead body stays before it is removed.</summary>
    public float BodyLifetime { get; set; } = 10f;

    public bool IsDead => HitPoints <= 0f;

    /// <summary>True once the death has been carried out (after the kill hook).</summary>
    public bool DeathCarriedOut { get; private set; }

    /// <summary>Alive and part of the running scene.</summary>
    public bool IsAliveInScene => HitPoints > 0f && !IsDestroyed && Object.ActiveInScene;

    public DamageInfo LastDamage { get; private set; }

    /// <summary>
    /// The soldier's brain on the same object, or null: the first live one, as GetComponent finds it,
    /// kept while it lives, so what looks at every soldier each frame walks no component lists.
    /// </summary>
    public EnemyBrain? Brain => _brain is { IsDestroyed: false } ? _brain : _brain = GetComponent<EnemyBrain>();

    /// <summary>Raised for every damage application that lands (the killing one included).</summary>
    public event Action<EnemyDamage, DamageInfo>? Damaged;

    /// <summary>The kit's death notification, raised before the kill hook runs.</summary>
    public event Action<EnemyDamage>? Died;

    private CombatWorld World => _world ??= CombatWorld.For(Runtime);

    protected override void OnCreate()
    {
        if (!World.Enemies.ContainsSame(this))
            World.Enemies.Add(this);
    }

    protected override void OnStart() => World.Hooks.EnemyStart?.Invoke(this);

    protected override void OnDestroy() => _world?.Enemies.RemoveSame(this);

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
            Brain?.OnDamaged(info);
            return;
        }
        Died?.Invoke(this);
        World.Hooks.Kill?.Invoke(this);
        CarryOutDeath();
    }

    private void RemoveBody() => Object.Destroy();

    private void CarryOutDeath()
    {
        DeathCarriedOut = true;
        var hull = GetComponent<CapsuleCollider>();
        if (hull != null)
            hull.Enabled = false;
        CombatSounds.Play(Object, World.Sounds.EnemyDeath);
        Brain?.OnDeath();
        if (!Object.IsDestroyed && Object.ActiveInScene && BodyLifetime > 0f)
            CallAfter(_removeBody, BodyLifetime);
    }
}
