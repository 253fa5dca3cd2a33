/*
 * Lays out the shop page and wires each card's widgets to the entry component that does the
 * selling. Build creates the entries, pairs them with ShopItems by index, and has GunCard,
 * GearCard and ConsumableCard attach each entry to its panel and fill its fields with the texts,
 * buttons and scene objects it will later change. Nothing is bought or checked here: the buttons
 * call the entries' buyGun and buyGear. Things sold once get a lock and a badge that takes the buy
 * button's place, while consumables keep both side by side. The internal helpers hold no state, so
 * other screens can draw the same parts.
 */
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The shop's cards: six guns across the top and the three gear items below, each with its
/// picture, name, price and buy button. Built into an area of <see cref="Width"/> by
/// <see cref="Height"/> reference pixels that the main menu's shop page gives it.
/// </summary>
public sealed class ShopScreen
{
    /// <summary>
    /// Both rows fill this exactly: 6 x 160 + 5 x 16 = 1040 for the guns and 3 x 336 + 2 x 16 =
    /// 1040 for the gear. Change a card width or the gap and this sum must be redone.
    /// </summary>
    public const float Width = 1040;
    /// <summary>
    /// The two rows and the gap between them: 262 + 16 + 182 = 460.
    /// </summary>
    public const float Height = 460;

    private const float GunCardWidth = 160;
    private const float GunCardHeight = 262;
    private const float GearCardWidth = 336;
    private const float GearCardHeight = 182;
    /// <summary>
    /// Used between cards in a row and also between the two rows.
    /// </summary>
    private const float Gap = 16;

    /// <summary>
    /// Private so that Build is the way in. The first gun must be a MaintenanceGunShopEntry,
    /// because Gun1 casts it and would throw otherwise.
    /// </summary>
    private ShopScreen(IReadOnlyList<GunShopEntry> guns, VestShopEntry gear1, GrenadeShopEntry grenades, HealthPackShopEntry healthPacks)
    {
        Guns = guns;
        Gear1 = gear1;
        Grenades = grenades;
        HealthPacks = healthPacks;
    }

    /// <summary>The gun cards' entries, gun 1 first.</summary>
    public IReadOnlyList<GunShopEntry> Guns { get; }

    /// <summary>Gun 1's entry, which also carries the testers' actions.</summary>
    public MaintenanceGunShopEntry Gun1 => (MaintenanceGunShopEntry)Guns[0];

    public VestShopEntry Gear1 { get; }

    public GrenadeShopEntry Grenades { get; }

    public HealthPackShopEntry HealthPacks { get; }

    /// <summary>Builds the nine cards into <paramref name="shopArea"/>, laid out for 1040 x 460.</summary>
    public static ShopScreen Build(UiNode shopArea)
    {
        // Order is the contract: entry i is shown with ShopItems.Guns[i], and slot 0 has to be the
        // maintenance entry for Gun1's cast.
        GunShopEntry[] entries = [new MaintenanceGunShopEntry(), new IssuedGunShopEntry(), new GunShopEntry { GunNumber = 3 }, new GunShopEntry { GunNumber = 4 }, new GunShopEntry { GunNumber = 5 }, new GunShopEntry { GunNumber = 6 }];
        shopArea.Row("GunCards", spacing: Gap, content: row =>
        {
            // Bounded by the entries, so ShopItems.Guns must hold at least as many items or the
            // indexer throws.
            for (int i = 0; i < entries.Length; i++)
                GunCard(row, entries[i], ShopItems.Guns[i]);
        });

        // Created before the row so that the card callbacks and the returned screen share the same
        // instances.
        var gear1 = new VestShopEntry();
        var grenades = new GrenadeShopEntry();
        var healthPacks = new HealthPackShopEntry();
        // Starts at y 262 + 16 = 278, and the 182-high cards then end at 460.
        shopArea.Row("GearCards", at: (0, GunCardHeight + Gap), spacing: Gap, content: row =>
        {
            GearCard(row, VestShopEntry.ObjectName, gear1, ShopItems.Gear[0], card =>
            {
                // The tuple comes back as price text, price object, lock, and is unpacked below in
                // that order; the two scene objects are easy to swap by mistake, as they share a
                // type.
                var look = OwnedCardParts(card, ShopItems.Gear[0], pictureAt: (12, 14), pictureSize: (112, 112), priceAt: (138, 64));
                card.Text("BuyGear1.Note", "Sold once, kept for good", at: (138, 104), size: (190, 24), look: new TextLook(16, UiStyle.Muted));
                gear1.BuyButton = BuyButton(card, "BuyGear1.buyGear", (138, 134), (120, 38), gear1.buyGear);
                // Same position and size as the buy button. It starts hidden, and
                // ShopSales.ApplyOwnedLook hides the button before showing the badge.
                gear1.EquipText = OwnedBadge(card, "BuyGear1.EquipText", "OWNED", (138, 134), (120, 38));
                (gear1.priceText, gear1.priceTextGameObject, gear1.LockPanel) = look;
                gear1.WeaponPrice = ShopItems.Gear[0].Price;
            });
            ConsumableCard(row, GrenadeShopEntry.ObjectName, grenades, ShopItems.Gear[1]);
            ConsumableCard(row, HealthPackShopEntry.ObjectName, healthPacks, ShopItems.Gear[2]);
        });
        return new ShopScreen(entries, gear1, grenades, healthPacks);
    }

