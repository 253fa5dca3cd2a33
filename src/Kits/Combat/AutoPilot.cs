using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// The bot that plays for --autoplay. Added to the rig root, it fills the rig's input in place
/// of the devices. As the <see cref="BotProfile.Expert"/> it turns to the nearest living enemy
/// it can see, fires when aimed, reloads when empty, throws a grenade at a group of two or more
/// enemies within 15 m, asks for a health pack when wounded, and walks towards the nearest enemy
/// when none is in view, sidestepping when it bumps into something. As the
/// <see cref="BotProfile.Novice"/> it plays with a player's limits instead (see the novice's
/// part of this class). It draws its random choices from the runtime's source, so a seed
/// replays the same game.
/// </summary>
public sealed partial class AutoPilot : Component
{
    private const float Deg = 180f / MathF.PI;

    /// <summary>Heights above an enemy's feet the bot aims at: the chest, and the head over cover.</summary>
    internal const float ChestHeight = 1.25f;
    internal const float HeadHeight = 1.66f;

    /// <summary>Degrees per second the expert turns at most.</summary>
    public const float ExpertTurnSpeed = 420f;

    /// <summary>Degrees per second the novice turns at most.</summary>
    public const float NoviceTurnSpeed = 240f;

    private CombatWorld _world = null!;
    private EnemyDamage? _target;
    private bool _targetVisible;
    private float _scanTimer;
    private float _healthTimer;
    private float _grenadeTimer = 2f;
    private float _strafeTimer;
    private float _strafeSign = 1f;
    private float _stuckTime;
    private float _wanderYaw;
    private float _wanderTimer;
    private Vector3 _grenadeAim;
    private Vector3 _walkDirection;
    private float _aimHeight = ChestHeight;
    private readonly Steering _steering = new();
    private bool _aimingGrenade;
    private float _grenadeAimLeft;

    /// <summary>Called when the hit points fall below <see cref="HealthPackBelow"/>; true when a pack was used.</summary>
    public Func<bool>? UseHealthPack { get; set; }

    public float HealthPackBelow { get; set; } = 40f;

    private BotProfile _profile;

    /// <summary>How the bot plays; choosing a profile also sets <see cref="TurnSpeed"/> to the profile's.</summary>
    public BotProfile Profile
    {
        get => _profile;
        set
        {
            _profile = value;
            TurnSpeed = value == BotProfile.Novice ? NoviceTurnSpeed : ExpertTurnSpeed;
        }
    }

    /// <summary>Degrees per second the bot turns at most.</summary>
    public float TurnSpeed { get; set; } = ExpertTurnSpeed;

    /// <summary>Fires when the aim is within this many degrees of the target.</summary>
    public float FireCone { get; set; } = 2.5f;

    public float GrenadeRange { get; set; } = 15f;

    /// <summary>The bot never throws at a group nearer than this, to stay out of its own blast.</summary>
    public float GrenadeMinRange { get; set; } = 8f;

    public EnemyDamage? Target => _target;

    public bool TargetVisible => _targetVisible;

    public int HealthPacksUsed { get; private set; }

    public int GrenadesThrown { get; private set; }

    protected override void OnCreate()
    {
        _world = CombatWorld.For(Runtime);
        var rig = GetComponent<PlayerRig>();
        if (rig != null)
            rig.Pilot = this;
    }

    protected override void OnDestroy()
    {
        var rig = GetComponent<PlayerRig>();
        if (rig != null && rig.Pilot == this)
            rig.Pilot = null;
    }

    /// <summary>Fills this frame's input for the rig.</summary>
    internal void Fill(PlayerRig rig, ref RigInput input)
    {
        UsePackWhenWounded(rig, Time.Delta);
        if (_profile == BotProfile.Novice)
            FillNovice(rig, ref input);
        else
            FillExpert(rig, ref input);
    }

    private void UsePackWhenWounded(PlayerRig rig, float dt)
    {
        _healthTimer -= dt;
        if (rig.Health.HitPoints < HealthPackBelow && _healthTimer <= 0f)
        {
            bool used = UseHealthPack?.Invoke() ?? false;
            _healthTimer = used ? 1f : 3f;
            if (used)
                HealthPacksUsed++;
        }
    }

