using TwinFronts.Engine;

namespace TwinFronts.Scenes;

/// <summary>The world and level menu.</summary>
public static class LevelMenuScene
{
    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
    }
}
