using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// Keeps the whole mix below full scale, as a game's master bus does: a heavy fight stacks a dozen
/// shots and explosions on the music, which would otherwise clip. The gain drops at once to keep a
/// peak under the ceiling and comes back over a tenth of a second, so a single shot or the music
/// alone passes untouched.
/// </summary>
internal sealed class MixLimiter
{
    /// <summary>About -1 dBFS: room for the device's own conversion to whole samples.</summary>
    public const float Ceiling = 0.89f;

    private const float ReleaseSeconds = 0.1f;
    private readonly float _release;
    private float _gain = 1f;

    public MixLimiter(int sampleRate) =>
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * Math.Max(1, sampleRate)));

    /// <summary>The gain in force after the last frame processed.</summary>
    public float Gain => _gain;

    /// <summary>Limits interleaved frames of <paramref name="channels"/> samples in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels <= 0)
            return;
        float gain = _gain;
        for (int at = 0; at + channels <= samples.Length; at += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++)
                peak = Math.Max(peak, Math.Abs(samples[at + c]));
            gain += (1f - gain) * _release;
            if (peak * gain > Ceiling)
                gain = Ceiling / peak;
            for (int c = 0; c < channels; c++)
                samples[at + c] *= gain;
        }
        _gain = gain;
    }

    private static MixLimiter? _master;

    /// <summary>Puts a limiter on the device's mix; the mix is stereo float at the device's rate.</summary>
    public static unsafe void AttachToDevice(int sampleRate)
    {
        _master = new MixLimiter(sampleRate);
        Raylib_cs.Raylib.AttachAudioMixedProcessor(&OnMix);
    }

    public static unsafe void DetachFromDevice()
    {
        Raylib_cs.Raylib.DetachAudioMixedProcessor(&OnMix);
        _master = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnMix(void* buffer, uint frames)
    {
        var limiter = _master;
        if (limiter == null || buffer == null)
            return;
        limiter.Process(new Span<float>(buffer, checked((int)frames * 2)), 2);
    }
}
