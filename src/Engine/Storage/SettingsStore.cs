namespace TwinFronts.Engine;

public enum StoredKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One stored value; a tagged union so reads and writes never box.</summary>
public readonly struct StoredValue : IEquatable<StoredValue>
{
    private StoredValue(StoredKind kind, int i, float f, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public StoredKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string? String { get; }

    public static StoredValue Of(int value) => new(StoredKind.Int, value, 0f, null);

    public static StoredValue Of(float value) => new(StoredKind.Float, 0, value, null);

    public static StoredValue Of(string value) => new(StoredKind.String, 0, 0f, value);

    // Floats compare by their bits so NaN and -0.0 count as real changes and round-trip exactly.
    public bool Equals(StoredValue other) => Kind == other.Kind && Kind switch
    {
        StoredKind.Int => Int == other.Int,
        StoredKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is StoredValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Kind, Int, BitConverter.SingleToInt32Bits(Float), String);

    public static bool operator ==(StoredValue a, StoredValue b) => a.Equals(b);

    public static bool operator !=(StoredValue a, StoredValue b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        StoredKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        StoredKind.Float => Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => String ?? string.Empty,
    };
}

/// <summary>
/// The stored-settings store: typed key/value pairs of 32-bit ints, 32-bit floats and strings.
/// Reads and writes are in-memory; a write that does not change a value allocates nothing and
/// marks nothing changed. Durability is the job of an attached <see cref="SettingsFile"/>.
/// The store keeps a bound on the size of its file and refuses a change that would take the file
/// past <see cref="MaxBytes"/>, the most a start reads back: what is refused is never written,
/// so nothing the game writes can a later start fail to read.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>The largest settings file a start reads, and so the most the store may hold.</summary>
    public const int DefaultMaxBytes = 16 << 20;

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private List<string>? _replacedOfOtherKind;
    private string? _copyReason;

    public SettingsStore()
        : this(DefaultMaxBytes)
    {
    }

    /// <param name="maxBytes">The most the store's file may take; tests give a small one.</param>
    public SettingsStore(long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, SettingsFileFormat.FrameBytes);
        MaxBytes = maxBytes;
        BoundBytes = SettingsFileFormat.FrameBytes;
    }

    /// <summary>Rises by one on every change, so a writer can tell whether there is anything new.</summary>
    public long Version { get; private set; }

    /// <summary>
    /// Rises on every change of the content, a load from disk included (which <see cref="Version"/>
    /// does not count): while it holds still, what was read or written is still what is stored.
    /// </summary>
    public long ContentStamp => Version + _replacements;

    private long _replacements;

    public SettingsFile? Persistence { get; set; }

    public int Count => _values.Count;

    public IEnumerable<KeyValuePair<string, StoredValue>> Entries => _values;

    /// <summary>The most the store may hold, as bytes of its file.</summary>
    public long MaxBytes { get; }

    /// <summary>The most bytes the store's file can take as it stands; the file is never larger.</summary>
    public long BoundBytes { get; private set; }

    /// <summary>What the store can still take before it refuses changes.</summary>
    public long FreeBytes => MaxBytes - BoundBytes;

    /// <summary>Changes refused so far because they would have passed <see cref="MaxBytes"/>.</summary>
    public int RefusedChanges { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.String! : defaultValue;

    /// <summary>True when the key holds a value of any kind.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool TryGet(string key, out StoredValue value) => _values.TryGetValue(key, out value);

    /// <summary>Keeps room for that many new keys, so a scene's first saves of them (progress at a mission's end) grow nothing.</summary>
    public void MakeRoom(int newKeys) => _values.EnsureCapacity(_values.Count + Math.Max(0, newKeys));

    /// <returns>False when the change was refused: the store would pass <see cref="MaxBytes"/>.</returns>
    public bool SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    /// <inheritdoc cref="SetInt"/>
    public bool SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    /// <inheritdoc cref="SetInt"/>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Set(key, StoredValue.Of(value));
    }

    /// <summary>How many bytes the store's bound grows by if the key takes the value (negative when it shrinks).</summary>
    public long GrowthOf(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        long added = SettingsFileFormat.EntryBound(key, value);
        return _values.TryGetValue(key, out var old) ? added - SettingsFileFormat.EntryBound(key, old) : added;
    }

    /// <returns>False when the change was refused: the store would pass <see cref="MaxBytes"/>.</returns>
    public bool Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old))
        {
            if (old == value)
                return true;
            // Numbers are bounded by their longest form, so only a kind or a text changes the bound.
            long growth = old.Kind == value.Kind && value.Kind != StoredKind.String ? 0 : SettingsFileFormat.EntryBound(key, value) - SettingsFileFormat.EntryBound(key, old);
            if (growth > 0 && growth > FreeBytes)
                return Refuse();
            if (old.Kind != value.Kind)
                NoteReplacedOfOtherKind(key);
            BoundBytes += growth;
            _values[key] = value;
        }
        else
        {
            long added = SettingsFileFormat.EntryBound(key, value);
            if (added > FreeBytes)
                return Refuse();
            BoundBytes += added;
            _values.Add(key, value);
        }
        Version++;
        return true;
    }

    private bool Refuse()
    {
        RefusedChanges++;
        return false;
    }

    // The game reads a key with one kind only, so a value of another kind is one it could not
    // read; whoever keeps the file keeps a copy of it before the write that replaces the value.
    private void NoteReplacedOfOtherKind(string key)
    {
        _replacedOfOtherKind ??= new List<string>();
        if (!_replacedOfOtherKind.Contains(key))
            _replacedOfOtherKind.Add(key);
    }

    /// <summary>
    /// Asks for a copy of the file as it is on disk to be kept before the next write, for a change
    /// that replaces values the game did not read (a first-run set-up over saved progress).
    /// </summary>
    public void KeepCopyBeforeNextWrite(string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        _copyReason ??= reason;
    }

    /// <summary>
    /// Why a copy of the file should be kept before the next write, or null: the keys whose values
    /// of another kind were replaced, and any reason asked for. Taking it clears it.
    /// </summary>
    internal string? TakeCopyReason()
    {
        string? keys = _replacedOfOtherKind is { Count: > 0 } list ? "values of another type replaced in " + string.Join(", ", list.Select(k => Printable.Quote(k))) : null;
        _replacedOfOtherKind?.Clear();
        var reason = (keys, _copyReason) switch
        {
            (null, null) => null,
            (null, var asked) => asked,
            (var replaced, null) => replaced,
            (var replaced, var asked) => asked + "; " + replaced,
        };
        _copyReason = null;
        return reason;
    }

    /// <summary>Makes room for that many more keys now, so adding them later (in play) grows nothing.</summary>
    public void EnsureRoom(int more) => _values.EnsureCapacity(_values.Count + Math.Max(0, more));

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        BoundBytes = SettingsFileFormat.FrameBytes;
        Version++;
    }

    /// <summary>Replaces the whole content, as loading from disk does; not counted as a change, and never refused.</summary>
    internal void ReplaceAll(IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        _values.Clear();
        long bound = SettingsFileFormat.FrameBytes;
        foreach (var (k, v) in entries)
        {
            _values[k] = v;
            bound += SettingsFileFormat.EntryBound(k, v);
        }
        BoundBytes = bound;
        _replacements++;
        _replacedOfOtherKind?.Clear();
        _copyReason = null;
    }

    /// <summary>Adds every entry to the list without the boxed enumerator that <see cref="Entries"/> costs.</summary>
    internal void CopyEntriesTo(List<KeyValuePair<string, StoredValue>> list)
    {
        list.EnsureCapacity(list.Count + _values.Count);
        foreach (var entry in _values)
            list.Add(entry);
    }

    public Dictionary<string, StoredValue> Snapshot() => new(_values, StringComparer.Ordinal);
}
