namespace TwinFronts.Kits.Combat;

/// <summary>What a soldier is doing: waiting, closing in on the player, in firing range, or dead.</summary>
public enum EnemyState
{
    Idle,
    Chase,
    Attack,
    Dead,
}
