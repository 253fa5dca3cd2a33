using BenchmarkDotNet.Attributes;
using TwinFronts.Game;

namespace TwinFronts.Bench;

/// <summary>Making every sound of the game in code; start-up pays this once, lazily, and it should stay well under 50 ms.</summary>
[MemoryDiagnoser]
public class GeneratedSoundsBench
{
    [Benchmark]
    public int GenerateAllSounds() => GeneratedSounds.GenerateAll().Count;
}
