/*
 * Times saving and loading the game variables on one runtime, which Setup fills and saves to the
 * main copy and to slot 3 before any timing starts.
 */
using BenchmarkDotNet.Attributes;
using TwinFronts.Engine;
using TwinFronts.Game;

namespace TwinFronts.Bench;

/// <summary>The record's save runs every frame of the main menu and of each mission; its load on every enemy start.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SaveStoreBenchmarks
{
    private EngineRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
        Variables.Of(_runtime).PlayerMoney = 10_000;
        Variables.Of(_runtime).PlayerName = "Ada";
        // Saved ahead of the timing, so the unchanged benchmark repeats these same values from its
        // first call and Load has a record to read.
        SavedVariables.SaveVariables(_runtime);
        SavedVariables.SaveVariables(_runtime, 3);
    }

    [Benchmark(Description = "SaveVariables (main copy, values unchanged)")]
    public void SaveVariables() => TwinFronts.Game.SavedVariables.SaveVariables(_runtime);

    [Benchmark(Description = "SaveVariables (main copy, money changed)")]
    public void SaveVariablesChanged()
    {
        // Setup stored 10,000, so the first call saves 10,001 and each later one differs from the
        // save before it; the increment is timed too.
        Variables.Of(_runtime).PlayerMoney++;
        TwinFronts.Game.SavedVariables.SaveVariables(_runtime);
    }

    [Benchmark(Description = "SaveVariables(3) (slot)")]
    public void SaveSlot() => TwinFronts.Game.SavedVariables.SaveVariables(_runtime, 3);

    [Benchmark(Description = "Load (main copy)")]
    public void Load() => TwinFronts.Game.SavedVariables.Load(_runtime);
}
