using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// How many soldiers may attack the player at one time in a runtime. A soldier that wants to
/// shoot or swing takes a token first and gives it back when its turn is over, it loses sight of
/// the player, or it dies; the others wait, so a crowd does not all fire at once.
/// </summary>
public sealed class AttackTokens
{
    // Sized for the default budget and kept as large as the budget, so taking a token never grows it in play.
    private readonly List<EnemyBrain> _holders = new(8);

    // Made with the type rather than at the first prune, which would come in the middle of a fight.
    private static readonly Predicate<EnemyBrain> Gone = static s => s.IsDestroyed || s.State == EnemyState.Dead || !s.Object.ActiveInScene;
    private int _budget = 2;

    internal AttackTokens()
    {
    }

    /// <summary>Soldiers that may attack at once.</summary>
    public int Budget
    {
        get => _budget;
        set
        {
            _budget = value;
            _holders.EnsureCapacity(value);
        }
    }

    /// <summary>Soldiers holding a token now.</summary>
    public int InUse
    {
        get
        {
            Prune();
            return _holders.Count;
        }
    }

    public bool Holds(EnemyBrain soldier) => _holders.ContainsSame(soldier);

    /// <summary>True when the soldier holds a token, taking a free one when it has none.</summary>
    public bool TryTake(EnemyBrain soldier)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        if (_holders.ContainsSame(soldier))
            return true;
        Prune();
        if (_holders.Count >= Budget)
            return false;
        _holders.Add(soldier);
        return true;
    }

    public void Release(EnemyBrain soldier) => _holders.RemoveSame(soldier);

    /// <summary>Tokens of the dead and the removed come back.</summary>
    private void Prune() => _holders.RemoveAll(Gone);
}