    private void FillExpert(PlayerRig rig, ref RigInput input)
    {
        float dt = Time.Delta;
        var eye = rig.EyePosition;
        var feet = rig.Object.Position;
        var weapons = rig.Weapons;

        _scanTimer -= dt;
        if (_scanTimer <= 0f || (_target != null && !_target.IsAliveInScene))
        {
            _scanTimer = 0.2f;
            PickTarget(rig, eye);
        }

        var look = rig.Look;
        float yaw = look?.Yaw ?? 0f;
        float pitch = look?.Pitch ?? 0f;
        Vector3 aimPoint;
        bool haveAim = false;
        _grenadeTimer -= dt;

        if (_aimingGrenade)
        {
            aimPoint = _grenadeAim;
            haveAim = true;
        }
        else if (_target != null && _targetVisible)
        {
            aimPoint = _target.Object.Position + new Vector3(0, _aimHeight, 0);
            haveAim = true;
        }
        else
        {
            aimPoint = default;
        }

        float yawError = 0f, pitchError = 0f;
        if (haveAim)
        {
            var to = aimPoint - eye;
            float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            float wantYaw = MathF.Atan2(to.X, -to.Z) * Deg;
            float wantPitch = MathF.Atan2(to.Y, MathF.Max(flat, 1e-3f)) * Deg;
            if (_aimingGrenade)
                wantPitch = GrenadePitch(flat, to.Y, weapons?.FindByKind(WeaponKind.Thrown)?.ThrowSpeed ?? 15f);
            yawError = WrapDegrees(wantYaw - yaw);
            pitchError = wantPitch - pitch;
        }
        else
        {
            // Level the view and turn the way we walk.
            pitchError = -pitch;
            if (_walkDirection.LengthSquared() > 0.01f)
            {
                yawError = WrapDegrees(MathF.Atan2(_walkDirection.X, -_walkDirection.Z) * Deg - yaw);
            }
            else
            {
                _wanderTimer -= dt;
                if (_wanderTimer <= 0f)
                {
                    _wanderTimer = 2.5f;
                    _wanderYaw = Runtime.Random.Range(-180f, 180f);
                }
                yawError = WrapDegrees(_wanderYaw - yaw) * 0.5f;
            }
        }
        float maxTurn = TurnSpeed * dt;
        input.LookDegrees = new Vector2(Math.Clamp(yawError, -maxTurn, maxTurn), Math.Clamp(pitchError, -maxTurn, maxTurn));
        float remaining = MathF.Sqrt(Sq(yawError - input.LookDegrees.X) + Sq(pitchError - input.LookDegrees.Y));

        ChooseWeapon(weapons, ref input);
        var weapon = weapons?.CurrentWeapon;

        if (_aimingGrenade)
        {
            HoldGrenadeAim(remaining, dt, ref input);
        }
        else if (_target != null && _targetVisible && weapon != null)
        {
            float distance = Vector3.Distance(feet, _target.Object.Position);
            float cone = MathF.Max(FireCone, MathF.Atan2(0.3f, MathF.Max(distance, 0.5f)) * Deg);
            if (weapon.NeedsReload)
            {
                input.Reload = true;
            }
            else if (remaining < cone && distance <= weapon.Range)
            {
                input.Fire = true;
                input.FirePressed = true;
            }
            TryStartGrenade(rig, weapons!, null);
        }
        else if (weapon != null && weapon.Kind == WeaponKind.Magazine && weapon.Magazine < weapon.MagazineSize / 2 && weapon.Ammo > 0)
        {
            input.Reload = true;
        }

        Walk(rig, feet, ExpertWish(rig, feet, dt), dt, ref input);
    }

