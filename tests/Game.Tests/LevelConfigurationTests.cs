/*
 * Checks the fixed list of levels and how LevelProgress uses it to start, advance, restart and
 * record them. The list tests read LevelConfiguration directly, while the others start runtimes
 * whose scenes are empty, since only scene names and level names matter here. Many missions share
 * one scene, so the current level is held by a kit belonging to the runtime and cannot be worked
 * out from the scene name.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Progress;

namespace TwinFronts.Game.Tests;

public class LevelConfigurationTests
{
    private static (EngineRuntime Runtime, HeadlessHost Host) StartRuntime()
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = 5 });
        foreach (var scene in new[] { SceneNames.MainMenu, SceneNames.LevelMenu, SceneNames.World1Mission, SceneNames.World2Mission })
            runtime.RegisterScene(scene, _ => { });
        return (runtime, new HeadlessHost(runtime));
    }

    [Theory]
    [InlineData(0, "MainMenu", "MainMenu", 0, 0)]
    [InlineData(1, "LevelMenu", "LevelMenu", 0, 0)]
    [InlineData(2, "Level1", "Level1", 0, 0)]
    [InlineData(3, "Level2", "Level2", 0, 0)]
    [InlineData(4, "Mission1", SceneNames.World1Mission, 1, 1)]
    [InlineData(103, "Mission100", SceneNames.World1Mission, 1, 100)]
    [InlineData(104, "Mission 1", SceneNames.World2Mission, 2, 1)]
    [InlineData(118, "Mission 15", SceneNames.World2Mission, 2, 15)]
    [InlineData(203, "Mission 100", SceneNames.World2Mission, 2, 100)]
    public void Levels_are_in_order_with_their_scenes(int index, string name, string scene, int world, int number)
    {
        // Four menu and level entries come first, then 100 missions per world: 4 + 100 + 100 =
        // 204. World 1 mission n is at index 3 + n and world 2 mission n at 103 + n, so "Mission
        // 15" is at 118. Only the space in the name tells the worlds apart.
        Assert.Equal(204, LevelConfiguration.Levels.Count);
        Assert.Equal(new LevelEntry(name, scene, world, number), LevelConfiguration.Levels[index]);
        // Entries that are not missions give number 0 and world 0, the same answer as unknown
        // names, so only IsLevelName separates the two.
        Assert.Equal(number, LevelConfiguration.MissionNumber(name, out int w));
        Assert.Equal(world, w);
        Assert.True(LevelProgress.IsLevelName(name));
    }

    [Fact]
    public void Every_mission_name_appears_once_and_in_number_order()
    {
        var names = LevelConfiguration.Levels.Select(l => l.Name).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        for (int n = 1; n <= 100; n++)
        {
            Assert.Equal(3 + n, names.IndexOf($"Mission{n}"));
            Assert.Equal(103 + n, names.IndexOf($"Mission {n}"));
        }
    }

    /// <summary>
    /// Covers numbers just outside 1 to 100, a leading zero, wrong letter case, a doubled space and
    /// an empty name. Matching is exact, with no trimming or number parsing that would let "Mission
    /// 01" pass as "Mission 1".
    /// </summary>
    [Theory]
    [InlineData("Mission0")]
    [InlineData("Mission101")]
    [InlineData("Mission 01")]
    [InlineData("mission1")]
    [InlineData("Mission  1")]
    [InlineData("")]
    public void Names_outside_the_configuration_are_no_levels(string name)
    {
        Assert.False(LevelProgress.IsLevelName(name));
        Assert.Equal(0, LevelConfiguration.MissionNumber(name, out int world));
        Assert.Equal(0, world);
    }

    [Theory]
    [InlineData("Mission1", "Mission2")]
    [InlineData("Mission99", "Mission100")]
    [InlineData("Mission100", "LevelMenu")]
    [InlineData("Mission 14", "Mission 15")]
    [InlineData("Mission 100", "LevelMenu")]
    public void Next_level_stays_in_the_world_and_ends_in_the_level_menu(string from, string expected)
    {
        var (runtime, host) = StartRuntime();
        LevelProgress.LoadLevel(runtime, from);
        host.RunFrame();
        Assert.Equal(from, LevelProgress.CurrentLevel(runtime));

        // The next entry in the list is not always the answer: "Mission100" at index 103 is
        // followed by "Mission 1" of the other world, but must lead to the level menu.
        LevelProgress.LoadNextLevel(runtime);
        Assert.True(host.RunUntil(() => LevelProgress.CurrentLevel(runtime) == expected, 10));
        Assert.Equal(LevelConfiguration.Find(expected)!.Scene, runtime.ActiveSceneName);
    }

    [Fact]
    public void A_mission_started_by_name_stays_current_through_a_restart()
    {
        var (runtime, host) = StartRuntime();
        LevelProgress.LoadLevel(runtime, "Mission 15");
        host.RunFrame();

        // The reload names only a scene, which "Mission 15" shares with 99 other missions, so the
        // level has to be remembered outside the scene.
        runtime.ReloadActiveScene();
        host.RunFrame();

        Assert.Equal(SceneNames.World2Mission, runtime.ActiveSceneName);
        Assert.Equal("Mission 15", LevelProgress.CurrentLevel(runtime));
    }

    [Fact]
    public void Each_runtime_keeps_its_own_kit_and_current_level_while_another_is_in_use()
    {
        var (first, firstHost) = StartRuntime();
        var (second, secondHost) = StartRuntime();
        Assert.Same(LevelProgress.Of(first), LevelProgress.Of(first));
        Assert.NotSame(LevelProgress.Of(first), LevelProgress.Of(second));

        LevelProgress.LoadLevel(first, "Mission 15");
        firstHost.RunFrame();
        LevelProgress.LoadLevel(second, "Mission 3");
        secondHost.RunFrame();
        // Reloading the first runtime after the second has moved on is the point of this order:
        // with a shared kit, the first would now report "Mission 3".
        first.ReloadActiveScene();
        firstHost.RunFrame();

        // Missions of a world share a scene, so only the kit of the runtime can still tell which one runs.
        Assert.Equal("Mission 15", LevelProgress.CurrentLevel(first));
        Assert.Equal("Mission 3", LevelProgress.CurrentLevel(second));
    }

    [Fact]
    public void No_key_the_kit_writes_is_a_game_key()
    {
        var (runtime, _) = StartRuntime();
        foreach (var level in LevelConfiguration.Levels)
        {
            foreach (var star in LevelProgressKit.StarFlags)
                LevelProgress.SetLevelFlag(runtime, level.Name, star, true);
            LevelProgress.SetLevelCompleted(runtime, level.Name, true);
        }

        // Three star flags and one completed flag for each of 204 levels make 816 entries. A
        // smaller count would mean that two levels, such as "Mission1" and "Mission 1", share a
        // key.
        Assert.Equal(204 * 4, runtime.Store.Count);
        Assert.All(runtime.Store.Entries, e => Assert.False(GameKeys.IsGameKey(e.Key), e.Key));
        // The first character of the kit's prefix occurs nowhere in a game key, so no game key can
        // begin with that prefix.
        Assert.All(GameKeys.All, k => Assert.DoesNotContain(LevelProgressKit.KeyPrefix[0], k.Key));
        Assert.True(LevelProgress.Of(runtime).IsLevelCompleted("Mission 100"));
        Assert.Equal(3, LevelProgress.Of(runtime).GetStars("Mission1"));
    }
}
