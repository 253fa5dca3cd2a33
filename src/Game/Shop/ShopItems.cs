/*
 * Holds the shop's fixed catalogue as read-only data: what each gun and gear item is called,
 * costs, says about itself and looks like. The lists are filled once, when the class is first
 * initialised, and each entry calls a private drawing method, so an item keeps one Drawing that
 * the screens reuse. Gun bars come from ArsenalGuns and not from here. Position in a list is the
 * item's identity: ShopScreen pairs entries with items by index, with no lookup by name. Within a
 * drawing, y grows downwards and later shapes cover earlier ones, so the order of shapes matters.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;
using static TwinFronts.Kits.Combat.GunPalette;

namespace TwinFronts.Game;

/// <summary>A gun or gear item as the shop and the loadout show it.</summary>
/// <param name="Stats">Up to four bars of 0..1 for the loadout's preview, with their names.</param>
public sealed record ShopItem(string Name, int Price, string Blurb, Drawing Drawing, IReadOnlyList<(string Name, float Value)> Stats);

/// <summary>
/// The six guns and three gear items on sale, with their prices and pictures. Prices climb with
/// the pay: a mission of five to twenty kills at 30 to 70 a kill pays about 250 to 1000, so the
/// cheapest gun takes one or two missions and the dearest some forty.
/// </summary>
public static class ShopItems
{

    /// <summary>
    /// Index i holds gun i + 1, the number passed to ArsenalGuns.Of on the same row, so Guns[2] is
    /// gun 3, the Ranger Carbine. ShopScreen.Build walks this list beside its own array of entries;
    /// moving a row would put one gun's name, price and picture on another gun's card. The price
    /// here is also copied into the entry's WeaponPrice.
    /// </summary>
    public static IReadOnlyList<ShopItem> Guns { get; } =
    [
        new("Hornet SMG", 400, "Light and quick; empties a magazine fast.", Smg(),
            ArsenalGuns.Of(1).Bars),
        new("Viper Pistol", 0, "Standard issue: every soldier has one.", Pistol(),
            ArsenalGuns.Of(2).Bars),
        new("Ranger Carbine", 1500, "A steady rifle for every job.", Carbine(),
            ArsenalGuns.Of(3).Bars),
        new("Breacher Shotgun", 4000, "Clears a doorway in one shot.", Shotgun(),
            ArsenalGuns.Of(4).Bars),
        new("Longbow Sniper", 12000, "One shot, one kill, across the map.", Sniper(),
            ArsenalGuns.Of(5).Bars),
        new("Titan LMG", 30000, "A hundred rounds before it pauses.", MachineGun(),
            ArsenalGuns.Of(6).Bars),
    ];

    /// <summary>
    /// ShopScreen picks these by fixed index: 0 is the vest, 1 the grenade, 2 the health pack. Only
    /// the vest's protection bar is read from ArsenalGuns.VestShare; the other bars are literals,
    /// and the "heals 100" in the blurb is plain text, so neither follows a change made elsewhere.
    /// </summary>
    public static IReadOnlyList<ShopItem> Gear { get; } =
    [
        new("Combat Vest", 2500, "Plates front and back; bought once.", Vest(),
            [("Protection", ArsenalGuns.VestShare), ("Weight", 0.5f)]),
        new("Frag Grenade", 150, "Thrown with G; buy as many as you like.", Grenade(),
            [("Damage", 0.95f), ("Radius", 0.7f)]),
        new("Health Pack", 200, "Used with H when hurt; heals 100.", Medkit(),
            [("Healing", 0.8f)]),
    ];

    /// <summary>The closed padlock laid over anything not yet bought.</summary>
    public static Drawing Padlock { get; } = new(60, 70,
    [
        new Bar(18, 30, 18, 18, 7, SteelLight),
        new Bar(42, 30, 42, 18, 7, SteelLight),
        new Bar(18, 16, 24, 8, 7, SteelLight),
        new Bar(42, 16, 36, 8, 7, SteelLight),
        new Bar(24, 8, 36, 8, 7, SteelLight),
        new Box(8, 30, 44, 34, Brass, 6),
        new Box(8, 30, 44, 6, Rgba.Hex(0xE2C15A), 3),
        new Dot(30, 45, 5, Polymer),
        new Box(28, 45, 4, 11, Polymer, 1),
    ]);

    /// <summary>
    /// Gives the guns one shared 200 by 80 canvas, so coordinates in the methods below compare
    /// directly from gun to gun. Muzzles point right, towards larger x.
    /// </summary>
    private static Drawing Gun(params DrawnShape[] shapes) => new(200, 80, shapes);

    /// <summary>
    /// The slide spans x 60 to 144 and the muzzle piece starts at 144, so the two meet without a
    /// gap; move one and the other must follow.
    /// </summary>
    private static Drawing Pistol() => Gun(
        new Bar(82, 42, 72, 70, 17, Polymer),
        new Box(70, 64, 20, 6, PolymerLight, 2),
        new Box(64, 36, 70, 10, Polymer, 3),
        new Bar(96, 48, 98, 56, 3, Polymer),
        new Bar(98, 56, 110, 56, 3, Polymer),
        new Box(60, 20, 84, 17, SteelLight, 3),
        new Box(60, 33, 84, 4, Steel),
        new Box(144, 24, 6, 9, Steel, 1),
        new Box(64, 16, 6, 5, Steel),
        new Box(136, 16, 4, 5, Steel),
        new Bar(108, 24, 116, 24, 2, Steel),
        new Bar(112, 24, 120, 24, 2, Steel));

    /// <summary>
    /// The stock is three thin bars, two arms joined by an upright at x 26, which leaves its middle
    /// open.
    /// </summary>
    private static Drawing Smg() => Gun(
        new Bar(28, 30, 60, 30, 4, Steel),
        new Bar(28, 44, 60, 40, 4, Steel),
        new Bar(26, 28, 26, 46, 5, Steel),
        new Bar(104, 44, 104, 74, 13, Polymer),
        new Bar(78, 44, 70, 64, 12, Polymer),
        new Box(58, 24, 84, 22, PolymerLight, 4),
        new Box(58, 40, 84, 6, Polymer),
        new Box(142, 28, 26, 12, Steel, 2),
        new Box(168, 31, 16, 6, Steel, 1),
        new Box(70, 18, 30, 6, Polymer, 2),
        new Box(120, 28, 14, 4, Rgba.Hex(0xE0B23A)),
        new Bar(88, 48, 92, 54, 3, Polymer),
        new Bar(92, 54, 100, 54, 3, Polymer));

    /// <summary>
    /// Receiver, handguard and barrel join end to end: 50 + 70 = 120, 120 + 48 = 168, and the
    /// barrel runs on to 194. Lengthening one means shifting those to its right.
    /// </summary>
    private static Drawing Carbine() => Gun(
        new Box(12, 25, 42, 12, Olive, 3),
        new Bar(20, 37, 50, 40, 6, Olive),
        new Box(12, 25, 12, 26, Olive, 3),
        new Box(7, 23, 6, 30, Polymer, 2),
        new Bar(96, 46, 90, 74, 14, Polymer),
        new Bar(72, 46, 64, 66, 12, Polymer),
        new Box(50, 24, 70, 22, OliveLight, 3),
        new Box(50, 40, 70, 6, Olive),
        new Box(120, 26, 48, 16, Olive, 3),
        new Box(124, 30, 40, 3, OliveLight),
        new Box(168, 31, 26, 5, Steel, 1),
        new Box(188, 28, 6, 11, Steel, 1),
        new Box(70, 14, 34, 10, Polymer, 3),
        new Box(74, 16, 4, 6, Glass),
        new Bar(82, 48, 86, 54, 3, Polymer),
        new Bar(86, 54, 94, 54, 3, Polymer));

    /// <summary>
    /// The four grooves sit 8 apart on the fore-end and must come after it, or it would cover them.
    /// The brass dot at 191 with radius 3 ends at 194, level with the upper tube's end at 92 + 102.
    /// </summary>
    private static Drawing Shotgun() => Gun(
        new Bar(10, 42, 52, 30, 16, Wood),
        new Box(6, 36, 8, 18, Polymer, 3),
        new Bar(64, 40, 58, 58, 11, Wood),
        new Box(48, 22, 44, 20, Steel, 3),
        new Box(92, 24, 102, 7, SteelLight, 2),
        new Box(92, 32, 90, 8, Steel, 3),
        new Box(112, 31, 44, 12, WoodLight, 4),
        new Box(116, 33, 4, 8, Wood),
        new Box(124, 33, 4, 8, Wood),
        new Box(132, 33, 4, 8, Wood),
        new Box(140, 33, 4, 8, Wood),
        new Dot(191, 25, 3, Brass),
        new Bar(70, 44, 74, 50, 3, Steel),
        new Bar(74, 50, 84, 50, 3, Steel));

    /// <summary>
    /// The scope tube ends at y 10 + 11 = 21 and the body starts at y 26, so the two mounts, 5 high
    /// from y 21, exactly fill the space between. The glass follows the front ring because it is
    /// painted on top of it.
    /// </summary>
    private static Drawing Sniper() => Gun(
        new Bar(10, 32, 46, 30, 16, Tan),
        new Bar(10, 40, 26, 50, 10, Tan),
        new Box(4, 26, 8, 26, Polymer, 3),
        new Bar(60, 42, 54, 60, 11, Tan),
        new Box(40, 26, 80, 16, Tan, 4),
        new Box(120, 30, 76, 5, Steel, 1),
        new Box(118, 28, 22, 9, Tan, 3),
        new Bar(140, 36, 132, 62, 3, Steel),
        new Bar(140, 36, 150, 62, 3, Steel),
        new Box(86, 40, 14, 12, Polymer, 2),
        new Box(60, 10, 58, 11, Polymer, 5),
        new Box(54, 8, 10, 15, Polymer, 4),
        new Box(112, 8, 10, 15, Polymer, 4),
        new Box(116, 10, 4, 11, Glass, 2),
        new Box(78, 21, 6, 5, Polymer),
        new Box(96, 21, 6, 5, Polymer),
        new Dot(104, 26, 3, SteelLight),
        new Bar(104, 26, 110, 32, 3, SteelLight));

    /// <summary>
    /// The olive box starts at y 46 while the body ends at 18 + 30 = 48; the overlap of 2 hides the
    /// seam.
    /// </summary>
    private static Drawing MachineGun() => Gun(
        new Bar(10, 30, 44, 28, 18, Polymer),
        new Bar(10, 42, 22, 50, 10, Polymer),
        new Bar(60, 46, 54, 64, 12, Polymer),
        new Box(40, 18, 96, 30, Steel, 4),
        new Box(40, 18, 96, 6, SteelLight, 3),
        new Box(76, 46, 36, 26, Olive, 3),
        new Box(80, 50, 28, 3, OliveLight),
        new Box(136, 24, 44, 16, Polymer, 3),
        new Dot(144, 32, 3, Steel),
        new Dot(154, 32, 3, Steel),
        new Dot(164, 32, 3, Steel),
        new Box(180, 28, 16, 7, Steel, 1),
        new Bar(70, 12, 100, 12, 4, Polymer),
        new Bar(72, 12, 72, 18, 4, Polymer),
        new Bar(98, 12, 98, 18, 4, Polymer),
        new Bar(170, 40, 160, 66, 3, Steel),
        new Bar(170, 40, 182, 66, 3, Steel),
        new Box(112, 36, 24, 4, Brass));

    /// <summary>
    /// Gear uses a square 100 by 100 canvas. The three pouches are 14 wide with gaps of 5 (24, 43,
    /// 62), leaving 4 at each side of the body, which spans 20 to 80. Each light flap repeats its
    /// pouch's x and y, so move them in pairs.
    /// </summary>
    private static Drawing Vest() => new(100, 100,
    [
        new Bar(32, 12, 36, 30, 10, Olive),
        new Bar(68, 12, 64, 30, 10, Olive),
        new Box(20, 26, 60, 64, Olive, 10),
        new Box(40, 22, 20, 14, Rgba.Hex(0x121A22), 6),
        new Box(28, 38, 44, 30, OliveLight, 6),
        new Box(24, 70, 14, 16, Olive, 3),
        new Box(43, 70, 14, 16, Olive, 3),
        new Box(62, 70, 14, 16, Olive, 3),
        new Box(24, 70, 14, 3, OliveLight),
        new Box(43, 70, 14, 3, OliveLight),
        new Box(62, 70, 14, 3, OliveLight),
        new Box(42, 46, 16, 6, Tan, 2),
    ]);

    /// <summary>
    /// The ring is a light dot of radius 9 with a dark one of radius 5 over it: the hole is
    /// painted, not see-through, and the dark dot must stay last.
    /// </summary>
    private static Drawing Grenade() => new(100, 100,
    [
        new Dot(46, 60, 28, Olive),
        new Dot(38, 52, 9, OliveLight),
        new Box(18, 56, 56, 3, Rgba.Hex(0x48532C)),
        new Box(44, 32, 4, 56, Rgba.Hex(0x48532C)),
        new Box(36, 24, 22, 14, Steel, 3),
        new Bar(58, 28, 76, 46, 6, SteelLight),
        new Dot(68, 22, 9, SteelLight),
        new Dot(68, 22, 5, Rgba.Hex(0x1A232D)),
    ]);

    /// <summary>
    /// Both bars of the cross centre on (50, 58): 42 + 16 / 2 and 32 + 36 / 2 give 50, 40 + 36 / 2
    /// and 50 + 16 / 2 give 58.
    /// </summary>
    private static Drawing Medkit() => new(100, 100,
    [
        new Bar(38, 26, 62, 26, 6, Steel),
        new Box(12, 28, 76, 58, Rgba.Hex(0xE8E4DA), 10),
        new Box(12, 76, 76, 10, Rgba.Hex(0xBDB7AA), 6),
        new Box(42, 40, 16, 36, Rgba.Hex(0xD33A2C), 2),
        new Box(32, 50, 36, 16, Rgba.Hex(0xD33A2C), 2),
    ]);
}
