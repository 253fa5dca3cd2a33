/*
 * Tests two ways of having work ready ahead of use: template instances built by Prepare and put
 * into the scene later by Place, and delayed calls that the runtime recycles. The first class
 * builds a crate of two objects whose recorders log life-cycle calls per runtime, so the log's
 * exact content shows that nothing ran before Place and in what order things ran after it. The
 * second class starts calls on empty components and compares run counts with pending counts as
 * their objects are hidden, shown or stopped. Frames pass when a test runs the host, so an
 * assertion placed before that sees a call's immediate effect.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

/// <summary>Instances built ahead while a scene loads and placed in play.</summary>
public class PreparedInstanceTests
{
    private sealed class PrepareProbe : Component
    {
        public int Prepared { get; private set; }

        /// <summary>
        /// Starts at -1 rather than the enum's default of zero, so a hook that never ran cannot
        /// pass for one that saw the zero state.
        /// </summary>
        public ComponentLife LifeWhenPrepared { get; private set; } = (ComponentLife)(-1);

        protected internal override void OnPrepared()
        {
            Prepared++;
            LifeWhenPrepared = Life;
        }
    }

    /// <summary>
    /// Registers the template on the given runtime before loading it by the same name. The child
    /// lid lets the log show how a whole tree is handled, not just its root.
    /// </summary>
    private static Template Crate(EngineRuntime runtime)
    {
        runtime.RegisterTemplate("Crate", scene =>
        {
            var root = scene.CreateObject("Crate");
            root.Tag = "Crate";
            root.Attach(new Recorder { Id = "root" });
            root.Attach(new PrepareProbe());
            scene.CreateObject("lid", root).Attach(new Recorder { Id = "lid" });
            return root;
        });
        return runtime.LoadTemplate("Crate")!;
    }

    [Fact]
    public void A_prepared_instance_stays_out_of_the_scene_until_placed_then_lives_as_an_instanced_one()
    {
        var (runtime, host) = Fixture.Start(scene => scene.CreateObject("first"));
        var crate = runtime.Prepare(Crate(runtime));
        // Three frames give an instance that had wrongly joined the scene time to be created,
        // started and stepped, which the log would show.
        host.RunFrames(3);

        // Out of the scene: not among its objects, not found, never created, no frame steps.
        Assert.DoesNotContain(crate, runtime.ActiveScene!.Roots);
        Assert.Empty(runtime.FindAllWithTag("Crate"));
        Assert.False(crate.ActiveInScene);
        Assert.Empty(Recorder.CallsOf(runtime));
        // Root and lid are two objects, yet they count as one prepared instance.
        Assert.Equal(1, runtime.ActiveScene.PreparedCount);
        var probe = crate.GetComponent<PrepareProbe>()!;
        Assert.Equal(1, probe.Prepared);
        Assert.Equal(ComponentLife.New, probe.LifeWhenPrepared);

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Assert.Same(crate, runtime.Place(crate, new Vector3(1, 2, 3), rotation));
        Assert.Equal(new Vector3(1, 2, 3), crate.Position);
        Assert.Equal(rotation, crate.Rotation);
        // Placing appends to the scene's roots, so the crate comes after "first".
        Assert.Same(crate, runtime.ActiveScene.Roots[^1]);
        Assert.Equal(0, runtime.ActiveScene.PreparedCount);
        // As Instantiate: created at once, the whole tree before any start, started on the next frame.
        Assert.Equal(new[] { "create root", "create lid" }, Recorder.CallsOf(runtime));
        host.RunFrame();
        Assert.Equal(new[] { "create root", "create lid", "start root", "start lid", "frame root", "frame lid" }, Recorder.CallsOf(runtime));
        Assert.Equal(new[] { crate }, runtime.FindAllWithTag("Crate"));
        // Still 1 after placing: Place does not run the prepared hook a second time.
        Assert.Equal(1, probe.Prepared);
    }

    [Fact]
    public void A_prepared_instance_is_placed_once_and_goes_with_its_scene_when_never_placed()
    {
        var (runtime, host) = Fixture.Start(_ => { });
        runtime.RegisterScene("Other", _ => { });
        var template = Crate(runtime);
        var placed = runtime.Prepare(template);
        runtime.Place(placed, Vector3.Zero, Quaternion.Identity);
        Assert.Throws<InvalidOperationException>(() => runtime.Place(placed, Vector3.Zero, Quaternion.Identity));

        var left = runtime.Prepare(template);
        // Taken while one crate is placed and another is still only prepared, as the baseline for
        // the count after the scene change.
        int steppers = runtime.FrameStepperCount;
        runtime.LoadScene("Other");
        host.RunFrame();
        Assert.True(left.IsDestroyed);
        // Only the placed one was created, so only it is destroyed as a component; the other's frame steps go with it.
        Assert.Equal(1, Recorder.CallsOf(runtime).Count(c => c == "destroy lid"));
        Assert.True(runtime.FrameStepperCount < steppers);
        Assert.Throws<InvalidOperationException>(() => runtime.Place(left, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_template_whose_root_is_not_top_level_cannot_be_prepared()
    {
        var (runtime, _) = Fixture.Start(_ => { });
        var holder = runtime.ActiveScene!.CreateObject("holder");
        // The template's root is created under holder and so has a parent, which Prepare refuses
        // with an exception.
        runtime.RegisterTemplate("Nested", scene => scene.CreateObject("nested", holder));
        Assert.Throws<InvalidOperationException>(() => runtime.Prepare(runtime.LoadTemplate("Nested")!));
    }
}

/// <summary>Delayed calls the runtime reuses.</summary>
public class ReusableCallTests
{
    private sealed class Caller : Component
    {
    }

    [Fact]
    public void A_reusable_call_runs_in_the_same_frame_as_a_delayed_call_and_counts_as_a_routine()
    {
        SceneObject? holder = null;
        var (runtime, host) = Fixture.Start(scene => holder = scene.CreateObject("holder"));
        var c = holder!.AddComponent<Caller>();
        var log = new List<string>();
        c.Invoke(() => log.Add($"invoke {runtime.Time.FrameCount}"), 0.2f);
        Assert.True(c.CallAfter(() => log.Add($"call {runtime.Time.FrameCount}"), 0.2f));
        Assert.Equal(2, c.RunningRoutineCount);
        host.RunSeconds(0.5f);
        Assert.Equal(2, log.Count);
        // Each entry ends with the frame number it ran in, so once the word is swapped ("invoke
        // 12" becomes "call 12") the two match only if both ran in the same frame.
        Assert.Equal(log[0].Replace("invoke", "call", StringComparison.Ordinal), log[1]);
        Assert.Equal(0, c.RunningRoutineCount);
    }

    [Fact]
    public void A_reusable_call_ends_with_a_hide_or_a_stop_and_is_refused_on_a_hidden_object()
    {
        SceneObject? holder = null;
        var (runtime, host) = Fixture.Start(scene => holder = scene.CreateObject("holder"));
        var c = holder!.AddComponent<Caller>();
        int calls = 0;
        c.CallAfter(() => calls++, 0.1f);
        holder.Hide();
        // Checked before any frame runs: hiding drops the pending call at once, not when its delay
        // ends.
        Assert.Equal(0, c.RunningRoutineCount);
        host.RunSeconds(0.5f);
        Assert.Equal(0, calls);
        // A refusal is reported by the false result and a logged warning naming the object, not by
        // an exception.
        Assert.False(c.CallAfter(() => calls++, 0.1f));
        Assert.Contains(runtime.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("holder", StringComparison.Ordinal));

        holder.Show();
        c.CallAfter(() => calls++, 0.1f);
        c.StopAllRoutines();
        Assert.Equal(0, c.RunningRoutineCount);
        host.RunSeconds(0.5f);
        Assert.Equal(0, calls);

        // Calls finished or stopped go back to the runtime and serve again, each for its own owner.
        var other = runtime.ActiveScene!.CreateObject("other").AddComponent<Caller>();
        // Even turns go to c and odd ones to other, 20 each. Hiding other must then cancel its 20
        // alone, leaving c's 20 to run; a recycled call still tied to an earlier owner would upset
        // these counts.
        for (int i = 0; i < 40; i++)
            (i % 2 == 0 ? c : other).CallAfter(() => calls++, 0.05f);
        Assert.Equal(20, c.RunningRoutineCount);
        Assert.Equal(20, other.RunningRoutineCount);
        other.Object.Hide();
        host.RunSeconds(0.2f);
        Assert.Equal(20, calls);
        Assert.Equal(0, c.RunningRoutineCount);
    }
}
