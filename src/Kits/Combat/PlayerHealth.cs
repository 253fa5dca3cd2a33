using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>The player's hit points.</summary>
public class PlayerHealth : Component
{
    private bool _dead;

    public float HitPoints { get; set; } = 100f;

    public float MaxHitPoints { get; set; } = 100f;

    public bool IsDead => _dead;

    /// <summary>Share of every damage, 0 to 1, that armour takes in place of the player; 0 without armour.</summary>
    public float ArmourShare { get; set; }

    /// <summary>Hit points lost to damage so far (what an overkill goes beyond 0 is not counted).</summary>
    public float DamageTaken { get; private set; }

    /// <summary>Game time of the death, or null while alive.</summary>
    public double? DiedAt { get; private set; }

    /// <summary>Raised for every damage that lands: the amount and where it came from.</summary>
    public event Action<float, Vector3>? Damaged;

    /// <summary>Raised once, when the hit points reach 0.</summary>
    public event Action<PlayerHealth>? Died;

    /// <summary>
    /// Raises the hit points by the amount, never above the maximum; nothing changes while they
    /// are below 1 (a dying player cannot be healed). The food-or-drink flag is accepted for the
    /// game's call and changes nothing here.
    /// </summary>
    public void Heal(float amount, bool foodOrDrink)
    {
        _ = foodOrDrink;
        if (HitPoints < 1f || !(amount > 0f))
            return;
        float raised = MathF.Min(MaxHitPoints, HitPoints + amount);
        if (raised > HitPoints)
            HitPoints = raised;
    }

    /// <summary>Takes damage from an enemy or an explosion; at 0 the player dies.</summary>
    public void ApplyDamage(float amount, Vector3 from)
    {
        if (_dead || !(amount > 0f) || HitPoints <= 0f)
            return;
        if (ArmourShare > 0f && float.IsFinite(ArmourShare))
            amount *= 1f - Math.Clamp(ArmourShare, 0f, 1f);
        if (!(amount > 0f))
            return;
        DamageTaken += MathF.Min(amount, HitPoints);
        HitPoints = amount >= HitPoints ? 0f : HitPoints - amount;
        Damaged?.Invoke(amount, from);
        CombatSounds.Play(Object, CombatWorld.For(Runtime).Sounds.PlayerHurt, 0.8f);
        if (HitPoints <= 0f)
            MarkDead();
    }

    /// <summary>Runs the death once, also when the hit points were set to 0 from outside.</summary>
    internal void MarkDead()
    {
        if (_dead)
            return;
        _dead = true;
        DiedAt = Time.GameTime;
        Died?.Invoke(this);
        GetComponent<PlayerRig>()?.OnPlayerDied();
    }
}
