/*
 * Drives the mission's pause, settings, inventory and end menus through a real scene and checks
 * the time scale, panels, pointer, store and level that result. Each test builds its own
 * MenusFixture, which loads Mission7 and runs two frames, then calls a MissionReferee operation or
 * taps a key and steps frames by hand. Pressing a button can change the time scale at once while
 * the panel or scene change follows a tenth of a game second later, so the exact number of frames
 * between press and assertion matters. End menus are mostly forced with ShowWonMenu instead of
 * being earned by play.
 */
using TwinFronts.Engine;
using TwinFronts.Testing;

namespace TwinFronts.Game.Tests;

public class MenusTests
{
    /// <summary>
    /// Counted in frames: at 60 frames a second, 6 frames make 0.1 s of game time while the scale
    /// is 1.
    /// </summary>
    private const int TenthOfASecond = 6;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_a_panel_freezes_the_game_and_closing_it_runs_at_once_while_the_panel_stays_a_tenth(bool inventory)
    {
        var f = new MenusFixture();
        var m = f.Manager;
        var panel = inventory ? m.InventoryPanel : m.PauseMenu;

        if (inventory)
            m.InventoryButtonPressed();
        else
            m.PauseButtonClicked();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, f.Scale);
        Assert.Equal(PointerLock.None, f.Runtime.Pointer.Lock);
        Assert.True(f.Runtime.Pointer.Visible);

        // The mission clock serves as proof of the freeze: 120 frames would take about two seconds
        // off it if game time still ran.
        float frozenAt = m.TimeLeft;
        f.Host.RunFrames(120);
        Assert.Equal(frozenAt, m.TimeLeft);
        Assert.True(panel.ActiveSelf);

