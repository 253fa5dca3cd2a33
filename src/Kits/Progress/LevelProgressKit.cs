using TwinFronts.Engine;

namespace TwinFronts.Kits.Progress;

/// <summary>
/// One level of the configuration: its name, the scene it loads, and for a mission its world
/// (1 and up) and number within the world; menus and other levels have world 0.
/// </summary>
public sealed record LevelEntry(string Name, string Scene, int World, int Number);

/// <summary>The level-progress kit: the ordered level configuration, loading and per-level progress.</summary>
public sealed partial class LevelProgressKit
{
    private readonly Dictionary<string, int> _indexByName = new(StringComparer.Ordinal);
    private readonly Dictionary<(int World, int Number), LevelEntry> _missions = new();

    // The level whose scene is active (or about to be), and the one asked for but not yet loaded.
    private string? _current;
    private string? _pending;
    private SceneLoadOperation? _pendingBackground;

    // The last answer of CurrentLevel and what it was worked out from: a mission asks every frame,
    // and a lookup by name each time hashes a string and walks the table for the same answer.
    private string? _answeredCurrent;
    private string? _answeredScene;
    private string _answer = string.Empty;

    public LevelProgressKit(EngineRuntime runtime, IReadOnlyList<LevelEntry> levels)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(levels);
        Runtime = runtime;
        Levels = levels;
        for (int i = 0; i < levels.Count; i++)
        {
            var e = levels[i];
            // The first entry of a name wins, so a doubled name cannot shadow the earlier level.
            if (!_indexByName.TryAdd(e.Name, i))
                continue;
            if (e.World != 0)
                _missions.TryAdd((e.World, e.Number), e);
        }
        runtime.SceneLoading += OnSceneLoading;
    }

    public EngineRuntime Runtime { get; }

    public IReadOnlyList<LevelEntry> Levels { get; }

    /// <summary>Where <see cref="LoadNextLevel"/> leads after the last mission of a world; null means the next level in order.</summary>
    public string? WorldEndLevel { get; init; }

    /// <summary>The level being played, or the level whose scene is active when none was loaded through the kit.</summary>
    public string CurrentLevel
    {
        get
        {
            string active = Runtime.ActiveSceneName;
            // The same strings give the same answer: the levels never change.
            if (ReferenceEquals(active, _answeredScene) && ReferenceEquals(_current, _answeredCurrent))
                return _answer;
            _answer = LevelFor(active);
            _answeredScene = active;
            _answeredCurrent = _current;
            return _answer;
        }
    }

    private string LevelFor(string active)
    {
        // Missions of a world share one scene, so the scene alone cannot tell them apart:
        // the level last loaded through the kit holds for as long as its scene stays active,
        // including when the engine reloads that scene directly.
        if (_current != null && Find(_current) is { } e && e.Scene == active)
            return _current;
        foreach (var l in Levels)
        {
            if (l.Scene == active)
                return l.Name;
        }
        return active;
    }

    public LevelEntry? Find(string name) =>
        name != null && _indexByName.TryGetValue(name, out int i) ? Levels[i] : null;

    /// <summary>The mission of a world by its number, or null.</summary>
    public LevelEntry? FindMission(int world, int number) =>
        _missions.TryGetValue((world, number), out var e) ? e : null;

    /// <summary>Every mission of a world, in number order.</summary>
    public IReadOnlyList<LevelEntry> MissionsOf(int world)
    {
        var list = new List<LevelEntry>();
        foreach (var e in Levels)
        {
            if (e.World == world && FindMission(world, e.Number) == e)
                list.Add(e);
        }
        list.Sort((a, b) => a.Number.CompareTo(b.Number));
        return list;
    }

    /// <summary>Leaves the current scene at the end of this frame and loads the named level.</summary>
    public void LoadLevel(string name)
    {
        var entry = Find(name);
        if (entry == null)
        {
            Runtime.Log.Error($"Level \"{name}\" is not in the level configuration");
            return;
        }
        if (Runtime.HasScene(entry.Scene))
        {
            _pending = name;
            _pendingBackground = null;
        }
        // An unregistered scene is reported by the engine and nothing changes.
        Runtime.LoadScene(entry.Scene);
    }

    /// <summary>The level after the given one: the next mission of its world, or the next level in order.</summary>
    public LevelEntry? NextLevelAfter(string name)
    {
        var entry = Find(name);
        if (entry == null)
            return null;
        if (entry.World != 0)
        {
            if (FindMission(entry.World, entry.Number + 1) is { } next)
                return next;
            if (WorldEndLevel != null && Find(WorldEndLevel) is { } end)
                return end;
        }
        int i = _indexByName[entry.Name] + 1;
        return i < Levels.Count ? Levels[i] : null;
    }

    /// <summary>Loads, in the background, the level that follows the current one.</summary>
    public SceneLoadOperation? LoadNextLevel()
    {
        string current = CurrentLevel;
        var next = NextLevelAfter(current);
        if (next == null)
        {
            Runtime.Log.Error($"No level follows \"{current}\" in the level configuration");
            return null;
        }
        var op = Runtime.LoadSceneInBackground(next.Scene);
        if (op != null)
        {
            _pending = next.Name;
            _pendingBackground = op;
        }
        return op;
    }

    private void OnSceneLoading(string scene)
    {
        if (_pending != null)
        {
            // A background load that was overtaken by a direct load (a restart, say) never finished,
            // so its level must not be taken for the one now loading.
            bool ours = Find(_pending)!.Scene == scene && (_pendingBackground == null || _pendingBackground.IsDone);
            string pending = _pending;
            _pending = null;
            _pendingBackground = null;
            if (ours)
            {
                _current = pending;
                return;
            }
        }
        // A scene loaded around the kit: the level last loaded still holds through a reload of its
        // own scene, but not once the game has been elsewhere, or a later direct load of that scene
        // would still be taken for the old level.
        if (_current != null && Find(_current)?.Scene != scene)
            _current = null;
    }
}
