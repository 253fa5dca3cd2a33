using System.Collections.ObjectModel;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The record of the player's lasting state: one per runtime, so one for the whole run of a game,
/// and it survives scene loads. The save store walks <see cref="Fields"/> to persist it, so the
/// stored key, kind and order of each field here are part of the stored format.
/// </summary>
public sealed class Variables
{
    public float VolumeMusic = 1.0f;
    public float VolumeSfx = 1.0f;
    public int PlayerExperience;
    public int PlayerMoney;
    public int PlayerMoneyGained;
    public int PlayerExperienceTillNextLevel = 100;
    public int PlayerLevel = 1;
    public int TotalHealthPacks = 3;
    public int TotalGrenades = 3;
    public string PlayerName = "";
    public float MoveSpeed = 1.0f;
    public float AttackSpeed = 3.0f;
    public float SensitivityValue;
    public float SmoothnessValue;
    public float NewData;

    /// <summary>A record at its program-start values; a runtime makes its own through <see cref="Of"/>.</summary>
    public Variables()
    {
        // Made once with the record, so walking the table allocates nothing.
        FieldArray =
        [
            VariableField.Float(GameKeys.VolumeMusic, () => VolumeMusic, v => VolumeMusic = v),
            VariableField.Float(GameKeys.VolumeSfx, () => VolumeSfx, v => VolumeSfx = v),
            VariableField.Int(GameKeys.PlayerExperience, () => PlayerExperience, v => PlayerExperience = v),
            VariableField.Int(GameKeys.PlayerMoney, () => PlayerMoney, v => PlayerMoney = v),
            VariableField.Int(GameKeys.PlayerMoneyGained, () => PlayerMoneyGained, v => PlayerMoneyGained = v),
            VariableField.Int(GameKeys.PlayerExperienceTillNextLevel, () => PlayerExperienceTillNextLevel, v => PlayerExperienceTillNextLevel = v),
            VariableField.Int(GameKeys.PlayerLevel, () => PlayerLevel, v => PlayerLevel = v),
            VariableField.Int(GameKeys.TotalHealthPacks, () => TotalHealthPacks, v => TotalHealthPacks = v),
            VariableField.Int(GameKeys.TotalGrenades, () => TotalGrenades, v => TotalGrenades = v),
            VariableField.Text(GameKeys.PlayerName, () => PlayerName, v => PlayerName = v),
            VariableField.Float(GameKeys.MoveSpeed, () => MoveSpeed, v => MoveSpeed = v),
            VariableField.Float(GameKeys.AttackSpeed, () => AttackSpeed, v => AttackSpeed = v),
            VariableField.Float(GameKeys.SensitivityValue, () => SensitivityValue, v => SensitivityValue = v),
            VariableField.Float(GameKeys.SmoothnessValue, () => SmoothnessValue, v => SmoothnessValue = v),
            VariableField.Float(GameKeys.NewData, () => NewData, v => NewData = v),
        ];
        Fields = new ReadOnlyCollection<VariableField>(FieldArray);
    }

    /// <summary>The record of the runtime, made at its program-start values on first use.</summary>
    public static Variables Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAdd(static _ => new Variables());
    }

    /// <summary>The field names in table order: the same for every record.</summary>
    public static IReadOnlyList<string> FieldNames { get; } = new Variables().Fields.Select(f => f.Name).ToArray();

    internal VariableField[] FieldArray { get; }

    /// <summary>Puts every field back to its value at program start, as a fresh record has it.</summary>
    public void ResetToProgramStart()
    {
        VolumeMusic = 1.0f;
        VolumeSfx = 1.0f;
        PlayerExperience = 0;
        PlayerMoney = 0;
        PlayerMoneyGained = 0;
        PlayerExperienceTillNextLevel = 100;
        PlayerLevel = 1;
        TotalHealthPacks = 3;
        TotalGrenades = 3;
        PlayerName = "";
        MoveSpeed = 1.0f;
        AttackSpeed = 3.0f;
        SensitivityValue = 0f;
        SmoothnessValue = 0f;
        NewData = 0f;
    }

    /// <summary>The ordered field table, in declaration order; the save store's only view of the record.</summary>
    public IReadOnlyList<VariableField> Fields { get; }
}
