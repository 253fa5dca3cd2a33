/*
 * Checks that the arsenal's setting keys carry the desktop settings prefix, clash with no other
 * key set, and read back as off and no gun for values that do not fit.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Progress;

namespace TwinFronts.Game.Tests;

public class ArsenalKeysTests
{
    public static TheoryData<string> Keys() => new(ArsenalKeys.All);

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_keys_are_desktop_settings_that_no_game_or_kit_key_can_meet(string key)
    {
        Assert.StartsWith(ViewSettingsKeys.Prefix, key);
        Assert.False(GameKeys.IsGameKey(key));
        Assert.False(key.StartsWith(LevelProgressKit.KeyPrefix, StringComparison.Ordinal));
        Assert.DoesNotContain(key, ViewSettingsKeys.All);
    }

    [Theory]
    [InlineData(null, false, 0)]
    [InlineData(1, true, 4)]
    [InlineData(2, false, 4)]
    [InlineData(0, false, 4)]
    public void Only_1_turns_the_option_on_and_only_a_gun_number_is_remembered(int? stored, bool on, int gun)
    {
        var store = new SettingsStore();
        // The null row writes nothing and so tests an empty store. In the rows with 2 and 0 the
        // gun is still 4, as it is read whether or not the option is on.
        if (stored is { } v)
        {
            store.SetInt(ArsenalKeys.Enabled, v);
            store.SetInt(ArsenalKeys.EquippedGun, 4);
        }
        Assert.Equal(on, ArsenalKeys.IsOn(store));
        Assert.Equal(gun, ArsenalKeys.ReadEquippedGun(store));
        foreach (int outside in new[] { 0, 7, -3 })
        {
            store.SetInt(ArsenalKeys.EquippedGun, outside);
            Assert.Equal(0, ArsenalKeys.ReadEquippedGun(store));
        }
        // The text "1" is not the number 1, so it does not turn the option on.
        store.SetString(ArsenalKeys.Enabled, "1");
        Assert.False(ArsenalKeys.IsOn(store));
    }
}
