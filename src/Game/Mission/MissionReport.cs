using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>A snapshot of the running mission for the run summary.</summary>
public sealed record MissionReport(string Level, int EnemiesKilled, int HeadShots, int Target, float Time, string Result)
{
    /// <summary>How the player's fight has gone, or null when the mission has no player.</summary>
    public MissionCombat? Combat { get; init; }

    /// <summary>The state of the mission running in the runtime, or null when no mission scene is active there.</summary>
    public static MissionReport? Capture(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var state = MissionState.Of(runtime);
        var mission = state.Running;
        if (mission == null || mission.IsDestroyed)
            return null;
        string result = mission.Outcome switch
        {
            MissionOutcome.Won => "won",
            MissionOutcome.Lost or MissionOutcome.Died => "lost",
            _ => "playing",
        };
        return new MissionReport(LevelProgress.CurrentLevel(runtime), state.EnemiesKilled, state.HeadShots, mission.KillTarget, mission.TimeLeft, result)
        {
            Combat = MissionCombat.Capture(runtime, mission),
        };
    }
}

/// <summary>
/// The player's side of a mission: shots fired (rounds, knife swings, grenades), hits on living
/// enemies, hit points lost, health packs used, the hit points left, and the seconds the player
/// lived when they died (null while alive); <see cref="Bot"/> names the bot profile that played,
/// null for a person.
/// </summary>
public sealed record MissionCombat(int ShotsFired, int Hits, float DamageTaken, int HealthPacksUsed, float Health, float? DiedAfter)
{
    public string? Bot { get; init; }

    /// <summary>The name of the weapon in hand (as the HUD shows it), or null with none.</summary>
    public string? Weapon { get; init; }

    internal static MissionCombat? Capture(EngineRuntime runtime, MissionReferee mission)
    {
        var rig = CombatKit.Player(runtime);
        if (rig == null || rig.IsDestroyed)
            return null;
        var button = mission.Object.Scene?.FindComponent<HealthPackButton>();
        var health = rig.Health;
        float? diedAfter = health.DiedAt is { } died ? (float)(died - rig.CreatedAt) : null;
        string? bot = rig.Pilot is { IsDestroyed: false } pilot ? (pilot.Profile == BotProfile.Novice ? "novice" : "expert") : null;
        return new MissionCombat(rig.ShotsFired, rig.Hits, health.DamageTaken, button?.PacksUsed ?? 0, health.HitPoints, diedAfter) { Bot = bot, Weapon = rig.Weapons?.CurrentWeapon?.DisplayName };
    }
}
