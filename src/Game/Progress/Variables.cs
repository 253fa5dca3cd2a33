using System.Collections.ObjectModel;
using System.Diagnostics.CodeAnalysis;

namespace TwinFronts.Game;

/// <summary>
/// The process-wide record of the player's lasting state. Each field is one global value that
/// survives scene loads; the save store walks <see cref="Fields"/> to persist it, so the stored
/// key, kind and order of each field here are part of the stored format.
/// </summary>
[SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The record is a set of global values read and assigned by name.")]
public static class Variables
{
    public static float VolumeMusic = 1.0f;
    public static float VolumeSfx = 1.0f;
    public static int PlayerExperience;
    public static int PlayerMoney;
    public static int PlayerMoneyGained;
    public static int PlayerExperienceTillNextLevel = 100;
    public static int PlayerLevel = 1;
    public static int TotalHealthPacks = 3;
    public static int TotalGrenades = 3;
    public static string PlayerName = "";
    public static float MoveSpeed = 1.0f;
    public static float AttackSpeed = 3.0f;
    public static float SensitivityValue;
    public static float SmoothnessValue;
    public static float NewData;

    // Static lambdas: made once, no captures, so walking the table allocates nothing.
    internal static readonly VariableField[] FieldArray =
    [
        VariableField.Float(GameKeys.VolumeMusic, static () => VolumeMusic, static v => VolumeMusic = v),
        VariableField.Float(GameKeys.VolumeSfx, static () => VolumeSfx, static v => VolumeSfx = v),
        VariableField.Int(GameKeys.PlayerExperience, static () => PlayerExperience, static v => PlayerExperience = v),
        VariableField.Int(GameKeys.PlayerMoney, static () => PlayerMoney, static v => PlayerMoney = v),
        VariableField.Int(GameKeys.PlayerMoneyGained, static () => PlayerMoneyGained, static v => PlayerMoneyGained = v),
        VariableField.Int(GameKeys.PlayerExperienceTillNextLevel, static () => PlayerExperienceTillNextLevel, static v => PlayerExperienceTillNextLevel = v),
        VariableField.Int(GameKeys.PlayerLevel, static () => PlayerLevel, static v => PlayerLevel = v),
        VariableField.Int(GameKeys.TotalHealthPacks, static () => TotalHealthPacks, static v => TotalHealthPacks = v),
        VariableField.Int(GameKeys.TotalGrenades, static () => TotalGrenades, static v => TotalGrenades = v),
        VariableField.Text(GameKeys.PlayerName, static () => PlayerName, static v => PlayerName = v),
        VariableField.Float(GameKeys.MoveSpeed, static () => MoveSpeed, static v => MoveSpeed = v),
        VariableField.Float(GameKeys.AttackSpeed, static () => AttackSpeed, static v => AttackSpeed = v),
        VariableField.Float(GameKeys.SensitivityValue, static () => SensitivityValue, static v => SensitivityValue = v),
        VariableField.Float(GameKeys.SmoothnessValue, static () => SmoothnessValue, static v => SmoothnessValue = v),
        VariableField.Float(GameKeys.NewData, static () => NewData, static v => NewData = v),
    ];

    /// <summary>The ordered field table, in declaration order; the save store's only view of the record.</summary>
    public static IReadOnlyList<VariableField> Fields { get; } = new ReadOnlyCollection<VariableField>(FieldArray);

    /// <summary>Puts every field back to its value at program start (tests share this process-wide record).</summary>
    public static void ResetToProgramStart()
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
}
