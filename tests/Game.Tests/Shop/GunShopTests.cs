/*
 * Exercises the shop page's cards through ShopFixture, which saves the money and stored keys a
 * test asks for, loads the shop scene and runs its first frame. Each test then presses a card's
 * button or calls its method directly, and compares the money in Variables, the saved values in
 * the store and the look of the card. Money and store change inside the call, the button's enabled
 * state follows on a frame step, and the owned look needs game time, so the frames run between two
 * checks matter. Loading a scene again stands for a new visit and shows what was really saved.
 */
using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

public class GunShopTests
{
    [Fact]
    public void At_start_every_card_shows_its_price_and_gun_2_alone_is_owned_for_nothing()
    {
        var f = new ShopFixture(money: 50_000);

        for (int gun = 1; gun <= 6; gun++)
        {
            var e = f.Gun(gun);
            // The text is filled in for gun 2 as well, although the owned look hides the object
            // that carries it.
            Assert.Equal("Price: " + e.WeaponPrice, e.priceText.Value);
            Assert.Equal(gun == 2, ShopFixture.HasOwnedLook(e));
            Assert.Equal(gun != 2, ShopFixture.HasForSaleLook(e));
            Assert.Equal(gun == 2 ? 1 : 0, e.IsGunSold);
        }
        // The fixture stored no ownership, so this 1 was written while the shop started. A gun not
        // owned gets no key at all, rather than a stored 0.
        Assert.Equal(1, f.Store.GetInt(GameKeys.IsGunSold(2)));
        Assert.False(f.Store.HasKey(GameKeys.IsGunSold(1)));
        Assert.Equal(50_000, Variables.Of(f.Runtime).PlayerMoney);

        // Pressing gun 2's buy action does nothing at all.
        f.Gun(2).buyGun();
        Assert.Equal(50_000, Variables.Of(f.Runtime).PlayerMoney);
    }

