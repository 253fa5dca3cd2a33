// Each test makes its own runtime and the engine keeps no state outside one, so test classes run
// side by side. The window is the exception (one open at a time): its tests form one collection that runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace TwinFronts.Engine.Tests
{
    /// <summary>Tests that open the one window a process may have, or point it at another display, run alone.</summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class WindowCollection
    {
        public const string Name = "Window";
    }
}
