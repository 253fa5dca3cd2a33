using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>
/// How one of the six shop guns handles, in the units a mission uses: damage of one pellet on a
/// body part before its multiplier, seconds between shots, rounds and metres. The shop card's
/// bars are worked out from these same figures (<see cref="Bars"/>), so what a card shows is what
/// the gun does with the arsenal on.
/// </summary>
public sealed record GunFigures(
    int Gun, string DisplayName, GunModel Model, WeaponSound Sound,
    float Damage, int Pellets, float FireInterval, bool Automatic,
    int MagazineSize, int SpareRounds, float ReloadSeconds,
    float SpreadDegrees, float Range, float Recoil, float ZoomFieldOfView = 0f)
{
    /// <summary>The damage of a shot that hits a bar's full length: the sniper's.</summary>
    public const float FullDamagePerShot = 120f;

    /// <summary>The fire rate of a full bar, in shots a second.</summary>
    public const float FullShotsPerSecond = 15f;

    /// <summary>The reach of a full range bar, in metres.</summary>
    public const float FullRange = 200f;

    /// <summary>Every pellet of a shot landing.</summary>
    public float DamagePerShot => Damage * Pellets;

    public float ShotsPerSecond => FireInterval > 0f ? 1f / FireInterval : FullShotsPerSecond;

    /// <summary>Quick reloads handle well: a one-second reload is a full bar, five seconds none.</summary>
    public float Handling => Math.Clamp(1f - (ReloadSeconds - 1f) / 4f, 0.05f, 1f);

    /// <summary>The card's four bars, each 0 to 1.</summary>
    public IReadOnlyList<(string Name, float Value)> Bars =>
    [
        ("Damage", Bar(DamagePerShot / FullDamagePerShot)),
        ("Fire rate", Bar(ShotsPerSecond / FullShotsPerSecond)),
        ("Range", Bar(Range / FullRange)),
        ("Handling", Handling),
    ];

    private static float Bar(float share) => Math.Clamp(share, 0.05f, 1f);

    /// <summary>A loaded weapon with these figures, numbered for the arsenal.</summary>
    public Weapon ToWeapon() => new()
    {
        WeaponNumber = ArsenalGuns.WeaponNumberOf(Gun),
        Kind = WeaponKind.Magazine,
        DisplayName = DisplayName,
        UsesMagazine = true,
        MagazineSize = MagazineSize,
        Magazine = MagazineSize,
        Ammo = SpareRounds,
        Damage = Damage,
        Pellets = Pellets,
        FireInterval = FireInterval,
        Automatic = Automatic,
        Range = Range,
        ReloadSeconds = ReloadSeconds,
        SpreadDegrees = SpreadDegrees,
        Recoil = Recoil,
        Sound = Sound,
        ZoomFieldOfView = ZoomFieldOfView,
    };
}

/// <summary>The one table of the shop guns' figures and the vest's share, read by the shop's cards and by the missions.</summary>
public static class ArsenalGuns
{
    /// <summary>Gun 2, the pistol every rig already carries; its figures are the kit's pistol's.</summary>
    public const int IssuedGun = 2;

    /// <summary>Share of every damage the bought vest takes in place of the player.</summary>
    public const float VestShare = 0.4f;

    /// <summary>Guns 1 to 6 in shop order.</summary>
    public static IReadOnlyList<GunFigures> Guns { get; } =
    [
        new(1, "HORNET SMG", GunModel.SubmachineGun, WeaponSound.SubmachineGun,
            Damage: 18f, Pellets: 1, FireInterval: 0.07f, Automatic: true, MagazineSize: 35, SpareRounds: 210, ReloadSeconds: 1.4f,
            SpreadDegrees: 1.6f, Range: 70f, Recoil: 0.22f),
        new(2, "PISTOL", GunModel.Rifle, WeaponSound.Pistol,
            Damage: 30f, Pellets: 1, FireInterval: 0.2f, Automatic: false, MagazineSize: 12, SpareRounds: 60, ReloadSeconds: 1.2f,
            SpreadDegrees: 0.6f, Range: 80f, Recoil: 0.8f),
        new(3, "RANGER CARBINE", GunModel.Carbine, WeaponSound.Carbine,
            Damage: 34f, Pellets: 1, FireInterval: 0.15f, Automatic: true, MagazineSize: 30, SpareRounds: 150, ReloadSeconds: 1.7f,
            SpreadDegrees: 0.3f, Range: 140f, Recoil: 0.45f),
        new(4, "BREACHER SHOTGUN", GunModel.Shotgun, WeaponSound.Shotgun,
            Damage: 14f, Pellets: 8, FireInterval: 0.8f, Automatic: false, MagazineSize: 6, SpareRounds: 48, ReloadSeconds: 2.4f,
            SpreadDegrees: 4.5f, Range: 40f, Recoil: 2.2f),
        new(5, "LONGBOW SNIPER", GunModel.Sniper, WeaponSound.Sniper,
            Damage: 120f, Pellets: 1, FireInterval: 1.3f, Automatic: false, MagazineSize: 5, SpareRounds: 35, ReloadSeconds: 2.6f,
            SpreadDegrees: 0.05f, Range: 200f, Recoil: 3f, ZoomFieldOfView: 22f),
        new(6, "TITAN LMG", GunModel.MachineGun, WeaponSound.MachineGun,
            Damage: 28f, Pellets: 1, FireInterval: 0.08f, Automatic: true, MagazineSize: 100, SpareRounds: 300, ReloadSeconds: 4.2f,
            SpreadDegrees: 1.3f, Range: 150f, Recoil: 0.3f),
    ];

    public static GunFigures Of(int gun) =>
        gun is >= 1 and <= GameKeys.GunCount ? Guns[gun - 1] : throw new ArgumentOutOfRangeException(nameof(gun), gun, "Guns are numbered 1 to 6");

    /// <summary>The weapon number a bought gun carries in the rig, clear of the kit's own (1 to 3, 10).</summary>
    public static int WeaponNumberOf(int gun) => 20 + gun;
}
