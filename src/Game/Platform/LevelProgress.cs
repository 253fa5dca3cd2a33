using TwinFronts.Engine;
using TwinFronts.Kits.Progress;

namespace TwinFronts.Game;

/// <summary>The game's one way to the level-progress kit of a runtime.</summary>
public static class LevelProgress
{
    /// <summary>The kit of the runtime, made on its first use and kept with the runtime.</summary>
    public static LevelProgressKit Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAdd(static r => new LevelProgressKit(r, LevelConfiguration.Levels) { WorldEndLevel = SceneNames.LevelMenu });
    }

    public static string CurrentLevel(EngineRuntime runtime) => Of(runtime).CurrentLevel;

    public static void LoadLevel(EngineRuntime runtime, string name) => Of(runtime).LoadLevel(name);

    public static void LoadNextLevel(EngineRuntime runtime) => Of(runtime).LoadNextLevel();

    public static void SetLevelFlag(EngineRuntime runtime, string level, string flag, bool value) => Of(runtime).SetLevelFlag(level, flag, value);

    public static void SetLevelCompleted(EngineRuntime runtime, string level, bool value) => Of(runtime).SetLevelCompleted(level, value);

    /// <summary>True when the name is a level of the configuration; the command line checks its argument with it.</summary>
    public static bool IsLevelName(string name) => LevelConfiguration.IsLevelName(name);
}
