using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// A soldier's behaviour: idle until it sees the player (within sight range and line of sight,
/// checked a few times a second) or is shot, then chases to a few metres off, firing when it has
/// a clear view and swiping when close. It takes a moment to raise its gun after it spots the
/// player, it misses more at range and against a moving player, and it attacks only while it
/// holds one of the runtime's <see cref="AttackTokens"/>, so only a few fire at once. Walks
/// through the level with the character sweep; when blocked it sidesteps for a moment.
///
/// Each frame runs its stages in this order: <see cref="Sense"/>, <see cref="Decide"/>,
/// <see cref="Steer"/>, the attack decided on, the move, <see cref="GetUnstuck"/>. The order is
/// also the order of the random draws, so a seed replays the same fight. How the soldier looks
/// (uniform colour, hit flash, swinging limbs) is up to <see cref="SoldierTint"/> and
/// <see cref="SoldierWalkAnimation"/>.
/// </summary>
public sealed class EnemyBrain : Component, IFrameStep
{
    private static readonly Rgba ShotColor = new(1f, 0.6f, 0.3f, 0.8f);

    /// <summary>Soldiers nearer to each other than this step apart.</summary>
    public const float PersonalSpace = 1.1f;

    /// <summary>How near the player has to be for an alerted soldier to hear where they are.</summary>
    private const float HearingRange = 8f;

    private CharacterMotor _motor = null!;
    private EnemyDamage _damage = null!;
    private CombatWorld _world = null!;
    private SceneObject? _body;

    // Sense: when to look next, what was seen, and who stands too near.
    private float _sightTimer;
    private bool _canSee;
    private bool _alerted;
    private Vector3 _lastKnown;
    private Vector3 _separation;
    private float _aside;

    // Decide: time to the next attack, and the turn at the attack tokens.
    private float _attackTimer;
    private double _turnEnds;
    private double _restEnds = double.NegativeInfinity;

    // Steer: the way round obstacles and the heading.
    private readonly Steering _steering = new();
    private float _yaw;

    // Get unstuck: how long the soldier has been pushing without moving.
    private float _stuckTime;

    // Dead: how far the body has fallen over.
    private float _fall;

    public EnemyState State { get; private set; } = EnemyState.Idle;

    public float SightRange { get; set; } = 45f;

    /// <summary>Distance the soldier closes to before it stops walking.</summary>
    public float KeepDistance { get; set; } = 6f;

    public float WalkSpeed { get; set; } = 2.5f;

    public float ShootRange { get; set; } = 35f;

    public float MeleeRange { get; set; } = 2.6f;

    public float MinDamage { get; set; } = 6f;

    public float MaxDamage { get; set; } = 10f;

    /// <summary>Seconds between attacks (a random part is added).</summary>
    public float AttackCooldown { get; set; } = 1.6f;

    /// <summary>Chance that a shot from point-blank range lands; it falls off with distance.</summary>
    public float Accuracy { get; set; } = 0.4f;

    /// <summary>Share of the hit chance lost per metre a second the player moves: a running player is harder to hit.</summary>
    public float MovingTargetPenalty { get; set; } = 0.15f;

    /// <summary>Seconds from spotting the player to the first attack (a random part of up to half as much is added).</summary>
    public float ReactionTime { get; set; } = 1f;

    /// <summary>Seconds a soldier keeps an attack token before it lets another soldier attack.</summary>
    public float AttackTurn { get; set; } = 4f;

    /// <summary>Seconds after its turn before the soldier may take a token again.</summary>
    public float AttackRest { get; set; } = 2f;

    public bool CanSeePlayer => _canSee;

    /// <summary>True once the soldier has seen the player or been hurt by them: it knows who it fights.</summary>
    public bool HasSeenPlayer { get; private set; }

    /// <summary>True once the soldier fights: it has seen the player, been hit, or been sent searching.</summary>
    public bool IsAlerted => _alerted;

    /// <summary>
    /// Sends the soldier to look round <paramref name="around"/> without telling it more: it walks
    /// there as to where it last knew the player to be, and fights once it sees them.
    /// </summary>
    public void Search(Vector3 around)
    {
        if (State == EnemyState.Dead)
            return;
        _alerted = true;
        _lastKnown = around;
    }

