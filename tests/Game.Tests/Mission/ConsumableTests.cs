/*
 * Follows health packs, grenades and look settings between the shared Variables, the saved store,
 * the screen and the player's rig. Build loads a mission with a player; a test then sets counts or
 * hit points, runs frames so that the screen components pick them up, and reads the button, the
 * texts or the store. Shots and look settings go through the hooks of CombatKit, called directly
 * as delegates. The first frame runs the mission start, which loads the saved variables, so counts
 * set before it last only if they were saved or no save exists.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game.Tests.Mission;

public class ConsumableTests
{
    // The screen's own health-pack button and grenade count, over a player rig of roles.
    private static (MissionFixture Fixture, HealthPackButton Health, GrenadeSupply Grenades) Build()
    {
        var f = new MissionFixture { WithPlayer = true }.Load("Mission1");
        var health = f.Find("addhealth").GetComponent<HealthPackButton>()!;
        var grenades = f.Find("GrenadesPanel").GetComponent<GrenadeSupply>()!;
        return (f, health, grenades);
    }

    /// <summary>
    /// The limit is strict: 99.9 leaves the button clickable and 100 does not. The count is shown
    /// as it stands, so -1 reads "-1", and it is formatted in the invariant culture so that the
    /// machine's locale cannot alter the expected text.
    /// </summary>
    [Theory]
    [InlineData(0, 50f, false)]
    [InlineData(-1, 50f, false)]
    [InlineData(1, 99.9f, true)]
    [InlineData(1, 100f, false)]
    [InlineData(3, 150f, false)]
    [InlineData(3, 0.5f, true)]
    public void The_button_is_clickable_with_a_pack_while_below_100_hit_points(int packs, float hitPoints, bool clickable)
    {
        var (f, health, _) = Build();
        f.Frames(1);
        Variables.Of(f.Runtime).TotalHealthPacks = packs;
        f.Health!.HitPoints = hitPoints;

        f.Frames(1);

        Assert.Equal(clickable, health.HealthButton.Interactable);
        Assert.Equal(packs.ToString(System.Globalization.CultureInfo.InvariantCulture), health.RemainingHealthPacks.Value);
    }

    [Fact]
    public void The_button_and_the_health_shown_follow_the_controller_to_another_player_and_lose_a_destroyed_one()
    {
        var (f, health, _) = Build();
        var display = f.Runtime.ActiveScene!.FindComponent<PlayerHealthDisplay>()!;
        f.Health!.HitPoints = 100f;
        f.Frames(1);
        Assert.Same(f.Health, health.PlayerHealth);
        Assert.Equal("100", display.HealthText.Value);

        var other = f.Runtime.ActiveScene!.CreateObject("Other");
        var otherHealth = other.AddComponent<PlayerHealth>();
        otherHealth.HitPoints = 40f;
        // Only the camera controller's player changes; the button and the health display must both
        // reach the new PlayerHealth through it within a frame.
        f.Find("MainCamera").GetComponent<CameraController>()!.Player = other;
        f.Frames(1);
        Assert.Same(otherHealth, health.PlayerHealth);
        Assert.Equal("40", display.HealthText.Value);
        // At 40 hit points the health condition is met, so the pack count alone decides.
        Assert.Equal(Variables.Of(f.Runtime).TotalHealthPacks >= 1, health.HealthButton.Interactable);

        other.Destroy();
        f.Frames(1);
        Assert.Null(health.PlayerHealth);
        Assert.False(health.HealthButton.Interactable);
    }

    /// <summary>
    /// A pack is worth 100 hit points, capped at the maximum: 30 of 150 becomes 130, while 40 of
    /// 100 stops at 100. At 80 of 80 the button still works, because it compares with 100 and not
    /// with the maximum, and the pack is spent for nothing. At 0.5 nothing is added either, yet the
    /// pack goes.
    /// </summary>
    [Theory]
    [InlineData(40f, 100f, 100f)]
    [InlineData(30f, 150f, 130f)]
    [InlineData(80f, 80f, 80f)]
    [InlineData(0.5f, 100f, 0.5f)]
    public void A_pack_heals_up_to_the_maximum_and_is_spent_and_saved_whatever_it_heals(float hitPoints, float max, float after)
    {
        var (f, health, _) = Build();
        f.Frames(1);
        Variables.Of(f.Runtime).TotalHealthPacks = 2;
        f.Health!.MaxHitPoints = max;
        f.Health.HitPoints = hitPoints;
        f.Frames(1);

        // No frame runs after the click, so healing, spending the pack and writing the store must
        // all happen within it.
        health.HealthButton.Activate();

        Assert.Equal(after, f.Health.HitPoints, 3);
        Assert.Equal(1, Variables.Of(f.Runtime).TotalHealthPacks);
        Assert.Equal(1, f.Runtime.Store.GetInt(GameKeys.TotalHealthPacks));
    }

    [Fact]
    public void At_start_the_button_follows_the_pack_count_alone()
    {
        var (f, health, _) = Build();
        Variables.Of(f.Runtime).TotalHealthPacks = 0;
        // The mission start loads the variables; with no save yet they stay as set.
        f.Frames(1);
        Assert.False(health.HealthButton.Interactable);
    }

    [Fact]
    public void The_grenades_held_reach_the_grenade_weapon_once_after_one_second()
    {
        var (f, _, grenades) = Build();
        f.AddWeapon(1, 30);
        // Two weapons share number 10. The grenades must go to the first of them only, passing
        // over weapon 1, which was added earlier.
        var grenadeWeapon = f.AddWeapon(10, 2, WeaponKind.Thrown).GetComponent<Weapon>()!;
        var second = f.AddWeapon(10, 0, WeaponKind.Thrown).GetComponent<Weapon>()!;
        Variables.Of(f.Runtime).TotalGrenades = 4;
        // Without this save the count would rest on there being no record for the mission start to
        // load.
        SavedVariables.SaveVariables(f.Runtime);
        f.Frames(1);

        // With the frame above this makes 59, just short of a second: the screen already shows 4
        // while the weapon keeps its own 2. Two more frames cross the second, and 2 + 4 gives 6.
        f.Frames(58);
        Assert.Equal(2, grenadeWeapon.Ammo);
        Assert.Equal("4", grenades.RemainingGrenades.Value);
        f.Frames(2);
        Assert.Equal(6, grenadeWeapon.Ammo);
        Assert.Equal(0, second.Ammo);
        Assert.Same(grenadeWeapon, grenades.GrenadeWeapon);

        // Further seconds must add nothing, which shows that the hand-over happens once and does
        // not repeat.
        f.Host.RunSeconds(3f);
        Assert.Equal(6, grenadeWeapon.Ammo);
    }

    [Fact]
    public void Every_shot_of_a_weapon_without_a_magazine_spends_a_grenade_held()
    {
        var (f, _, grenades) = Build();
        f.Frames(1);
        Variables.Of(f.Runtime).TotalGrenades = 1;

        // The weapon's number plays no part: 10 and 4 each spend one, taking the count from 1 to 0
        // and then to -1. It is not held at zero, and the screen shows it as it is.
        CombatKit.Hooks(f.Runtime).AmmunitionShot!(f.Parked(new Weapon { WeaponNumber = 10, Kind = WeaponKind.Thrown }));
        CombatKit.Hooks(f.Runtime).AmmunitionShot!(f.Parked(new Weapon { WeaponNumber = 4, Kind = WeaponKind.Thrown }));
        f.Frames(1);

        Assert.Equal(-1, Variables.Of(f.Runtime).TotalGrenades);
        Assert.Equal("-1", grenades.RemainingGrenades.Value);
    }

    [Fact]
    public void A_throw_after_the_frame_s_save_survives_an_enemy_that_starts_on_the_next_frame()
    {
        var (f, _, _) = Build();
        Variables.Of(f.Runtime).TotalGrenades = 3;
        SavedVariables.SaveVariables(f.Runtime);
        f.Frames(1);

        // The rig is created after the referee, so its throw lands after this frame's save; a
        // soldier spawned in the same frame starts next frame and reads the record back first.
        CombatKit.Hooks(f.Runtime).AmmunitionShot!(f.Parked(new Weapon { WeaponNumber = 10, Kind = WeaponKind.Thrown }));
        f.Runtime.ActiveScene!.CreateObject("Soldier").AddComponent<EnemyDamage>();
        f.Frames(1);

        // The throw has to be saved when it happens. Were only the variables changed, the
        // soldier's start would read the saved 3 back over the 2 and the thrown grenade would
        // return.
        Assert.Equal(2, Variables.Of(f.Runtime).TotalGrenades);
        Assert.Equal(2, f.Runtime.Store.GetInt(GameKeys.TotalGrenades));
    }

    [Fact]
    public void The_look_control_reads_the_stored_settings_and_missing_keys_read_zero()
    {
        var f = new MissionFixture();
        // Starting both at 9 shows that a missing key overwrites the field with zero; a field left
        // alone would still read 9.
        var look = new LookControl { Sensitivity = 9f, Smoothing = 9f };
        f.Runtime.RegisterScene("Look", scene => scene.CreateObject("Look").Attach(look));
        f.Runtime.LoadSceneNow("Look");

        CombatKit.Hooks(f.Runtime).LookSettings!(look);
        Assert.Equal((0f, 0f), (look.Sensitivity, look.Smoothing));

        f.Runtime.Store.SetFloat(GameKeys.SensitivityValue, 3f);
        f.Runtime.Store.SetFloat(GameKeys.SmoothnessValue, 0.3f);
        // The variables say 8 and the store says 3, so a result of 3 proves that the hook reads
        // the store.
        Variables.Of(f.Runtime).SensitivityValue = 8f;
        CombatKit.Hooks(f.Runtime).LookSettings!(look);
        Assert.Equal((3f, 0.3f), (look.Sensitivity, look.Smoothing));
    }
}
