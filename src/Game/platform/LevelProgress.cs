using TwinFronts.Engine;
using TwinFronts.Kits.Progress;

namespace TwinFronts.Game;

/// <summary>The game's one way to the level-progress kit.</summary>
public static class LevelProgress
{
    private static LevelProgressKit? _kit;

    /// <summary>The kit of the current runtime, made on first use.</summary>
    public static LevelProgressKit Kit
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (_kit == null || _kit.Runtime != runtime)
                _kit = new LevelProgressKit(runtime, LevelConfiguration.Levels);
            return _kit;
        }
    }

    public static string CurrentLevel() => Kit.CurrentLevel;

    public static void LoadLevel(string name) => Kit.LoadLevel(name);
}
