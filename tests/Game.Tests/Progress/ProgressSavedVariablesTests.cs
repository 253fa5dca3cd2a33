/*
 * Covers the round trip between the in-memory Variables record and the settings store. A save
 * writes the fifteen fields and then a marker key, savedVariable; a load goes ahead only if that
 * marker is the int 1, and otherwise warns and leaves the record alone. A slot number appended to
 * each key, marker included, keeps a separate copy. The tests share one runtime per instance,
 * through which they reach its store, log and record.
 */
using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

public class ProgressSavedVariablesTests
{
    /// <summary>
    /// Log texts are compared with this wording, capitals and all, so a change to the message has
    /// to be made in both places.
    /// </summary>
    private const string NoSave = "NO SAVED DATA, PLEASE SAVE YOUR DATA BEFORE YOU TRY AND LOAD ANY INFORMATION";
    private const string Pro = "YOU NEED PRO TO USE THIS VARIABLE TYPE";

    private readonly EngineRuntime _runtime;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each one starts with an empty store, a
    /// fresh log and a record at its start values.
    /// </summary>
    public ProgressSavedVariablesTests()
    {
        _runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
    }

    private SettingsStore Store => _runtime.Store;

    private Log Log => _runtime.Log;

    private Variables Record => Variables.Of(_runtime);

    /// <summary>
    /// Lets floats be compared exactly: -0f == 0f is true and NaN == NaN is false, so ordinary
    /// comparison cannot show that either survived.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// Copies the values in table order, so a later change to the record does not alter an earlier
    /// snapshot. A field that cannot be read yields a default entry and does not shift the rest.
    /// </summary>
    private StoredValue[] Snapshot() => Record.Fields.Select(f => f.TryRead(out var v) ? v : default).ToArray();

    /// <summary>
    /// Picks values that a careless conversion would lose: NaN, negative zero, the smallest
    /// positive float, an infinity and both int limits. They differ from the start values except
    /// for the empty name.
    /// </summary>
    private void SetUnusualValues()
    {
        Record.VolumeMusic = float.NaN;
        Record.VolumeSfx = -0f;
        Record.PlayerExperience = int.MaxValue;
        Record.PlayerMoney = -4321;
        Record.PlayerMoneyGained = int.MinValue;
        Record.PlayerExperienceTillNextLevel = 800;
        Record.PlayerLevel = 4;
        Record.TotalHealthPacks = 0;
        Record.TotalGrenades = 99;
        Record.PlayerName = "";
        Record.MoveSpeed = 1.3f;
        Record.AttackSpeed = float.Epsilon;
        Record.SensitivityValue = 3f;
        Record.SmoothnessValue = 0.3f;
        Record.NewData = float.NegativeInfinity;
    }

    [Fact]
    public void A_load_from_a_fresh_store_warns_every_time_and_changes_nothing()
    {
        Record.PlayerMoney = 55;
        var before = Snapshot();

        SavedVariables.Load(_runtime);
        SavedVariables.Load(_runtime);

        // Two loads must give two warnings, so the message is not suppressed after its first
        // appearance.
        Assert.Equal(2, Log.Count(LogLevel.Warning, NoSave));
        Assert.Equal(before, Snapshot());
        Assert.Equal(0, Store.Count);
    }

