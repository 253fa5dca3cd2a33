using System.Runtime.CompilerServices;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>The kit's per-runtime registry of the player rig and the enemies, so lookups need no scene walks.</summary>
internal sealed class CombatWorld
{
    private static readonly ConditionalWeakTable<EngineRuntime, CombatWorld> Worlds = new();

    public readonly List<EnemyDamage> Enemies = new();

    public PlayerRig? Player;

    public static CombatWorld For(EngineRuntime runtime) => Worlds.GetValue(runtime, static _ => new CombatWorld());

    public int CountAlive()
    {
        int n = 0;
        for (int i = 0; i < Enemies.Count; i++)
        {
            if (Enemies[i].IsAliveInScene)
                n++;
        }
        return n;
    }
}
