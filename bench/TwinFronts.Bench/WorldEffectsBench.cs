using System.Numerics;
using BenchmarkDotNet.Attributes;
using TwinFronts.Engine;

namespace TwinFronts.Bench;

/// <summary>
/// A bullet's impact once the marks and particles are at their caps, as in a long fight: the
/// oldest give way to the new ones, so nothing may allocate.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WorldEffectsBench
{
    private readonly WorldEffects _effects = new();
    private double _now;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < WorldEffects.ParticleCapacity; i++)
            Impact();
    }

    [Benchmark(Description = "Bullet impact (rings full)")]
    public void Impact()
    {
        _now += 0.1;
        _effects.AddImpact(new Vector3((float)_now % 40f, 0, 3), Vector3.UnitY, ImpactKind.Sparks, Rgba.White, _now);
    }
}
