using System.Globalization;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The loadout's two tabs: a grid of item cards on the left, each with a button to view the item
/// and one to equip it once bought, and on the right the large preview of the item in view.
/// Each tab is built into an area of <see cref="Width"/> by <see cref="Height"/> reference pixels.
/// </summary>
public static class LoadoutScreen
{
    public const float Width = 1040;
    public const float Height = 380;

    private const float CardWidth = 196;
    private const float CardHeight = 182;
    private const float Gap = 12;
    private const float RowGap = 16;
    private const float GridWidth = 3 * CardWidth + 2 * Gap;
    private const float DisplayX = GridWidth + 16;
    private const float DisplayWidth = Width - DisplayX;

    /// <summary>
    /// Builds the six gun cards and the gun previews into <paramref name="weaponsArea"/> (1040 x 380)
    /// and returns the <see cref="WeaponsMenu"/> that switches the previews; gun 2's is shown first.
    /// Give it to <see cref="BuildGears"/> for the gear tab.
    /// </summary>
    public static WeaponsMenu BuildWeapons(UiNode weaponsArea)
    {
        var menu = new WeaponsMenu();
        LoadoutEntry[] entries = [LoadoutEntry.ForGun(1), new IssuedGunLoadoutEntry(), LoadoutEntry.ForGun(3), LoadoutEntry.ForGun(4), LoadoutEntry.ForGun(5), LoadoutEntry.ForGun(6)];
        Action[] view = [menu.Gun1ButtonPressed, menu.Gun2ButtonPressed, menu.Gun3ButtonPressed, menu.Gun4ButtonPressed, menu.Gun5ButtonPressed, menu.Gun6ButtonPressed];
        weaponsArea.Grid("GunCards", columns: 3, cell: (CardWidth, CardHeight), spacing: (Gap, RowGap), content: grid =>
        {
            for (int i = 0; i < entries.Length; i++)
            {
                string number = (i + 1).ToString(CultureInfo.InvariantCulture);
                Card(grid, LoadoutEntry.GunObjectPrefix + number, entries[i], ShopItems.Guns[i], "Gun" + number + "ButtonPressed", view[i]);
                ArsenalSetting.RememberOnEquip(entries[i], i + 1);
            }
        });
        var shown = new SceneObject[6];
        weaponsArea.Panel(nameof(WeaponsMenu), (DisplayX, 0), (DisplayWidth, Height), UiStyle.Frame, display =>
        {
            display.Object.Attach(menu);
            for (int i = 0; i < shown.Length; i++)
                shown[i] = Preview(display, "Gun" + (i + 1).ToString(CultureInfo.InvariantCulture), ShopItems.Guns[i], hidden: i != 1);
        });
        (menu.Gun1, menu.Gun2, menu.Gun3, menu.Gun4, menu.Gun5, menu.Gun6) = (shown[0], shown[1], shown[2], shown[3], shown[4], shown[5]);
        return menu;
    }

