using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace TwinFronts.Bench;

/// <summary>
/// The bot-fought mission frame of <see cref="MissionPlayBench"/>, each one after 64 MB have been
/// written through the caches: a window's logic step meets its objects like this, because the
/// sixteen milliseconds between two steps (drawing, other programs, an idle core handed to
/// others) leave little of them cached. Headless runs step back to back and stay warm, so this is
/// the figure to compare a window's logic time with, and the one a smaller working set improves.
/// </summary>
[MedianColumn]
[Config(typeof(OneFrameAtATime))]
public class MissionColdFrameBench
{
    private sealed class OneFrameAtATime : ManualConfig
    {
        public OneFrameAtATime()
        {
            AddJob(Job.Default
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithWarmupCount(30)
                .WithIterationCount(400)
                .WithEnvironmentVariables(
                    new EnvironmentVariable("DOTNET_TieredPGO", "0"),
                    new EnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0")));
        }
    }

    private const int SweptBytes = 64 << 20;

    private readonly MissionPlayBench _mission = new();
    private readonly byte[] _sweep = new byte[SweptBytes];

    [Params("Mission1", "Mission 100")]
    public string Level { get; set; } = "Mission1";

    [GlobalSetup]
    public void Setup()
    {
        _mission.Level = Level;
        _mission.Setup();
    }

    [GlobalCleanup]
    public void Cleanup() => _mission.Cleanup();

    [IterationSetup]
    public void SweepCaches()
    {
        _mission.KeepGoing();
        // A write to every line, so what the frame left behind is evicted, not merely shared.
        for (int i = 0; i < _sweep.Length; i += 64)
            _sweep[i]++;
    }

    [Benchmark(Description = "Mission frame after the caches were swept (headless)")]
    public void Frame() => _mission.Frame();
}
