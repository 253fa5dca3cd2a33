using TwinFronts.Engine;

namespace TwinFronts.Scenes;

/// <summary>The two mission scenes, one per world.</summary>
public static class MissionScenes
{
    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
    }
}
