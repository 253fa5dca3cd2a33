/*
 * Checks the game's generated audio clips at three levels: the raw samples, the hand-over to a
 * runtime's combat kit, and playback in a real headless session. The first tests need no runtime,
 * as they look only at the clips. The last one walks from the splash through menus and missions,
 * and its local function Visit compares the music source after each change with the one found at
 * the start. PlayingMusic and the click checks go by clip identity, so they depend on
 * GeneratedSounds handing out the same instance each time.
 */
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Combat;

namespace TwinFronts.EndToEnd.Tests;

public class GeneratedSoundsTests
{
    [Fact]
    public void Every_clip_is_mono_22050_hz_audible_and_within_range()
    {
        foreach (var clip in GeneratedSounds.All)
        {
            Assert.Equal(22050, clip.SampleRate);
            Assert.True(clip.Samples.Length > 0, clip.Name);
            float peak = 0;
            foreach (var v in clip.Samples)
            {
                // Checked sample by sample so that a failure names the clip, before a NaN could
                // spread into the peak through Math.Max.
                Assert.False(float.IsNaN(v) || float.IsInfinity(v), clip.Name);
                peak = Math.Max(peak, Math.Abs(v));
            }
            // The lower bound fails a clip that is nearly silent, the upper one a clip beyond full
            // scale.
            Assert.InRange(peak, 0.3f, 1f);
        }
        // Names must be unique because the audio system counts one-shots by name; two clips
        // sharing one would share a count.
        Assert.Equal(GeneratedSounds.All.Count, GeneratedSounds.All.Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void The_music_is_a_loop_of_20_to_30_seconds_without_a_seam()
    {
        var music = GeneratedSounds.Music;
        Assert.InRange(music.Length, 20f, 30f);
        // The end runs into the start: neither edge jumps.
        Assert.InRange(Math.Abs(music.Samples[^1] - music.Samples[0]), 0f, 0.05f);
        // A second read must give the same object, since PlayingMusic finds the source by
        // comparing its clip with this property.
        Assert.Same(music, GeneratedSounds.Music);
    }

    [Fact]
    public void Install_hands_every_effect_to_the_runtime_s_combat_kit_and_no_other()
    {
        var runtime = new EngineRuntime(new EngineOptions());
        // Never installed into. Its sounds must stay null, which shows that the kit's sounds
        // belong to one runtime and are not global.
        var other = new EngineRuntime(new EngineOptions());
        GeneratedSounds.Install(runtime);

        var sounds = CombatKit.Sounds(runtime);
        Assert.Same(GeneratedSounds.RifleShot, sounds.RifleShot);
        Assert.Same(GeneratedSounds.PistolShot, sounds.PistolShot);
        Assert.Same(GeneratedSounds.KnifeSwing, sounds.KnifeSwing);
        Assert.Same(GeneratedSounds.Reload, sounds.Reload);
        Assert.Same(GeneratedSounds.Hit, sounds.Hit);
        Assert.Same(GeneratedSounds.HeadShot, sounds.HeadShot);
        Assert.Same(GeneratedSounds.Explosion, sounds.Explosion);
        Assert.Same(GeneratedSounds.EnemyDeath, sounds.EnemyDeath);
        Assert.Same(GeneratedSounds.PlayerHurt, sounds.PlayerHurt);
        Assert.Same(GeneratedSounds.EmptyClick, sounds.Empty);
        Assert.Same(GeneratedSounds.GrenadeThrow, sounds.GrenadeThrow);
        Assert.Same(GeneratedSounds.EnemyShot, sounds.EnemyShot);
        Assert.Same(GeneratedSounds.HitTick, sounds.HitTick);
        Assert.Same(GeneratedSounds.KillConfirm, sounds.KillConfirm);
        Assert.Null(CombatKit.Sounds(other).RifleShot);
        Assert.Null(CombatKit.Sounds(other).HeadShot);
    }

    [Fact]
    public void The_music_plays_on_once_through_every_scene_and_every_button_clicks()
    {
        using var session = GameSetup.CreateRuntime(new GameOptions { OpenStore = false, Seed = 4 });
        var runtime = session.Runtime;
        var host = new HeadlessHost(runtime);
        session.LoadFirstScene();
        host.RunFrames(5);

        var music = PlayingMusic(runtime);
        // Starts below zero so that the first visit passes even at position 0. After that the
        // position must rise from visit to visit.
        float lastPosition = -1f;
        void Visit(string scene)
        {
            host.RunFrames(10);
            Assert.Equal(scene, runtime.ActiveSceneName);
            // The same source with a play count of 1 rules out both a new source per scene and a
            // restart of the old one.
            Assert.Same(music, PlayingMusic(runtime));
            Assert.Equal(1, music.PlayCount);
            Assert.True(music.Position > lastPosition, $"the music went back to {music.Position} s in {scene}");
            lastPosition = music.Position;
            var buttons = runtime.ActiveScene!.FindComponents<Button>();
            Assert.NotEmpty(buttons);
            // A button without a ClickSound yields null here, which differs from the clip and so
            // fails with the button's name.
            foreach (var button in buttons)
                Assert.True(button.Object.GetComponent<ClickSound>()?.sound == GeneratedSounds.Click, $"{button.Object.Name} in {scene} has no click sound");
        }

        // Lets the splash run out, so that the first visit finds the main menu.
        host.RunFrames(240);
        Visit("MainMenu");
        LevelProgress.LoadLevel(runtime, "LevelMenu");
        Visit("LevelMenu");
        // The level buttons are built by the level-selection view as the scene starts, after the scene builder ran.
        int clicks = runtime.Audio.OneShotCount(GeneratedSounds.Click.Name);
        runtime.ActiveScene!.Find("World1buttonPressed")!.GetComponent<Button>()!.Activate();
        host.RunFrames(10);
        runtime.ActiveScene!.Find("Mission1")!.GetComponent<Button>()!.Activate();
        // Read before another frame runs, so a click has to be counted within Activate. Two
        // buttons were pressed since the count was taken, hence + 2.
        Assert.Equal(clicks + 2, runtime.Audio.OneShotCount(GeneratedSounds.Click.Name));
        Visit(SceneNames.World1Mission);
        // Reloading the scene that is already active must leave the music alone just as a change
        // of scene does.
        runtime.ReloadActiveScene();
        Visit(SceneNames.World1Mission);
        LevelProgress.LoadLevel(runtime, "Mission 1");
        Visit(SceneNames.World2Mission);
        LevelProgress.LoadLevel(runtime, "MainMenu");
        Visit("MainMenu");
    }

    /// <summary>The one music source that plays; a second one would mean the music doubled.</summary>
    private static AudioSource PlayingMusic(EngineRuntime runtime) =>
        Assert.Single(runtime.Audio.Sources, s => s.Clip == GeneratedSounds.Music && s.IsPlaying);
}
