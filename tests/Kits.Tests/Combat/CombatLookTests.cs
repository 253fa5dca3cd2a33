/*
 * Checks that settings given through the LookSettings hook reach the player's view: inversion for
 * mouse and stick, and the camera's field of view. The Rig helper starts an arena, sets the hook
 * and then spawns the player; the tests feed input, run frames and read Pitch, which is positive
 * looking up, and Yaw.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Kits.Tests.Combat;

public class CombatLookTests
{
    private static (HeadlessHost Host, EngineRuntime Runtime, PlayerRig Rig) Rig(bool invertY, float fieldOfView = 0f)
    {
        var (runtime, host) = CombatArena.Start();
        // Set before the spawn, so the rig has these values from its start. Without smoothing, one
        // frame shows the whole turn.
        CombatKit.Hooks(runtime).LookSettings = look =>
        {
            look.Sensitivity = 3f;
            look.Smoothing = 0f;
            look.InvertY = invertY;
            look.FieldOfView = fieldOfView;
        };
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 5));
        host.RunFrame();
        return (host, runtime, rig);
    }

    /// <summary>
    /// At sensitivity 3 each mouse count turns 0.3 degrees: 100 sideways gives yaw 30, and 50
    /// upwards gives pitch 15, or -15 inverted.
    /// </summary>
    [Theory]
    [InlineData(false, 15f)]
    [InlineData(true, -15f)]
    public void Inverting_turns_the_view_down_for_a_mouse_pushed_up(bool invertY, float pitch)
    {
        var (host, runtime, rig) = Rig(invertY);

        runtime.Input.AddMouseDelta(new Vector2(100, -50));
        host.RunFrame();

        Assert.Equal(pitch, rig.Look!.Pitch, 3);
        // Sideways is never inverted.
        Assert.Equal(30f, rig.Look.Yaw, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Inverting_flips_the_stick_too(bool invertY)
    {
        var (host, runtime, rig) = Rig(invertY);

        // The stick pushed up (its Y axis is negative upwards).
        runtime.Input.SetAxis(PadAxis.RightY, -1f);
        host.RunFrames(10);

        Assert.Equal(invertY, rig.Look!.Pitch < -1f);
        Assert.Equal(!invertY, rig.Look.Pitch > 1f);
    }

    [Fact]
    public void The_look_s_field_of_view_reaches_the_rig_camera_and_zero_leaves_the_camera_s_own()
    {
        var (_, _, wide) = Rig(false, fieldOfView: 95f);
        Assert.Equal(95f, wide.Object.GetComponentInChildren<Camera>()!.FieldOfView);

        var (_, _, own) = Rig(false);
        Assert.Equal(70f, own.Object.GetComponentInChildren<Camera>()!.FieldOfView);
    }
}