    /// <summary>
    /// Fits one gun's parts into 160 by 262: picture down to y 116, price tag to 158, two bar rows
    /// to 206, then the button from 212 to 250, leaving 12 below.
    /// </summary>
    private static void GunCard(UiNode cards, GunShopEntry entry, ShopItem item)
    {
        var name = entry.ObjectName;
        cards.Panel(name, (GunCardWidth, GunCardHeight), UiStyle.Frame, content: card =>
        {
            // Attached before its fields are set, so code that ran during Attach would still find
            // the texts and buttons missing.
            card.Object.Attach(entry);
            card.Text(name + ".Name", item.Name, at: (0, 12), size: (GunCardWidth, 24), look: new TextLook(19, UiStyle.Ink, TextAlign.Center));
            (entry.priceText, entry.priceTextGameObject, entry.LockPanel) = OwnedCardParts(card, item, pictureAt: (6, 42), pictureSize: (148, 74), priceAt: (20, 126));
            // Room for two rows only: they start at y 172 and 189 and end at 206, just above the
            // button. Further bars are left out here.
            StatBars(card, name, item, at: (14, 172), width: 132, rows: 2, rowHeight: 17, fontSize: 11, labelWidth: 66);
            entry.BuyButton = BuyButton(card, name + ".buyGun", (16, 212), (128, 38), entry.buyGun);
            // Gun 2 reads "ISSUED" since it is given, not bought; its catalogue price is 0.
            entry.EquipText = OwnedBadge(card, name + ".EquipText", entry.GunNumber == 2 ? "ISSUED" : "OWNED", (16, 212), (128, 38));
        });
        entry.WeaponPrice = item.Price;
    }

    /// <summary>
    /// The shell shared by the vest and the consumables: it attaches the entry and writes the
    /// title, then lets the callback add the rest. Texts start at x 138, clear of the picture that
    /// ends at 12 + 112 = 124.
    /// </summary>
    private static void GearCard(UiNode cards, string name, Component entry, ShopItem item, Action<UiNode> content) =>
        cards.Panel(name, (GearCardWidth, GearCardHeight), UiStyle.Frame, content: card =>
        {
            card.Object.Attach(entry);
            card.Text(name + ".Name", item.Name, at: (138, 14), size: (190, 28), look: new TextLook(22, UiStyle.Ink));
            content(card);
        });

    /// <summary>
    /// For items bought again and again: no lock is made, and the price tag's scene object is not
    /// handed to the entry, so price and button stay in view after a purchase.
    /// </summary>
    private static void ConsumableCard(UiNode cards, string name, ConsumableShopEntry entry, ShopItem item) =>
        GearCard(cards, name, entry, item, card =>
        {
            Picture(card, name + ".Picture", item.Drawing, (12, 14), (112, 112));
            var tag = PriceTag(card, name, (138, 64));
            entry.priceText = tag.Text;
            entry.TotalBoughtText = card.Text(name + ".TotalBoughtText", entry.CountLabel, at: (138, 104), size: (190, 24), look: new TextLook(18, UiStyle.Ink));
            // The chip keeps the same 12-unit margin from the card's right edge as the picture has from its left.
            entry.BuyButton = BuyButton(card, name + ".buyGear", (138, 134), (104, 38), entry.buyGear);
            // Placed beside the button, not over it: the button ends at 138 + 104 = 242, and the
            // badge runs from 250 for 336 - 250 - 12 = 74 units, to 324.
            entry.EquipText = OwnedBadge(card, name + ".EquipText", "BOUGHT", (250, 134), (GearCardWidth - 250 - 12, 38), fontSize: 14);
            entry.EquipText.Attach(new BoughtFlash());
            entry.WeaponPrice = item.Price;
        });

    /// <summary>The picture with its lock over it and the price tag: what the owned look hides.</summary>
    private static (Text Price, SceneObject PriceObject, SceneObject Lock) OwnedCardParts(UiNode card, ShopItem item, (float X, float Y) pictureAt, (float W, float H) pictureSize, (float X, float Y) priceAt)
    {
        var prefix = card.Object.Name;
        // The picture goes in before the lock, which has the same rectangle and must lie on top.
        Picture(card, prefix + ".Picture", item.Drawing, pictureAt, pictureSize);
        var lockPanal = LockOverlay(card, prefix + ".LockPanal", pictureAt, pictureSize);
        var tag = PriceTag(card, prefix, priceAt);
        return (tag.Text, tag.Object, lockPanal);
    }

