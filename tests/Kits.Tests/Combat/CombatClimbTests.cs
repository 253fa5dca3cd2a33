using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Kits.Tests.Combat;

public class CombatClimbTests
{
    /// <summary>Where the rig starts: inside the climb volume, a hand's breadth from the face.</summary>
    private const float StartZ = CombatArena.LedgeFace + 0.5f;

    private static (EngineRuntime Runtime, HeadlessHost Host, PlayerRig Rig, ClimbVolume Volume) Setup(float height, bool enabled, Action<Scene>? extra = null)
    {
        ClimbVolume volume = null!;
        var (runtime, host) = CombatArena.Start(crates: false, extra: scene =>
        {
            volume = CombatArena.Ledge(scene, height, enabled);
            extra?.Invoke(scene);
        });
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, StartZ));
        host.RunFrame();
        return (runtime, host, rig, volume);
    }

    /// <summary>Runs until a climb that started has ended, or for a second and a half; true when one ran.</summary>
    private static bool RunThroughClimb(HeadlessHost host, PlayerRig rig)
    {
        bool climbed = false;
        for (int i = 0; i < 90; i++)
        {
            host.RunFrame();
            if (rig.Motor.IsClimbing)
                climbed = true;
            else if (climbed)
                break;
        }
        return climbed;
    }

    [Theory]
    [InlineData("W", "on", 0f, 1.8f, false, true)]       // pushing forward
    [InlineData("SPACE", "on", 0f, 1.8f, false, true)]   // jumping
    [InlineData("W", "on", 30f, 1.8f, false, true)]      // at a slant, within the cone
    [InlineData("W", "on", 0f, 0.9f, false, true)]       // waist high
    [InlineData("", "on", 0f, 1.8f, false, false)]       // standing still
    [InlineData("W", "off", 0f, 1.8f, false, false)]     // the volume is disabled
    [InlineData("W", "hidden", 0f, 1.8f, false, false)]  // the volume's object is hidden
    [InlineData("W", "on", 70f, 1.8f, false, false)]     // walking along the face
    [InlineData("W", "on", 180f, 1.8f, false, false)]    // walking away
    [InlineData("W", "on", 0f, 3.0f, false, false)]      // out of reach
    [InlineData("W", "on", 0f, 1.8f, true, false)]       // no room to stand on top
    public void The_rig_climbs_onto_the_ledge_only_from_an_enabled_volume_facing_it_with_room_on_top(
        string key, string volumeState, float yaw, float height, bool roof, bool climbs)
    {
        var (runtime, host, rig, volume) = Setup(height, volumeState != "off", scene =>
        {
            if (roof)
                CombatArena.Box(scene, "Roof", new Vector3(0, height + 1.2f, CombatArena.LedgeFace - 1.5f), new Vector3(6, 0.4f, 3));
        });
        if (volumeState == "hidden")
            volume.Object.Hide();
        rig.Look!.SetAngles(yaw, 0f);
        if (key == "W")
            runtime.Input.SetKey(Key.W, true);
        else if (key == "SPACE")
            runtime.Input.TapKey(Key.Space);

        Assert.Equal(climbs, RunThroughClimb(host, rig));
        runtime.Input.ReleaseAll();
        host.RunSeconds(0.5f);
        var p = rig.Object.Position;
        if (climbs)
        {
            Assert.Equal(height, p.Y, 1);
            Assert.InRange(p.Y, height - 0.02f, height + 0.02f);
            Assert.True(p.Z < CombatArena.LedgeFace - rig.Motor.Radius, $"feet at {p}, not over the edge");
            Assert.True(rig.Motor.IsGrounded);
        }
        else
        {
            Assert.Equal(0f, p.Y, 2);
            bool inLedge = MathF.Abs(p.X) < 3f && p.Z < CombatArena.LedgeFace && p.Z > CombatArena.LedgeFace - 3f;
            Assert.False(inLedge, $"feet at {p}, inside the ledge");
        }
    }

    [Fact]
    public void A_climb_glides_up_then_over_in_half_a_second_and_gravity_is_back_after_it()
    {
        var (runtime, host, rig, _) = Setup(1.8f, true);
        runtime.Input.SetKey(Key.W, true);
        var eyes = new List<Vector3> { rig.EyePosition };
        int frames = 0;
        while (frames < 120)
        {
            host.RunFrame();
            if (!rig.Motor.IsClimbing && eyes.Count > 1)
                break;
            if (rig.Motor.IsClimbing)
                eyes.Add(rig.EyePosition);
            else
                eyes[0] = rig.EyePosition;
            frames++;
        }
        float seconds = (eyes.Count - 1) / 60f;
        Assert.InRange(seconds, 0.4f, 0.6f);
        float path = 0f;
        for (int i = 1; i < eyes.Count; i++)
            path += Vector3.Distance(eyes[i], eyes[i - 1]);
        float meanStep = path / (eyes.Count - 1);
        for (int i = 1; i < eyes.Count; i++)
        {
            // Never down, never backwards, and no frame's step is a jump of the view.
            float step = Vector3.Distance(eyes[i], eyes[i - 1]);
            Assert.True(eyes[i].Y >= eyes[i - 1].Y - 1e-4f, $"frame {i}: the eye sank");
            Assert.True(eyes[i].Z <= eyes[i - 1].Z + 1e-4f, $"frame {i}: the eye went back");
            Assert.True(step < 2.5f * meanStep, $"frame {i}: the eye jumped {step} m, against {meanStep} m a frame on average");
        }
        // Up first: by the time it starts over the edge the body is mostly risen.
        int firstForward = eyes.FindIndex(e => e.Z < eyes[0].Z - 0.05f);
        Assert.True(eyes[firstForward].Y - eyes[0].Y > 0.8f * 1.8f, "it went over before it had risen");

        // Walking on, it steps off the back of the ledge and falls to the floor.
        host.RunSeconds(1.5f);
        var p = rig.Object.Position;
        Assert.True(p.Z < CombatArena.LedgeFace - 3f, $"feet at {p}");
        Assert.Equal(0f, p.Y, 2);
        Assert.False(rig.Motor.IsClimbing);
    }

    [Fact]
    public void A_volume_switched_on_while_the_rig_waits_in_it_lets_it_climb_at_once()
    {
        var (runtime, host, rig, volume) = Setup(1.8f, false);
        runtime.Input.SetKey(Key.W, true);
        host.RunSeconds(0.5f);
        Assert.Equal(0f, rig.Object.Position.Y, 2);
        volume.Volume!.Enabled = true;
        Assert.True(RunThroughClimb(host, rig));
        Assert.Equal(1.8f, rig.Object.Position.Y, 1);
    }
}
