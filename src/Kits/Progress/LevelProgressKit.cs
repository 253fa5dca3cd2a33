using TwinFronts.Engine;

namespace TwinFronts.Kits.Progress;

/// <summary>One level of the configuration: its name and the scene it loads.</summary>
public sealed record LevelEntry(string Name, string Scene, int World, int Number);

/// <summary>The level-progress kit: the ordered level configuration, loading and per-level progress.</summary>
public sealed partial class LevelProgressKit
{
    public LevelProgressKit(EngineRuntime runtime, IReadOnlyList<LevelEntry> levels)
    {
        Runtime = runtime;
        Levels = levels;
    }

    public EngineRuntime Runtime { get; }

    public IReadOnlyList<LevelEntry> Levels { get; }

    private string? _current;

    /// <summary>The level being played, or the level whose scene is active when none was loaded through the kit.</summary>
    public string CurrentLevel
    {
        get
        {
            if (_current != null && Find(_current) is { } e && e.Scene == Runtime.ActiveSceneName)
                return _current;
            foreach (var l in Levels)
            {
                if (l.Scene == Runtime.ActiveSceneName)
                    return l.Name;
            }
            return Runtime.ActiveSceneName;
        }
    }

    public LevelEntry? Find(string name)
    {
        foreach (var l in Levels)
        {
            if (l.Name == name)
                return l;
        }
        return null;
    }

    public void LoadLevel(string name)
    {
        var entry = Find(name);
        if (entry == null)
        {
            Runtime.Log.Error($"Level \"{name}\" is not in the level configuration");
            return;
        }
        _current = name;
        Runtime.LoadScene(entry.Scene);
    }
}
