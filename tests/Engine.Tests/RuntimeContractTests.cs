/*
 * Pins down the order in which the runtime creates, starts, steps and destroys components, how
 * scenes and templates are loaded, and how the object tree decides what is active. Many tests
 * build a scene through Fixture.Start, attach Recorder components that write their calls into one
 * list per runtime, run host frames and compare that list as a whole. A call too many or in the
 * wrong place therefore fails as surely as a missing one.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

public class RuntimeContractTests
{
    /// <summary>
    /// Fixture.Start alone brings the creations, before a frame has run. The first frame then runs
    /// both starts ahead of either step, and the second adds steps only.
    /// </summary>
    [Fact]
    public void Creations_run_before_starts_and_starts_before_the_first_frame_step()
    {
        var (runtime, host) = Fixture.Start(scene =>
        {
            scene.CreateObject("a").Attach(new Recorder { Id = "a" });
            scene.CreateObject("b").Attach(new Recorder { Id = "b" });
        });
        Assert.Equal(new[] { "create a", "create b" }, Recorder.CallsOf(runtime));
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(new[] { "create a", "create b", "start a", "start b", "frame a", "frame b", "frame a", "frame b" }, Recorder.CallsOf(runtime));
    }

    /// <summary>
    /// The child's own flag is not touched; the hidden parent alone holds it back. Show runs the
    /// creation at once, inside the call, while the start waits for the next frame.
    /// </summary>
    [Fact]
    public void Hidden_objects_are_created_and_started_when_first_shown_and_step_only_while_active()
    {
        SceneObject? parent = null;
        var (runtime, host) = Fixture.Start(scene =>
        {
            parent = scene.CreateObject("parent");
            parent.Hide();
            scene.CreateObject("child", parent).Attach(new Recorder { Id = "c" });
        });
        host.RunFrame();
        Assert.Empty(Recorder.CallsOf(runtime));
        parent!.Show();
        Assert.Equal(new[] { "create c" }, Recorder.CallsOf(runtime));
        host.RunFrame();
        Assert.Equal(new[] { "create c", "start c", "frame c" }, Recorder.CallsOf(runtime));
        parent.Hide();
        host.RunFrame();
        parent.Show();
        host.RunFrame();
        // No second creation or start after hiding and showing again.
        Assert.Equal(new[] { "create c", "start c", "frame c", "frame c" }, Recorder.CallsOf(runtime));
    }

    /// <summary>
    /// The expected path is New while hidden, StartQueued on the first Show, back to Created when a
    /// frame passes with the object hidden, Started in the next frame it is shown, and Destroyed
    /// within the Destroy call itself.
    /// </summary>
    [Fact]
    public void A_component_moves_through_its_life_one_state_at_a_time_and_a_start_waits_while_hidden()
    {
        SceneObject? holder = null;
        var recorder = new Recorder { Id = "r" };
        var (runtime, host) = Fixture.Start(scene =>
        {
            holder = scene.CreateObject("holder");
            holder.Hide();
            holder.Attach(recorder);
        });
        Assert.Equal(ComponentLife.New, recorder.Life);

        holder!.Show();
        Assert.Equal(ComponentLife.StartQueued, recorder.Life);
        // Hidden again before the frame: the start waits for the next showing, and creation is not repeated.
        holder.Hide();
        host.RunFrame();
        Assert.Equal(ComponentLife.Created, recorder.Life);

        holder.Show();
        host.RunFrame();
        Assert.Equal(ComponentLife.Started, recorder.Life);
        Assert.Equal(new[] { "create r", "start r", "frame r" }, Recorder.CallsOf(runtime));

        holder.Destroy();
        Assert.Equal(ComponentLife.Destroyed, recorder.Life);
        Assert.Equal("destroy r", Recorder.CallsOf(runtime)[^1]);
    }

    [Fact]
    public void Frame_step_runs_at_time_scale_zero_with_zero_delta()
    {
        var deltas = new List<float>();
        var (runtime, host) = Fixture.Start(scene => scene.CreateObject("p").Attach(new Probe(deltas)));
        // Steps go on at scale 0, so a component that divides by the delta has to allow for 0. At
        // scale 2 the delta is 2/60, twice the host's frame of 1/60 second.
        runtime.Time.Scale = 0;
        host.RunFrames(2);
        Assert.Equal(new[] { 0f, 0f }, deltas);
        runtime.Time.Scale = 2;
        host.RunFrame();
        Assert.Equal(2f / 60f, deltas[^1], 5);
    }

    private sealed class Probe(List<float> deltas) : Component, IFrameStep
    {
        public void OnFrame() => deltas.Add(Time.Delta);
    }

    /// <summary>
    /// The change of scene is carried out in the frame, not in LoadScene, so the scale is read
    /// after the name shows that the new scene is in place.
    /// </summary>
    [Fact]
    public void Time_scale_survives_scene_loads()
    {
        var (runtime, host) = Fixture.Start(_ => { });
        runtime.RegisterScene("Other", _ => { });
        runtime.Time.Scale = 0;
        runtime.LoadScene("Other");
        host.RunFrame();
        Assert.Equal("Other", runtime.ActiveSceneName);
        Assert.Equal(0f, runtime.Time.Scale);
    }

    /// <summary>
    /// LoadScene only books the change. The old scene still takes its step in that frame and is
    /// destroyed after it, and then the new one is created; its start is left to a later frame.
    /// </summary>
    [Fact]
    public void Scene_load_happens_at_the_end_of_the_frame_and_releases_the_old_scene()
    {
        var (runtime, host) = Fixture.Start(scene => scene.CreateObject("old").Attach(new Recorder { Id = "old" }));
        runtime.RegisterScene("New", scene => scene.CreateObject("new").Attach(new Recorder { Id = "new" }));
        host.RunFrame();
        runtime.LoadScene("New");
        Assert.Equal("Test", runtime.ActiveSceneName);
        host.RunFrame();
        Assert.Equal("New", runtime.ActiveSceneName);
        Assert.Equal(new[] { "create old", "start old", "frame old", "frame old", "destroy old", "create new" }, Recorder.CallsOf(runtime));
    }

    [Fact]
    public void Background_load_replaces_the_scene_a_few_frames_later()
    {
        var (runtime, host) = Fixture.Start(_ => { });
        runtime.RegisterScene("Next", _ => { });
        var op = runtime.LoadSceneInBackground("Next");
        host.RunFrame();
        Assert.Equal("Test", runtime.ActiveSceneName);
        // The exact number of frames is left open: one is too few, and ten more must be enough.
        Assert.True(host.RunUntil(() => runtime.ActiveSceneName == "Next", 10));
        Assert.True(op!.IsDone);
    }

    /// <summary>
    /// The inner object is a child of menu, so the request to keep it is turned down with a warning
    /// that names it, and it goes with its scene.
    /// </summary>
    [Fact]
    public void Only_top_level_objects_are_kept_across_loads()
    {
        SceneObject? top = null, inner = null;
        var (runtime, host) = Fixture.Start(scene =>
        {
            top = scene.CreateObject("top");
            inner = scene.CreateObject("inner", scene.CreateObject("menu"));
        });
        // If the reload runs the scene builder again, it puts new objects into top and inner;
        // these copies go on pointing at the first ones.
        var (keptTop, keptInner) = (top!, inner!);
        runtime.KeepAcrossLoads(keptTop);
        runtime.KeepAcrossLoads(keptInner);
        runtime.ReloadActiveScene();
        host.RunFrame();
        Assert.False(keptTop.IsDestroyed);
        Assert.True(keptInner.IsDestroyed);
        Assert.Contains(keptTop, runtime.KeptObjects);
        Assert.Contains(runtime.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("inner", StringComparison.Ordinal));
    }

    /// <summary>
    /// Instantiate itself runs the creations, parent before child, with no frame in between; the
    /// starts wait for the next frame. An unknown template name gives null, not an exception.
    /// </summary>
    [Fact]
    public void Templates_are_instanced_at_a_position_and_rotation_with_creation_after_the_whole_tree_is_built()
    {
        var (runtime, host) = Fixture.Start(_ => { });
        runtime.RegisterTemplate("Crate", scene =>
        {
            var root = scene.CreateObject("Crate");
            root.Attach(new Recorder { Id = "root" });
            scene.CreateObject("lid", root).Attach(new Recorder { Id = "lid" });
            return root;
        });
        var template = runtime.LoadTemplate("Crate")!;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var crate = runtime.Instantiate(template, new Vector3(1, 2, 3), rotation);
        Assert.Equal(new Vector3(1, 2, 3), crate.Position);
        Assert.Equal(rotation, crate.Rotation);
        Assert.Equal(new[] { "create root", "create lid" }, Recorder.CallsOf(runtime));
        Assert.Null(runtime.LoadTemplate("Missing"));
        host.RunFrame();
        Assert.Contains("start lid", Recorder.CallsOf(runtime));
    }

    /// <summary>
    /// The result is compared in order: a, then b, although b lies one level down. The hidden c has
    /// the right tag but is left out.
    /// </summary>
    [Fact]
    public void Find_by_tag_returns_active_objects_in_scene_order()
    {
        var (runtime, _) = Fixture.Start(scene =>
        {
            var a = scene.CreateObject("a");
            a.Tag = "SpawnPoint";
            var group = scene.CreateObject("group");
            var b = scene.CreateObject("b", group);
            b.Tag = "SpawnPoint";
            var c = scene.CreateObject("c");
            c.Tag = "SpawnPoint";
            c.Hide();
            scene.CreateObject("d").Tag = "Other";
        });
        Assert.Equal(new[] { "a", "b" }, runtime.FindAllWithTag("SpawnPoint").Select(o => o.Name));
    }

    /// <summary>
    /// A quarter turn about Y takes the child's local (0, 0, -1) to (-1, 0, 0), and the parent's x
    /// of 10 makes that 9. Writing the world position (10, 5, 0) runs the sums backwards: the
    /// offset (0, 5, 0) lies on the turning axis, so it comes back unchanged as the local position.
    /// </summary>
    [Fact]
    public void World_position_follows_parents()
    {
        var (runtime, _) = Fixture.Start(_ => { });
        var parent = runtime.ActiveScene!.CreateObject("p");
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = parent.AddChild("c");
        child.LocalPosition = new Vector3(0, 0, -1);
        var world = child.Position;
        Assert.Equal(9f, world.X, 4);
        Assert.Equal(0f, world.Z, 4);
        child.Position = new Vector3(10, 5, 0);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), child.LocalPosition) < 1e-4f);
    }

    /// <summary>
    /// A thousand components are attached and none enters the stepper count, so the number of
    /// steppers does not grow with the number of objects.
    /// </summary>
    [Fact]
    public void Idle_objects_are_not_visited_each_frame()
    {
        var (runtime, host) = Fixture.Start(scene =>
        {
            for (int i = 0; i < 1000; i++)
                scene.CreateObject("idle" + i).AddComponent<Idle>();
        });
        host.RunFrame();
        Assert.Equal(0, runtime.FrameStepperCount);
    }

    [Fact]
    public void Destroyed_objects_stop_stepping_and_release_their_components()
    {
        SceneObject? doomed = null;
        var (runtime, host) = Fixture.Start(scene =>
        {
            doomed = scene.CreateObject("d");
            doomed.Attach(new Recorder { Id = "d" });
        });
        host.RunFrame();
        doomed!.Destroy();
        host.RunFrame();
        Assert.Equal(new[] { "create d", "start d", "frame d", "destroy d" }, Recorder.CallsOf(runtime));
    }

    private sealed class ShownCounter : Component
    {
        public int Shown;

        protected internal override void OnShown() => Shown++;
    }

    /// <summary>
    /// Building the visible panel gives the first call, and the hide and show give the second. The
    /// repeated Show of a panel already shown gives none, and neither does the frame.
    /// </summary>
    [Fact]
    public void Shown_runs_after_creation_and_on_every_show_after_a_hide()
    {
        SceneObject? panel = null;
        ShownCounter? counter = null;
        var (_, host) = Fixture.Start(scene =>
        {
            panel = scene.CreateObject("panel");
            counter = scene.CreateObject("inner", panel).AddComponent<ShownCounter>();
        });
        Assert.Equal(1, counter!.Shown);
        panel!.Hide();
        panel.Show();
        panel.Show();
        host.RunFrame();
        Assert.Equal(2, counter.Shown);
    }

    private sealed class ShownNote : Component
    {
        /// <summary>
        /// Set before Attach, because attaching to a visible object may already call OnShown;
        /// without a list the note is dropped.
        /// </summary>
        public List<string>? Into;

        protected internal override void OnShown() => Into?.Add("shown " + Object.Name);
    }

    /// <summary>
    /// ActiveChanged follows an object's own flag, not its visibility. So inner is announced twice
    /// under the hidden panel, while its OnShown comes once, after the panel's own announcement,
    /// when the parent is visible again.
    /// </summary>
    [Fact]
    public void Every_change_of_an_object_s_own_flag_is_announced_in_order_before_what_it_sets_off()
    {
        SceneObject? panel = null, inner = null;
        var (runtime, _) = Fixture.Start(scene =>
        {
            panel = scene.CreateObject("panel");
            inner = scene.CreateObject("inner", panel);
        });
        var seen = new List<string>();
        inner!.Attach(new ShownNote { Into = seen });
        // Drops whatever attaching has noted, since the list is compared in full at the end.
        seen.Clear();
        runtime.ActiveChanged += (o, active) => seen.Add($"{o.Name} {(active ? "S" : "H")}");

        panel!.Hide();
        panel.Hide();
        inner.Hide();
        inner.Show();
        panel.Show();

        // A hide of a hidden object changes nothing and is not announced; one under a hidden parent is.
        Assert.Equal(["panel H", "inner H", "inner S", "panel S", "shown inner"], seen);
    }
}

/// <summary>
/// Steps follow the tree depth first, not the order of attaching. A child added later to a still
/// steps before b, and an object moved to the top level goes behind those already there.
/// </summary>
public class SceneOrderTests
{
    [Fact]
    public void Frame_steps_follow_scene_order_also_after_objects_are_added_or_moved_later()
    {
        SceneObject? a = null;
        var (runtime, host) = Fixture.Start(scene =>
        {
            a = scene.CreateObject("a");
            a.Attach(new Recorder { Id = "a" });
            var b = scene.CreateObject("b");
            b.Attach(new Recorder { Id = "b" });
            scene.CreateObject("bc", b).Attach(new Recorder { Id = "bc" });
        });
        host.RunFrame();
        var ac = a!.AddChild("ac");
        ac.Attach(new Recorder { Id = "ac" });
        host.RunFrame();

        // The frame before has already run the new child's start, so from here the list holds
        // frame steps only.
        Recorder.CallsOf(runtime).Clear();
        host.RunFrame();
        Assert.Equal(new[] { "frame a", "frame ac", "frame b", "frame bc" }, Recorder.CallsOf(runtime));

        ac.SetParent(null);
        Recorder.CallsOf(runtime).Clear();
        host.RunFrame();
        Assert.Equal(new[] { "frame a", "frame b", "frame bc", "frame ac" }, Recorder.CallsOf(runtime));
    }
}

public class SceneTreeTests
{
    /// <summary>
    /// IsWithin looks upwards from the object: itself and its ancestors count; a sibling, a
    /// descendant and null do not. SetParent refuses a target inside the object's own subtree,
    /// since that would close a loop, and a refused move leaves the parent as it was.
    /// </summary>
    [Fact]
    public void An_object_is_within_itself_and_its_ancestors_only_and_cannot_be_moved_under_its_own_descendant()
    {
        SceneObject? root = null;
        Fixture.Start(scene => root = scene.CreateObject("root"));
        var child = root!.AddChild("child");
        var grandchild = child.AddChild("grandchild");
        var sibling = root.AddChild("sibling");

        Assert.True(grandchild.IsWithin(grandchild));
        Assert.True(grandchild.IsWithin(child));
        Assert.True(grandchild.IsWithin(root));
        Assert.False(grandchild.IsWithin(sibling));
        Assert.False(root.IsWithin(child));
        Assert.False(child.IsWithin(null));

        Assert.Throws<InvalidOperationException>(() => root.SetParent(grandchild));
        Assert.Throws<InvalidOperationException>(() => child.SetParent(child));
        Assert.Same(root, child.Parent);
    }

    /// <summary>
    /// Compares ActiveInScene with an answer found by walking up the tree, after each random
    /// change. The fixed seed makes a failure come back with the same steps.
    /// </summary>
    [Fact]
    public void Active_in_scene_follows_every_hide_show_move_and_destruction_in_the_tree()
    {
        var (runtime, _) = Fixture.Start(_ => { });
        var scene = runtime.ActiveScene!;
        var objects = new List<SceneObject>();
        // Object i hangs under object (i - 1) / 2, which makes a binary tree: 5 goes under 2, and
        // 2 under 0.
        for (int i = 0; i < 12; i++)
            objects.Add(scene.CreateObject("o" + i, i == 0 ? null : objects[(i - 1) / 2]));
        // The answer as the tree has it: the object and each one above it active and alive.
        static bool Walked(SceneObject o)
        {
            for (var x = o; x != null; x = x.Parent)
            {
                if (!x.ActiveSelf || x.IsDestroyed)
                    return false;
            }
            return true;
        }
        var random = new Random(11);
        for (int step = 0; step < 600; step++)
        {
            var o = objects[random.Next(objects.Count)];
            if (o.IsDestroyed)
                continue;
            switch (random.Next(10))
            {
                case < 4:
                    o.SetActive(!o.ActiveSelf);
                    break;
                case < 8:
                    var to = random.Next(4) == 0 ? null : objects[random.Next(objects.Count)];
                    // A target inside o's own subtree would make SetParent throw, so such draws
                    // are passed over.
                    if (to == null || (!to.IsWithin(o) && !to.IsDestroyed))
                        o.SetParent(to);
                    break;
                // Only steps divisible by 5 destroy, and a new object joins the list in exchange.
                // A draw of 8 on another step, 7 for instance, falls to the default and adds a
                // child.
                case 8 when step % 5 == 0:
                    o.Destroy();
                    objects.Add(scene.CreateObject("n" + step, objects[random.Next(objects.Count)] is { IsDestroyed: false } p ? p : null));
                    break;
                default:
                    o.AddChild("c" + step);
                    break;
            }
            foreach (var x in objects)
            {
                Assert.Equal(Walked(x), x.ActiveInScene);
                // Children added by the default case are not in the list, so they are reached
                // through their parents.
                foreach (var c in x.Children)
                    Assert.Equal(Walked(c), c.ActiveInScene);
            }
        }
    }

    /// <summary>
    /// Shows another object from inside a frame step, once: the field is cleared after use.
    /// </summary>
    private sealed class Shower : Component, IFrameStep
    {
        public SceneObject? ShowNext;

        public void OnFrame()
        {
            ShowNext?.Show();
            ShowNext = null;
        }
    }

    [Fact]
    public void Frame_steps_follow_their_objects_into_and_out_of_the_scene_by_every_route()
    {
        SceneObject shelf = null!, a = null!, b = null!;
        Shower shower = null!;
        var (runtime, host) = Fixture.Start(scene =>
        {
            // Created first, so its step runs ahead of the objects it is to show.
            shower = scene.CreateObject("shower").Attach(new Shower());
            shelf = scene.CreateObject("shelf");
            a = shelf.AddChild("a");
            a.Attach(new Recorder { Id = "a" });
            b = scene.CreateObject("b");
            b.Attach(new Recorder { Id = "b" });
        });
        var calls = Recorder.CallsOf(runtime);
        // Keeps only the frame entries, since creations, starts and destructions land in the same
        // list.
        string[] Frame()
        {
            calls.Clear();
            host.RunFrame();
            return calls.Where(c => c.StartsWith("frame", StringComparison.Ordinal)).ToArray();
        }

        Assert.Equal(new[] { "frame a", "frame b" }, Frame());
        shelf.Hide();
        Assert.Equal(new[] { "frame b" }, Frame());
        // Moved out from under the hidden shelf, it steps again, in its new place in the scene.
        a.SetParent(null);
        Assert.Equal(new[] { "frame b", "frame a" }, Frame());
        a.SetParent(shelf);
        Assert.Equal(new[] { "frame b" }, Frame());
        // Shown by a step earlier in the same frame, it steps in that frame.
        shower.ShowNext = shelf;
        Assert.Equal(new[] { "frame a", "frame b" }, Frame());
        // Destroyed while hidden, it leaves the frame's list.
        shelf.Hide();
        a.Destroy();
        Assert.Equal(new[] { "frame b" }, Frame());
        // What is left is the shower and b; the destroyed a must not come back when its shelf is
        // shown.
        Assert.Equal(2, runtime.FrameStepperCount);
        shelf.Show();
        Assert.Equal(new[] { "frame b" }, Frame());
    }
}
