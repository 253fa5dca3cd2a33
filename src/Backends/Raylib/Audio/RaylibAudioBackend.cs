using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// Plays the runtime's sources through the sound device. Clips become 16-bit WAV images in
/// memory; looping sources stream them as music, other sources and one-shots use aliases of a
/// shared sound so the same clip can sound several times at once.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>How many copies of one clip may sound together as one-shots.</summary>
    public const int OneShotVoices = 6;

    public const string NoDeviceMessage = "Audio: no sound device, using the silent backend";

    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<AudioClip, List<Sound>> _voices = new();
    private readonly Dictionary<AudioClip, int> _nextVoice = new();
    private readonly Dictionary<AudioSource, Playing> _playing = new();
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the sound device; null (after one information line) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (SoundOutputs.NoneOnThisMachine())
        {
            log.Info(NoDeviceMessage);
            return null;
        }
        bool ready;
        // A missing device is expected on servers; Raylib's own complaint about it is not kept.
        using (RaylibLogBridge.Quiet())
        {
            QuietAlsa();
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        if (!ready)
        {
            log.Info(NoDeviceMessage);
            return null;
        }
        MixLimiter.AttachToDevice(LimiterRate);
        return new RaylibAudioBackend();
    }

    // The device's rate is its own choice (44.1 or 48 kHz); the limiter's release hardly differs between them.
    private const int LimiterRate = 48000;

    /// <summary>
    /// ALSA writes a page of complaints to standard error while the device is probed on a machine
    /// without a sound card; the failure is reported once in the log instead.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || _alsaQuieted)
            return;
        _alsaQuieted = true;
        // The library stays loaded, so the handler holds when the sound layer opens it too.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library))
            return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            return;
        var handler = (delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&IgnoreAlsaMessage;
        _ = ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)handler);
    }

    // The sound library's error handler is one native callback for the whole process, set once.
    private static bool _alsaQuieted;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaMessage(nint file, int line, nint function, int error, nint format)
    {
    }

    public bool IsSilent => false;

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float offsetSeconds)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(clip);
        Stop(source);
        if (_disposed || clip.SampleCount == 0)
            return;
        Playing playing;
        if (loop)
        {
            var stream = MusicStream.Open(clip);
            if (stream == null)
                return;
            playing = new Playing(stream, default);
            Raylib.SetMusicVolume(stream.Music, Math.Clamp(volume, 0f, 1f));
            Raylib.PlayMusicStream(stream.Music);
            if (offsetSeconds > 0 && offsetSeconds < clip.Length)
                Raylib.SeekMusicStream(stream.Music, offsetSeconds);
        }
        else
        {
            var alias = Raylib.LoadSoundAlias(SoundOf(clip));
            playing = new Playing(null, alias);
            Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(alias);
        }
        _playing[source] = playing;
    }

    public void Stop(AudioSource source)
    {
        if (source == null || !_playing.Remove(source, out var playing))
            return;
        playing.Release();
    }

    public void SetPaused(AudioSource source, bool paused)
    {
        if (source == null || !_playing.TryGetValue(source, out var playing))
            return;
        if (playing.Stream != null)
        {
            if (paused)
                Raylib.PauseMusicStream(playing.Stream.Music);
            else
                Raylib.ResumeMusicStream(playing.Stream.Music);
        }
        else if (paused)
        {
            Raylib.PauseSound(playing.Alias);
        }
        else
        {
            Raylib.ResumeSound(playing.Alias);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume) => PlayOneShot(clip, volume, 0f);

    public void PlayOneShot(AudioClip clip, float volume, float pan)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed || clip.SampleCount == 0)
            return;
        if (!_voices.TryGetValue(clip, out var voices))
        {
            voices = new List<Sound>(OneShotVoices);
            _voices[clip] = voices;
        }
        Sound voice = default;
        bool found = false;
        foreach (var v in voices)
        {
            if (!Raylib.IsSoundPlaying(v))
            {
                voice = v;
                found = true;
                break;
            }
        }
        if (!found && voices.Count < OneShotVoices)
        {
            voice = Raylib.LoadSoundAlias(SoundOf(clip));
            voices.Add(voice);
            found = true;
        }
        if (!found)
        {
            // Every voice is busy: the one started longest ago gives way.
            int next = _nextVoice.GetValueOrDefault(clip);
            voice = voices[next % voices.Count];
            _nextVoice[clip] = next + 1;
            Raylib.StopSound(voice);
        }
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        // Raylib's pan runs from 1 (left) through 0.5 (middle) to 0 (right); voices are reused, so it is set every time.
        Raylib.SetSoundPan(voice, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
        Raylib.PlaySound(voice);
    }

    public void StopOneShots()
    {
        if (_disposed)
            return;
        foreach (var voices in _voices.Values)
        {
            foreach (var v in voices)
                Raylib.StopSound(v);
        }
    }

    public void Update()
    {
        if (_disposed)
            return;
        foreach (var playing in _playing.Values)
        {
            if (playing.Stream != null)
                Raylib.UpdateMusicStream(playing.Stream.Music);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
            return sound;
        var wav = WavEncoder.Encode(clip);
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var playing in _playing.Values)
            playing.Release();
        _playing.Clear();
        foreach (var voices in _voices.Values)
        {
            foreach (var v in voices)
                Raylib.UnloadSoundAlias(v);
        }
        _voices.Clear();
        foreach (var sound in _sounds.Values)
            Raylib.UnloadSound(sound);
        _sounds.Clear();
        MixLimiter.DetachFromDevice();
        Raylib.CloseAudioDevice();
    }

    private readonly record struct Playing(MusicStream? Stream, Sound Alias)
    {
        public void Release()
        {
            if (Stream != null)
            {
                Stream.Dispose();
            }
            else
            {
                Raylib.StopSound(Alias);
                Raylib.UnloadSoundAlias(Alias);
            }
        }
    }

    /// <summary>
    /// A music stream reads its WAV image for as long as it plays, so the bytes live in native
    /// memory that the collector cannot move, and are freed only after the stream is unloaded.
    /// </summary>
    private sealed class MusicStream : IDisposable
    {
        private byte* _data;

        private MusicStream(byte* data, Music music)
        {
            _data = data;
            Music = music;
        }

        public Music Music { get; }

        public static MusicStream? Open(AudioClip clip)
        {
            var wav = WavEncoder.Encode(clip);
            var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(data, wav.Length));
            Music music;
            fixed (byte* type = ".wav\0"u8)
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, wav.Length);
            if (music.CtxData == null)
            {
                NativeMemory.Free(data);
                return null;
            }
            music.Looping = true;
            return new MusicStream(data, music);
        }

        public void Dispose()
        {
            if (_data == null)
                return;
            Raylib.StopMusicStream(Music);
            Raylib.UnloadMusicStream(Music);
            NativeMemory.Free(_data);
            _data = null;
        }
    }
}

/// <summary>Writes a clip as a mono 16-bit PCM WAV image.</summary>
public static class WavEncoder
{
    public const int HeaderSize = 44;

    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int rate = clip.SampleRate > 0 ? clip.SampleRate : 22050;
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], ToPcm(samples[i]));
        return bytes;
    }

    /// <summary>Out-of-range samples clip instead of wrapping round into loud clicks; NaN is silence.</summary>
    public static short ToPcm(float sample)
    {
        if (float.IsNaN(sample))
            return 0;
        float s = Math.Clamp(sample, -1f, 1f);
        return (short)MathF.Round(s * short.MaxValue);
    }
}
