/*
 * Exercises the player's weapons from input to outcome: magazines and spare ammunition, the
 * AmmunitionShot hook, reloading, switching, the HUD text and grenade blasts. Each test gets its
 * scene from RigInArena, and those that use input feed taps or held buttons into the runtime or
 * host and run frames so that the input is handled. Hooks and event handlers are attached before
 * the shot they watch. Several tests read a count from both the Weapon and the HUD, so state and
 * display must agree.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;
using TwinFronts.Testing;

namespace TwinFronts.Kits.Tests.Combat;

public class CombatWeaponTests
{
    /// <summary>
    /// Places the player at Z 10 and returns with the rifle, the first weapon, raised; without
    /// those frames a tap straight afterwards could find it not yet ready to fire.
    /// </summary>
    private static (EngineRuntime Runtime, HeadlessHost Host, PlayerRig Rig) RigInArena(bool crates = false)
    {
        var (runtime, host) = CombatArena.Start(crates: crates);
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 10));
        host.RunFrames(20); // past the first weapon's raise
        return (runtime, host, rig);
    }

    [Fact]
    public void The_rig_carries_rifle_pistol_knife_and_grenade_in_that_order()
    {
        var (_, _, rig) = RigInArena();
        var weapons = rig.Weapons!;
        var list = weapons.Weapons.Select(o => o.GetComponent<Weapon>()!).ToList();
        // WeaponNumber is an identity and not a list position: the grenade is number 10 but sits
        // at index 3 and is drawn with key 4.
        Assert.Equal(new[] { 1, 2, 3, 10 }, list.Select(w => w.WeaponNumber));
        Assert.Equal(new[] { WeaponKind.Magazine, WeaponKind.Magazine, WeaponKind.Melee, WeaponKind.Thrown }, list.Select(w => w.Kind));
        Assert.Equal(30, list[0].MagazineSize);
        Assert.Equal(0, list[3].Ammo);
        Assert.False(list[3].UsesMagazine);
        var camera = rig.CameraRig!;
        Assert.Same(rig.Object, camera.Player);
        Assert.Same(weapons.Object, camera.WeaponObject);
        Assert.NotNull(camera.GetComponent<Camera>());
        Assert.Same(list[3], weapons.FindByNumber(10));
        Assert.All(weapons.Weapons[0].FindChild("Model")!.Children.Where(c => c.GetComponent<Visual>() != null),
            c => Assert.True(c.GetComponent<Visual>()!.ViewModel));
    }

    public enum Shot
    {
        RifleTrigger,
        KnifeSwing,
        GrenadeByFire,
        GrenadeByKey,
        PistolWithoutMagazine,
    }

    /// <summary>
    /// The second value is how often the hook should run. The rifle pays from its magazine and the
    /// knife uses no ammunition, so both expect 0; grenades, and the pistol once its magazine is
    /// switched off, pay from Ammo and expect 1.
    /// </summary>
    [Theory]
    [InlineData(Shot.RifleTrigger, 0)]
    [InlineData(Shot.KnifeSwing, 0)]
    [InlineData(Shot.GrenadeByFire, 1)]
    [InlineData(Shot.GrenadeByKey, 1)]
    [InlineData(Shot.PistolWithoutMagazine, 1)]
    public void Ammunition_hook_runs_only_for_shots_taken_straight_from_the_ammunition_count(Shot shot, int hooks)
    {
        var (runtime, host, rig) = RigInArena();
        var weapons = rig.Weapons!;
        var seen = new List<int>();
        // Storing the count seen inside the hook gives both the number of runs and proof of the
        // order: with 2 grenades the entry must be 2, while Ammo ends at 1.
        CombatKit.Hooks(runtime).AmmunitionShot = w => seen.Add(w.Ammo);
        var grenade = weapons.FindByNumber(10)!;
        grenade.Ammo = 2;
        var pistol = weapons.FindByNumber(2)!;
        pistol.UsesMagazine = false;
        var input = runtime.Input;
        Weapon used;
        switch (shot)
        {
            case Shot.RifleTrigger:
                used = weapons.FindByNumber(1)!;
                input.TapMouseButton(MouseButton.Left);
                break;
            case Shot.KnifeSwing:
                used = weapons.FindByNumber(3)!;
                // The key only selects the weapon; twenty frames let it be raised before the
                // trigger is tapped.
                input.TapKey(Key.Three);
                host.RunFrames(20);
                input.TapMouseButton(MouseButton.Left);
                break;
            case Shot.GrenadeByFire:
                used = grenade;
                input.TapKey(Key.Four);
                host.RunFrames(20);
                input.TapMouseButton(MouseButton.Left);
                break;
            case Shot.GrenadeByKey:
                used = grenade;
                // No wait is needed, because this key throws without drawing the grenade first.
                input.TapKey(Key.G);
                break;
            default:
                used = pistol;
                input.TapKey(Key.Two);
                host.RunFrames(20);
                input.TapMouseButton(MouseButton.Left);
                break;
        }
        // Read after any weapon change but before the frame that handles the last tap, so the
        // differences below belong to that one shot.
        int ammoBefore = used.Ammo;
        int magazineBefore = used.Magazine;
        host.RunFrame();
        Assert.Equal(1, used.ShotsFired);
        Assert.Equal(hooks, seen.Count);
        if (hooks == 1)
        {
            Assert.Equal(ammoBefore, seen[0]); // the hook ran before the count was lowered
            Assert.Equal(ammoBefore - 1, used.Ammo);
        }
        else if (used.Kind == WeaponKind.Magazine)
        {
            // Only the rifle case gets here: its magazine drops from 30 to 29 and the spare count
            // stays at 150. The knife matches neither branch.
            Assert.Equal(magazineBefore - 1, used.Magazine);
            Assert.Equal(ammoBefore, used.Ammo);
        }
    }

    [Fact]
    public void Grenades_can_be_thrown_one_after_another_with_the_key_while_holding_the_rifle()
    {
        var (runtime, host, rig) = RigInArena();
        var grenade = rig.Weapons!.FindByNumber(10)!;
        grenade.Ammo = 3;
        for (int i = 0; i < 3; i++)
        {
            runtime.Input.TapKey(Key.G);
            host.RunSeconds(1f);
        }
        Assert.Equal(0, grenade.Ammo);
        Assert.Equal(3, grenade.ShotsFired);
        Assert.Equal(0, rig.Weapons.CurrentIndex);
    }

    [Fact]
    public void An_empty_weapon_without_a_magazine_does_not_fire_or_run_the_hook()
    {
        var (runtime, host, rig) = RigInArena();
        int hooks = 0;
        CombatKit.Hooks(runtime).AmmunitionShot = _ => hooks++;
        host.Tap(Key.G);
        Assert.Equal(0, hooks);
        Assert.Equal(0, rig.Weapons!.FindByNumber(10)!.ShotsFired);
        Assert.Null(runtime.ActiveScene!.Find("Grenade")?.GetComponent<GrenadeProjectile>());
    }

    [Fact]
    public void Automatic_fire_empties_the_magazine_then_reloads_from_the_spare_ammunition()
    {
        var (runtime, host, rig) = RigInArena();
        var rifle = rig.Weapons!.CurrentWeapon!;
        Assert.Equal("30 / 150", rig.Hud!.AmmoText.Value);
        Assert.Equal("RIFLE", rig.Hud.WeaponName.Value);
        runtime.Input.SetMouseButton(MouseButton.Left, true);
        // Thirty rounds must leave within 3.05 s, which needs a rate of about ten a second.
        host.RunSeconds(3.05f);
        Assert.Equal(0, rifle.Magazine);
        // Reloading has to begin by itself: R has not been pressed and the trigger is still held.
        Assert.True(rifle.IsReloading || rifle.Magazine == 30);
        // The trigger is released first, or the refilled magazine could be fired down again before
        // it is read. The refill takes 30 from the 150 spare rounds and leaves 120.
        runtime.Input.SetMouseButton(MouseButton.Left, false);
        host.RunSeconds(2.5f);
        Assert.Equal(30, rifle.Magazine);
        Assert.Equal(120, rifle.Ammo);
        Assert.Equal("30 / 120", rig.Hud.AmmoText.Value);

        // R tops up a part-used magazine.
        runtime.Input.TapMouseButton(MouseButton.Left);
        host.RunFrame();
        Assert.NotEmpty(runtime.Effects.Lines);
        Assert.Equal("29 / 120", rig.Hud.AmmoText.Value);
        runtime.Input.TapKey(Key.R);
        host.RunFrame();
        host.RunFrame();
        Assert.True(rifle.IsReloading);
        Assert.Equal(CombatHud.ReloadingText, rig.Hud.AmmoText.Value);
        host.RunSeconds(2f);
        // Topping up moves only the missing round: 29 + 1 makes 30, and 120 - 1 leaves 119.
        Assert.Equal((30, 119), (rifle.Magazine, rifle.Ammo));
        Assert.Equal("30 / 119", rig.Hud.AmmoText.Value);
    }

    [Fact]
    public void Number_keys_wheel_and_bumpers_switch_weapons_and_the_hud_follows()
    {
        var (runtime, host, rig) = RigInArena();
        var weapons = rig.Weapons!;
        var input = runtime.Input;
        host.Tap(Key.Two);
        Assert.Equal(1, weapons.CurrentIndex);
        Assert.True(weapons.Weapons[1].ActiveSelf);
        Assert.False(weapons.Weapons[0].ActiveSelf);
        Assert.Equal("12 / 60", rig.Hud!.AmmoText.Value);
        input.AddWheel(-1);
        host.RunFrame();
        Assert.Equal(2, weapons.CurrentIndex);
        Assert.Equal("KNIFE", rig.Hud.WeaponName.Value);
        host.TapPad(PadButton.RightBumper);
        Assert.Equal(3, weapons.CurrentIndex);
        weapons.FindByNumber(10)!.Ammo = 3;
        host.RunFrame();
        Assert.Equal("3", rig.Hud.AmmoText.Value);
        // A negative wheel step moves to the next index, as it did from 1 to 2 above; from the
        // last index, 3, it wraps round to 0.
        input.AddWheel(-1);
        host.RunFrame();
        Assert.Equal(0, weapons.CurrentIndex);
    }

    [Fact]
    public void A_killing_rifle_hit_flashes_the_hit_marker_red()
    {
        var (runtime, host, rig) = RigInArena();
        var enemy = CombatArena.SpawnEnemy(runtime, new Vector3(0, 0, 2));
        enemy.HitPoints = 20f;
        host.RunFrames(2);
        rig.Look!.SetAngles(0, -2f);
        runtime.Input.TapMouseButton(MouseButton.Left);
        host.RunFrame();
        Assert.True(enemy.IsDead);
        Assert.True(rig.Hud!.HitMarkerShowsKill);
        Assert.True(rig.Hud.HitMarkerAlpha > 0.5f);
        host.RunSeconds(0.5f);
        Assert.Equal(0f, rig.Hud.HitMarkerAlpha);
    }

    [Fact]
    public void A_grenade_explosion_damages_everything_in_its_radius_less_towards_the_edge()
    {
        var (runtime, host, rig) = RigInArena();
        // Distances of 0.5, 3 and 5.5 lie inside the radius of 6 and 8 lies outside, all measured
        // along X from a grenade at X 0.
        var enemies = new[] { 0.5f, 3f, 5.5f, 8f }.Select(x => CombatArena.SpawnEnemy(runtime, new Vector3(x, 0, -10))).ToList();
        // With 1000 hit points none can die from a blast of 160, so each loss can be read as a
        // plain difference.
        foreach (var e in enemies)
            e.HitPoints = 1000f;
        host.RunFrames(2);
        var explosions = new List<bool>();
        foreach (var e in enemies)
            e.Damaged += (_, info) => explosions.Add(info.IsExplosion);
        var grenade = GrenadeProjectile.Launch(runtime.ActiveScene!, new Vector3(0, 1f, -10), Vector3.Zero, 160f, 6f, null);
        host.RunSeconds(1f);
        Assert.True(grenade.Exploded);
        Assert.True(grenade.IsDestroyed);
        var lost = enemies.Select(e => 1000f - e.HitPoints).ToList();
        Assert.True(lost[0] > lost[1] && lost[1] > lost[2] && lost[2] > 0f, string.Join(", ", lost));
        Assert.Equal(0f, lost[3]);
        // Three entries mean one damage event for each enemy in range and none for the fourth.
        Assert.Equal(new[] { true, true, true }, explosions);
        // The player is at Z 10 and the blast at Z -10, well outside the radius.
        Assert.Equal(100f, rig.Health.HitPoints); // 10 m away

        // Close to the player, the blast hurts the player too.
        Explosion.Detonate(runtime, rig.Object.Position + new Vector3(2, 0.5f, 0), 6f, 160f, true);
        // This blast is about 2 units from the player, inside its radius of 6. Detonate takes
        // radius before damage, the reverse of Launch.
        Assert.True(rig.Health.HitPoints < 100f);
    }

    [Fact]
    public void A_thrown_grenade_kills_as_an_explosion_and_never_scores_a_head_shot()
    {
        var (runtime, host, rig) = RigInArena();
        var enemy = CombatArena.SpawnEnemy(runtime, new Vector3(0, 0, 2));
        host.RunFrames(2);
        int kills = 0, heads = 0;
        CombatKit.Hooks(runtime).Kill = _ => kills++;
        CombatKit.Hooks(runtime).HeadShot = (_, _) => heads++;
        rig.Weapons!.FindByNumber(10)!.Ammo = 1;
        runtime.Input.TapKey(Key.G);
        host.RunSeconds(2.5f);
        Assert.True(enemy.IsDead);
        Assert.True(enemy.LastDamage.IsExplosion);
        // The enemy must count as exactly one kill, with the head shot hook left alone because the
        // damage is an explosion.
        Assert.Equal((1, 0), (kills, heads));
        Assert.Equal(0, rig.Weapons.FindByNumber(10)!.Ammo);
    }
}
