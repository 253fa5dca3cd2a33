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
                _kit = new LevelProgressKit(runtime, LevelConfiguration.Levels) { WorldEndLevel = SceneNames.LevelMenu };
            return _kit;
        }
    }

    public static string CurrentLevel() => Kit.CurrentLevel;

    public static void LoadLevel(string name) => Kit.LoadLevel(name);

    public static void LoadNextLevel() => Kit.LoadNextLevel();

    public static void SetLevelFlag(string level, string flag, bool value) => Kit.SetLevelFlag(level, flag, value);

    public static void SetLevelCompleted(string level, bool value) => Kit.SetLevelCompleted(level, value);

    /// <summary>True when the name is a level of the configuration; the command line checks its argument with it.</summary>
    public static bool IsLevelName(string name) => LevelConfiguration.IsLevelName(name);
}
