using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>What the game does when the combat kit reports a kill, a head shot or a new enemy.</summary>
public static class KillRewards
{
    /// <summary>The least a kill pays.</summary>
    public const int LeastReward = 30;

    /// <summary>The most a kill pays: the draw's upper bound, 70, is never drawn.</summary>
    public const int MostReward = 69;

    /// <summary>Pays a kill: 30 to 69 money into the purse and the mission's gain, shown in the kill popup, saved at once in the runtime's store.</summary>
    public static void KillMonster(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // The engine's range takes its bounds in either order and never draws the upper one.
        int reward = runtime.Random.Range(MostReward + 1, LeastReward);
        var mission = MissionState.Of(runtime);
        mission.KillPopupMoney = reward;
        MissionReferee.RunningIn(runtime)?.WriteKillPopup();
        mission.CurrentKillPopup?.Show();
        var variables = Variables.Of(runtime);
        variables.PlayerMoney = Money.Add(variables.PlayerMoney, reward);
        variables.PlayerMoneyGained = Money.Add(variables.PlayerMoneyGained, reward);
        SavedVariables.SaveVariables(runtime);
    }

    /// <summary>The kill hook: runs once for the damage that takes an enemy to 0 hit points, whoever dealt it.</summary>
    public static void OnKill(EnemyDamage enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        KillMonster(enemy.Runtime);
        MissionState.Of(enemy.Runtime).EnemiesKilled++;
    }

    /// <summary>The head-shot hook: the kit has already checked the hit.</summary>
    public static void OnHeadShot(BodyPartDamage part, EnemyDamage enemy)
    {
        ArgumentNullException.ThrowIfNull(part);
        var mission = MissionState.Of(part.Runtime);
        mission.HeadShots++;
        mission.CurrentHeadShotPopup?.Show();
    }

    /// <summary>The enemy-start hook: each new enemy reads the game variables back from the store.</summary>
    public static void OnEnemyStart(EnemyDamage enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        SavedVariables.Load(enemy.Runtime);
    }
}
