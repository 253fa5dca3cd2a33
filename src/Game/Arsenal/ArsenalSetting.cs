using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The "Take my guns into missions" toggle, on the loadout page and on the settings panel: it shows
/// the stored choice whenever it is shown (so a change made on one shows on the other) and stores
/// a change at once. Off by default.
/// </summary>
public class ArsenalSetting : Component
{
    /// <summary>The toggle's object name: the operation its change calls.</summary>
    public const string ObjectName = nameof(SetArsenal);

    public const string Label = "Take my guns into missions";

    public Toggle ArsenalToggle = null!;

    protected override void OnShown() => ArsenalToggle.SetWithoutNotify(ArsenalKeys.IsOn(Runtime.Store));

    public void SetArsenal(bool on) => Runtime.Store.SetInt(ArsenalKeys.Enabled, on ? 1 : 0);

    /// <summary>
    /// Builds the toggle under <paramref name="parent"/> with its component on it; a screen that
    /// holds the settings panel too names its own with a prefix ("Loadout.SetArsenal").
    /// </summary>
    public static ArsenalSetting Build(UiNode parent, (float X, float Y) at, (float W, float H) size, ControlLook look, string? prefix = null)
    {
        var toggle = parent.Toggle(prefix == null ? ObjectName : prefix + "." + ObjectName, Label, at, size, look, isOn: false);
        var setting = toggle.Object.Attach(new ArsenalSetting { ArsenalToggle = toggle });
        toggle.ValueChanged += setting.SetArsenal;
        return setting;
    }

    /// <summary>
    /// Has a loadout card's Equip button remember its gun for the missions while the option is on;
    /// with it off the button only shows its label, as it always did.
    /// </summary>
    public static void RememberOnEquip(LoadoutEntry card, int gun)
    {
        ArgumentNullException.ThrowIfNull(card);
        var equip = card.GunButton;
        equip.AddListener(() =>
        {
            var store = equip.Runtime.Store;
            if (ArsenalKeys.IsOn(store))
                store.SetInt(ArsenalKeys.EquippedGun, gun);
        });
        card.Object.Attach(new ArsenalEquippedMark { Card = card, Gun = gun });
    }
}

/// <summary>
/// With the option on, the card of the gun the missions will put in hand shows its equipped label
/// when the loadout starts; with it off the labels start as the page builds them.
/// </summary>
public class ArsenalEquippedMark : Component
{
    public LoadoutEntry Card = null!;
    public int Gun;

    protected override void OnStart()
    {
        var store = Runtime.Store;
        if (ArsenalKeys.IsOn(store) && ArsenalKeys.ReadEquippedGun(store) == Gun && ShopSales.ReadFlag(store, GameKeys.IsGunSold(Gun)) == 1)
            Card.EquippedText.Show();
    }
}
