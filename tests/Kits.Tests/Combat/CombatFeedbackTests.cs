/*
 * Runs small combat scenes frame by frame and checks what soldiers' shots and deaths, and hits
 * given or taken, show on screen or send to the audio backend. CombatArena.Start hands each scene
 * test a runtime and a host; the test spawns its actors, then moves time on only through the host.
 * Listeners have to be attached before the frames or the damage they watch, since they see only
 * later events. The angle test needs no scene and calls DamageDirectionMarker.AngleTo directly.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Kits.Tests.Combat;

public class CombatFeedbackTests
{
    /// <summary>Keeps every one-shot with the pan it was played at.</summary>
    private sealed class PanRecorder : IAudioBackend
    {
        public List<(string Clip, float Pan)> Shots { get; } = new();

        public bool IsSilent => true;

        public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float offsetSeconds) { }

        public void Stop(AudioSource source) { }

        public void SetPaused(AudioSource source, bool paused) { }

        /// <summary>
        /// Recorded as centre pan, so a shot played through this overload still counts but would
        /// fail a check for sound from the left.
        /// </summary>
        public void PlayOneShot(AudioClip clip, float volume) => Shots.Add((clip.Name, 0f));

        public void PlayOneShot(AudioClip clip, float volume, float pan) => Shots.Add((clip.Name, pan));

        public void Update() { }

        public void Dispose() { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_soldier_raises_fired_once_per_shot_and_its_shot_is_heard_from_its_side(bool headless)
    {
        var (runtime, host) = CombatArena.Start(crates: false, headless: headless);
        var audio = new PanRecorder();
        runtime.Audio.UseBackend(audio);
        CombatKit.Sounds(runtime).EnemyShot = new AudioClip("enemy shot", new float[8]);
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 10));
        rig.Health.MaxHitPoints = rig.Health.HitPoints = 100000f;
        // Straight to the left of the player, who looks north (-Z).
        var enemy = CombatArena.SpawnEnemy(runtime, new Vector3(-20, 0, 10));
        var brain = enemy.GetComponent<EnemyBrain>()!;
        var shots = new List<(Vector3 From, Vector3 To)>();
        // Both ends are copied inside the event because the brain exposes only its latest shot,
        // which the next one replaces.
        brain.Fired += b => shots.Add((b.LastShotFrom, b.LastShotTo));

        host.RunSeconds(12f);

        var heard = audio.Shots.Where(s => s.Clip == "enemy shot").ToList();
        Assert.True(shots.Count >= 3, $"only {shots.Count} shots");
        Assert.Equal(heard.Count, shots.Count);
        // The enemy stands 20 units to the left at the player's own depth, so the pan should lie
        // near -1, full left; the band up to -0.6 leaves room for movement.
        Assert.All(heard, s => Assert.InRange(s.Pan, -1f, -0.6f));
        Assert.All(shots, s => Assert.True(s.From.X < -1.5f && s.To.X > s.From.X));
        var gunfire = enemy.GetComponent<SoldierMuzzleFlash>();
        if (headless)
        {
            Assert.Null(gunfire);
        }
        else
        {
            Assert.Equal(shots.Count, gunfire!.FlashesShown);
        }
    }

    [Fact]
    public void A_drawn_soldier_s_shot_shows_its_muzzle_flash_and_light_for_a_moment()
    {
        var (runtime, host) = CombatArena.Start(crates: false, headless: false);
        CombatArena.SpawnRig(runtime, new Vector3(0, 0, 10)).Health.HitPoints = 100000f;
        var enemy = CombatArena.SpawnEnemy(runtime, new Vector3(0, 0, -5));
        var gunfire = enemy.GetComponent<SoldierMuzzleFlash>()!;
        bool seen = false;
        enemy.GetComponent<EnemyBrain>()!.Fired += _ => seen = true;

        // Stops on the very frame of the first shot, because the flash is too brief to look for
        // after a fixed wait; 600 frames bound the search.
        for (int i = 0; i < 600 && !seen; i++)
            host.RunFrame();

        Assert.True(seen);
        Assert.True(gunfire.FlashVisible);
        Assert.True(runtime.Effects.Lights.Count > 0);
        host.RunSeconds(SoldierMuzzleFlash.FlashSeconds + 0.05f);
        Assert.False(gunfire.FlashVisible);
    }

    [Fact]
    public void A_killed_soldier_counts_at_once_lies_whole_then_fades_and_is_no_longer_drawn()
    {
        var (runtime, host) = CombatArena.Start(crates: false, headless: false);
        int kills = 0;
        CombatKit.Hooks(runtime).Kill = _ => kills++;
        var spawnerObject = runtime.ActiveScene!.CreateObject("Spawner");
        spawnerObject.Position = new Vector3(0, 0, -10);
        // A total of one means no replacement can spawn, so AliveCount must fall to 0 when this
        // soldier dies.
        var spawner = spawnerObject.Attach(new EnemySpawner { TotalToSpawn = 1, MaxAlive = 1 });
        var enemy = spawner.SpawnOne()!;
        var fade = enemy.GetComponent<SoldierDeathFade>()!;
        var torso = enemy.Object.FindChild("Torso")!.GetComponent<Visual>()!;
        host.RunFrames(2);
        // Confirmed while the soldier lives, which gives meaning to the later check that the
        // outline is gone.
        Assert.NotNull(torso.Outline);

        enemy.ApplyDamage(new DamageInfo(500f, Vector3.Zero, true, false));

        // The death is counted in the same call, before anything of the body has changed.
        Assert.Equal(1, kills);
        Assert.Equal(0, spawner.AliveCount);
        Assert.Equal(0, CombatKit.LivingEnemyCount(runtime));
        Assert.Equal(1f, fade.Opacity);

        // Stops 0.1 s before the lying time ends, when the body must still be fully opaque but
        // already without its outline.
        host.RunSeconds(SoldierDeathFade.LieSeconds - 0.1f);
        Assert.Equal(1f, fade.Opacity);
        Assert.Equal(1f, torso.Color.A);
        Assert.Null(torso.Outline);

        // The first 0.1 s uses up the rest of the lying time and the remainder is half the fade,
        // so opacity should be about 0.5.
        host.RunSeconds(0.1f + SoldierDeathFade.FadeSeconds / 2);
        Assert.InRange(fade.Opacity, 0.4f, 0.6f);
        Assert.Equal(fade.Opacity, torso.Color.A);

        host.RunSeconds(SoldierDeathFade.FadeSeconds / 2 + 0.05f);
        Assert.True(fade.Faded);
        var parts = new List<Visual>();
        enemy.Object.FindChild("Body")!.GetComponentsInChildren(parts);
        Assert.All(parts.Where(v => !v.Emissive), v => Assert.Equal(0f, v.Color.A));
        // The body itself stays until its lifetime is over; only its drawing has gone.
        Assert.False(enemy.Object.IsDestroyed);
        // If the body's lifetime were shorter than lying plus fading, it would vanish in the
        // middle of the fade.
        Assert.True(SoldierDeathFade.LieSeconds + SoldierDeathFade.FadeSeconds < enemy.BodyLifetime);
        Assert.Equal(1, kills);
    }

    [Theory]
    [InlineData(0f, -5f, 0f)]     // ahead
    [InlineData(5f, 0f, 90f)]     // right
    [InlineData(-5f, 0f, -90f)]   // left
    [InlineData(0f, 5f, 180f)]    // behind
    [InlineData(-5f, 5f, -135f)]  // behind on the left
    public void The_damage_arc_points_to_the_attacker_clockwise_from_straight_ahead(float dx, float dz, float degrees)
    {
        // An eye away from the origin shows that the angle comes from the difference of the
        // positions; the 2 units of extra height in the first call must not change it.
        var eye = new Vector3(3, 1.6f, 4);
        var north = DamageDirectionMarker.AngleTo(eye, -Vector3.UnitZ, eye + new Vector3(dx, 2, dz))!.Value;
        // The same layout turned to look east (+X): what was ahead is east, what was right is south (+Z).
        var east = DamageDirectionMarker.AngleTo(eye, Vector3.UnitX, eye + new Vector3(-dz, 0, dx))!.Value;

        // Bearings are compared through Apart because 180 and -180 mean the same: their difference
        // of 360 gives 0 modulo 360, adding 540 modulo 360 gives 180, and minus 180 gives 0.
        Assert.InRange(Apart(degrees, north), 0f, 0.01f);
        Assert.InRange(Apart(degrees, east), 0f, 0.01f);
    }

    /// <summary>Degrees between two bearings, so 180 and -180 count as the same.</summary>
    private static float Apart(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    [Fact]
    public void A_hit_from_the_left_shows_an_arc_on_the_left_that_fades_in_about_a_second()
    {
        var (runtime, host) = CombatArena.Start(crates: false);
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 10));
        host.RunFrames(2);
        var marker = rig.Hud!.DamageDirection;
        // An attacker at the eye itself has no direction, which is reported as null instead of an
        // arbitrary angle.
        Assert.Null(DamageDirectionMarker.AngleTo(rig.EyePosition, rig.AimDirection, rig.EyePosition));

        rig.Health.ApplyDamage(5f, rig.Object.Position + new Vector3(-8, 1, 0));
        host.RunFrame();

        Assert.Equal(1, marker.ShownCount);
        Assert.Equal(-90f, marker.NewestAngle!.Value, 1);
        // One frame has already passed since the hit, so this wait takes the arc past its full
        // showing time.
        host.RunSeconds(DamageDirectionMarker.ShowSeconds);
        Assert.Equal(0, marker.ShownCount);
        Assert.Null(marker.NewestAngle);
    }

    /// <summary>
    /// The enemy is 8 units ahead, so a pitch of -2 lands about 0.28 below eye height, on the body,
    /// and 0.5 about 0.07 above it, on the head. One shot kills at 20 hit points but not at 500,
    /// which gives four outcomes.
    /// </summary>
    [Theory]
    [InlineData(500f, -2f, HitMarkKind.Hit)]
    [InlineData(20f, -2f, HitMarkKind.Kill)]
    [InlineData(500f, 0.5f, HitMarkKind.HeadShot)]
    [InlineData(20f, 0.5f, HitMarkKind.HeadShotKill)]
    public void A_landed_shot_marks_the_crosshair_by_what_it_did(float hitPoints, float pitch, HitMarkKind expected)
    {
        var (runtime, host) = CombatArena.Start(crates: false);
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 10));
        host.RunFrames(20);
        var enemy = CombatArena.SpawnEnemy(runtime, new Vector3(0, 0, 2));
        enemy.HitPoints = hitPoints;
        host.RunFrames(2);
        rig.Look!.SetAngles(0, pitch);

        runtime.Input.TapMouseButton(MouseButton.Left);
        host.RunFrame();

        var cross = rig.Hud!.HitCross;
        Assert.Equal(expected, cross.Kind);
        Assert.True(cross.Alpha > 0.5f);
        host.RunSeconds(HitMarkerCross.KillSeconds + 0.05f);
        Assert.Equal(HitMarkKind.None, cross.Kind);
        Assert.Equal(0f, cross.Alpha);
    }
}
