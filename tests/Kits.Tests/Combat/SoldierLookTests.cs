/*
 * Checks the visible side of a soldier, its swinging limbs and its hit flash, and that drawing it
 * has no influence on the fight. Fight builds the same battle with or without graphics from one
 * fixed seed, so two runs can be compared frame by frame. The other tests look at the limbs after
 * a death and at the colours during and after a flash.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Kits.Tests.Combat;

public class SoldierLookTests
{
    private static (EngineRuntime Runtime, HeadlessHost Host, PlayerRig Rig, List<EnemyDamage> Enemies) Fight(bool headless)
    {
        // The fixed seed makes a drawn and a headless world start from the same random numbers.
        var (runtime, host) = CombatArena.Start(seed: 5, headless: headless);
        var rig = CombatArena.SpawnRig(runtime, new Vector3(0, 0, 12));
        var enemies = new[] { new Vector3(-4, 0, -14), new Vector3(0, 0, -12), new Vector3(5, 0, -15) }
            .Select(p => CombatArena.SpawnEnemy(runtime, p)).ToList();
        host.RunFrames(2);
        // A shot gives the player away; the crates between them make the soldiers steer.
        foreach (var e in enemies)
            e.ApplyDamage(new DamageInfo(1, rig.Object.Position, true, false));
        return (runtime, host, rig, enemies);
    }

    [Fact]
    public void A_drawn_soldier_swings_its_limbs_and_fights_exactly_like_a_headless_one()
    {
        // Two separate worlds, advanced in step below. The comparison is exact, so an animation
        // that moved the body or used up the fight's random numbers would show as a difference.
        var drawn = Fight(headless: false);
        var bare = Fight(headless: true);
        var leg = drawn.Enemies[0].Object.FindChild("LegL")!;
        // A set keeps each distinct rotation once, so its size tells how many poses the leg really
        // took.
        var rotations = new HashSet<Quaternion>();

        // 900 frames are 15 seconds, time for the soldiers to walk up and open fire.
        for (int frame = 0; frame < 900; frame++)
        {
            drawn.Host.RunFrame();
            bare.Host.RunFrame();
            rotations.Add(leg.LocalRotation);
            for (int i = 0; i < drawn.Enemies.Count; i++)
            {
                Assert.Equal(bare.Enemies[i].Object.Position, drawn.Enemies[i].Object.Position);
                Assert.Equal(bare.Enemies[i].Object.Rotation, drawn.Enemies[i].Object.Rotation);
            }
            Assert.Equal(bare.Rig.Health.HitPoints, drawn.Rig.Health.HitPoints);
        }

        // Without this check, two worlds in which nothing happened would pass as equal.
        Assert.True(drawn.Rig.Health.HitPoints < 100f, "the soldiers never attacked");
        Assert.True(rotations.Count > 20, $"the leg took only {rotations.Count} poses");
        Assert.All(drawn.Enemies, e => Assert.NotNull(e.GetComponent<SoldierWalkAnimation>()));
        Assert.All(bare.Enemies, e => Assert.Null(e.GetComponent<SoldierWalkAnimation>()));
        // The headless soldier has the same leg object, but nothing ever turns it.
        Assert.All(bare.Enemies, e => Assert.Equal(Quaternion.Identity, e.Object.FindChild("LegL")!.LocalRotation));
    }

    [Fact]
    public void A_dead_soldier_s_limbs_stay_as_they_were()
    {
        var (_, host, _, enemies) = Fight(headless: false);
        host.RunSeconds(2f);
        // One still on its way: the others may already stand at their firing distance.
        var enemy = enemies.FirstOrDefault(e => e.GetComponent<EnemyBrain>()!.IsWalking);
        Assert.NotNull(enemy);
        var leg = enemy.Object.FindChild("LegL")!;
        enemy.ApplyDamage(new DamageInfo(500, Vector3.Zero, false, false));
        // Read after the killing hit and before the next frame, so it is the pose at the moment of
        // death.
        var pose = leg.LocalRotation;

        host.RunSeconds(1f);

        Assert.Equal(pose, leg.LocalRotation);
    }

    [Fact]
    public void A_hit_flashes_the_whole_soldier_then_each_part_gets_its_colour_back_the_uniform_included()
    {
        var (runtime, host) = CombatArena.Start();
        var enemy = CombatArena.SpawnEnemy(runtime, new Vector3(0, 0, -5));
        var uniform = new Rgba(0.2f, 0.3f, 0.9f);
        enemy.GetComponent<SoldierTint>()!.BodyColor = uniform;
        // Lets the uniform colour reach the parts before the colours are read.
        host.RunFrames(2);
        var torso = enemy.Object.FindChild("Torso")!.GetComponent<Visual>()!;
        var head = enemy.Object.FindChild("Head")!.GetComponent<Visual>()!;
        var skin = head.Color;

        enemy.ApplyDamage(new DamageInfo(5, Vector3.Zero, true, false));
        // The flash shows at once, without a frame in between, and gives torso and head the same
        // colour.
        Assert.NotEqual(uniform, torso.Color);
        Assert.Equal(torso.Color, head.Color);
        // A colour set during the flash waits for it to end.
        var later = new Rgba(0.8f, 0.1f, 0.1f);
        enemy.GetComponent<SoldierTint>()!.BodyColor = later;
        // Still equal, so the new uniform colour has not broken into the flash.
        Assert.Equal(torso.Color, head.Color);

        host.RunSeconds(0.2f);
        // The torso returns to the colour set last, not to the one it had when hit, while the head
        // gets its own skin colour back.
        Assert.Equal(later, torso.Color);
        Assert.Equal(skin, head.Color);
    }
}