    /// <summary>Throws once the view has settled on the grenade's aim, or gives up when it never does.</summary>
    private void HoldGrenadeAim(float remaining, float dt, ref RigInput input)
    {
        _grenadeAimLeft -= dt;
        if (_grenadeAimLeft <= 0f)
        {
            // The aim never settled (the group moved or the arc is out of reach): give up.
            _aimingGrenade = false;
            _grenadeTimer = 2f;
        }
        else if (remaining < 1.5f)
        {
            input.Grenade = true;
            GrenadesThrown++;
            _aimingGrenade = false;
            _grenadeTimer = 3f;
        }
    }

    private void PickTarget(PlayerRig rig, Vector3 eye)
    {
        var feet = rig.Object.Position;
        EnemyDamage? best = null;
        float lastTested = -1f;
        EnemyDamage? nearest = null;
        float nearestDistance = float.MaxValue;
        var enemies = _world.Enemies;
        // Test sight on the few nearest only; rays are the expensive part.
        for (int pass = 0; pass < 3; pass++)
        {
            EnemyDamage? candidate = null;
            float candidateDistance = float.MaxValue;
            for (int i = 0; i < enemies.Count; i++)
            {
                var e = enemies[i];
                if (!e.IsAliveInScene)
                    continue;
                float d = Vector3.DistanceSquared(feet, e.Object.Position);
                if (pass == 0 && d < nearestDistance)
                {
                    nearestDistance = d;
                    nearest = e;
                }
                if (d <= lastTested || d >= candidateDistance)
                    continue;
                candidate = e;
                candidateDistance = d;
            }
            if (candidate == null)
                break;
            lastTested = candidateDistance;
            var chest = candidate.Object.Position + new Vector3(0, ChestHeight, 0);
            var head = candidate.Object.Position + new Vector3(0, HeadHeight, 0);
            if (Runtime.Physics.LineOfSight(eye, chest, rig.Object))
            {
                best = candidate;
                _aimHeight = ChestHeight;
                break;
            }
            if (Runtime.Physics.LineOfSight(eye, head, rig.Object))
            {
                // Only the head shows over the cover.
                best = candidate;
                _aimHeight = HeadHeight;
                break;
            }
        }
        _targetVisible = best != null;
        _target = best ?? nearest;
    }

    private static void ChooseWeapon(WeaponsManager? weapons, ref RigInput input)
    {
        if (weapons == null)
            return;
        var current = weapons.CurrentWeapon;
        if (current != null && current.Kind == WeaponKind.Magazine && current.HasAmmunition)
            return;
        for (int i = 0; i < weapons.Weapons.Count; i++)
        {
            var w = weapons.WeaponAt(i);
            if (w != null && w.Kind == WeaponKind.Magazine && w.HasAmmunition)
            {
                if (i != weapons.CurrentIndex)
                    input.SelectSlot = i + 1;
                return;
            }
        }
        for (int i = 0; i < weapons.Weapons.Count; i++)
        {
            var w = weapons.WeaponAt(i);
            if (w != null && w.Kind == WeaponKind.Melee)
            {
                if (i != weapons.CurrentIndex)
                    input.SelectSlot = i + 1;
                return;
            }
        }
    }

