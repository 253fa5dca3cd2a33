using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// The novice's way of playing. It fights only enemies its <see cref="Senses"/> have noticed:
/// inside the camera's view, not behind cover, after the reaction time. It turns at most
/// <see cref="AutoPilot.TurnSpeed"/> degrees a second, easing into the aim, and its aim wanders
/// round the target by a margin that grows with the distance and with its own speed. In a fight
/// it mostly stands and shoots, closing in on far targets and backing off near ones. With no
/// enemy in view it turns to where it last heard an attack, goes to where it last saw an enemy,
/// or else walks from one enemy entry of the running spawners to another, looking from side to
/// side as it goes.
/// </summary>
public sealed partial class AutoPilot
{
    /// <summary>Attacks farther away than this are not heard.</summary>
    private const float HearingRange = 60f;

    private readonly BotSenses _senses = new();
    private readonly Func<EnemyDamage, bool> _noticed;
    // Sized for a mission's spawn points and kept, so choosing where to patrol makes no garbage.
    private readonly List<Vector3> _patrolPoints = new(64);
    private readonly List<EnemySpawner> _patrolSpawners = new(16);
    private Vector2 _aimWander;
    private Vector2 _aimWanderGoal;
    private float _aimWanderTimer;
    private float _lookPhase;
    private int _attacksHeard;
    private Vector3 _heardAt;
    private double _heardTime = double.NegativeInfinity;
    private Vector3 _patrolGoal;
    private bool _hasPatrolGoal;
    private float _patrolLeft;
    private float _fightMoveTimer;
    private Vector3 _fightMove;
    private float _burstLeft;
    private float _burstPause;

    public AutoPilot()
    {
        // Made with the bot, not at its first target in play.
        _noticed = _senses.Noticed;
    }

    /// <summary>What the novice sees and remembers.</summary>
    public BotSenses Senses => _senses;

    /// <summary>Aim error (metres at the target) the novice has standing still close up.</summary>
    public float AimErrorBase { get; set; } = 0.12f;

    /// <summary>Extra aim error per metre of distance to the target.</summary>
    public float AimErrorPerMetre { get; set; } = 0.035f;

    /// <summary>Extra aim error per metre a second of the novice's own speed.</summary>
    public float AimErrorPerSpeed { get; set; } = 0.1f;

    /// <summary>How quickly the novice's turn closes in on the aim (per second); the turn rate cap applies on top.</summary>
    public float AimEase { get; set; } = 12f;

    /// <summary>The aim error the novice has at this distance and speed, in metres at the target.</summary>
    public float AimErrorAt(float distance, float speed) => AimErrorBase + AimErrorPerMetre * distance + AimErrorPerSpeed * speed;

    private void FillNovice(PlayerRig rig, ref RigInput input)
    {
        float dt = Time.Delta;
        double now = Time.GameTime;
        var eye = rig.EyePosition;
        var feet = rig.Object.Position;
        var weapons = rig.Weapons;
        var look = rig.Look;
        float yaw = look?.Yaw ?? 0f;
        float pitch = look?.Pitch ?? 0f;

        var camera = rig.CameraRig?.GetComponent<Camera>();
        if (camera != null)
            _senses.FieldOfView = camera.FieldOfView;
        _senses.Look(Runtime.Physics, _world.Enemies, eye, yaw, pitch, rig.Object, now);
        Listen(feet, now);

        if (_target == null || !_senses.Noticed(_target))
            _target = _senses.NearestNoticed(feet);
        _targetVisible = _target != null;
        _grenadeTimer -= dt;

        ChooseWeapon(weapons, ref input);
        var weapon = weapons?.CurrentWeapon;
        var velocity = rig.Motor.Velocity;
        float speed = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
        Vector3 wish;
        float yawError, pitchError;

        if (_aimingGrenade)
        {
            var to = _grenadeAim - eye;
            float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            yawError = WrapDegrees(MathF.Atan2(to.X, -to.Z) * Deg - yaw);
            pitchError = GrenadePitch(flat, to.Y, weapons?.FindByKind(WeaponKind.Thrown)?.ThrowSpeed ?? 15f) - pitch;
            float remaining = NoviceTurn(yawError, pitchError, dt, ref input);
            HoldGrenadeAim(remaining, dt, ref input);
            wish = Vector3.Zero;
        }
        else if (_target != null)
        {
            var targetFeet = _target.Object.Position;
            float distance = Vector3.Distance(feet, targetFeet);
            var aimPoint = targetFeet + new Vector3(0, _senses.AimHeightOf(_target), 0) + AimOffset(eye, targetFeet, distance, speed, dt);
            var to = aimPoint - eye;
            float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            yawError = WrapDegrees(MathF.Atan2(to.X, -to.Z) * Deg - yaw);
            pitchError = MathF.Atan2(to.Y, MathF.Max(flat, 1e-3f)) * Deg - pitch;
            float remaining = NoviceTurn(yawError, pitchError, dt, ref input);
            if (weapon != null)
            {
                // A player pulls the trigger once the crosshair is on the body, a little sooner up close.
                float cone = MathF.Max(FireCone, MathF.Atan2(0.3f, MathF.Max(distance, 0.5f)) * Deg);
                if (weapon.NeedsReload)
                    input.Reload = true;
                else if (remaining < cone && distance <= weapon.Range && Burst(dt))
                {
                    input.Fire = true;
                    input.FirePressed = true;
                }
                if (weapons != null)
                    TryStartGrenade(rig, weapons, _noticed);
            }
            wish = weapon is { Kind: WeaponKind.Melee }
                ? Toward(feet, targetFeet, 1.4f) // out of rounds: close in with the knife
                : FightWish(feet, targetFeet, distance, dt);
        }
        else
        {
            if (weapon != null && weapon.Kind == WeaponKind.Magazine && weapon.Magazine < weapon.MagazineSize / 2 && weapon.Ammo > 0)
                input.Reload = true;
            wish = SearchWish(feet, now, dt, out var lookAt);
            var to = lookAt - eye;
            yawError = to.X * to.X + to.Z * to.Z > 1e-4f ? WrapDegrees(MathF.Atan2(to.X, -to.Z) * Deg - yaw) : 0f;
            pitchError = -pitch;
            NoviceTurn(yawError, pitchError, dt, ref input);
        }

        Walk(rig, feet, wish, dt, ref input);
    }

