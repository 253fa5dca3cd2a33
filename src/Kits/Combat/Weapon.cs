using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// A weapon of the rig. Magazine weapons fire from <see cref="Magazine"/> and reload it from
/// <see cref="Weapon.Ammo"/>; weapons without a magazine (thrown ones among them) take each
/// shot straight from <see cref="Weapon.Ammo"/>, and the ammunition hook runs just before that;
/// melee weapons swing without ammunition. The weapons manager drives it. The game reads
/// <see cref="WeaponNumber"/> and may raise <see cref="Ammo"/>, which the kit spends.
/// </summary>
public class Weapon : Component
{
    private float _cooldown;
    private float _reloadLeft;
    private float _flashLeft;
    private float _kick;
    private SceneObject? _model;
    private SceneObject? _muzzle;
    private Vector3 _modelRest;
    private bool _partsFound;

    public int WeaponNumber { get; set; }

    public int Ammo { get; set; }

    public WeaponKind Kind { get; set; }

    public string DisplayName { get; set; } = "Weapon";

    /// <summary>False for weapons that take shots straight from <see cref="Ammo"/>.</summary>
    public bool UsesMagazine { get; set; } = true;

    public int MagazineSize { get; set; } = 30;

    /// <summary>Rounds loaded in the magazine.</summary>
    public int Magazine { get; set; }

    /// <summary>Damage of one hit on a body part before its multiplier (or of a grenade's blast centre).</summary>
    public float Damage { get; set; } = 25f;

    /// <summary>Seconds between shots.</summary>
    public float FireInterval { get; set; } = 0.1f;

    /// <summary>Keeps firing while the trigger is held.</summary>
    public bool Automatic { get; set; }

    public float Range { get; set; } = 120f;

    public float ReloadSeconds { get; set; } = 1.6f;

    /// <summary>Random deviation of a shot, in degrees.</summary>
    public float SpreadDegrees { get; set; } = 0.8f;

    /// <summary>Projectiles per shot (one ammunition unit whatever the count).</summary>
    public int Pellets { get; set; } = 1;

    /// <summary>Upward kick of the view per shot, in degrees.</summary>
    public float Recoil { get; set; } = 0.4f;

    public WeaponSound Sound { get; set; } = WeaponSound.Rifle;

    /// <summary>Field of view in degrees while the aim button is held; 0 for a weapon without a sight to look through.</summary>
    public float ZoomFieldOfView { get; set; }

    /// <summary>Blast radius of a thrown weapon's projectile.</summary>
    public float BlastRadius { get; set; } = 6f;

    /// <summary>Throw speed of a thrown weapon's projectile, in m/s.</summary>
    public float ThrowSpeed { get; set; } = 15f;

    /// <summary>True while the player looks through the weapon's sight; the model is out of view then.</summary>
    public bool Sighted { get; internal set; }

    public bool IsReloading => _reloadLeft > 0f;

    public float ReloadProgress => IsReloading && ReloadSeconds > 0f ? 1f - _reloadLeft / ReloadSeconds : 0f;

    public WeaponsManager? Manager { get; internal set; }

    /// <summary>Shots fired so far (swings and throws included).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Rays the shots have sent out: a shot of several pellets counts each.</summary>
    public int PelletsFired { get; internal set; }

    /// <summary>True when the next shot needs a reload first.</summary>
    public bool NeedsReload => Kind == WeaponKind.Magazine && UsesMagazine && Magazine <= 0;

    public bool CanReload => Kind == WeaponKind.Magazine && UsesMagazine && !IsReloading && Magazine < MagazineSize && Ammo > 0;

    /// <summary>Anything left to fire (melee always can).</summary>
    public bool HasAmmunition => Kind == WeaponKind.Melee || (UsesMagazine && Kind != WeaponKind.Thrown ? Magazine > 0 || Ammo > 0 : Ammo > 0);

    public bool ReadyToFire => _cooldown <= 1e-4f && !IsReloading;

    /// <summary>Lets the time to the next shot run down; called every frame for every weapon of the rig.</summary>
    internal void Cool(float dt)
    {
        if (_cooldown > -0.05f)
            _cooldown -= dt;
    }

