using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// The kit's sound effects, one set per runtime (<see cref="CombatKit.Sounds(EngineRuntime)"/>);
/// the executable fills them with generated clips. A null clip plays nothing.
/// </summary>
public sealed class CombatSounds
{
    internal CombatSounds()
    {
    }

    public AudioClip? RifleShot { get; set; }

    public AudioClip? PistolShot { get; set; }

    public AudioClip? KnifeSwing { get; set; }

    public AudioClip? Reload { get; set; }

    public AudioClip? Hit { get; set; }

    public AudioClip? HeadShot { get; set; }

    public AudioClip? Explosion { get; set; }

    public AudioClip? EnemyDeath { get; set; }

    public AudioClip? PlayerHurt { get; set; }

    public AudioClip? Empty { get; set; }

    public AudioClip? GrenadeThrow { get; set; }

    public AudioClip? EnemyShot { get; set; }

    /// <summary>
    /// A part counts as the head because it has a head-shot sound, so enemies built before the
    /// executable fills the sounds still need one: a single silent sample, shared because a clip
    /// never changes.
    /// </summary>
    internal static AudioClip SilentHeadShot { get; } = new("HeadShot", new float[1]);

    /// <summary>Plays a one-shot through an audio source on the object, adding one the first time.</summary>
    internal static void Play(SceneObject on, AudioClip? clip, float volume = 1f)
    {
        if (clip == null || on.IsDestroyed)
            return;
        var source = on.GetComponent<AudioSource>() ?? on.AddComponent<AudioSource>();
        source.PlayOneShot(clip, volume);
    }
}
