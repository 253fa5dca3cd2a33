// Game state is process-wide (game variables, mission state, the current runtime), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
