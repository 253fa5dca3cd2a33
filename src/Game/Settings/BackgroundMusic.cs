using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// Keeps one background-music object alive for the whole run. The music itself is an
/// <see cref="AudioSource"/> on the same object; copies placed in later scenes remove themselves.
/// </summary>
public class BackgroundMusic : Component
{
    /// <summary>The name of the music keeper's object.</summary>
    public const string ObjectName = "BackGrounddSound";

    private static BackgroundMusic? instance;

    /// <summary>The one live music keeper, or null before the first one is created.</summary>
    public static BackgroundMusic? Instance => instance;

    protected override void OnCreate()
    {
        if (IsLiveKeeper(instance) && instance!.Object != Object)
        {
            Object.Destroy();
            return;
        }
        instance = this;
        Runtime.KeepAcrossLoads(Object);
    }

    // A keeper of an earlier runtime (a test, a restarted engine) can no longer play, so it counts as absent.
    private bool IsLiveKeeper(BackgroundMusic? keeper) =>
        keeper != null && !keeper.IsDestroyed && !keeper.Object.IsDestroyed && keeper.Object.Runtime == Runtime;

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
