using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

/// <summary>
/// The broad phase must never change an answer: what a query finds is what a look at every
/// collider finds, wherever the colliders sit against the grid's cells, however big they are,
/// after they move, and once they are disabled or gone.
/// </summary>
public class BroadPhaseTests
{
    private static SceneObject Box(Scene scene, string name, Vector3 center, Vector3 size, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = center;
        o.Attach(new BoxCollider { Size = size });
        return o;
    }

    /// <summary>Boxes of every size, many of them right on the borders of the grid's cells, on both sides of the origin.</summary>
    private static List<SceneObject> Scatter(Scene scene, Random random)
    {
        var boxes = new List<SceneObject>();
        float cell = ColliderGrid.CellSize;
        for (int i = 0; i < 160; i++)
        {
            float Coordinate() => i % 3 == 0
                ? random.Next(-12, 13) * cell + (float)(random.NextDouble() - 0.5) * 0.02f
                : (float)(random.NextDouble() * 2 - 1) * 50f;
            var size = i % 40 == 0
                ? new Vector3(40f + (float)random.NextDouble() * 30f, 0.5f, 3f)
                : new Vector3(0.05f + (float)random.NextDouble() * 6f, 0.2f + (float)random.NextDouble() * 3f, 0.05f + (float)random.NextDouble() * 6f);
            boxes.Add(Box(scene, "Box" + i, new Vector3(Coordinate(), (float)random.NextDouble() * 4f, Coordinate()), size));
        }
        return boxes;
    }

    private static bool Counts(SceneObject box) =>
        !box.IsDestroyed && box.ActiveInScene && box.GetComponent<BoxCollider>()!.Enabled;

    private static (Vector3 Min, Vector3 Max) BoundsOf(SceneObject box)
    {
        var half = box.GetComponent<BoxCollider>()!.Size * 0.5f;
        return (box.Position - half, box.Position + half);
    }

    /// <summary>The nearest box along the ray, worked out box by box with a plain slab test.</summary>
    private static float NearestByHand(List<SceneObject> boxes, Vector3 origin, Vector3 dir, float reach)
    {
        float best = float.PositiveInfinity;
        foreach (var box in boxes)
        {
            if (!Counts(box))
                continue;
            var (min, max) = BoundsOf(box);
            float enter = 0f, leave = reach;
            bool hit = true;
            for (int axis = 0; axis < 3 && hit; axis++)
            {
                float o = origin[axis], d = dir[axis];
                if (MathF.Abs(d) < 1e-12f)
                {
                    hit = o >= min[axis] && o <= max[axis];
                    continue;
                }
                float t1 = (min[axis] - o) / d, t2 = (max[axis] - o) / d;
                enter = MathF.Max(enter, MathF.Min(t1, t2));
                leave = MathF.Min(leave, MathF.Max(t1, t2));
                hit = enter <= leave;
            }
            if (hit)
                best = MathF.Min(best, enter);
        }
        return best;
    }

    private static void CheckEveryQuery(EngineRuntime runtime, List<SceneObject> boxes, Random random)
    {
        var physics = runtime.Physics;
        var found = new List<Collider>();
        for (int q = 0; q < 300; q++)
        {
            var origin = new Vector3((float)(random.NextDouble() * 2 - 1) * 60f, (float)random.NextDouble() * 4f, (float)(random.NextDouble() * 2 - 1) * 60f);
            if (q % 4 == 0)
                origin.X = MathF.Round(origin.X / ColliderGrid.CellSize) * ColliderGrid.CellSize;
            float angle = (float)(random.NextDouble() * MathF.Tau);
            // Along the grid's lines too, and now and then a ray across the whole field.
            var dir = q % 5 == 0 ? new Vector3(0, 0, MathF.Sign(angle - 3f)) : Vector3.Normalize(new Vector3(MathF.Cos(angle), (float)(random.NextDouble() - 0.5) * 0.2f, MathF.Sin(angle)));
            float reach = q % 7 == 0 ? 900f : 1f + (float)random.NextDouble() * 40f;
            float expected = NearestByHand(boxes, origin, dir, reach);
            bool hit = physics.Raycast(origin, dir, reach, out var h);
            Assert.Equal(!float.IsPositiveInfinity(expected), hit);
            if (hit)
                Assert.InRange(h.Distance, expected - 1e-3f, expected + 1e-3f);

            float radius = 0.1f + (float)random.NextDouble() * (q % 9 == 0 ? 30f : 4f);
            physics.OverlapSphere(origin, radius, found);
            var touched = boxes.Where(b =>
            {
                if (!Counts(b))
                    return false;
                var (min, max) = BoundsOf(b);
                return Vector3.DistanceSquared(Vector3.Clamp(origin, min, max), origin) <= radius * radius;
            }).ToHashSet();
            Assert.Equal(touched.Count, found.Count);
            Assert.All(found, c => Assert.Contains(c.Object, touched));
            // Found in the order they joined, as a look at every collider finds them.
            var slots = found.Select(c => c.SlotIndex).ToList();
            Assert.Equal(slots.Order(), slots);
        }
    }

