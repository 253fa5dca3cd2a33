/*
 * Checks LevelSelectionView: its mission buttons, marks and pages, and how it starts stopped time
 * again when it is shown. ViewScene puts the view inside a panel in the fixture's menu scene and
 * loads that scene at once, but the view starts only in the first frame a test runs. Tests then
 * hide and show the panel or activate buttons, and read the outcome from the view, its buttons and
 * the runtime's log.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Progress;

namespace TwinFronts.Kits.Tests;

public class ProgressViewTests
{
    /// <summary>The fixture's menu scene holding one world's selection view inside a panel.</summary>
    private sealed class ViewScene
    {
        public ViewScene(int missionsPerWorld = 3, int pageSize = 20, int world = 2, Action<LevelProgressKit>? progress = null, float timeScale = 1f)
        {
            // Declared before it is assigned because the scene callback captures it while the
            // fixture is still being constructed. The callback reads it only when the menu loads,
            // at the end of this constructor; loading the menu any earlier would meet null.
            ProgressFixture? f = null;
            f = new ProgressFixture(missionsPerWorld, s =>
            {
                var canvas = s.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                Panel = s.CreateObject("Panel", canvas);
                // Kit, world and page size are set before Attach, so the view is never in the
                // scene half configured.
                View = s.CreateObject("View", Panel).Attach(new LevelSelectionView { Kit = f!.Kit, World = world, PageSize = pageSize });
            });
            Fixture = f;
            // Progress and time scale go in before the load, so the view finds both in place when
            // it starts.
            progress?.Invoke(f.Kit);
            f.Runtime.Time.Scale = timeScale;
            f.Runtime.LoadSceneNow(ProgressFixture.Menu);
        }

        public ProgressFixture Fixture { get; }

        public EngineRuntime Runtime => Fixture.Runtime;

        public SceneObject Panel { get; private set; } = null!;

        public LevelSelectionView View { get; private set; } = null!;

        public SceneObject? Find(string name) => Runtime.ActiveScene!.Find(name);

        public Button ButtonOf(string name) => Find(name)!.GetComponent<Button>()!;

        /// <summary>
        /// Counts this one warning text only, so other warnings in the log do not upset the totals.
        /// </summary>
        public int Warnings => Runtime.Log.Count(LogLevel.Warning, LevelSelectionView.PausedWarning);
    }

    [Fact]
    public void Shown_with_time_stopped_it_warns_and_starts_time_again_on_start_and_on_each_show()
    {
        var s = new ViewScene(timeScale: 0f);
        s.Fixture.Host.RunFrame();
        Assert.Equal(1, s.Warnings);
        Assert.Equal(1f, s.Runtime.Time.Scale);

        // Stopping time while the view stays on screen is none of its business.
        s.Runtime.Time.Scale = 0f;
        s.Fixture.Host.RunFrames(3);
        Assert.Equal(1, s.Warnings);
        Assert.Equal(0f, s.Runtime.Time.Scale);

        // Hides the parent, not the view, so the view has to notice that it is shown again through
        // the panel.
        s.Panel.Hide();
        s.Fixture.Host.RunFrames(2);
        s.Panel.Show();
        s.Fixture.Host.RunFrame();
        Assert.Equal(2, s.Warnings);
        Assert.Equal(1f, s.Runtime.Time.Scale);

        // Shown again with time running: no warning.
        s.Panel.Hide();
        s.Fixture.Host.RunFrame();
        s.Panel.Show();
        s.Fixture.Host.RunFrame();
        Assert.Equal(2, s.Warnings);
    }

    [Fact]
    public void Shown_first_while_hidden_at_scene_start_it_resumes_time_when_first_shown()
    {
        var s = new ViewScene();
        // Hidden before the first frame, so the view does not come on screen at scene start. Time
        // is stopped only afterwards, and the first real showing has to notice it.
        s.Panel.Hide();
        s.Fixture.Host.RunFrame();
        s.Runtime.Time.Scale = 0f;
        s.Panel.Show();
        s.Fixture.Host.RunFrame();
        Assert.Equal(1, s.Warnings);
        Assert.Equal(1f, s.Runtime.Time.Scale);
    }

    [Fact]
    public void Tapping_an_open_mission_loads_it_and_a_locked_one_does_nothing()
    {
        var s = new ViewScene(progress: k => k.SetLevelCompleted("B 1", true));
        s.Fixture.Host.RunFrame();
        var locked = s.ButtonOf("B 3");
        Assert.False(locked.Interactable);

        locked.Activate();
        // Loads land in a frame, so without running one the scene would still be the menu even if
        // the locked button had asked for a load.
        s.Fixture.Host.RunFrame();
        Assert.Equal(ProgressFixture.Menu, s.Runtime.ActiveSceneName);

        s.ButtonOf("B 2").Activate();
        s.Fixture.Host.RunFrame();
        Assert.Equal(ProgressFixture.SceneOf(2), s.Runtime.ActiveSceneName);
        // B 2 instead of the scene's first level, B 1, shows that the button loads through the kit
        // and not by scene name.
        Assert.Equal("B 2", s.Fixture.Kit.CurrentLevel);
    }

    [Fact]
    public void Buttons_carry_level_names_number_labels_stars_locks_and_completion()
    {
        var s = new ViewScene(progress: k =>
        {
            k.SetLevelCompleted("B 1", true);
            k.SetLevelFlag("B 1", "star_1", true);
            k.SetLevelFlag("B 1", "star_3", true);
        });
        s.Fixture.Host.RunFrame();

        Assert.Equal(new[] { "B 1", "B 2", "B 3" }, s.View.LevelsShown);
        var first = s.Find("B 1")!;
        var marks = first.GetComponentInChildren<LevelMarks>()!;
        // The label is the mission's number in its world, while the object carries the full level
        // name.
        Assert.Equal("1", first.GetComponent<Button>()!.Label);
        // Stars are counted, not ranked: star_1 and star_3 without star_2 make 2.
        Assert.Equal(2, marks.Stars);
        Assert.True(marks.Completed);
        Assert.False(marks.Locked);
        var third = s.Find("B 3")!.GetComponentInChildren<LevelMarks>()!;
        Assert.True(third.Locked);
        Assert.Equal(0, third.Stars);

        // Progress won elsewhere shows the next time the view is shown.
        s.Fixture.Kit.SetLevelCompleted("B 2", true);
        s.Panel.Hide();
        s.Fixture.Host.RunFrame();
        s.Panel.Show();
        s.Fixture.Host.RunFrame();
        Assert.True(s.ButtonOf("B 3").Interactable);
    }

    [Fact]
    public void Pages_hold_their_share_of_missions_and_the_pager_stops_at_both_ends()
    {
        // Seven missions in pages of three give A1 to A3, A4 to A6 and A7 alone, so three pages.
        var s = new ViewScene(missionsPerWorld: 7, pageSize: 3, world: 1);
        s.Fixture.Host.RunFrame();
        var prev = s.ButtonOf("World1.PrevPage");
        var next = s.ButtonOf("World1.NextPage");
        Assert.Equal(3, s.View.PageCount);
        Assert.Equal(new[] { "A1", "A2", "A3" }, s.View.LevelsShown);
        Assert.False(prev.Interactable);

        // No frame runs between the two presses, so a page turn takes effect at once: page 0 to 1
        // to 2.
        next.Activate();
        next.Activate();
        Assert.Equal(new[] { "A7" }, s.View.LevelsShown);
        Assert.False(next.Interactable);
        Assert.Null(s.Find("A6"));
        // The last page fills one of its three places; the buttons of the page before must not
        // stay active beside A7.
        Assert.Equal(1, s.Runtime.ActiveScene!.FindComponents<Button>().Count(b => b.Object.ActiveInScene && b.Object.Name.StartsWith('A')));
        Assert.Equal("3 / 3", s.Find("World1.PageNumber")!.GetComponent<Text>()!.Value);

        prev.Activate();
        Assert.Equal(new[] { "A4", "A5", "A6" }, s.View.LevelsShown);
        // Page counts from 0 although the text shows "3 / 3", so a number past the end is held at
        // 2, the last page.
        s.View.ShowPage(99);
        Assert.Equal(2, s.View.Page);
    }

    [Fact]
    public void It_opens_on_the_page_where_play_goes_on()
    {
        var s = new ViewScene(missionsPerWorld: 7, pageSize: 3, world: 1, progress: k =>
        {
            foreach (var n in new[] { "A1", "A2", "A3", "A4" })
                k.SetLevelCompleted(n, true);
        });
        s.Fixture.Host.RunFrame();
        // A1 to A4 are completed, so play goes on at A5. Its index is 4, and 4 / 3 gives page 1,
        // which holds A4 to A6.
        Assert.Equal(1, s.View.Page);
        Assert.Contains("A5", s.View.LevelsShown);
    }

    [Fact]
    public void Without_a_kit_it_logs_an_error_and_shows_nothing()
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
        LevelSelectionView? view = null;
        runtime.RegisterScene("M", s => view = s.CreateObject("View").Attach(new LevelSelectionView()));
        runtime.LoadSceneNow("M");
        new HeadlessHost(runtime).RunFrame();

        // The list is empty rather than null, so callers can go through it without a kit.
        Assert.Empty(view!.LevelsShown);
        Assert.Contains(runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no level-progress kit", StringComparison.Ordinal));
    }
}
