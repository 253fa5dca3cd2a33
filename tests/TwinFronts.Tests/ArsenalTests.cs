/*
 * Starts the game with a prepared settings store and checks which guns and armour the player ends
 * up with. StartMission fills the store between creating the runtime and loading the first scene,
 * and returns a session that the caller must dispose. RigOf and Describe turn a rig into plain
 * values so that two missions can be compared, while BotPlayed and the window test write the store
 * to a data folder and go through the command line instead. The remaining tests work on the menu's
 * toggles and buttons and on the figures shown in the shop.
 */
using System.Numerics;
using System.Text.Json;
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Combat;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>
/// The arsenal in the real game: off, whatever was bought and equipped changes nothing in a
/// mission; on, the bought guns join the rig with their own figures and the equipped one is in hand.
/// </summary>
public sealed class ArsenalTests : IDisposable
{
    /// <summary>
    /// Each test case has its own instance and so its own folder, which holds the settings files
    /// and screenshots until Dispose removes it.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>A player who bought every gun and the vest, and marked gun 4 equipped.</summary>
    private static void BuyEverything(SettingsStore store)
    {
        // Guns are numbered from 1 up to and including GunCount. The option that turns the arsenal
        // on is left alone, so that each caller can decide it.
        for (int gun = 1; gun <= GameKeys.GunCount; gun++)
            store.SetInt(GameKeys.IsGunSold(gun), 1);
        store.SetInt(GameKeys.IsGearSold(1), 1);
        store.SetInt(ArsenalKeys.EquippedGun, 4);
    }

    /// <summary>A mission started as the executable starts one, with the store set up first.</summary>
    private static (GameSession Session, HeadlessHost Host) StartMission(string level, Action<SettingsStore> stored)
    {
        // OpenStore is off and the test's own callback fills the store instead. That must happen
        // before LoadFirstScene, because the mission builds its weapons from what the store holds
        // at that time.
        var session = GameSetup.CreateRuntime(new GameOptions { Scene = level, OpenStore = false, Seed = 3 });
        stored(session.Runtime.Store);
        session.LoadFirstScene();
        var host = new HeadlessHost(session.Runtime);
        host.RunFrames(3);
        return (session, host);
    }

    /// <summary>
    /// Writes one line per weapon with its name, number, figures and ammunition, and marks the one
    /// in hand. Comparing two such texts compares whole rigs, and a failure shows which figure
    /// differs. Counting the lines gives the number of weapons.
    /// </summary>
    private static string Describe(WeaponsManager weapons) => string.Join("\n", Enumerable.Range(0, weapons.Weapons.Count).Select(i =>
    {
        var w = weapons.WeaponAt(i)!;
        return $"{weapons.Weapons[i].Name} #{w.WeaponNumber} {w.DisplayName} {w.Kind} dmg {w.Damage} x{w.Pellets} every {w.FireInterval} mag {w.Magazine}/{w.MagazineSize} +{w.Ammo}{(i == weapons.CurrentIndex ? " in hand" : "")}";
    }));

    /// <summary>
    /// Copies the description and the armour share out before the session is disposed, so the
    /// result can be compared afterwards. Tuples compare by value, so one Equal covers both parts.
    /// </summary>
    private static (string Weapons, float Armour) RigOf(Action<SettingsStore> stored)
    {
        var (session, _) = StartMission("Mission1", stored);
        try
        {
            var player = CombatKit.Player(session.Runtime)!;
            return (Describe(player.Weapons!), player.Health.ArmourShare);
        }
        finally
        {
            session.Dispose();
        }
    }

    /// <summary>
    /// Null stands for an option that was never stored. The others show that a stored 0, 2 or -1
    /// also counts as off, so the option is not simply "anything but zero".
    /// </summary>
    public static TheoryData<int?> OffValues() => new((int?[])[null, 0, 2, -1]);

    [Theory]
    [MemberData(nameof(OffValues))]
    public void With_the_option_off_every_purchase_and_selection_leaves_the_missions_weapons_as_a_fresh_stores(int? option)
    {
        var fresh = RigOf(_ => { });
        var bought = RigOf(store =>
        {
            BuyEverything(store);
            if (option is { } o)
                store.SetInt(ArsenalKeys.Enabled, o);
        });

        Assert.Equal(fresh, bought);
        // Equal rigs could both be wrong, so the fresh one is also pinned down: four weapons and
        // no armour.
        Assert.Equal(4, fresh.Weapons.Split('\n').Length);
        Assert.Equal(0f, fresh.Armour);
    }

