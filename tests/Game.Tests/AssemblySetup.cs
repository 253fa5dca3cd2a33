// The game variables and the mission state are process-wide (GameState.ResetProcessWide puts them
// back), and most tests use them, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
