// Each test makes its own runtime and the game keeps its records in it, so test classes run side by
// side. The window is the exception (one open at a time): its tests form one collection that runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace TwinFronts.EndToEnd.Tests
{
    /// <summary>Tests that open the one window a process may have run alone.</summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class WindowCollection
    {
        public const string Name = "Window";
    }
}
