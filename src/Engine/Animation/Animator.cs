namespace TwinFronts.Engine;

/// <summary>How a value travels from the key before to this key.</summary>
public enum KeyEase
{
    /// <summary>A straight line.</summary>
    Linear,

    /// <summary>Slow at both ends (smoothstep), for moves that should settle.</summary>
    Smooth,

    /// <summary>Keeps the earlier value, then jumps at this key's time.</summary>
    Hold,
}

/// <summary>A value at a time, in seconds from the start of a state.</summary>
public readonly record struct Keyframe(float Time, float Value, KeyEase Ease = KeyEase.Linear);

/// <summary>
/// One animated property: an ordered list of keyframes and the setter that writes the sampled
/// value into the scene (a widget's alpha, a star's fill, an offset).
/// </summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;
    private readonly Action<float> _apply;

    public AnimationTrack(Action<float> apply, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(apply);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
            throw new ArgumentException("A track needs at least one keyframe", nameof(keys));
        for (int i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].Time) || keys[i].Time < 0f || !float.IsFinite(keys[i].Value))
                throw new ArgumentException($"Keyframe {i} has a time below 0 or a value that is not a finite number", nameof(keys));
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"Keyframe {i} lies before keyframe {i - 1}", nameof(keys));
        }
        _keys = (Keyframe[])keys.Clone();
        _apply = apply;
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>The time of the last keyframe.</summary>
    public float Length => _keys[^1].Time;

    /// <summary>The value at a time: the first key's value before it, the last key's after it.</summary>
    public float Sample(float time)
    {
        if (time <= _keys[0].Time)
            return _keys[0].Value;
        for (int i = 1; i < _keys.Length; i++)
        {
            var to = _keys[i];
            if (time >= to.Time)
                continue;
            var from = _keys[i - 1];
            float span = to.Time - from.Time;
            float t = span > 0f ? (time - from.Time) / span : 1f;
            t = to.Ease switch
            {
                KeyEase.Smooth => t * t * (3f - 2f * t),
                KeyEase.Hold => 0f,
                _ => t,
            };
            return from.Value + (to.Value - from.Value) * t;
        }
        return _keys[^1].Value;
    }

    internal void ApplyAt(float time) => _apply(Sample(time));
}

/// <summary>A named animation: tracks that play together from time 0 to the longest track's end.</summary>
public sealed class AnimationState
{
    private readonly AnimationTrack[] _tracks;

    public AnimationState(string name, IEnumerable<AnimationTrack> tracks)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(tracks);
        Name = name;
        _tracks = tracks.ToArray();
        Length = _tracks.Length == 0 ? 0f : _tracks.Max(t => t.Length);
    }

    public AnimationState(string name, params AnimationTrack[] tracks)
        : this(name, (IEnumerable<AnimationTrack>)tracks)
    {
    }

    public string Name { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Seconds from the first frame to the last.</summary>
    public float Length { get; }

    /// <summary>Writes every track's value at the given time into the scene.</summary>
    public void ApplyAt(float time)
    {
        foreach (var track in _tracks)
            track.ApplyAt(time);
    }
}

/// <summary>
/// Plays named states of keyframed properties. <see cref="Play"/> writes the state's first
/// frame at once, so the change shows on the next drawing; each frame step then advances it
/// until its last frame is written. Playing a state while another runs replaces it. While its
/// object is hidden nothing advances; it carries on where it was when shown again.
/// </summary>
public sealed class Animator : Component, IFrameStep
{
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private AnimationState? _current;

    /// <summary>
    /// Advances on real time instead of game time. Menus use it, since they are often shown with
    /// the game frozen at time scale 0 and must still move.
    /// </summary>
    public bool UnscaledTime { get; set; }

    /// <summary>The state that is running, or null once its last frame is written.</summary>
    public string? Playing => _current?.Name;

    public bool IsPlaying => _current != null;

    /// <summary>The most recent state started by <see cref="Play"/>, running or finished.</summary>
    public string? LastPlayed { get; private set; }

    /// <summary>How many times a state was started.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Seconds the running (or last) state has advanced.</summary>
    public float StateTime { get; private set; }

    public IReadOnlyCollection<string> StateNames => _states.Keys;

    public bool HasState(string name) => _states.ContainsKey(name);

    public AnimationState AddState(AnimationState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!_states.TryAdd(state.Name, state))
            throw new ArgumentException($"The animator already has a state \"{state.Name}\"", nameof(state));
        return state;
    }

    public AnimationState AddState(string name, params AnimationTrack[] tracks) => AddState(new AnimationState(name, tracks));

    /// <summary>Starts the named state from its beginning; an unknown name logs a warning and changes nothing.</summary>
    public bool Play(string name)
    {
        if (name == null || !_states.TryGetValue(name, out var state))
        {
            Runtime.Log.Warning($"Animator on \"{Object.Name}\" has no state \"{name}\"");
            return false;
        }
        _current = state;
        LastPlayed = name;
        PlayCount++;
        StateTime = 0f;
        state.ApplyAt(0f);
        if (state.Length <= 0f)
            _current = null;
        return true;
    }

    /// <summary>Writes the running state's last frame and stops it.</summary>
    public void Finish()
    {
        if (_current == null)
            return;
        StateTime = _current.Length;
        _current.ApplyAt(StateTime);
        _current = null;
    }

    public void OnFrame()
    {
        if (_current == null)
            return;
        StateTime += UnscaledTime ? Time.RealDelta : Time.Delta;
        if (StateTime >= _current.Length)
        {
            Finish();
            return;
        }
        _current.ApplyAt(StateTime);
    }
}
