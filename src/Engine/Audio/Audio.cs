namespace TwinFronts.Engine;

/// <summary>A sound made in code: mono samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    private readonly float[]? _samples;
    private readonly Lazy<float[]>? _made;

    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
        _samples = samples;
    }

    /// <summary>
    /// A clip of a known length whose samples are made the first time something asks for them.
    /// A long clip (the music loop is two megabytes of samples) then costs nothing where nothing
    /// plays it, as with the silent backend, which needs only its length.
    /// </summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> render)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentNullException.ThrowIfNull(render);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _made = new Lazy<float[]>(() =>
        {
            var made = render();
            if (made == null || made.Length != sampleCount)
                throw new InvalidOperationException($"The clip \"{name}\" was made with {made?.Length ?? 0} samples instead of the {sampleCount} it was given");
            return made;
        });
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>The samples; a clip made on demand makes them now, once.</summary>
    public float[] Samples => _samples ?? _made!.Value;

    public int SampleCount { get; }

    public float Length => SampleCount / (float)SampleRate;
}

/// <summary>What produces sound. The silent backend makes none; the runtime keeps every state itself.</summary>
public interface IAudioBackend : IDisposable
{
    bool IsSilent { get; }

    void Play(AudioSource source, AudioClip clip, bool loop, float volume, float offsetSeconds);

    void Stop(AudioSource source);

    void SetPaused(AudioSource source, bool paused);

    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>A one-shot placed between the ears: pan -1 is all left, 0 the middle, 1 all right.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pan) => PlayOneShot(clip, volume);

    /// <summary>Silences every one-shot still sounding; the global pause calls it so a mute is heard at once.</summary>
    void StopOneShots()
    {
    }

    void Update();
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsSilent => true;

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float offsetSeconds) { }

    public void Stop(AudioSource source) { }

    public void SetPaused(AudioSource source, bool paused) { }

    public void PlayOneShot(AudioClip clip, float volume) { }

    public void Update() { }

    public void Dispose() { }
}

/// <summary>
/// The runtime's audio: sources, one-shots and the global pause. Playback state and positions
/// are kept here whatever the backend, so a machine without a sound device behaves the same.
/// </summary>
public sealed class AudioSystem
{
    // Sized for a busy scene and the longest record, so playing sounds never grows them in play.
    private const int OneShotRecord = 4096;
    private readonly List<AudioSource> _sources = new(128);

    // The registered sources that have played since the frame last found them stopped: only
    // these have a position to move on, and a scene's many idle one-shot sources are left alone.
    private readonly List<AudioSource> _playing = new(128);
    private readonly List<string> _oneShots = new(OneShotRecord + 1);
    private readonly TimeState _time;

    internal AudioSystem(IAudioBackend backend, TimeState time)
    {
        Backend = backend;
        _time = time;
    }

    public IAudioBackend Backend { get; private set; }

    /// <summary>The global audio pause: every source and one-shot is silent while set.</summary>
    public bool Paused { get; private set; }

    /// <summary>Names of the one-shot clips played so far (muted ones are not played).</summary>
    public IReadOnlyList<string> OneShotsPlayed => _oneShots;

    public int OneShotCount(string clipName) => _oneShots.Count(n => n == clipName);

    private float _effectsVolume = 1f;

