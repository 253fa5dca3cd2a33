/*
 * Checks buying in the gear shop: grenades and health packs, which can be bought again and again,
 * and Gear 1, which is sold once. ShopFixture sets up the shop with a given amount of money, and
 * tests press a card's buy button or call buyGear, then compare the Variables record, the store
 * and the card itself. The consumable tests take an object name and run the same steps for both
 * items. Labels and buttons follow the record on the next frame, so a frame is run before they are
 * read.
 */
using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

public class GearShopTests
{
    public static TheoryData<string> Consumables => new() { GrenadeShopEntry.ObjectName, HealthPackShopEntry.ObjectName };

    /// <summary>
    /// This helper and the two after it treat any name other than the grenade's as health packs.
    /// </summary>
    private static ConsumableShopEntry Card(ShopFixture f, string name) => name == GrenadeShopEntry.ObjectName ? f.Shop.Grenades : f.Shop.HealthPacks;

    private static int Count(ShopFixture f, string name) => name == GrenadeShopEntry.ObjectName ? Variables.Of(f.Runtime).TotalGrenades : Variables.Of(f.Runtime).TotalHealthPacks;

    private static int OtherCount(ShopFixture f, string name) => name == GrenadeShopEntry.ObjectName ? Variables.Of(f.Runtime).TotalHealthPacks : Variables.Of(f.Runtime).TotalGrenades;

    [Theory]
    [MemberData(nameof(Consumables))]
    public void Two_purchases_with_twice_the_price_leave_no_money_add_two_and_touch_nothing_of_the_other_item(string name)
    {
        // The list counts from 0 and the sold flags from 1, so grenades are Gear[1] with flag 2
        // and health packs Gear[2] with flag 3.
        int price = name == GrenadeShopEntry.ObjectName ? ShopItems.Gear[1].Price : ShopItems.Gear[2].Price;
        var f = new ShopFixture(money: 2 * price);
        var card = Card(f, name);
        int other = OtherCount(f, name);
        string otherFlag = GameKeys.IsGearSold(name == GrenadeShopEntry.ObjectName ? 3 : 2);

        f.BuyButton(name).Activate();
        f.Host.RunFrame();
        // Exactly one price is left now, and having just enough must still allow a purchase.
        Assert.True(card.BuyButton.Interactable);
        f.BuyButton(name).Activate();
        f.Host.RunFrame();

        Assert.Equal(0, Variables.Of(f.Runtime).PlayerMoney);
        // The shop starts with three of each item, so two purchases make five.
        Assert.Equal(5, Count(f, name));
        Assert.Equal(card.CountLabel + "5", card.TotalBoughtText.Value);
        Assert.False(card.BuyButton.Interactable);
        Assert.Equal(other, OtherCount(f, name));
        Assert.False(f.Store.HasKey(otherFlag));
        Assert.Equal(1, card.IsGearSold);
        Assert.Equal(5, f.Store.GetInt(name == GrenadeShopEntry.ObjectName ? GameKeys.TotalGrenades : GameKeys.TotalHealthPacks));
    }

    /// <summary>
    /// A flag stored by an earlier purchase does not show the bought text on start. Only buying
    /// here does, and the buy button stays visible because the item can be bought again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Consumables))]
    public void A_card_already_bought_from_starts_as_the_scene_set_it_and_shows_bought_only_after_a_purchase_here(string name)
    {
        var f = new ShopFixture(money: 1000, stored: s => s.SetInt(GameKeys.IsGearSold(name == GrenadeShopEntry.ObjectName ? 2 : 3), 1));
        var card = Card(f, name);
        f.Host.RunFrames(3);
        Assert.False(card.EquipText.ActiveSelf);
        Assert.Equal("Price: " + card.WeaponPrice, card.priceText.Value);

        card.buyGear();
        Assert.True(card.EquipText.ActiveSelf);
        Assert.True(card.BuyButton.Object.ActiveSelf);

        // The chip answers the purchase and goes, and the next purchase brings it back.
        f.Host.RunSeconds(BoughtFlash.ShownSeconds + 0.1f);
        Assert.False(card.EquipText.ActiveSelf);
        card.buyGear();
        f.Host.RunFrame();
        Assert.True(card.EquipText.ActiveSelf);
    }

    [Fact]
    public void The_count_labels_follow_what_is_held_down_to_zero_with_no_upper_limit()
    {
        var f = new ShopFixture(money: 10);
        Assert.Equal("Grenade = 3", f.Shop.Grenades.TotalBoughtText.Value);
        Assert.Equal("Health Packs = 3", f.Shop.HealthPacks.TotalBoughtText.Value);

        Variables.Of(f.Runtime).TotalGrenades = 0;
        Variables.Of(f.Runtime).TotalHealthPacks = int.MaxValue;
        // The counts were changed in the record without a purchase, so the labels can only be
        // right if the card reads them again each frame.
        f.Host.RunFrame();
        Assert.Equal("Grenade = 0", f.Shop.Grenades.TotalBoughtText.Value);
        Assert.Equal("Health Packs = 2147483647", f.Shop.HealthPacks.TotalBoughtText.Value);

    }

    [Theory]
    [MemberData(nameof(Consumables))]
    public void A_purchase_at_the_32_bit_limit_adds_nothing_so_it_is_refused_and_costs_nothing(string name)
    {
        var f = new ShopFixture(money: 10000);
        var card = Card(f, name);
        if (name == GrenadeShopEntry.ObjectName)
            Variables.Of(f.Runtime).TotalGrenades = int.MaxValue;
        else
            Variables.Of(f.Runtime).TotalHealthPacks = int.MaxValue;
        f.Host.RunFrame();
        // The button depends on money alone, so it stays usable with a full count and the purchase
        // itself has to refuse. Adding one more to int.MaxValue would wrap to a negative count.
        Assert.True(card.BuyButton.Interactable);

        f.BuyButton(name).Activate();
        f.Host.RunFrame();

        Assert.Equal(10000, Variables.Of(f.Runtime).PlayerMoney);
        Assert.Equal(int.MaxValue, Count(f, name));
        Assert.False(card.EquipText.ActiveSelf);
        Assert.False(f.Store.HasKey(GameKeys.IsGearSold(name == GrenadeShopEntry.ObjectName ? 2 : 3)));
    }

    [Fact]
    public void Gear_1_is_sold_once_like_a_gun()
    {
        int price = ShopItems.Gear[0].Price;
        var f = new ShopFixture(money: price);
        var vest = f.Shop.Gear1;
        Assert.True(vest.BuyButton.Interactable);

        f.BuyButton(VestShopEntry.ObjectName).Activate();
        // Read before another frame runs, so the purchase must have stored the money itself.
        Assert.Equal(0, f.Store.GetInt(GameKeys.PlayerMoney, -1));
        Assert.Equal(1, f.Store.GetInt(GameKeys.IsGearSold(1)));
        f.Host.RunFrames(ShopFixture.TenthOfASecond);
        Assert.True(ShopFixture.HasOwnedLook(vest));

        // With plenty of money, only ownership can be what keeps the button disabled.
        Variables.Of(f.Runtime).PlayerMoney = 1_000_000;
        f.Host.RunFrame();
        Assert.False(vest.BuyButton.Interactable);
        // Loading the scene again builds a new card, which has to find out that the item is owned
        // and not rely on the old card.
        f.Load(ShopFixture.ShopScene);
        Assert.True(ShopFixture.HasOwnedLook(f.Shop.Gear1));
    }
}
