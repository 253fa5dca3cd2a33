using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>
/// What the arsenal does to a mission's player: with the option on, every gun the store records as
/// bought joins the standard four, the gun last marked equipped is the one in hand, and a bought
/// vest takes its share of the damage. With the option off the rig is left exactly as the kit made it.
/// </summary>
public static class ArsenalLoadout
{
    /// <summary>What a bought gun's weapon object is called in the rig ("Gun4").</summary>
    public const string GunObjectPrefix = "Gun";

    /// <summary>Arms the player rig; call it before the rig is placed, or on a rig already in play.</summary>
    public static void Arm(SceneObject rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var scene = rig.Scene;
        if (scene == null)
            return;
        var store = scene.Runtime.Store;
        if (!ArsenalKeys.IsOn(store))
            return;
        var manager = rig.GetComponentInChildren<WeaponsManager>();
        if (manager == null)
            return;
        int inHand = -1;
        int equipped = ArsenalKeys.ReadEquippedGun(store);
        foreach (var gun in ArsenalGuns.Guns)
        {
            if (gun.Gun == ArsenalGuns.IssuedGun || ShopSales.ReadFlag(store, GameKeys.IsGunSold(gun.Gun)) != 1)
                continue;
            var added = CombatKit.AddGun(rig, GunObjectPrefix + gun.Gun.ToString(System.Globalization.CultureInfo.InvariantCulture), gun.ToWeapon(), gun.Model);
            if (added != null && gun.Gun == equipped)
                inHand = manager.Weapons.Count - 1;
        }
        if (equipped == ArsenalGuns.IssuedGun && manager.FindByNumber(ArsenalGuns.IssuedGun) is { } pistol)
            inHand = manager.IndexOf(pistol);
        if (inHand >= 0)
        {
            if (manager.CurrentIndex >= 0)
                manager.Select(inHand);
            else
                manager.StartIndex = inHand;
        }
        if (ShopSales.ReadFlag(store, GameKeys.IsGearSold(1)) == 1 && rig.GetComponent<PlayerHealth>() is { } health)
            health.ArmourShare = ArsenalGuns.VestShare;
    }
}
