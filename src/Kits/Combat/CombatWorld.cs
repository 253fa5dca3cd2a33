using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// Everything the kit keeps for one runtime: the player rig and the enemies (so lookups need no
/// scene walks), the game's hooks and the sound clips. A fresh runtime starts with none set.
/// </summary>
internal sealed class CombatWorld
{
    public readonly List<EnemyDamage> Enemies = new();

    public readonly CombatHooks Hooks = new();

    public readonly CombatSounds Sounds = new();

    public readonly AttackTokens AttackTokens = new();

    /// <summary>Scratch lists of a blast, kept so an explosion allocates nothing.</summary>
    public readonly List<Collider> BlastTouched = new();

    public readonly List<EnemyDamage> BlastVictims = new();

    public PlayerRig? Player;

    /// <summary>Where the latest enemy attack (a shot or a swing) was made, and how many there have been.</summary>
    public Vector3 LastAttackAt;

    public int AttackCount;

    /// <summary>An enemy attacked from here: a sound the player's side can hear.</summary>
    public void NoteAttack(Vector3 at)
    {
        LastAttackAt = at;
        AttackCount++;
    }

    private Scene? _preparedFor;

    /// <summary>Soldiers built ahead for the active scene and not yet spawned.</summary>
    public int PreparedSoldiers { get; private set; }

    /// <summary>Counts soldiers built ahead (or, negative, sent in) for the scene; a new scene starts the count again.</summary>
    public void SoldiersPrepared(Scene? scene, int change)
    {
        if (scene != _preparedFor)
        {
            _preparedFor = scene;
            PreparedSoldiers = 0;
        }
        PreparedSoldiers = Math.Max(0, PreparedSoldiers + change);
    }

    /// <summary>Grenades built ahead for the active scene and not yet thrown.</summary>
    public readonly Queue<SceneObject> PreparedGrenades = new();

    /// <summary>The next grenade prepared for the scene, or null when there is none left.</summary>
    public SceneObject? TakePreparedGrenade(Scene scene)
    {
        while (PreparedGrenades.Count > 0)
        {
            var next = PreparedGrenades.Dequeue();
            if (!next.IsDestroyed && next.Scene == scene && scene.Runtime.ActiveScene == scene)
                return next;
        }
        return null;
    }

    public static CombatWorld For(EngineRuntime runtime) => runtime.GetOrAdd(static _ => new CombatWorld());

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
