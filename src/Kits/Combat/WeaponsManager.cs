using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// Selects, fires and reloads the rig's weapons from the rig's input. <see cref="Weapons"/> is
/// the ordered list of weapon objects; the one in hand is shown, the others hidden.
/// </summary>
public class WeaponsManager : Component, IFrameStep
{
    private static readonly Rgba TracerColor = new(1f, 0.85f, 0.45f, 0.9f);
    private static readonly Rgba DustColor = Rgba.Hex(0xA89878);

    private readonly List<Weapon?> _components = new();
    private PlayerRig? _rig;
    private int _current = -1;
    private float _switchLeft;
    private bool _ownerDead;

    /// <summary>The player's weapon objects, in their order.</summary>
    public List<SceneObject> Weapons { get; } = new();

    /// <summary>Index of the weapon in hand in <see cref="Weapons"/>, -1 before the first selection.</summary>
    public int CurrentIndex => _current;

    public Weapon? CurrentWeapon => WeaponAt(_current);

    /// <summary>The weapon component of the list entry, or null.</summary>
    public Weapon? WeaponAt(int index)
    {
        if (index < 0 || index >= Weapons.Count || Weapons[index] == null)
            return null;
        while (_components.Count < Weapons.Count)
            _components.Add(null);
        var cached = _components[index];
        if (cached != null && cached.Object == Weapons[index] && !cached.IsDestroyed)
            return cached;
        cached = Weapons[index].GetComponent<Weapon>();
        _components[index] = cached;
        return cached;
    }

    /// <summary>The object whose position and forward direction shots start from (the camera).</summary>
    public SceneObject? AimObject { get; set; }

    /// <summary>Where hits count from: the rig root, whose own colliders shots pass through.</summary>
    public SceneObject? Owner => _rig?.Object;

    /// <summary>Seconds a weapon change keeps the new weapon from firing.</summary>
    public float SwitchSeconds { get; set; } = 0.25f;

    /// <summary>The list index taken in hand when the rig comes into play.</summary>
    public int StartIndex { get; set; }

    // A rig built ahead keeps room for its weapons' cache, so its arrival in play grows nothing.
    protected override void OnPrepared() => _components.EnsureCapacity(Weapons.Count);

    protected override void OnCreate()
    {
        _rig = Object.GetComponentInParent<PlayerRig>();
        AimObject ??= Object.GetComponentInParent<CameraController>()?.Object ?? Object;
        foreach (var w in Weapons)
        {
            var weapon = w.GetComponent<Weapon>();
            if (weapon != null)
                weapon.Manager = this;
        }
        Select(_current >= 0 ? _current : StartIndex);
        if (_current < 0)
            Select(0);
    }

    public void OnFrame()
    {
        float dt = Time.Delta;
        if (_rig == null || _ownerDead)
            return;
        var input = _rig.Input;
        if (input.SelectSlot > 0)
            Select(input.SelectSlot - 1);
        else if (input.CycleWeapon != 0 && Weapons.Count > 0)
            Select(((_current + input.CycleWeapon) % Weapons.Count + Weapons.Count) % Weapons.Count);

        if (_switchLeft > 0f)
            _switchLeft -= dt;
        for (int i = 0; i < Weapons.Count; i++)
            WeaponAt(i)?.Cool(dt);
        var weapon = CurrentWeapon;
        if (weapon == null)
            return;
        bool sighted = input.Aim && weapon.ZoomFieldOfView > 0f && !weapon.IsReloading;
        weapon.Sighted = sighted;
        if (_rig.Look != null)
            _rig.Look.ZoomFieldOfView = sighted ? weapon.ZoomFieldOfView : 0f;
        weapon.Tick(dt);
        if (_switchLeft > 0f)
            return;
        if (input.Grenade)
            QuickThrow(weapon);
        if (input.Reload)
            weapon.StartReload();
        bool wantsFire = weapon.Automatic ? input.Fire : input.FirePressed;
        if (wantsFire)
            weapon.TryFire();
        else if (weapon.NeedsReload && weapon.Ammo > 0 && weapon.ReadyToFire)
            weapon.StartReload();
    }

