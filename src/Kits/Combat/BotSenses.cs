using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// What a bot with a player's eyes knows of the enemies. An enemy is seen only while its chest or
/// head is inside the camera's view and not behind anything solid; it is noticed, and can be
/// fought, once it has stayed in view for the reaction time. One noticed a moment ago and lost
/// behind cover is noticed again at once when it shows. Where a noticed enemy was last seen is
/// remembered for a while; nothing is known of an enemy that was never seen.
/// </summary>
public sealed class BotSenses
{
    private const float Deg = 180f / MathF.PI;

    private sealed class Track
    {
        public EnemyDamage Enemy = null!;
        public bool Visible;
        public double InViewSince = double.NaN;
        public bool Noticed;
        public double LastNoticedAt = double.NegativeInfinity;
        public Vector3 LastSeen;
        public float AimHeight;
        public bool Present;

        public void Reset()
        {
            Enemy = null!;
            Visible = false;
            InViewSince = double.NaN;
            Noticed = false;
            LastNoticedAt = double.NegativeInfinity;
            LastSeen = default;
            AimHeight = 0f;
            Present = false;
        }
    }

    private const int TracksAhead = 16;

    private readonly List<Track> _tracks = new(TracksAhead);

    // Tracks of enemies gone, kept for the next ones, so an enemy coming into the bot's world
    // makes no garbage; the senses start with some, and make more only for a larger crowd than before.
    private readonly Stack<Track> _spare = MakeSpares();

    private static Stack<Track> MakeSpares()
    {
        var spare = new Stack<Track>(TracksAhead);
        for (int i = 0; i < TracksAhead; i++)
            spare.Push(new Track());
        return spare;
    }

    /// <summary>Seconds an enemy must stay in view before the bot reacts to it.</summary>
    public float ReactionSeconds { get; set; } = 0.3f;

    /// <summary>Vertical field of view of the camera, in degrees.</summary>
    public float FieldOfView { get; set; } = 70f;

    /// <summary>Width over height of the picture; with the field of view it gives the view's width.</summary>
    public float AspectRatio { get; set; } = 16f / 9f;

    /// <summary>How far the eyes pick out a soldier, in metres.</summary>
    public float SightRange { get; set; } = 70f;

    /// <summary>A noticed enemy lost from view for less than this is noticed again without a new reaction.</summary>
    public float RecallSeconds { get; set; } = 1.5f;

    /// <summary>How long the place a noticed enemy was last seen is remembered.</summary>
    public float MemorySeconds { get; set; } = 10f;

    /// <summary>Half the view's width in degrees.</summary>
    public float HalfWidthDegrees => MathF.Atan(MathF.Tan(FieldOfView * 0.5f / Deg) * AspectRatio) * Deg;

