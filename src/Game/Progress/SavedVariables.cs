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

    // The last key of each set is the marker. Slot sets are made on first use and kept with the
    // runtime, so a slot saved every frame builds its keys once; a tester typing many numbers cannot grow it far.
    private const int MaxCachedSlots = 64;

    /// <summary>
    /// Room a slot save leaves free in the store, so the tester's slots can never take the room
    /// the game's own progress (a level completed, a gun bought) needs.
    /// </summary>
    public const long SlotReserveBytes = 1 << 20;
    private static readonly string[] MainKeys = MakeKeys(Variables.FieldNames, slot: null);

    private sealed class SlotKeySets
    {
        public readonly Dictionary<int, string[]> BySlot = new();
    }

    /// <summary>Writes every field under its name, then the marker "savedVariable" = 1; false (and nothing written) when the store has no room.</summary>
    public static bool SaveVariables(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var record = Variables.Of(runtime);
        var store = runtime.Store;
        // The mission saves every frame and most frames change nothing: comparing the record with
        // what it last wrote reads one object, where a save looks up sixteen keys by their text.
        if (record.UnchangedSinceMainSave(store.ContentStamp))
            return true;
        int refusedBefore = store.RefusedChanges;
        if (!Save(runtime, record.FieldArray, MainKeys, reserve: 0))
            return false;
        // A save the store refused in part is tried again next time.
        if (store.RefusedChanges == refusedBefore)
            record.NoteMainSave(store.ContentStamp);
        return true;
    }

    /// <summary>
    /// Writes every field under its name followed by the slot number, then "savedVariable{slot}" = 1;
    /// false (and nothing written) when the slot would leave less than <see cref="SlotReserveBytes"/> free.
    /// </summary>
    public static bool SaveVariables(EngineRuntime runtime, int slot) => Save(runtime, Variables.Of(runtime).FieldArray, CachedSlotKeys(runtime, slot), SlotReserveBytes);

    /// <summary>Reads the record back when the main copy's marker is 1; otherwise warns and changes nothing.</summary>
    public static void Load(EngineRuntime runtime) => Load(runtime, Variables.Of(runtime).FieldArray, MainKeys, logMarker: false);

    /// <summary>As <see cref="Load(EngineRuntime)"/> for a slot; the marker's value is logged first.</summary>
    public static void Load(EngineRuntime runtime, int slot) => Load(runtime, Variables.Of(runtime).FieldArray, CachedSlotKeys(runtime, slot), logMarker: true);

    /// <summary>Erases every key of the store, the kits' included; the record in memory stays as it is.</summary>
    public static void DeleteAll(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Store.DeleteAll();
    }

    /// <summary>The field table's entries from first to last.</summary>
    public static IReadOnlyList<VariableField> ReturnType(EngineRuntime runtime) => Variables.Of(runtime).Fields;

    // A custom field table, so the refused kinds can be exercised; the record itself has none.
    internal static bool SaveVariables(EngineRuntime runtime, IReadOnlyList<VariableField> fields) => Save(runtime, fields, MakeKeys(Names(fields), slot: null), reserve: 0);

    internal static bool SaveVariables(EngineRuntime runtime, IReadOnlyList<VariableField> fields, int slot) => Save(runtime, fields, MakeKeys(Names(fields), slot), SlotReserveBytes);

    internal static void Load(EngineRuntime runtime, IReadOnlyList<VariableField> fields) => Load(runtime, fields, MakeKeys(Names(fields), slot: null), logMarker: false);

    internal static void Load(EngineRuntime runtime, IReadOnlyList<VariableField> fields, int slot) => Load(runtime, fields, MakeKeys(Names(fields), slot), logMarker: true);

    private static bool Save(EngineRuntime runtime, IReadOnlyList<VariableField> fields, string[] keys, long reserve)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = runtime.Store;
        int count = fields.Count;
        // All or nothing: a save the store has no room for writes no field, so a copy is never half new.
        // The caller says so where the player sees it: a save of every frame must not log every frame.
        if (!Fits(store, fields, keys, reserve))
            return false;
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
        return true;
    }

    /// <summary>
    /// Whether the save leaves at least <paramref name="reserve"/> bytes free. A rough bound of
    /// what any save of these fields can add comes first, so the saves of every frame, with the
    /// store far from full, cost no more than a few additions.
    /// </summary>
    private static bool Fits(SettingsStore store, IReadOnlyList<VariableField> fields, string[] keys, long reserve)
    {
        long room = store.FreeBytes - reserve;
        long rough = 0;
        int count = fields.Count;
        for (int i = 0; i <= count; i++)
        {
            rough += 128 + 6L * keys[i].Length;
            if (i < count && fields[i].Kind == VariableKind.Text)
                rough += 6L * (fields[i].ReadText()?.Length ?? 0);
        }
        if (rough <= room)
            return true;
        long growth = store.GrowthOf(keys[count], StoredValue.Of(1));
        for (int i = 0; i < count; i++)
        {
            var field = fields[i];
            growth += field.Kind switch
            {
                VariableKind.Float => store.GrowthOf(keys[i], StoredValue.Of(field.ReadFloat())),
                VariableKind.Int => store.GrowthOf(keys[i], StoredValue.Of(field.ReadInt())),
                VariableKind.Text => store.GrowthOf(keys[i], StoredValue.Of(field.ReadText() ?? string.Empty)),
                _ => 0,
            };
        }
        return growth <= 0 || growth <= room;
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

    private static string[] CachedSlotKeys(EngineRuntime runtime, int slot)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var cache = runtime.GetOrAdd(static _ => new SlotKeySets()).BySlot;
        if (cache.TryGetValue(slot, out var keys))
            return keys;
        if (cache.Count >= MaxCachedSlots)
            cache.Clear();
        keys = MakeKeys(Variables.FieldNames, slot);
        cache[slot] = keys;
        return keys;
    }

    private static string[] Names(IReadOnlyList<VariableField> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var names = new string[fields.Count];
        for (int i = 0; i < names.Length; i++)
            names[i] = fields[i].Name;
        return names;
    }

    private static string[] MakeKeys(IReadOnlyList<string> names, int? slot)
    {
        var keys = new string[names.Count + 1];
        for (int i = 0; i < names.Count; i++)
            keys[i] = slot is int n ? GameKeys.SlotKey(names[i], n) : names[i];
        keys[names.Count] = slot is int m ? GameKeys.SlotKey(GameKeys.SavedVariable, m) : GameKeys.SavedVariable;
        return keys;
    }
}
