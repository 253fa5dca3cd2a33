/*
 * Checks the level menu's panels, waits and scene changes by counting frames on a headless
 * runtime. Fixture registers the real menu, loads it and runs its first frame, in which the
 * opening routine begins; Shown then reduces the panels and back buttons to one string to compare.
 * The operations wait in game time, so tests step to one frame before a switch, check that nothing
 * moved, and step once more. Tests that must act before the load or before the first frame build
 * their own runtime instead of using Fixture.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Progress;
using TwinFronts.Testing;

namespace TwinFronts.Game.Tests;

public class LevelMenuTests
{
    /// <summary>
    /// Frame counts at 60 frames a second: 6 frames are 0.1 s and 30 are 0.5 s. They hold only
    /// while the time scale is 1.
    /// </summary>
    private const int TenthOfASecond = 6;
    private const int HalfASecond = 30;

    /// <summary>The game's real level menu on a test runtime, with an empty main menu to go back to.</summary>
    private sealed class Fixture
    {
        public Fixture(float timeScale = 1f, int money = 0)
        {
            Runtime = new EngineRuntime(new EngineOptions { Seed = 13 });
            Host = new HeadlessHost(Runtime);
            // Saves a record with 12, then changes the one in memory, so the two sources differ
            // and the money label tells which of them was read.
            Variables.Of(Runtime).PlayerMoney = 12;
            SavedVariables.SaveVariables(Runtime);
            Variables.Of(Runtime).PlayerMoney = money;
            LevelMenuScreen.Register(Runtime);
            Runtime.RegisterScene(SceneNames.MainMenu, s => s.CreateObject("Main menu"));
            // As a mission's end menu leaves it: frozen.
            Runtime.Time.Scale = timeScale;
            // The load builds the scene and the views act on the time scale; the frame run below
            // starts the menu's routine.
            Runtime.LoadSceneNow(SceneNames.LevelMenu);
            Menu = Runtime.ActiveScene!.FindComponent<LevelMenu>()!;
            Host.RunFrame();
        }

        public EngineRuntime Runtime { get; }

        public HeadlessHost Host { get; }

        public LevelMenu Menu { get; }

        /// <summary>Which of the map, the two world panels and the two back buttons are shown.</summary>
        public string Shown()
        {
            var m = Menu;
            var shown = new List<string>();
            if (m.MapPanel.ActiveSelf)
                shown.Add("map");
            if (m.World1Panel.ActiveSelf)
                shown.Add("world1");
            if (m.World2Panel.ActiveSelf)
                shown.Add("world2");
            if (m.BackButton1.ActiveSelf)
                shown.Add("back1");
            if (m.BackButton2.ActiveSelf)
                shown.Add("back2");
            return string.Join(' ', shown);
        }

        public void Tap(Key key) => Host.Tap(key);
    }

    [Fact]
    public void The_menu_opens_on_the_map_with_the_money_in_memory_and_closes_the_world_panels_after_half_a_second()
    {
        var f = new Fixture(money: 777);
        // A saved record with other money is not read: the money in memory is shown.
        Assert.Equal("777", f.Menu.MoneyText.Value);
        // Both world panels are open under the map at first, so their contents get built before
        // they are closed.
        Assert.Equal("map world1 world2 back1", f.Shown());

        // The routine began in the first frame; half a second later the panels close.
        f.Host.RunFrames(HalfASecond - 1);
        Assert.Equal("map world1 world2 back1", f.Shown());
        f.Host.RunFrame();
        Assert.Equal("map back1", f.Shown());

        // The label is filled once at the start: a later change of the record does not reach it,
        // even after ten frames.
        Variables.Of(f.Runtime).PlayerMoney = 5;
        f.Host.RunFrames(10);
        Assert.Equal("777", f.Menu.MoneyText.Value);
    }

    [Fact]
    public void The_world_panels_hold_the_kit_views_of_each_world_under_the_map_while_they_open()
    {
        var f = new Fixture();
        var views = f.Runtime.ActiveScene!.FindComponents<LevelSelectionView>();
        Assert.Equal([1, 2], views.Select(v => v.World));
        // The space is the only difference between the worlds' level names: "Mission1" is in world
        // 1 and "Mission 1" in world 2.
        Assert.Equal("Mission1", views[0].LevelsShown.First());
        Assert.Equal("Mission 1", views[1].LevelsShown.First());
        Assert.True(views.All(v => v.Object.ActiveInScene));

        // Drawn after both world panels, the map's opaque screen covers them for the opening half second.
        var widgets = new List<Widget>();
        // Widgets come in drawing order, so a higher index lies on top; the map's backdrop must
        // come after the last mission widget.
        f.Runtime.Ui.CollectWidgets(widgets);
        var cover = f.Menu.MapPanel.FindChild("MapPanal.Backdrop")!.GetComponent<Image>()!;
        Assert.Equal(1f, cover.Color.A);
        Assert.True(widgets.IndexOf(cover) > widgets.FindLastIndex(w => w.Object.Name.StartsWith("Mission", StringComparison.Ordinal)));
    }

    /// <summary>
    /// World 2 has the longest wait, 90 frames or 1.5 s, against 6 frames for the other two.
    /// </summary>
    public static TheoryData<string, int, string> Routines => new()
    {
        // operation, frames of its wait, what is shown after it
        { LevelMenu.World1ButtonPressedName, TenthOfASecond, "world1 back2" },
        { LevelMenu.World2ButtonPressedName, 90, "world2 back2" },
        { nameof(LevelMenu.BackButtonPressed2), TenthOfASecond, "map back1" },
    };

    [Theory]
    [MemberData(nameof(Routines))]
    public void Each_button_switches_after_its_own_wait_of_game_time(string operation, int frames, string after)
    {
        var f = new Fixture();
        f.Host.RunFrames(HalfASecond);
        // The second back button is of use inside a world only, so world 2 is opened first and its
        // 90 frames are run out.
        if (operation == nameof(LevelMenu.BackButtonPressed2))
        {
            f.Menu.World2ButtonPressed();
            f.Host.RunFrames(90);
        }
        string before = f.Shown();

        Operations.Run(f.Menu, operation);
        // Time stopped from elsewhere stops the wait too.
        f.Runtime.Time.Scale = 0f;
        f.Host.RunFrames(200);
        Assert.Equal(before, f.Shown());
        f.Runtime.Time.Scale = 1f;
        // The 200 frozen frames must count for nothing. For world 1 the view is unchanged after 5
        // more frames and switches on the 6th.
        f.Host.RunFrames(frames - 1);
        Assert.Equal(before, f.Shown());
        f.Host.RunFrame();
        Assert.Equal(after, f.Shown());
    }

    [Fact]
    public void The_map_back_button_loads_the_main_menu_after_a_tenth()
    {
        var f = new Fixture();
        f.Menu.BackButtonPressed1();
        f.Host.RunFrames(TenthOfASecond - 1);
        Assert.Equal(SceneNames.LevelMenu, f.Runtime.ActiveSceneName);
        f.Host.RunFrame();
        Assert.Equal(SceneNames.MainMenu, f.Runtime.ActiveSceneName);
    }

    [Fact]
    public void Entered_from_a_frozen_end_menu_the_views_set_time_going_so_every_wait_runs()
    {
        var f = new Fixture(timeScale: 0f);
        // The scale is 1 again although the menu was entered at 0; otherwise the waits, which run
        // on game time, would not end.
        Assert.Equal(1f, f.Runtime.Time.Scale);
        Assert.Equal(1, f.Runtime.Log.Count(LogLevel.Warning, LevelSelectionView.PausedWarning));

        f.Host.RunFrames(HalfASecond);
        Assert.Equal("map back1", f.Shown());
        f.Menu.World1ButtonPressed();
        f.Host.RunFrames(TenthOfASecond);
        Assert.Equal("world1 back2", f.Shown());
    }

    [Theory]
    [InlineData(LevelMenu.World1ButtonPressedName, "world1 back2")]
    [InlineData(LevelMenu.World2ButtonPressedName, "world2 back2")]
    public void A_world_chosen_while_the_menu_opens_stays_open(string operation, string after)
    {
        var f = new Fixture();
        Operations.Run(f.Menu, operation);
        // World 1 opens at frame 6, before the opening closes the panels at about frame 30, and
        // world 2 at frame 90, after it. 120 frames pass both, so either order is covered.
        f.Host.RunFrames(120);
        Assert.Equal(after, f.Shown());
    }

    [Theory]
    [InlineData(1, "world1 back2")]
    [InlineData(2, "world2 back2")]
    public void A_world_the_main_menu_s_map_asked_for_opens_at_once_and_only_on_that_visit(int world, string after)
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = 13 });
        var host = new HeadlessHost(runtime);
        LevelMenuScreen.Register(runtime);
        // The request is kept for the runtime and must be made before the load, as the menu takes
        // it up when it starts.
        LevelMenuOpening.Of(runtime).Ask(world);
        runtime.LoadSceneNow(SceneNames.LevelMenu);
        var menu = runtime.ActiveScene!.FindComponent<LevelMenu>()!;

        // Two frames are fewer than the tenth a button press waits, so the world must have opened
        // without that wait.
        host.RunFrames(2);
        Assert.False(menu.MapPanel.ActiveSelf);
        Assert.True((world == 1 ? menu.World1Panel : menu.World2Panel).ActiveSelf);
        // The opening's close of both panels, half a second in, does not undo it.
        host.RunFrames(HalfASecond + 10);
        Assert.True((world == 1 ? menu.World1Panel : menu.World2Panel).ActiveSelf);
        Assert.False((world == 1 ? menu.World2Panel : menu.World1Panel).ActiveSelf);
        // The expected view serves here as the failure message only; the flags are what is
        // checked.
        Assert.True(menu.BackButton2.ActiveSelf && !menu.BackButton1.ActiveSelf, after);

        // The next visit, asked for nothing, opens on the map.
        runtime.LoadSceneNow(SceneNames.LevelMenu);
        menu = runtime.ActiveScene!.FindComponent<LevelMenu>()!;
        host.RunFrames(HalfASecond + 10);
        Assert.True(menu.MapPanel.ActiveSelf);
        Assert.False(menu.World1Panel.ActiveSelf || menu.World2Panel.ActiveSelf);
    }

    [Theory]
    [InlineData("Mission7", 1)]
    [InlineData("Mission 7", 2)]
    public void Levels_on_an_end_menu_opens_the_level_menu_on_the_world_just_played(string level, int world)
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = 13 });
        var host = new HeadlessHost(runtime);
        MissionScenes.Register(runtime);
        LevelMenuScreen.Register(runtime);
        // The level name decides the world through its space: "Mission7" leads back to world 1,
        // "Mission 7" to world 2.
        LevelProgress.LoadLevel(runtime, level);
        host.RunFrames(2);
        var mission = runtime.ActiveScene!.FindComponent<MissionReferee>()!;
        mission.WonMenu.Show();
        // A finished mission stands still, so the way to the level menu must work with game time
        // stopped.
        runtime.Time.Scale = 0f;

        mission.MenuButtonPressed();
        Assert.True(host.RunUntil(() => runtime.ActiveSceneName == SceneNames.LevelMenu, 30));
        // Goes past the half-second close of the panels, to show that the chosen world survives
        // it.
        host.RunFrames(HalfASecond + 10);

        var menu = runtime.ActiveScene!.FindComponent<LevelMenu>()!;
        Assert.False(menu.MapPanel.ActiveSelf);
        Assert.Equal((world == 1, world == 2), (menu.World1Panel.ActiveSelf, menu.World2Panel.ActiveSelf));
        Assert.True(menu.BackButton2.ActiveSelf);
    }

    [Fact]
    public void Escape_goes_from_a_world_to_the_map_and_from_the_map_to_the_main_menu()
    {
        var f = new Fixture();
        f.Host.RunFrames(HalfASecond);
        f.Runtime.ActiveScene!.Find(LevelMenu.World1ButtonPressedName)!.GetComponent<Button>()!.Activate();
        f.Host.RunFrames(TenthOfASecond);
        Assert.Equal("world1 back2", f.Shown());

        f.Tap(Key.Escape);
        // The wait plus one frame of slack for handling the key.
        f.Host.RunFrames(TenthOfASecond + 1);
        Assert.Equal("map back1", f.Shown());

        f.Tap(Key.Escape);
        f.Host.RunFrames(TenthOfASecond + 1);
        Assert.Equal(SceneNames.MainMenu, f.Runtime.ActiveSceneName);
    }

    [Fact]
    public void Escape_leaves_the_menu_alone_while_a_full_screen_ad_lies_over_it()
    {
        var f = new AdsFixture();
        f.Open(SceneNames.LevelMenu);
        // The ad needs some time to appear; Escape is sent once it is up, within three seconds at
        // most.
        Assert.True(f.Host.RunUntil(() => f.InterstitialUp, 3 * AdsFixture.FramesPerSecond));

        f.Runtime.Input.TapKey(Key.Escape);
        // Longer than the tenth after which Escape on the map would have loaded the main menu, so
        // a delayed exit would be seen.
        f.Host.RunFrames(TenthOfASecond + 2);

        Assert.Equal(SceneNames.LevelMenu, f.Runtime.ActiveSceneName);
        Assert.True(f.InterstitialUp);
    }

    [Fact]
    public void The_level_menu_frees_the_pointer_when_it_starts()
    {
        // Fixture would already have run the first frame. Here the pointer is captured between
        // load and start, so that the start has something to free.
        var runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
        var host = new HeadlessHost(runtime);
        LevelMenuScreen.Register(runtime);
        runtime.LoadSceneNow(SceneNames.LevelMenu);
        runtime.Pointer.Capture();
        host.RunFrame();
        Assert.True(runtime.Pointer.Visible);
        Assert.Equal(PointerLock.None, runtime.Pointer.Lock);
    }
}