    [Fact]
    public void Prices_rise_from_gun_1_to_gun_6_and_the_cheapest_is_within_two_early_missions_of_pay()
    {
        // Index 1 is gun 2, which is issued and not sold, so it is left out and prices[0] is gun
        // 1.
        var prices = ShopItems.Guns.Where((_, i) => i != 1).Select(g => g.Price).ToList();
        // Sorting must leave the list as it was; two equal neighbours would still pass.
        Assert.Equal(prices.Order(), prices);
        // Missions 1 and 2 need 5 and 6 kills at 30 to 70 a kill; the dearest needs tens of missions.
        Assert.InRange(prices[0], 1, 11 * 50);
        // The floor is 30,000, worked out at the same 50 a kill as the upper limit of 550 for the
        // cheapest gun.
        Assert.True(prices[^1] >= 40 * 15 * 50, "the dearest gun is many missions away");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void Money_equal_to_the_price_enables_the_buy_button_and_one_less_disables_it(int gun)
    {
        // Guns are numbered from 1 and the list from 0, so gun 3 is at index 2.
        int price = ShopItems.Guns[gun - 1].Price;
        var f = new ShopFixture(money: price);
        Assert.True(f.Gun(gun).BuyButton.Interactable);

        // The button is brought up to date in the frame step, not when the money changes, so a
        // frame must run before the check.
        Variables.Of(f.Runtime).PlayerMoney = price - 1;
        f.Host.RunFrame();
        Assert.False(f.Gun(gun).BuyButton.Interactable);
    }

    [Fact]
    public void A_purchase_takes_the_price_and_saves_at_once_disables_the_button_next_frame_and_shows_owned_a_tenth_later()
    {
        var f = new ShopFixture(money: 5000);
        var gun = f.Gun(3);
        int price = gun.WeaponPrice;

        f.BuyButton("BuyGun3").Activate();

        // No frame has run since the press, so the charge, the saved money and the ownership key
        // must all come from the call itself.
        Assert.Equal(5000 - price, Variables.Of(f.Runtime).PlayerMoney);
        Assert.Equal(5000 - price, f.Store.GetInt(GameKeys.PlayerMoney));
        Assert.Equal(1, f.Store.GetInt(GameKeys.IsGunSold(3)));
        Assert.True(ShopFixture.HasForSaleLook(gun));
        f.Host.RunFrame();
        Assert.False(gun.BuyButton.Interactable);
        // Frame 1 ran above and these four make five, one short of the six in a tenth of a second.
        // The card must still look for sale here and change on the next frame.
        f.Host.RunFrames(ShopFixture.TenthOfASecond - 2);
        Assert.True(ShopFixture.HasForSaleLook(gun));
        f.Host.RunFrame();
        Assert.True(ShopFixture.HasOwnedLook(gun));

        // The next visit to the shop starts with the gun owned.
        f.Load(ShopFixture.ShopScene);
        // Loading builds a new page, so the card is looked up again; the variable gun still refers
        // to the card of the earlier visit.
        Assert.True(ShopFixture.HasOwnedLook(f.Gun(3)));
        Assert.Equal(5000 - price, Variables.Of(f.Runtime).PlayerMoney);
    }

    [Theory]
    [InlineData("BuyGun3")]
    [InlineData("BuyGun6")]
    [InlineData("BuyGear1")]
    public void Two_presses_between_the_same_two_frames_buy_a_thing_sold_once_once(string card)
    {
        var f = new ShopFixture(money: 100_000);
        // The last character gives the gun's number: "BuyGun6" ends in '6', and '6' - '0' is 6.
        // The gear card takes its price from the item list.
        int price = card == "BuyGear1" ? ShopItems.Gear[0].Price : f.Gun(card[^1] - '0').WeaponPrice;

        // Both presses are handled before the next frame step could disable the button.
        f.BuyButton(card).Activate();
        f.BuyButton(card).Activate();
        f.Host.RunFrame();

        // A second charge would leave 100,000 less twice the price, both here and in the store.
        Assert.Equal(100_000 - price, Variables.Of(f.Runtime).PlayerMoney);
        Assert.Equal(100_000 - price, f.Store.GetInt(GameKeys.PlayerMoney));
    }

    [Fact]
    public void With_the_game_frozen_a_purchase_is_made_and_saved_but_the_owned_look_waits_for_game_time()
    {
        var f = new ShopFixture(money: 1000);
        // Frames still run at scale 0, but game time stands still. That separates what the
        // purchase does at once from what waits for time.
        f.Runtime.Time.Scale = 0f;

        f.Gun(1).buyGun();
        // Sixty frames are ten times the usual wait, so a delay counted in frames instead of game
        // time would show up here.
        f.Host.RunFrames(60);

        Assert.Equal(1000 - f.Gun(1).WeaponPrice, f.Store.GetInt(GameKeys.PlayerMoney));
        Assert.Equal(1, f.Store.GetInt(GameKeys.IsGunSold(1)));
        Assert.True(ShopFixture.HasForSaleLook(f.Gun(1)));

        f.Runtime.Time.Scale = 1f;
        // The look is still pending after the freeze, and the change arrives without another
        // purchase.
        f.Host.RunFrames(ShopFixture.TenthOfASecond);
        Assert.True(ShopFixture.HasOwnedLook(f.Gun(1)));
    }

    [Fact]
    public void Taking_5000_from_3000_leaves_a_debt_and_every_priced_card_then_stays_disabled()
    {
        var f = new ShopFixture(money: 3000);

        // The method takes a fixed 5000 and does not stop at zero: 3000 - 5000 is -2000.
        f.Shop.Gun1.ReduceMoney();
        f.Host.RunFrame();

        Assert.Equal(-2000, Variables.Of(f.Runtime).PlayerMoney);
        Assert.Equal(-2000, f.Store.GetInt(GameKeys.PlayerMoney));
        // The filter leaves out a gun priced at zero; this test makes no claim about its button.
        Assert.All(f.Shop.Guns.Where(g => g.WeaponPrice > 0), g => Assert.False(g.BuyButton.Interactable));
        Assert.False(f.Shop.Gear1.BuyButton.Interactable);
        Assert.False(f.Shop.Grenades.BuyButton.Interactable);
        Assert.False(f.Shop.HealthPacks.BuyButton.Interactable);
    }

    [Fact]
    public void Adding_money_twice_adds_20000_and_saves_each_time_and_a_purse_at_the_limit_stays_there()
    {
        var f = new ShopFixture(money: 7);
        f.Shop.Gun1.AddMoney();
        Assert.Equal(10_007, f.Store.GetInt(GameKeys.PlayerMoney));
        f.Shop.Gun1.AddMoney();
        Assert.Equal(20_007, f.Store.GetInt(GameKeys.PlayerMoney));

        // Adding 10,000 here would overflow an int and wrap to a large debt, so the sum has to
        // stop at the largest int. The subtraction below is held at the smallest int in the same
        // way.
        Variables.Of(f.Runtime).PlayerMoney = int.MaxValue - 5;
        f.Shop.Gun1.AddMoney();
        Assert.Equal(int.MaxValue, Variables.Of(f.Runtime).PlayerMoney);
        Variables.Of(f.Runtime).PlayerMoney = int.MinValue + 5;
        f.Shop.Gun1.ReduceMoney();
        Assert.Equal(int.MinValue, Variables.Of(f.Runtime).PlayerMoney);
    }

    [Fact]
    public void Zeroing_health_zeroes_packs_look_settings_and_money_in_the_store_too_and_the_equip_flag_is_stored()
    {
        var f = new ShopFixture(money: 900);
        // Values other than zero are set first, so that the zeros checked below can only come from
        // the call.
        Variables.Of(f.Runtime).SensitivityValue = 3f;
        Variables.Of(f.Runtime).SmoothnessValue = 0.3f;

        f.Shop.Gun1.ReduceHealth();
        f.Shop.Gun1.MarkGun1Equipped();

        // The default of -1 tells a stored 0 from a missing key, which would otherwise read the
        // same.
        Assert.Equal(0, f.Store.GetInt(GameKeys.TotalHealthPacks, -1));
        Assert.Equal(0f, f.Store.GetFloat(GameKeys.SensitivityValue, -1f));
        Assert.Equal(0f, f.Store.GetFloat(GameKeys.SmoothnessValue, -1f));
        Assert.Equal(0, f.Store.GetInt(GameKeys.PlayerMoney, -1));
        // Grenades keep their starting count of 3, so the call zeroes a chosen set of values and
        // not the whole record.
        Assert.Equal(3, f.Store.GetInt(GameKeys.TotalGrenades, -1));
        Assert.Equal(1, f.Store.GetInt(GameKeys.IsGun1Equipped));
    }

    [Fact]
    public void Erasing_everything_takes_the_kits_progress_too_leaves_the_cards_as_they_are_and_the_next_load_shows_only_gun_2_owned()
    {
        // The keys cover a gun, the first-run mark, a numbered slot and the progress kit. Erasing
        // by a list of the shop's own keys would leave some behind.
        var f = new ShopFixture(money: 20_000, stored: s =>
        {
            s.SetInt(GameKeys.IsGunSold(4), 1);
            s.SetInt(GameKeys.FirstTimeOpening, 0);
            s.SetInt(GameKeys.SlotKey(GameKeys.SavedVariable, 3), 1);
            s.SetInt(Kits.Progress.LevelProgressKit.CompletedKey("Mission1"), 1);
        });
        Assert.True(ShopFixture.HasOwnedLook(f.Gun(4)));

        f.Shop.Gun1.ResetButton();

        Assert.Equal(0, f.Store.Count);
        // Only the store is emptied; the money in memory stays until something else changes it.
        Assert.Equal(20_000, Variables.Of(f.Runtime).PlayerMoney);
        Assert.True(FirstRunSetup.IsFirstRun(f.Runtime));
        // The cards do not read the store again while the page is loaded, so gun 4 keeps its owned
        // look until the next load.
        f.Host.RunFrames(3);
        Assert.True(ShopFixture.HasOwnedLook(f.Gun(4)));

        f.Load(ShopFixture.ShopScene);
        for (int gun = 1; gun <= 6; gun++)
            Assert.Equal(gun == 2, ShopFixture.HasOwnedLook(f.Gun(gun)));
        // Being enabled takes money at least equal to the price, so the purse must still cover gun
        // 4 after the page has started from an empty store.
        Assert.True(f.Gun(4).BuyButton.Interactable);
    }

    /// <summary>
    /// Only the integer 1 means owned, and a gun is for sale when its key is missing. These values
    /// are neither, including a float and a string that look like 1. The first column is the text
    /// shown when a case fails.
    /// </summary>
    public static TheoryData<string, StoredValue> OtherFlagValues => new()
    {
        { "2", StoredValue.Of(2) },
        { "-1", StoredValue.Of(-1) },
        { "5", StoredValue.Of(5) },
        { "the float 1.0", StoredValue.Of(1f) },
        { "the float 0.0", StoredValue.Of(0f) },
        { "the string \"1\"", StoredValue.Of("1") },
        { "an empty string", StoredValue.Of(string.Empty) },
    };

    [Theory]
    [MemberData(nameof(OtherFlagValues))]
    public void An_ownership_key_holding_another_value_leaves_the_gun_neither_owned_nor_buyable_nor_unlocked(string what, StoredValue value)
    {
        var f = new ShopFixture(money: 100_000, stored: s =>
        {
            s.Set(GameKeys.IsGunSold(4), value);
            s.Set(GameKeys.IsGearSold(1), value);
            s.Set(GameKeys.IsGearSold(2), value);
        });
        f.Host.RunFrames(3);

        // The card keeps its for-sale look but cannot be pressed. Money is not the reason: gun 4
        // is buyable with 20,000 in the erasing test, and 100,000 is held here.
        Assert.True(ShopFixture.HasForSaleLook(f.Gun(4)), what);
        Assert.False(f.Gun(4).BuyButton.Interactable, what);
        Assert.False(ShopFixture.HasOwnedLook(f.Shop.Gear1), what);
        Assert.False(f.Shop.Gear1.BuyButton.Interactable, what);
        // A grenade's flag plays no part in buying more grenades.
        Assert.True(f.Shop.Grenades.BuyButton.Interactable, what);

        // The loadout reads the same keys by its own code, so it is checked apart from the shop
        // and must keep the cards locked.
        f.Load(ShopFixture.LoadoutScene);
        Assert.True(ShopFixture.IsLocked(f.Entry("GunEquip4")), what);
        Assert.True(ShopFixture.IsLocked(f.Entry("GearEquip1")), what);
        Assert.True(ShopFixture.IsLocked(f.Entry("GearEquip2")), what);
    }
}
