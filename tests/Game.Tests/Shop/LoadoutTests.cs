/*
 * Checks the loadout page, whose cards take ownership from the keys the shop writes and whose
 * preview buttons choose which gun and gear item are shown. Most tests put ownership into the
 * store, by a purchase or directly, then load the loadout scene, because a card reads its key when
 * it starts. Equipping and previewing act inside the button press and need no frame. The fixture
 * uses one runtime for both scenes, so the store carries over from one page to the other.
 */
using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

public class LoadoutTests
{
    /// <summary>
    /// These are the cards that can be locked: six guns and two gear items. Health packs have no
    /// card here.
    /// </summary>
    private static readonly string[] AllEntries =
        ["GunEquip1", "GunEquip2", "GunEquip3", "GunEquip4", "GunEquip5", "GunEquip6", "GearEquip1", "GearEquip2"];

    [Fact]
    public void With_nothing_bought_every_card_but_the_issued_pistol_is_locked_even_before_the_shop_has_started()
    {
        var f = new ShopFixture(scene: ShopFixture.LoadoutScene);
        // A fresh installation's first loadout: the shop has not written gun 2's ownership yet,
        // and the card shows the pistol as the scene set it up, issued and equipped.
        foreach (var name in AllEntries)
            Assert.Equal(name != "GunEquip2", ShopFixture.IsLocked(f.Entry(name)));
        // This is checked as well because unlocked is not simply the opposite of locked: a card
        // with its lock shown and its button enabled would be neither.
        Assert.True(ShopFixture.IsUnlocked(f.Entry("GunEquip2")));
        Assert.True(f.Entry("GunEquip2").EquippedText.ActiveSelf);

        // Starting the shop writes gun 2's ownership, so this second loadout reads a stored 1
        // where the first found no key.
        f.Load(ShopFixture.ShopScene);
        f.Load(ShopFixture.LoadoutScene);
        foreach (var name in AllEntries)
            Assert.Equal(name == "GunEquip2", ShopFixture.IsUnlocked(f.Entry(name)));
        Assert.True(f.Entry("GunEquip2").EquippedText.ActiveSelf);
        Assert.Equal(1, f.Entry("GunEquip2").IsOwned);
    }

    [Fact]
    public void A_purchase_unlocks_its_card_at_the_next_load_of_the_page_and_health_packs_unlock_nothing()
    {
        var f = new ShopFixture(money: 10_000);
        f.Gun(3).buyGun();
        f.Shop.Grenades.buyGear();
        f.Shop.HealthPacks.buyGear();

        f.Load(ShopFixture.LoadoutScene);
        Assert.True(ShopFixture.IsUnlocked(f.Entry("GunEquip3")));
        Assert.True(ShopFixture.IsUnlocked(f.Entry("GearEquip2")));
        Assert.True(ShopFixture.IsLocked(f.Entry("GearEquip1")));
        // Of the eight cards, gun 2, gun 3 and the grenades are unlocked, which leaves five. Had
        // the health packs opened a card, the count would be four.
        Assert.Equal(5, AllEntries.Count(n => ShopFixture.IsLocked(f.Entry(n))));
        // Buying unlocks a card but does not equip it.
        Assert.False(f.Entry("GunEquip3").EquippedText.ActiveSelf);
    }

    [Fact]
    public void Ownership_is_read_when_the_page_starts_so_a_purchase_made_while_it_is_loaded_shows_after_the_next_load()
    {
        var f = new ShopFixture(scene: ShopFixture.LoadoutScene);

        // What a purchase on another page of the same scene writes.
        f.Store.SetInt(GameKeys.IsGunSold(5), 1);
        // Thirty frames, half a second of game time, rule out a card that reads its key again
        // late.
        f.Host.RunFrames(30);
        Assert.True(ShopFixture.IsLocked(f.Entry("GunEquip5")));

        f.Load(ShopFixture.LoadoutScene);
        Assert.True(ShopFixture.IsUnlocked(f.Entry("GunEquip5")));
    }

    [Fact]
    public void Equipping_shows_that_card_s_mark_and_leaves_the_others_and_gun_2_s_stays()
    {
        var f = new ShopFixture(stored: s =>
        {
            s.SetInt(GameKeys.IsGunSold(2), 1);
            s.SetInt(GameKeys.IsGunSold(4), 1);
            s.SetInt(GameKeys.IsGearSold(1), 1);
        }, scene: ShopFixture.LoadoutScene);

        // The cards were unlocked by the keys stored before the page started; without them these
        // buttons would be disabled and the presses would do nothing.
        f.Find<Button>("GunEquip4.ShowEquipedText").Activate();
        f.Find<Button>("GearEquip1.ShowEquipedText").Activate();
        f.Find<Button>("GunEquip2.ShowEquipedText").Activate();

        Assert.True(f.Entry("GunEquip4").EquippedText.ActiveSelf);
        Assert.True(f.Entry("GunEquip2").EquippedText.ActiveSelf);
        Assert.True(f.Entry("GearEquip1").EquippedText.ActiveSelf);
        Assert.False(f.Entry("GunEquip1").EquippedText.ActiveSelf);
        // A locked card's button does not press.
        f.Find<Button>("GunEquip5.ShowEquipedText").Activate();
        Assert.False(f.Entry("GunEquip5").EquippedText.ActiveSelf);
        // The choice is only shown: nothing is stored.
        Assert.False(f.Store.HasKey(GameKeys.IsGun1Equipped));
    }

    [Fact]
    public void Viewing_a_gun_and_then_a_gear_item_leaves_just_those_two_previews_shown()
    {
        var f = new ShopFixture(scene: ShopFixture.LoadoutScene);
        var m = f.Menu;
        SceneObject[] all = [m.Gun1, m.Gun2, m.Gun3, m.Gun4, m.Gun5, m.Gun6, m.Gear1, m.Gear2, m.Gear3];
        // One gun and one gear preview are shown from the start, so the later checks also prove
        // that these two are hidden again.
        Assert.Equal([m.Gun2, m.Gear1], all.Where(o => o.ActiveSelf));

        f.Find<Button>(nameof(WeaponsMenu.Gun3ButtonPressed)).Activate();
        f.Find<Button>(nameof(WeaponsMenu.Gear2ButtonPressed)).Activate();
        Assert.Equal([m.Gun3, m.Gear2], all.Where(o => o.ActiveSelf));

        // Gun buttons leave the gear preview alone, and the other way round.
        m.Gun6ButtonPressed();
        m.Gear3ButtonPressed();
        m.Gun1ButtonPressed();
        // Gear 3 was chosen between two gun presses and must outlast the second one, while gun 6
        // gives way to gun 1.
        Assert.Equal([m.Gun1, m.Gear3], all.Where(o => o.ActiveSelf));
    }
}
