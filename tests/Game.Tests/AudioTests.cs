/*
 * Runs the game's background music, mute and button click sounds on a headless runtime and checks
 * what the audio system then holds and what the device was told. The nested World registers a
 * small menu scene and an empty one. Loading the menu runs its builder again, so the keeper,
 * buttons and settings panel are made anew while the runtime's audio state carries on. Tests drive
 * scenes and buttons through World, then read play counts, positions and kept objects.
 * RecordingBackend is put in the device's place where the order of device calls matters.
 */
using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

public class AudioTests
{
    /// <summary>
    /// At 220,500 samples the song outlasts the two seconds or so that these tests play, so a
    /// position check does not meet its end.
    /// </summary>
    private static readonly AudioClip Song = new("song", new float[22050 * 10]);
    private static readonly AudioClip Tick = new("tick", new float[200]);

    private sealed class World
    {
        public World()
        {
            Runtime = new EngineRuntime(new EngineOptions { Seed = 5 });
            Host = new HeadlessHost(Runtime);
            Runtime.RegisterScene("Menu", scene =>
            {
                AddKeeper(scene);
                var canvas = scene.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var button = scene.CreateObject("PlayButton", canvas).AddComponent<Button>();
                // The listener belongs to the World and not to the scene, so BoundClicks goes on
                // counting over every rebuilt button.
                button.AddListener(() => BoundClicks++);
                var panel = scene.CreateObject("Panel", canvas);
                panel.Hide();
                scene.CreateObject("HiddenButton", panel).AddComponent<Button>();
                // Only its mute operation is used here; hidden, it never starts and needs no controls.
                var settings = scene.CreateObject("Settings", canvas);
                settings.Hide();
                // As the settings panel's builder does, the panel starts agreeing with the sound as it is.
                Settings = settings.Attach(new SettingsControls { IsMute = scene.Runtime.Audio.Paused });
                // Comes after both buttons exist, because it works on the buttons found under the
                // canvas at this moment, hidden ones included.
                ClickSound.AddToAllButtons(canvas, Tick);
            });
            Runtime.RegisterScene("Other", scene => scene.CreateObject("Ground"));
        }

        public EngineRuntime Runtime { get; }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Replaced on each load of the menu scene; after a return to the menu it is the new panel,
        /// not the one first muted.
        /// </summary>
        public SettingsControls Settings { get; private set; } = null!;

        public int BoundClicks { get; private set; }

        public Button PlayButton => Runtime.ActiveScene!.Find("PlayButton")!.GetComponent<Button>()!;

        /// <summary>
        /// Destroyed sources are left out, so a keeper that removed itself does not count as a
        /// second music.
        /// </summary>
        public AudioSource[] MusicSources => Runtime.Audio.Sources.Where(s => s.Clip == Song && !s.IsDestroyed).ToArray();

        public static void AddKeeper(Scene scene) => BackgroundMusic.AddTo(scene, Song);

        /// <summary>
        /// Asks for the scene and runs one frame, in which the requested load is carried out;
        /// callers find the new scene active on return.
        /// </summary>
        public void Load(string scene)
        {
            Runtime.LoadScene(scene);
            Host.RunFrame();
        }
    }

    [Fact]
    public void Returning_to_the_music_scene_neither_restarts_nor_doubles_the_music()
    {
        var w = new World();
        w.Runtime.LoadSceneNow("Menu");
        var keeper = BackgroundMusic.InstanceIn(w.Runtime);
        Assert.NotNull(keeper);
        w.Host.RunSeconds(1);

        w.Load("Other");
        w.Host.RunSeconds(1);
        w.Load("Menu");
        w.Runtime.ReloadActiveScene();
        w.Host.RunFrames(2);

        Assert.Same(keeper, BackgroundMusic.InstanceIn(w.Runtime));
        Assert.False(keeper!.IsDestroyed);
        var music = Assert.Single(w.MusicSources);
        Assert.Same(keeper.Music, music);
        Assert.Equal(1, music.PlayCount);
        Assert.True(music.IsPlaying);
        // Two runs of one second plus about four single frames give roughly 2.07. Music restarted
        // by the second visit to the menu would stand near 0.05.
        Assert.InRange(music.Position, 2f, 2.2f);
        // The keeper lives among the kept objects, and the next check shows that the rebuilt
        // scene's own keeper has already gone from the scene.
        Assert.Equal(1, w.Runtime.KeptObjects.Count(o => o.GetComponent<BackgroundMusic>() != null));
        Assert.Empty(w.Runtime.ActiveScene!.FindComponents<BackgroundMusic>());
    }

    [Fact]
    public void A_second_keeper_in_the_same_scene_removes_itself_and_each_run_keeps_its_own()
    {
        var w = new World();
        w.Runtime.RegisterScene("Twice", scene =>
        {
            World.AddKeeper(scene);
            World.AddKeeper(scene);
        });
        w.Runtime.LoadSceneNow("Twice");
        var first = BackgroundMusic.InstanceIn(w.Runtime)!;
        // No frame has run since the load, so the second keeper must give way while the scene is
        // loading.
        var music = Assert.Single(w.MusicSources);
        Assert.Equal(1, music.PlayCount);
        // Counts the unfiltered list: the second keeper may not leave even a destroyed source
        // behind.
        Assert.Single(w.Runtime.Audio.Sources);

        var next = new World();
        next.Runtime.LoadSceneNow("Menu");

        Assert.NotSame(first, BackgroundMusic.InstanceIn(next.Runtime));
        Assert.Same(first, BackgroundMusic.InstanceIn(w.Runtime));
        Assert.Single(next.MusicSources);
        Assert.True(next.MusicSources[0].IsPlaying);
    }

