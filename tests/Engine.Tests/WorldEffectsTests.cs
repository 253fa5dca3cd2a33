/*
 * Checks the store of short-lived world effects (marks, particles and lights) without a window. It
 * covers how full buffers drop their oldest entries, which kinds of impact leave a mark, that a
 * scene load empties everything, and that effects do not draw on the game's random numbers.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

public class WorldEffectsTests
{
    [Fact]
    public void Impacts_beyond_the_rings_capacity_replace_the_oldest_and_the_newest_is_kept()
    {
        var effects = new WorldEffects();
        // Goes round the mark ring three times and stops 5 past a full turn, so the oldest mark is
        // not at the start of the storage and an index that ignores wrapping fails.
        int shots = WorldEffects.MarkCapacity * 3 + 5;
        for (int i = 0; i < shots; i++)
            effects.AddImpact(new Vector3(i, 0, 0), Vector3.UnitY, i % 2 == 0 ? ImpactKind.Dust : ImpactKind.Sparks, Rgba.White, now: i);

        Assert.Equal(WorldEffects.MarkCapacity, effects.Marks.Count);
        Assert.Equal(WorldEffects.ParticleCapacity, effects.Particles.Count);
        // Oldest first: the marks left are exactly the last shots, in order.
        for (int k = 0; k < effects.Marks.Count; k++)
            Assert.Equal(shots - WorldEffects.MarkCapacity + k, effects.Marks[k].At.X, 3);
        // Each impact's time is its loop index, so the last particle must have been born at shots
        // - 1.
        Assert.Equal(shots - 1, effects.Particles[effects.Particles.Count - 1].Born);
    }

    [Fact]
    public void A_hit_on_a_body_throws_a_puff_but_leaves_no_mark_and_a_scene_load_clears_everything()
    {
        var (runtime, _) = Fixture.Start(_ => { });
        var effects = runtime.Effects;
        effects.AddImpact(Vector3.Zero, Vector3.UnitX, ImpactKind.Flesh, Rgba.White, now: 0);
        Assert.Equal(0, effects.Marks.Count);
        Assert.True(effects.Particles.Count > 0);
        effects.AddImpact(Vector3.Zero, Vector3.UnitX, ImpactKind.Sparks, Rgba.White, now: 0);
        effects.AddLight(Vector3.Zero, Rgba.White, 3f, until: 1);
        Assert.Equal(1, effects.Marks.Count);

        runtime.LoadSceneNow("Test");

        Assert.Equal(0, effects.Marks.Count);
        Assert.Equal(0, effects.Particles.Count);
        Assert.Equal(0, effects.Lights.Count);
    }

    [Fact]
    public void The_effects_scatter_leaves_the_game_s_random_numbers_alone()
    {
        // Two runtimes started alike would draw the same next number; only the first gets impacts,
        // so any draw they made from the game's generator would show as a difference.
        var (a, _) = Fixture.Start(_ => { });
        var (b, _) = Fixture.Start(_ => { });
        for (int i = 0; i < 50; i++)
            a.Effects.AddImpact(Vector3.Zero, Vector3.UnitY, ImpactKind.Dust, Rgba.White, now: 0);

        Assert.Equal(b.Random.Value(), a.Random.Value());
    }
}
