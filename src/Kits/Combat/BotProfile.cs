namespace TwinFronts.Kits.Combat;

/// <summary>
/// How the <see cref="AutoPilot"/> plays. The expert knows where every enemy is and aims
/// exactly; the novice has a player's limits: it sees only what is in view, reacts late, turns
/// at a human speed and misses more the farther the target and the faster it moves itself.
/// </summary>
public enum BotProfile
{
    Expert,
    Novice,
}