    /// <summary>Scales every one-shot (shots, hits, explosions), 0 to 1; looping sources such as music keep their own volume.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend.Dispose();
        Backend = backend;
    }

    public void PauseAll()
    {
        if (Paused)
            return;
        Paused = true;
        foreach (var s in _sources)
        {
            if (s.IsPlaying)
                Backend.SetPaused(s, true);
        }
        // A one-shot has no place to resume from, so a gunshot or explosion still ringing is cut off.
        Backend.StopOneShots();
    }

    public void ResumeAll()
    {
        if (!Paused)
            return;
        Paused = false;
        foreach (var s in _sources)
        {
            if (s.IsPlaying && !s.IsPausedSelf)
                Backend.SetPaused(s, false);
        }
    }

    internal void PlayOneShot(AudioClip clip, float volume, float pan)
    {
        if (Paused)
            return;
        if (_oneShots.Count > OneShotRecord)
            _oneShots.RemoveRange(0, OneShotRecord / 2);
        _oneShots.Add(clip.Name);
        float p = float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f);
        volume *= _effectsVolume;
        if (p == 0f)
            Backend.PlayOneShot(clip, volume);
        else
            Backend.PlayOneShot(clip, volume, p);
    }

    internal void Register(AudioSource s)
    {
        _sources.Add(s);
        s.Registered = true;
        if (s.IsPlaying)
            NotePlaying(s);
    }

    internal void Unregister(AudioSource s)
    {
        _sources.RemoveSame(s);
        s.Registered = false;
        if (s.InPlayingList)
        {
            s.InPlayingList = false;
            _playing.RemoveSame(s);
        }
        Backend.Stop(s);
    }

    internal void Update(float realDelta)
    {
        _ = _time;
        if (!Paused)
        {
            int kept = 0;
            for (int i = 0; i < _playing.Count; i++)
            {
                var s = _playing[i];
                s.Advance(realDelta);
                if (s.IsPlaying)
                    _playing[kept++] = s;
                else
                    s.InPlayingList = false;
            }
            _playing.RemoveRange(kept, _playing.Count - kept);
        }
        Backend.Update();
    }

    /// <summary>The source has started playing: from now on each frame moves it on, while it is registered.</summary>
    internal void NotePlaying(AudioSource s)
    {
        if (s.InPlayingList || !s.Registered)
            return;
        s.InPlayingList = true;
        _playing.Add(s);
    }
}

/// <summary>Plays a clip on an object: looping music, or one-shots that overlap.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnCreate { get; set; }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    // Kept by the audio system: whether the source is one of its sources, and on its list of playing ones.
    internal bool Registered;
    internal bool InPlayingList;

    /// <summary>Paused by this source itself (the global pause is separate).</summary>
    public bool IsPausedSelf { get; private set; }

    /// <summary>Playback position in seconds; it stands still while paused or globally paused.</summary>
    public float Position { get; private set; }

    /// <summary>Times <see cref="Play"/> started the clip from its beginning.</summary>
    public int PlayCount { get; private set; }

    protected internal override void OnCreate()
    {
        Runtime.Audio.Register(this);
        if (PlayOnCreate && Clip != null)
            Play();
    }

    protected internal override void OnDestroy() => Runtime.Audio.Unregister(this);

    public void Play()
    {
        if (Clip == null)
            return;
        IsPlaying = true;
        IsPausedSelf = false;
        Position = 0;
        PlayCount++;
        Runtime.Audio.NotePlaying(this);
        Runtime.Audio.Backend.Play(this, Clip, Loop, Volume, 0);
        if (Runtime.Audio.Paused)
            Runtime.Audio.Backend.SetPaused(this, true);
    }

    public void Stop()
    {
        IsPlaying = false;
        Position = 0;
        Runtime.Audio.Backend.Stop(this);
    }

    public void Pause()
    {
        if (!IsPlaying)
            return;
        IsPausedSelf = true;
        Runtime.Audio.Backend.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (!IsPausedSelf)
            return;
        IsPausedSelf = false;
        if (!Runtime.Audio.Paused)
            Runtime.Audio.Backend.SetPaused(this, false);
    }

    /// <summary>Plays the clip once over whatever sounds; pan -1 (left) to 1 (right) places it between the ears.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Runtime.Audio.PlayOneShot(clip, Volume * volumeScale, pan);
    }

    internal void Advance(float realDelta)
    {
        if (!IsPlaying || IsPausedSelf || Clip == null)
            return;
        Position += realDelta;
        if (Position >= Clip.Length)
        {
            if (Loop && Clip.Length > 0)
            {
                Position %= Clip.Length;
            }
            else
            {
                IsPlaying = false;
                Position = 0;
            }
        }
    }
}