    /// <summary>
    /// The trigger finger: bursts of a fraction of a second with short pauses between them, as a
    /// player fires to keep the kick in check; true while the trigger is down.
    /// </summary>
    private bool Burst(float dt)
    {
        var rnd = Runtime.Random;
        if (_burstPause > 0f)
        {
            _burstPause -= dt;
            if (_burstPause <= 0f)
                _burstLeft = rnd.Range(0.3f, 0.7f);
            return false;
        }
        if (_burstLeft <= 0f)
            _burstLeft = rnd.Range(0.3f, 0.7f);
        _burstLeft -= dt;
        if (_burstLeft <= 0f)
            _burstPause = rnd.Range(0.2f, 0.45f);
        return true;
    }

    /// <summary>
    /// Turns towards the error, easing in and never faster than the turn rate; returns the angle
    /// (degrees) left between the view and the aim after this frame's turn.
    /// </summary>
    private float NoviceTurn(float yawError, float pitchError, float dt, ref RigInput input)
    {
        float maxTurn = TurnSpeed * dt;
        float ease = MathF.Min(1f, AimEase * dt);
        // Small errors are closed at once; a hand does not creep the last fraction of a degree.
        float yawStep = MathF.Abs(yawError) < 0.3f ? yawError : yawError * ease;
        float pitchStep = MathF.Abs(pitchError) < 0.3f ? pitchError : pitchError * ease;
        input.LookDegrees = new Vector2(Math.Clamp(yawStep, -maxTurn, maxTurn), Math.Clamp(pitchStep, -maxTurn, maxTurn));
        return MathF.Sqrt(Sq(yawError - input.LookDegrees.X) + Sq(pitchError - input.LookDegrees.Y));
    }

    /// <summary>
    /// Where off the target the novice's aim is this frame: a point that wanders within a disc
    /// across the line of sight, its size set by the distance and the bot's own speed.
    /// </summary>
    private Vector3 AimOffset(Vector3 eye, Vector3 targetFeet, float distance, float speed, float dt)
    {
        var rnd = Runtime.Random;
        _aimWanderTimer -= dt;
        if (_aimWanderTimer <= 0f)
        {
            _aimWanderTimer = rnd.Range(0.25f, 0.5f);
            float angle = rnd.Value() * MathF.Tau;
            float radius = MathF.Sqrt(rnd.Value());
            _aimWanderGoal = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        _aimWander += (_aimWanderGoal - _aimWander) * MathF.Min(1f, dt * 6f);
        var across = targetFeet - eye;
        across.Y = 0;
        across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(-across.Z, 0, across.X)) : Vector3.UnitX;
        float size = AimErrorAt(distance, speed);
        return (across * _aimWander.X + Vector3.UnitY * _aimWander.Y) * size;
    }