    /// <summary>
    /// Plays one mission through the command line with the bot and a fixed seed, and returns the
    /// parsed summary. With no callback the data folder stays empty, which is the fresh store.
    /// Otherwise the settings are flushed to disk first, since the run reads them from there.
    /// </summary>
    private JsonElement BotPlayed(string folder, Action<SettingsStore>? stored)
    {
        var path = _data.File(folder);
        Directory.CreateDirectory(path);
        if (stored != null)
        {
            var store = new SettingsStore();
            stored(store);
            new SettingsFile(store, path, new Log()).Flush();
        }
        var r = CliHarness.Run("--headless", "--scene", "Mission1", "--autoplay", "--seed", "7", "--summary", "--data-dir", path);
        Assert.Equal(0, r.Exit);
        return r.Summary();
    }

    [Fact]
    public void With_the_option_off_a_bot_played_mission_after_buying_and_equipping_everything_ends_as_on_a_fresh_store()
    {
        var fresh = BotPlayed("fresh", null);
        var bought = BotPlayed("bought", store =>
        {
            BuyEverything(store);
            store.SetInt(ArsenalKeys.Enabled, 0);
        });

        // The raw JSON text is compared, so even a last digit or a changed order of properties
        // counts as a difference. The equal frame counts show that both missions took the same
        // time.
        foreach (var part in new[] { "mission", "combat", "variables", "frames" })
            Assert.Equal(fresh.GetProperty(part).GetRawText(), bought.GetProperty(part).GetRawText());
        // Guards against two runs that agree only because both went wrong early. Checking the
        // fresh one is enough, as the mission parts were just found equal.
        Assert.Equal("won", fresh.GetProperty("mission").GetProperty("result").GetString());
    }

    /// <summary>
    /// Buys guns 4 and 5 but not the vest, so the rig should grow from four weapons to six while
    /// the armour share stays at zero. The HUD must name the same weapon as the rig.
    /// </summary>
    [Fact]
    public void With_the_option_on_the_bought_guns_join_the_standard_four_and_the_equipped_shotgun_fires_several_pellets_a_shot()
    {
        var (session, host) = StartMission("Mission1", store =>
        {
            store.SetInt(ArsenalKeys.Enabled, 1);
            store.SetInt(GameKeys.IsGunSold(4), 1);
            store.SetInt(GameKeys.IsGunSold(5), 1);
            store.SetInt(ArsenalKeys.EquippedGun, 4);
        });
        try
        {
            var player = CombatKit.Player(session.Runtime)!;
            var weapons = player.Weapons!;
            Assert.Equal(["Rifle", "Pistol", "Knife", "Grenade", "Gun4", "Gun5"], weapons.Weapons.Select(w => w.Name));
            var shotgun = weapons.CurrentWeapon!;
            Assert.Equal("BREACHER SHOTGUN", shotgun.DisplayName);
            Assert.Equal("BREACHER SHOTGUN", player.Hud!.WeaponName.Value);
            // Only the weapon in hand should be showing, so the rifle at index 0, otherwise the
            // first choice, has to be switched off.
            Assert.True(shotgun.Object.ActiveInScene);
            Assert.False(weapons.Weapons[0].ActiveSelf);

            host.RunSeconds(0.5f);
            Assert.True(shotgun.TryFire());
            var figures = ArsenalGuns.Of(4);
            // One pull of the trigger counts as one shot and takes one round from the magazine,
            // however many pellets leave the barrel.
            Assert.Equal(1, shotgun.ShotsFired);
            Assert.Equal(figures.Pellets, shotgun.PelletsFired);
            Assert.True(figures.Pellets >= 6);
            Assert.Equal(figures.MagazineSize - 1, shotgun.Magazine);
            Assert.Equal(0f, player.Health.ArmourShare);
        }
        finally
        {
            session.Dispose();
        }
    }

    /// <summary>
    /// Pairs the stored gun number with the weapon expected in hand. The test sells only gun 3, so
    /// 0 (none marked) and 6 (not bought) both fall back to the rifle, while 2 needs no purchase
    /// because the pistol is part of the standard rig.
    /// </summary>
    public static TheoryData<int, string> EquippedGuns() => new()
    {
        { 0, "RIFLE" },
        { 2, "PISTOL" },
        { 3, "RANGER CARBINE" },
        // Remembered but not bought: the standard rifle.
        { 6, "RIFLE" },
    };

