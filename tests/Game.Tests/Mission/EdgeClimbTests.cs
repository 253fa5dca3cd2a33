/*
 * Covers the edge climb, first in a small hand-built scene and then in real missions. In the small
 * scene a switch volume enables a second, disabled trigger whenever something enters it. The
 * mission tests find the ledge with a ray from the climb volume, then check its placing, the climb
 * itself and the on-screen prompt. Control runs in a fixed order: crossing the switch enables the
 * climb volume, and only then can the player climb or the prompt show. Bodies are placed by
 * setting positions, so frames must run before an entry or exit is noticed.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game.Tests.Mission;

public class EdgeClimbTests
{
    /// <summary>
    /// The height is half the switch box's 2.5, so the box stands on the floor, whose top is at 0.
    /// It reaches 1.5 to each side.
    /// </summary>
    private static readonly Vector3 SwitchAt = new(0, 1.25f, 0);
    /// <summary>
    /// Clear of the switch, which ends at x = 1.5, but still over the floor, which ends at x = 30.
    /// </summary>
    private static readonly Vector3 Outside = new(10, 0, 0);

    /// <summary>A floor, a switch box in the middle and a disabled box volume off to the side that it points at.</summary>
    private static (EngineRuntime Runtime, HeadlessHost Host, EdgeClimbTriggerActivate Switch, BoxCollider Target) SwitchScene()
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = 3 });
        // Entrant loads the player and the soldier from these templates, so they must be
        // registered before it is called.
        CombatKit.RegisterTemplates(runtime);
        // Both variables are filled in by the scene's build callback, which has run by the time
        // LoadSceneNow returns; only then may they be handed out.
        EdgeClimbTriggerActivate climbSwitch = null!;
        BoxCollider target = null!;
        runtime.RegisterScene("Switch", scene =>
        {
            scene.CreateObject("Physics").AddComponent<PhysicsTicker>();
            var floor = scene.CreateObject("Floor");
            floor.LocalPosition = new Vector3(0, -0.5f, 0);
            floor.Attach(new BoxCollider { Size = new Vector3(60, 1, 60) });
            var volume = scene.CreateObject("triggerToActivate");
            volume.LocalPosition = new Vector3(-20, 1, 0);
            // Far from the switch, so that no entrant overlaps it. The tests watch its Enabled
            // flag alone, which must start off for a change to show.
            target = volume.Attach(new BoxCollider { Size = new Vector3(1, 2, 4), IsTrigger = true, Enabled = false });
            var o = scene.CreateObject("EdgeClimbTriggerActivate");
            o.LocalPosition = SwitchAt;
            o.Attach(new BoxCollider { Size = new Vector3(3, 2.5f, 3), IsTrigger = true });
            climbSwitch = o.Attach(new EdgeClimbTriggerActivate { TriggerToActivate = target });
        });
        runtime.LoadSceneNow("Switch");
        return (runtime, new HeadlessHost(runtime), climbSwitch, target);
    }

    /// <summary>
    /// Puts the entrant outside the switch. The capsule is a bare world collider with no combat
    /// component, which shows that the switch does not ask what entered; any other kind is taken as
    /// a template name. Its centre at half its height puts its foot at the object's position.
    /// </summary>
    private static SceneObject Entrant(EngineRuntime runtime, string kind)
    {
        if (kind == "capsule")
        {
            var o = runtime.ActiveScene!.CreateObject("Crate on legs");
            o.LocalPosition = Outside;
            o.Attach(new CapsuleCollider { Radius = 0.3f, Height = 1f, Center = new Vector3(0, 0.5f, 0), Layer = CollisionLayer.World });
            return o;
        }
        return runtime.Instantiate(runtime.LoadTemplate(kind)!, Outside, Quaternion.Identity);
    }

    [Theory]
    [InlineData(CombatKit.PlayerTemplate)]
    [InlineData(CombatKit.EnemyTemplate)]
    [InlineData("capsule")]
    public void Whatever_enters_the_switch_enables_its_volume_which_stays_enabled(string kind)
    {
        var (runtime, host, _, target) = SwitchScene();
        var entrant = Entrant(runtime, kind);
        // Merely being in the scene must not count as an entry, so the volume is checked before
        // the move.
        host.RunFrames(3);
        Assert.False(target.Enabled);

        entrant.Position = new Vector3(0.5f, 0, 0.5f);
        host.RunFrames(2);
        Assert.True(target.Enabled);

        // Leaving, coming back and going away again never switches it off.
        entrant.Position = Outside;
        host.RunFrames(3);
        Assert.True(target.Enabled);
        entrant.Position = new Vector3(-0.5f, 0, 0);
        host.RunFrames(2);
        entrant.Destroy();
        host.RunFrames(3);
        Assert.True(target.Enabled);
    }

    [Fact]
    public void Every_entry_enables_again_a_volume_someone_else_switched_off()
    {
        var (runtime, host, climbSwitch, target) = SwitchScene();
        var entrant = Entrant(runtime, CombatKit.PlayerTemplate);
        entrant.Position = Vector3.Zero;
        host.RunFrames(2);
        Assert.True(target.Enabled);
        target.Enabled = false;
        host.RunFrames(3);
        Assert.False(target.Enabled); // still inside: no new entry
        // Frames have to run while the entrant is outside, so that its exit is seen and the return
        // counts as a new entry.
        entrant.Position = Outside;
        host.RunFrames(2);
        entrant.Position = Vector3.Zero;
        host.RunFrames(2);
        Assert.True(target.Enabled);

        // The handler itself enables, whatever it is handed.
        target.Enabled = false;
        climbSwitch.TriggerEntered(target);
        Assert.True(target.Enabled);
    }

    // ---- the ledge of the real mission scenes ----

    private static (EngineRuntime Runtime, HeadlessHost Host) Mission(string level)
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = 7 });
        CombatWiring.Install(runtime);
        MissionScenes.Register(runtime);
        // The wiring and the scenes must be in place before a level can be loaded by name.
        LevelProgress.LoadLevel(runtime, level);
        var host = new HeadlessHost(runtime);
        host.RunFrames(2);
        return (runtime, host);
    }

    /// <summary>
    /// Finds the ledge through the scene's geometry: a ray starts half a unit below the volume's
    /// centre and runs up to 3 units along the climb direction against world colliders. Hitting
    /// nothing, or something other than a box, fails the calling test.
    /// </summary>
    private static BoxCollider LedgeOf(EngineRuntime runtime, ClimbVolume climb)
    {
        var box = climb.Volume!;
        var from = box.Object.Position + new Vector3(0, -0.5f, 0);
        Assert.True(runtime.Physics.Raycast(from, climb.ClimbDirection, 3f, out var hit, null, CollisionLayer.World), "no ledge behind the climb volume");
        return Assert.IsType<BoxCollider>(hit.Collider);
    }

    /// <summary>
    /// Gives the world corners as position plus centre, less and plus half the size. Rotation and
    /// scale are not applied, so it holds only for boxes that have neither. The small scene's
    /// switch, for example, spans (-1.5, 0, -1.5) to (1.5, 2.5, 1.5).
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(BoxCollider box)
    {
        var half = box.Size / 2;
        var c = box.Object.Position + box.Center;
        return (c - half, c + half);
    }

    [Theory]
    [InlineData("Mission1")]
    [InlineData("Mission 1")]
    public void Each_world_has_a_ledge_too_high_to_jump_with_a_climb_volume_that_starts_off_and_a_switch_pointing_at_it(string level)
    {
        var (runtime, host) = Mission(level);
        var scene = runtime.ActiveScene!;
        var climb = Assert.Single(scene.FindComponents<ClimbVolume>());
        var volume = climb.Volume!;
        Assert.True(volume.IsTrigger);
        Assert.False(volume.Enabled);
        var climbSwitch = Assert.Single(scene.FindComponents<EdgeClimbTriggerActivate>());
        Assert.Same(volume, climbSwitch.TriggerToActivate);
        var own = climbSwitch.GetComponent<BoxCollider>()!;
        Assert.True(own.IsTrigger && own.Enabled);

        var ledge = LedgeOf(runtime, climb);
        var (min, max) = Bounds(ledge);
        Assert.False(ledge.IsTrigger);
        // The climb depends on this band: a lower top could come within reach of a jump. The
        // bottom must meet the ground at 0, leaving no gap.
        Assert.InRange(max.Y, 1.6f, 2.0f);
        Assert.Equal(0f, min.Y, 2);

        // No one starts inside the ledge or on its switch: player locations, free locations, soldiers' entries.
        var starts = new List<(string Name, Vector3 At)>();
        scene.Walk(o =>
        {
            if (o.Name.StartsWith("SpawnLocation", StringComparison.Ordinal) || o.Tag == SpawnPoint.SpawnTag)
                starts.Add((o.Name, o.Position));
        });
        foreach (var spawner in scene.FindComponents<EnemySpawner>())
        {
            foreach (var point in spawner.SpawnPoints)
                starts.Add((spawner.Object.Name + "/" + point.Name, point.Position));
        }
        // The loop below would pass on an empty list, so this first makes sure that the fixed
        // locations and at least eight more were gathered.
        Assert.True(starts.Count >= SpawnPoint.FixedLocationCount + 8);
        var (switchMin, switchMax) = Bounds(own);
        foreach (var (name, at) in starts)
        {
            Assert.False(Near(at, min, max, 1f), $"{name} at {at} is at the ledge");
            Assert.False(Near(at, switchMin, switchMax, 0.5f), $"{name} at {at} is on the ledge's switch");
        }

        // A second of play from the real starting places must not set the switch off.
        host.RunSeconds(1f);
        Assert.False(volume.Enabled);
    }

    /// <summary>
    /// Compares X and Z only, so height is ignored, and the widened edge itself counts as outside.
    /// With a box from 0 to 2 and a margin of 1, 2.9 is near and 3 is not.
    /// </summary>
    private static bool Near(Vector3 at, Vector3 min, Vector3 max, float margin) =>
        at.X > min.X - margin && at.X < max.X + margin && at.Z > min.Z - margin && at.Z < max.Z + margin;

    [Theory]
    [InlineData("Mission1")]
    [InlineData("Mission 1")]
    public void Walking_at_the_ledge_switches_the_climb_on_and_the_player_climbs_onto_its_top(string level)
    {
        var (runtime, host) = Mission(level);
        var scene = runtime.ActiveScene!;
        var climb = scene.FindComponent<ClimbVolume>()!;
        var ledge = LedgeOf(runtime, climb);
        var (_, max) = Bounds(ledge);
        var rig = CombatKit.Player(runtime)!;

        // Set down on the open ground in front of the face, looking at it.
        var front = climb.Volume!.Object.Position - climb.ClimbDirection * 8f;
        // Eight units back from the volume, so the player has to walk across the switch to open
        // the climb.
        rig.Object.Position = new Vector3(front.X, 0, front.Z);
        var d = climb.ClimbDirection;
        // Yaw 0 looks along -Z and is given in degrees: a direction of (1, 0, 0) gives Atan2(1,
        // 0), which is 90.
        rig.Look!.SetAngles(MathF.Atan2(d.X, -d.Z) * (180f / MathF.PI), 0f);
        runtime.Input.SetKey(Key.W, true);
        // The result is kept and asserted after the volume's state, so a switch that did not fire
        // can be told from a climb that did not start.
        bool climbed = host.RunUntil(() => rig.Motor.IsClimbing, 5 * 60);
        Assert.True(climb.Volume.Enabled);
        Assert.True(climbed, $"no climb; the player is at {rig.Object.Position}");
        // The climb finishes without the key; holding it would walk the player on across the top
        // before the height is read.
        runtime.Input.ReleaseAll();
        Assert.True(host.RunUntil(() => !rig.Motor.IsClimbing, 60));
        host.RunFrames(10);
        var p = rig.Object.Position;
        Assert.InRange(p.Y, max.Y - 0.02f, max.Y + 0.02f);
        Assert.True(rig.Motor.IsGrounded);
    }

    [Theory]
    [InlineData("Mission1")]
    [InlineData("Mission 1")]
    public void The_climb_prompt_shows_only_while_the_player_stands_at_the_open_climb(string level)
    {
        var (runtime, host) = Mission(level);
        var scene = runtime.ActiveScene!;
        var climb = scene.FindComponent<ClimbVolume>()!;
        var rig = CombatKit.Player(runtime)!;
        var prompt = scene.Find("ClimbHintBacking")!;
        Assert.Equal(ClimbHint.Prompt, scene.Find("ClimbHint")!.GetComponent<Text>()!.Value);
        var d = climb.ClimbDirection;
        // The facing formula with the direction negated: for (1, 0, 0) it gives Atan2(-1, 0), or
        // -90 degrees, the opposite of 90.
        float away = MathF.Atan2(-d.X, d.Z) * (180f / MathF.PI);
        var inside = climb.Volume!.Object.Position;

        // Set down in the climb volume, which lies inside its switch, looking away from the ledge.
        rig.Look!.SetAngles(away, 0f);
        rig.Object.Position = new Vector3(inside.X, 0, inside.Z);
        host.RunFrames(3);
        Assert.True(climb.Volume.Enabled, "standing there crosses the switch");
        // The volume came on only during the frames above, so the player's presence in it and the
        // prompt are given frames of their own.
        host.RunFrames(3);
        Assert.True(prompt.ActiveInScene);
        // Facing away with no key held, the player stays down and the prompt stays up.
        Assert.False(rig.Motor.IsClimbing);

        var front = inside - d * 8f;
        rig.Object.Position = new Vector3(front.X, 0, front.Z);
        host.RunFrames(3);
        // The switch does not turn the volume off again, so the prompt has to follow where the
        // player stands and not the Enabled flag alone.
        Assert.False(prompt.ActiveInScene);
    }
}
