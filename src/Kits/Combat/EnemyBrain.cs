using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// A soldier's behaviour: idle until it sees the player (within sight range and line of sight,
/// checked a few times a second) or is shot, then chases, keeping about two metres away, firing
/// when it has a clear view and swiping when close. Walks through the level with the character
/// sweep; when blocked it sidesteps for a moment.
/// </summary>
public sealed class EnemyBrain : Component
{
    private static readonly Rgba FlashColor = new(1f, 0.35f, 0.3f);
    private static readonly Rgba ShotColor = new(1f, 0.6f, 0.3f, 0.8f);

    private readonly List<Visual> _tinted = new();
    private readonly List<Rgba> _baseColors = new();
    private CharacterMotor _motor = null!;
    private EnemyDamage _damage = null!;
    private CombatWorld _world = null!;
    private SceneObject? _body;
    private SceneObject? _legL, _legR, _armL, _armR;
    private float _sightTimer;
    private float _attackTimer;
    private float _flashLeft;
    private float _stuckTime;
    private readonly Steering _steering = new();
    private Vector3 _separation;
    private float _aside;
    private float _fall;
    private float _walkPhase;
    private float _yaw;
    private bool _canSee;
    private bool _alerted;
    private Vector3 _lastKnown;
    private Rgba? _bodyColor;

    /// <summary>How far the gun arm is raised forward, in radians.</summary>
    public const float GunArmRaise = 1.2f;

    public EnemyState State { get; private set; } = EnemyState.Idle;

    public float SightRange { get; set; } = 45f;

    /// <summary>Soldiers nearer to each other than this step apart.</summary>
    public const float PersonalSpace = 1.1f;

    /// <summary>Distance the soldier closes to before it stops walking.</summary>
    public float KeepDistance { get; set; } = 2f;

    public float WalkSpeed { get; set; } = 2.5f;

    public float ShootRange { get; set; } = 22f;

    public float MeleeRange { get; set; } = 2.6f;

    public float MinDamage { get; set; } = 8f;

    public float MaxDamage { get; set; } = 12f;

    /// <summary>Seconds between attacks (a random part is added).</summary>
    public float AttackCooldown { get; set; } = 1.6f;

    /// <summary>Chance that a shot from point-blank range lands; it falls off with distance.</summary>
    public float Accuracy { get; set; } = 0.55f;

    public bool CanSeePlayer => _canSee;

    /// <summary>Colour of the uniform (torso, arms, legs); the spawner sets one per world.</summary>
    public Rgba? BodyColor
    {
        get => _bodyColor;
        set
        {
            _bodyColor = value;
            ApplyBodyColor();
        }
    }

    protected override void OnCreate()
    {
        _world = CombatWorld.For(Runtime);
        _motor = GetComponent<CharacterMotor>() ?? AddComponent<CharacterMotor>();
        _motor.WalkSpeed = WalkSpeed;
        _damage = GetComponent<EnemyDamage>() ?? AddComponent<EnemyDamage>();
        _body = Object.FindChild("Body");
        _legL = Object.FindChild("LegL");
        _legR = Object.FindChild("LegR");
        _armL = Object.FindChild("ArmL");
        _armR = Object.FindChild("ArmR");
        (_body ?? Object).GetComponentsInChildren(_tinted);
        foreach (var v in _tinted)
            _baseColors.Add(v.Color);
        ApplyBodyColor();
        var f = Object.Forward;
        _yaw = MathF.Atan2(f.X, -f.Z);
        _sightTimer = Runtime.Random.Range(0f, 0.3f);
        _aside = Runtime.Random.Range(0f, MathF.Tau);
        _attackTimer = AttackCooldown * 0.5f;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f)
            return;
        if (_flashLeft > 0f)
        {
            _flashLeft -= dt;
            if (_flashLeft <= 0f)
                RestoreColors();
        }
        if (State == EnemyState.Dead)
        {
            FallOver(dt);
            return;
        }
        var player = _world.Player;
        bool playerUsable = player != null && !player.IsDead && player.Object.ActiveInScene;
        var pos = Object.Position;
        Vector3 playerPos = playerUsable ? player!.Object.Position : pos;
        var toPlayer = playerPos - pos;
        toPlayer.Y = 0;
        float distance = toPlayer.Length();

        _sightTimer -= dt;
        if (_sightTimer <= 0f)
        {
            _sightTimer = 0.25f + Runtime.Random.Value() * 0.1f;
            _canSee = playerUsable && distance <= SightRange &&
                Runtime.Physics.LineOfSight(pos + new Vector3(0, 1.6f, 0), playerPos + new Vector3(0, 1.4f, 0), Object);
            if (_canSee)
            {
                _alerted = true;
                _lastKnown = playerPos;
            }
            _separation = Separation(pos);
        }
        if (!playerUsable)
            _canSee = false;
        if (_alerted && playerUsable && distance < 8f)
            _lastKnown = playerPos; // close enough to hear where the player is

        var wish = Vector3.Zero;
        if (_alerted && playerUsable)
        {
            var toTarget = _lastKnown - pos;
            toTarget.Y = 0;
            float targetDistance = toTarget.Length();
            State = _canSee && distance <= ShootRange ? EnemyState.Attack : EnemyState.Chase;
            if (targetDistance > KeepDistance && targetDistance > 1e-3f)
            {
                var dir = _steering.Decide(Runtime.Physics, Runtime.Random, pos, toTarget, _motor.Radius, Object, dt);
                wish = dir * WalkSpeed;
            }
            if (_separation != Vector3.Zero)
            {
                // Soldiers spread out instead of standing inside one another.
                wish += _separation * (WalkSpeed * 0.6f);
            }
            var face = _canSee ? toPlayer : toTarget;
            if (face.LengthSquared() > 1e-4f)
                TurnTowards(face, dt);
            Attack(player!, distance, dt);
        }
        else
        {
            State = EnemyState.Idle;
        }