    [Theory]
    [MemberData(nameof(EquippedGuns))]
    public void The_gun_last_marked_equipped_is_in_hand_when_it_is_in_the_rig(int equipped, string inHand)
    {
        var (session, _) = StartMission("Mission1", store =>
        {
            store.SetInt(ArsenalKeys.Enabled, 1);
            store.SetInt(GameKeys.IsGunSold(3), 1);
            store.SetInt(ArsenalKeys.EquippedGun, equipped);
        });
        try
        {
            Assert.Equal(inHand, CombatKit.Player(session.Runtime)!.Weapons!.CurrentWeapon!.DisplayName);
        }
        finally
        {
            session.Dispose();
        }
    }

    /// <summary>
    /// Deals 50 damage to a player with 100 hit points. Without the vest all 50 is lost and 50
    /// remains; with it the loss shrinks by VestShare. Values are compared to three decimals
    /// because the share is a floating-point factor.
    /// </summary>
    [Theory]
    [InlineData(false, 50f)]
    [InlineData(true, 50f * (1f - ArsenalGuns.VestShare))]
    public void A_bought_vest_takes_its_share_of_the_damage(bool vest, float lost)
    {
        var (session, _) = StartMission("Mission1", store =>
        {
            store.SetInt(ArsenalKeys.Enabled, 1);
            if (vest)
                store.SetInt(GameKeys.IsGearSold(1), 1);
        });
        try
        {
            var health = CombatKit.Player(session.Runtime)!.Health;
            health.ApplyDamage(50f, Vector3.Zero);
            Assert.Equal(lost, health.DamageTaken, 3);
            Assert.Equal(100f - lost, health.HitPoints, 3);
        }
        finally
        {
            session.Dispose();
        }
    }

    /// <summary>
    /// Follows the option through the menu in one sitting, so each step relies on the store left by
    /// the one before: equip while off, turn on, equip again, turn off in the settings, reload and
    /// erase.
    /// </summary>
    [Fact]
    public void The_toggles_store_the_option_the_equip_button_remembers_its_gun_only_while_it_is_on_and_erase_all_turns_it_off()
    {
        var (session, host) = StartMission(SceneNames.MainMenu, store => store.SetInt(GameKeys.IsGunSold(3), 1));
        try
        {
            var runtime = session.Runtime;
            var scene = runtime.ActiveScene!;
            var store = runtime.Store;
            scene.FindComponent<MainMenuManager>()!.PlayButtonPressed();
            host.RunFrames(2);
            var loadout = scene.Find(MainMenuScreen.LoadoutPrefix + "." + ArsenalSetting.ObjectName)!.GetComponent<Toggle>()!;
            var equip = scene.Find("GunEquip3.ShowEquipedText")!.GetComponent<Button>()!;
            Assert.Equal(ArsenalSetting.Label, loadout.Label);

            // With the option off the button still shows the gun as equipped, but nothing may be
            // written to the store.
            equip.Activate();
            Assert.False(store.TryGet(ArsenalKeys.EquippedGun, out _));
            Assert.True(scene.Find("GunEquip3.EquipedText")!.ActiveSelf);

            // Puts the toggle in a known off state without raising its event, so that the next
            // line is a real change and has to write the option.
            loadout.SetWithoutNotify(false);
            loadout.IsOn = true;
            Assert.Equal(1, store.GetInt(ArsenalKeys.Enabled));
            equip.Activate();
            Assert.Equal(3, store.GetInt(ArsenalKeys.EquippedGun));

            var panel = scene.Find(MainMenuManager.SettingsPanelName)!;
            var settings = panel.FindChild(ArsenalSetting.ObjectName)!.GetComponent<Toggle>()!;
            // The settings toggle is a different object from the one on the loadout screen. After
            // the panel is shown and a frame has run, it must display the value the other one
            // stored.
            panel.Show();
            host.RunFrame();
            Assert.True(settings.IsOn);
            settings.IsOn = false;
            // The default of -1 tells a stored 0 from a missing key: turning the option off has to
            // write it, not remove it.
            Assert.Equal(0, store.GetInt(ArsenalKeys.Enabled, -1));

            // The next load shows the remembered gun as equipped.
            settings.IsOn = true;
            // The load completes during the following frames and replaces the scene, so the
            // objects found earlier are stale and have to be looked up again.
            runtime.LoadScene(SceneNames.MainMenu);
            host.RunFrames(3);
            scene = runtime.ActiveScene!;
            scene.FindComponent<MainMenuManager>()!.PlayButtonPressed();
            host.RunFrames(2);
            Assert.True(scene.Find("GunEquip3.EquipedText")!.ActiveSelf);
            Assert.False(scene.Find("GunEquip4.EquipedText")!.ActiveSelf);

            // After erasing, the option reads as off and the equipped gun as 0, the value for
            // none.
            SavedVariables.DeleteAll(runtime);
            Assert.False(ArsenalKeys.IsOn(store));
            Assert.Equal(0, ArsenalKeys.ReadEquippedGun(store));
        }
        finally
        {
            session.Dispose();
        }
    }