    /// <summary>
    /// Looks once: which enemies are in view now, and which of those have been for the reaction
    /// time. <paramref name="yaw"/> and <paramref name="pitch"/> are the view's angles in degrees
    /// (yaw clockwise from -Z, pitch up).
    /// </summary>
    public void Look(PhysicsWorld physics, IReadOnlyList<EnemyDamage> enemies, Vector3 eye, float yaw, float pitch, SceneObject? self, double now)
    {
        ArgumentNullException.ThrowIfNull(physics);
        ArgumentNullException.ThrowIfNull(enemies);
        for (int i = 0; i < _tracks.Count; i++)
            _tracks[i].Present = false;
        float halfWidth = HalfWidthDegrees;
        float halfHeight = FieldOfView * 0.5f;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAliveInScene)
                continue;
            var track = TrackOf(enemy, create: true)!;
            track.Present = true;
            var feet = enemy.Object.Position;
            bool inRange = Vector3.DistanceSquared(eye, feet) <= SightRange * SightRange;
            float height = 0f;
            if (inRange && Sees(physics, eye, feet + new Vector3(0, AutoPilot.ChestHeight, 0), yaw, pitch, halfWidth, halfHeight, self))
                height = AutoPilot.ChestHeight;
            else if (inRange && Sees(physics, eye, feet + new Vector3(0, AutoPilot.HeadHeight, 0), yaw, pitch, halfWidth, halfHeight, self))
                height = AutoPilot.HeadHeight; // only the head shows over the cover
            bool visible = height > 0f;
            track.Visible = visible;
            if (!visible)
            {
                track.InViewSince = double.NaN;
                track.Noticed = false;
                continue;
            }
            track.AimHeight = height;
            if (double.IsNaN(track.InViewSince))
                track.InViewSince = now;
            if (!track.Noticed && (now - track.InViewSince >= ReactionSeconds - 1e-6 || now - track.LastNoticedAt <= RecallSeconds))
                track.Noticed = true;
            if (track.Noticed)
            {
                track.LastNoticedAt = now;
                track.LastSeen = feet;
            }
        }
        // Enemies gone from the scene are forgotten; the order of the others stays.
        int kept = 0;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var t = _tracks[i];
            if (t.Present)
            {
                _tracks[kept++] = t;
                continue;
            }
            t.Reset();
            _spare.Push(t);
        }
        _tracks.RemoveRange(kept, _tracks.Count - kept);
    }

    /// <summary>True while the enemy is inside the view and not hidden, noticed or not yet.</summary>
    public bool InSight(EnemyDamage enemy) => TrackOf(enemy, create: false)?.Visible ?? false;

    /// <summary>True while the enemy is in sight and the bot has reacted to it.</summary>
    public bool Noticed(EnemyDamage enemy) => TrackOf(enemy, create: false) is { Visible: true, Noticed: true };

    /// <summary>The height above its feet to aim at on a noticed enemy: the chest, or the head when only that shows.</summary>
    public float AimHeightOf(EnemyDamage enemy) => TrackOf(enemy, create: false)?.AimHeight ?? AutoPilot.ChestHeight;

    /// <summary>The nearest noticed enemy, or null.</summary>
    public EnemyDamage? NearestNoticed(Vector3 from)
    {
        EnemyDamage? best = null;
        float bestDistance = float.MaxValue;
        foreach (var t in _tracks)
        {
            if (!t.Visible || !t.Noticed)
                continue;
            float d = Vector3.DistanceSquared(from, t.Enemy.Object.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t.Enemy;
            }
        }
        return best;
    }

    /// <summary>Where an enemy out of sight was most recently seen, within the memory time.</summary>
    public bool TryLastSeen(double now, out Vector3 where)
    {
        where = default;
        double newest = double.NegativeInfinity;
        foreach (var t in _tracks)
        {
            if (t.Visible || now - t.LastNoticedAt > MemorySeconds || t.LastNoticedAt <= newest)
                continue;
            newest = t.LastNoticedAt;
            where = t.LastSeen;
        }
        return !double.IsNegativeInfinity(newest);
    }

    /// <summary>Forgets where an enemy was seen (the bot went there and found nobody).</summary>
    public void ForgetNear(Vector3 where, float radius)
    {
        foreach (var t in _tracks)
        {
            if (!t.Visible && Vector3.DistanceSquared(t.LastSeen, where) <= radius * radius)
                t.LastNoticedAt = double.NegativeInfinity;
        }
    }

    private Track? TrackOf(EnemyDamage enemy, bool create)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i].Enemy == enemy)
                return _tracks[i];
        }
        if (!create)
            return null;
        var track = _spare.Count > 0 ? _spare.Pop() : new Track();
        track.Enemy = enemy;
        _tracks.Add(track);
        return track;
    }

    private static bool Sees(PhysicsWorld physics, Vector3 eye, Vector3 point, float yaw, float pitch, float halfWidth, float halfHeight, SceneObject? self) =>
        InView(eye, point, yaw, pitch, halfWidth, halfHeight) && physics.LineOfSight(eye, point, self);

    /// <summary>True when the point lies within the view's width and height around the look direction.</summary>
    public static bool InView(Vector3 eye, Vector3 point, float yaw, float pitch, float halfWidth, float halfHeight)
    {
        var to = point - eye;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        if (flat < 1e-3f && MathF.Abs(to.Y) < 1e-3f)
            return true;
        float pointYaw = MathF.Atan2(to.X, -to.Z) * Deg;
        float pointPitch = MathF.Atan2(to.Y, MathF.Max(flat, 1e-3f)) * Deg;
        float dy = AutoPilot.WrapDegrees(pointYaw - yaw);
        return MathF.Abs(dy) <= halfWidth && MathF.Abs(pointPitch - pitch) <= halfHeight;
    }
}
