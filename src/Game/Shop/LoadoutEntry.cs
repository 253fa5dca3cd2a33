using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// An item's card on the loadout page: locked with its button off until the shop has recorded
/// the item as bought. Ownership is read once, when the card starts, so an item bought while the
/// page is loaded unlocks at the next load. The equipped mark is only shown, never stored.
/// Every card but the issued gun's is this entry as it is, told its item's ownership key.
/// </summary>
public class LoadoutEntry : Component
{
    /// <summary>What a gun card's object name starts with; the gun's number follows ("GunEquip3").</summary>
    public const string GunObjectPrefix = "GunEquip";

    /// <summary>What a gear card's object name starts with; the gear's number follows ("GearEquip1").</summary>
    public const string GearObjectPrefix = "GearEquip";

    public SceneObject LockImage = null!;
    public SceneObject EquippedText = null!;
    public Button GunButton = null!;

    /// <summary>The item's ownership flag as read at start (1 = bought).</summary>
    public int IsOwned;

    /// <summary>The shop's ownership key of this entry's item.</summary>
    public string OwnershipKey { get; init; } = string.Empty;

    /// <summary>The loadout entry of gun <paramref name="gun"/>, 1 to 6.</summary>
    public static LoadoutEntry ForGun(int gun) => new() { OwnershipKey = GameKeys.IsGunSold(gun) };

    /// <summary>The loadout entry of gear <paramref name="gear"/>: 1 the vest, 2 the grenades.</summary>
    public static LoadoutEntry ForGear(int gear) => new() { OwnershipKey = GameKeys.IsGearSold(gear) };

    protected override void OnStart()
    {
        IsOwned = ShopSales.ReadFlag(Runtime.Store, OwnershipKey);
        if (IsOwned == 1)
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
    public virtual void ShowEquippedText() => EquippedText.Show();
}

/// <summary>Gun 2, given by the shop, shows as equipped from the start; its mark never moves.</summary>
public sealed class IssuedGunLoadoutEntry : LoadoutEntry
{
    public IssuedGunLoadoutEntry() => OwnershipKey = GameKeys.IsGunSold(2);

    // The page builds this card unlocked and equipped (the issued pistol); when the shop has marked
    // gun 2 as owned the start sets the same look again, so a card built otherwise still shows it.
    protected override void OnStart()
    {
        IsOwned = ShopSales.ReadFlag(Runtime.Store, OwnershipKey);
        if (IsOwned != 1)
            return;
        LockImage.Hide();
        GunButton.Interactable = true;
        EquippedText.Show();
    }

    public override void ShowEquippedText() { }
}