    [Fact]
    public void Save_then_load_gives_back_all_fifteen_values_exactly()
    {
        SetUnusualValues();
        var saved = Snapshot();
        SavedVariables.SaveVariables(_runtime);

        Record.ResetToProgramStart();
        // The saved name is empty, which is also the start value; without this line a load that
        // skipped the name would go unnoticed.
        Record.PlayerName = "changed";
        SavedVariables.Load(_runtime);

        Assert.Equal(saved, Snapshot());
        Assert.Equal(Bits(float.NaN), Bits(Record.VolumeMusic));
        Assert.Equal(Bits(-0f), Bits(Record.VolumeSfx));
        Assert.Equal(-4321, Record.PlayerMoney);
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Save_writes_the_fifteen_field_keys_in_order_then_the_marker()
    {
        SetUnusualValues();
        SavedVariables.SaveVariables(_runtime);

        // The marker comes after the fields, and the store lists its entries in the order they
        // were first written.
        var expectedKeys = Record.Fields.Select(f => f.Name).Append("savedVariable");
        Assert.Equal(expectedKeys, Store.Entries.Select(e => e.Key));
        Assert.Equal(1, Store.GetInt("savedVariable"));
        Assert.Equal(-4321, Store.GetInt("playerMoney"));
        Assert.Equal("", Store.GetString("playerName", "missing"));
        Assert.Equal(0.3f, Store.GetFloat("SmoothnessValue"));
    }

    [Fact]
    public void Saving_unchanged_values_every_frame_is_not_a_change_of_the_store()
    {
        SavedVariables.SaveVariables(_runtime);
        long version = Store.Version;
        for (int frame = 0; frame < 10; frame++)
            SavedVariables.SaveVariables(_runtime);
        // Repeated saves with equal values must leave the version alone, so code watching the
        // version sees no change.
        Assert.Equal(version, Store.Version);

        Record.PlayerMoney += 40;
        SavedVariables.SaveVariables(_runtime);
        // One changed field moves the version by exactly one, though the save covers fifteen
        // fields and the marker.
        Assert.Equal(version + 1, Store.Version);
    }

    // Saves that find nothing changed skip the store, so every field and every change of the store
    // beneath the record must still be seen by the next save.
    [Fact]
    public void A_save_after_any_one_field_changed_writes_that_field()
    {
        SetUnusualValues();
        for (int i = 0; i < Record.FieldArray.Length; i++)
        {
            // Brings store and record level first, so the second save has just this one field to
            // notice.
            SavedVariables.SaveVariables(_runtime);
            var field = Record.FieldArray[i];
            switch (field.Kind)
            {
                case VariableKind.Int:
                    // XOR with 0x55 flips four low bits and so gives a different value whatever
                    // was there: the level 4 becomes 81, and 0 becomes 85.
                    field.WriteInt(field.ReadInt() ^ 0x55);
                    break;
                case VariableKind.Float:
                    // Works on the bits because arithmetic would leave NaN or infinity as it was.
                    // The NaN in VolumeMusic stays a NaN with other bits, a change that
                    // float.Equals would not see.
                    field.WriteFloat(BitConverter.Int32BitsToSingle(Bits(field.ReadFloat()) ^ 0x55));
                    break;
                default:
                    field.WriteText(field.ReadText() + "x" + i);
                    break;
            }
            SavedVariables.SaveVariables(_runtime);
            Assert.True(Store.TryGet(field.Name, out var stored), field.Name);
            Assert.True(field.TryRead(out var now));
            // Compares against the field's current value, so the expected result needs no table of
            // its own.
            Assert.Equal(now, stored);
        }
    }

    [Fact]
    public void A_save_after_the_store_changed_beneath_the_record_writes_again()
    {
        Record.PlayerMoney = 70;
        SavedVariables.SaveVariables(_runtime);

        // Only the store changes here; the record still holds 70, so a save that looked for
        // changes in the record alone would leave the 5 in place.
        Store.SetInt("playerMoney", 5);
        SavedVariables.SaveVariables(_runtime);
        Assert.Equal(70, Store.GetInt("playerMoney"));

        // After an erase the unchanged record must be written in full again, including the marker,
        // or the next load would find no save.
        Store.DeleteAll();
        SavedVariables.SaveVariables(_runtime);
        Assert.Equal(70, Store.GetInt("playerMoney"));
        Assert.Equal(1, Store.GetInt("savedVariable"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_marker_other_than_1_counts_as_no_save(int marker)
    {
        Record.PlayerMoney = 500;
        SavedVariables.SaveVariables(_runtime);
        Store.SetInt("savedVariable", marker);
        // Differs from the saved 500, so the final check shows whether the load touched the
        // record.
        Record.PlayerMoney = 7;

        SavedVariables.Load(_runtime);

        Assert.Equal(7, Record.PlayerMoney);
        Assert.Equal(1, Log.Count(LogLevel.Warning, NoSave));
    }

    [Fact]
    public void A_marker_of_another_type_reads_as_missing()
    {
        // The marker is read as an int, so a float 1 does not count and the 9 stored beside it is
        // never loaded.
        Store.SetFloat("savedVariable", 1f);
        Store.SetInt("playerMoney", 9);
        SavedVariables.Load(_runtime);
        Assert.Equal(0, Record.PlayerMoney);
        Assert.True(Log.Contains(LogLevel.Warning, NoSave));
    }

    [Fact]
    public void With_the_marker_set_a_missing_key_loads_the_stores_missing_value_not_the_start_value()
    {
        Store.SetInt("savedVariable", 1);
        Store.SetInt("playerMoney", 250);
        // Text under an int key reads as missing, so the result is 0, neither the 3 in the text
        // nor the start value of 3.
        Store.SetString("totalHealthPacks", "3");

        SavedVariables.Load(_runtime);

        Assert.Equal(250, Record.PlayerMoney);
        // The start values of these fields are mostly not zero: the level starts at 1, the music
        // volume at 1 and the attack speed at 3. A load with a valid marker replaces them with
        // zeros instead of keeping them.
        Assert.Equal(0, Record.PlayerLevel);
        Assert.Equal(0, Record.TotalHealthPacks);
        Assert.Equal(0f, Record.VolumeMusic);
        Assert.Equal(0f, Record.AttackSpeed);
        Assert.Equal("", Record.PlayerName);
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_slot_save_writes_exactly_its_own_fifteen_keys_and_marker()
    {
        SavedVariables.SaveVariables(_runtime, 3);

        string[] expected =
        [
            "volumeMusic3", "volumeSFX3", "playerExpereience3", "playerMoney3", "playerMoneyGained3",
            "playerExpereinceTillNextLevel3", "playerLevel3", "totalHealthPacks3", "totalGernades3", "playerName3",
            "moveSpeed3", "attackSpeed3", "SensitivityValue3", "SmoothnessValue3", "newData3", "savedVariable3",
        ];
        Assert.Equal(expected, Store.Entries.Select(e => e.Key));
        Assert.Equal(1, Store.GetInt("savedVariable3"));
        // Nothing was set before the save, so this is the record's start value of 100.
        Assert.Equal(100, Store.GetInt("playerExpereinceTillNextLevel3"));

        // The slot's marker is savedVariable3, so the main copy still counts as never saved.
        SavedVariables.Load(_runtime);
        Assert.True(Log.Contains(LogLevel.Warning, NoSave));
    }

    [Fact]
    public void Loading_a_slot_that_was_never_saved_logs_its_marker_then_the_warning()
    {
        Record.PlayerMoney = 12;
        SavedVariables.Load(_runtime, 8);

        // A slot load first logs the marker it read as an info line, here 0 because the key is
        // absent, and then warns.
        Assert.Equal([new LogLine(LogLevel.Info, "0"), new LogLine(LogLevel.Warning, NoSave)], Log.Lines.TakeLast(2));
        Assert.Equal(12, Record.PlayerMoney);
    }

    [Fact]
    public void Slots_0_and_minus_1_are_copies_of_their_own_beside_the_main_one()
    {
        Record.PlayerMoney = 10;
        Record.PlayerName = "main";
        SavedVariables.SaveVariables(_runtime);
        Record.PlayerMoney = 20;
        Record.PlayerName = "zero";
        // Slot 0 is not the main copy: it writes playerMoney0, while the call without a slot
        // writes playerMoney.
        SavedVariables.SaveVariables(_runtime, 0);
        Record.PlayerMoney = -30;
        Record.PlayerName = "minus one";
        SavedVariables.SaveVariables(_runtime, -1);

        Assert.Equal(10, Store.GetInt("playerMoney"));
        Assert.Equal(20, Store.GetInt("playerMoney0"));
        Assert.Equal(-30, Store.GetInt("playerMoney-1"));
        Assert.Equal(1, Store.GetInt("savedVariable-1"));

        SavedVariables.Load(_runtime, 0);
        Assert.Equal((20, "zero"), (Record.PlayerMoney, Record.PlayerName));
        Assert.Equal(new LogLine(LogLevel.Info, "1"), Log.Lines[^1]);
        // Loading in a different order from saving shows that each copy brings back its own values
        // and none overwrote another.
        SavedVariables.Load(_runtime);
        Assert.Equal((10, "main"), (Record.PlayerMoney, Record.PlayerName));
        SavedVariables.Load(_runtime, -1);
        Assert.Equal((-30, "minus one"), (Record.PlayerMoney, Record.PlayerName));
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void DeleteAll_erases_every_key_and_leaves_the_record_in_memory()
    {
        Record.PlayerMoney = 640;
        SavedVariables.SaveVariables(_runtime);
        SavedVariables.SaveVariables(_runtime, 2);
        // Adds keys that no record save writes, to show that the erase takes in the whole store,
        // slots and level progress included.
        Store.SetInt(GameKeys.IsGunSold(3), 1);
        Store.SetInt(GameKeys.SelectedQuality, 4);
        Store.SetInt(TwinFronts.Kits.Progress.LevelProgressKit.CompletedKey("Mission 3"), 1);

        SavedVariables.DeleteAll(_runtime);

        Assert.Equal(0, Store.Count);
        Assert.Equal(640, Record.PlayerMoney);
        // Changes the record after the erase, so a load that still found the old 640 would show.
        Record.PlayerMoney = 1;
        SavedVariables.Load(_runtime);
        Assert.Equal(1, Record.PlayerMoney);
        Assert.True(Log.Contains(LogLevel.Warning, NoSave));
    }

    [Fact]
    public void Fields_of_other_kinds_are_reported_once_per_call_and_the_rest_still_persists()
    {
        int count = 4;
        string name = "hero";
        // The delegates capture the locals above, so a save reads count and name and a load
        // assigns them. Bool and Vector3List each cause the Pro error, while the Invalid kind is
        // reported with its type name.
        VariableField[] table =
        [
            VariableField.Int("count", () => count, v => count = v),
            VariableField.Unstored("alive", VariableKind.Bool, "bool"),
            VariableField.Unstored("spots", VariableKind.Vector3List, "List<Vector3>"),
            VariableField.Unstored("facing", VariableKind.Invalid, "Quaternion"),
            VariableField.Text("name", () => name, v => name = v),
        ];

        SavedVariables.SaveVariables(_runtime, table);

        // Fields that cannot be stored leave no key behind and do not stop those after them or the
        // marker.
        Assert.Equal(["count", "name", "savedVariable"], Store.Entries.Select(e => e.Key));
        Assert.Equal(2, Log.Count(LogLevel.Error, Pro));
        Assert.Equal(1, Log.Count(LogLevel.Error, "ERROR: Quaternion IS NOT A VALID VARIABLE TYPE"));

        count = 0;
        name = "";
        // Cleared so that the counts below belong to the load alone, which reports the same three
        // fields again.
        Log.Clear();
        SavedVariables.Load(_runtime, table);

        Assert.Equal((4, "hero"), (count, name));
        Assert.Equal(2, Log.Count(LogLevel.Error, Pro));
        Assert.Equal(1, Log.Count(LogLevel.Error, "ERROR: Quaternion IS NOT A VALID VARIABLE TYPE"));

        // The load has put count back to 4, and that is the value slot 5 receives.
        SavedVariables.SaveVariables(_runtime, table, 5);
        Assert.Equal(1, Store.GetInt("savedVariable5"));
        Assert.Equal(4, Store.GetInt("count5"));
    }

    [Fact]
    public void ReturnType_gives_the_field_table_in_order()
    {
        Assert.Equal(Record.Fields, SavedVariables.ReturnType(_runtime));
    }
}