    /// <summary>Takes the weapon at the list index in hand (out of range: ignored).</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= Weapons.Count || Weapons[index] == null)
            return;
        if (index == _current && Weapons[index].ActiveSelf)
            return;
        CurrentWeapon?.OnHolstered();
        _current = index;
        for (int i = 0; i < Weapons.Count; i++)
            Weapons[i]?.SetActive(i == index);
        var weapon = CurrentWeapon;
        if (weapon != null)
            weapon.Manager = this;
        _switchLeft = SwitchSeconds;
    }

    /// <summary>The first weapon in list order with the number, or null.</summary>
    public Weapon? FindByNumber(int number)
    {
        for (int i = 0; i < Weapons.Count; i++)
        {
            var weapon = WeaponAt(i);
            if (weapon != null && weapon.WeaponNumber == number)
                return weapon;
        }
        return null;
    }

    public Weapon? FindByKind(WeaponKind kind)
    {
        for (int i = 0; i < Weapons.Count; i++)
        {
            var weapon = WeaponAt(i);
            if (weapon != null && weapon.Kind == kind)
                return weapon;
        }
        return null;
    }

    public int IndexOf(Weapon weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        return Weapons.IndexOf(weapon.Object);
    }

    private void QuickThrow(Weapon inHand)
    {
        var grenade = inHand.Kind == WeaponKind.Thrown ? inHand : FindByKind(WeaponKind.Thrown);
        if (grenade == null)
            return;
        grenade.Manager = this;
        grenade.TryFire();
    }

    /// <summary>
    /// Puts a weapon object at the end of the list, hidden, as the rig's own are; a rig already in
    /// play takes it too. The object is made a child of the manager's own.
    /// </summary>
    public void Add(SceneObject weaponObject)
    {
        ArgumentNullException.ThrowIfNull(weaponObject);
        Weapons.Add(weaponObject);
        var weapon = weaponObject.GetComponent<Weapon>();
        if (weapon != null)
            weapon.Manager = this;
        if (_current != Weapons.Count - 1)
            weaponObject.Hide();
    }

    internal void OnOwnerDied()
    {
        _ownerDead = true;
        CurrentWeapon?.OnHolstered();
        if (_rig?.Look != null)
            _rig.Look.ZoomFieldOfView = 0f;
        // The weapon drops out of view with the player.
        if (_current >= 0 && _current < Weapons.Count)
            Weapons[_current]?.Hide();
    }

    // ---- what a shot does ----

    private Vector3 AimOrigin => AimObject?.Position ?? Object.Position;

    private Vector3 AimForward => AimObject?.Forward ?? Object.Forward;

    internal void ShootRays(Weapon weapon)
    {
        var origin = AimOrigin;
        var forward = AimForward;
        var muzzle = weapon.MuzzlePosition;
        double now = Time.GameTime;
        bool anyHit = false, anyKill = false, anyLiving = false, anyHead = false;
        _rig?.ReportShot();
        int pellets = Math.Max(1, weapon.Pellets);
        weapon.PelletsFired += pellets;
        for (int p = 0; p < pellets; p++)
        {
            var dir = Spread(forward, weapon.SpreadDegrees);
            var end = origin + dir * weapon.Range;
            if (Runtime.Physics.Raycast(origin, dir, weapon.Range, out var hit, Owner, CollisionLayer.World | CollisionLayer.Enemy))
            {
                end = hit.Point;
                bool struck = ApplyHit(hit, weapon.Damage, origin, out bool killed, out bool wasAlive, out bool head);
                if (struck)
                {
                    anyHit = true;
                    anyKill |= killed;
                    anyLiving |= wasAlive;
                    anyHead |= head;
                }
                AddImpact(hit, struck, now);
            }
            Runtime.Effects.AddLine(muzzle, end, TracerColor, now + 0.05);
        }
        if (anyHit)
            _rig?.ReportHit(anyKill, anyLiving, anyHead);
        _rig?.Look?.AddRecoil(weapon.Recoil);
    }

    internal void SwingMelee(Weapon weapon)
    {
        var origin = AimOrigin;
        var forward = AimForward;
        _rig?.ReportShot();
        if (Runtime.Physics.Raycast(origin, forward, weapon.Range, out var hit, Owner, CollisionLayer.World | CollisionLayer.Enemy)
            && ApplyHit(hit, weapon.Damage, origin, out bool killed, out bool wasAlive, out bool head))
        {
            _rig?.ReportHit(killed, wasAlive, head);
        }
    }

    internal void Throw(Weapon weapon)
    {
        var scene = Object.Scene;
        if (scene == null)
            return;
        _rig?.ReportShot();
        var forward = AimForward;
        var start = AimOrigin + forward * 0.6f + new Vector3(0, -0.1f, 0);
        var velocity = forward * weapon.ThrowSpeed;
        if (_rig != null)
            velocity += _rig.Motor.Velocity * 0.5f;
        GrenadeProjectile.Launch(scene, start, velocity, weapon.Damage, weapon.BlastRadius, Owner);
    }

    /// <summary>
    /// What the bullet leaves where it struck: a puff off a body, or on walls and ground dust or
    /// sparks by the surface's slant, and a mark. Only the drawn effects change.
    /// </summary>
    private void AddImpact(in RaycastHit hit, bool struckEnemy, double now)
    {
        var effects = Runtime.Effects;
        if (struckEnemy || hit.Object.GetComponentInParent<EnemyDamage>() != null)
        {
            effects.AddImpact(hit.Point, hit.Normal, ImpactKind.Flesh, DustColor, now);
            return;
        }
        var surface = hit.Object.GetComponent<Visual>() ?? hit.Object.GetComponentInChildren<Visual>();
        var kind = hit.Normal.Y > 0.6f ? ImpactKind.Dust : ImpactKind.Sparks;
        effects.AddImpact(hit.Point, hit.Normal, kind, surface?.Color ?? DustColor, now);
    }

    /// <summary>Applies a player hit to whatever enemy the collider belongs to; true when it hit one. A head is the part with a head-shot sound.</summary>
    private static bool ApplyHit(in RaycastHit hit, float damage, Vector3 attacker, out bool killed, out bool wasAlive, out bool head)
    {
        killed = false;
        wasAlive = false;
        head = false;
        var part = hit.Object.GetComponentInParent<BodyPartDamage>();
        EnemyDamage? enemy;
        if (part != null)
        {
            head = part.HeadShotSound != null;
            enemy = part.Enemy;
            wasAlive = enemy != null && enemy.HitPoints > 0f;
            part.ApplyPlayerHit(damage, attacker, false);
            killed = wasAlive && enemy!.HitPoints <= 0f;
            return enemy != null;
        }
        enemy = hit.Object.GetComponentInParent<EnemyDamage>();
        if (enemy == null)
            return false;
        wasAlive = enemy.HitPoints > 0f;
        enemy.ApplyDamage(new DamageInfo(damage, attacker, true, false));
        killed = wasAlive && enemy.HitPoints <= 0f;
        return true;
    }

    private Vector3 Spread(Vector3 forward, float degrees)
    {
        if (degrees <= 0f)
            return forward;
        var rnd = Runtime.Random;
        float angle = degrees * (MathF.PI / 180f) * MathF.Sqrt(rnd.Value());
        float around = rnd.Value() * MathF.PI * 2f;
        var side = MathF.Abs(forward.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, forward);
        var offset = (side * MathF.Cos(around) + up * MathF.Sin(around)) * MathF.Tan(angle);
        return Vector3.Normalize(forward + offset);
    }
}