    /// <summary>Advances reload and the view model's kick; called every frame for the weapon in hand.</summary>
    internal void Tick(float dt)
    {
        FindParts();
        if (_reloadLeft > 0f)
        {
            _reloadLeft -= dt;
            if (_reloadLeft <= 0f)
                FinishReload();
        }
        if (_flashLeft > 0f)
        {
            _flashLeft -= dt;
            if (_flashLeft <= 0f && _muzzle != null)
                _muzzle.Hide();
        }
        if (_model != null && _model.ActiveSelf == Sighted)
            _model.SetActive(!Sighted);
        if (_model != null)
        {
            _kick = MathF.Max(0f, _kick - dt * 6f);
            float dip = IsReloading ? MathF.Sin(ReloadProgress * MathF.PI) * 0.12f : 0f;
            _model.LocalPosition = _modelRest + new Vector3(0, -dip, _kick * 0.08f);
            _model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _kick * 0.12f + dip * 2f);
        }
    }

    /// <summary>Fires once when ready; false when the weapon could not fire (cooldown, reload, empty).</summary>
    public bool TryFire()
    {
        if (!ReadyToFire)
            return false;
        var manager = Manager;
        if (Kind == WeaponKind.Melee)
        {
            Rearm();
            ShotsFired++;
            PlaySound();
            _kick = 1f;
            manager?.SwingMelee(this);
            return true;
        }
        if (Kind == WeaponKind.Thrown || !UsesMagazine)
        {
            if (Ammo <= 0)
            {
                Dry();
                return false;
            }
            CombatWorld.For(Runtime).Hooks.AmmunitionShot?.Invoke(this);
            Ammo -= 1;
        }
        else
        {
            if (Magazine <= 0)
            {
                if (!StartReload())
                    Dry();
                return false;
            }
            Magazine -= 1;
        }
        Rearm();
        ShotsFired++;
        PlaySound();
        _kick = 1f;
        if (Kind == WeaponKind.Thrown)
        {
            manager?.Throw(this);
        }
        else
        {
            ShowMuzzleFlash();
            manager?.ShootRays(this);
        }
        return true;
    }

    /// <summary>Sets the time to the next shot, keeping the part of a frame already waited so the fire rate holds.</summary>
    private void Rearm() => _cooldown = MathF.Max(_cooldown, -0.02f) + FireInterval;

    /// <summary>Starts a reload of the magazine from the spare ammunition.</summary>
    public bool StartReload()
    {
        if (!CanReload)
            return false;
        _reloadLeft = MathF.Max(0.01f, ReloadSeconds);
        if (Manager != null)
            CombatSounds.Play(Manager.Object, Sounds.Reload);
        return true;
    }

    /// <summary>Stops a reload half-way (switching weapons); nothing is loaded.</summary>
    public void CancelReload() => _reloadLeft = 0f;

    private void FinishReload()
    {
        _reloadLeft = 0f;
        int wanted = Math.Max(0, MagazineSize - Magazine);
        int moved = Math.Min(wanted, Math.Max(0, Ammo));
        Magazine += moved;
        Ammo -= moved;
    }

    private void Dry()
    {
        _cooldown = 0.25f;
        if (Manager != null)
            CombatSounds.Play(Manager.Object, Sounds.Empty, 0.7f);
    }

    private void PlaySound()
    {
        if (Manager == null)
            return;
        var sounds = Sounds;
        var clip = Sound switch
        {
            WeaponSound.Rifle => sounds.RifleShot,
            WeaponSound.Pistol => sounds.PistolShot,
            WeaponSound.Knife => sounds.KnifeSwing,
            WeaponSound.SubmachineGun => sounds.SubmachineGunShot ?? sounds.RifleShot,
            WeaponSound.Carbine => sounds.CarbineShot ?? sounds.RifleShot,
            WeaponSound.Shotgun => sounds.ShotgunShot ?? sounds.RifleShot,
            WeaponSound.Sniper => sounds.SniperShot ?? sounds.RifleShot,
            WeaponSound.MachineGun => sounds.MachineGunShot ?? sounds.RifleShot,
            _ => sounds.GrenadeThrow,
        };
        CombatSounds.Play(Manager.Object, clip);
    }

    private CombatSounds Sounds => CombatWorld.For(Runtime).Sounds;

    private static readonly Rgba FlashLight = new(1f, 0.72f, 0.4f, 1.1f);

    /// <summary>Reach of the light a shot throws round the player, in metres.</summary>
    public const float FlashLightRadius = 4.5f;

    /// <summary>The star of flame, turned a new way each shot so no two look alike, and the light it throws.</summary>
    private void ShowMuzzleFlash()
    {
        FindParts();
        if (_muzzle == null)
            return;
        var effects = Runtime.Effects;
        _muzzle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, effects.Scatter() * MathF.Tau);
        _muzzle.Show();
        _flashLeft = 0.05f;
        effects.AddLight(_muzzle.Position, FlashLight, FlashLightRadius, Time.GameTime + 0.05);
    }

    /// <summary>The muzzle's world position, where tracers start.</summary>
    internal Vector3 MuzzlePosition
    {
        get
        {
            FindParts();
            return _muzzle?.Position ?? Object.Position;
        }
    }

    internal void OnHolstered()
    {
        CancelReload();
        Sighted = false;
        _flashLeft = 0f;
        _muzzle?.Hide();
    }

    private void FindParts()
    {
        if (_partsFound)
            return;
        _partsFound = true;
        _model = Object.FindChild("Model");
        _muzzle = Object.FindChild("MuzzleFlash");
        if (_model != null)
            _modelRest = _model.LocalPosition;
    }
}
