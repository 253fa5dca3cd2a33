using System.Numerics;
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

    /// <summary>The shots of the guns a rig can be given beside the rifle and pistol; a missing one sounds as the rifle.</summary>
    public AudioClip? SubmachineGunShot { get; set; }

    public AudioClip? CarbineShot { get; set; }

    public AudioClip? ShotgunShot { get; set; }

    public AudioClip? SniperShot { get; set; }

    public AudioClip? MachineGunShot { get; set; }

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

    /// <summary>Ticks the player hears when a shot of theirs lands, and when it kills.</summary>
    public AudioClip? HitTick { get; set; }

    public AudioClip? KillConfirm { get; set; }

    /// <summary>How far to one side a sound beside the player sits: a little short of one ear alone.</summary>
    internal const float PanWidth = 0.85f;

    /// <summary>Beyond this a sound is at its quietest share.</summary>
    internal const float FarDistance = 60f;

    internal const float FarShare = 0.5f;

    /// <summary>
    /// Plays a one-shot through an audio source on the object, adding one the first time. A
    /// sound made away from the player is placed to its side of the player's view and a little
    /// quieter with distance, so a shot from out of sight says where it came from.
    /// </summary>
    internal static void Play(SceneObject on, AudioClip? clip, float volume = 1f)
    {
        if (clip == null || on.IsDestroyed)
            return;
        var source = on.GetComponent<AudioSource>() ?? on.AddComponent<AudioSource>();
        var (pan, share) = PlaceForListener(CombatWorld.For(on.Runtime).Player, on);
        source.PlayOneShot(clip, volume * share, pan);
    }

    /// <summary>Pan and loudness share of a sound at the object as the player hears it; the middle at full loudness for the player's own.</summary>
    internal static (float Pan, float Share) PlaceForListener(PlayerRig? player, SceneObject on)
    {
        if (player == null || player.IsDestroyed || on.IsWithin(player.Object))
            return (0f, 1f);
        var ear = player.EyePosition;
        var forward = player.AimDirection;
        var to = on.Position - ear;
        float distance = to.Length();
        float share = 1f - (1f - FarShare) * Math.Clamp(distance / FarDistance, 0f, 1f);
        return (PanFor(forward, to) * PanWidth, share);
    }

    /// <summary>-1 for a sound straight to the left of the view, 1 to the right, 0 ahead or behind.</summary>
    internal static float PanFor(Vector3 forward, Vector3 toSound)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        var to = new Vector3(toSound.X, 0, toSound.Z);
        if (flat.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-6f)
            return 0f;
        flat = Vector3.Normalize(flat);
        var right = new Vector3(-flat.Z, 0, flat.X);
        return Math.Clamp(Vector3.Dot(Vector3.Normalize(to), right), -1f, 1f);
    }
}
