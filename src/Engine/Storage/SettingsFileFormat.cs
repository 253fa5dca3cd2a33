using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace TwinFronts.Engine;

/// <summary>
/// The settings.json format:
/// <code>
/// { "version": 1, "entries": { "key": { "type": "int" | "float" | "string", "value": ... } } }
/// </code>
/// Finite floats are written as the shortest number that reads back to the same bits (so -0 and
/// subnormals survive); NaN and the infinities are the strings "NaN", "Infinity" and "-Infinity",
/// and a NaN also carries its 32-bit pattern in "bits" so its payload survives.
/// JSON text cannot hold a lone surrogate (writers replace it, readers refuse it), so a string
/// that has one is stored as its UTF-16 code units in hex under "utf16" instead of "value", and a
/// key that has one carries the same form in "keyUtf16". Text is written as UTF-8, escaping only
/// what JSON requires, so a name of accents costs two bytes a letter, not six; a file that starts
/// with a UTF-8 byte-order mark (Notepad writes one) reads as one without.
/// </summary>
internal static class SettingsFileFormat
{
    public const int Version = 1;

    /// <summary>
    /// The largest settings file read. The game's own is a few kilobytes; a file far past that was
    /// not written by it, and reading it would cost its size in memory and could hold values too
    /// long to be written out again.
    /// </summary>
    public const int MaxFileBytes = SettingsStore.DefaultMaxBytes;

    /// <summary>
    /// The most a file of no entries takes, and the most an entry takes besides its key and value
    /// (indentation, quotes, the type and the property names); see <see cref="EntryBound"/>.
    /// </summary>
    internal const int FrameBytes = 64;
    internal const int EntryOverheadBytes = 64;

