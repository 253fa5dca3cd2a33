using System.Globalization;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// Copies the game variables record to and from the stored-settings store, one key per field,
/// with a marker that tells a load whether a save was made. Numbered slots keep independent copies.
/// Each operation works on the store and log of the runtime it is given.
/// </summary>
public static class SavedVariables
{
    public const string ProRequiredMessage = "YOU NEED PRO TO USE THIS VARIABLE TYPE";
    public const string NoSavedDataMessage = "NO SAVED DATA, PLEASE SAVE YOUR DATA BEFORE YOU TRY AND LOAD ANY INFORMATION";

    // The last key of each set is the marker. Slot sets are made on first use and kept, so a
    // slot saved every frame builds its keys once; a tester typing many numbers cannot grow it far.
    private const int MaxCachedSlots = 64;
    private static readonly string[] MainKeys = MakeKeys(Variables.FieldArray, slot: null);
    private static readonly Dictionary<int, string[]> SlotKeyCache = new();

    /// <summary>Writes every field under its name, then the marker "savedVariable" = 1.</summary>
    public static void SaveVariables(EngineRuntime runtime) => Save(runtime, Variables.FieldArray, MainKeys);

    /// <summary>Writes every field under its name followed by the slot number, then "savedVariable{slot}" = 1.</summary>
    public static void SaveVariables(EngineRuntime runtime, int slot) => Save(runtime, Variables.FieldArray, CachedSlotKeys(slot));

    /// <summary>Reads the record back when the main copy's marker is 1; otherwise warns and changes nothing.</summary>
    public static void Load(EngineRuntime runtime) => Load(runtime, Variables.FieldArray, MainKeys, logMarker: false);

    /// <summary>As <see cref="Load(EngineRuntime)"/> for a slot; the marker's value is logged first.</summary>
    public static void Load(EngineRuntime runtime, int slot) => Load(runtime, Variables.FieldArray, CachedSlotKeys(slot), logMarker: true);

    /// <summary>Erases every key of the store, the kits' included; the record in memory stays as it is.</summary>
    public static void DeleteAll(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Store.DeleteAll();
    }

    /// <summary>The field table's entries from first to last.</summary>
    public static IReadOnlyList<VariableField> ReturnType() => Variables.Fields;

    // A custom field table, so the refused kinds can be exercised; the record itself has none.
    internal static void SaveVariables(EngineRuntime runtime, IReadOnlyList<VariableField> fields) => Save(runtime, fields, MakeKeys(fields, slot: null));

    internal static void SaveVariables(EngineRuntime runtime, IReadOnlyList<VariableField> fields, int slot) => Save(runtime, fields, MakeKeys(fields, slot));

    internal static void Load(EngineRuntime runtime, IReadOnlyList<VariableField> fields) => Load(runtime, fields, MakeKeys(fields, slot: null), logMarker: false);

    internal static void Load(EngineRuntime runtime, IReadOnlyList<VariableField> fields, int slot) => Load(runtime, fields, MakeKeys(fields, slot), logMarker: true);

    private static void Save(EngineRuntime runtime, IReadOnlyList<VariableField> fields, string[] keys)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = runtime.Store;
        int count = fields.Count;
        for (int i = 0; i < count; i++)
        {
            var field = fields[i];
            switch (field.Kind)
            {
                case VariableKind.Float:
                    store.SetFloat(keys[i], field.ReadFloat());
                    break;
                case VariableKind.Int:
                    store.SetInt(keys[i], field.ReadInt());
                    break;
                case VariableKind.Text:
                    store.SetString(keys[i], field.ReadText() ?? string.Empty);
                    break;
                default:
                    ReportUnstored(runtime.Log, field);
                    break;
            }
        }
        // The marker is written even when some fields were refused.
        store.SetInt(keys[count], 1);
    }

    private static void Load(EngineRuntime runtime, IReadOnlyList<VariableField> fields, string[] keys, bool logMarker)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = runtime.Store;
        var log = runtime.Log;
        int count = fields.Count;
        int marker = store.GetInt(keys[count], 0);
        if (logMarker)
            log.Info(marker.ToString(CultureInfo.InvariantCulture));
        if (marker != 1)
        {
            log.Warning(NoSavedDataMessage);
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var field = fields[i];
            switch (field.Kind)
            {
                case VariableKind.Float:
                    field.WriteFloat(store.GetFloat(keys[i], 0f));
                    break;
                case VariableKind.Int:
                    field.WriteInt(store.GetInt(keys[i], 0));
                    break;
                case VariableKind.Text:
                    field.WriteText(store.GetString(keys[i], string.Empty));
                    break;
                default:
                    ReportUnstored(log, field);
                    break;
            }
        }
    }

    private static void ReportUnstored(Log log, VariableField field) =>
        log.Error(field.Kind.IsPro() ? ProRequiredMessage : field.InvalidTypeMessage);

    private static string[] CachedSlotKeys(int slot)
    {
        if (SlotKeyCache.TryGetValue(slot, out var keys))
            return keys;
        if (SlotKeyCache.Count >= MaxCachedSlots)
            SlotKeyCache.Clear();
        keys = MakeKeys(Variables.FieldArray, slot);
        SlotKeyCache[slot] = keys;
        return keys;
    }

    private static string[] MakeKeys(IReadOnlyList<VariableField> fields, int? slot)
    {
        var keys = new string[fields.Count + 1];
        for (int i = 0; i < fields.Count; i++)
            keys[i] = slot is int n ? GameKeys.SlotKey(fields[i].Name, n) : fields[i].Name;
        keys[fields.Count] = slot is int m ? GameKeys.SlotKey(GameKeys.SavedVariable, m) : GameKeys.SavedVariable;
        return keys;
    }
}
