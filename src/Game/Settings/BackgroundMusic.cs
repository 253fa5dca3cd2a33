using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// Keeps one background-music object alive for the whole run. The music itself is an
/// <see cref="AudioSource"/> on the same object; copies placed in later scenes remove themselves.
/// </summary>
public class BackgroundMusic : Component, IFrameStep
{
    /// <summary>The name of the music keeper's object.</summary>
    public const string ObjectName = "BackGrounddSound";

    // The runtime's one keeper, held with the runtime so each run (and each test) has its own.
    private sealed class Keeper
    {
        public BackgroundMusic? Live;
    }

    /// <summary>The runtime's live music keeper, or null before the first one is created.</summary>
    public static BackgroundMusic? InstanceIn(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return IsLive(runtime.GetOrAdd(static _ => new Keeper()).Live);
    }

    protected override void OnCreate()
    {
        var keeper = Runtime.GetOrAdd(static _ => new Keeper());
        if (IsLive(keeper.Live) is { } live && live.Object != Object)
        {
            Object.Destroy();
            return;
        }
        keeper.Live = this;
        Runtime.KeepAcrossLoads(Object);
    }

    private static BackgroundMusic? IsLive(BackgroundMusic? keeper) =>
        keeper != null && !keeper.IsDestroyed && !keeper.Object.IsDestroyed ? keeper : null;

    /// <summary>The stored effects volume reaches every one-shot of the run, whichever scene plays it.</summary>
    public void OnFrame() => Runtime.Audio.EffectsVolume = Variables.Of(Runtime).VolumeSfx;

    /// <summary>The music source on the keeper's object.</summary>
    public AudioSource? Music => GetComponent<AudioSource>();

    /// <summary>
    /// Puts a music keeper at the top of a scene: the keeper first, so a copy removes itself
    /// before its music source is created and never plays a note.
    /// </summary>
    public static SceneObject AddTo(Scene scene, AudioClip music, float volume = 0.6f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(music);
        var o = scene.CreateObject(ObjectName);
        o.AddComponent<BackgroundMusic>();
        o.Attach(new AudioSource { Clip = music, Loop = true, PlayOnCreate = true, Volume = volume });
        return o;
    }
}
