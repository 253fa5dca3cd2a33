using System.Collections.ObjectModel;
using System.Diagnostics.CodeAnalysis;

namespace TwinFronts.Game;

/// <summary>
/// The process-wide record of the player's lasting state. Each field is one global value that
/// survives scene loads; the save store walks <see cref="Fields"/> to persist it, so the field
/// names, kinds and their order here are part of the stored format.
/// </summary>
[SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The record is a set of global values read and assigned by name.")]
public static class Variables
{
    public static float volumeMusic = 1.0f;
    public static float volumeSFX = 1.0f;
    public static int playerExpereience;
    public static int playerMoney;
    public static int playerMoneyGained;
    public static int playerExpereinceTillNextLevel = 100;
    public static int playerLevel = 1;
    public static int totalHealthPacks = 3;
    public static int totalGernades = 3;
    public static string playerName = "";
    public static float moveSpeed = 1.0f;
    public static float attackSpeed = 3.0f;
    public static float SensitivityValue;
    public static float SmoothnessValue;
    public static float newData;

    // Static lambdas: made once, no captures, so walking the table allocates nothing.
    internal static readonly VariableField[] FieldArray =
    [
        VariableField.Float(nameof(volumeMusic), static () => volumeMusic, static v => volumeMusic = v),
        VariableField.Float(nameof(volumeSFX), static () => volumeSFX, static v => volumeSFX = v),
        VariableField.Int(nameof(playerExpereience), static () => playerExpereience, static v => playerExpereience = v),
        VariableField.Int(nameof(playerMoney), static () => playerMoney, static v => playerMoney = v),
        VariableField.Int(nameof(playerMoneyGained), static () => playerMoneyGained, static v => playerMoneyGained = v),
        VariableField.Int(nameof(playerExpereinceTillNextLevel), static () => playerExpereinceTillNextLevel, static v => playerExpereinceTillNextLevel = v),
        VariableField.Int(nameof(playerLevel), static () => playerLevel, static v => playerLevel = v),
        VariableField.Int(nameof(totalHealthPacks), static () => totalHealthPacks, static v => totalHealthPacks = v),
        VariableField.Int(nameof(totalGernades), static () => totalGernades, static v => totalGernades = v),
        VariableField.Text(nameof(playerName), static () => playerName, static v => playerName = v),
        VariableField.Float(nameof(moveSpeed), static () => moveSpeed, static v => moveSpeed = v),
        VariableField.Float(nameof(attackSpeed), static () => attackSpeed, static v => attackSpeed = v),
        VariableField.Float(nameof(SensitivityValue), static () => SensitivityValue, static v => SensitivityValue = v),
        VariableField.Float(nameof(SmoothnessValue), static () => SmoothnessValue, static v => SmoothnessValue = v),
        VariableField.Float(nameof(newData), static () => newData, static v => newData = v),
    ];

    /// <summary>The ordered field table, in declaration order; the save store's only view of the record.</summary>
    public static IReadOnlyList<VariableField> Fields { get; } = new ReadOnlyCollection<VariableField>(FieldArray);

    /// <summary>Puts every field back to its value at program start (tests share this process-wide record).</summary>
    public static void ResetToProgramStart()
    {
        volumeMusic = 1.0f;
        volumeSFX = 1.0f;
        playerExpereience = 0;
        playerMoney = 0;
        playerMoneyGained = 0;
        playerExpereinceTillNextLevel = 100;
        playerLevel = 1;
        totalHealthPacks = 3;
        totalGernades = 3;
        playerName = "";
        moveSpeed = 1.0f;
        attackSpeed = 3.0f;
        SensitivityValue = 0f;
        SmoothnessValue = 0f;
        newData = 0f;
    }
}
