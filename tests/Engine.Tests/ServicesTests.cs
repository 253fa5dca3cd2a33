/*
 * Exercises the engine's web opener, random source, graphics settings, audio sources and clips
 * through their public calls. The tests of the first three build the object directly, or take it
 * from a runtime that has no scene. The playback tests build a scene with Fixture.Start and move
 * time on with HeadlessHost.RunFrames, where 60 frames make one second, so a position can be
 * worked out from the frames run since Play.
 */
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

public class ServicesTests
{
    [Theory]
    [InlineData("https://example.com/page?a=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData("https://example.com/; rm -rf ~", true)]
    public void Only_http_and_https_addresses_are_opened(string address, bool opened)
    {
        var log = new Log();
        var launched = new List<string>();
        // The list's Add is the launcher here, so the count shows whether the address got that
        // far.
        var web = new WebOpener(log, launched.Add);
        Assert.Equal(opened, web.Open(address));
        Assert.Equal(opened ? 1 : 0, launched.Count);
        if (!opened)
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void Headless_runs_log_addresses_instead_of_opening_them()
    {
        // The launcher throws, so reaching it fails the test. The logged address ends in a slash
        // because it is the parsed form of the one given.
        var runtime = new EngineRuntime(new EngineOptions { Headless = true, WebLauncher = _ => throw new InvalidOperationException("opened") });
        Assert.True(runtime.Web.Open("https://example.com"));
        Assert.Contains(runtime.Log.Lines, l => l.Text == "Open URL: https://example.com/");
    }

    [Fact]
    public void Random_range_is_half_open_in_either_order_and_seedable()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // Both sources are drawn from once per round, so they stay in step; an extra draw from
            // either would break the comparison.
            int v = a.Range(70, 30);
            Assert.Equal(v, b.Range(70, 30));
            seen.Add(v);
        }
        // With the bounds given high first, 30 is included and 70 is not: 30 to 69 makes 40
        // values, and 2000 draws are plenty to meet each.
        Assert.Equal(40, seen.Count);
        Assert.Equal(30, seen.Min());
        Assert.Equal(69, seen.Max());
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void Quality_levels_exist_differ_and_clamp_out_of_range_indexes()
    {
        var g = new GraphicsSettings();
        Assert.True(GraphicsSettings.Levels.Count >= 6);
        Assert.Equal(GraphicsSettings.Levels.Count, GraphicsSettings.Levels.Distinct().Count());
        g.SetQualityLevel(99);
        Assert.Equal(GraphicsSettings.Levels.Count - 1, g.QualityIndex);
        g.SetQualityLevel(-3);
        Assert.Equal(0, g.QualityIndex);
    }

    [Fact]
    public void Silent_audio_keeps_playing_paused_and_one_shot_state()
    {
        AudioSource? music = null;
        int rendered = 0;
        var (runtime, host) = Fixture.Start(scene =>
        {
            music = scene.CreateObject("music").AddComponent<AudioSource>();
            // Made on demand: the silent backend keeps its state from the length alone.
            music.Clip = new AudioClip("music", 22050 * 10, 22050, () =>
            {
                rendered++;
                return new float[22050 * 10];
            });
            music.Loop = true;
            music.PlayOnCreate = true;
        });
        var click = new AudioClip("click", new float[100]);
        host.RunFrames(60);
        Assert.True(music!.IsPlaying);
        Assert.Equal(1f, music.Position, 2);
        runtime.Audio.PauseAll();
        // A one-shot asked for while all is paused is dropped, not queued: after the resume the
        // list holds one click, from the second call.
        music.PlayOneShot(click);
        host.RunFrames(60);
        Assert.Equal(1f, music.Position, 2);
        Assert.Empty(runtime.Audio.OneShotsPlayed);
        runtime.Audio.ResumeAll();
        music.PlayOneShot(click);
        host.RunFrames(30);
        // 60 frames before the pause and 30 after it make 1.5 s; the 60 paused frames add nothing.
        Assert.Equal(1.5f, music.Position, 2);
        Assert.Equal(new[] { "click" }, runtime.Audio.OneShotsPlayed);
        Assert.Equal(1, music.PlayCount);
        Assert.Equal(0, rendered);
    }

    [Fact]
    public void Sources_move_on_while_they_play_and_again_after_each_new_start()
    {
        AudioSource shot = null!, other = null!;
        var (_, host) = Fixture.Start(scene =>
        {
            shot = scene.CreateObject("shot").Attach(new AudioSource { Clip = new AudioClip("bang", new float[11025]) });
            other = scene.CreateObject("other").Attach(new AudioSource { Clip = new AudioClip("hum", new float[22050 * 4]) });
        });
        host.RunFrames(10);
        Assert.Equal(0f, shot.Position);

        shot.Play();
        other.Play();
        host.RunFrames(15);
        Assert.Equal(0.25f, shot.Position, 2);
        host.RunFrames(30);
        // Half a second of clip: over and back at the start.
        Assert.False(shot.IsPlaying);
        Assert.Equal(0f, shot.Position);

        shot.Play();
        host.RunFrames(6);
        Assert.Equal(0.1f, shot.Position, 2);
        shot.Stop();
        shot.Play();
        host.RunFrames(3);
        // Stop rewinds, so three frames after the new Play give 0.05 s and not 0.15 s.
        Assert.Equal(0.05f, shot.Position, 2);

        // One destroyed while it plays goes; the others carry on.
        shot.Object.Destroy();
        host.RunFrames(3);
        // This source has played since its one Play: 15 + 30 + 6 + 3 + 3 = 57 frames.
        Assert.Equal(57 / 60f, other.Position, 3);
    }

    [Fact]
    public void A_clip_made_on_demand_is_made_once_and_only_at_the_length_it_was_given()
    {
        int made = 0;
        var clip = new AudioClip("tone", 441, 44100, () =>
        {
            made++;
            return new float[441];
        });
        Assert.Equal(0.01f, clip.Length, 5);
        Assert.Equal(0, made);
        Assert.Same(clip.Samples, clip.Samples);
        Assert.Equal(1, made);

        // The maker returns 40 samples where 441 were declared. Length still follows the declared
        // count, and the mismatch shows when Samples is read.
        var wrong = new AudioClip("short", 441, 44100, () => new float[40]);
        Assert.Equal(0.01f, wrong.Length, 5);
        var e = Assert.Throws<InvalidOperationException>(() => wrong.Samples);
        Assert.Contains("\"short\"", e.Message, StringComparison.Ordinal);
    }
}
