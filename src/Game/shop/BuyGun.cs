using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// A gun's card in the shop: it shows the price, lets the buy button work only while the player
/// can pay for a gun not yet owned, and once the gun is owned shows the owned look. The button's
/// enabled state is the only guard of a purchase; <see cref="buyGun"/> itself checks nothing.
/// </summary>
public abstract class GunShopEntry : Component, IFrameStep
{
    /// <summary>Game time between a purchase and the owned look, so the click sound starts first.</summary>
    public const float OwnedLookDelaySeconds = 0.1f;

    public int WeaponPrice;
    public int IsGunSold;
    public Button BuyButton = null!;
    public SceneObject EquipText = null!;
    public Text priceText = null!;
    public SceneObject priceTextGameObject = null!;
    public SceneObject LockPanal = null!;

    /// <summary>The gun's number, 1 to 6; its ownership key ends in it.</summary>
    public abstract int GunNumber { get; }

    protected string OwnershipKey => GameKeys.IsGunSold(GunNumber);

    protected override void OnStart()
    {
        ShopRules.ShowPriceAndLoad(this, priceText, WeaponPrice);
        BeforeOwnershipIsRead();
        IsGunSold = ShopRules.ReadFlag(Runtime.Store, OwnershipKey);
        if (IsGunSold == 1)
            ShowOwnedLook();
    }

    /// <summary>Runs at start between the load and the first read of the ownership key.</summary>
    protected virtual void BeforeOwnershipIsRead() { }

    public void OnFrame() => IsGunSold = ShopRules.OfferOnce(Runtime.Store, OwnershipKey, BuyButton, WeaponPrice);

    /// <summary>Takes the price, records the gun as owned, starts the owned look's short wait and saves.</summary>
    public virtual void buyGun() => ShopRules.SellOnce(this, OwnershipKey, WeaponPrice, WaitTToClick());

    /// <summary>The owned look after a tenth of a second of game time; the purchase itself is already done.</summary>
    public IEnumerator<object?> WaitTToClick()
    {
        yield return Wait.Seconds(OwnedLookDelaySeconds);
        ShowOwnedLook();
    }

    private void ShowOwnedLook() => ShopRules.ApplyOwnedLook(BuyButton, EquipText, priceTextGameObject, LockPanal);
}

/// <summary>Gun 1's card, which also carries the testers' maintenance actions; no code calls them.</summary>
public sealed class BuyGun1 : GunShopEntry
{
    public const int AddedMoney = 10000;
    public const int TakenMoney = 5000;

    public override int GunNumber => 1;

    /// <summary>Marks gun 1 as equipped in the store; nothing reads the mark.</summary>
    public void Gun1Equiped() => Runtime.Store.SetInt(GameKeys.IsGun1Equiped, 1);

    /// <summary>
    /// Erases the whole store, the kits' progress included. The record in memory is left as it
    /// is and nothing is saved, so the next main-menu start is a first run again.
    /// </summary>
    public void ResetButton() => SavedVariables.DeleteAll(Runtime);

    public void AddMoney()
    {
        Variables.playerMoney = Money.Add(Variables.playerMoney, AddedMoney);
        SavedVariables.SaveVariables(Runtime);
    }

    /// <summary>Takes money with no lower bound: the purse may go negative.</summary>
    public void ReduceMoney()
    {
        Variables.playerMoney = Money.Subtract(Variables.playerMoney, TakenMoney);
        SavedVariables.SaveVariables(Runtime);
    }

    /// <summary>Zeroes the health packs, both look settings and the money, and saves.</summary>
    public void ReduceHealth()
    {
        Variables.totalHealthPacks = 0;
        Variables.SensitivityValue = 0f;
        Variables.SmoothnessValue = 0f;
        Variables.playerMoney = 0;
        SavedVariables.SaveVariables(Runtime);
    }
}

/// <summary>Gun 2 is given, never sold: its card marks it owned every time it starts.</summary>
public sealed class BuyGun2 : GunShopEntry
{
    public override int GunNumber => 2;

    protected override void BeforeOwnershipIsRead() => Runtime.Store.SetInt(OwnershipKey, 1);

    /// <summary>Gun 2 cannot be bought: nothing happens.</summary>
    public override void buyGun() { }
}

public sealed class BuyGun3 : GunShopEntry
{
    public override int GunNumber => 3;
}

public sealed class BuyGun4 : GunShopEntry
{
    public override int GunNumber => 4;
}

public sealed class BuyGun5 : GunShopEntry
{
    public override int GunNumber => 5;
}

public sealed class BuyGun6 : GunShopEntry
{
    public override int GunNumber => 6;
}
