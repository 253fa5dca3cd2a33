/*
 * Checks guns that are added to the player's template copy on top of the four it has, and the
 * armour share of its health. RigWithGuns starts the arena, adds the guns and places the rig; the
 * tests then drive it through simulated keys, wheel and mouse buttons. Tap leaves frames after
 * each key so that a weapon change can finish before anything is checked.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Kits.Tests.Combat;

/// <summary>Guns given to a rig beside its own four: in the list, picked by number keys and the wheel, a sight on the aim button.</summary>
public class CombatAddedGunTests
{
    /// <summary>
    /// ZoomFieldOfView is what gives this gun its sight; the other guns made here leave it unset.
    /// Each call makes a new weapon, so rigs never share one.
    /// </summary>
    private static Weapon Scoped() => new()
    {
        WeaponNumber = 25, Kind = WeaponKind.Magazine, DisplayName = "SCOPED", MagazineSize = 5, Magazine = 5, Ammo = 10,
        Damage = 120f, FireInterval = 1f, ZoomFieldOfView = 22f,
    };

    private static (EngineRuntime Runtime, HeadlessHost Host, PlayerRig Rig) RigWithGuns(params GunModel[] models)
    {
        var (runtime, host) = CombatArena.Start();
        // The guns go onto a prepared copy before it is placed, so the rig enters the scene with
        // its full list. The 20 frames let it start and settle.
        var template = runtime.LoadTemplate(CombatKit.PlayerTemplate)!;
        var prepared = runtime.Prepare(template);
        foreach (var model in models)
            Assert.NotNull(CombatKit.AddGun(prepared, "Gun" + model, model == GunModel.Sniper ? Scoped() : new Weapon { DisplayName = model.ToString() }, model));
        var rig = runtime.Place(prepared, new Vector3(0, 0, 10), Quaternion.Identity).GetComponent<PlayerRig>()!;
        host.RunFrames(20);
        return (runtime, host, rig);
    }

    private static void Tap(EngineRuntime runtime, HeadlessHost host, Key key)
    {
        runtime.Input.SetKey(key, true);
        host.RunFrame();
        runtime.Input.SetKey(key, false);
        host.RunFrames(20);
    }

    [Fact]
    public void Added_guns_follow_the_four_hidden_each_with_its_model_and_flash_and_number_keys_and_the_wheel_reach_them()
    {
        var (runtime, host, rig) = RigWithGuns(GunModel.Shotgun, GunModel.Sniper);
        var weapons = rig.Weapons!;
        // Four of its own plus two make six: the shotgun has index 4 and the sniper index 5, so
        // key Six picks the sniper.
        Assert.Equal(6, weapons.Weapons.Count);
        Assert.Equal(0, weapons.CurrentIndex);
        Assert.False(weapons.Weapons[4].ActiveSelf);
        Assert.NotNull(weapons.Weapons[4].FindChild("Model")!.FindChild("MuzzleFlash"));

        Tap(runtime, host, Key.Six);
        Assert.Equal("SCOPED", weapons.CurrentWeapon!.DisplayName);
        Assert.True(weapons.Weapons[5].ActiveInScene);
        Assert.False(weapons.Weapons[0].ActiveSelf);

        // One notch of the wheel steps from index 5 back to 4.
        runtime.Input.AddWheel(1f);
        host.RunFrames(20);
        Assert.Equal(4, weapons.CurrentIndex);
        Assert.Same(weapons, weapons.CurrentWeapon!.Manager);
    }

    [Fact]
    public void The_aim_button_narrows_the_view_only_while_a_gun_with_a_sight_is_in_hand()
    {
        var (runtime, host, rig) = RigWithGuns(GunModel.Sniper);
        var lens = rig.CameraRig!.GetComponent<Camera>()!;
        float normal = lens.FieldOfView;

        // The first gun has no sight, so holding the button must leave the view alone.
        runtime.Input.SetMouseButton(MouseButton.Right, true);
        host.RunFrames(3);
        Assert.Equal(normal, lens.FieldOfView);

        Tap(runtime, host, Key.Five);
        runtime.Input.SetMouseButton(MouseButton.Right, true);
        host.RunFrames(3);
        Assert.Equal(22f, lens.FieldOfView);
        // The gun's model is hidden while the view is narrowed and comes back on release.
        Assert.False(rig.Weapons!.CurrentWeapon!.Object.FindChild("Model")!.ActiveSelf);

        runtime.Input.SetMouseButton(MouseButton.Right, false);
        host.RunFrames(3);
        Assert.Equal(normal, lens.FieldOfView);
        Assert.True(rig.Weapons!.CurrentWeapon!.Object.FindChild("Model")!.ActiveSelf);
    }

    /// <summary>
    /// The loss is the damage times one minus the share: 30 x (1 - 0.4) = 18, which leaves 82 of
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(0.4f, 18f)]
    [InlineData(1f, 0f)]
    public void Armour_takes_its_share_of_every_damage(float share, float lost)
    {
        var (_, _, rig) = RigWithGuns();
        rig.Health.ArmourShare = share;
        rig.Health.ApplyDamage(30f, Vector3.Zero);
        Assert.Equal(lost, rig.Health.DamageTaken, 3);
        Assert.Equal(100f - lost, rig.Health.HitPoints, 3);
    }
}
