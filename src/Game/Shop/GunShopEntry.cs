using System.Globalization;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// A gun's card in the shop: it shows the price, lets the buy button work only while the player
/// can pay for a gun not yet owned, and once the gun is owned shows the owned look. The button's
/// enabled state guards the price; <see cref="buyGun"/> itself only refuses a gun already owned.
/// Guns 3 to 6 are this card as it is; gun 1's and gun 2's cards add what is theirs alone.
/// </summary>
public class GunShopEntry : Component, IFrameStep
{
    /// <summary>What a gun card's object name starts with; the gun's number follows ("BuyGun3").</summary>
    public const string ObjectPrefix = "BuyGun";

    /// <summary>Game time between a purchase and the owned look, so the click sound starts first.</summary>
    public const float OwnedLookDelaySeconds = 0.1f;

    public int WeaponPrice;
    public int IsGunSold;
    public Button BuyButton = null!;
    public SceneObject EquipText = null!;
    public Text priceText = null!;
    public SceneObject priceTextGameObject = null!;
    public SceneObject LockPanel = null!;

    /// <summary>The gun's number, 1 to 6; its ownership key ends in it.</summary>
    public int GunNumber { get; init; }

    /// <summary>The card's object name, as scripts and tests find it.</summary>
    public string ObjectName => ObjectPrefix + GunNumber.ToString(CultureInfo.InvariantCulture);

    protected string OwnershipKey => GameKeys.IsGunSold(GunNumber);

    protected override void OnStart()
    {
        ShopSales.ShowPriceAndLoad(this, priceText, WeaponPrice);
        BeforeOwnershipIsRead();
        IsGunSold = ShopSales.ReadFlag(Runtime.Store, OwnershipKey);
        if (IsGunSold == 1)
            ShowOwnedLook();
    }

    /// <summary>Runs at start between the load and the first read of the ownership key.</summary>
    protected virtual void BeforeOwnershipIsRead() { }

    public void OnFrame() => IsGunSold = ShopSales.OfferOnce(Runtime.Store, OwnershipKey, BuyButton, WeaponPrice);

    /// <summary>Takes the price, records the gun as owned, starts the owned look's short wait and saves.</summary>
    public virtual void buyGun() => ShopSales.SellOnce(this, OwnershipKey, WeaponPrice, WaitToClick());

    /// <summary>The owned look after a tenth of a second of game time; the purchase itself is already done.</summary>
    public IEnumerator<object?> WaitToClick()
    {
        yield return Wait.Seconds(OwnedLookDelaySeconds);
        ShowOwnedLook();
    }

    private void ShowOwnedLook() => ShopSales.ApplyOwnedLook(BuyButton, EquipText, priceTextGameObject, LockPanel);
}

/// <summary>Gun 1's card, which also carries the testers' maintenance actions; the testers' strip binds them to its buttons.</summary>
public sealed class MaintenanceGunShopEntry : GunShopEntry
{
    public const int AddedMoney = 10000;
    public const int TakenMoney = 5000;

    public MaintenanceGunShopEntry() => GunNumber = 1;

    /// <summary>The operation name of <see cref="MarkGun1Equipped"/>'s button.</summary>
    public const string MarkGun1EquippedOperation = "Gun1Equiped";

    /// <summary>Marks gun 1 as equipped in the store; nothing reads the mark.</summary>
    public void MarkGun1Equipped() => Runtime.Store.SetInt(GameKeys.IsGun1Equipped, 1);

    /// <summary>
    /// Erases the whole store, the kits' progress included. The record in memory is left as it
    /// is and nothing is saved, so the next main-menu start is a first run again.
    /// </summary>
    public void ResetButton() => SavedVariables.DeleteAll(Runtime);

    public void AddMoney()
    {
        var variables = Variables.Of(Runtime);
        variables.PlayerMoney = Money.Add(variables.PlayerMoney, AddedMoney);
        SavedVariables.SaveVariables(Runtime);
    }

    /// <summary>Takes money with no lower bound: the purse may go negative.</summary>
    public void ReduceMoney()
    {
        var variables = Variables.Of(Runtime);
        variables.PlayerMoney = Money.Subtract(variables.PlayerMoney, TakenMoney);
        SavedVariables.SaveVariables(Runtime);
    }

    /// <summary>Zeroes the health packs, both look settings and the money, and saves.</summary>
    public void ReduceHealth()
    {
        var variables = Variables.Of(Runtime);
        variables.TotalHealthPacks = 0;
        variables.SensitivityValue = 0f;
        variables.SmoothnessValue = 0f;
        variables.PlayerMoney = 0;
        SavedVariables.SaveVariables(Runtime);
    }
}

/// <summary>Gun 2 is given, never sold: its card marks it owned every time it starts.</summary>
public sealed class IssuedGunShopEntry : GunShopEntry
{
    public IssuedGunShopEntry() => GunNumber = 2;

    protected override void BeforeOwnershipIsRead() => Runtime.Store.SetInt(OwnershipKey, 1);

    /// <summary>Gun 2 cannot be bought: nothing happens.</summary>
    public override void buyGun() { }
}
