/*
 * Pins the catalogue of stored keys: spelling, type, order and the value a missing key reads as.
 * ExpectedKeys is the reference table, used whole for the ordered comparison and row by row for
 * the lookups. The remaining tests cover the numbered helpers, the keys with a slot number
 * appended, and the separation from level progress keys.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Progress;

namespace TwinFronts.Game.Tests;

public class ProgressGameKeysTests
{
    /// <summary>
    /// The third column is what an absent key reads as, not the value a new game starts with. Its
    /// boxed type matters, because Of turns 0 and 0f into stored values of different types. The
    /// spellings are the stored ones, so correcting one here or in the catalogue would lose values
    /// already saved under it. FIRSTTIMEOPENING alone has a missing value other than zero or empty
    /// text.
    /// </summary>
    public static TheoryData<string, StoredKind, object> ExpectedKeys() => new()
    {
        { "volumeMusic", StoredKind.Float, 0f },
        { "volumeSFX", StoredKind.Float, 0f },
        { "playerExpereience", StoredKind.Int, 0 },
        { "playerMoney", StoredKind.Int, 0 },
        { "playerMoneyGained", StoredKind.Int, 0 },
        { "playerExpereinceTillNextLevel", StoredKind.Int, 0 },
        { "playerLevel", StoredKind.Int, 0 },
        { "totalHealthPacks", StoredKind.Int, 0 },
        { "totalGernades", StoredKind.Int, 0 },
        { "playerName", StoredKind.String, "" },
        { "moveSpeed", StoredKind.Float, 0f },
        { "attackSpeed", StoredKind.Float, 0f },
        { "SensitivityValue", StoredKind.Float, 0f },
        { "SmoothnessValue", StoredKind.Float, 0f },
        { "newData", StoredKind.Float, 0f },
        { "savedVariable", StoredKind.Int, 0 },
        { "FIRSTTIMEOPENING", StoredKind.Int, 1 },
        { "SelectedQuality", StoredKind.Int, 0 },
        { "FrameRates", StoredKind.Int, 0 },
        { "MuteState", StoredKind.Int, 0 },
        { "IsGunSold1", StoredKind.Int, 0 },
        { "IsGunSold2", StoredKind.Int, 0 },
        { "IsGunSold3", StoredKind.Int, 0 },
        { "IsGunSold4", StoredKind.Int, 0 },
        { "IsGunSold5", StoredKind.Int, 0 },
        { "IsGunSold6", StoredKind.Int, 0 },
        { "IsGearSold1", StoredKind.Int, 0 },
        { "IsGearSold2", StoredKind.Int, 0 },
        { "IsGearSold3", StoredKind.Int, 0 },
        { "IsGun1Equiped", StoredKind.Int, 0 },
    };

    /// <summary>
    /// The runtime type of the boxed value selects the overload; anything but an int, a float or a
    /// string fails in the cast.
    /// </summary>
    private static StoredValue Of(object value) => value switch
    {
        int i => StoredValue.Of(i),
        float f => StoredValue.Of(f),
        _ => StoredValue.Of((string)value),
    };

    [Fact]
    public void The_catalogue_lists_exactly_the_games_keys_in_order()
    {
        // Compares sequences, so a key that is added, dropped or moved fails here, even if each
        // single lookup still works.
        var expected = ExpectedKeys().Select(row => (row.Data.Item1, row.Data.Item2, Of(row.Data.Item3)));
        Assert.Equal(expected, GameKeys.All.Select(k => (k.Key, k.Type, k.Missing)));
        Assert.All(GameKeys.All, k => Assert.False(string.IsNullOrWhiteSpace(k.Description)));
    }

    [Theory]
    [MemberData(nameof(ExpectedKeys))]
    public void Each_key_is_found_with_its_type(string key, StoredKind type, object missing)
    {
        var entry = GameKeys.Find(key);
        Assert.NotNull(entry);
        Assert.Equal(type, entry.Type);
        Assert.Equal(Of(missing), entry.Missing);
        Assert.True(GameKeys.IsGameKey(key));
    }

    [Fact]
    public void Constants_and_numbered_helpers_spell_the_keys()
    {
        Assert.Equal(
            ["IsGunSold1", "IsGunSold2", "IsGunSold3", "IsGunSold4", "IsGunSold5", "IsGunSold6"],
            Enumerable.Range(1, 6).Select(GameKeys.IsGunSold));
        Assert.Equal(["IsGearSold1", "IsGearSold2", "IsGearSold3"], Enumerable.Range(1, 3).Select(GameKeys.IsGearSold));
        // The same string instance must come back each time, so the helper cannot build a new
        // string per call.
        Assert.Same(GameKeys.IsGunSold(4), GameKeys.IsGunSold(4));
        // The helpers count from 1 and throw outside their range: guns end at 6 and gear at 3.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameKeys.IsGunSold(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameKeys.IsGearSold(4));
        // Ties the constants to the record's field names in the same order, so the two lists must
        // change together.
        Assert.Equal(Variables.FieldNames, new[]
        {
            GameKeys.VolumeMusic, GameKeys.VolumeSfx, GameKeys.PlayerExperience, GameKeys.PlayerMoney, GameKeys.PlayerMoneyGained,
            GameKeys.PlayerExperienceTillNextLevel, GameKeys.PlayerLevel, GameKeys.TotalHealthPacks, GameKeys.TotalGrenades,
            GameKeys.PlayerName, GameKeys.MoveSpeed, GameKeys.AttackSpeed, GameKeys.SensitivityValue, GameKeys.SmoothnessValue,
            GameKeys.NewData,
        });
        // The slot number is appended as plain text, minus sign included.
        Assert.Equal("playerMoney-1", GameKeys.SlotKey(GameKeys.PlayerMoney, -1));
    }

    /// <summary>
    /// A slot key is a record field or the marker followed by an int in its canonical form, so "-0"
    /// and "01" are refused while 2147483647, the largest int, is accepted. Keys outside the
    /// record, such as FIRSTTIMEOPENING, have no slots, and IsGunSold7 is neither a listed key nor
    /// a slot.
    /// </summary>
    [Theory]
    [InlineData("playerMoney0", true)]
    [InlineData("playerMoney-1", true)]
    [InlineData("savedVariable3", true)]
    [InlineData("newData2147483647", true)]
    [InlineData("playerMoney-0", false)]
    [InlineData("playerMoney01", false)]
    [InlineData("IsGunSold7", false)]
    [InlineData("FIRSTTIMEOPENING1", false)]
    [InlineData("playermoney", false)]
    [InlineData("", false)]
    public void Slot_keys_are_recognised_and_nothing_else(string key, bool isGameKey)
    {
        Assert.Equal(isGameKey, GameKeys.IsGameKey(key));
    }

    [Fact]
    public void No_game_key_can_be_a_level_progress_key()
    {
        // Both kinds of key share one store, so a common prefix would let one be taken for the
        // other.
        Assert.DoesNotContain(GameKeys.All, k => k.Key.StartsWith(LevelProgressKit.KeyPrefix, StringComparison.Ordinal));
        Assert.False(GameKeys.IsGameKey(LevelProgressKit.CompletedKey("Mission1")));
    }
}
