namespace TwinFronts.Engine;

/// <summary>Collision queries of the active scene.</summary>
public sealed class PhysicsWorld
{
    private readonly EngineRuntime _runtime;

    internal PhysicsWorld(EngineRuntime runtime) => _runtime = runtime;

    internal EngineRuntime Runtime => _runtime;

    internal void OnSceneUnloaded()
    {
    }
}
