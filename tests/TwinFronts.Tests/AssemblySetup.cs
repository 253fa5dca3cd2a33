// The game variables and the mission state are process-wide (GameState.ResetProcessWide puts them
// back), and most tests use them, so tests run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
