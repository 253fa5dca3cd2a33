using TwinFronts.Assets;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.EndToEnd.Tests;

public class GeneratedSoundsTests
{
    [Fact]
    public void Every_clip_is_mono_22050_hz_audible_and_within_range()
    {
        foreach (var clip in GeneratedSounds.All)
        {
            Assert.Equal(22050, clip.SampleRate);
            Assert.True(clip.Samples.Length > 0, clip.Name);
            float peak = 0;
            foreach (var v in clip.Samples)
            {
                Assert.False(float.IsNaN(v) || float.IsInfinity(v), clip.Name);
                peak = Math.Max(peak, Math.Abs(v));
            }
            Assert.InRange(peak, 0.3f, 1f);
        }
        Assert.Equal(GeneratedSounds.All.Count, GeneratedSounds.All.Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void The_music_is_a_loop_of_20_to_30_seconds_without_a_seam()
    {
        var music = GeneratedSounds.Music;
        Assert.InRange(music.Length, 20f, 30f);
        // The end runs into the start: neither edge jumps.
        Assert.InRange(Math.Abs(music.Samples[^1] - music.Samples[0]), 0f, 0.05f);
        Assert.Same(music, GeneratedSounds.Music);
    }

    [Fact]
    public void Install_hands_every_effect_to_the_combat_kit()
    {
        CombatSounds.RifleShot = null;
        CombatSounds.Empty = null;
        GeneratedSounds.Install(new EngineRuntime(new EngineOptions()));

        Assert.Same(GeneratedSounds.RifleShot, CombatSounds.RifleShot);
        Assert.Same(GeneratedSounds.PistolShot, CombatSounds.PistolShot);
        Assert.Same(GeneratedSounds.KnifeSwing, CombatSounds.KnifeSwing);
        Assert.Same(GeneratedSounds.Reload, CombatSounds.Reload);
        Assert.Same(GeneratedSounds.Hit, CombatSounds.Hit);
        Assert.Same(GeneratedSounds.HeadShot, CombatSounds.HeadShot);
        Assert.Same(GeneratedSounds.Explosion, CombatSounds.Explosion);
        Assert.Same(GeneratedSounds.EnemyDeath, CombatSounds.EnemyDeath);
        Assert.Same(GeneratedSounds.PlayerHurt, CombatSounds.PlayerHurt);
        Assert.Same(GeneratedSounds.EmptyClick, CombatSounds.Empty);
        Assert.Same(GeneratedSounds.GrenadeThrow, CombatSounds.GrenadeThrow);
        Assert.Same(GeneratedSounds.EnemyShot, CombatSounds.EnemyShot);
    }
}
