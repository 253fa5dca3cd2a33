/*
 * Checks keyframe tracks on their own, then the Animator that plays them. The track tests sample
 * AnimationTrack directly, with no runtime. The player tests each build a Rig, which starts a
 * headless runtime with one animated object whose tracks write to Rig.Value, and then advance it
 * by whole frames. Expected values follow from the frame count times the host's step.
 */
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Seconds per headless frame; the expected state time is computed from it.
    /// </summary>
    private const float Step = HeadlessHost.DefaultStep;

    /// <summary>
    /// The smooth rows follow 3t² - 2t³. At 1.25, t is 0.25 between the keys at 1 and 2, which
    /// gives 0.15625, and 10 - 10 x 0.15625 = 8.4375.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)] // before the first key: the first value
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)] // linear
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 5f)] // smooth is halfway at the middle
    [InlineData(1.25f, 8.4375f)] // and slow near its ends
    [InlineData(2f, 0f)]
    [InlineData(2.9f, 0f)] // hold keeps the earlier value
    [InlineData(3f, 7f)] // then jumps at its key
    [InlineData(9f, 7f)] // after the last key: the last value
    public void A_track_samples_between_its_keys_by_each_keys_ease(float time, float expected)
    {
        // A key's ease shapes the stretch that leads up to it: Smooth on the key at 2 governs 1 to
        // 2, and Hold on the key at 3 keeps the value 0 from 2 until 3.
        var track = new AnimationTrack(_ => { },
            new Keyframe(0, 0), new Keyframe(1, 10), new Keyframe(2, 0, KeyEase.Smooth), new Keyframe(3, 7, KeyEase.Hold));
        Assert.Equal(expected, track.Sample(time), 4);
        Assert.Equal(3f, track.Length);
    }

    /// <summary>
    /// Equal times are accepted, unlike decreasing ones, and at the shared time the later key wins.
    /// </summary>
    [Fact]
    public void Two_keys_at_one_time_make_a_jump()
    {
        var track = new AnimationTrack(_ => { }, new Keyframe(0, 1), new Keyframe(0.5f, 1), new Keyframe(0.5f, 4));
        Assert.Equal(1f, track.Sample(0.49f));
        Assert.Equal(4f, track.Sample(0.5f));
    }

    /// <summary>
    /// The empty array stands for a track without keys, which is refused as well.
    /// </summary>
    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 1f, 0f, 0.5f, 0f })] // second key before the first
    [InlineData(new[] { -0.1f, 0f })]
    [InlineData(new[] { float.NaN, 0f })]
    [InlineData(new[] { 0f, float.PositiveInfinity })]
    public void A_track_refuses_keys_out_of_order_or_not_finite(float[] timesAndValues)
    {
        // Attribute arguments cannot hold Keyframe values, so each row is a flat list of time and
        // value pairs: { 1, 0, 0.5, 0 } becomes keys at 1 and 0.5.
        var keys = new Keyframe[timesAndValues.Length / 2];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = new Keyframe(timesAndValues[2 * i], timesAndValues[2 * i + 1]);
        Assert.Throws<ArgumentException>(() => new AnimationTrack(_ => { }, keys));
    }

    /// <summary>
    /// Grow runs from 1 to 2 in half a second and Shrink from 1 to 0 in a quarter, so the value
    /// tells which one wrote last.
    /// </summary>
    private sealed class Rig
    {
        public Rig()
        {
            (Runtime, Host) = Fixture.Start(scene =>
            {
                Object = scene.CreateObject("Widget");
                Animator = Object.Attach(new Animator());
            });
            Animator.AddState("Grow", new AnimationTrack(v => Value = v, new Keyframe(0, 1), new Keyframe(0.5f, 2)));
            Animator.AddState("Shrink", new AnimationTrack(v => Value = v, new Keyframe(0, 1), new Keyframe(0.25f, 0)));
            // One frame passes before a test plays anything, so the scene's start is already
            // behind it.
            Host.RunFrame();
        }

        public EngineRuntime Runtime { get; }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Filled in by the scene callback, which runs before Fixture.Start returns; the
        /// constructor relies on that when it adds the states.
        /// </summary>
        public SceneObject Object { get; private set; } = null!;

        public Animator Animator { get; private set; } = null!;

        /// <summary>
        /// Starts at -1, outside the range of both states, so an early write shows.
        /// </summary>
        public float Value { get; set; } = -1;
    }

    [Fact]
    public void Play_writes_the_first_frame_at_once_then_each_frame_advances_to_the_last_and_stops()
    {
        var r = new Rig();
        Assert.True(r.Animator.Play("Grow"));
        Assert.Equal(1f, r.Value);
        Assert.Equal("Grow", r.Animator.Playing);

        // 15 frames are 0.25 s, half of Grow, hence 1.5. The next 16 go one frame past its 30, so
        // rounding cannot leave it unfinished.
        r.Host.RunFrames(15);
        Assert.Equal(1.5f, r.Value, 3);
        Assert.True(r.Animator.IsPlaying);

        r.Host.RunFrames(16);
        Assert.Equal(2f, r.Value);
        Assert.False(r.Animator.IsPlaying);
        Assert.Null(r.Animator.Playing);
        Assert.Equal("Grow", r.Animator.LastPlayed);

        // A value set from outside survives only if the stopped animator no longer writes.
        r.Value = 42;
        r.Host.RunFrames(5);
        Assert.Equal(42f, r.Value);
    }

    [Fact]
    public void Playing_again_restarts_and_another_state_takes_over_from_the_running_one()
    {
        var r = new Rig();
        r.Animator.Play("Grow");
        r.Host.RunFrames(20);
        r.Animator.Play("Grow");
        Assert.Equal(1f, r.Value);
        r.Animator.Play("Shrink");
        // 30 frames are twice Shrink's length and would also carry Grow to 2 if it were still
        // running, so 0 shows that it was replaced. The restart counts as a play too, which makes
        // three.
        r.Host.RunFrames(30);
        Assert.Equal(0f, r.Value);
        Assert.Equal("Shrink", r.Animator.LastPlayed);
        Assert.Equal(3, r.Animator.PlayCount);
    }

    [Fact]
    public void An_unknown_state_logs_a_warning_and_leaves_the_running_one_alone()
    {
        var r = new Rig();
        r.Animator.Play("Grow");
        r.Host.RunFrames(6);
        float reached = r.Value;

        // State names are case-sensitive. A refused Play returns false and does not raise
        // PlayCount.
        Assert.False(r.Animator.Play("grow"));
        Assert.True(r.Runtime.Log.Contains(LogLevel.Warning, "Animator on \"Widget\" has no state \"grow\""));
        Assert.Equal(reached, r.Value);
        Assert.Equal("Grow", r.Animator.Playing);
        Assert.Equal(1, r.Animator.PlayCount);
        Assert.Throws<ArgumentException>(() => r.Animator.AddState("Grow", new AnimationTrack(_ => { }, new Keyframe(0, 0))));
    }

    /// <summary>
    /// With scaled time the value is still 1 rather than -1, because Play writes the first frame
    /// itself, without waiting for time to pass.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1.5f)]
    public void At_time_scale_0_only_an_animator_on_real_time_moves(bool unscaled, float expected)
    {
        var r = new Rig();
        r.Animator.UnscaledTime = unscaled;
        r.Runtime.Time.Scale = 0f;
        r.Animator.Play("Grow");
        r.Host.RunFrames(15);
        Assert.Equal(expected, r.Value, 3);
        Assert.Equal(15 * Step * (unscaled ? 1 : 0), r.Animator.StateTime, 4);
    }

    [Fact]
    public void A_hidden_animator_waits_and_carries_on_when_shown()
    {
        var r = new Rig();
        r.Animator.Play("Grow");
        r.Host.RunFrames(6);
        float reached = r.Value;
        r.Object.Hide();
        // 60 frames are a full second, twice Grow's length, so any time counted while hidden would
        // have changed the value.
        r.Host.RunFrames(60);
        Assert.Equal(reached, r.Value);
        r.Object.Show();
        r.Host.RunFrames(60);
        Assert.Equal(2f, r.Value);
    }

    /// <summary>
    /// One frame in, Grow is barely past 1, so the 2 can only come from Finish.
    /// </summary>
    [Fact]
    public void Finish_writes_the_last_frame_at_once()
    {
        var r = new Rig();
        r.Animator.Play("Grow");
        r.Host.RunFrame();
        r.Animator.Finish();
        Assert.Equal(2f, r.Value);
        Assert.False(r.Animator.IsPlaying);
    }
}