    /// <summary>
    /// The text starts empty; ShopSales.ShowPriceAndLoad writes the label when a card starts. Both
    /// parts are returned because the text is written through one and the whole tag hidden through
    /// the other.
    /// </summary>
    private static (Text Text, SceneObject Object) PriceTag(UiNode card, string prefix, (float X, float Y) at)
    {
        var (tag, text) = card.Panel(prefix + ".priceTextGameObject", at, (120, 32), PriceTagLook, p =>
            p.Text(prefix + ".priceText", string.Empty, at: (0, 0), size: (120, 32), look: new TextLook(18, UiStyle.Gold, TextAlign.Center)));
        return (text, tag.Object);
    }

    internal static readonly BoxLook PriceTagLook = new(Rgba.Hex(0x0F151B, 0.9f), 16, UiStyle.Gold.WithAlpha(0.55f));

    /// <summary>
    /// Draws a dark backing, then the picture inset by 4 on each side, so a 148 by 74 area leaves
    /// 140 by 66 for the drawing. Sizes must exceed 8 to leave anything.
    /// </summary>
    internal static ItemPicture Picture(UiNode card, string name, Drawing drawing, (float X, float Y) at, (float W, float H) size)
    {
        card.Panel(name + "Backing", at, size, new BoxLook(Rgba.Hex(0x0E141A, 0.85f), 8));
        return card.Add(name, new ItemPicture { Drawing = drawing, Size = new System.Numerics.Vector2(size.W - 8, size.H - 8) }, (at.X + 4, at.Y + 4));
    }

    /// <summary>A dark veil with a padlock over a picture, for anything not yet bought.</summary>
    internal static SceneObject LockOverlay(UiNode card, string name, (float X, float Y) at, (float W, float H) size)
    {
        // Keeps 8 clear above and below, but no larger than 44: the 74-high gun picture would
        // allow 58 and gets 44, while an area 50 high would get 34.
        float side = Math.Min(size.H - 16, 44);
        return card.Panel(name, at, size, new BoxLook(new Rgba(0.03f, 0.05f, 0.07f, 0.5f), 8), content: veil =>
            veil.Add(name + ".Padlock", new ItemPicture { Drawing = ShopItems.Padlock, Size = new System.Numerics.Vector2(side, side) }, align: UiAlign.Centre)).Object;
    }

    private static Button BuyButton(UiNode card, string name, (float X, float Y) at, (float W, float H) size, Action buy) =>
        card.Button(name, "BUY", at, size, UiStyle.Positive.Sized(20), onClick: buy);

    /// <summary>A green label with a tick, shown where the buy button was.</summary>
    internal static SceneObject OwnedBadge(UiNode card, string name, string label, (float X, float Y) at, (float W, float H) size, float fontSize = 18) =>
        card.Panel(name, at, size, new BoxLook(UiStyle.Good.WithAlpha(0.16f), 8, UiStyle.Good.WithAlpha(0.7f)), content: badge =>
            badge.Text(name + ".Label", label, at: (0, 0), size: size, look: new TextLook(fontSize, UiStyle.Good, TextAlign.Center)), hidden: true).Object;

    /// <summary>The first <paramref name="rows"/> of an item's bars: a caption and a filled track each.</summary>
    internal static void StatBars(UiNode card, string prefix, ShopItem item, (float X, float Y) at, float width, int rows, float rowHeight, float fontSize, float labelWidth)
    {
        // An item may have fewer bars than the rows asked for; the health pack has one.
        for (int i = 0; i < Math.Min(rows, item.Stats.Count); i++)
        {
            var (stat, value) = item.Stats[i];
            float y = at.Y + i * rowHeight;
            // A third of the row, but at least 4 so that it stays visible: a 17-high row gives
            // about 5.7, and rows under 12 get 4.
            float barHeight = Math.Max(4, rowHeight / 3);
            card.Text($"{prefix}.{stat}", stat.ToUpperInvariant(), at: (at.X, y), size: (labelWidth, rowHeight), look: new TextLook(fontSize, UiStyle.Muted, Shadow: false));
            float trackWidth = width - labelWidth;
            // Centres the thin bar in its row, level with the caption.
            var trackAt = (at.X + labelWidth, y + (rowHeight - barHeight) / 2);
            card.Panel($"{prefix}.{stat}.Track", trackAt, (trackWidth, barHeight), UiStyle.BarTrack.Rounded(barHeight / 2));
            // Shares the track's origin and is added after it to lie on top. With a track of 66, a
            // value of 0.5 fills 33; a value of 0 still shows a stub as wide as the bar is high,
            // which keeps its rounded ends whole. Values are expected within 0..1, as there is no
            // upper limit here.
            card.Panel($"{prefix}.{stat}.Fill", trackAt, (Math.Max(barHeight, trackWidth * value), barHeight), new BoxLook(UiStyle.Accent, barHeight / 2));
        }
    }
}