        if (inventory)
            m.CancelButtonPressed();
        else
            m.ResumeButtonPressed();
        Assert.Equal(1f, f.Scale);
        Assert.Equal(PointerLock.Locked, f.Runtime.Pointer.Lock);
        // Stops one frame short of the delay: after 5 frames the panel must still be up although
        // the clock is already falling, and the 6th frame takes it down. A change to the delay
        // breaks one of these two checks.
        f.Host.RunFrames(TenthOfASecond - 1);
        Assert.True(panel.ActiveSelf);
        Assert.True(m.TimeLeft < frozenAt);
        f.Host.RunFrame();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, f.Scale);
    }

    [Fact]
    public void Settings_and_back_each_let_a_tenth_of_game_time_run_then_freeze_with_the_other_panel()
    {
        var f = new MenusFixture();
        var m = f.Manager;
        m.PauseButtonClicked();

        // Taken while the pause menu holds the clock still, so whatever is lost from here on was
        // spent by the panel switches alone.
        float before = m.TimeLeft;
        m.SettingButtonPressed();
        Assert.Equal(1f, f.Scale);
        Assert.True(m.PauseMenu.ActiveSelf);
        Assert.False(m.SettingsPanel.ActiveSelf);
        f.Host.RunFrames(TenthOfASecond);
        Assert.Equal(0f, f.Scale);
        Assert.True(m.SettingsPanel.ActiveSelf);
        Assert.False(m.PauseMenu.ActiveSelf);
        // These 30 frames run frozen and must cost nothing, so the clock is down by just the 0.1 s
        // of the switch. The way back costs another 0.1 s, which gives the 0.2 s checked further
        // down.
        f.Host.RunFrames(30);
        Assert.Equal(before - 0.1f, m.TimeLeft, 3);
        // The view behind is dimmed under the settings as under the pause menu.
        var shade = f.Runtime.ActiveScene!.Find("SettingsShade")!;
        Assert.True(shade.ActiveInScene);

        m.SettingBackButtonPressed();
        Assert.Equal(1f, f.Scale);
        f.Host.RunFrames(TenthOfASecond - 1);
        Assert.True(m.SettingsPanel.ActiveSelf);
        f.Host.RunFrame();
        Assert.Equal(0f, f.Scale);
        Assert.False(m.SettingsPanel.ActiveSelf);
        Assert.True(m.PauseMenu.ActiveSelf);
        Assert.Equal(before - 0.2f, m.TimeLeft, 3);
        Assert.Equal(PointerLock.None, f.Runtime.Pointer.Lock);
        // The shade is given one more frame to follow the settings panel, so it is checked only
        // after this step.
        f.Host.RunFrame();
        Assert.False(shade.ActiveSelf);
    }

    /// <summary>
    /// Restart, retry and main menu set the scale to 1 on the press, because their delay is counted
    /// in game time and would not pass on a frozen end menu. The other two leave the scale at 0.
    /// Continue reaches the same scene it left, so only the level, Mission7 to Mission8, tells that
    /// it moved on; for the menu scenes the level reached equals the scene name.
    /// </summary>
    public static TheoryData<string, float, string, string> WaysOut => new()
    {
        // operation, time scale right after the press (pressed on a frozen end menu), scene and level reached
        { nameof(MissionReferee.RestartButtonPressed), 1f, SceneNames.World1Mission, MenusFixture.Level },
        { nameof(MissionReferee.RetryButtonPressed), 1f, SceneNames.World1Mission, MenusFixture.Level },
        { nameof(MissionReferee.MainMenuButtonPressed), 1f, SceneNames.MainMenu, SceneNames.MainMenu },
        { "MenuButtonPressed", 0f, SceneNames.LevelMenu, SceneNames.LevelMenu },
        { nameof(MissionReferee.ContinueButtonPressed), 0f, SceneNames.World1Mission, "Mission8" },
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Every_way_out_clears_the_money_gained_saves_and_reaches_its_level(string operation, float scaleAfter, string scene, string level)
    {
        var f = new MenusFixture();
        var m = f.Manager;
        Variables.Of(f.Runtime).PlayerMoney = 640;
        Variables.Of(f.Runtime).PlayerMoneyGained = 140;
        f.ShowWonMenu();
        f.Host.RunFrame();
        // Shows that an ordinary frame has already stored the gain, so the store has to be emptied
        // before the press for the later reads to prove anything.
        Assert.Equal(140, f.Runtime.Store.GetInt(GameKeys.PlayerMoneyGained));
        var store = f.Runtime.Store;
        // Leaving must save by itself, not rely on the next frame's save.
        store.DeleteAll();

        Operations.Run(m, operation);

        Assert.Equal(0, Variables.Of(f.Runtime).PlayerMoneyGained);
        // The fallback of -1 tells a saved 0 from a key that was not written at all.
        Assert.Equal(0, store.GetInt(GameKeys.PlayerMoneyGained, -1));
        Assert.Equal(640, store.GetInt(GameKeys.PlayerMoney));
        Assert.Equal(1, store.GetInt(GameKeys.SavedVariable));
        Assert.Equal(scaleAfter, f.Scale);

        // The referee is compared by reference because restart, retry and continue load a scene of
        // the same name. In a menu scene the lookup finds no referee, and null also differs from
        // m, so one condition covers all the rows.
        Assert.True(f.Host.RunUntil(() => f.Runtime.ActiveScene!.FindComponent<MissionReferee>() != m, 30));
        Assert.Equal(scene, f.Runtime.ActiveSceneName);
        Assert.Equal(level, LevelProgress.CurrentLevel(f.Runtime));
        // Restart and retry must log one restart and the other ways none, which separates
        // replaying a level from merely loading a mission.
        Assert.Equal(operation is nameof(MissionReferee.RestartButtonPressed) or nameof(MissionReferee.RetryButtonPressed) ? 1 : 0,
            f.Runtime.Log.Count(LogLevel.Info, "restart"));
    }

    [Fact]
    public void The_delayed_ways_out_wait_a_tenth_before_the_scene_changes()
    {
        var f = new MenusFixture();
        var m = f.Manager;
        f.ShowWonMenu();
        m.MainMenuButtonPressed();
        // Five frames leave the mission scene active and the sixth changes it, which pins the
        // delay to the frame.
        f.Host.RunFrames(TenthOfASecond - 1);
        Assert.Equal(SceneNames.World1Mission, f.Runtime.ActiveSceneName);
        f.Host.RunFrame();
        Assert.Equal(SceneNames.MainMenu, f.Runtime.ActiveSceneName);
    }

    [Fact]
    public void A_restart_rebuilds_the_same_mission_with_its_target_and_clock()
    {
        var f = new MenusFixture();
        var tier = MissionCatalogue.LookupMission(MenusFixture.Level)!.Value;
        var first = f.Manager;
        // MissionState belongs to the runtime and outlives the scene, so the kills must be reset
        // by the restart and do not vanish with the old referee. The five seconds that follow take
        // the old clock far outside the range accepted at the end.
        MissionState.Of(f.Runtime).EnemiesKilled = 2;
        f.RunSeconds(5);

        first.RestartButtonPressed();
        // Six frames pass the delay and two more let the new scene start. Those two cost about
        // 0.03 s at most, well within the 0.1 s allowed below the time limit.
        f.Host.RunFrames(TenthOfASecond + 2);

        var second = f.Manager;
        Assert.NotSame(first, second);
        Assert.Equal(tier.KillTarget, second.KillTarget);
        Assert.Equal(0, MissionState.Of(f.Runtime).EnemiesKilled);
        Assert.InRange(second.TimeLeft, tier.TimeLimit - 0.1f, tier.TimeLimit);
        Assert.Equal(MenusFixture.Level, LevelProgress.CurrentLevel(f.Runtime));
    }

    [Theory]
    [InlineData(nameof(MissionReferee.RequestRating))]
    [InlineData(nameof(MissionReferee.ShareURL))]
    public void Rating_and_share_open_the_store_listing(string operation)
    {
        var f = new MenusFixture();
        Assert.StartsWith("https://", GameInfo.StoreListingUrl, StringComparison.Ordinal);

        Operations.Run(f.Manager, operation);

        // The address goes through Uri so that both sides have the same normalised form, and
        // comparing the whole list also proves that it was opened just once.
        Assert.Equal([new Uri(GameInfo.StoreListingUrl).AbsoluteUri], f.Runtime.Web.Opened);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pause_key_pauses_play_and_resumes_from_the_pause_menu(bool gamepad)
    {
        var f = new MenusFixture();
        var m = f.Manager;

        PressPause(f, gamepad);
        Assert.True(m.PauseMenu.ActiveSelf);
        Assert.Equal(0f, f.Scale);

        // The second press acts as the resume button does: time runs at once, and the menu goes
        // only after the delay.
        PressPause(f, gamepad);
        Assert.Equal(1f, f.Scale);
        f.Host.RunFrames(TenthOfASecond);
        Assert.False(m.PauseMenu.ActiveSelf);
    }

    [Fact]
    public void The_pause_key_backs_out_of_settings_and_inventory_and_leaves_end_menus_alone()
    {
        var f = new MenusFixture();
        var m = f.Manager;
        m.PauseButtonClicked();
        m.SettingButtonPressed();
        // During the switch the key does nothing, so it cannot tangle two panel changes.
        PressPause(f, gamepad: false);
        f.Host.RunFrames(TenthOfASecond);
        Assert.True(m.SettingsPanel.ActiveSelf);

        PressPause(f, gamepad: false);
        f.Host.RunFrames(TenthOfASecond);
        Assert.True(m.PauseMenu.ActiveSelf);
        Assert.False(m.SettingsPanel.ActiveSelf);
        Assert.Equal(0f, f.Scale);

        m.ResumeButtonPressed();
        f.Host.RunFrames(TenthOfASecond);
        m.InventoryButtonPressed();
        PressPause(f, gamepad: false);
        f.Host.RunFrames(TenthOfASecond);
        Assert.False(m.InventoryPanel.ActiveSelf);
        Assert.Equal(1f, f.Scale);

        // A frozen game with no pause menu showing must not be taken for play: the key may neither
        // open the pause menu over the end menu nor set time running.
        f.ShowWonMenu();
        PressPause(f, gamepad: false);
        f.Host.RunFrames(10);
        Assert.False(m.PauseMenu.ActiveSelf);
        Assert.Equal(0f, f.Scale);
    }

    [Fact]
    public void The_pause_key_turns_the_controls_table_back_to_the_settings_before_it_leaves_them()
    {
        var f = new MenusFixture();
        var m = f.Manager;
        var view = m.SettingsPanel.GetComponent<ViewSettings>()!;
        m.PauseButtonClicked();
        m.SettingButtonPressed();
        f.Host.RunFrames(TenthOfASecond + 1);
        view.ShowControls();

        PressPause(f, gamepad: false);
        // Waiting out a full delay shows that the first press only turned the table back and
        // started no panel switch. It takes the second press, here from the pad, to return to the
        // pause menu.
        f.Host.RunFrames(TenthOfASecond);
        Assert.False(view.ControlsShown);
        Assert.True(m.SettingsPanel.ActiveSelf);
        Assert.False(m.PauseMenu.ActiveSelf);
        Assert.Equal(0f, f.Scale);

        PressPause(f, gamepad: true);
        f.Host.RunFrames(TenthOfASecond);
        Assert.True(m.PauseMenu.ActiveSelf);
        Assert.False(m.SettingsPanel.ActiveSelf);
    }

    [Fact]
    public void An_end_menu_shown_on_a_frozen_game_frees_the_pointer()
    {
        var f = new MenusFixture();
        // The pointer is locked first and seen to stay locked through a frame of play, so its
        // later release can only come from the end menu appearing. ShowWonMenu does not touch the
        // pointer itself.
        f.Runtime.Pointer.Capture();
        f.Host.RunFrame();
        Assert.Equal(PointerLock.Locked, f.Runtime.Pointer.Lock);

        f.ShowWonMenu();
        f.Host.RunFrame();

        Assert.Equal(PointerLock.None, f.Runtime.Pointer.Lock);
        Assert.True(f.Runtime.Pointer.Visible);
    }

    [Fact]
    public void The_display_buttons_work_only_in_play_so_no_panel_lands_on_a_menu_and_unfreezes_the_game_behind_it()
    {
        var f = new MenusFixture();
        var m = f.Manager;
        Assert.True(f.PauseButton.IsOperable && f.InventoryButton.IsOperable);

        f.PauseButton.Activate();
        f.Host.RunFrame();
        // Activated while the pause menu is up, the button must do nothing. If the inventory
        // opened here, closing it would set the scale to 1 with the pause menu still showing.
        f.InventoryButton.Activate();
        Assert.False(m.InventoryPanel.ActiveSelf);
        Assert.False(f.PauseButton.IsOperable);

        m.ResumeButtonPressed();
        f.Host.RunFrames(TenthOfASecond + 1);
        Assert.True(f.PauseButton.IsOperable && f.InventoryButton.IsOperable);

        f.ShowWonMenu();
        f.Host.RunFrame();
        f.PauseButton.Activate();
        f.InventoryButton.Activate();
        Assert.False(m.PauseMenu.ActiveSelf);
        Assert.False(m.InventoryPanel.ActiveSelf);
        Assert.Equal(0f, f.Scale);
    }

    [Theory]
    [InlineData(true, false, "Mission8")]
    [InlineData(true, true, "Mission8")]
    [InlineData(false, false, MenusFixture.Level)]
    [InlineData(false, true, MenusFixture.Level)]
    public void Enter_on_an_end_menu_takes_its_first_choice_before_anything_has_the_focus(bool won, bool pad, string level)
    {
        var f = new MenusFixture();
        var m = f.Manager;
        (won ? m.WonMenu : m.LoseMenu).Show();
        // Frozen by hand because ShowWonMenu covers only the won menu, and this test also needs
        // the lose menu.
        f.Runtime.Time.Scale = 0f;
        f.Host.RunFrame();
        // With nothing focused, the key press below cannot reach a button through the focus, so
        // the menu has to supply its first choice itself.
        Assert.Null(f.Runtime.Ui.Focused);

        if (pad)
            f.Host.TapPad(PadButton.South);
        else
            f.Host.Tap(Key.Enter);

        // Next mission on the won menu, retry on the lose menu.
        Assert.True(f.Host.RunUntil(() => f.Runtime.ActiveScene!.FindComponent<MissionReferee>() != m, 30));
        Assert.Equal(level, LevelProgress.CurrentLevel(f.Runtime));
        // Retry ends on the level it began with, so the restart entry in the log is what confirms
        // that the lose menu's choice was taken.
        Assert.Equal(won ? 0 : 1, f.Runtime.Log.Count(LogLevel.Info, "restart"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_inventory_key_opens_the_inventory_in_play_closes_it_and_leaves_other_panels_alone(bool gamepad)
    {
        var f = new MenusFixture();
        var m = f.Manager;
        void Press()
        {
            if (gamepad)
                f.Host.TapPad(MissionReferee.InventoryPadButton);
            else
                f.Host.Tap(MissionReferee.InventoryKey);
        }

        // In play the pointer works the view, so the key is the way to the inventory.
        Press();
        Assert.True(m.InventoryPanel.ActiveSelf);
        Assert.Equal(0f, f.Scale);
        Press();
        Assert.Equal(1f, f.Scale);
        f.Host.RunFrames(TenthOfASecond);
        Assert.False(m.InventoryPanel.ActiveSelf);

        // Under the pause menu the key must neither open the inventory nor close the menu; it
        // works only from play or from the inventory itself.
        m.PauseButtonClicked();
        Press();
        Assert.False(m.InventoryPanel.ActiveSelf);
        Assert.True(m.PauseMenu.ActiveSelf);
        m.ResumeButtonPressed();
        f.Host.RunFrames(TenthOfASecond);

        f.ShowWonMenu();
        Press();
        Assert.False(m.InventoryPanel.ActiveSelf);
        Assert.Equal(0f, f.Scale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_last_second_of_a_decided_mission_neither_the_pause_key_nor_the_display_button_pauses(bool won)
    {
        var f = new MenusFixture();
        var m = f.Manager;
        // Sets up either outcome for the next frame. A lost mission has 0.01 s left, less than the
        // roughly 0.017 s one frame takes; a won one gets 100 s, so that the kill target decides
        // it and not the clock.
        m.TimeLeft = won ? 100f : 0.01f;
        if (won)
            MissionState.Of(f.Runtime).EnemiesKilled = m.KillTarget;
        f.Host.RunFrame();
        Assert.True(m.Decided);

        PressPause(f, gamepad: false);
        f.PauseButton.Activate();
        f.Host.Tap(MissionReferee.InventoryKey);
        Assert.False(m.PauseMenu.ActiveSelf);
        Assert.False(m.InventoryPanel.ActiveSelf);
        Assert.Equal(1f, f.Scale);

        // The end menu comes on time, alone, and the key leaves it be.
        var menu = won ? m.WonMenu : m.LoseMenu;
        // The game still runs at scale 1 between the decision and the end menu, so this wait
        // passes in game time. A panel opened in that gap would have frozen the countdown.
        f.Host.RunSeconds(MissionReferee.MenuDelaySeconds);
        Assert.True(menu.ActiveSelf);
        PressPause(f, gamepad: true);
        f.Host.RunFrames(10);
        Assert.False(m.PauseMenu.ActiveSelf);
        Assert.Equal(0f, f.Scale);
    }

    [Fact]
    public void During_the_player_s_death_fade_the_pause_key_does_nothing()
    {
        var f = new MenusFixture();
        var m = f.Manager;
        var fade = f.Runtime.ActiveScene!.CreateObject("DeathFade").AddComponent<Image>();
        // The fade is started directly on a new image, which puts the mission into the death
        // sequence without having to kill the player. The ignored key must not stop it either: the
        // lose menu still has to appear within the limit below.
        fade.StartRoutine(MissionReferee.PlayerDeathFadeOut(fade, Rgba.Black, 1.2f));

        PressPause(f, gamepad: false);
        f.Host.RunFrame();
        Assert.False(m.PauseMenu.ActiveSelf);
        Assert.True(f.Host.RunUntil(() => m.LoseMenu.ActiveSelf, 200));
    }

    /// <summary>
    /// Taps Start on the pad or Escape on the keyboard, the two inputs that must behave alike.
    /// Callers assert straight after it, so the tap must have taken effect by the time this
    /// returns.
    /// </summary>
    private static void PressPause(MenusFixture f, bool gamepad)
    {
        if (gamepad)
        {
            f.Host.TapPad(PadButton.Start);
        }
        else
        {
            f.Host.Tap(Key.Escape);
        }
    }
}
