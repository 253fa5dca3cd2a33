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

    // ---- what the last save of the main copy wrote ----

    private long _savedStamp = -1;
    private float _savedVolumeMusic;
    private float _savedVolumeSfx;
    private int _savedPlayerExperience;
    private int _savedPlayerMoney;
    private int _savedPlayerMoneyGained;
    private int _savedPlayerExperienceTillNextLevel;
    private int _savedPlayerLevel;
    private int _savedTotalHealthPacks;
    private int _savedTotalGrenades;
    private string? _savedPlayerName;
    private float _savedMoveSpeed;
    private float _savedAttackSpeed;
    private float _savedSensitivityValue;
    private float _savedSmoothnessValue;
    private float _savedNewData;

    /// <summary>
    /// True when every field still holds what the last main-copy save wrote and the store has not
    /// changed since (<paramref name="storeStamp"/> is its content stamp), so saving again would write nothing.
    /// </summary>
    internal bool UnchangedSinceMainSave(long storeStamp) =>
        storeStamp == _savedStamp
        && Same(VolumeMusic, _savedVolumeMusic) && Same(VolumeSfx, _savedVolumeSfx)
        && PlayerExperience == _savedPlayerExperience && PlayerMoney == _savedPlayerMoney
        && PlayerMoneyGained == _savedPlayerMoneyGained && PlayerExperienceTillNextLevel == _savedPlayerExperienceTillNextLevel
        && PlayerLevel == _savedPlayerLevel && TotalHealthPacks == _savedTotalHealthPacks
        && TotalGrenades == _savedTotalGrenades && ReferenceEquals(PlayerName, _savedPlayerName)
        && Same(MoveSpeed, _savedMoveSpeed) && Same(AttackSpeed, _savedAttackSpeed)
        && Same(SensitivityValue, _savedSensitivityValue) && Same(SmoothnessValue, _savedSmoothnessValue)
        && Same(NewData, _savedNewData);

    /// <summary>Remembers the fields as a main-copy save has just written them, and the store's content stamp after it.</summary>
    internal void NoteMainSave(long storeStamp)
    {
        _savedStamp = storeStamp;
        _savedVolumeMusic = VolumeMusic;
        _savedVolumeSfx = VolumeSfx;
        _savedPlayerExperience = PlayerExperience;
        _savedPlayerMoney = PlayerMoney;
        _savedPlayerMoneyGained = PlayerMoneyGained;
        _savedPlayerExperienceTillNextLevel = PlayerExperienceTillNextLevel;
        _savedPlayerLevel = PlayerLevel;
        _savedTotalHealthPacks = TotalHealthPacks;
        _savedTotalGrenades = TotalGrenades;
        _savedPlayerName = PlayerName;
        _savedMoveSpeed = MoveSpeed;
        _savedAttackSpeed = AttackSpeed;
        _savedSensitivityValue = SensitivityValue;
        _savedSmoothnessValue = SmoothnessValue;
        _savedNewData = NewData;
    }

    // Bit for bit, so a NaN or a negative zero is never taken for what was written.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>The ordered field table, in declaration order; the save store's only view of the record.</summary>
    public IReadOnlyList<VariableField> Fields { get; }
}