    /// <summary>Starts aiming a grenade at a group of enemies; <paramref name="known"/>, when given, limits the bot to those it knows of.</summary>
    private void TryStartGrenade(PlayerRig rig, WeaponsManager weapons, Func<EnemyDamage, bool>? known)
    {
        if (_grenadeTimer > 0f)
            return;
        var grenade = weapons.FindByKind(WeaponKind.Thrown);
        if (grenade == null || grenade.Ammo <= 0)
            return;
        _grenadeTimer = 0.5f;
        var feet = rig.Object.Position;
        var enemies = _world.Enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var a = enemies[i];
            if (!a.IsAliveInScene || (known != null && !known(a)))
                continue;
            var pa = a.Object.Position;
            float d = Vector3.Distance(feet, pa);
            if (d > GrenadeRange || d < GrenadeMinRange)
                continue;
            var sum = pa;
            int group = 1;
            for (int j = 0; j < enemies.Count; j++)
            {
                var b = enemies[j];
                if (j == i || !b.IsAliveInScene || (known != null && !known(b)))
                    continue;
                if (Vector3.Distance(pa, b.Object.Position) <= grenade.BlastRadius * 0.6f)
                {
                    sum += b.Object.Position;
                    group++;
                }
            }
            if (group < 2)
                continue;
            var center = sum / group;
            if (Vector3.Distance(feet, center) < GrenadeMinRange)
                continue;
            if (!Runtime.Physics.LineOfSight(rig.EyePosition, center + new Vector3(0, 0.5f, 0), rig.Object))
                continue;
            _grenadeAim = center;
            _aimingGrenade = true;
            _grenadeAimLeft = 1f;
            return;
        }
    }

    /// <summary>The expert's walk: straight at an enemy out of view, and in view keeping 5 to 16 m off with a side-to-side drift.</summary>
    private Vector3 ExpertWish(PlayerRig rig, Vector3 feet, float dt)
    {
        var forward = FlatForward(rig);
        var wish = Vector3.Zero;
        if (_target != null)
        {
            var to = _target.Object.Position - feet;
            to.Y = 0;
            float distance = to.Length();
            var toward = distance > 1e-3f ? to / distance : forward;
            if (!_targetVisible)
            {
                wish = toward;
            }
            else
            {
                if (distance > 16f)
                    wish = toward * 0.8f;
                else if (distance < 5f)
                    wish = -toward * 0.7f;
                // A steady side-to-side drift makes the bot harder to hit.
                _strafeTimer -= dt;
                if (_strafeTimer <= 0f)
                {
                    _strafeTimer = Runtime.Random.Range(0.8f, 1.8f);
                    _strafeSign = Runtime.Random.Value() < 0.5f ? -1f : 1f;
                }
                wish += new Vector3(-toward.Z, 0, toward.X) * (0.6f * _strafeSign);
            }
        }
        return wish;
    }

    private static Vector3 FlatForward(PlayerRig rig)
    {
        var forward = rig.Object.Forward;
        forward.Y = 0;
        return forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : -Vector3.UnitZ;
    }

    /// <summary>Walks the wished way (length up to 1) round obstacles; jumps and turns the drift round when stuck.</summary>
    private void Walk(PlayerRig rig, Vector3 feet, Vector3 wish, float dt, ref RigInput input)
    {
        var forward = FlatForward(rig);
        var right = new Vector3(-forward.Z, 0, forward.X);
        if (wish.LengthSquared() < 0.01f)
        {
            _steering.Reset();
            _walkDirection = Vector3.Zero;
            input.Move = Vector2.Zero;
            return;
        }
        float strength = MathF.Min(1f, wish.Length());
        var dir = _steering.Decide(Runtime.Physics, Runtime.Random, feet, wish, rig.Motor.Radius, rig.Object, dt) * strength;
        var motor = rig.Motor;
        if (motor.LastHorizontalMove < motor.WalkSpeed * dt * 0.25f)
        {
            _stuckTime += dt;
            if (_stuckTime > 0.5f)
            {
                _stuckTime = 0f;
                _strafeSign = -_strafeSign;
                _steering.Reset();
                input.Jump = true;
            }
        }
        else
        {
            _stuckTime = 0f;
        }
        _walkDirection = dir;
        input.Move = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, forward));
    }

    /// <summary>The launch pitch (degrees) that lands a throw at the given flat distance and height.</summary>
    private static float GrenadePitch(float distance, float height, float speed)
    {
        const float g = 9.81f;
        float v2 = speed * speed;
        float disc = v2 * v2 - g * (g * distance * distance + 2f * height * v2);
        if (disc < 0f || distance < 1e-3f)
            return 45f;
        return MathF.Atan2(v2 - MathF.Sqrt(disc), g * distance) * Deg;
    }

    /// <summary>An angle in degrees brought into -180..180.</summary>
    internal static float WrapDegrees(float a)
    {
        a %= 360f;
        if (a > 180f)
            a -= 360f;
        else if (a < -180f)
            a += 360f;
        return a;
    }

    private static float Sq(float x) => x * x;
}
