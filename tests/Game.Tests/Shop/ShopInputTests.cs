/*
 * Drives the shop's buy buttons through simulated mouse, keyboard and gamepad input rather than by
 * calling their actions. Each tap goes through the runtime's input state and the frame step, the
 * route a player's press takes. The outcome is read from the money, the grenade count and gun 3's
 * ownership key.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

/// <summary>The buy actions check nothing themselves, so the disabled button must keep every device out.</summary>
public class ShopInputTests
{
    // Enough money for gun 1 and the grenades only: gun 3 (1500) cannot be bought.
    private const int Money = 1000;

    private static ShopFixture Shop() => new(money: Money);

    /// <summary>
    /// A press needs one frame with the control down and another with it up, so that the interface
    /// sees both changes and the next tap counts as a new press.
    /// </summary>
    private static void Tap(ShopFixture f, Action<InputState, bool> set)
    {
        set(f.Runtime.Input, true);
        f.Host.RunFrame();
        set(f.Runtime.Input, false);
        f.Host.RunFrame();
    }

    private static void AssertNothingBought(ShopFixture f)
    {
        Assert.Equal(Money, Variables.Of(f.Runtime).PlayerMoney);
        Assert.False(f.Store.HasKey(GameKeys.IsGunSold(3)));
    }

    [Fact]
    public void A_mouse_click_on_a_disabled_buy_button_buys_nothing_though_the_same_click_buys_when_it_is_enabled()
    {
        var f = Shop();
        var gun3 = f.Gun(3).BuyButton;
        Assert.False(gun3.Interactable);
        // The pointer stays here for both clicks, so the money is the only difference between the
        // one that fails and the one that buys.
        f.Runtime.Input.PointerPosition = gun3.ScreenRect.Center;
        Tap(f, (i, down) => i.SetMouseButton(MouseButton.Left, down));
        AssertNothingBought(f);

        Variables.Of(f.Runtime).PlayerMoney = 100_000;
        // The button becomes enabled in this frame; a click before it would still meet a disabled
        // button.
        f.Host.RunFrame();
        Tap(f, (i, down) => i.SetMouseButton(MouseButton.Left, down));
        Assert.Equal(100_000 - f.Gun(3).WeaponPrice, Variables.Of(f.Runtime).PlayerMoney);
    }

    public static TheoryData<string> Devices => new() { "keyboard", "gamepad" };

    [Theory]
    [MemberData(nameof(Devices))]
    public void Moving_the_focus_never_reaches_a_disabled_buy_button_and_one_disabled_under_the_focus_is_not_pressed(string device)
    {
        var f = Shop();
        bool pad = device == "gamepad";
        void Next() => Tap(f, (i, down) => { if (pad) i.SetPadButton(PadButton.DpadDown, down); else i.SetKey(Key.Tab, down); });
        void Confirm() => Tap(f, (i, down) => { if (pad) i.SetPadButton(PadButton.South, down); else i.SetKey(Key.Enter, down); });

        var gun3 = f.Gun(3).BuyButton;
        var grenades = f.Shop.Grenades.BuyButton;
        // The focus is checked after each of twelve moves, so passing over gun 3 on the way to
        // another button would also fail.
        for (int step = 0; step < 12; step++)
        {
            Next();
            Assert.NotSame(gun3, f.Runtime.Ui.Focused);
        }
        AssertNothingBought(f);

        // Focus the grenade button while it can be pressed, then take the money away.
        while (f.Runtime.Ui.Focused != grenades)
            Next();
        // The focus is already on the grenades, so skipping disabled buttons while moving cannot
        // help here; the confirm itself must be refused.
        Variables.Of(f.Runtime).PlayerMoney = 0;
        f.Host.RunFrame();
        Assert.False(grenades.Interactable);
        Confirm();
        // Three is the starting count, so no grenade was added.
        Assert.Equal(3, Variables.Of(f.Runtime).TotalGrenades);
        Assert.Equal(0, Variables.Of(f.Runtime).PlayerMoney);
    }
}