    // One line ending on every system, so a file moved from Windows to Linux is the same file.
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, NewLine = "\n", Encoder = JsonTextEncoder.Instance };

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The most bytes the entry can take in the file, worked out without writing it. Integers and
    /// floats count as their longest form, so changing a number never changes the bound; only text
    /// does, by the UTF-8 length of what changed.
    /// </summary>
    internal static long EntryBound(string key, StoredValue value)
    {
        long bytes = EntryOverheadBytes + TextBytes(key);
        if (!IsWellFormed(key))
            bytes += 24 + 4L * key.Length;
        return bytes + value.Kind switch
        {
            StoredKind.Int => 11,
            StoredKind.Float => 32,
            _ => IsWellFormed(value.String ?? string.Empty) ? 2 + TextBytes(value.String ?? string.Empty) : 2 + 4L * (value.String ?? string.Empty).Length,
        };
    }

    /// <summary>The most bytes the text takes between its quotes: UTF-8, with JSON's escapes.</summary>
    internal static long TextBytes(string s)
    {
        long bytes = 0;
        foreach (char c in s)
        {
            bytes += c switch
            {
                < (char)0x20 => 6,
                '"' or '\\' => 2,
                < (char)0x80 => 1,
                < (char)0x800 => 2,
                // Two halves of a pair are four bytes together; a lone one is replaced by three.
                _ when char.IsSurrogate(c) => 3,
                _ => 3,
            };
        }
        return bytes;
    }

    /// <summary>Orders entries by key, ordinal, so the file is stable from one write to the next.</summary>
    internal static readonly Comparison<KeyValuePair<string, StoredValue>> ByKey = static (a, b) => string.CompareOrdinal(a.Key, b.Key);

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        var sorted = entries.ToArray();
        Array.Sort(sorted, ByKey);
        var buffer = new ArrayBufferWriter<byte>(256 + sorted.Length * 64);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
            Write(w, sorted);
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The whole file but its trailing newline, of entries sorted by <see cref="ByKey"/>; flushes the writer.</summary>
    private static void Write(Utf8JsonWriter w, ReadOnlySpan<KeyValuePair<string, StoredValue>> sorted)
    {
        w.WriteStartObject();
        w.WriteNumber("version", Version);
        w.WriteStartObject("entries");
        foreach (var (key, value) in sorted)
        {
            w.WriteStartObject(key);
            if (!IsWellFormed(key))
                WriteHex(w, "keyUtf16", key);
            WriteValue(w, value);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>
    /// Serializes a store again and again into the same buffers, so a save of a store whose keys
    /// stay the same allocates nothing. The bytes are those of <see cref="Serialize"/>; they stay
    /// valid until the next call.
    /// </summary>
    internal sealed class Serializer
    {
        private readonly List<KeyValuePair<string, StoredValue>> _sorted = new();
        private readonly ArrayBufferWriter<byte> _buffer = new(4096);
        private readonly Utf8JsonWriter _writer;

        public Serializer()
        {
            _writer = new Utf8JsonWriter(_buffer, WriterOptions);
        }

        public ReadOnlyMemory<byte> Serialize(SettingsStore store)
        {
            _sorted.Clear();
            store.CopyEntriesTo(_sorted);
            var bytes = Serialize(_sorted);
            // The values are copied out; holding on to them would keep old strings alive.
            _sorted.Clear();
            return bytes;
        }

        /// <summary>The bytes of these entries; sorts the list in place.</summary>
        public ReadOnlyMemory<byte> Serialize(List<KeyValuePair<string, StoredValue>> entries)
        {
            entries.Sort(ByKey);
            _buffer.ResetWrittenCount();
            _writer.Reset();
            Write(_writer, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries));
            _buffer.Write("\n"u8);
            return _buffer.WrittenMemory;
        }
    }

    private static void WriteValue(Utf8JsonWriter w, StoredValue value)
    {
        switch (value.Kind)
        {
            case StoredKind.Int:
                w.WriteString("type", "int");
                w.WriteNumber("value", value.Int);
                break;
            case StoredKind.Float:
                w.WriteString("type", "float");
                float f = value.Float;
                if (float.IsFinite(f))
                {
                    w.WriteNumber("value", f);
                }
                else if (float.IsNaN(f))
                {
                    w.WriteString("value", "NaN");
                    w.WriteNumber("bits", BitConverter.SingleToInt32Bits(f));
                }
                else
                {
                    w.WriteString("value", f > 0 ? "Infinity" : "-Infinity");
                }
                break;
            default:
                w.WriteString("type", "string");
                var s = value.String ?? string.Empty;
                if (IsWellFormed(s))
                    w.WriteString("value", s);
                else
                    WriteHex(w, "utf16", s);
                break;
        }
    }

    /// <summary>Reads a whole file; any fault of syntax, shape or type makes the whole file unreadable.</summary>
    /// <exception cref="InvalidDataException">With a short reason for the log line.</exception>
    public static Dictionary<string, StoredValue> Parse(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Span.StartsWith(ByteOrderMark))
            bytes = bytes[ByteOrderMark.Length..];
        if (bytes.IsEmpty)
            throw new InvalidDataException("the file is empty");
        if (bytes.Length > MaxFileBytes)
            throw new InvalidDataException($"larger than {MaxFileBytes >> 20} MiB; the game's own file is a few kilobytes");
        // The JSON reader checks the encoding of a string only when it is read, and then throws
        // an exception of its own; a file with a bad byte anywhere is unreadable as a whole.
        if (!Utf8.IsValid(bytes.Span))
            throw new InvalidDataException("not valid UTF-8");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON at line {e.LineNumber + 1}", e);
        }
        using (doc)
        {
            try
            {
                return Read(doc.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // An escaped lone surrogate ("\ud800") is valid JSON but no string: the reader refuses it.
                throw new InvalidDataException("a text that is not valid Unicode", e);
            }
        }
    }

    private static Dictionary<string, StoredValue> Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the top level is not an object");
        CheckNamesUnique(root, "the top level");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            throw new InvalidDataException("no version number");
        if (!version.TryGetInt32(out int v) || v != Version)
            throw new InvalidDataException($"unknown version {version.GetRawText()}");
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no entries object");

        var result = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        foreach (var property in entries.EnumerateObject())
        {
            var entry = property.Value;
            if (entry.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"entry {Printable.Quote(property.Name)} is not an object");
            CheckNamesUnique(entry, $"entry {Printable.Quote(property.Name)}");
            var key = property.Name;
            if (entry.TryGetProperty("keyUtf16", out var rawKey))
                key = FromHex(rawKey, property.Name);
            if (!result.TryAdd(key, ReadValue(entry, property.Name)))
                throw new InvalidDataException($"entry {Printable.Quote(property.Name)} appears twice");
        }
        return result;
    }

    /// <summary>
    /// A name given twice in one object ("value" twice, "entries" twice) makes the file unreadable:
    /// a reader would take one of the two silently, and which one the writer meant cannot be told.
    /// Entries are told apart by their keys (two entries may share a name in the file when their
    /// keys differ only in lone surrogates, which "keyUtf16" carries), which the reader checks apart.
    /// </summary>
    private static void CheckNamesUnique(JsonElement obj, string where)
    {
        // The game's objects have two to four names, compared pairwise; a longer one gets a set.
        HashSet<string>? seen = null;
        int index = 0;
        foreach (var property in obj.EnumerateObject())
        {
            if (index == 8)
            {
                seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var earlier in obj.EnumerateObject().Take(8))
                    seen.Add(earlier.Name);
            }
            bool twice;
            if (seen != null)
            {
                twice = !seen.Add(property.Name);
            }
            else
            {
                twice = false;
                int other = 0;
                foreach (var earlier in obj.EnumerateObject())
                {
                    if (other++ >= index)
                        break;
                    twice |= earlier.NameEquals(property.Name);
                }
            }
            if (twice)
                throw new InvalidDataException($"{where} gives {Printable.Quote(property.Name)} twice");
            index++;
        }
    }

    private static StoredValue ReadValue(JsonElement entry, string name)
    {
        if (!entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
            throw new InvalidDataException($"entry {Printable.Quote(name)} has no type");
        var typeName = type.GetString();
        switch (typeName)
        {
            case "int":
            {
                if (!entry.TryGetProperty("value", out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i))
                    throw new InvalidDataException($"entry {Printable.Quote(name)} is not a 32-bit integer");
                return StoredValue.Of(i);
            }
            case "float":
                return StoredValue.Of(ReadFloat(entry, name));
            case "string":
            {
                if (entry.TryGetProperty("utf16", out var units))
                    return StoredValue.Of(FromHex(units, name));
                if (!entry.TryGetProperty("value", out var value) || value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"entry {Printable.Quote(name)} is not a string");
                return StoredValue.Of(value.GetString()!);
            }
            default:
                throw new InvalidDataException($"entry {Printable.Quote(name)} has the unknown type {Printable.Quote(typeName)}");
        }
    }

    private static float ReadFloat(JsonElement entry, string name)
    {
        if (!entry.TryGetProperty("value", out var value))
            throw new InvalidDataException($"entry {Printable.Quote(name)} has no value");
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (!value.TryGetSingle(out float f))
                throw new InvalidDataException($"entry {Printable.Quote(name)} is not a float");
            return f;
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case "Infinity":
                    return float.PositiveInfinity;
                case "-Infinity":
                    return float.NegativeInfinity;
                case "NaN":
                    if (!entry.TryGetProperty("bits", out var bits))
                        return float.NaN;
                    if (bits.ValueKind == JsonValueKind.Number && bits.TryGetInt32(out int pattern) && float.IsNaN(BitConverter.Int32BitsToSingle(pattern)))
                        return BitConverter.Int32BitsToSingle(pattern);
                    throw new InvalidDataException($"entry {Printable.Quote(name)} has bits that are not a NaN");
            }
        }
        throw new InvalidDataException($"entry {Printable.Quote(name)} is not a float");
    }

    /// <summary>True when every surrogate is part of a pair, so JSON text can carry the string exactly.</summary>
    internal static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (!char.IsSurrogate(c))
                continue;
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
                continue;
            }
            return false;
        }
        return true;
    }

    /// <summary>Writes the UTF-16 code units of the text as four hex digits each.</summary>
    private static void WriteHex(Utf8JsonWriter w, string name, string s)
    {
        const int StackLimit = 256;
        int length = s.Length * 4;
        char[]? rented = length > StackLimit ? ArrayPool<char>.Shared.Rent(length) : null;
        Span<char> hex = rented != null ? rented.AsSpan(0, length) : stackalloc char[StackLimit];
        hex = hex[..length];
        for (int i = 0; i < s.Length; i++)
            ((int)s[i]).TryFormat(hex.Slice(i * 4, 4), out _, "X4", CultureInfo.InvariantCulture);
        w.WriteString(name, hex);
        if (rented != null)
            ArrayPool<char>.Shared.Return(rented);
    }

    private static string FromHex(JsonElement element, string name)
    {
        var hex = element.ValueKind == JsonValueKind.String ? element.GetString()! : null;
        if (hex == null || hex.Length % 4 != 0)
            throw new InvalidDataException($"entry {Printable.Quote(name)} has malformed UTF-16 code units");
        var chars = new char[hex.Length / 4];
        for (int i = 0; i < chars.Length; i++)
        {
            if (!ushort.TryParse(hex.AsSpan(i * 4, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit))
                throw new InvalidDataException($"entry {Printable.Quote(name)} has malformed UTF-16 code units");
            chars[i] = (char)unit;
        }
        return new string(chars);
    }
}