    /// <summary>True when the last frame's steering asked the soldier to walk (what its legs show).</summary>
    public bool IsWalking { get; private set; }

    /// <summary>Where the last shot left the soldier and where it went (to the player, or past them on a miss).</summary>
    public Vector3 LastShotFrom { get; private set; }

    public Vector3 LastShotTo { get; private set; }

    /// <summary>Raised once for every shot the soldier fires (not for swipes), after the shot is carried out.</summary>
    public event Action<EnemyBrain>? Fired;

    /// <summary>
    /// What one frame's sensing found: the player (null when there is none to fight), the
    /// soldier's feet, the flat way and distance to the player, and whether it fights (alerted,
    /// with a living player in the scene).
    /// </summary>
    private readonly record struct Perception(PlayerRig? Player, Vector3 Position, Vector3 ToPlayer, float Distance, bool Engaged);

    protected override void OnCreate()
    {
        _world = CombatWorld.For(Runtime);
        _motor = GetComponent<CharacterMotor>() ?? AddComponent<CharacterMotor>();
        _motor.WalkSpeed = WalkSpeed;
        _damage = GetComponent<EnemyDamage>() ?? AddComponent<EnemyDamage>();
        _body = Object.FindChild("Body");
        var f = Object.Forward;
        _yaw = MathF.Atan2(f.X, -f.Z);
        _sightTimer = Runtime.Random.Range(0f, 0.3f);
        _aside = Runtime.Random.Range(0f, MathF.Tau);
        _attackTimer = AttackCooldown * 0.5f;
    }

