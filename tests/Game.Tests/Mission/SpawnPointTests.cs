/*
 * Checks which location a SpawnPoint picks for a level name and where it puts the player. Build
 * sets up a scene with 30 fixed and 4 tagged locations, loads the level, runs one frame and hands
 * back the pieces to assert on. Names with a mission number from 1 to 100 must use the fixed list,
 * other names a random tagged object. In both cases the player takes the location's position but
 * not its rotation.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Game.Tests.Mission;

public class SpawnPointTests
{
    /// <summary>
    /// The lists and the spawn variable are filled inside the Extra callback, so they hold nothing
    /// useful until the fixture has run it. The seed feeds the random choice, which makes a given
    /// call repeatable.
    /// </summary>
    private static (MissionFixture Fixture, SpawnPoint Spawn, List<SceneObject> Fixed, List<SceneObject> Tagged) Build(string level, int seed = 3, bool template = true)
    {
        var fixedLocations = new List<SceneObject>();
        var tagged = new List<SceneObject>();
        SpawnPoint spawn = null!;
        var f = new MissionFixture(seed)
        {
            Extra = scene =>
            {
                var root = scene.CreateObject("SpawnLocations");
                // 30 fixed locations: the ones past the 25th must never be used.
                for (int k = 0; k < 30; k++)
                {
                    var o = scene.CreateObject("Spawn" + k, root);
                    o.LocalPosition = new Vector3(k, 0, 0);
                    // Turned on purpose: with an unrotated location, the identity checks on the
                    // player's rotation would pass even if the rotation were copied.
                    o.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f + k, 0.2f, 0f);
                    fixedLocations.Add(o);
                }
                for (int k = 0; k < 4; k++)
                {
                    var o = scene.CreateObject("Free" + k, root);
                    o.Tag = SpawnPoint.SpawnTag;
                    o.LocalPosition = new Vector3(0, 0, 100 + k);
                    o.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
                    tagged.Add(o);
                }
                spawn = scene.CreateObject("SpawnPoint").Attach(new SpawnPoint { SpawnLocations = fixedLocations });
            },
        };
        // Has to be registered before the level loads, since the player already exists when the
        // tests look after a single frame.
        if (template)
            f.Runtime.RegisterTemplate(SpawnPoint.PlayerTemplate, scene => scene.CreateObject("FPS Main_Player"));
        f.Load(level);
        f.Frames(1);
        return (f, spawn, fixedLocations, tagged);
    }

    [Theory]
    [InlineData("Mission1", 0)]
    [InlineData("Mission 1", 0)]
    [InlineData("Mission26", 0)]
    [InlineData("Mission 26", 0)]
    [InlineData("Mission 76", 0)]
    [InlineData("Mission2", 1)]
    [InlineData("Mission 52", 1)]
    [InlineData("Mission25", 24)]
    [InlineData("Mission 50", 24)]
    [InlineData("Mission100", 24)]
    public void Missions_use_the_fixed_location_of_their_number(string level, int entry)
    {
        // The expected entry is (number - 1) modulo 25, with or without one space in the name:
        // "Mission 76" gives 75 % 25 = 0 and "Mission100" gives 99 % 25 = 24.
        var (_, spawn, fixedLocations, _) = Build(level);

        Assert.Same(fixedLocations[entry], spawn.SpawnPosition);
        Assert.Equal(fixedLocations[entry].Position, spawn.SpawnedPlayer!.Position);
        Assert.Equal(Quaternion.Identity, spawn.SpawnedPlayer.Rotation);
    }

    /// <summary>
    /// Near misses of the mission pattern: numbers just outside 1 to 100, a lower-case m, a leading
    /// zero and a second space.
    /// </summary>
    [Theory]
    [InlineData("Mission0")]
    [InlineData("Mission101")]
    [InlineData("mission1")]
    [InlineData("Mission01")]
    [InlineData("Mission  1")]
    [InlineData("Proving Ground")]
    public void Other_levels_use_a_random_tagged_location(string level)
    {
        var used = new HashSet<SceneObject>();
        // Forty fixed seeds are enough for each of the four locations to come up at least once,
        // and the result is the same on each run.
        for (int seed = 0; seed < 40; seed++)
        {
            var (_, spawn, _, tagged) = Build(level, seed);
            Assert.Equal(tagged.Select(t => t.Name), spawn.SpawnLocationsUnlimited.Select(t => t.Name));
            Assert.Contains(spawn.SpawnPosition!.Name, tagged.Select(t => t.Name));
            Assert.Equal(spawn.SpawnPosition.Position, spawn.SpawnedPlayer!.Position);
            Assert.Equal(Quaternion.Identity, spawn.SpawnedPlayer.Rotation);
            used.Add(spawn.SpawnPosition);
        }

        // Each Build makes new scene objects, so the set can hold up to 40 of them; only their
        // names tell the four locations apart.
        Assert.Equal(4, used.Select(u => u.Name).Distinct().Count());
    }

    [Fact]
    public void Without_the_player_template_nothing_is_created_and_an_error_is_logged()
    {
        var (f, spawn, _, _) = Build("Mission1", template: false);

        Assert.Null(spawn.player);
        Assert.Null(spawn.SpawnedPlayer);
        Assert.Contains(f.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(SpawnPoint.PlayerTemplate, StringComparison.Ordinal));
    }
}
