/*
 * Exercises the physics queries, the character sweep and the trigger events in small scenes run by
 * a headless host. Box and Room lay out shapes at round coordinates, so expected distances and
 * resting places can be worked out by hand. Queries and sweeps are called directly on
 * runtime.Physics, while trigger reports come from the physics step, which the trigger scenes
 * drive through a PhysicsTicker object and host frames. After moving an object, the tests run a
 * frame or SyncTransforms before they look again.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// The object sits at the box's centre and size is the full extent, so a box 1 high at y = -0.5
    /// has its top at 0. With a parent, center is relative to that parent.
    /// </summary>
    private static SceneObject Box(Scene scene, string name, Vector3 center, Vector3 size, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = center;
        o.Attach(new BoxCollider { Size = size });
        return o;
    }

    /// <summary>A 40 m floor whose top is at height 0 and a wall across it at z = -5.</summary>
    private static (EngineRuntime Runtime, HeadlessHost Host) Room(Action<Scene>? extra = null) =>
        Fixture.Start(scene =>
        {
            Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            // The wall covers z from -5.5 to -4.5 and y from 0 to 4; the figures in the tests
            // below build on these faces.
            Box(scene, "Wall", new Vector3(0, 2, -5), new Vector3(40, 4, 1));
            extra?.Invoke(scene);
        });

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, -1f, true, 4.5f, 0f, 0f, 1f)]     // straight into the wall's face
    [InlineData(0f, 5f, 0f, 0f, 0f, -1f, false, 0f, 0f, 0f, 0f)]      // over the wall
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f, true, 1f, 0f, 1f, 0f)]       // down onto the floor top
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, false, 0f, 0f, 0f, 0f)]       // away from everything
    public void Ray_against_boxes_reports_distance_and_face_normal(float ox, float oy, float oz, float dx, float dy, float dz,
        bool expectHit, float distance, float nx, float ny, float nz)
    {
        var (runtime, _) = Room();
        bool hit = runtime.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), 20f, out var h);
        Assert.Equal(expectHit, hit);
        if (!expectHit)
            return;
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(nx, ny, nz), h.Normal);
        Assert.Equal(new Vector3(ox, oy, oz) + new Vector3(dx, dy, dz) * distance, h.Point);
    }

    /// <summary>
    /// The ball's near side is at z = -2.5, and the capsule stands behind it. From the other end
    /// the capsule comes first, at z = -8.4: its axis at -8 less the radius of 0.4, which is 3.6
    /// from the start at -12.
    /// </summary>
    [Fact]
    public void Rays_hit_spheres_and_upright_capsules_and_stop_at_the_nearest()
    {
        SphereCollider? sphere = null;
        CapsuleCollider? capsule = null;
        var (runtime, _) = Fixture.Start(scene =>
        {
            var s = scene.CreateObject("Ball");
            s.LocalPosition = new Vector3(0, 1, -3);
            sphere = s.Attach(new SphereCollider { Radius = 0.5f });
            var c = scene.CreateObject("Body");
            c.LocalPosition = new Vector3(0, 0, -8);
            // A tilted object keeps its capsule upright.
            c.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
            capsule = c.Attach(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        });
        Assert.True(runtime.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 20, out var h));
        Assert.Same(sphere, h.Collider);
        Assert.Equal(2.5f, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 1), h.Normal);

        Assert.True(runtime.Physics.Raycast(new Vector3(0, 0.9f, -12), Vector3.UnitZ, 20, out h));
        Assert.Same(capsule, h.Collider);
        Assert.Equal(3.6f, h.Distance, 3);
        // Above the capsule's top cap nothing is hit; its cap itself is round.
        Assert.False(runtime.Physics.Raycast(new Vector3(0, 1.85f, -12), Vector3.UnitZ, 20, out _));
        // Height includes both caps: 0.9 + 1.8 / 2 puts the top at 1.8, which is 3.2 below the
        // start.
        Assert.True(runtime.Physics.Raycast(new Vector3(0, 5, -8), -Vector3.UnitY, 20, out h));
        Assert.Equal(3.2f, h.Distance, 3);
        Assert.Same(h.Collider.Object, h.Object);
    }

    [Fact]
    public void Rotated_boxes_are_hit_on_their_own_faces()
    {
        var (runtime, _) = Fixture.Start(scene =>
        {
            var o = Box(scene, "Diamond", new Vector3(0, 0, -5), new Vector3(2, 2, 2));
            o.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        });
        // Turned by 45 degrees, the box points an edge at the ray, 1.414 before its centre, so the
        // hit is at 3.586. The second ray, at x = 0.95, enters the box's world-aligned bounds at
        // 3.586 too, but the slanted face there is 5 - (1.414 - 0.95) = 4.536 away, past the limit
        // of 3.9.
        Assert.True(runtime.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 20, out var h));
        Assert.Equal(5f - MathF.Sqrt(2f), h.Distance, 3);
        // Off the square's corner, yet inside its unrotated outline: a miss.
        Assert.False(runtime.Physics.Raycast(new Vector3(0.95f, 0.9f, 0), -Vector3.UnitZ, 3.9f, out _));
    }

    /// <summary>
    /// The targets stand in line along -Z, so the name of the one hit tells which nearer ones were
    /// passed over: shield at 0.9, trigger zone at 1.5, crate at 3.5, backstop at 8.5.
    /// </summary>
    [Fact]
    public void Queries_skip_triggers_hidden_disabled_ignored_masked_and_destroyed_colliders()
    {
        SceneObject? crate = null, trigger = null, rig = null;
        var (runtime, host) = Fixture.Start(scene =>
        {
            trigger = Box(scene, "Zone", new Vector3(0, 1, -2), new Vector3(2, 2, 1));
            trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
            rig = scene.CreateObject("Rig");
            Box(scene, "OwnShield", new Vector3(0, 1, -1), new Vector3(2, 2, 0.2f), rig);
            crate = Box(scene, "Crate", new Vector3(0, 1, -4), new Vector3(1, 1, 1));
            var far = Box(scene, "Backstop", new Vector3(0, 1, -9), new Vector3(4, 4, 1));
            far.GetComponent<BoxCollider>()!.Layer = CollisionLayer.Enemy;
        });
        var physics = runtime.Physics;
        var origin = new Vector3(0, 1, 0);
        Assert.True(physics.Raycast(origin, -Vector3.UnitZ, 20, out var h));
        Assert.Equal("OwnShield", h.Object.Name);
        // Passing the rig skips the shield too, since the shield is its child.
        Assert.True(physics.Raycast(origin, -Vector3.UnitZ, 20, out h, rig));
        Assert.Equal("Crate", h.Object.Name);

        crate!.Hide();
        Assert.True(physics.Raycast(origin, -Vector3.UnitZ, 20, out h, rig));
        Assert.Equal("Backstop", h.Object.Name);
        // With the crate hidden, the backstop alone is left to hit, and its Enemy layer is outside
        // the mask.
        Assert.False(physics.Raycast(origin, -Vector3.UnitZ, 20, out _, rig, CollisionLayer.World));
        // Shown again before it is disabled, so that the disabled collider alone explains why the
        // next ray passes.
        crate.Show();
        crate.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal("Backstop", physics.Raycast(origin, -Vector3.UnitZ, 20, out h, rig) ? h.Object.Name : "");

        // The disabled crate is still counted here, which is why destroying it lowers the count by
        // one.
        int before = physics.ColliderCount;
        crate.Destroy();
        host.RunFrame();
        Assert.Equal(before - 1, physics.ColliderCount);
        var found = new List<Collider>();
        // The sphere's centre lies on the zone's face, yet only the shield, 0.4 away, is found,
        // since overlaps leave out triggers.
        Assert.Equal(1, physics.OverlapSphere(new Vector3(0, 1, -1.5f), 0.5f, found));
        Assert.Equal("OwnShield", found[0].Object.Name);
    }

    /// <summary>
    /// No frame runs between the first move and its query, so SyncTransforms alone has to carry the
    /// new position over. The second move relies on the frame instead.
    /// </summary>
    [Fact]
    public void A_moved_object_is_seen_where_it_is_after_a_frame_or_a_sync()
    {
        SceneObject? crate = null;
        var (runtime, host) = Fixture.Start(scene => crate = Box(scene, "Crate", new Vector3(0, 0, -4), Vector3.One));
        Assert.True(runtime.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 10, out _));
        crate!.LocalPosition = new Vector3(5, 0, -4);
        runtime.Physics.SyncTransforms();
        Assert.False(runtime.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 10, out _));
        crate.LocalPosition = new Vector3(0, 0, -4);
        host.RunFrame();
        Assert.True(runtime.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 10, out _));
    }

    /// <summary>
    /// Reach is 2.9: the near box starts at 1.5, the ball at 3 - 0.6 = 2.4 and the man at 3.2 - 0.4
    /// = 2.8, while the far box starts at 7.5. The man's own origin is 5 below, so it is his
    /// collider's centre and height that bring him into reach.
    /// </summary>
    [Fact]
    public void Overlap_sphere_finds_every_shape_it_touches_and_reuses_the_list()
    {
        var (runtime, _) = Fixture.Start(scene =>
        {
            Box(scene, "Near", new Vector3(2, 0, 0), Vector3.One);
            Box(scene, "Far", new Vector3(8, 0, 0), Vector3.One);
            var s = scene.CreateObject("Ball");
            s.LocalPosition = new Vector3(0, 0, 3);
            s.Attach(new SphereCollider { Radius = 0.6f });
            var c = scene.CreateObject("Man");
            c.LocalPosition = new Vector3(-3.2f, -5, 0);
            c.Attach(new CapsuleCollider { Radius = 0.4f, Height = 12f, Center = new Vector3(0, 5, 0) });
        });
        // The null entry must be gone afterwards: a query drops what the list held before, also
        // when it finds nothing.
        var list = new List<Collider> { null! };
        int n = runtime.Physics.OverlapSphere(Vector3.Zero, 2.9f, list);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "Ball", "Man", "Near" }, list.Select(c => c.Object.Name).Order());
        Assert.Equal(0, runtime.Physics.OverlapSphere(new Vector3(0, 50, 0), 1f, list));
        Assert.Empty(list);
    }

    /// <summary>
    /// The position is the point under the character's feet, so standing on the floor means Y = 0.
    /// The arguments after it are radius, height, the motion wanted in this one call, the grounded
    /// result and the object to ignore.
    /// </summary>
    [Fact]
    public void Character_sweep_stands_on_the_floor_stops_at_walls_and_slides_along_them()
    {
        var (runtime, _) = Room();
        var physics = runtime.Physics;

        var pos = new Vector3(0, 0.5f, 0);
        physics.MoveCharacter(ref pos, 0.4f, 1.8f, new Vector3(0, -1f, 0), out bool grounded, null);
        Assert.True(grounded);
        Assert.Equal(0f, pos.Y, 2);

        // Straight into the wall (its face at z = -4.5): stops one radius short.
        pos = new Vector3(0, 0, -3);
        physics.MoveCharacter(ref pos, 0.4f, 1.8f, new Vector3(0, 0, -3f), out _, null);
        Assert.Equal(-4.1f, pos.Z, 2);

        // At an angle: the blocked part is lost, the part along the wall is kept.
        pos = new Vector3(0, 0, -3.9f);
        // Only 0.2 of the 2 towards the wall is free, but all 2 along X are kept. The motion has
        // no downward part, and grounded must still be true.
        physics.MoveCharacter(ref pos, 0.4f, 1.8f, new Vector3(2f, 0, -2f), out grounded, null);
        Assert.Equal(-4.1f, pos.Z, 2);
        Assert.Equal(2f, pos.X, 2);
        Assert.True(grounded);

        // A fast fall is not lost through the floor.
        pos = new Vector3(3, 2f, 0);
        // One call asks for 6 down from a height of 2, which would end at -4, well under the floor
        // of thickness 1.
        physics.MoveCharacter(ref pos, 0.4f, 1.8f, new Vector3(0, -6f, 0), out grounded, null);
        Assert.True(grounded);
        Assert.Equal(0f, pos.Y, 2);
    }

    /// <summary>
    /// The step covers z from 2 to 4, and thirty moves of 0.1 lead from 0.5 to at most 3.5. The 0.3
    /// ledge is climbed and the character ends on top; the 0.6 one holds it one radius before the
    /// face, at 2 - 0.4 = 1.6.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void Character_sweep_walks_up_low_ledges_only(float ledge, bool climbs)
    {
        var (runtime, _) = Room(scene => Box(scene, "Step", new Vector3(0, ledge / 2, 3), new Vector3(4, ledge, 2)));
        var pos = new Vector3(0, 0, 0.5f);
        for (int i = 0; i < 30; i++)
            runtime.Physics.MoveCharacter(ref pos, 0.4f, 1.8f, new Vector3(0, -0.05f, 0.1f), out _, null);
        if (climbs)
        {
            Assert.Equal(ledge, pos.Y, 2);
            Assert.True(pos.Z > 2.5f);
        }
        else
        {
            Assert.Equal(0f, pos.Y, 2);
            Assert.Equal(1.6f, pos.Z, 2);
        }
    }

    [Fact]
    public void Character_sweep_is_pushed_out_of_rotated_boxes_and_ignores_its_own_parts()
    {
        SceneObject? self = null;
        var (runtime, _) = Room(scene =>
        {
            var slanted = Box(scene, "Slanted", new Vector3(6, 1, 0), new Vector3(1, 2, 6));
            slanted.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6);
            self = scene.CreateObject("Self");
            Box(scene, "OwnBox", new Vector3(-6, 1, 0), new Vector3(1, 2, 1), self);
        });
        var pos = new Vector3(3, 0, 0);
        runtime.Physics.MoveCharacter(ref pos, 0.4f, 1.8f, new Vector3(5, 0, 0), out _, null);
        // It slid along the slanted face and stays one radius off it, in the wall's own frame.
        var local = Vector3.Transform(pos - new Vector3(6, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 6));
        // Half the box's width plus the radius is 0.9; the limits allow 0.88 to 0.95.
        Assert.True(local.X < -0.5f - 0.38f && local.X > -0.5f - 0.45f, $"local {local}");
        // Half the box's length is 3, so the character rests against the long face and has not
        // gone round its end.
        Assert.True(MathF.Abs(local.Z) < 3f);

        pos = new Vector3(-3, 0, 0);
        // The box at x = -6 stands across the way from -3 to -8, but it is a child of self and is
        // skipped with it.
        runtime.Physics.MoveCharacter(ref pos, 0.4f, 1.8f, new Vector3(-5, 0, 0), out _, self);
        Assert.Equal(-8f, pos.X, 2);
    }

    /// <summary>
    /// The zone spans x from -1 to 1. The ball sits at its middle all along and is not reported,
    /// while the capsule is. At x = 1.3 the capsule's axis is outside but its side reaches 0.9, and
    /// that overlap is enough for an entry.
    /// </summary>
    [Fact]
    public void Triggers_report_each_entry_once_and_the_exit_of_capsules()
    {
        BoxCollider? zone = null;
        SceneObject? walker = null;
        var (runtime, host) = Fixture.Start(scene =>
        {
            scene.CreateObject("Physics").AddComponent<PhysicsTicker>();
            var z = Box(scene, "Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
            zone = z.GetComponent<BoxCollider>()!;
            zone.IsTrigger = true;
            walker = scene.CreateObject("Walker");
            walker.LocalPosition = new Vector3(5, 0, 0);
            walker.Attach(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            var ball = scene.CreateObject("Ball");
            ball.Attach(new SphereCollider { Radius = 0.5f }).Center = new Vector3(0, 1, 0);
        });
        var entered = new List<string>();
        int exits = 0;
        zone!.Entered += c => entered.Add(c.Object.Name);
        zone.Exited += _ => exits++;
        host.RunFrames(3);
        Assert.Empty(entered);
        walker!.LocalPosition = new Vector3(1.3f, 0, 0);
        host.RunFrames(3);
        Assert.Equal(new[] { "Walker" }, entered);
        Assert.Single(zone.Inside);
        walker.LocalPosition = new Vector3(5, 0, 0);
        host.RunFrames(2);
        Assert.Equal(1, exits);
        Assert.Empty(zone.Inside);
        walker.LocalPosition = Vector3.Zero;
        host.RunFrame();
        walker.Hide();
        host.RunFrame();
        walker.Show();
        host.RunFrame();
        // The three entries are the first walk in, the return to the origin and the showing after
        // the hide; hiding inside the zone counted as the second exit.
        Assert.Equal(new[] { "Walker", "Walker", "Walker" }, entered);
        Assert.Equal(2, exits);
        // The step runs once per frame however many tickers ask.
        runtime.Physics.Step();
        Assert.Equal(3, entered.Count);
    }

    /// <summary>
    /// A covers x from -1 to 1 and B from 0.5 to 2.5. With the radius of 0.4, x = -0.8 touches A
    /// alone, 0.75 both and 2.3 B alone. The last stop, 0, is again in A alone, so switching A off
    /// must clear the flag.
    /// </summary>
    [Fact]
    public void A_capsule_knows_it_is_in_no_trigger_only_when_no_trigger_holds_it()
    {
        BoxCollider a = null!, b = null!;
        CapsuleCollider body = null!;
        SceneObject walker = null!;
        var (_, host) = Fixture.Start(scene =>
        {
            scene.CreateObject("Physics").AddComponent<PhysicsTicker>();
            a = Box(scene, "A", new Vector3(0, 1, 0), new Vector3(2, 2, 2)).GetComponent<BoxCollider>()!;
            b = Box(scene, "B", new Vector3(1.5f, 1, 0), new Vector3(2, 2, 2)).GetComponent<BoxCollider>()!;
            a.IsTrigger = b.IsTrigger = true;
            walker = scene.CreateObject("Walker");
            walker.LocalPosition = new Vector3(9, 0, 0);
            body = walker.Attach(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        });
        void Check()
        {
            host.RunFrame();
            bool held = a.Inside.Contains(body) || b.Inside.Contains(body);
            Assert.Equal(held, body.MayBeInsideTrigger);
        }
        // Out, into the first, into both, into the second alone, out again; then held by a trigger switched off.
        foreach (float x in new[] { 9f, -0.8f, 0.75f, 2.3f, 9f, 0f })
        {
            walker.LocalPosition = new Vector3(x, 0, 0);
            Check();
        }
        Assert.True(body.MayBeInsideTrigger);
        a.Enabled = false;
        Check();
        Assert.False(body.MayBeInsideTrigger);
    }

    [Fact]
    public void A_trigger_still_reports_after_boxes_before_it_went_and_follows_its_flag_in_play()
    {
        BoxCollider? zone = null;
        SceneObject? wall = null;
        SceneObject? walker = null;
        var (_, host) = Fixture.Start(scene =>
        {
            scene.CreateObject("Physics").AddComponent<PhysicsTicker>();
            wall = Box(scene, "Wall", new Vector3(20, 1, 0), new Vector3(1, 2, 1));
            zone = Box(scene, "Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2)).GetComponent<BoxCollider>()!;
            zone.IsTrigger = true;
            walker = scene.CreateObject("Walker");
            walker.LocalPosition = new Vector3(5, 0, 0);
            walker.Attach(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        });
        int entries = 0;
        zone!.Entered += _ => entries++;
        host.RunFrame();

        // The wall before it in the list goes, so the zone's place in it moves.
        wall!.Destroy();
        host.RunFrame();
        // The frame spent outside lets the step see the walker gone, so the return counts as a new
        // entry if the zone is a trigger.
        void WalkOutAndIn()
        {
            walker!.LocalPosition = new Vector3(5, 0, 0);
            host.RunFrame();
            walker.LocalPosition = new Vector3(1.3f, 0, 0);
            host.RunFrames(2);
        }
        WalkOutAndIn();
        Assert.Equal(1, entries);

        zone.IsTrigger = false;
        WalkOutAndIn();
        Assert.Equal(1, entries);

        zone.IsTrigger = true;
        // The walker still stands in the zone when the flag comes back, but it is moved out before
        // the next frame, so the walk back in adds the one entry.
        WalkOutAndIn();
        Assert.Equal(2, entries);
    }

    /// <summary>
    /// Enabled takes effect on the next call, with no frame or sync in between. The gate's near
    /// face is at -2 + 0.25 = -1.75, so a walker of radius 0.4 stops at -1.35; with the gate off it
    /// covers the full 3.
    /// </summary>
    [Fact]
    public void A_disabled_box_neither_blocks_walkers_nor_counts_in_overlaps_until_it_is_enabled_again()
    {
        SceneObject? gate = null;
        var (runtime, _) = Room(scene => gate = Box(scene, "Gate", new Vector3(0, 1, -2), new Vector3(4, 2, 0.5f)));
        var physics = runtime.Physics;
        var collider = gate!.GetComponent<BoxCollider>()!;
        var found = new List<Collider>();

        collider.Enabled = false;
        var pos = Vector3.Zero;
        physics.MoveCharacter(ref pos, 0.4f, 1.8f, new Vector3(0, 0, -3f), out _, null);
        Assert.Equal(-3f, pos.Z, 2);
        Assert.Equal(0, physics.OverlapSphere(new Vector3(0, 1, -2), 0.3f, found));

        collider.Enabled = true;
        pos = Vector3.Zero;
        physics.MoveCharacter(ref pos, 0.4f, 1.8f, new Vector3(0, 0, -3f), out _, null);
        Assert.Equal(-2f + 0.25f + 0.4f, pos.Z, 2);
        Assert.Equal(1, physics.OverlapSphere(new Vector3(0, 1, -2), 0.3f, found));
    }

    /// <summary>
    /// The walker stands at the origin, inside the zone, and is not moved; the Enabled flags of the
    /// two colliders are all that changes. The entries and exits must therefore come from the
    /// switching itself.
    /// </summary>
    [Fact]
    public void A_disabled_trigger_reports_nothing_and_enabling_it_reports_the_capsule_already_inside()
    {
        BoxCollider? zone = null;
        CapsuleCollider? body = null;
        var (_, host) = Fixture.Start(scene =>
        {
            scene.CreateObject("Physics").AddComponent<PhysicsTicker>();
            zone = Box(scene, "Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2)).GetComponent<BoxCollider>()!;
            zone.IsTrigger = true;
            zone.Enabled = false;
            var walker = scene.CreateObject("Walker");
            body = walker.Attach(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        });
        int entries = 0, exits = 0;
        zone!.Entered += _ => entries++;
        zone.Exited += _ => exits++;
        host.RunFrames(3);
        Assert.Equal(0, entries);
        Assert.Empty(zone.Inside);

        zone.Enabled = true;
        host.RunFrames(3);
        Assert.Equal(1, entries);
        Assert.Same(body, Assert.Single(zone.Inside));

        // Switching the trigger off lets go of what it held.
        zone.Enabled = false;
        host.RunFrame();
        Assert.Equal(1, exits);
        Assert.Empty(zone.Inside);

        // A disabled capsule is no body a trigger notices.
        zone.Enabled = true;
        // Both flags change before the next frame, so the step does not see the pair enabled
        // together, and no entry comes until the capsule is back.
        body!.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(1, entries);
        body.Enabled = true;
        host.RunFrame();
        Assert.Equal(2, entries);
    }
}