    public void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f)
            return;
        if (State == EnemyState.Dead)
        {
            FallOver(dt);
            return;
        }
        var view = Sense(dt);
        bool attackNow = Decide(view, dt);
        var wish = Steer(view, dt);
        if (attackNow)
            Attack(view.Player!, view.Distance);
        _motor.Move(wish, false, dt);
        GetUnstuck(wish, dt);
        IsWalking = wish.LengthSquared() > 0.01f;
    }

    // ---- sense ----

    /// <summary>
    /// Where the player is; a few times a second a look for them (line of sight within sight
    /// range, which alerts the soldier) and for soldiers standing too near. Once alerted, a
    /// player close by is heard even when not seen.
    /// </summary>
    private Perception Sense(float dt)
    {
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
            bool sawBefore = _canSee;
            _canSee = playerUsable && distance <= SightRange &&
                Runtime.Physics.LineOfSight(pos + new Vector3(0, 1.6f, 0), playerPos + new Vector3(0, 1.4f, 0), Object);
            if (_canSee)
            {
                _alerted = true;
                HasSeenPlayer = true;
                _lastKnown = playerPos;
                // Spotting the player takes a moment before the first attack.
                if (!sawBefore)
                    _attackTimer = MathF.Max(_attackTimer, ReactionTime * (1f + 0.5f * Runtime.Random.Value()));
            }
            _separation = Separation(pos);
        }
        if (!playerUsable)
            _canSee = false;
        if (_alerted && playerUsable && distance < HearingRange)
            _lastKnown = playerPos;
        return new Perception(playerUsable ? player : null, pos, toPlayer, distance, _alerted && playerUsable);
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

    // ---- decide ----

    /// <summary>
    /// Idle, chase, or attack when the player is in view and in range; true when the attack
    /// timer has run down with the player in view, so the soldier strikes this frame.
    /// </summary>
    private bool Decide(in Perception view, float dt)
    {
        if (!view.Engaged)
        {
            State = EnemyState.Idle;
            return false;
        }
        State = _canSee && view.Distance <= ShootRange ? EnemyState.Attack : EnemyState.Chase;
        _attackTimer -= dt;
        var tokens = _world.AttackTokens;
        double now = Time.GameTime;
        bool holding = tokens.Holds(this);
        bool inRange = view.Distance <= ShootRange;
        if (holding && (now >= _turnEnds || !_canSee || !inRange))
        {
            // The turn is over, or the player is out of reach: another soldier may attack.
            tokens.Release(this);
            holding = false;
            _restEnds = now + AttackRest;
        }
        if (_attackTimer > 0f || !_canSee || !inRange)
            return false;
        if (!holding)
        {
            if (now < _restEnds || !tokens.TryTake(this))
                return false;
            // A fresh turn starts with taking aim.
            _turnEnds = now + AttackTurn;
            _attackTimer = ReactionTime * 0.5f;
            return false;
        }
        return true;
    }

    /// <summary>A swipe when close, else a shot within range that may miss; either way the next attack waits.</summary>
    private void Attack(PlayerRig player, float distance)
    {
        _attackTimer = AttackCooldown + Runtime.Random.Value() * 0.6f;
        var rnd = Runtime.Random;
        float damage = MinDamage + (MaxDamage - MinDamage) * rnd.Value();
        var from = Object.Position + new Vector3(0, 1.45f, 0);
        var target = player.Object.Position + new Vector3(0, 1.2f, 0);
        _world.NoteAttack(Object.Position);
        if (distance <= MeleeRange)
        {
            player.Health.ApplyDamage(damage, from);
            return;
        }
        if (distance > ShootRange)
            return;
        var motion = player.Motor.Velocity;
        float playerSpeed = MathF.Sqrt(motion.X * motion.X + motion.Z * motion.Z);
        float chance = Accuracy * Math.Clamp(1f - distance / (ShootRange * 1.25f), 0.15f, 1f) / (1f + MovingTargetPenalty * playerSpeed);
        bool lands = rnd.Value() < chance;
        var end = lands ? target : target + new Vector3(rnd.Range(-1.2f, 1.2f), rnd.Range(-0.5f, 0.9f), rnd.Range(-1.2f, 1.2f));
        Runtime.Effects.AddLine(from, end, ShotColor, Time.GameTime + 0.06);
        CombatSounds.Play(Object, _world.Sounds.EnemyShot, 0.6f);
        if (lands)
            player.Health.ApplyDamage(damage, from);
        LastShotFrom = from;
        LastShotTo = end;
        Fired?.Invoke(this);
    }

    // ---- steer ----

    /// <summary>
    /// The walk this frame: towards where the player was last known, round obstacles, until
    /// close enough, plus a step away from soldiers too near; the soldier turns to face the
    /// player when it sees them, else the way it goes. No walk while it does not fight.
    /// </summary>
    private Vector3 Steer(in Perception view, float dt)
    {
        if (!view.Engaged)
            return Vector3.Zero;
        var toTarget = _lastKnown - view.Position;
        toTarget.Y = 0;
        float targetDistance = toTarget.Length();
        var wish = Vector3.Zero;
        if (targetDistance > KeepDistance && targetDistance > 1e-3f)
        {
            var dir = _steering.Decide(Runtime.Physics, Runtime.Random, view.Position, toTarget, _motor.Radius, Object, dt);
            wish = dir * WalkSpeed;
        }
        if (_separation != Vector3.Zero)
        {
            // Soldiers spread out instead of standing inside one another.
            wish += _separation * (WalkSpeed * 0.6f);
        }
        var face = _canSee ? view.ToPlayer : toTarget;
        if (face.LengthSquared() > 1e-4f)
            TurnTowards(face, dt);
        return wish;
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

    // ---- get unstuck ----

    /// <summary>Half a second of walking into something without getting anywhere makes the steering look for a way to the side.</summary>
    private void GetUnstuck(Vector3 wish, float dt)
    {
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
    }

    // ---- hits and death ----

    internal void OnDamaged(DamageInfo info)
    {
        _alerted = true;
        if (info.FromPlayer)
        {
            HasSeenPlayer = true;
            var player = _world.Player;
            _lastKnown = player != null ? player.Object.Position : info.AttackerPosition;
        }
    }

    internal void OnDeath()
    {
        State = EnemyState.Dead;
        _canSee = false;
        _motor.Velocity = Vector3.Zero;
    }

    /// <summary>The body tips over backwards; its hittable parts go down with it.</summary>
    private void FallOver(float dt)
    {
        if (_body == null || _fall >= 1f)
            return;
        _fall = MathF.Min(1f, _fall + dt * 2.2f);
        float eased = _fall * _fall;
        _body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f * eased);
        _body.LocalPosition = new Vector3(0, 0.12f * eased, 0);
    }
}
