/*
 * Checks how LevelProgressKit works out the current and next level, and how it keeps flags,
 * completions and unlocks. Each test builds a ProgressFixture, which brings a runtime, a host and
 * a kit configured with two worlds plus the Menu and Extra levels. Missions can share one scene,
 * so the active scene alone cannot name the level; the kit remembers the level it loaded and falls
 * back to the scene's first level when that memory no longer applies. Progress lives in a
 * SettingsStore, which two fixtures can share to act as two sessions.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Progress;

namespace TwinFronts.Kits.Tests;

public class ProgressKitTests
{
    [Theory]
    [InlineData("A1", "A2")]
    [InlineData("A2", "A3")]
    [InlineData("A3", ProgressFixture.Menu)] // a world's last mission leads back to the menu, not into the next world
    [InlineData("B 1", "B 2")]
    [InlineData("B 3", ProgressFixture.Menu)]
    [InlineData(ProgressFixture.Menu, ProgressFixture.Extra)] // outside the worlds: the next level in order
    [InlineData(ProgressFixture.Extra, "A1")]
    public void Next_level_loads_in_the_background_and_becomes_current(string from, string expected)
    {
        var f = new ProgressFixture();
        f.Enter(from);
        // The object is kept rather than the name, because B 1 and B 2 share a scene name and only
        // a new object shows that the load has landed.
        var sceneBefore = f.Runtime.ActiveScene;

        var op = f.Kit.LoadNextLevel();

        Assert.NotNull(op);
        f.Host.RunFrame();
        // Until the background load lands, the level being played is still the old one.
        Assert.Same(sceneBefore, f.Runtime.ActiveScene);
        Assert.Equal(from, f.Kit.CurrentLevel);
        Assert.True(f.Host.RunUntil(() => f.Runtime.ActiveScene != sceneBefore, 10));
        Assert.Equal(expected, f.Kit.CurrentLevel);
        Assert.Equal(f.Kit.Find(expected)!.Scene, f.Runtime.ActiveSceneName);
    }

    [Fact]
    public void Current_level_survives_a_direct_reload_of_a_shared_scene()
    {
        var f = new ProgressFixture();
        f.Enter("B 2");
        Assert.Equal("B 2", f.Kit.CurrentLevel);

        f.Runtime.ReloadActiveScene();
        f.Host.RunFrame();

        Assert.Equal(ProgressFixture.SceneOf(2), f.Runtime.ActiveSceneName);
        // The reload went round the kit, and the scene's own first level is B 1, so B 2 can come
        // only from the level the kit remembered.
        Assert.Equal("B 2", f.Kit.CurrentLevel);

        // Leaving for another scene and coming back directly falls back to the scene's first level.
        f.Runtime.LoadScene(ProgressFixture.Menu);
        f.Host.RunFrame();
        Assert.Equal(ProgressFixture.Menu, f.Kit.CurrentLevel);
        f.Runtime.LoadScene(ProgressFixture.SceneOf(1));
        f.Host.RunFrame();
        Assert.Equal("A1", f.Kit.CurrentLevel);

        // Once another scene has been loaded around the kit, its old level no longer holds for its scene.
        f.Runtime.LoadScene(ProgressFixture.SceneOf(2));
        f.Host.RunFrame();
        // B 2 was played in this scene earlier, but the scenes loaded since have ended that, so
        // the scene's first level applies.
        Assert.Equal("B 1", f.Kit.CurrentLevel);
    }

    [Fact]
    public void Current_level_follows_a_move_between_missions_of_one_scene()
    {
        var f = new ProgressFixture();
        f.Enter("B 1");
        Assert.Equal("B 1", f.Kit.CurrentLevel);
        Assert.Equal("B 1", f.Kit.CurrentLevel);

        f.Enter("B 2");

        Assert.Equal(ProgressFixture.SceneOf(2), f.Runtime.ActiveSceneName);
        // Both missions use the same scene name, so a kit that watched only for a change of name
        // would still answer B 1.
        Assert.Equal("B 2", f.Kit.CurrentLevel);
    }

    [Fact]
    public void A_restart_that_overtakes_a_pending_next_level_keeps_the_level()
    {
        var f = new ProgressFixture();
        f.Enter("A1");

        f.Kit.LoadNextLevel();
        f.Runtime.ReloadActiveScene();
        // These frames give the pending load of A2 time to land if it were still alive; the
        // restart must have displaced it, or the level would change.
        f.Host.RunFrames(6);

        Assert.Equal("A1", f.Kit.CurrentLevel);
    }

    [Fact]
    public void Current_level_without_a_kit_load_is_the_active_scene_s_level()
    {
        var f = new ProgressFixture();
        Assert.Equal(string.Empty, f.Kit.CurrentLevel);

        f.Runtime.LoadSceneNow(ProgressFixture.SceneOf(2));

        Assert.Equal("B 1", f.Kit.CurrentLevel);
    }

    [Fact]
    public void Loading_an_unknown_level_or_an_unregistered_scene_changes_nothing()
    {
        var f = new ProgressFixture();
        // There are two ways to fail: a name missing from the list is unknown to the kit, while
        // Ghost is listed but names a scene the runtime has not registered.
        var levels = new[] { new LevelEntry("Ghost", "NoSuchScene", 0, 0), new LevelEntry("Menu", "Menu", 0, 0) };
        var kit = new LevelProgressKit(f.Runtime, levels);
        f.Runtime.LoadSceneNow(ProgressFixture.Menu);

        kit.LoadLevel("Nowhere");
        kit.LoadLevel("Ghost");
        f.Host.RunFrame();

        Assert.Contains(f.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("\"Nowhere\"", StringComparison.Ordinal));
        Assert.True(f.Runtime.Log.Contains(LogLevel.Error, "Scene \"NoSuchScene\" is not registered"));
        Assert.Equal(ProgressFixture.Menu, f.Runtime.ActiveSceneName);
        Assert.Equal(ProgressFixture.Menu, kit.CurrentLevel);
    }

    [Fact]
    public void Flags_and_completion_persist_as_ints_under_the_kit_s_own_keys()
    {
        var store = new SettingsStore();
        var f = new ProgressFixture(store: store);

        f.Kit.SetLevelFlag("B 2", "star_1", true);
        f.Kit.SetLevelFlag("B 2", "star_2", true);
        f.Kit.SetLevelFlag("B 2", "star_3", false);
        f.Kit.SetLevelCompleted("B 2", true);

        Assert.All(store.Entries, e =>
        {
            Assert.StartsWith(LevelProgressKit.KeyPrefix, e.Key, StringComparison.Ordinal);
            Assert.Equal(StoredKind.Int, e.Value.Kind);
            Assert.InRange(e.Value.Int, 0, 1);
        });

        // A later session with a fresh kit over the same store reads the same progress.
        var again = new ProgressFixture(store: store);
        Assert.True(again.Kit.GetLevelFlag("B 2", "star_1"));
        Assert.False(again.Kit.GetLevelFlag("B 2", "star_3"));
        // star_3 was set to false, so only two of the three stars count.
        Assert.Equal(2, again.Kit.GetStars("B 2"));
        Assert.True(again.Kit.IsLevelCompleted("B 2"));
        Assert.False(again.Kit.IsLevelCompleted("A2"));

        again.Kit.SetLevelCompleted("B 2", false);
        Assert.False(again.Kit.IsLevelCompleted("B 2"));
    }

    [Fact]
    public void A_win_of_a_level_whose_keys_were_prepared_stores_the_same_keys_without_garbage()
    {
        var store = new SettingsStore();
        var f = new ProgressFixture(store: store);
        // Keys are prepared before the measured part, since building a key string inside it would
        // allocate.
        f.Kit.PrepareKeys("B 2");
        // Another prepared level's win runs the same code once first, so only this win is measured.
        f.Kit.PrepareKeys("A1");
        f.Kit.SetLevelFlag("A1", "star_1", true);
        f.Kit.SetLevelCompleted("A1", true);

        // The counter covers this thread only, and everything up to the second read counts, so no
        // assertion or string building may go in between.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Indexing avoids an enumerator, which could itself allocate and spoil the count.
        for (int i = 0; i < LevelProgressKit.StarFlags.Count; i++)
            f.Kit.SetLevelFlag("B 2", LevelProgressKit.StarFlags[i], true);
        f.Kit.SetLevelCompleted("B 2", true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, store.GetInt(LevelProgressKit.FlagKey("B 2", "star_3")));
        Assert.Equal(1, store.GetInt(LevelProgressKit.CompletedKey("B 2")));
        Assert.Equal(3, f.Kit.GetStars("B 2"));
        // A flag that is no star still goes under its own key.
        f.Kit.SetLevelFlag("B 2", "done", true);
        Assert.False(f.Kit.IsLevelCompleted("A2"));
        Assert.Equal(1, store.GetInt(LevelProgressKit.FlagKey("B 2", "done")));
    }

    [Fact]
    public void A_flag_named_like_the_completion_record_stays_apart_from_it()
    {
        var f = new ProgressFixture();
        // This flag must not produce the key of the completion record, or setting it would mark
        // the level as completed.
        f.Kit.SetLevelFlag("A1", "done", true);
        Assert.False(f.Kit.IsLevelCompleted("A1"));
    }

    [Fact]
    public void Progress_for_a_level_outside_the_configuration_is_refused_with_an_error()
    {
        var f = new ProgressFixture();

        f.Kit.SetLevelFlag("Mystery", "star_1", true);
        f.Kit.SetLevelCompleted("Mystery", true);

        // Each refused call logs one error and writes nothing, so two calls give two errors and an
        // empty store.
        Assert.Equal(0, f.Runtime.Store.Count);
        Assert.Equal(2, f.Runtime.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    /// <summary>
    /// Being open depends on the mission directly before: with only A2 completed, A2 stays shut
    /// because A1 is missing, while A3 opens because A2 is done.
    /// </summary>
    [Theory]
    [InlineData("", false, false, true)] // nothing completed: only the first mission of each world is open
    [InlineData("A1", true, false, true)]
    [InlineData("A1,A2", true, true, true)]
    [InlineData("A2", false, true, true)] // a completion further on does not open the gap before it
    public void First_mission_is_open_and_each_completion_opens_the_next(string completed, bool a2Open, bool a3Open, bool b1Open)
    {
        var f = new ProgressFixture();
        // Removing empty entries makes the empty case complete nothing; without it the loop would
        // run once with an empty level name.
        foreach (var level in completed.Split(',', StringSplitOptions.RemoveEmptyEntries))
            f.Kit.SetLevelCompleted(level, true);

        Assert.True(f.Kit.IsUnlocked("A1"));
        Assert.Equal(a2Open, f.Kit.IsUnlocked("A2"));
        Assert.Equal(a3Open, f.Kit.IsUnlocked("A3"));
        Assert.Equal(b1Open, f.Kit.IsUnlocked("B 1"));
        // No case completes B 1, so B 2 stays shut however far world A has got.
        Assert.False(f.Kit.IsUnlocked("B 2"));
        // The menu lies outside the worlds and is open whatever has been completed; a name missing
        // from the configuration is not.
        Assert.True(f.Kit.IsUnlocked(ProgressFixture.Menu));
        Assert.False(f.Kit.IsUnlocked("Mystery"));
    }
}