    /// <summary>In a fight: close in on a far target, back off a near one, else mostly stand, now and then stepping aside.</summary>
    private Vector3 FightWish(Vector3 feet, Vector3 targetFeet, float distance, float dt)
    {
        var to = targetFeet - feet;
        to.Y = 0;
        var toward = to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) : Vector3.Zero;
        if (distance > 26f)
            return toward * 0.7f;
        if (distance < 5f)
            return -toward * 0.7f;
        _fightMoveTimer -= dt;
        if (_fightMoveTimer <= 0f)
        {
            var rnd = Runtime.Random;
            bool step = rnd.Value() < 0.35f;
            _fightMoveTimer = step ? rnd.Range(0.5f, 1f) : rnd.Range(1.5f, 3f);
            float side = rnd.Value() < 0.5f ? -1f : 1f;
            _fightMove = step ? new Vector3(-toward.Z, 0, toward.X) * (0.8f * side) : Vector3.Zero;
        }
        return _fightMove;
    }

    /// <summary>Picks up the latest enemy attack when it was close enough to hear; its place is only roughly known.</summary>
    private void Listen(Vector3 feet, double now)
    {
        if (_world.AttackCount == _attacksHeard)
            return;
        _attacksHeard = _world.AttackCount;
        var at = _world.LastAttackAt;
        float distance = Vector3.Distance(feet, at);
        if (distance > HearingRange)
            return;
        var rnd = Runtime.Random;
        float blur = distance * 0.15f;
        _heardAt = at + new Vector3(rnd.Range(-blur, blur), 0, rnd.Range(-blur, blur));
        _heardTime = now;
    }

    /// <summary>
    /// With no enemy in view: face a fresh sound, else go and look where an enemy was last seen,
    /// else patrol towards the enemies' entries. <paramref name="lookAt"/> is where to look.
    /// </summary>
    private Vector3 SearchWish(Vector3 feet, double now, float dt, out Vector3 lookAt)
    {
        var eyeLevel = new Vector3(0, 1.6f, 0);
        if (now - _heardTime < 1.2)
        {
            // Turn to the sound first and take a step towards it.
            lookAt = _heardAt + eyeLevel;
            return Toward(feet, _heardAt, 8f) * 0.4f;
        }
        if (_senses.TryLastSeen(now, out var lastSeen))
        {
            if (Vector3.Distance(feet, lastSeen) < 2.5f)
                _senses.ForgetNear(lastSeen, 3f);
            lookAt = lastSeen + eyeLevel;
            return Toward(feet, lastSeen, 1f);
        }
        if (now - _heardTime < 4.0 && Vector3.Distance(feet, _heardAt) > 4f)
        {
            lookAt = _heardAt + eyeLevel;
            return Toward(feet, _heardAt, 1f);
        }

        _patrolLeft -= dt;
        if (!_hasPatrolGoal || _patrolLeft <= 0f || Vector3.Distance(feet, _patrolGoal) < 4f)
            PickPatrolGoal(feet);
        var walk = Toward(feet, _patrolGoal, 1f);
        // Looking from side to side while walking covers more than the view's width.
        _lookPhase += dt * 1.6f;
        var heading = _walkDirection.LengthSquared() > 0.01f ? Vector3.Normalize(_walkDirection) : walk;
        if (heading.LengthSquared() < 1e-4f)
            heading = new Vector3(0, 0, -1);
        var glance = Steering.Turn(heading, 55f * MathF.Sin(_lookPhase));
        lookAt = feet + eyeLevel + glance * 10f;
        return walk * 0.85f;
    }

    private void PickPatrolGoal(Vector3 feet)
    {
        _patrolPoints.Clear();
        var scene = Object.Scene;
        if (scene != null)
        {
            _patrolSpawners.Clear();
            scene.FindComponents(_patrolSpawners);
            foreach (var spawner in _patrolSpawners)
            {
                if (!spawner.Object.ActiveInScene)
                    continue;
                foreach (var p in spawner.SpawnPoints)
                {
                    if (p != null && !p.IsDestroyed)
                        _patrolPoints.Add(p.Position);
                }
                if (spawner.SpawnPoints.Count == 0)
                    _patrolPoints.Add(spawner.Object.Position);
            }
            _patrolSpawners.Clear();
        }
        var rnd = Runtime.Random;
        _patrolLeft = 25f;
        var previous = _patrolGoal;
        bool hadGoal = _hasPatrolGoal;
        _hasPatrolGoal = true;
        int candidates = 0;
        for (int i = 0; i < _patrolPoints.Count; i++)
        {
            var p = _patrolPoints[i];
            if (Vector3.Distance(p, feet) < 8f || (hadGoal && Vector3.Distance(p, previous) < 1f))
                continue;
            _patrolPoints[candidates++] = p;
        }
        if (candidates > 0)
        {
            // Half way there the middle of the field is crossed, so the walk sees most of it.
            var entry = _patrolPoints[rnd.Range(0, candidates)];
            _patrolGoal = entry;
            return;
        }
        // No known entries: wander to a random spot nearby.
        float angle = rnd.Value() * MathF.Tau;
        _patrolGoal = feet + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * rnd.Range(8f, 20f);
        _patrolLeft = 8f;
    }

    /// <summary>The flat way from the feet to a place, of length 1, or zero once within <paramref name="near"/> metres.</summary>
    private static Vector3 Toward(Vector3 feet, Vector3 place, float near)
    {
        var to = place - feet;
        to.Y = 0;
        float d = to.Length();
        return d > near ? to / d : Vector3.Zero;
    }
}
