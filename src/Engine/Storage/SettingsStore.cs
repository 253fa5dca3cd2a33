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
/// marks nothing changed. Durability is the job of an attached <see cref="StoreFile"/>.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    /// <summary>Rises by one on every change, so a writer can tell whether there is anything new.</summary>
    public long Version { get; private set; }

    public StoreFile? Persistence { get; set; }

    public int Count => _values.Count;

    public IEnumerable<KeyValuePair<string, StoredValue>> Entries => _values;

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

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.Of(value));
    }

    public void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot == value)
            return;
        slot = value;
        Version++;
    }

    /// <summary>Makes room for that many more keys now, so adding them later (in play) grows nothing.</summary>
    public void EnsureRoom(int more) => _values.EnsureCapacity(_values.Count + Math.Max(0, more));

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        Version++;
    }

    /// <summary>Replaces the whole content, as loading from disk does; not counted as a change.</summary>
    internal void ReplaceAll(IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        _values.Clear();
        foreach (var (k, v) in entries)
            _values[k] = v;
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
