/*
 * Checks how damage to enemies turns into kills, head shots and dead bodies, and when the kit's
 * hooks are told. The tests spawn enemies in the small arena and hurt them either directly through
 * EnemyDamage or through a body part, which passes the hit on to its enemy. Hooks and sounds are
 * kept per runtime, so each test sets them on its own runtime and counts the calls. Frames are run
 * where an enemy has to start, fall or be removed.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Kits.Tests.Combat;

public class CombatDamageTests
{
    [Fact]
    public void The_brain_an_enemy_keeps_is_the_one_on_its_object_even_when_it_came_later()
    {
        var (runtime, host) = CombatArena.Start();
        var soldier = CombatArena.SpawnEnemy(runtime, new Vector3(0, 0, -5));
        Assert.Same(soldier.GetComponent<EnemyBrain>(), soldier.Brain);

        // A target with no brain at first, given one later: the brain is found then, and hurting it alerts it.
        var target = runtime.ActiveScene!.CreateObject("Target").AddComponent<EnemyDamage>();
        // Having no brain must not be remembered as final: the one added below has to be found
        // after the next frame.
        Assert.Null(target.Brain);
        var brain = target.Object.AddComponent<EnemyBrain>();
        host.RunFrame();
        Assert.Same(brain, target.Brain);
        // One point of damage is enough to alert the brain; the enemy need not come near death.
        target.ApplyDamage(new DamageInfo(1, Vector3.Zero, true, false));
        Assert.True(brain.HasSeenPlayer);
    }

    [Fact]
    public void Kill_hook_runs_once_after_the_death_notification_and_before_the_death_is_carried_out()
    {
        var (runtime, host) = CombatArena.Start();
        var enemy = CombatArena.SpawnEnemy(runtime, new Vector3(0, 0, -5));
        host.RunFrames(2);
        var calls = new List<string>();
        // Both callbacks write down the state as text at the moment they run, so what changes
        // afterwards cannot alter the record.
        enemy.Died += e => calls.Add($"died hp={e.HitPoints} carried={e.DeathCarriedOut}");
        CombatKit.Hooks(runtime).Kill = e => calls.Add($"kill hp={e.HitPoints} carried={e.DeathCarriedOut} hull={e.GetComponent<CapsuleCollider>()!.Enabled}");

        // The first 60 leaves the enemy alive and calls nothing. The second takes it past zero,
        // yet the callbacks read exactly 0.
        enemy.ApplyDamage(new DamageInfo(60, Vector3.Zero, true, false));
        Assert.Empty(calls);
        enemy.ApplyDamage(new DamageInfo(60, Vector3.Zero, false, false));
        // At both calls the death is not yet carried out, and the hook still finds the hull
        // enabled. By the time ApplyDamage returns, both have changed.
        Assert.Equal(new[] { "died hp=0 carried=False", "kill hp=0 carried=False hull=True" }, calls);
        Assert.True(enemy.DeathCarriedOut);
        Assert.False(enemy.GetComponent<CapsuleCollider>()!.Enabled);

        // Further hits on the body change nothing and count nothing.
        enemy.ApplyDamage(new DamageInfo(500, Vector3.Zero, true, false));
        CombatArena.Part(enemy, "Head").ApplyPlayerHit(50, Vector3.Zero, false);
        Assert.Equal(2, calls.Count);
        Assert.Equal(0f, enemy.HitPoints);
    }

    /// <summary>
    /// More damage than is left stops at 0, while negative and NaN damage take nothing, so a bad
    /// value can neither heal an enemy nor spoil its hit points.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 0f)]
    [InlineData(100f, 250f, 0f)]
    [InlineData(0.1f, 0.1f, 0f)]
    [InlineData(100f, 99.5f, 0.5f)]
    [InlineData(100f, -20f, 100f)]
    [InlineData(100f, float.NaN, 100f)]
    public void Damage_subtracts_and_stops_at_exactly_zero(float hitPoints, float damage, float left)
    {
        var (runtime, host) = CombatArena.Start();
        var enemy = CombatArena.SpawnEnemy(runtime, new Vector3(0, 0, -5));
        // Set before the first frame, so the enemy starts with this value.
        enemy.HitPoints = hitPoints;
        host.RunFrame();
        int kills = 0;
        CombatKit.Hooks(runtime).Kill = _ => kills++;
        enemy.ApplyDamage(new DamageInfo(damage, Vector3.Zero, true, false));
        Assert.Equal(left, enemy.HitPoints);
        // The kill hook runs only in the rows that end at exactly zero.
        Assert.Equal(left == 0f ? 1 : 0, kills);
    }

    /// <summary>
    /// Chooses the way in: Player and Explosion both use ApplyPlayerHit and differ only in its last
    /// argument, while Other uses ApplyHit.
    /// </summary>
    public enum HitKind
    {
        Player,
        Explosion,
        Other,
    }

    /// <summary>
    /// The head triples damage, so 10 takes 30 and leaves the enemy alive, and 40 takes 120 and
    /// kills. The distance limit is exclusive: 9999 scores and 10000 does not. The torso hit of 200
    /// kills but does not score.
    /// </summary>
    [Theory]
    [InlineData("Head", 10f, 0f, HitKind.Player, false)]      // leaves it alive
    [InlineData("Head", 40f, 0f, HitKind.Player, true)]       // 40 x 3 kills
    [InlineData("Torso", 200f, 0f, HitKind.Player, false)]    // no head-shot sound
    [InlineData("Head", 40f, 9999f, HitKind.Player, true)]
    [InlineData("Head", 40f, 10000f, HitKind.Player, false)]
    [InlineData("Head", 40f, 0f, HitKind.Explosion, false)]
    [InlineData("Head", 40f, 0f, HitKind.Other, false)]
    public void Head_shot_scores_only_for_a_player_hit_on_the_head_that_leaves_the_enemy_dead(string part, float damage, float distance, HitKind kind, bool scores)
    {
        var (runtime, host) = CombatArena.Start();
        var enemy = CombatArena.SpawnEnemy(runtime, new Vector3(0, 0, -5));
        host.RunFrames(2);
        var body = CombatArena.Part(enemy, part);
        int heads = 0, kills = 0;
        // The flag is already set when the hook runs, so a hook may rely on it.
        CombatKit.Hooks(runtime).HeadShot = (p, e) =>
        {
            Assert.Same(body, p);
            Assert.Same(enemy, e);
            Assert.True(p.HeadShotFlag);
            heads++;
        };
        CombatKit.Hooks(runtime).Kill = _ => kills++;
        // Measured from the part itself along one axis, so the attacker stands as far from the
        // head as the row says.
        var attacker = body.Object.Position + new Vector3(distance, 0, 0);
        if (kind == HitKind.Other)
            body.ApplyHit(new DamageInfo(damage, attacker, false, false));
        else
            body.ApplyPlayerHit(damage, attacker, kind == HitKind.Explosion);

        Assert.Equal(scores ? 1 : 0, heads);
        Assert.Equal(scores, body.HeadShotFlag);
        Assert.Equal(scores ? 1 : 0, runtime.Audio.OneShotCount("HeadShot"));
        // Worked out from the hit points left, so kills are checked even in rows where no head
        // shot scores.
        Assert.Equal(enemy.HitPoints <= 0f ? 1 : 0, kills);
    }

    [Fact]
    public void A_scored_head_scores_again_only_after_it_is_shown_anew_and_a_dead_body_still_counts()
    {
        var (runtime, host) = CombatArena.Start();
        var enemy = CombatArena.SpawnEnemy(runtime, new Vector3(0, 0, -5));
        host.RunFrames(2);
        int heads = 0;
        CombatKit.Hooks(runtime).HeadShot = (_, _) => heads++;
        var head = CombatArena.Part(enemy, "Head");

        // Killed by a torso hit; the head of the dead body is still hit and scores once.
        CombatArena.Part(enemy, "Torso").ApplyPlayerHit(150, Vector3.Zero, false);
        Assert.Equal(0, heads);
        // This hit scores. The next one in the same frame and the one three frames later do not,
        // because the flag stays set.
        head.ApplyPlayerHit(5, Vector3.Zero, false);
        head.ApplyPlayerHit(5, Vector3.Zero, false);
        host.RunFrames(3);
        head.ApplyPlayerHit(5, Vector3.Zero, false);
        Assert.Equal(1, heads);

        // Showing the head again clears the flag at once, before another frame runs, and the next
        // hit scores a second time.
        head.Object.Hide();
        host.RunFrame();
        head.Object.Show();
        Assert.False(head.HeadShotFlag);
        head.ApplyPlayerHit(5, Vector3.Zero, false);
        Assert.Equal(2, heads);
    }

    [Fact]
    public void Enemy_start_hook_runs_once_per_enemy_when_it_starts()
    {
        var (runtime, host) = CombatArena.Start();
        var started = new List<EnemyDamage>();
        // Set before anything is spawned, so no start can be missed.
        CombatKit.Hooks(runtime).EnemyStart = started.Add;
        var group = runtime.ActiveScene!.CreateObject("Group");
        group.Hide();
        var a = CombatArena.SpawnEnemy(runtime, new Vector3(0, 0, -5));
        var b = CombatArena.SpawnEnemy(runtime, new Vector3(3, 0, -5));
        // Under a hidden group this enemy does not start, while the other starts with the first
        // frames. Spawning alone starts neither, as the empty list shows.
        b.Object.SetParent(group);
        Assert.Empty(started);
        host.RunFrames(3);
        Assert.Equal(new[] { a }, started);
        group.Show();
        host.RunFrames(2);
        // Hiding and showing the group again must not start the enemy a second time.
        group.Hide();
        group.Show();
        host.RunFrames(2);
        Assert.Equal(new[] { a, b }, started);
    }

    [Fact]
    public void A_dead_enemy_lies_down_stops_blocking_stays_hittable_and_is_removed_later()
    {
        var (runtime, host) = CombatArena.Start(crates: false);
        var enemy = CombatArena.SpawnEnemy(runtime, new Vector3(0, 0, -5));
        enemy.BodyLifetime = 3f;
        host.RunFrames(2);
        enemy.ApplyDamage(new DamageInfo(100, Vector3.Zero, false, false));
        // The brain is dead as soon as the damage returns; the body needs the following second to
        // come down.
        Assert.Equal(EnemyState.Dead, enemy.GetComponent<EnemyBrain>()!.State);
        host.RunSeconds(1f);
        var head = enemy.Object.FindChild("Head")!;
        Assert.True(head.Position.Y < 0.5f, $"head at {head.Position}");
        Assert.Equal(0, CombatKit.LivingEnemyCount(runtime));

        // The hull no longer stops a ray along the ground, but the lying torso does.
        var torso = enemy.Object.FindChild("Torso")!.Position;
        // The mask lets the ray meet both hull and body parts, so hitting the torso first shows
        // that the part is still there to be shot.
        Assert.True(runtime.Physics.Raycast(torso + new Vector3(0, 2, 0), -Vector3.UnitY, 5, out var hit, null, CollisionLayer.Enemy | CollisionLayer.Character));
        Assert.Equal("Torso", hit.Object.Name);
        // Passes at 1.5 m through the spot where the enemy stood, looking only for hulls, and
        // finds none because the hull is switched off.
        Assert.False(runtime.Physics.Raycast(new Vector3(0, 1.5f, 0), -Vector3.UnitZ, 10, out _, null, CollisionLayer.Character));

        // Together with the second above this makes 3.5 s, past the body's lifetime of 3 s.
        host.RunSeconds(2.5f);
        Assert.True(enemy.IsDestroyed);
        Assert.Empty(CombatKit.Enemies(runtime));
    }

    [Fact]
    public void Two_runtimes_side_by_side_keep_their_own_hooks_and_sounds()
    {
        var (wired, wiredHost) = CombatArena.Start();
        var (bare, bareHost) = CombatArena.Start();
        var kills = new List<EnemyDamage>();
        var heads = new List<EnemyDamage>();
        var started = new List<EnemyDamage>();
        // Only this runtime gets hooks and a clip, and both before the spawn: the head takes its
        // clip when it is built, and the start hook runs in the first frames.
        var hooks = CombatKit.Hooks(wired);
        hooks.Kill = kills.Add;
        hooks.HeadShot = (_, e) => heads.Add(e);
        hooks.EnemyStart = started.Add;
        var clip = new AudioClip("Wired head shot", new float[8]);
        CombatKit.Sounds(wired).HeadShot = clip;

        var mine = CombatArena.SpawnEnemy(wired, new Vector3(0, 0, -5));
        var theirs = CombatArena.SpawnEnemy(bare, new Vector3(0, 0, -5));
        wiredHost.RunFrames(2);
        bareHost.RunFrames(2);
        // The enemy in the bare runtime is killed the same way, so a hook or sound leaking across
        // would add it to the lists below.
        CombatArena.Part(theirs, "Head").ApplyPlayerHit(200, Vector3.Zero, false);
        CombatArena.Part(mine, "Head").ApplyPlayerHit(200, Vector3.Zero, false);

        Assert.NotSame(hooks, CombatKit.Hooks(bare));
        Assert.Null(CombatKit.Hooks(bare).Kill);
        Assert.Null(CombatKit.Sounds(bare).HeadShot);
        Assert.True(theirs.IsDead && mine.IsDead);
        Assert.Equal([mine], kills);
        Assert.Equal([mine], heads);
        Assert.Equal([mine], started);
        // Each head was built with its own runtime's clip; the bare one falls back to silence.
        Assert.Same(clip, CombatArena.Part(mine, "Head").HeadShotSound);
        // Plays are counted by clip name: the wired runtime counts under its own clip's name, the
        // bare one under the name HeadShot.
        Assert.Equal(1, wired.Audio.OneShotCount("Wired head shot"));
        Assert.Equal(0, bare.Audio.OneShotCount("Wired head shot"));
        Assert.Equal(1, bare.Audio.OneShotCount("HeadShot"));
    }
}
