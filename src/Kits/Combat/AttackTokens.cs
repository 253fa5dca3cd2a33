namespace TwinFronts.Kits.Combat;

/// <summary>
/// How many soldiers may attack the player at one time in a runtime. A soldier that wants to
/// shoot or swing takes a token first and gives it back when its turn is over, it loses sight of
/// the player, or it dies; the others wait, so a crowd does not all fire at once.
/// </summary>
public sealed class AttackTokens
{
    private readonly List<EnemyBrain> _holders = new();

    internal AttackTokens()
    {
    }

    /// <summary>Soldiers that may attack at once.</summary>
    public int Budget { get; set; } = 2;

    /// <summary>Soldiers holding a token now.</summary>
    public int InUse
    {
        get
        {
            Prune();
            return _holders.Count;
        }
    }

    public bool Holds(EnemyBrain soldier) => _holders.Contains(soldier);

    /// <summary>True when the soldier holds a token, taking a free one when it has none.</summary>
    public bool TryTake(EnemyBrain soldier)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        if (_holders.Contains(soldier))
            return true;
        Prune();
        if (_holders.Count >= Budget)
            return false;
        _holders.Add(soldier);
        return true;
    }

    public void Release(EnemyBrain soldier) => _holders.Remove(soldier);

    /// <summary>Tokens of the dead and the removed come back.</summary>
    private void Prune() => _holders.RemoveAll(static s => s.IsDestroyed || s.State == EnemyState.Dead || !s.Object.ActiveInScene);
}
