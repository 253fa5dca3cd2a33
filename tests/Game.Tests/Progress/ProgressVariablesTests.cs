/*
 * Pins the Variables record: the names, kinds, order and start values of its field table, and the
 * link between each table entry and a public field. Expected is the reference, and Current reads a
 * record through its table for comparison. Values are written through the table and read through
 * the fields, and the other way round, to show that both reach the same data. The record belongs
 * to its runtime, so a new runtime begins with start values.
 */
using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

public class ProgressVariablesTests
{
    // Name, kind and value at program start, in the record's declaration order.
    private static readonly (string Name, VariableKind Kind, StoredValue Start)[] Expected =
    [
        ("volumeMusic", VariableKind.Float, StoredValue.Of(1f)),
        ("volumeSFX", VariableKind.Float, StoredValue.Of(1f)),
        ("playerExpereience", VariableKind.Int, StoredValue.Of(0)),
        ("playerMoney", VariableKind.Int, StoredValue.Of(0)),
        ("playerMoneyGained", VariableKind.Int, StoredValue.Of(0)),
        ("playerExpereinceTillNextLevel", VariableKind.Int, StoredValue.Of(100)),
        ("playerLevel", VariableKind.Int, StoredValue.Of(1)),
        ("totalHealthPacks", VariableKind.Int, StoredValue.Of(3)),
        ("totalGernades", VariableKind.Int, StoredValue.Of(3)),
        ("playerName", VariableKind.Text, StoredValue.Of("")),
        ("moveSpeed", VariableKind.Float, StoredValue.Of(1f)),
        ("attackSpeed", VariableKind.Float, StoredValue.Of(3f)),
        ("SensitivityValue", VariableKind.Float, StoredValue.Of(0f)),
        ("SmoothnessValue", VariableKind.Float, StoredValue.Of(0f)),
        ("newData", VariableKind.Float, StoredValue.Of(0f)),
    ];

    /// <summary>
    /// A field that cannot be read becomes a default entry, which keeps the positions aligned with
    /// Expected.
    /// </summary>
    private static StoredValue[] Current(Variables record) =>
        record.Fields.Select(f => f.TryRead(out var v) ? v : default).ToArray();

    [Fact]
    public void The_field_table_lists_every_field_in_order_with_its_program_start_value()
    {
        var record = Variables.Of(new EngineRuntime());
        Assert.Equal(Expected.Select(e => (e.Name, e.Kind)), record.Fields.Select(f => (f.Name, f.Kind)));
        Assert.Equal(Expected.Select(e => e.Name), Variables.FieldNames);
        // Start values are not the values of missing keys: the level starts at 1 and the health
        // packs at 3, where an absent key reads as 0.
        Assert.Equal(Expected.Select(e => e.Start), Current(record));

        // The table and the public fields are the same values, in the same order: an entry written
        // through the table shows in the field declared at its place.
        var declared = typeof(Variables).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        // Zip stops at the shorter sequence, so without this check an additional public field
        // would go unnoticed. The pairing relies on reflection listing the fields in declaration
        // order.
        Assert.Equal(record.Fields.Count, declared.Length);
        foreach (var (entry, field) in record.Fields.Zip(declared))
        {
            switch (entry.Kind)
            {
                case VariableKind.Int:
                    // No start value equals -77, -7.5 or "Ada", so finding one in the field proves
                    // that the write arrived there.
                    entry.WriteInt(-77);
                    Assert.Equal(-77, field.GetValue(record));
                    break;
                case VariableKind.Float:
                    entry.WriteFloat(-7.5f);
                    Assert.Equal(-7.5f, field.GetValue(record));
                    break;
                // Only text is left at this point, because the kinds were compared with Expected
                // above and those are Int, Float and Text.
                default:
                    entry.WriteText("Ada");
                    Assert.Equal("Ada", field.GetValue(record));
                    break;
            }
        }
    }

    [Fact]
    public void The_table_reads_and_assigns_its_own_record_a_new_runtime_starts_afresh_and_reset_restores_the_start()
    {
        var runtime = new EngineRuntime();
        var record = Variables.Of(runtime);
        foreach (var field in record.Fields)
        {
            switch (field.Kind)
            {
                case VariableKind.Int:
                    field.WriteInt(-77);
                    break;
                case VariableKind.Float:
                    field.WriteFloat(-7.5f);
                    break;
                default:
                    field.WriteText("Ada");
                    break;
            }
        }
        // Asking for the runtime's record again must show the values just written, not a new
        // record at its start.
        Assert.Equal(-77, Variables.Of(runtime).PlayerMoney);
        Assert.Equal(-7.5f, record.NewData);
        Assert.Equal("Ada", record.PlayerName);
        record.TotalGrenades = 12;
        // The other direction: a write to the field shows in the table, where index 8 is
        // totalGernades.
        Assert.Equal(12, record.Fields[8].ReadInt());
        // Entry 0 is a float, and reading it as an int throws instead of converting.
        Assert.Throws<InvalidOperationException>(() => record.Fields[0].ReadInt());

        // The first record is still full of changed values here, so this would fail if runtimes
        // shared one record.
        Assert.Equal(Expected.Select(e => e.Start), Current(Variables.Of(new EngineRuntime())));
        // Resets the same record object, so references held to it see the start values too.
        record.ResetToProgramStart();
        Assert.Equal(Expected.Select(e => e.Start), Current(record));
    }
}
