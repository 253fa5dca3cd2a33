using TwinFronts.Engine;

namespace TwinFronts.Assets;

/// <summary>Every sound of the game, made in code at start-up.</summary>
public static class GeneratedSounds
{
    /// <summary>Makes the clips and hands them to the kits.</summary>
    public static void Install(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
    }
}
