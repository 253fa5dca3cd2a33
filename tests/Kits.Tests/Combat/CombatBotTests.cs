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
        CombatHooks.Kill = _ => kills++;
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

        bool won = host.RunUntil(() => kills >= 5 || rig.IsDead, 240 * 60);

        Assert.True(won && !rig.IsDead, $"kills {kills}, player hp {rig.Health.HitPoints}, t {runtime.Time.GameTime:0.0}");
        Assert.True(runtime.Time.GameTime < 240);
    }
}