        _motor.Move(wish, false, dt);
        if (wish.LengthSquared() > 0.01f && _motor.LastHorizontalMove < WalkSpeed * dt * 0.3f)
        {
            _stuckTime += dt;
            if (_stuckTime > 0.5f)
            {
                _stuckTime = 0f;
                _steering.Reset();
            }
        }
        else
        {
            _stuckTime = 0f;
        }
        if (!Runtime.Headless)
            AnimateWalk(dt, wish.LengthSquared() > 0.01f);
    }

    private Vector3 Separation(Vector3 pos)
    {
        var push = Vector3.Zero;
        var enemies = _world.Enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var other = enemies[i];
            if (other == _damage || other.HitPoints <= 0f || other.IsDestroyed)
                continue;
            var away = pos - other.Object.Position;
            away.Y = 0;
            float d2 = away.LengthSquared();
            if (d2 >= PersonalSpace * PersonalSpace)
                continue;
            if (d2 < 1e-6f)
            {
                // Exactly on top of each other: each steps its own way.
                away = new Vector3(MathF.Cos(_aside), 0, MathF.Sin(_aside)) * 0.1f;
                d2 = 1e-2f;
            }
            float d = MathF.Sqrt(d2);
            push += away / d * (1f - d / PersonalSpace);
        }
        return push.LengthSquared() > 1f ? Vector3.Normalize(push) : push;
    }

    private void Attack(PlayerRig player, float distance, float dt)
    {
        _attackTimer -= dt;
        if (_attackTimer > 0f || !_canSee)
            return;
        _attackTimer = AttackCooldown + Runtime.Random.Value() * 0.6f;
        var rnd = Runtime.Random;
        float damage = MinDamage + (MaxDamage - MinDamage) * rnd.Value();
        var from = Object.Position + new Vector3(0, 1.45f, 0);
        var target = player.Object.Position + new Vector3(0, 1.2f, 0);
        if (distance <= MeleeRange)
        {
            player.Health.ApplyDamage(damage, from);
            return;
        }
        if (distance > ShootRange)
            return;
        float chance = Accuracy * Math.Clamp(1f - distance / (ShootRange * 1.25f), 0.25f, 1f);
        bool lands = rnd.Value() < chance;
        var end = lands ? target : target + new Vector3(rnd.Range(-1.2f, 1.2f), rnd.Range(-0.5f, 0.9f), rnd.Range(-1.2f, 1.2f));
        Runtime.Effects.AddLine(from, end, ShotColor, Time.GameTime + 0.06);
        CombatSounds.Play(Object, _world.Sounds.EnemyShot, 0.6f);
        if (lands)
            player.Health.ApplyDamage(damage, from);
    }

    private void TurnTowards(Vector3 direction, float dt)
    {
        float want = MathF.Atan2(direction.X, -direction.Z);
        float diff = want - _yaw;
        while (diff > MathF.PI)
            diff -= 2f * MathF.PI;
        while (diff < -MathF.PI)
            diff += 2f * MathF.PI;
        float maxTurn = 6f * dt;
        _yaw += Math.Clamp(diff, -maxTurn, maxTurn);
        Object.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -_yaw);
    }

    private void AnimateWalk(float dt, bool walking)
    {
        _walkPhase = walking ? _walkPhase + dt * 8f : _walkPhase * MathF.Max(0f, 1f - dt * 6f);
        float swing = MathF.Sin(_walkPhase) * (walking ? 0.6f : 0f);
        if (_legL != null)
            _legL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
        if (_legR != null)
            _legR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        if (_armL != null)
            _armL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing * 0.5f);
        if (_armR != null)
            _armR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, GunArmRaise);
    }

    internal void OnDamaged(DamageInfo info)
    {
        _alerted = true;
        if (info.FromPlayer)
        {
            var player = _world.Player;
            _lastKnown = player != null ? player.Object.Position : info.AttackerPosition;
        }
        Flash();
    }

    internal void OnDeath()
    {
        State = EnemyState.Dead;
        _canSee = false;
        _motor.Velocity = Vector3.Zero;
        Flash();
    }

    private void FallOver(float dt)
    {
        if (_body == null || _fall >= 1f)
            return;
        _fall = MathF.Min(1f, _fall + dt * 2.2f);
        float eased = _fall * _fall;
        _body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f * eased);
        _body.LocalPosition = new Vector3(0, 0.12f * eased, 0);
    }

    private void Flash()
    {
        _flashLeft = 0.09f;
        foreach (var v in _tinted)
            v.Color = FlashColor;
    }

    private void RestoreColors()
    {
        for (int i = 0; i < _tinted.Count; i++)
            _tinted[i].Color = _baseColors[i];
        ApplyBodyColor();
    }

    private void ApplyBodyColor()
    {
        if (_bodyColor is not { } color || _flashLeft > 0f)
            return;
        for (int i = 0; i < _tinted.Count; i++)
        {
            var o = _tinted[i].Object.Name;
            if (o is "Torso" or "ArmL" or "ArmR" or "LegL" or "LegR")
            {
                _tinted[i].Color = color;
                if (i < _baseColors.Count)
                    _baseColors[i] = color;
            }
        }
    }
}
