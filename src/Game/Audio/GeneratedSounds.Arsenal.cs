/*
 * Synthesises five gun shots with the Buffer, Noise, Tone and Finish helpers of GeneratedSounds.
 * Each Make method adds its layers into one buffer, and Finish scales the mix to a peak; a Lazy
 * runs that method on the first read and keeps the clip. All and Install reach the kept clips
 * through ArsenalShots and InstallArsenalShots, while GenerateAll gets new ones from
 * MakeArsenalShots. A further shot has to be added to both lists and to the install step.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>The shots of the five guns the arsenal can bring, made as the rifle's and pistol's are.</summary>
public static partial class GeneratedSounds
{
    private static readonly Lazy<AudioClip> SubmachineGunShotClip = new(MakeSubmachineGunShot);
    private static readonly Lazy<AudioClip> CarbineShotClip = new(MakeCarbineShot);
    private static readonly Lazy<AudioClip> ShotgunShotClip = new(MakeShotgunShot);
    private static readonly Lazy<AudioClip> SniperShotClip = new(MakeSniperShot);
    private static readonly Lazy<AudioClip> MachineGunShotClip = new(MakeMachineGunShot);

    /// <summary>A short bright crack that leaves room for the next shot a fifteenth of a second on.</summary>
    public static AudioClip SubmachineGunShot => SubmachineGunShotClip.Value;

    public static AudioClip CarbineShot => CarbineShotClip.Value;

    /// <summary>A deep boom with a long rolling tail.</summary>
    public static AudioClip ShotgunShot => ShotgunShotClip.Value;

    /// <summary>A hard crack and a long echo.</summary>
    public static AudioClip SniperShot => SniperShotClip.Value;

    public static AudioClip MachineGunShot => MachineGunShotClip.Value;

    private static IReadOnlyList<AudioClip> ArsenalShots => [SubmachineGunShot, CarbineShot, ShotgunShot, SniperShot, MachineGunShot];

    /// <summary>
    /// Keeps the order of ArsenalShots, so an index means the same sound in All and in GenerateAll.
    /// </summary>
    private static IReadOnlyList<AudioClip> MakeArsenalShots() =>
        [MakeSubmachineGunShot(), MakeCarbineShot(), MakeShotgunShot(), MakeSniperShot(), MakeMachineGunShot()];

    private static void InstallArsenalShots(CombatSounds sounds)
    {
        // Reading each property synthesises its clip if nothing has read it before, so the cost of
        // all five falls here.
        sounds.SubmachineGunShot = SubmachineGunShot;
        sounds.CarbineShot = CarbineShot;
        sounds.ShotgunShot = ShotgunShot;
        sounds.SniperShot = SniperShot;
        sounds.MachineGunShot = MachineGunShot;
    }

    private static AudioClip MakeSubmachineGunShot()
    {
        // The main noise decays with a time constant of 0.03 s, so it is down to about a tenth,
        // exp(-0.07 / 0.03), when the gun's 0.07 s fire interval is over.
        var s = Buffer(0.2f);
        Noise(s, 0, 0.2f, 1f, 0.03f, 11000, 1800, seed: 141);
        Noise(s, 0, 0.006f, 0.7f, 0.002f, 11000, 11000, seed: 142);
        Tone(s, 0, 0.1f, 260, 120, 0.45f, 0.025f, Wave.Sine);
        return Finish("smg shot", s, 0.8f);
    }

    private static AudioClip MakeCarbineShot()
    {
        var s = Buffer(0.4f);
        Noise(s, 0, 0.4f, 1f, 0.06f, 10000, 900, seed: 151);
        Noise(s, 0, 0.01f, 0.85f, 0.003f, 11000, 11000, seed: 152);
        Tone(s, 0, 0.2f, 170, 70, 0.7f, 0.05f, Wave.Sine);
        return Finish("carbine shot", s, 0.9f);
    }

    private static AudioClip MakeShotgunShot()
    {
        // By 0.5 s the boom's noise envelope has fallen to about 0.04, exp(-0.5 / 0.16), which
        // leaves the two pump noises at 0.3 and 0.35 clear above it.
        var s = Buffer(0.8f);
        Noise(s, 0, 0.8f, 1f, 0.16f, 6000, 300, seed: 161);
        Noise(s, 0, 0.015f, 0.9f, 0.005f, 9000, 9000, seed: 162);
        Tone(s, 0, 0.4f, 95, 38, 1f, 0.11f, Wave.Sine);
        // The pump racked back and forward after the boom.
        Noise(s, 0.5f, 0.04f, 0.3f, 0.01f, 5000, 3000, seed: 163);
        Noise(s, 0.62f, 0.04f, 0.35f, 0.01f, 5500, 3500, seed: 164);
        return Finish("shotgun shot", s, 1f);
    }

    private static AudioClip MakeSniperShot()
    {
        var s = Buffer(1.1f);
        // The 20 ms crack is given more amplitude than the echo under it, 1 against 0.9, so the
        // attack stands out.
        Noise(s, 0, 0.02f, 1f, 0.006f, 11000, 11000, seed: 171);
        Noise(s, 0, 1.1f, 0.9f, 0.22f, 8000, 250, seed: 172);
        Tone(s, 0, 0.5f, 120, 40, 0.9f, 0.14f, Wave.Sine);
        return Finish("sniper shot", s, 1f);
    }

    private static AudioClip MakeMachineGunShot()
    {
        var s = Buffer(0.3f);
        Noise(s, 0, 0.3f, 1f, 0.05f, 8000, 800, seed: 181);
        Noise(s, 0, 0.01f, 0.8f, 0.003f, 10000, 10000, seed: 182);
        Tone(s, 0, 0.18f, 115, 50, 0.85f, 0.05f, Wave.Sine);
        return Finish("lmg shot", s, 0.95f);
    }
}
