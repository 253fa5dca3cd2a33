using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>The kit's sound effects; the executable fills them with generated clips. A null clip plays nothing.</summary>
public static class CombatSounds
{
    public static AudioClip? RifleShot { get; set; }

    public static AudioClip? PistolShot { get; set; }

    public static AudioClip? KnifeSwing { get; set; }

    public static AudioClip? Reload { get; set; }

    public static AudioClip? Hit { get; set; }

    public static AudioClip? HeadShot { get; set; }

    public static AudioClip? Explosion { get; set; }

    public static AudioClip? EnemyDeath { get; set; }

    public static AudioClip? PlayerHurt { get; set; }

    public static AudioClip? Empty { get; set; }

    public static AudioClip? GrenadeThrow { get; set; }

    public static AudioClip? EnemyShot { get; set; }

    /// <summary>
    /// A part counts as the head because it has a head-shot sound, so enemies built before the
    /// executable fills the sounds still need one: a single silent sample.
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
