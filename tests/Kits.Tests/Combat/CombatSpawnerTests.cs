/*
 * Checks how EnemySpawner paces its soldiers, picks a spawn point and waits while its group is
 * hidden, and how one soldier reaches a player behind cover. AddSpawner builds a spawner with
 * short timings, and a test adjusts it and subscribes to EnemySpawned before the first frame runs.
 * Simulated time then drives the spawning, and the collected soldiers are compared with the
 * spawner's own counts.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Kits.Tests.Combat;

public class CombatSpawnerTests
{
    /// <summary>
    /// Runs no frame, so callers can still change the limits on the returned spawner. The points
    /// become children of the spawner but are placed in world coordinates; with no points the list
    /// stays empty and the spawner's own place is used.
    /// </summary>
    private static EnemySpawner AddSpawner(EngineRuntime runtime, SceneObject? parent, params Vector3[] points)
    {
        var scene = runtime.ActiveScene!;
        var o = scene.CreateObject("Spawner", parent);
        o.Position = new Vector3(0, 0, -20);
        var spawner = o.Attach(new EnemySpawner { TotalToSpawn = 5, MaxAlive = 2, Interval = 1f, FirstDelay = 0f });
        foreach (var p in points)
        {
            var point = scene.CreateObject("Point", o);
            point.Position = p;
            spawner.SpawnPoints.Add(point);
        }
        return spawner;
    }

    [Fact]
    public void Spawner_keeps_at_most_its_live_limit_and_stops_at_its_total()
    {
        var (runtime, host) = CombatArena.Start(crates: false);
        var spawner = AddSpawner(runtime, null);
        spawner.BodyColor = new Rgba(0.2f, 0.3f, 0.9f);
        var spawned = new List<EnemyDamage>();
        spawner.EnemySpawned += spawned.Add;
        // Five seconds at one spawn a second would be enough for all five, so a count of two shows
        // the live limit at work.
        host.RunSeconds(5f);
        Assert.Equal(2, spawned.Count);
        Assert.Equal(2, spawner.AliveCount);
        // With no points given, soldiers appear at the spawner itself, in its colour.
        Assert.All(spawned, e => Assert.True(Vector3.Distance(e.Object.Position, new Vector3(0, 0, -20)) < 1f));
        Assert.Equal(new Rgba(0.2f, 0.3f, 0.9f), spawned[0].Object.FindChild("Torso")!.GetComponent<Visual>()!.Color);

        // Each round kills the living and leaves time for two more: the total goes from 2 to 4 to
        // 5, and the remaining rounds show that no sixth follows.
        for (int round = 0; round < 6; round++)
        {
            // Loops over a copy, since the event handler adds to this list and a change during the
            // loop would throw.
            foreach (var e in spawned.ToList())
                e.ApplyDamage(new DamageInfo(500, Vector3.Zero, false, false));
            host.RunSeconds(2.1f);
        }
        Assert.Equal(5, spawned.Count);
        Assert.Equal(5, spawner.Spawned);
        Assert.True(spawner.Finished);
    }

    [Fact]
    public void Spawner_avoids_points_near_the_player_while_another_is_free()
    {
        var (runtime, host) = CombatArena.Start(crates: false);
        CombatArena.SpawnRig(runtime, new Vector3(0, 0, 10));
        var near = new Vector3(3, 0, 10);
        var far = new Vector3(-20, 0, -20);
        var spawner = AddSpawner(runtime, null, near, far);
        // With the live limit raised to the total, five spawns 0.1 seconds apart fit well inside
        // the one second run.
        spawner.MaxAlive = 5;
        spawner.Interval = 0.1f;
        var spawned = new List<EnemyDamage>();
        spawner.EnemySpawned += spawned.Add;
        host.RunSeconds(1f);
        Assert.Equal(5, spawned.Count);
        // The near point is 3 m from the player and the far one about 36 m, so the distance to the
        // far point tells clearly which was used.
        Assert.All(spawned, e => Assert.True(Vector3.Distance(e.Object.Position, far) < 3f, $"at {e.Object.Position}"));

        // Every point near the player: the farthest is used.
        var (runtime2, host2) = CombatArena.Start(crates: false);
        CombatArena.SpawnRig(runtime2, new Vector3(0, 0, 10));
        var only = AddSpawner(runtime2, null, new Vector3(2, 0, 10), new Vector3(5, 0, 10));
        EnemyDamage? first = null;
        // Keeps the first soldier only; later ones do not replace it.
        only.EnemySpawned += e => first ??= e;
        // Two frames suffice with no first delay, and leave the soldier hardly any time to walk
        // off its point.
        host2.RunFrames(2);
        Assert.Equal(5f, first!.Object.Position.X, 1);
    }

    [Fact]
    public void A_hidden_group_spawns_nothing_until_it_is_shown()
    {
        var (runtime, host) = CombatArena.Start(crates: false);
        var group = runtime.ActiveScene!.CreateObject("Group");
        group.Hide();
        var spawner = AddSpawner(runtime, group);
        host.RunSeconds(3f);
        Assert.Equal(0, spawner.Spawned);
        Assert.Equal(0, CombatKit.LivingEnemyCount(runtime));
        group.Show();
        // Exactly one soldier after half a second shows that the three hidden seconds were not
        // saved up as overdue spawns.
        host.RunSeconds(0.5f);
        Assert.Equal(1, spawner.Spawned);
        Assert.Equal(1, CombatKit.LivingEnemyCount(runtime));
    }

    [Fact]
    public void An_alerted_soldier_closes_in_around_cover_and_wounds_a_passive_player()
    {
        // The box is 6 wide and 2 high, and stands on the straight line between the soldier at z =
        // -6 and the player at z = 6.
        var (runtime, host) = CombatArena.Start(crates: false, extra: scene =>
            CombatArena.Box(scene, "Cover", new Vector3(0, 1f, 0), new Vector3(6, 2, 1)));
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 6));
        var enemy = CombatArena.SpawnEnemy(runtime, new Vector3(0, 0, -6));
        var brain = enemy.GetComponent<EnemyBrain>()!;
        host.RunSeconds(1f);
        Assert.Equal(EnemyState.Idle, brain.State); // the cover hides the player
        // A shot gives the player away.
        enemy.ApplyDamage(new DamageInfo(1, rig.Object.Position, true, false));
        // Allows 1800 frames, 30 seconds at 60 a second, for the walk around the cover and the
        // first hit.
        Assert.True(host.RunUntil(() => rig.Health.HitPoints < 100f, 30 * 60));
        float gap = Vector3.Distance(enemy.Object.Position, rig.Object.Position);
        Assert.True(brain.CanSeePlayer);
        // The soldier must have come forward or stepped out past the cover's half width of 3.
        Assert.True(enemy.Object.Position.Z > -6f || MathF.Abs(enemy.Object.Position.X) > 3f, $"enemy at {enemy.Object.Position}");
        Assert.True(gap < 14f, $"gap {gap}");
    }
}
