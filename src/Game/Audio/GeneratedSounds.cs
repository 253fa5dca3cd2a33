/*
 * Synthesises the game's sounds as mono float samples and keeps one clip of each. An effect's Make
 * method allocates a buffer, adds layers into it with Tone, Noise and MetalClick, and ends in
 * Finish, which normalises the sum and wraps it in a clip. Because of that last step, the
 * amplitudes given to layers only set their balance, and the peak given to Finish sets the clip's
 * loudness. Music differs: its clip is built from a length and a render method, and RenderMusic
 * fills the samples. Install hands the effects to the combat kit.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>
/// Every sound of the game, synthesised in code (22050 Hz, mono): noise bursts for shots,
/// decaying sines for clicks and hits, falling filtered noise for explosions, and a music loop.
/// Each clip is made on first use and then kept, so start-up pays only for what it plays.
/// </summary>
public static partial class GeneratedSounds
{
    /// <summary>
    /// Every duration, pitch and filter coefficient here is worked out from this rate, and each
    /// clip is labelled with it.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// A Lazy built from a method group runs nothing yet. The Make methods therefore run only when
    /// Value is read, after the static fields, SineTable among them, have been set.
    /// </summary>
    private static readonly Lazy<AudioClip> MusicClip = new(MakeMusic);
    private static readonly Lazy<AudioClip> ClickClip = new(MakeClick);
    private static readonly Lazy<AudioClip> RifleShotClip = new(MakeRifleShot);
    private static readonly Lazy<AudioClip> PistolShotClip = new(MakePistolShot);
    private static readonly Lazy<AudioClip> KnifeSwingClip = new(MakeKnifeSwing);
    private static readonly Lazy<AudioClip> ReloadClip = new(MakeReload);
    private static readonly Lazy<AudioClip> HitClip = new(MakeHit);
    private static readonly Lazy<AudioClip> HeadShotClip = new(MakeHeadShot);
    private static readonly Lazy<AudioClip> ExplosionClip = new(MakeExplosion);
    private static readonly Lazy<AudioClip> EnemyDeathClip = new(MakeEnemyDeath);
    private static readonly Lazy<AudioClip> PlayerHurtClip = new(MakePlayerHurt);
    private static readonly Lazy<AudioClip> EmptyClickClip = new(MakeEmptyClick);
    private static readonly Lazy<AudioClip> GrenadeThrowClip = new(MakeGrenadeThrow);
    private static readonly Lazy<AudioClip> EnemyShotClip = new(MakeEnemyShot);
    private static readonly Lazy<AudioClip> HitTickClip = new(MakeHitTick);
    private static readonly Lazy<AudioClip> KillConfirmClip = new(MakeKillConfirm);

    /// <summary>A seamless loop of a minor chord progression with bass and a soft beat.</summary>
    public static AudioClip Music => MusicClip.Value;

    public static AudioClip Click => ClickClip.Value;

    public static AudioClip RifleShot => RifleShotClip.Value;

    public static AudioClip PistolShot => PistolShotClip.Value;

    public static AudioClip KnifeSwing => KnifeSwingClip.Value;

    public static AudioClip Reload => ReloadClip.Value;

    public static AudioClip Hit => HitClip.Value;

    public static AudioClip HeadShot => HeadShotClip.Value;

    public static AudioClip Explosion => ExplosionClip.Value;

    public static AudioClip EnemyDeath => EnemyDeathClip.Value;

    public static AudioClip PlayerHurt => PlayerHurtClip.Value;

    public static AudioClip EmptyClick => EmptyClickClip.Value;

    public static AudioClip GrenadeThrow => GrenadeThrowClip.Value;

    /// <summary>An enemy's shot: duller than the player's, as heard from a distance.</summary>
    public static AudioClip EnemyShot => EnemyShotClip.Value;

    /// <summary>A short bright tick when a shot lands.</summary>
    public static AudioClip HitTick => HitTickClip.Value;

    /// <summary>Two rising tones that confirm a kill.</summary>
    public static AudioClip KillConfirm => KillConfirmClip.Value;

    /// <summary>Every clip, music first, for tools and checks.</summary>
    public static IReadOnlyList<AudioClip> All =>
    [
        Music, Click, RifleShot, PistolShot, KnifeSwing, Reload, Hit, HeadShot, Explosion, EnemyDeath, PlayerHurt, EmptyClick,
        GrenadeThrow, EnemyShot, HitTick, KillConfirm, .. ArsenalShots,
    ];

    /// <summary>Makes every clip afresh, bypassing the kept ones; the benchmark measures this.</summary>
    public static IReadOnlyList<AudioClip> GenerateAll() =>
    [
        MakeMusic(), MakeClick(), MakeRifleShot(), MakePistolShot(), MakeKnifeSwing(), MakeReload(), MakeHit(), MakeHeadShot(),
        MakeExplosion(), MakeEnemyDeath(), MakePlayerHurt(), MakeEmptyClick(), MakeGrenadeThrow(), MakeEnemyShot(),
        MakeHitTick(), MakeKillConfirm(), .. MakeArsenalShots(),
    ];

    /// <summary>Hands the effect clips to the runtime's combat kit; scene builders take <see cref="Music"/> and <see cref="Click"/> themselves.</summary>
    public static void Install(EngineRuntime runtime)
    {
        // Each property read below makes its clip if it is not made yet, so this call pays for all
        // the effects at once. Music and Click are not read here and stay unmade until something
        // asks for them.
        var sounds = CombatKit.Sounds(runtime);
        sounds.RifleShot = RifleShot;
        sounds.PistolShot = PistolShot;
        sounds.KnifeSwing = KnifeSwing;
        sounds.Reload = Reload;
        sounds.Hit = Hit;
        sounds.HeadShot = HeadShot;
        sounds.Explosion = Explosion;
        sounds.EnemyDeath = EnemyDeath;
        sounds.PlayerHurt = PlayerHurt;
        sounds.Empty = EmptyClick;
        sounds.GrenadeThrow = GrenadeThrow;
        sounds.EnemyShot = EnemyShot;
        sounds.HitTick = HitTick;
        sounds.KillConfirm = KillConfirm;
        InstallArsenalShots(sounds);
    }

    // ---- the clips ----

    private static AudioClip MakeClick()
    {
        // The tone's 8 ms decay brings it to about 0.002 of its start by 50 ms, exp(-0.05 /
        // 0.008), so the short buffer cuts off nothing audible.
        var s = Buffer(0.05f);
        Tone(s, 0, 0.05f, 2100, 1700, 0.7f, 0.008f, Wave.Sine);
        Noise(s, 0, 0.01f, 0.35f, 0.003f, 6000, 3000, seed: 11);
        return Finish("click", s, 0.8f);
    }

    private static AudioClip MakeEmptyClick()
    {
        // A square wave gives a harsher edge than the sine of the menu click, and the noise starts
        // 12 ms in, as a second small contact.
        var s = Buffer(0.06f);
        Tone(s, 0, 0.04f, 950, 800, 0.5f, 0.006f, Wave.Square);
        Noise(s, 0.012f, 0.02f, 0.25f, 0.004f, 4000, 2000, seed: 12);
        return Finish("empty click", s, 0.5f);
    }

    private static AudioClip MakeRifleShot()
    {
        // Three layers make the shot: a long noise whose cutoff falls from 9000 to 700 Hz, a 12 ms
        // burst of almost unfiltered noise for the crack, and a falling low sine for the thump.
        // The pistol uses the same build with shorter decays and a higher thump.
        var s = Buffer(0.45f);
        Noise(s, 0, 0.45f, 1f, 0.07f, 9000, 700, seed: 21);
        Noise(s, 0, 0.012f, 0.8f, 0.004f, 11000, 11000, seed: 22);
        Tone(s, 0, 0.25f, 140, 55, 0.8f, 0.06f, Wave.Sine);
        return Finish("rifle shot", s, 0.95f);
    }

    private static AudioClip MakePistolShot()
    {
        var s = Buffer(0.3f);
        Noise(s, 0, 0.3f, 1f, 0.045f, 10000, 1200, seed: 31);
        Noise(s, 0, 0.008f, 0.7f, 0.003f, 11000, 11000, seed: 32);
        Tone(s, 0, 0.15f, 220, 90, 0.6f, 0.035f, Wave.Sine);
        return Finish("pistol shot", s, 0.85f);
    }

    private static AudioClip MakeKnifeSwing()
    {
        // With swell on, the noise rises and falls over the whole 0.3 s and is loudest in the
        // middle; the decay of 0 is not used. The rising cutoff brightens the sound as it passes.
        var s = Buffer(0.3f);
        Noise(s, 0, 0.3f, 0.9f, 0f, 900, 4200, seed: 41, swell: true);
        return Finish("knife swing", s, 0.6f);
    }

    private static AudioClip MakeReload()
    {
        // Times are in seconds from the start: a click at 0.02, a sliding noise from 0.15 to 0.35,
        // then two clicks at 0.42 and 0.5. Moving one means keeping it inside the 0.7 s buffer,
        // since later samples are dropped.
        var s = Buffer(0.7f);
        MetalClick(s, 0.02f, 1800, seed: 51);
        Noise(s, 0.15f, 0.2f, 0.35f, 0f, 1500, 3500, seed: 52, swell: true);
        MetalClick(s, 0.42f, 2400, seed: 53);
        MetalClick(s, 0.5f, 1500, seed: 54);
        return Finish("reload", s, 0.7f);
    }

    private static AudioClip MakeHit()
    {
        var s = Buffer(0.15f);
        Tone(s, 0, 0.15f, 170, 70, 0.9f, 0.03f, Wave.Sine);
        Noise(s, 0, 0.06f, 0.6f, 0.012f, 2500, 600, seed: 61);
        return Finish("hit", s, 0.8f);
    }

    private static AudioClip MakeHeadShot()
    {
        // The thump is the one from MakeHit at a lower amplitude. The two steady tones start 20 ms
        // later, so the impact comes first, and their 1320 to 1980 Hz ratio of 2 to 3 is a musical
        // fifth.
        var s = Buffer(0.45f);
        Tone(s, 0, 0.15f, 170, 70, 0.7f, 0.03f, Wave.Sine);
        Noise(s, 0, 0.05f, 0.5f, 0.01f, 3500, 900, seed: 71);
        Tone(s, 0.02f, 0.43f, 1320, 1320, 0.45f, 0.12f, Wave.Sine);
        Tone(s, 0.02f, 0.43f, 1980, 1980, 0.25f, 0.09f, Wave.Sine);
        return Finish("head shot", s, 0.85f);
    }

    private static AudioClip MakeExplosion()
    {
        // The long noise has decayed to about 0.02 by the end, exp(-1.8 / 0.45), so a shorter
        // buffer or a slower decay would leave an audible cut-off tail.
        var s = Buffer(1.8f);
        Noise(s, 0, 1.8f, 1f, 0.45f, 3000, 150, seed: 81);
        Noise(s, 0, 0.03f, 0.6f, 0.01f, 8000, 8000, seed: 82);
        Tone(s, 0, 1.2f, 70, 32, 0.9f, 0.35f, Wave.Sine);
        return Finish("explosion", s, 0.95f);
    }

    private static AudioClip MakeEnemyDeath()
    {
        // The 1400 Hz low-pass takes the buzz off the saw's upper harmonics and leaves a falling,
        // voice-like tone.
        var s = Buffer(0.8f);
        Tone(s, 0, 0.75f, 320, 85, 0.7f, 0.25f, Wave.Saw, lowPass: 1400);
        Noise(s, 0, 0.25f, 0.3f, 0.08f, 1800, 400, seed: 91);
        return Finish("enemy death", s, 0.75f);
    }

    private static AudioClip MakePlayerHurt()
    {
        // A square wave filtered at 900 Hz, lower than the enemy's saw, keeps this sound darker
        // than the enemy death.
        var s = Buffer(0.4f);
        Tone(s, 0, 0.38f, 190, 120, 0.8f, 0.12f, Wave.Square, lowPass: 900);
        Noise(s, 0, 0.08f, 0.4f, 0.02f, 2000, 800, seed: 101);
        return Finish("player hurt", s, 0.8f);
    }

    private static AudioClip MakeGrenadeThrow()
    {
        var s = Buffer(0.35f);
        Noise(s, 0, 0.35f, 0.8f, 0f, 500, 1800, seed: 111, swell: true);
        MetalClick(s, 0, 2600, seed: 112);
        return Finish("grenade throw", s, 0.5f);
    }

    private static AudioClip MakeEnemyShot()
    {
        // There is no crack layer, the cutoff starts at 4000 Hz instead of the rifle's 9000, and
        // the peak is 0.7 against 0.95; together these make it duller and quieter.
        var s = Buffer(0.4f);
        Noise(s, 0, 0.4f, 1f, 0.06f, 4000, 500, seed: 121);
        Tone(s, 0, 0.2f, 120, 50, 0.6f, 0.05f, Wave.Sine);
        return Finish("enemy shot", s, 0.7f);
    }

    private static AudioClip MakeHitTick()
    {
        var s = Buffer(0.06f);
        Tone(s, 0, 0.05f, 3200, 2600, 0.7f, 0.012f, Wave.Sine);
        Noise(s, 0, 0.006f, 0.4f, 0.002f, 9000, 6000, seed: 131);
        return Finish("hit tick", s, 0.7f);
    }

    private static AudioClip MakeKillConfirm()
    {
        // The second tone starts at 0.08 s, before the first ends at 0.1 s, so there is no gap
        // between them. It is a fifth higher, 2220 against 1480 Hz.
        var s = Buffer(0.28f);
        Tone(s, 0, 0.1f, 1480, 1480, 0.6f, 0.04f, Wave.Sine);
        Tone(s, 0.08f, 0.2f, 2220, 2220, 0.6f, 0.07f, Wave.Sine);
        Noise(s, 0, 0.008f, 0.35f, 0.003f, 9000, 6000, seed: 141);
        return Finish("kill confirm", s, 0.8f);
    }

    /// <summary>
    /// Must equal the chord count times the beats per chord in RenderMusic, 4 * 8, because
    /// MakeMusic states the clip's length from it before any sample is rendered.
    /// </summary>
    private const int MusicBeats = 32;

    /// <summary>
    /// Comes to 14700 samples. Rounding absorbs the float error of 60 / 90, and the result is even,
    /// so half a beat is exactly 7350 samples.
    /// </summary>
    private static int MusicBeatSamples => (int)Math.Round(60f / 90f * SampleRate);

    // Made when first played: a machine without sound never holds its two megabytes.
    private static AudioClip MakeMusic() => new("music", MusicBeatSamples * MusicBeats, SampleRate, RenderMusic);

    // A minor progression Am - F - C - G, two bars each at 90 beats a minute: 32 beats, 21 1/3 s,
    // an exact number of samples so the loop has no seam.
    private static float[] RenderMusic()
    {
        const int beatsPerChord = 8;
        int beatSamples = MusicBeatSamples;
        // Voices in Hz, one row per chord. The rows pair by index with bassRoots, so the two
        // tables must change together.
        float[][] chords =
        [
            [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f],
            [196.00f, 261.63f, 329.63f],
            [196.00f, 246.94f, 293.66f],
        ];
        float[] bassRoots = [55.00f, 43.65f, 65.41f, 49.00f];
        // 14700 * 8 * 4 = 470400 samples, the same figure MakeMusic gives the clip.
        var s = new float[beatSamples * beatsPerChord * chords.Length];
        int chordSamples = beatSamples * beatsPerChord;

        for (int c = 0; c < chords.Length; c++)
        {
            int start = c * chordSamples;
            Pad(s, start, chordSamples, chords[c]);
            // Sixteen half-beats per chord; indexes 14 and 15 are the chord's last beat.
            for (int b = 0; b < beatsPerChord * 2; b++)
            {
                // Eighth-note bass, the off-beats softer, a fifth up on the last two.
                float f = b >= 14 ? bassRoots[c] * 1.5f : bassRoots[c];
                float amp = b % 2 == 0 ? 0.32f : 0.2f;
                // The note is limited to half a beat, so it has faded out when the next one starts
                // and the last one ends exactly at the end of the buffer.
                PluckBass(s, start + b * beatSamples / 2, beatSamples / 2, f, amp);
            }
        }
        int beats = s.Length / beatSamples;
        for (int b = 0; b < beats; b++)
        {
            int at = b * beatSamples;
            // Kicks fall on even beats and a noise burst on odd ones. The beat number goes into
            // the seed, so successive bursts are not the same noise.
            if (b % 2 == 0)
                Kick(s, at);
            else
                Noise(s, at / (float)SampleRate, 0.12f, 0.12f, 0.03f, 3000, 1500, seed: 200 + b);
            Noise(s, (at + beatSamples / 2) / (float)SampleRate, 0.04f, 0.05f, 0.01f, 9000, 9000, seed: 400 + b);
        }
        // Runs once over the finished mix, since scaling chord by chord would change their
        // balance. The peak of 0.55 is lower than that of most effects, which keeps the music
        // behind them.
        Normalize(s, 0.55f);
        return s;
    }

    // ---- building blocks ----

    private enum Wave
    {
        Sine,
        Square,
        Saw,
        /// <summary>
        /// Has no arm of its own in Sample and is handled by the default one, so a new wave added
        /// without an arm would sound as a triangle.
        /// </summary>
        Triangle,
    }

    /// <summary>
    /// Has to stay a power of two: Sample wraps its index by masking with TableSize - 1.
    /// </summary>
    private const int TableSize = 4096;
    private static readonly float[] SineTable = MakeSineTable();

    private static float[] MakeSineTable()
    {
        var t = new float[TableSize];
        for (int i = 0; i < TableSize; i++)
            t[i] = MathF.Sin(2 * MathF.PI * i / TableSize);
        return t;
    }

    private static float Sample(Wave wave, double phase)
    {
        // Phase counts cycles, not radians, and only its fraction matters: 3.25 gives 0.25, a
        // quarter of the way through the wave. Callers can therefore let phase grow without
        // wrapping it.
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => SineTable[(int)(p * TableSize) & (TableSize - 1)],
            Wave.Square => p < 0.5 ? 1f : -1f,
            Wave.Saw => (float)(2 * p - 1),
            _ => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
        };
    }

    /// <summary>
    /// Truncates just as ToSample does, so a layer given the same duration as its buffer fills it
    /// exactly; 0.05 s gives 1102 samples in both.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static int ToSample(float seconds) => (int)(seconds * SampleRate);

    /// <summary>
    /// The share of the gap to the input that a one-pole filter closes per sample. The cutoff is
    /// capped at 0.45 of the rate, 9922.5 Hz, so a request for 11000 gives about 0.94 and lets
    /// nearly everything through.
    /// </summary>
    private static float LowPassCoefficient(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * Math.Min(cutoff, SampleRate * 0.45f) / SampleRate);

    /// <summary>A tone gliding from one frequency to another with an exponential decay (tau 0: flat).</summary>
    private static void Tone(float[] s, float at, float seconds, float fromHz, float toHz, float amp, float decay, Wave wave, float lowPass = 0f)
    {
        int start = ToSample(at);
        // Clips the tone to the buffer. The fade-out below counts from this n, so a shortened tone
        // still ends softly, and one that starts beyond the end gives n of zero or less and writes
        // nothing.
        int n = Math.Min(ToSample(seconds), s.Length - start);
        double phase = 0;
        float y = 0;
        // A coefficient of 1 makes the filter output follow the input, which is how no low-pass is
        // expressed.
        float a = lowPass > 0 ? LowPassCoefficient(lowPass) : 1f;
        // About 44 samples, used for both the fade-in and the fade-out so that neither end of the
        // tone clicks.
        float attack = 0.002f * SampleRate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float k = i / (float)n;
            // The glide is geometric, so equal times cover equal musical intervals: 140 to 55 Hz
            // passes about 88 Hz halfway. Both frequencies must be above zero.
            float f = fromHz * MathF.Pow(toHz / fromHz, k);
            // Summing the phase step by step keeps the wave continuous while the frequency moves;
            // computing it as f * t would bend the pitch.
            phase += f / SampleRate;
            float env = (decay > 0 ? MathF.Exp(-t / decay) : 1f) * Math.Min(1f, i / attack) * Math.Min(1f, (n - i) / attack);
            float x = Sample(wave, phase) * env * amp;
            y += a * (x - y);
            // Adds to what is there instead of overwriting it, which is what lets layers share a
            // buffer.
            s[start + i] += y;
        }
    }

    /// <summary>White noise through a low-pass whose cutoff slides; decays, or swells and fades when asked.</summary>
    private static void Noise(float[] s, float at, float seconds, float amp, float decay, float fromCutoff, float toCutoff, int seed, bool swell = false)
    {
        int start = ToSample(at);
        int n = Math.Min(ToSample(seconds), s.Length - start);
        // The generator's start depends only on the seed, so a clip comes out the same each time
        // it is made. Setting the lowest bit keeps the state from being zero, a value the xorshift
        // steps below could never leave.
        uint state = (uint)(seed * 2654435761u) | 1u;
        float y = 0;
        float attack = 0.001f * SampleRate;
        for (int i = 0; i < n; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // Maps the 32-bit state to the range -1 to 1.
            float white = state / (float)uint.MaxValue * 2f - 1f;
            float k = i / (float)n;
            float cutoff = fromCutoff * MathF.Pow(toCutoff / fromCutoff, k);
            // The coefficient is worked out again for each sample because the cutoff slides, while
            // y carries over so the slide makes no steps.
            y += LowPassCoefficient(cutoff) * (white - y);
            // The swell is a squared sine: 0 at the start, 1 halfway, back towards 0 at the end.
            // It ignores decay and needs no edge fades; the other branch has fades of about 22
            // samples.
            float env = swell
                ? MathF.Pow(MathF.Sin(MathF.PI * k), 2)
                : (decay > 0 ? MathF.Exp(-i / (float)SampleRate / decay) : 1f) * Math.Min(1f, i / attack) * Math.Min(1f, (n - i) / attack);
            s[start + i] += y * env * amp;
        }
    }

    private static void MetalClick(float[] s, float at, float hz, int seed)
    {
        // Two partials at a ratio of 1.73, not a whole number, ring like metal instead of blending
        // into one note; for 1800 Hz the second is 3114. The short noise adds the contact.
        Tone(s, at, 0.06f, hz, hz * 0.95f, 0.5f, 0.012f, Wave.Sine);
        Tone(s, at, 0.05f, hz * 1.73f, hz * 1.7f, 0.3f, 0.008f, Wave.Sine);
        Noise(s, at, 0.02f, 0.4f, 0.005f, 7000, 4000, seed);
    }

    // Three soft voices with a slow swell that closes before the next chord, so the changes do not click.
    private static void Pad(float[] s, int start, int length, float[] notes)
    {
        // A quarter second up and a third of a second down. Unlike Tone and Noise, this method
        // does not clip to the buffer, so start + length must not pass its end.
        int attack = SampleRate / 4;
        int release = SampleRate / 3;
        foreach (var f in notes)
        {
            double phase = 0;
            double phase2 = 0.25;
            for (int i = 0; i < length; i++)
            {
                phase += f / (double)SampleRate;
                // The second voice runs slightly sharp of an octave up, so it drifts slowly
                // against the first instead of locking to it.
                phase2 += f * 2.003 / SampleRate;
                float env = Math.Min(1f, i / (float)attack) * Math.Min(1f, (length - i) / (float)release);
                float v = Sample(Wave.Triangle, phase) * 0.7f + Sample(Wave.Sine, phase2) * 0.15f;
                s[start + i] += v * env * 0.09f;
            }
        }
    }

    private static void PluckBass(float[] s, int start, int length, float hz, float amp)
    {
        double phase = 0;
        int n = Math.Min(length, s.Length - start);
        for (int i = 0; i < n; i++)
        {
            phase += hz / (double)SampleRate;
            float t = i / (float)SampleRate;
            // After half a beat, 1/3 s, the decay has only reached about 0.16, so the 60-sample
            // fade at the end is what prevents a click before the next note.
            float env = MathF.Exp(-t / 0.18f) * Math.Min(1f, i / 40f) * Math.Min(1f, (n - i) / 60f);
            s[start + i] += (Sample(Wave.Sine, phase) * 0.8f + Sample(Wave.Triangle, phase * 2) * 0.2f) * env * amp;
        }
    }

    private static void Kick(float[] s, int start)
    {
        int n = Math.Min(SampleRate / 4, s.Length - start);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            // The pitch drops from 135 Hz towards 45 with a 30 ms time constant, which gives the
            // beat its punch.
            float f = 45f + 90f * MathF.Exp(-t / 0.03f);
            phase += f / SampleRate;
            // Only the end is faded. The sine starts close to zero, so the beginning needs no ramp
            // and keeps its sharp attack.
            float env = MathF.Exp(-t / 0.09f) * Math.Min(1f, (n - i) / 80f);
            s[start + i] += Sample(Wave.Sine, phase) * env * 0.35f;
        }
    }

    private static AudioClip Finish(string name, float[] s, float peak)
    {
        // Must come after every layer has been added, because it scales the sum; anything mixed in
        // later could exceed the peak.
        Normalize(s, peak);
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>Scales the samples so the loudest one sits at <paramref name="peak"/>.</summary>
    private static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s)
            max = Math.Max(max, Math.Abs(v));
        // A silent buffer has no peak to scale from and is left as it is, which avoids dividing by
        // zero. Otherwise a loudest sample of 1.6 with a peak of 0.8 halves them all.
        if (max > 0)
        {
            float scale = peak / max;
            for (int i = 0; i < s.Length; i++)
                s[i] *= scale;
        }
    }
}
