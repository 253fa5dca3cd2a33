namespace TwinFronts.Kits.Combat;

/// <summary>Which of the kit's sounds a weapon makes when it fires.</summary>
public enum WeaponSound
{
    Rifle,
    Pistol,
    Knife,
    Throw,
    SubmachineGun,
    Carbine,
    Shotgun,
    Sniper,
    MachineGun,
}
