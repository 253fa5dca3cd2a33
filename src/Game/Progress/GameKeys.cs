using System.Collections.Frozen;
using System.Collections.ObjectModel;
using System.Globalization;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>One key the game reads or writes: its type, what a reader gets when it is missing, and what it holds.</summary>
public sealed record GameKey(string Key, StoredKind Type, StoredValue Missing, string Description);

/// <summary>
/// The one catalogue of the game's stored keys. Keys are exact strings, misspellings included;
/// game code names them only through these members so a key is spelled in one place.
/// </summary>
public static class GameKeys
{
    // The record's keys, spelled as the game has always stored them.
    public const string VolumeMusic = "volumeMusic";
    public const string VolumeSfx = "volumeSFX";
    public const string PlayerExperience = "playerExpereience";
    public const string PlayerMoney = "playerMoney";
    public const string PlayerMoneyGained = "playerMoneyGained";
    public const string PlayerExperienceTillNextLevel = "playerExpereinceTillNextLevel";
    public const string PlayerLevel = "playerLevel";
    public const string TotalHealthPacks = "totalHealthPacks";
    public const string TotalGrenades = "totalGernades";
    public const string PlayerName = "playerName";
    public const string MoveSpeed = "moveSpeed";
    public const string AttackSpeed = "attackSpeed";
    public const string SensitivityValue = "SensitivityValue";
    public const string SmoothnessValue = "SmoothnessValue";
    public const string NewData = "newData";

    /// <summary>1 once the record's main copy has been saved.</summary>
    public const string SavedVariable = "savedVariable";

    /// <summary>Missing or 1: the next main-menu start is a first run; 0 once the first run is done.</summary>
    public const string FirstTimeOpening = "FIRSTTIMEOPENING";

    /// <summary>What a read of <see cref="FirstTimeOpening"/> gets when the key is missing.</summary>
    public const int FirstTimeOpeningMissing = 1;

    public const string SelectedQuality = "SelectedQuality";
    public const string FrameRates = "FrameRates";
    public const string MuteState = "MuteState";
    public const string IsGun1Equipped = "IsGun1Equiped";

    public const int GunCount = 6;
    public const int GearCount = 3;

    private static readonly string[] GunSoldKeys = MakeNumbered("IsGunSold", GunCount);
    private static readonly string[] GearSoldKeys = MakeNumbered("IsGearSold", GearCount);

    /// <summary>"IsGunSold1" to "IsGunSold6": 1 when that gun is owned.</summary>
    public static string IsGunSold(int gun) =>
        gun is >= 1 and <= GunCount ? GunSoldKeys[gun - 1] : throw new ArgumentOutOfRangeException(nameof(gun), gun, "Guns are numbered 1 to 6");

    /// <summary>"IsGearSold1" to "IsGearSold3": gear 1 owned, grenades bought, health packs bought.</summary>
    public static string IsGearSold(int gear) =>
        gear is >= 1 and <= GearCount ? GearSoldKeys[gear - 1] : throw new ArgumentOutOfRangeException(nameof(gear), gear, "Gear is numbered 1 to 3");

    /// <summary>A record key or the marker of save slot <paramref name="slot"/>: the key with the number appended in decimal.</summary>
    public static string SlotKey(string key, int slot)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key + slot.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Every key of the game, the record's first in field order; slot keys follow the same table per slot.</summary>
    public static IReadOnlyList<GameKey> All { get; } = new ReadOnlyCollection<GameKey>(BuildAll());

    private static readonly FrozenDictionary<string, GameKey> ByKey = All.ToFrozenDictionary(k => k.Key, StringComparer.Ordinal);

    private static readonly FrozenSet<string> RecordKeysAndMarker =
        Variables.FieldNames.Append(SavedVariable).ToFrozenSet(StringComparer.Ordinal);

    /// <summary>The catalogue entry of a key, or null when the game does not use that key (slot keys have none).</summary>
    public static GameKey? Find(string key) => ByKey.GetValueOrDefault(key);

    /// <summary>True for every key of the catalogue and for the slot keys of the record and its marker.</summary>
    public static bool IsGameKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ByKey.ContainsKey(key))
            return true;
        int end = key.Length;
        int start = end;
        while (start > 0 && char.IsAsciiDigit(key[start - 1]))
            start--;
        if (start == end)
            return false;
        if (start > 0 && key[start - 1] == '-')
            start--;
        var number = key.AsSpan(start);
        return int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int slot)
            && number.SequenceEqual(slot.ToString(CultureInfo.InvariantCulture))
            && RecordKeysAndMarker.Contains(key[..start]);
    }

    private static string[] MakeNumbered(string prefix, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++)
            keys[i] = prefix + (i + 1).ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    private static GameKey[] BuildAll()
    {
        var list = new List<GameKey>();
        // The names and kinds are the same in every record, so a fresh one describes them all.
        foreach (var field in new Variables().Fields)
        {
            var type = field.Kind.ToStoredKind();
            var missing = type switch
            {
                StoredKind.Int => StoredValue.Of(0),
                StoredKind.Float => StoredValue.Of(0f),
                _ => StoredValue.Of(string.Empty),
            };
            list.Add(new GameKey(field.Name, type, missing, RecordDescription(field.Name)));
        }
        list.Add(new GameKey(SavedVariable, StoredKind.Int, StoredValue.Of(0), "1 once the record has been saved"));
        list.Add(new GameKey(FirstTimeOpening, StoredKind.Int, StoredValue.Of(FirstTimeOpeningMissing), "1 or missing: the next main-menu start is a first run; 0: first run done"));
        list.Add(new GameKey(SelectedQuality, StoredKind.Int, StoredValue.Of(0), "index of the graphics quality level"));
        list.Add(new GameKey(FrameRates, StoredKind.Int, StoredValue.Of(0), "0: 15, 1: 20, 2: 30, 3: 60 frames per second"));
        list.Add(new GameKey(MuteState, StoredKind.Int, StoredValue.Of(0), "1: sound muted; 0: sound on"));
        for (int gun = 1; gun <= GunCount; gun++)
            list.Add(new GameKey(IsGunSold(gun), StoredKind.Int, StoredValue.Of(0), $"1: gun {gun} owned"));
        list.Add(new GameKey(IsGearSold(1), StoredKind.Int, StoredValue.Of(0), "1: gear 1 owned"));
        list.Add(new GameKey(IsGearSold(2), StoredKind.Int, StoredValue.Of(0), "1: grenades bought at least once"));
        list.Add(new GameKey(IsGearSold(3), StoredKind.Int, StoredValue.Of(0), "1: health packs bought at least once"));
        list.Add(new GameKey(IsGun1Equipped, StoredKind.Int, StoredValue.Of(0), "1 after gun 1's equip action"));
        return [.. list];
    }

    private static string RecordDescription(string key) => key switch
    {
        VolumeMusic => "music volume",
        VolumeSfx => "effects volume",
        PlayerExperience => "experience toward the next level",
        PlayerMoney => "money; may be negative",
        PlayerMoneyGained => "money earned in the current mission",
        PlayerExperienceTillNextLevel => "experience needed for the next level",
        PlayerLevel => "player level, from 1",
        TotalHealthPacks => "health packs held",
        TotalGrenades => "grenades held",
        PlayerName => "player name",
        MoveSpeed => "movement statistic",
        AttackSpeed => "attack statistic",
        SensitivityValue => "look sensitivity",
        SmoothnessValue => "look smoothing",
        NewData => "no meaning; always 0.0",
        _ => "game variable",
    };
}