    [Fact]
    public void The_shop_cards_bars_are_the_guns_figures_and_the_pistols_figures_are_the_kits()
    {
        // Gun numbers start at 1 and the shop's list at 0, hence the gun - 1.
        for (int gun = 1; gun <= GameKeys.GunCount; gun++)
            Assert.Equal(ArsenalGuns.Of(gun).Bars, ShopItems.Guns[gun - 1].Stats);
        Assert.Equal(("Protection", ArsenalGuns.VestShare), ShopItems.Gear[0].Stats[0]);
        // Bars grow with the figure they show.
        var byDamage = ArsenalGuns.Guns.OrderBy(g => g.DamagePerShot).Select(g => g.Bars[0].Value).ToList();
        // The bars were put in order of damage per shot, so sorting them again must change
        // nothing. Two guns with equal bars are still accepted.
        Assert.Equal(byDamage.Order(), byDamage);

        var (session, _) = StartMission("Mission1", _ => { });
        try
        {
            // Compares the shop's figures for the issued pistol with the pistol in a real mission.
            // No shot has been fired, so its spare ammunition is still the starting amount.
            var pistol = CombatKit.Player(session.Runtime)!.Weapons!.FindByNumber(ArsenalGuns.IssuedGun)!;
            var figures = ArsenalGuns.Of(ArsenalGuns.IssuedGun);
            Assert.Equal((figures.Damage, figures.Pellets, figures.FireInterval, figures.MagazineSize, figures.SpareRounds, figures.Range, figures.ReloadSeconds),
                (pistol.Damage, pistol.Pellets, pistol.FireInterval, pistol.MagazineSize, pistol.Ammo, pistol.Range, pistol.ReloadSeconds));
        }
        finally
        {
            session.Dispose();
        }
    }

    /// <summary>
    /// Covers the whole way from a settings file on disk through the command line to the picture,
    /// which the tests on a headless host cannot show.
    /// </summary>
    [Fact]
    public void In_a_window_the_bought_shotgun_is_in_hand_in_Mission1_and_on_the_screenshot()
    {
        Assert.SkipUnless(DisplayProbe.Problem() == null, "No display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run)");
        var store = new SettingsStore();
        store.SetInt(ArsenalKeys.Enabled, 1);
        store.SetInt(GameKeys.IsGunSold(4), 1);
        store.SetInt(ArsenalKeys.EquippedGun, 4);
        // The file has to be written before the run, which is pointed at the same folder by
        // --data-dir.
        new SettingsFile(store, _data.Path, new Log()).Flush();
        var shot = _data.File("shotgun.png");

        var r = CliHarness.Run("--scene", "Mission1", "--frames", "60", "--screenshot", shot, "--summary", "--data-dir", _data.Path);

        // Passing the error output as the message makes a failed start explain itself in the test
        // report.
        Assert.True(r.Exit == 0, r.Err);
        Assert.Equal("BREACHER SHOTGUN", r.Summary().GetProperty("combat").GetProperty("weapon").GetString());
        var image = Screenshot.Load(shot);
        var colours = new HashSet<(byte, byte, byte)>();
        // The gun fills the lower right of the view.
        for (int y = 450; y < 700; y += 10)
        {
            for (int x = 700; x < 1000; x += 10)
                colours.Add(image.Pixel(x, y));
        }
        // The 25 by 30 grid gives 750 samples. A bare patch of ground or sky would yield few
        // colours, while a shaded gun yields many.
        Assert.True(colours.Count >= 8, $"only {colours.Count} colours where the gun is held");
    }
}
