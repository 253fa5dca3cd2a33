/*
 * Plays the player rig in a small arena without a window and checks healing, looking, walking, the
 * pointer lock and death. A test starts its own world with CombatArena.Start, spawns a rig,
 * changes input or hit points, and then advances simulated time through the host. Input and hook
 * values take effect in a frame, so an assertion about them follows a RunFrame, RunFrames or
 * RunSeconds call. Hooks that must see the rig's start are set before the rig is spawned.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Kits.Tests.Combat;

public class CombatPlayerTests
{
    [Theory]
    [InlineData(0.5f, 100f, 100f, 0.5f)]   // below 1: no change
    [InlineData(0f, 100f, 100f, 0f)]
    [InlineData(1f, 100f, 100f, 100f)]
    [InlineData(50f, 100f, 30f, 80f)]
    [InlineData(90f, 100f, 100f, 100f)]    // clamped to the maximum
    [InlineData(80f, 80f, 100f, 80f)]      // maximum below 100, already full
    [InlineData(60f, 80f, 100f, 80f)]
    [InlineData(50f, 100f, -10f, 50f)]
    public void Heal_raises_up_to_the_maximum_and_never_below_one(float hitPoints, float max, float amount, float expected)
    {
        var (runtime, _) = CombatArena.Start();
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 5));
        rig.Health.MaxHitPoints = max;
        rig.Health.HitPoints = hitPoints;
        // No frame runs before the check, so the result is Heal's alone: 50 + 30 gives 80, 90 +
        // 100 is cut to 100, and an amount of -10 changes nothing. At 0.5 nothing is added, while
        // exactly 1 still heals.
        rig.Health.Heal(amount, false);
        Assert.Equal(expected, rig.Health.HitPoints);
    }

    [Fact]
    public void Look_settings_hook_runs_at_start_and_every_frame_before_the_look_is_applied()
    {
        var (runtime, host) = CombatArena.Start();
        float sensitivity = 0f;
        int calls = 0;
        // Set before the rig exists, because the first of the counted calls comes from the rig's
        // start.
        CombatKit.Hooks(runtime).LookSettings = look =>
        {
            calls++;
            // The lambda reads the local variable anew on each call, so the test can change the
            // sensitivity between frames.
            look.Sensitivity = sensitivity;
            // Without smoothing the whole turn lands in the frame of the mouse movement, which the
            // exact angles below need.
            look.Smoothing = 0f;
        };
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 5));
        host.RunFrame();
        Assert.Equal(2, calls); // start, then the first frame
        host.RunFrames(9);
        // Two calls so far plus one for each of nine frames.
        Assert.Equal(11, calls);

        // The stored default of 0 keeps the view still.
        runtime.Input.AddMouseDelta(new Vector2(100, 0));
        host.RunFrame();
        Assert.Equal(0f, rig.Look!.Yaw);

        // The value set by the hook in this very frame applies to this frame's mouse movement.
        sensitivity = 3f;
        runtime.Input.AddMouseDelta(new Vector2(100, -50));
        host.RunFrame();
        // 100 units at sensitivity 3 turn the view 30 degrees, a tenth of a degree per unit and
        // step of sensitivity. The vertical -50 becomes a pitch of +15, so a negative mouse Y
        // looks up.
        Assert.Equal(30f, rig.Look.Yaw, 3);
        Assert.Equal(15f, rig.Look.Pitch, 3);
        var forward = rig.AimDirection;
        // Yaw 30 and pitch 15 give about (0.48, 0.26, -0.84): positive yaw turns towards +X, and
        // yaw 0 faces -Z.
        Assert.True(forward.X > 0.4f && forward.Y > 0.2f && forward.Z < 0f, $"looking {forward}");
    }

    [Fact]
    public void Smoothing_lets_the_view_trail_and_then_catch_up()
    {
        var (runtime, host) = CombatArena.Start();
        CombatKit.Hooks(runtime).LookSettings = look =>
        {
            look.Sensitivity = 3f;
            look.Smoothing = 0.3f;
        };
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 5));
        host.RunFrame();
        runtime.Input.AddMouseDelta(new Vector2(100, 0));
        host.RunFrame();
        float first = rig.Look!.Yaw;
        // The full turn is 30 degrees, so the first frame must cover a good part of it but not
        // all.
        Assert.InRange(first, 10f, 29.9f);
        host.RunFrames(20);
        Assert.Equal(30f, rig.Look.Yaw, 2);
    }

    [Fact]
    public void Walking_collides_with_a_wall_slides_along_it_and_jumps()
    {
        // The barrier is 1 deep and centred on z = 0, so its near face lies at z = 0.5 and the
        // rig's centre must stop one radius before that.
        var (runtime, host) = CombatArena.Start(crates: false, extra: scene =>
            CombatArena.Box(scene, "Barrier", new Vector3(0, 1.5f, 0), new Vector3(10, 3, 1)));
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 5));
        var input = runtime.Input;
        input.SetKey(Key.W, true);
        host.RunSeconds(2f);
        var p = rig.Object.Position;
        Assert.Equal(0.5f + rig.Motor.Radius, p.Z, 2);
        Assert.Equal(0f, p.Y, 2);
        Assert.True(rig.Motor.IsGrounded);

        // W stays down, so the rig keeps pushing into the wall while it moves sideways; Z must not
        // change.
        input.SetKey(Key.D, true);
        host.RunSeconds(1f);
        Assert.True(rig.Object.Position.X > 2.5f);
        Assert.Equal(0.5f + rig.Motor.Radius, rig.Object.Position.Z, 2);

        input.ReleaseAll();
        // A frame with nothing held separates the walk from the jump.
        host.RunFrame();
        input.TapKey(Key.Space);
        // A quarter of a second in, the rig is still in the air; 1.5 seconds later it must be back
        // on the floor.
        host.RunSeconds(0.25f);
        Assert.True(rig.Object.Position.Y > 0.5f);
        host.RunSeconds(1.5f);
        Assert.Equal(0f, rig.Object.Position.Y, 2);

        // Sprinting covers more ground than walking.
        float z0 = rig.Object.Position.Z;
        input.SetKey(Key.S, true);
        host.RunSeconds(1f);
        float walked = rig.Object.Position.Z - z0;
        input.SetKey(Key.LeftShift, true);
        // With S up, the stick alone moves the rig, in the same +Z direction as S did.
        input.SetKey(Key.S, false);
        input.SetKey(Key.W, false);
        input.SetAxis(PadAxis.LeftY, 1f); // stick pulled back
        float z1 = rig.Object.Position.Z;
        host.RunSeconds(1f);
        Assert.True(rig.Object.Position.Z - z1 > walked * 0.8f);
    }

    [Fact]
    public void The_pointer_is_locked_while_playing_and_freed_at_time_scale_zero()
    {
        var (runtime, host) = CombatArena.Start();
        CombatArena.SpawnRig(runtime, new Vector3(0, 0, 5));
        host.RunFrame();
        Assert.Equal(PointerLock.Locked, runtime.Pointer.Lock);
        // The lock is updated in a frame, and frames still do this at scale zero, so each change
        // of scale is followed by one RunFrame.
        runtime.Time.Scale = 0f;
        host.RunFrame();
        Assert.Equal(PointerLock.None, runtime.Pointer.Lock);
        Assert.True(runtime.Pointer.Visible);
        runtime.Time.Scale = 1f;
        host.RunFrame();
        Assert.Equal(PointerLock.Locked, runtime.Pointer.Lock);
    }

    [Fact]
    public void Player_death_shows_the_fade_object_and_runs_the_games_fade_routine_on_it()
    {
        var (runtime, host) = CombatArena.Start(crates: false);
        var runs = new List<(Image Image, Rgba Color, float Seconds)>();
        int steps = 0;
        CombatKit.Hooks(runtime).PlayerDeathFadeOut = (image, color, seconds) =>
        {
            runs.Add((image, color, seconds));
            return Fade();
        };
        // The routine never ends, so it still counts as running when the test looks, and its step
        // count shows that the kit keeps advancing it.
        IEnumerator<object?> Fade()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 5));
        // An enemy at arm's length does the killing.
        CombatArena.SpawnEnemy(runtime, new Vector3(0, 0, 3.5f));
        // Looked up before the death, while the object is still hidden.
        var fade = runtime.ActiveScene!.Find("DeathFade")!;
        Assert.False(fade.ActiveSelf);

        // The limit of 3600 frames is a minute at 60 frames a second.
        Assert.True(host.RunUntil(() => rig.IsDead, 60 * 60));
        Assert.Equal(0f, rig.Health.HitPoints);
        var run = Assert.Single(runs);
        Assert.True(fade.ActiveInScene);
        Assert.Same(fade.GetComponent<Image>(), run.Image);
        Assert.Equal(Rgba.Black, run.Color);
        Assert.Equal(1.2f, run.Seconds);
        // The hook only records its arguments, so the kit itself has made the image black.
        Assert.Equal(Rgba.Black, run.Image.Color);
        host.RunFrames(5);
        Assert.True(steps >= 5);
        Assert.Equal(1, fade.GetComponent<DeathFade>()!.RunningRoutineCount);
        Assert.Equal(PointerLock.None, runtime.Pointer.Lock);

        // The dead rig takes no more input.
        var at = rig.Object.Position;
        runtime.Input.SetKey(Key.W, true);
        host.RunSeconds(1f);
        Assert.Equal(at.Z, rig.Object.Position.Z, 3);
        Assert.Single(runs);
    }

    [Fact]
    public void Without_a_hook_the_kit_fades_to_black_itself_also_when_hit_points_are_set_to_zero()
    {
        var (runtime, host) = CombatArena.Start();
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 5));
        int died = 0;
        rig.Health.Died += _ => died++;
        host.RunFrame();
        // Sets the value directly, with no damage call, and death must still be noticed by the end
        // of the next frame.
        rig.Health.HitPoints = 0f;
        host.RunFrame();
        Assert.Equal(1, died);
        var image = rig.Hud!.DeathFadeImage;
        Assert.True(image.Object.ActiveInScene);
        host.RunSeconds(0.6f);
        // About half of the 1.2 second fade has passed, so alpha is near 0.5; one second later it
        // has reached 1 and stays there.
        Assert.InRange(image.Alpha, 0.4f, 0.6f);
        host.RunSeconds(1f);
        Assert.Equal(1f, image.Alpha);
        // The many frames spent dead must not raise Died again.
        Assert.Equal(1, died);
    }
}
