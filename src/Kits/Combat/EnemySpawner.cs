using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// Spawns "Enemy Soldier" instances at its points, one every <see cref="Interval"/> seconds
/// while fewer than <see cref="MaxAlive"/> of its own are alive, until <see cref="TotalToSpawn"/>
/// have been spawned. It avoids points within 6 m of the player while another is free. A group
/// of spawners is a hidden parent object; its spawners start when the group is shown.
/// </summary>
public sealed class EnemySpawner : Component, IFrameStep
{
    /// <summary>Spawn points nearer to the player than this are used only when no other is free.</summary>
    public const float PlayerClearance = 6f;

    private readonly List<EnemyDamage> _alive = new();
    private readonly List<SceneObject> _candidates = new();
    private readonly Queue<SceneObject> _prepared = new();
    private float _timer;

    public int TotalToSpawn { get; set; }

    public int MaxAlive { get; set; } = 4;

    public float Interval { get; set; } = 3f;

    /// <summary>Where enemies appear; empty means the spawner's own position.</summary>
    public List<SceneObject> SpawnPoints { get; } = new();

    /// <summary>Uniform colour of the soldiers of this spawner, or null for the template's.</summary>
    public Rgba? BodyColor { get; set; }

    /// <summary>
    /// When above 0, how many soldiers may attack the player at once in this runtime
    /// (<see cref="AttackTokens.Budget"/>), set when the spawner starts: the spawners of one
    /// group carry the same figure, so a group sets how fierce its fight is.
    /// </summary>
    public int AttackersAtOnce { get; set; }

    /// <summary>
    /// How sharp this spawner's soldiers are, 1 for the template's: above 1 they react and fire
    /// that many times faster and hit more often (their hit chance grows by the same factor, up to 0.9).
    /// </summary>
    public float SoldierSkill { get; set; } = 1f;

    /// <summary>How the soldiers of this spawner are dressed to stand out in their world, or null for the template's look.</summary>
    public SoldierLook? Look { get; set; }

    /// <summary>Seconds before the first enemy appears once the spawner starts.</summary>
    public float FirstDelay { get; set; } = 0.5f;

    public int Spawned { get; private set; }

    public int AliveCount
    {
        get
        {
            Prune();
            return _alive.Count;
        }
    }

    public bool Finished => Spawned >= TotalToSpawn;

    /// <summary>Raised with each enemy the spawner creates.</summary>
    public event Action<EnemyDamage>? EnemySpawned;

    protected override void OnStart()
    {
        _timer = FirstDelay;
        if (AttackersAtOnce > 0)
            CombatWorld.For(Runtime).AttackTokens.Budget = AttackersAtOnce;
    }

    public void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f || Spawned >= TotalToSpawn)
            return;
        Prune();
        if (_alive.Count >= MaxAlive)
            return;
        _timer -= dt;
        if (_timer > 0f)
            return;
        _timer = Interval;
        SpawnOne();
    }

    /// <summary>Soldiers built ahead and not yet spawned.</summary>
    public int PreparedCount => _prepared.Count;

    /// <summary>
    /// Builds <paramref name="count"/> soldiers now, kept out of the scene until this spawner
    /// sends them in: a scene that prepares its soldiers while it loads makes no garbage when
    /// they appear. A spawner without prepared soldiers builds each when it spawns it.
    /// </summary>
    public void Prepare(int count)
    {
        var template = EnemyTemplate();
        if (template == null || count <= 0)
            return;
        var world = CombatWorld.For(Runtime);
        world.SoldiersPrepared(Runtime.ActiveScene, count);
        // Room for every soldier built ahead and not yet spawned, whichever spawner sends it in.
        world.Enemies.EnsureCapacity(world.Enemies.Count + world.PreparedSoldiers);
        _alive.EnsureCapacity(Math.Min(count, MaxAlive) + 1);
        _candidates.EnsureCapacity(SpawnPoints.Count);
        for (int i = 0; i < count; i++)
            _prepared.Enqueue(Runtime.Prepare(template));
    }

    private Template? EnemyTemplate() => CombatKit.LoadTemplate(Runtime, CombatKit.EnemyTemplate);

    /// <summary>Spawns one enemy now (counts towards the total); null when the template is missing.</summary>
    public EnemyDamage? SpawnOne()
    {
        SceneObject? prepared = null;
        while (prepared == null && _prepared.Count > 0)
        {
            var next = _prepared.Dequeue();
            if (!next.IsDestroyed && next.Scene == Runtime.ActiveScene)
                prepared = next;
        }
        var template = prepared == null ? EnemyTemplate() : null;
        if (prepared == null && template == null)
            return null;
        var at = PickPoint() + new Vector3(0, 0.05f, 0);
        if (prepared != null)
            CombatWorld.For(Runtime).SoldiersPrepared(prepared.Scene, -1);
        var root = prepared != null
            ? Runtime.Place(prepared, at, Quaternion.Identity)
            : Runtime.Instantiate(template!, at, Quaternion.Identity);
        Spawned++;
        var tint = root.GetComponent<SoldierTint>();
        if (tint != null && BodyColor != null)
            tint.BodyColor = BodyColor;
        var brain = root.GetComponent<EnemyBrain>();
        if (brain != null && SoldierSkill > 0f && SoldierSkill != 1f)
        {
            brain.ReactionTime /= SoldierSkill;
            brain.AttackCooldown /= SoldierSkill;
            brain.Accuracy = MathF.Min(0.9f, brain.Accuracy * SoldierSkill);
        }

        if (tint != null && Look != null)
            tint.Look = Look;
        var enemy = root.GetComponent<EnemyDamage>();
        if (enemy != null)
        {
            _alive.Add(enemy);
            EnemySpawned?.Invoke(enemy);
        }
        return enemy;
    }

    private Vector3 PickPoint()
    {
        _candidates.Clear();
        foreach (var p in SpawnPoints)
        {
            if (p != null && !p.IsDestroyed)
                _candidates.Add(p);
        }
        if (_candidates.Count == 0)
            return Object.Position;
        var player = CombatWorld.For(Runtime).Player;
        if (player == null)
            return _candidates[Runtime.Random.Range(0, _candidates.Count)].Position;
        var playerPos = player.Object.Position;
        int free = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (Vector3.Distance(_candidates[i].Position, playerPos) >= PlayerClearance)
                _candidates[free++] = _candidates[i];
        }
        if (free > 0)
            return _candidates[Runtime.Random.Range(0, free)].Position;
        // Every point is close to the player: take the farthest.
        var best = _candidates[0];
        float bestDistance = -1f;
        foreach (var c in _candidates)
        {
            float d = Vector3.Distance(c.Position, playerPos);
            if (d > bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best.Position;
    }

    private void Prune()
    {
        for (int i = _alive.Count - 1; i >= 0; i--)
        {
            var e = _alive[i];
            if (e.IsDestroyed || e.HitPoints <= 0f)
                _alive.RemoveAt(i);
        }
    }
}
