// Each test makes its own runtime and the engine keeps no state outside one, so test classes run
// side by side. The window is the exception (one open at a time); its tests are all in one class.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
