using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// An item's card on the loadout page: locked with its button off until the shop has recorded
/// the item as bought. Ownership is read once, when the card starts, so an item bought while the
/// page is loaded unlocks at the next load. The equipped mark is only shown, never stored.
/// </summary>
public abstract class LoadoutEntry : Component
{
    public SceneObject LockImage = null!;
    public SceneObject EquipedText = null!;
    public Button GunButton = null!;

    /// <summary>Despite its name, the item's ownership flag as read at start (1 = bought).</summary>
    public int IsGunEquiped;

    /// <summary>The shop's ownership key of this entry's item.</summary>
    public abstract string OwnershipKey { get; }

    protected override void OnStart()
    {
        IsGunEquiped = ShopRules.ReadFlag(Runtime.Store, OwnershipKey);
        if (IsGunEquiped == 1)
        {
            LockImage.Hide();
            GunButton.Interactable = true;
        }
        else
        {
            LockImage.Show();
            GunButton.Interactable = false;
        }
    }

    /// <summary>Shows this entry's equipped mark; the other entries' marks stay as they are.</summary>
    public virtual void ShowEquipedText() => EquipedText.Show();
}

public sealed class GunEquip1 : LoadoutEntry
{
    public override string OwnershipKey => GameKeys.IsGunSold(1);
}

/// <summary>Gun 2, given by the shop, shows as equipped from the start; its mark never moves.</summary>
public sealed class GunEquip2 : LoadoutEntry
{
    public override string OwnershipKey => GameKeys.IsGunSold(2);

    // The page builds this card unlocked and equipped (the issued pistol); when the shop has marked
    // gun 2 as owned the start sets the same look again, so a card built otherwise still shows it.
    protected override void OnStart()
    {
        IsGunEquiped = ShopRules.ReadFlag(Runtime.Store, OwnershipKey);
        if (IsGunEquiped != 1)
            return;
        LockImage.Hide();
        GunButton.Interactable = true;
        EquipedText.Show();
    }

    public override void ShowEquipedText() { }
}

public sealed class GunEquip3 : LoadoutEntry
{
    public override string OwnershipKey => GameKeys.IsGunSold(3);
}

public sealed class GunEquip4 : LoadoutEntry
{
    public override string OwnershipKey => GameKeys.IsGunSold(4);
}

public sealed class GunEquip5 : LoadoutEntry
{
    public override string OwnershipKey => GameKeys.IsGunSold(5);
}

public sealed class GunEquip6 : LoadoutEntry
{
    public override string OwnershipKey => GameKeys.IsGunSold(6);
}

/// <summary>Gear 1's loadout card.</summary>
public sealed class GearEquip1 : LoadoutEntry
{
    public override string OwnershipKey => GameKeys.IsGearSold(1);
}

/// <summary>The grenades' loadout card, unlocked by the first grenade bought.</summary>
public sealed class GearEquip2 : LoadoutEntry
{
    public override string OwnershipKey => GameKeys.IsGearSold(2);
}