    /// <summary>Tells what the sound device was asked to do, as a log of short entries.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Entries are in call order, and the mute test compares the whole list, so an extra or
        /// swapped device call fails it.
        /// </summary>
        public List<string> Calls { get; } = new();

        public bool IsSilent => true;

        public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float offsetSeconds) => Calls.Add("play " + clip.Name);

        public void Stop(AudioSource source) => Calls.Add("stop " + source.Clip?.Name);

        public void SetPaused(AudioSource source, bool paused) => Calls.Add((paused ? "pause " : "resume ") + source.Clip?.Name);

        public void PlayOneShot(AudioClip clip, float volume) => Calls.Add("shot " + clip.Name);

        public void StopOneShots() => Calls.Add("stop shots");

        public void Update()
        {
        }

        public void Dispose()
        {
        }
    }

    [Fact]
    public void Muting_silences_clicks_and_music_and_unmuting_resumes_the_music_where_it_stopped()
    {
        var w = new World();
        var device = new RecordingBackend();
        // The device goes in before the load, because the music starts during the load and its
        // "play song" would otherwise be missed.
        w.Runtime.Audio.UseBackend(device);
        w.Runtime.LoadSceneNow("Menu");
        w.Host.RunSeconds(1);
        var music = w.MusicSources[0];
        w.PlayButton.Activate();
        Assert.Equal(1, w.Runtime.Audio.OneShotCount("tick"));

        w.Settings.Mute();
        // A click or gunshot still ringing is cut off with the music, so the mute is heard at once.
        Assert.Equal(["play song", "shot tick", "pause song", "stop shots"], device.Calls);
        float stoppedAt = music.Position;
        w.PlayButton.Activate();
        w.Host.RunSeconds(2);
        Assert.Equal(1, w.Runtime.Audio.OneShotCount("tick"));
        // Compared exactly, since a paused source may not advance by even one frame in two
        // seconds.
        Assert.Equal(stoppedAt, music.Position);
        // Mute silences the click but the button still does its work: two presses, two bound
        // calls, one sound.
        Assert.Equal(2, w.BoundClicks);

        // The pause outlasts a scene change until mute runs again.
        w.Load("Other");
        w.Load("Menu");
        w.Host.RunSeconds(1);
        Assert.Equal(stoppedAt, music.Position);

        device.Calls.Clear();
        // This panel was built while the sound was paused, so it began with IsMute true and its
        // mute operation resumes. Had it begun false, the same call would have paused again.
        w.Settings.Mute();
        Assert.Equal(["resume song"], device.Calls);
        w.Host.RunSeconds(0.5f);
        Assert.InRange(music.Position, stoppedAt + 0.45f, stoppedAt + 0.55f);
        // Still one play in all: the music was resumed from its position, not started over.
        Assert.Equal(1, music.PlayCount);
        w.PlayButton.Activate();
        Assert.Equal(2, w.Runtime.Audio.OneShotCount("tick"));
    }

    [Fact]
    public void Click_sounds_go_on_every_button_once_and_overlap_on_rapid_clicks()
    {
        var w = new World();
        w.Runtime.LoadSceneNow("Menu");
        w.Host.RunFrame();
        var canvas = w.Runtime.ActiveScene!.Find("Canvas")!;

        // The scene's builder has already given both buttons their sound, so a second pass adds
        // none and returns 0.
        Assert.Equal(0, ClickSound.AddToAllButtons(canvas, Tick));
        var hidden = w.Runtime.ActiveScene.Find("HiddenButton")!;
        Assert.NotNull(hidden.GetComponent<ClickSound>());

        var click = w.PlayButton.Object.GetComponent<ClickSound>()!;
        Assert.Same(w.PlayButton, click.button);
        Assert.Same(Tick, click.source!.Clip);
        // With play on create set, the click would be heard when the scene loads, before any
        // press.
        Assert.False(click.source.PlayOnCreate);
        for (int i = 0; i < 3; i++)
            w.PlayButton.Activate();
        // The three presses fall within one frame and still count as three sounds, because a
        // one-shot does not replace the one before it.
        Assert.Equal(3, w.Runtime.Audio.OneShotCount("tick"));
        Assert.Equal(3, w.BoundClicks);
        // A nested button stays with its scene, quietly.
        Assert.False(w.PlayButton.Object.KeptAcrossLoads);
        Assert.DoesNotContain(w.Runtime.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_top_level_click_sound_keeps_its_object_across_loads()
    {
        var w = new World();
        w.Runtime.RegisterScene("Loose", scene =>
        {
            // Created without a parent, unlike the menu's buttons under the canvas; that is what
            // makes the click sound keep the object.
            var o = scene.CreateObject("LooseButton");
            o.AddComponent<Button>();
            o.Attach(new ClickSound { sound = Tick });
        });
        w.Runtime.LoadSceneNow("Loose");
        w.Host.RunFrame();
        var button = w.Runtime.KeptObjects.Single(o => o.Name == "LooseButton");

        w.Load("Other");

        Assert.False(button.IsDestroyed);
        button.GetComponent<Button>()!.Activate();
        Assert.Equal(1, w.Runtime.Audio.OneShotCount("tick"));
    }
}
