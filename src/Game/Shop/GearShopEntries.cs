using System.Globalization;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>Gear 1's card, the vest: sold once, exactly like a gun, under "IsGearSold1".</summary>
public sealed class VestShopEntry : Component, IFrameStep
{
    /// <summary>The card's object name, as scripts and tests find it.</summary>
    public const string ObjectName = "BuyGear1";

    public int WeaponPrice;
    public int IsGearSold;
    public Button BuyButton = null!;
    public SceneObject EquipText = null!;
    public Text priceText = null!;
    public SceneObject priceTextGameObject = null!;
    public SceneObject LockPanel = null!;

    private static string OwnershipKey => GameKeys.IsGearSold(1);

    protected override void OnStart()
    {
        ShopSales.ShowPriceAndLoad(this, priceText, WeaponPrice);
        IsGearSold = ShopSales.ReadFlag(Runtime.Store, OwnershipKey);
        if (IsGearSold == 1)
            ShowOwnedLook();
    }

    public void OnFrame() => IsGearSold = ShopSales.OfferOnce(Runtime.Store, OwnershipKey, BuyButton, WeaponPrice);

    /// <summary>Takes the price, records the gear as owned, starts the owned look's short wait and saves.</summary>
    public void buyGear() => ShopSales.SellOnce(this, OwnershipKey, WeaponPrice, WaitToClick());

    public IEnumerator<object?> WaitToClick()
    {
        yield return Wait.Seconds(GunShopEntry.OwnedLookDelaySeconds);
        ShowOwnedLook();
    }

    private void ShowOwnedLook() => ShopSales.ApplyOwnedLook(BuyButton, EquipText, priceTextGameObject, LockPanel);
}

/// <summary>
/// A card that sells one of a consumable at a time, as often as the player can pay, and shows
/// how many are held; the missions spend the same count.
/// </summary>
public abstract class ConsumableShopEntry : Component, IFrameStep
{
    public int WeaponPrice;
    public int IsGearSold;
    public Button BuyButton = null!;
    public SceneObject EquipText = null!;
    public Text priceText = null!;
    public Text TotalBoughtText = null!;

    // The label is rebuilt only when the count changes, so an open shop makes no string a frame.
    private int _shownCount;
    private bool _shown;

    /// <summary>The count this card sells, in the game variables.</summary>
    protected abstract int Count { get; set; }

    /// <summary>What the count label starts with.</summary>
    public abstract string CountLabel { get; }

    /// <summary>The gear number of the flag set by every purchase.</summary>
    protected abstract int GearNumber { get; }

    protected override void OnStart() => ShopSales.ShowPriceAndLoad(this, priceText, WeaponPrice);

    public void OnFrame()
    {
        int count = Count;
        if (!_shown || count != _shownCount)
        {
            _shown = true;
            _shownCount = count;
            TotalBoughtText.Value = CountLabel + count.ToString(CultureInfo.InvariantCulture);
        }
        IsGearSold = ShopSales.ReadFlag(Runtime.Store, GameKeys.IsGearSold(GearNumber));
        BuyButton.Interactable = Variables.Of(Runtime).PlayerMoney >= WeaponPrice;
    }

    /// <summary>One more held, the price taken, the flag set, the bought label shown, and saved; refused, at no cost, when the count is at its limit.</summary>
    public void buyGear()
    {
        if (Count == int.MaxValue)
            return;
        Count = Money.Add(Count, 1);
        var variables = Variables.Of(Runtime);
        variables.PlayerMoney = Money.Subtract(variables.PlayerMoney, WeaponPrice);
        Runtime.Store.SetInt(GameKeys.IsGearSold(GearNumber), 1);
        EquipText.Show();
        SavedVariables.SaveVariables(Runtime);
    }
}

/// <summary>The grenades' card.</summary>
public sealed class GrenadeShopEntry : ConsumableShopEntry
{
    /// <summary>The card's object name, as scripts and tests find it.</summary>
    public const string ObjectName = "BuyGear2";

    public const string Label = "Grenade = ";

    protected override int Count
    {
        get => Variables.Of(Runtime).TotalGrenades;
        set => Variables.Of(Runtime).TotalGrenades = value;
    }

    public override string CountLabel => Label;

    protected override int GearNumber => 2;
}

/// <summary>The health packs' card.</summary>
public sealed class HealthPackShopEntry : ConsumableShopEntry
{
    /// <summary>The card's object name, as scripts and tests find it.</summary>
    public const string ObjectName = "BuyGear3";

    public const string Label = "Health Packs = ";

    protected override int Count
    {
        get => Variables.Of(Runtime).TotalHealthPacks;
        set => Variables.Of(Runtime).TotalHealthPacks = value;
    }

    public override string CountLabel => Label;

    protected override int GearNumber => 3;
}
