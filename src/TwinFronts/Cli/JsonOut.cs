using System.Globalization;
using System.Text.Json;
using TwinFronts.Engine;

namespace TwinFronts.Cli;

/// <summary>Writes stored values as JSON: ints as numbers, floats as numbers with a decimal point, strings as strings.</summary>
public static class JsonOut
{
    public static void WriteStored(Utf8JsonWriter writer, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        switch (value.Kind)
        {
            case StoredKind.Int:
                writer.WriteNumberValue(value.Int);
                break;
            case StoredKind.Float:
                WriteFloat(writer, value.Float);
                break;
            default:
                writer.WriteStringValue(value.String ?? string.Empty);
                break;
        }
    }

    /// <summary>A float always shows a decimal point or exponent, so a reader can tell it from an int; NaN and infinities, which JSON lacks, become strings.</summary>
    public static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (!float.IsFinite(value))
        {
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.IndexOfAny(['.', 'E', 'e']) < 0)
            text += ".0";
        writer.WriteRawValue(text, skipInputValidation: true);
    }

    public static void WriteStore(Utf8JsonWriter writer, SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(store);
        writer.WriteStartObject();
        foreach (var (key, value) in store.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            writer.WritePropertyName(key);
            WriteStored(writer, value);
        }
        writer.WriteEndObject();
    }

    public static JsonWriterOptions Options(bool indented) => new()
    {
        Indented = indented,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