    [Fact]
    public void Rays_and_overlaps_find_what_a_look_at_every_box_finds_also_after_moves_and_removals()
    {
        var random = new Random(21);
        List<SceneObject> boxes = null!;
        var (runtime, host) = Fixture.Start(scene => boxes = Scatter(scene, random));
        host.RunFrame();
        CheckEveryQuery(runtime, boxes, random);

        // Boxes move across cells (some from small to spanning many, so between the grid and
        // the list of large ones), some are disabled, hidden or destroyed, some enabled again.
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            switch (i % 6)
            {
                case 0:
                    box.LocalPosition += new Vector3((float)(random.NextDouble() - 0.5) * 30f, 0, (float)(random.NextDouble() - 0.5) * 30f);
                    break;
                case 1:
                    box.GetComponent<BoxCollider>()!.Enabled = false;
                    break;
                case 2:
                    box.Destroy();
                    break;
                case 3:
                    box.GetComponent<BoxCollider>()!.Size *= i % 12 == 3 ? 12f : 0.5f;
                    break;
                case 4:
                    box.Hide();
                    break;
            }
        }
        host.RunFrame();
        CheckEveryQuery(runtime, boxes, random);

        foreach (var box in boxes.Where(b => !b.IsDestroyed))
        {
            box.GetComponent<BoxCollider>()!.Enabled = true;
            box.Show();
        }
        host.RunFrame();
        CheckEveryQuery(runtime, boxes, random);
    }

    [Fact]
    public void A_box_moved_after_a_query_is_met_where_it_was_for_the_rest_of_the_frame_and_where_it_is_from_the_next()
    {
        SceneObject crate = null!, carrier = null!;
        var (runtime, host) = Fixture.Start(scene =>
        {
            crate = Box(scene, "Crate", new Vector3(1, 1, 1), Vector3.One);
            carrier = scene.CreateObject("Carrier");
            carrier.LocalPosition = new Vector3(-30, 0, -30);
            Box(scene, "Carried", new Vector3(0, 1, 0), Vector3.One, carrier);
        });
        var physics = runtime.Physics;
        var found = new List<Collider>();
        host.RunFrame();
        Assert.Equal(1, physics.OverlapSphere(new Vector3(1, 1, 1), 0.2f, found));

        // Met this frame, so it stays where it was met until the frame is over.
        crate.LocalPosition = new Vector3(25, 1, 25);
        Assert.Equal(1, physics.OverlapSphere(new Vector3(1, 1, 1), 0.2f, found));
        Assert.Equal(0, physics.OverlapSphere(new Vector3(25, 1, 25), 0.2f, found));
        host.RunFrame();
        Assert.Equal(1, physics.OverlapSphere(new Vector3(25, 1, 25), 0.2f, found));
        Assert.Equal(0, physics.OverlapSphere(new Vector3(1, 1, 1), 0.2f, found));

        // Moved before any query of the frame met it: met where it is at once. A parent's move
        // carries its children's colliders, and so does a new parent.
        host.RunFrame();
        carrier.LocalPosition = new Vector3(30, 0, -30);
        Assert.True(physics.Raycast(new Vector3(30, 5, -30), -Vector3.UnitY, 10, out var h));
        Assert.Equal("Carried", h.Object.Name);
        host.RunFrame();
        carrier.FindChild("Carried")!.SetParent(crate);
        Assert.True(physics.Raycast(new Vector3(25, 5, 25), -Vector3.UnitY, 10, out h));
        Assert.Equal("Carried", h.Object.Name);
        Assert.Equal(2.5f, h.Distance, 3);
        Assert.False(physics.Raycast(new Vector3(30, 5, -30), -Vector3.UnitY, 10, out _));
    }

    [Fact]
    public void A_character_walks_across_cell_borders_on_small_tiles_and_is_stopped_by_a_wall_spanning_many_cells()
    {
        var (runtime, host) = Fixture.Start(scene =>
        {
            // Tiles of 1.5 m: their edges fall anywhere against the 4 m cells.
            for (int i = -8; i < 8; i++)
                Box(scene, "Tile" + i, new Vector3(i * 1.5f + 0.75f, -0.5f, 0), new Vector3(1.5f, 1, 3));
            Box(scene, "Wall", new Vector3(10.5f, 2, 0), new Vector3(1, 4, 60));
        });
        host.RunFrame();
        var feet = new Vector3(-11f, 0.001f, 0);
        for (int step = 0; step < 400; step++)
        {
            runtime.Physics.MoveCharacter(ref feet, 0.35f, 1.8f, new Vector3(0.08f, -0.05f, 0), out bool grounded, null);
            Assert.True(grounded, $"fell at x = {feet.X}");
            Assert.InRange(feet.Y, -0.01f, 0.01f);
            host.RunFrame();
        }
        Assert.Equal(10f - 0.35f, feet.X, 2);
    }
}
