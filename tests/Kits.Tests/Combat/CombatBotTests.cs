/*
 * Lets the AutoPilot component play a player rig on the fixed clock and checks how the fight comes
 * out. The tests start a fresh arena, spawn the rig, add the pilot and then only advance frames,
 * so what happens in between comes from the pilot and the enemies. Hooks, callbacks and events
 * count what the assertions need.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Kits.Tests.Combat;

public class CombatBotTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Bot_kills_five_spawned_enemies_well_inside_four_minutes(int seed)
    {
        var (runtime, host) = CombatArena.Start(seed: seed);
        int kills = 0;
        CombatKit.Hooks(runtime).Kill = _ => kills++;
        var points = new List<SceneObject>();
        foreach (var p in new[] { new Vector3(-20, 0, -25), new Vector3(0, 0, -26), new Vector3(20, 0, -25), new Vector3(24, 0, 0), new Vector3(-24, 0, 0) })
        {
            var o = runtime.ActiveScene!.CreateObject("Point");
            o.Position = p;
            points.Add(o);
        }
        var spawnerObject = runtime.ActiveScene!.CreateObject("Spawner");
        var spawner = spawnerObject.Attach(new EnemySpawner { TotalToSpawn = 5 });
        spawner.SpawnPoints.AddRange(points);
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 24));
        rig.Object.AddComponent<AutoPilot>();

        // The limit is in frames: 240 * 60 is 240 s at 60 frames a second. The rig's death also
        // ends the run, so a lost fight fails at once with its numbers.
        bool won = host.RunUntil(() => kills >= 5 || rig.IsDead, 240 * 60);

        Assert.True(won && !rig.IsDead, $"kills {kills}, player hp {rig.Health.HitPoints}, t {runtime.Time.GameTime:0.0}");
        Assert.True(runtime.Time.GameTime < 240);
    }

    /// <summary>
    /// The threshold is strict: 39.9 asks, 40 does not.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(39.9f, true)]
    [InlineData(40f, false)]
    public void Bot_asks_for_a_health_pack_below_forty_hit_points(float hitPoints, bool asks)
    {
        var (runtime, host) = CombatArena.Start(crates: false);
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 10));
        var pilot = rig.Object.AddComponent<AutoPilot>();
        int asked = 0;
        pilot.UseHealthPack = () =>
        {
            asked++;
            // Healing lifts the rig back over the threshold, so three frames bring one request; 30
            // + 100 ends at 100, not 130.
            rig.Health.Heal(100, false);
            return true;
        };
        rig.Health.HitPoints = hitPoints;
        host.RunFrames(3);
        Assert.Equal(asks ? 1 : 0, asked);
        Assert.Equal(asks ? 100f : hitPoints, rig.Health.HitPoints);
    }

    [Fact]
    public void Bot_throws_its_grenade_at_a_group_and_the_blast_hits_them()
    {
        var (runtime, host) = CombatArena.Start(crates: false);
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 10));
        var group = new[] { new Vector3(-0.8f, 0, -2), new Vector3(0.8f, 0, -2) }.Select(p => CombatArena.SpawnEnemy(runtime, p)).ToList();
        foreach (var e in group)
        {
            e.HitPoints = 1000f;
            e.GetComponent<EnemyBrain>()!.WalkSpeed = 0f; // they stay where they are
        }
        // A set, so an enemy damaged twice still counts once.
        var blasted = new HashSet<EnemyDamage>();
        foreach (var e in group)
            e.Damaged += (who, info) => { if (info.IsExplosion) blasted.Add(who); };
        var grenade = rig.Weapons!.FindByNumber(10)!;
        // With a single grenade, Ammo reaching 0 marks the throw.
        grenade.Ammo = 1;
        var pilot = rig.Object.AddComponent<AutoPilot>();
        Assert.True(host.RunUntil(() => grenade.Ammo == 0, 10 * 60));
        Assert.Equal(1, pilot.GrenadesThrown);
        // The ammo drops at the throw and the blast comes later, so time must pass before the set
        // is checked.
        host.RunSeconds(2.5f);
        Assert.Equal(2, blasted.Count);
    }
}
