using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The keys of the arsenal, the option that takes the guns a player bought into the missions.
/// They are desktop settings like the look's ("§pc/"), so no game key or kit key can meet them
/// and an erase of the whole store turns the option off again.
/// </summary>
public static class ArsenalKeys
{
    /// <summary>Integer: 1 takes the bought guns and the vest into missions; missing or anything else, the missions give the standard four.</summary>
    public const string Enabled = ViewSettingsKeys.Prefix + "arsenal";

    /// <summary>Integer: the number (1 to 6) of the gun last marked equipped on the loadout while the option was on.</summary>
    public const string EquippedGun = ViewSettingsKeys.Prefix + "equippedGun";

    public static IReadOnlyList<string> All { get; } = [Enabled, EquippedGun];

    public static bool IsOn(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(Enabled, 0) == 1;
    }

    /// <summary>The remembered gun, or 0 when none is (a value outside 1 to 6 reads as none).</summary>
    public static int ReadEquippedGun(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        int gun = store.GetInt(EquippedGun, 0);
        return gun is >= 1 and <= GameKeys.GunCount ? gun : 0;
    }
}