    /// <summary>
    /// Builds the gear cards (gear 1 and the grenades with their loadout entries; the health packs,
    /// which are only ever used up, with a view button alone) and the gear previews into
    /// <paramref name="gearsArea"/> (1040 x 380); gear 1's preview is shown first.
    /// </summary>
    public static void BuildGears(UiNode gearsArea, WeaponsMenu menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        gearsArea.Row("GearCards", spacing: Gap, content: row =>
        {
            Card(row, LoadoutEntry.GearObjectPrefix + "1", LoadoutEntry.ForGear(1), ShopItems.Gear[0], nameof(WeaponsMenu.Gear1ButtonPressed), menu.Gear1ButtonPressed);
            Card(row, LoadoutEntry.GearObjectPrefix + "2", LoadoutEntry.ForGear(2), ShopItems.Gear[1], nameof(WeaponsMenu.Gear2ButtonPressed), menu.Gear2ButtonPressed);
            Card(row, "HealthPacks", entry: null, ShopItems.Gear[2], nameof(WeaponsMenu.Gear3ButtonPressed), menu.Gear3ButtonPressed);
        });
        gearsArea.Panel("GearsNote", (0, CardHeight + RowGap), (GridWidth, Height - CardHeight - RowGap), UiStyle.Frame.Coloured(Rgba.Hex(0x151D26, 0.92f)), note =>
        {
            note.Text("GearsNote.Title", "IN THE FIELD", at: (20, 18), size: (GridWidth - 40, 22), look: UiStyle.Caption);
            note.Text("GearsNote.Grenades", "G throws a grenade; each mission hands you all you hold.", at: (20, 48), size: (GridWidth - 40, 24), look: new TextLook(17, UiStyle.Ink));
            note.Text("GearsNote.Packs", "H uses a health pack when you are hurt.", at: (20, 78), size: (GridWidth - 40, 24), look: new TextLook(17, UiStyle.Ink));
            note.Text("GearsNote.Shop", "Buy more of both in the shop.", at: (20, 108), size: (GridWidth - 40, 24), look: new TextLook(17, UiStyle.Muted));
        });
        var shown = new SceneObject[3];
        gearsArea.Panel("GearsDisplay", (DisplayX, 0), (DisplayWidth, Height), UiStyle.Frame, display =>
        {
            for (int i = 0; i < shown.Length; i++)
                shown[i] = Preview(display, "Gear" + (i + 1).ToString(CultureInfo.InvariantCulture), ShopItems.Gear[i], hidden: i != 0);
        });
        (menu.Gear1, menu.Gear2, menu.Gear3) = (shown[0], shown[1], shown[2]);
    }

    /// <summary>An item's card, placed by the grid or row it is built in.</summary>
    private static void Card(UiNode cards, string name, LoadoutEntry? entry, ShopItem item, string viewName, Action view) =>
        cards.Panel(name, (CardWidth, CardHeight), UiStyle.Frame, content: card =>
        {
            card.Text(name + ".Name", item.Name, at: (0, 10), size: (CardWidth, 24), look: new TextLook(18, UiStyle.Ink, TextAlign.Center));
            ShopScreen.Picture(card, name + ".Picture", item.Drawing, (10, 38), (CardWidth - 20, 70));
            card.Button(viewName, "View", at: (10, 138), size: (84, 34), look: UiStyle.Control.Sized(18), onClick: view);
            if (entry == null)
                return;
            card.Object.Attach(entry);
            entry.LockImage = ShopScreen.LockOverlay(card, name + ".LockImage", (10, 38), (CardWidth - 20, 70));
            entry.EquippedText = ShopScreen.OwnedBadge(card, name + ".EquipedText", "EQUIPPED", (38, 112), (120, 22), fontSize: 14);
            entry.GunButton = card.Button(name + ".ShowEquipedText", "Equip", at: (102, 138), size: (84, 34), look: UiStyle.Positive.Sized(18), onClick: entry.ShowEquippedText);
            // The issued pistol starts unlocked and equipped, as a fresh installation's first
            // loadout must show it before the shop has written its ownership; every other card
            // starts locked and its entry unlocks it when the store says the item is bought.
            if (entry is IssuedGunLoadoutEntry)
            {
                entry.LockImage.Hide();
                entry.EquippedText.Show();
                entry.GunButton.Interactable = true;
            }
            else
            {
                entry.GunButton.Interactable = false;
            }
        });

    /// <summary>One of the display objects: the item large, its name, a line about it and its bars.</summary>
    private static SceneObject Preview(UiNode display, string name, ShopItem item, bool hidden) =>
        display.Group(name, content: p =>
        {
            p.Text(name + ".Name", item.Name.ToUpperInvariant(), at: (20, 14), size: (DisplayWidth - 40, 36), look: new TextLook(28, UiStyle.Ink));
            p.Text(name + ".Blurb", item.Blurb, at: (20, 50), size: (DisplayWidth - 40, 22), look: new TextLook(15, UiStyle.Muted));
            p.Add(name + ".Picture", new ItemPicture { Drawing = item.Drawing, Size = new System.Numerics.Vector2(DisplayWidth - 40, 150) }, (20, 84));
            ShopScreen.StatBars(p, name, item, at: (20, 250), width: DisplayWidth - 40, rows: 4, rowHeight: 30, fontSize: 15, labelWidth: 120);
        }, hidden: hidden).Object;
}
