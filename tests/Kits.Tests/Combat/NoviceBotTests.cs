/*
 * Checks that the novice bot plays only on what it could see or hear, and at a human pace. Some
 * tests call BotSenses.Look directly with an eye point, a yaw and a clock of their own, so sight
 * and reaction time can be checked to the hundredth of a second. The others put an AutoPilot on a
 * real rig through NoviceInArena and let the host run the game. Dummy supplies a harmless target
 * where the enemy's own actions would disturb the result.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Kits.Tests.Combat;

public class NoviceBotTests
{
    /// <summary>
    /// The rig stands at the arena's middle facing north (-Z), with a novice at the controls; the
    /// one enemy entry it knows of lies straight ahead, so its patrol keeps it facing north.
    /// </summary>
    private static (EngineRuntime Runtime, HeadlessHost Host, PlayerRig Rig, AutoPilot Pilot) NoviceInArena(Func<EngineRuntime, EnemyDamage> enemy)
    {
        var (runtime, host) = CombatArena.Start(crates: false);
        var spawner = runtime.ActiveScene!.CreateObject("Spawner");
        spawner.Position = new Vector3(0, 0, -26);
        // With a total of 0 it never sends a soldier; it is there only as the entry the pilot
        // patrols towards.
        spawner.Attach(new EnemySpawner { TotalToSpawn = 0 });
        // A callback, because the enemy can be created only once this runtime exists.
        enemy(runtime);
        var rig = CombatArena.SpawnRig(runtime, Vector3.Zero);
        var pilot = rig.Object.AddComponent<AutoPilot>();
        // Set before any frame has run, so the pilot plays as a novice from its first one.
        pilot.Profile = BotProfile.Novice;
        return (runtime, host, rig, pilot);
    }

    /// <summary>A soldier that stays where it is and never attacks.</summary>
    private static EnemyDamage Dummy(EngineRuntime runtime, Vector3 at)
    {
        var enemy = CombatArena.SpawnEnemy(runtime, at);
        var brain = enemy.GetComponent<EnemyBrain>()!;
        brain.WalkSpeed = 0f;
        // With no sight range it cannot see the player, and so has no reason to attack.
        brain.SightRange = 0f;
        return enemy;
    }

    [Theory]
    [InlineData(0f, -12f, false, true)]   // straight ahead
    [InlineData(-8f, -12f, false, true)]  // ahead and to the left, well inside the view
    [InlineData(0f, 12f, false, false)]   // behind
    [InlineData(14f, 2f, false, false)]   // to the right, outside the view's width
    [InlineData(0f, -12f, true, false)]   // ahead, behind a wall
    public void The_novice_sees_only_enemies_inside_the_view_and_not_behind_cover(float x, float z, bool wall, bool seen)
    {
        var (runtime, host) = CombatArena.Start(
            scene =>
            {
                if (wall)
                    CombatArena.Box(scene, "Wall", new Vector3(0, 1.5f, -6), new Vector3(6, 3, 0.5f));
            },
            crates: false);
        var enemy = Dummy(runtime, new Vector3(x, 0, z));
        // Lets the soldier start before the senses ask for the living enemies.
        host.RunFrames(2);
        var senses = new BotSenses();
        var eye = new Vector3(0, 1.6f, 0);

        // Looks 61 times over one simulated second, with the clock going from 0 to 1. That is more
        // than the reaction time, so an enemy in sight must be noticed by the end. Yaw 0 faces -Z:
        // the point at (-8, -12) is about 34 degrees off centre, the one at (14, 2) about 98.
        for (int frame = 0; frame <= 60; frame++)
            senses.Look(runtime.Physics, CombatKit.Enemies(runtime), eye, yaw: 0f, pitch: 0f, self: null, now: frame / 60.0);

        Assert.Equal(seen, senses.InSight(enemy));
        Assert.Equal(seen, senses.Noticed(enemy));
        // With nothing noticed the result must be null.
        Assert.Equal(seen ? enemy : null, senses.NearestNoticed(eye));
    }

    [Fact]
    public void An_enemy_coming_into_view_is_noticed_only_after_the_reaction_time_and_again_at_once_after_a_short_loss()
    {
        var (runtime, host) = CombatArena.Start(crates: false);
        var enemy = Dummy(runtime, new Vector3(0, 0, -12));
        host.RunFrames(2);
        var senses = new BotSenses { ReactionSeconds = 0.3f, RecallSeconds = 1.5f };
        var eye = new Vector3(0, 1.6f, 0);
        // Time is passed in by hand and no frames run, so the enemy stands still and only the yaw
        // and the clock change.
        void LookAt(float yaw, double now) => senses.Look(runtime.Physics, CombatKit.Enemies(runtime), eye, yaw, 0f, null, now);

        LookAt(180f, 0.0); // facing away
        LookAt(0f, 1.0);   // turned round: in view from now on
        Assert.True(senses.InSight(enemy));
        Assert.False(senses.Noticed(enemy));
        // In view since 1.0, so 0.29 seconds have passed, just short of the 0.3 needed; at 1.3 the
        // reaction is complete.
        LookAt(0f, 1.29);
        Assert.False(senses.Noticed(enemy));
        LookAt(0f, 1.3);
        Assert.True(senses.Noticed(enemy));

        LookAt(180f, 2.0); // looked away for a moment: remembered, no new reaction
        // Out of view it no longer counts as noticed, but its last position is still available.
        Assert.False(senses.Noticed(enemy));
        Assert.True(senses.TryLastSeen(2.0, out var lastSeen));
        Assert.Equal(enemy.Object.Position, lastSeen);
        // The enemy is back within the 1.5 second recall, so it is noticed at once.
        LookAt(0f, 2.5);
        Assert.True(senses.Noticed(enemy));

        LookAt(180f, 3.0); // away long enough to react anew
        // Two seconds after the look away at 3.0 the recall has run out, so a full 0.3 seconds
        // must pass again, until 5.3.
        LookAt(0f, 5.0);
        Assert.False(senses.Noticed(enemy));
        LookAt(0f, 5.3);
        Assert.True(senses.Noticed(enemy));
    }

    [Fact]
    public void The_novice_holds_fire_through_the_reaction_time_then_shoots_what_it_sees()
    {
        // Assigned by the lambda inside NoviceInArena, before anything reads it.
        EnemyDamage enemy = null!;
        var (runtime, host, rig, pilot) = NoviceInArena(r => enemy = Dummy(r, new Vector3(0, 0, -10)));
        // No frame has run yet, so this is the earliest moment at which the enemy can be seen.
        double shown = runtime.Time.GameTime;

        // Gives up after 180 frames, 3 seconds; the assertion that follows then fails with a clear
        // message.
        host.RunUntil(() => rig.ShotsFired > 0, 3 * 60);

        Assert.True(rig.ShotsFired > 0, "the novice never fired at an enemy in plain view");
        Assert.True(runtime.Time.GameTime - shown >= pilot.Senses.ReactionSeconds, $"fired {runtime.Time.GameTime - shown:0.000} s after the enemy showed");
        Assert.Same(enemy, pilot.Target);
    }

    [Fact]
    public void The_novice_ignores_an_enemy_at_its_back_until_it_hears_it_and_turns_no_faster_than_its_limit()
    {
        // Behind the rig, and attacking: the novice only hears where the shots come from.
        EnemyDamage enemy = null!;
        var (runtime, host, rig, pilot) = NoviceInArena(r => enemy = CombatArena.SpawnEnemy(r, new Vector3(0, 0, 14)));
        var brain = enemy.GetComponent<EnemyBrain>()!;
        brain.WalkSpeed = 0f;
        // The shots are needed for their sound, not for hits.
        brain.Accuracy = 0f;
        // The maximum is assigned first, then the hit points. The large value keeps the enemy
        // alive under the novice's fire for the whole run.
        enemy.HitPoints = enemy.MaxHitPoints = 10_000f;
        var look = rig.Look!;
        float maxStep = 0f;
        float last = look.Yaw;
        bool noticedBeforeView = false;

        for (int frame = 0; frame < 6 * 60; frame++)
        {
            // One frame at a time, so that no turn within the six seconds goes unmeasured.
            host.RunFrames(1);
            // Wrapped, since a turn from 179 to -179 degrees is a step of 2 and not of 358.
            float step = MathF.Abs(Wrap(look.Yaw - last));
            maxStep = MathF.Max(maxStep, step);
            last = look.Yaw;
            // Tests a point 1.25 above the enemy's feet against a view 5 degrees wider to each
            // side than the novice's, so an enemy right at the edge is not counted as noticed too
            // early.
            bool inView = BotSenses.InView(rig.EyePosition, enemy.Object.Position + new Vector3(0, 1.25f, 0), look.Yaw, look.Pitch, pilot.Senses.HalfWidthDegrees + 5f, 40f);
            if (!inView && pilot.Senses.Noticed(enemy))
                noticedBeforeView = true;
        }

        Assert.False(noticedBeforeView);
        Assert.Equal(BotProfile.Novice, pilot.Profile);
        // The limit is in degrees a second, so a sixtieth of it applies to one frame; the small
        // extra allows for rounding.
        Assert.True(maxStep <= AutoPilot.NoviceTurnSpeed / 60f + 1e-3f, $"turned {maxStep:0.00} degrees in one frame");
        Assert.True(pilot.Senses.Noticed(enemy), "the novice never turned to the shots at its back");
        Assert.True(rig.ShotsFired > 0);
    }

    /// <summary>
    /// Brings an angle into -180 to 180. The remainder keeps its sign in C#, so both ends need a
    /// correction: 190 becomes -170, and -358 becomes 2.
    /// </summary>
    private static float Wrap(float a)
    {
        a %= 360f;
        return a > 180f ? a - 360f : a < -180f ? a + 360f : a;
    }
}
