/*
 * Drives the real main menu through MainMenuFixture and checks first-run setup, page switching,
 * the ways back, focus, web links and the move to the level menu. The fixture's optional callback
 * fills the store before the scene loads, and that decides whether the start counts as a first
 * run. Operations are called directly where the steps of a switch matter, and sent as clicks, keys
 * or pad buttons where input handling matters. Each change of a page's own visibility lands in the
 * fixture's Switches list, while MainMenuSwitchTable gives the end states to compare with. Going
 * back takes a tenth of a second of game time, so such tests run frames before they look.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Testing;

namespace TwinFronts.Game.Tests;

public class MainMenuTests
{
    /// <summary>
    /// Six frames at 60 a second, the wait of the menu's back operation.
    /// </summary>
    private const int TenthOfASecond = 6;

    [Fact]
    public void A_fresh_installation_is_set_up_by_the_first_start_and_the_engine_runs_at_what_it_stores()
    {
        // No callback fills the store, so the menu starts as on a new installation.
        var f = new MainMenuFixture();
        var store = f.Store;

        // The default of -1 tells a stored 0 from a missing key; reading with a default of 0 would
        // pass even if nothing had been written.
        Assert.Equal(0, store.GetInt(GameKeys.FirstTimeOpening, -1));
        Assert.Equal(2, store.GetInt(GameKeys.SelectedQuality, -1));
        Assert.Equal(2, store.GetInt(GameKeys.FrameRates, -1));
        Assert.Equal(1, store.GetInt(GameKeys.SavedVariable));
        Assert.Equal(10000, store.GetInt(GameKeys.PlayerMoney));
        Assert.Equal(3, store.GetInt(GameKeys.TotalHealthPacks));
        Assert.Equal(3, store.GetInt(GameKeys.TotalGrenades));
        Assert.Equal(3.0f, store.GetFloat(GameKeys.SensitivityValue));
        Assert.Equal(0.3f, store.GetFloat(GameKeys.SmoothnessValue));
        Assert.Equal((10000, 3, 3, 3.0f, 0.3f),
            (Variables.Of(f.Runtime).PlayerMoney, Variables.Of(f.Runtime).TotalHealthPacks, Variables.Of(f.Runtime).TotalGrenades, Variables.Of(f.Runtime).SensitivityValue, Variables.Of(f.Runtime).SmoothnessValue));
        Assert.True(f.Manager.FirstTimeText.ActiveSelf);
        var log = f.Runtime.Log;
        Assert.Equal(1, log.Count(LogLevel.Info, FirstRunSetup.FirstTimeLine));
        Assert.Equal(0, log.Count(LogLevel.Info, FirstRunSetup.NotFirstTimeLine));
        // The load comes first and finds nothing saved yet.
        int warning = log.Lines.ToList().FindIndex(l => l.Text == SavedVariables.NoSavedDataMessage);
        int firstRun = log.Lines.ToList().FindIndex(l => l.Text == FirstRunSetup.FirstTimeLine);
        // FindIndex gives -1 for a missing line, so the range fails when the warning is absent as
        // well as when it comes after the first-run line.
        Assert.InRange(warning, 0, firstRun);
        // The stored frame-rate choice is an index, not a rate: choice 2 sets a target of 30.
        Assert.Equal((2, 30), (f.Runtime.Graphics.QualityIndex, f.Runtime.Graphics.TargetFrameRate));
        Assert.Equal(2, f.Manager.AppliedQuality);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_welcome_takes_enter_or_the_pad_s_a_before_anything_has_the_focus(bool pad)
    {
        var f = new MainMenuFixture();
        Assert.True(f.Manager.FirstTimeText.ActiveSelf);
        // With no focused button, Enter or the pad's button has nothing to press, so the menu
        // itself must answer it.
        Assert.Null(f.Runtime.Ui.Focused);

        if (pad)
            f.Host.TapPad(PadButton.South);
        else
            f.Host.Tap(Key.Enter);
        f.Host.RunFrame();

        Assert.False(f.Manager.FirstTimeText.ActiveSelf);
        // The menu underneath was not pressed through: still the front page, with nothing opened.
        Assert.False(f.Manager.ShopPanel.ActiveSelf);
        Assert.False(f.Manager.SettingsPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_makes_a_start_a_first_run_and_otherwise_the_saved_record_is_kept(int stored, bool firstRun)
    {
        // Returning stores 0 for the first-run key and then calls this callback, so the case's own
        // value is the one the menu reads. A stored 1 resets the money from 640 to 10000; 0, 2 and
        // -1 keep 640.
        var f = new MainMenuFixture(MainMenuFixture.Returning(money: 640, more: s => s.SetInt(GameKeys.FirstTimeOpening, stored)));

        Assert.Equal(firstRun ? 10000 : 640, Variables.Of(f.Runtime).PlayerMoney);
        Assert.Equal(firstRun ? 10000 : 640, f.Store.GetInt(GameKeys.PlayerMoney));
        // The default of -7 is none of the cases, so a missing key cannot pass for a stored -1.
        Assert.Equal(firstRun ? 0 : stored, f.Store.GetInt(GameKeys.FirstTimeOpening, -7));
        Assert.Equal(firstRun, f.Manager.FirstTimeText.ActiveSelf);
        Assert.Equal(firstRun ? 0 : 1, f.Runtime.Log.Count(LogLevel.Info, FirstRunSetup.NotFirstTimeLine));
        Assert.Equal(firstRun ? 1 : 0, f.Runtime.Log.Count(LogLevel.Info, FirstRunSetup.FirstTimeLine));
        // A later start stores no frame-rate choice of its own.
        Assert.Equal(firstRun, f.Store.TryGet(GameKeys.FrameRates, out _));
    }

    /// <summary>
    /// Of these cases only a stored 1 means muted; a missing key, 0, 2 and -1 leave the sound on.
    /// The stored value must also come through the start unchanged: 2 stays 2, and null means that
    /// no key was written.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void The_stored_mute_state_sets_the_sound_toggle_and_a_muted_one_pauses_the_sound(int? muteState, bool soundOn)
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning(more: s =>
        {
            if (muteState is { } m)
                s.SetInt(GameKeys.MuteState, m);
        }));

        Assert.Equal(soundOn, f.Manager.AudioMuteToggle.IsOn);
        Assert.Equal(!soundOn, f.Runtime.Audio.Paused);
        Assert.Equal(!soundOn, f.Manager.SettingsPanel.GetComponent<SettingsControls>()!.IsMute);
        // Nothing was stored unless the toggle called the settings panel's mute.
        Assert.Equal(muteState, f.Store.TryGet(GameKeys.MuteState, out var v) ? v.Int : null);
    }

    [Fact]
    public void Every_frame_the_money_label_follows_the_record_the_stored_quality_is_applied_and_the_record_is_saved()
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning(money: 640));
        Assert.Equal("640", f.Manager.MoneyText.Value);

        // As a purchase in the shop does: the record changes in memory only.
        Variables.Of(f.Runtime).PlayerMoney = -70;
        // One frame is enough to carry the change from memory to the label and to the store; a
        // negative sum is shown and saved as it is.
        f.Host.RunFrame();
        Assert.Equal("-70", f.Manager.MoneyText.Value);
        Assert.Equal(-70, f.Store.GetInt(GameKeys.PlayerMoney));

        Variables.Of(f.Runtime).PlayerMoney = 1234567;
        // The change goes into the store alone, so the graphics can only have learned of it by the
        // menu reading the store again in the next frame.
        f.Store.SetInt(GameKeys.SelectedQuality, 5);
        f.Host.RunFrame();
        Assert.Equal("1234567", f.Manager.MoneyText.Value);
        Assert.Equal(5, f.Runtime.Graphics.QualityIndex);
        Assert.Equal(5, f.Manager.AppliedQuality);

        // An emptied store gets the money record back in the next frame, since it is saved from
        // memory. The quality is not written back; its missing key reads as 0, and that is
        // applied.
        f.Store.DeleteAll();
        f.Host.RunFrame();
        Assert.Equal(0, f.Manager.AppliedQuality);
        Assert.Equal(0, f.Runtime.Graphics.QualityIndex);
        Assert.Equal(1234567, f.Store.GetInt(GameKeys.PlayerMoney));
        Assert.Equal(1, f.Store.GetInt(GameKeys.SavedVariable));
    }

    /// <summary>
    /// Names are spelled as the fixture's page names, and ":S" or ":H" as its recorder writes them.
    /// A page missing from a row's steps must keep its state: the play switch lists no mainMenu, so
    /// the front page stays shown. Where WeaponsPanal is shown beforehand, it may appear twice,
    /// hidden and then shown again. The order of the steps is part of what is checked, so
    /// reordering calls in the menu changes these rows.
    /// </summary>
    public static TheoryData<string, string, string> Switches => new()
    {
        // operation, page objects shown before (each the opposite of its first step, so every step shows), the steps seen in order
        {
            nameof(MainMenuManager.PlayButtonPressed),
            "mainMenu ShopPanal SettingPanal GearsPanal GearsPanalButtonBackG",
            "WeaponMainMenu:S SubmainPanal:S ShopPanal:H SettingPanal:H MapPanal:S WeaponsPanal:S GearsPanal:H WeaponsPanalButtonBackG:S GearsPanalButtonBackG:H"
        },
        {
            nameof(MainMenuManager.ShopButtonPressed),
            "mainMenu WeaponMainMenu SettingPanal MapPanal WeaponsPanal GearsPanal GearsPanalButtonBackG",
            "mainMenu:H WeaponMainMenu:H SubmainPanal:S ShopPanal:S SettingPanal:H MapPanal:H WeaponsPanal:H WeaponsPanal:S GearsPanal:H WeaponsPanalButtonBackG:S GearsPanalButtonBackG:H"
        },
        {
            nameof(MainMenuManager.SettingButtonPressed),
            "mainMenu WeaponMainMenu ShopPanal MapPanal WeaponsPanal GearsPanal GearsPanalButtonBackG",
            "WeaponMainMenu:H SubmainPanal:S ShopPanal:H SettingPanal:S MapPanal:H WeaponsPanal:H WeaponsPanal:S GearsPanal:H WeaponsPanalButtonBackG:S GearsPanalButtonBackG:H"
        },
        {
            MainMenuManager.MapButtonPressedName,
            "mainMenu WeaponMainMenu ShopPanal SettingPanal WeaponsPanal GearsPanal GearsPanalButtonBackG",
            "mainMenu:H WeaponMainMenu:H SubmainPanal:S ShopPanal:H SettingPanal:H MapPanal:S WeaponsPanal:H WeaponsPanal:S GearsPanal:H WeaponsPanalButtonBackG:S GearsPanalButtonBackG:H"
        },
        {
            nameof(MainMenuManager.BackButtonPressed),
            "SubmainPanal WeaponMainMenu ShopPanal SettingPanal MapPanal WeaponsPanal GearsPanal GearsPanalButtonBackG",
            "SubmainPanal:H mainMenu:S WeaponMainMenu:H ShopPanal:H SettingPanal:H MapPanal:H WeaponsPanal:H WeaponsPanal:S GearsPanal:H WeaponsPanalButtonBackG:S GearsPanalButtonBackG:H"
        },
        {
            MainMenuManager.WeaponsTabButtonPressedName,
            "SubmainPanal WeaponMainMenu MapPanal GearsPanal GearsPanalButtonBackG",
            "WeaponsPanal:S GearsPanal:H WeaponsPanalButtonBackG:S GearsPanalButtonBackG:H"
        },
        {
            MainMenuManager.GearsTabButtonPressedName,
            "SubmainPanal WeaponMainMenu MapPanal WeaponsPanal WeaponsPanalButtonBackG",
            "WeaponsPanal:H GearsPanal:S WeaponsPanalButtonBackG:H GearsPanalButtonBackG:S"
        },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_shows_and_hides_its_pages_in_order_and_leaves_the_rest_alone(string operation, string shownBefore, string steps)
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        var before = shownBefore.Split(' ');
        // Also clears the recorder, so the list compared below holds the operation's own steps.
        f.SetPages(before);
        // The colon keeps WeaponsPanal from being found inside WeaponsPanalButtonBackG. The
        // ordinal, case-sensitive search keeps mainMenu from being found inside WeaponMainMenu.
        // Without either, a page that was left alone would drop out of the check.
        var untouched = f.Pages.Values.Where(p => !steps.Contains(p + ":", StringComparison.Ordinal)).ToArray();

        // Back is the one switch that waits; the others have made all their changes when the call
        // returns.
        Operations.Run(f.Manager, operation);
        if (operation == nameof(MainMenuManager.BackButtonPressed))
            f.Host.RunFrames(TenthOfASecond);

        Assert.Equal(steps.Split(' '), f.Switches);
        foreach (var page in untouched)
            Assert.Equal(before.Contains(page), f.Page(page).ActiveSelf);
    }

    /// <summary>
    /// Walks the menu and the table's model side by side and compares them after each press. The
    /// model is not reset between pairs, so a difference could also come from a state built up
    /// earlier; the message names the pair and the operation at which it first showed.
    /// </summary>
    [Fact]
    public void Every_switch_pressed_twice_after_every_other_leaves_what_the_table_gives()
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        var model = MainMenuSwitchTable.Initial();
        Assert.Empty(MainMenuSwitchTable.Differences(f.Manager, model));

        // Each ordered pair of switches in turn, each pressed twice, so every switch follows every state another leaves.
        foreach (var first in MainMenuSwitchTable.Switches)
        {
            // Seven switches give 49 ordered pairs and, with four presses each, 196 presses.
            foreach (var then in MainMenuSwitchTable.Switches)
            {
                // The second press of each shows that a switch run on its own result changes
                // nothing in the end.
                foreach (var operation in new[] { first, first, then, then })
                {
                    Operations.Run(f.Manager, operation);
                    // Lets Back finish before the next press, or its delayed switch would fall
                    // into the following step and be compared with the wrong row.
                    f.Host.RunFrames(TenthOfASecond);
                    MainMenuSwitchTable.Apply(model, operation);
                    var wrong = MainMenuSwitchTable.Differences(f.Manager, model);
                    Assert.True(wrong.Length == 0, $"{first} twice, then {then} twice: after {operation}, {string.Join(", ", wrong)}");
                }
            }
        }
    }

    [Fact]
    public void Back_waits_a_tenth_of_game_time_stops_while_time_stands_and_each_press_switches_once()
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        f.Manager.ShopButtonPressed();
        f.Switches.Clear();

        // The press only starts the wait. The 60 frozen frames and the next 5 leave the pages
        // alone, and the 6th running frame switches them.
        f.Manager.BackButtonPressed();
        f.Runtime.Time.Scale = 0f;
        f.Host.RunFrames(60);
        Assert.Empty(f.Switches);
        f.Runtime.Time.Scale = 1f;
        f.Host.RunFrames(TenthOfASecond - 1);
        Assert.Empty(f.Switches);
        f.Host.RunFrame();
        Assert.True(f.Manager.FrontPage.ActiveSelf);
        Assert.False(f.Manager.SubmainPanel.ActiveSelf);

        // Two presses within the tenth: the switch runs twice.
        f.Manager.ShopButtonPressed();
        f.Switches.Clear();
        f.Manager.BackButtonPressed();
        // The second press comes while the first is still waiting, two frames in, and must neither
        // cancel it nor merge with it.
        f.Host.RunFrames(2);
        f.Manager.BackButtonPressed();
        f.Host.RunFrames(TenthOfASecond + 2);
        // Each switch takes the open weapons tab through a hide and a show.
        Assert.Equal(2, f.Switches.Count(s => s == "WeaponsPanal:H"));
    }

    [Fact]
    public void Back_leaves_the_weapons_tab_chosen_and_settings_from_the_front_page_leave_it_shown()
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        f.Manager.PlayButtonPressed();
        f.Manager.GearsTabButtonPressed();
        f.Manager.BackButtonPressed();
        f.Host.RunFrames(TenthOfASecond);
        // The gears tab was open when Back was pressed, so the weapons tab is there because Back
        // chose it again. Shown goes by a page's own visibility and lists it even if a parent is
        // hidden.
        Assert.Equal(["mainMenu", "WeaponsPanal", "WeaponsPanalButtonBackG"], f.Shown());

        f.Manager.SettingButtonPressed();
        Assert.Equal(["mainMenu", "SubmainPanal", "SettingPanal", "WeaponsPanal", "WeaponsPanalButtonBackG"], f.Shown());
        // The settings switch does not hide the front page, which stays active beneath the
        // sub-page.
        Assert.True(f.Manager.FrontPage.ActiveInScene);
    }

    [Fact]
    public void The_scene_starts_on_the_front_page_with_the_weapons_tab_chosen_and_every_overlay_hidden()
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        var m = f.Manager;

        Assert.Equal(["mainMenu", "WeaponsPanal", "WeaponsPanalButtonBackG"], f.Shown());
        Assert.False(m.FirstTimeText.ActiveSelf);
        Assert.False(m.PrivacyView.ActiveSelf);
        Assert.False(m.LoadingPanel.ActiveSelf);
        Assert.Equal(GameInfo.MoreGamesUrl, m.MoreGamesUrl);
        // The sub-pages lie over the front page, which the play and settings switches leave shown.
        var widgets = new List<Widget>();
        // The play switch must run before the widgets are collected, as the sub-page's backdrop is
        // hidden until then.
        m.PlayButtonPressed();
        f.Runtime.Ui.CollectWidgets(widgets);
        int frontButton = widgets.IndexOf(f.Button(nameof(MainMenuManager.PlayButtonPressed)));
        var cover = m.SubmainPanel.FindChild("SubmainPanal.Backdrop")!.GetComponent<Image>()!;
        // A later place in the list means drawn on top. The checks below it add that the backdrop
        // is opaque and fills the reference screen, so nothing of the front page shows through.
        Assert.True(widgets.IndexOf(cover) > frontButton);
        Assert.Equal(1f, cover.Color.A);
        Assert.Equal(new RectF(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight), cover.ScreenRect);
    }

    [Fact]
    public void The_map_and_the_loadout_say_a_mission_issues_the_same_weapons_whatever_is_equipped_unless_the_arsenal_is_on()
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        var texts = new List<Text>();
        // The pages are hidden at this point, so inactive children must be included or the list
        // would miss their texts.
        f.Manager.SubmainPanel.GetComponentsInChildren(texts, includeInactive: true);
        var words = texts.Select(t => t.Value ?? string.Empty).ToList();
        Assert.DoesNotContain(words, w => w.Contains("goes with you", StringComparison.OrdinalIgnoreCase));
        // Looks for both words within one text, so the loadout and missions may each be spoken of
        // apart.
        Assert.DoesNotContain(words, w => w.Contains("loadout", StringComparison.OrdinalIgnoreCase) && w.Contains("mission", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(MainMenuScreen.MissionKitNote, f.Find<Text>("MapPanal.DeployKit").Value);
        Assert.Equal(MainMenuScreen.LoadoutNote, f.Find<Text>("WeaponMainMenu.Note").Value);
        Assert.Equal(MainMenuScreen.LoadoutIssuedNote, f.Find<Text>("WeaponMainMenu.Issued").Value);
        Assert.Contains(ArsenalSetting.Label, f.Find<Text>("MapPanal.DeployArsenal").Value, StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_run_message_shows_over_the_menu_it_belongs_to_and_still_takes_its_clicks()
    {
        var f = new MainMenuFixture();
        var shade = f.Manager.FirstTimeText.Children[0].GetComponent<Image>()!;
        Assert.Equal(new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight), shade.Size);
        // The lower bound keeps the shade dense enough to take clicks; the upper one lets the menu
        // be seen behind it.
        Assert.InRange(shade.Color.A, Image.CoveringAlpha, 0.7f);
        Assert.True(f.Manager.FrontPage.ActiveInScene);

        // A click on the part of the Settings button below the message's panel lands on the shade.
        var settings = f.Button(nameof(MainMenuManager.SettingButtonPressed));
        // Aims 4 units inside the button's lower edge, a spot the message's panel does not cover.
        f.Runtime.Input.PointerPosition = new Vector2(settings.ScreenRect.Center.X, settings.ScreenRect.Y + settings.ScreenRect.Height - 4);
        f.Runtime.Input.TapMouseButton(MouseButton.Left);
        // Three times the back wait, so a press that got through late would be noticed as well.
        f.Host.RunFrames(TenthOfASecond * 3);
        Assert.True(f.Manager.FirstTimeText.ActiveSelf);
        Assert.False(f.Manager.SubmainPanel.ActiveSelf);
    }

    [Fact]
    public void How_to_play_opens_from_the_front_page_and_Escape_closes_it_alone()
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        f.Click(HowToPlayScreen.OpenButtonName);
        var page = f.Runtime.ActiveScene!.Find(HowToPlayScreen.ObjectName)!;
        Assert.True(page.ActiveInScene);
        // The front page's button may still exist beneath the open page, but neither pointer nor
        // focus should get to it.
        Assert.False(f.Runtime.Ui.IsReachable(f.Button(nameof(MainMenuManager.PlayButtonPressed))));

        f.Tap(Key.Escape);
        f.Host.RunFrames(2);
        Assert.False(page.ActiveSelf);
        Assert.True(f.Manager.FrontPage.ActiveSelf);
        Assert.False(f.Manager.SubmainPanel.ActiveSelf);
    }

    [Fact]
    public void The_first_run_message_goes_with_its_OK_button_or_with_Escape()
    {
        var f = new MainMenuFixture();
        Assert.True(f.Manager.FirstTimeText.ActiveSelf);
        f.Click("firstTimetext.Hide");
        Assert.False(f.Manager.FirstTimeText.ActiveSelf);

        // Shown again by hand, since a first run happens once per store, to try the second way of
        // closing it.
        f.Manager.FirstTimeText.Show();
        f.Tap(Key.Escape);
        f.Host.RunFrame();
        Assert.False(f.Manager.FirstTimeText.ActiveSelf);
        // The key closed the message only; the front page is where it was.
        Assert.True(f.Manager.FrontPage.ActiveSelf);
        Assert.False(f.Manager.SubmainPanel.ActiveSelf);
    }

    [Fact]
    public void Level_menu_shows_the_loading_overlay_with_a_running_bar_and_the_level_menu_follows()
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        // The button clicked below belongs to a page that the play switch opens, so that page has
        // to be shown first.
        f.Manager.PlayButtonPressed();
        f.Host.RunFrame();

        f.Click(nameof(MainMenuManager.LevelMenu));

        Assert.True(f.Manager.LoadingPanel.ActiveInScene);
        var bar = f.Manager.LoadingPanel.GetComponent<ProgressBar>()!;
        Assert.True(bar.currentPercent > 0f);
        // The percentage runs to 100 and the image's fill to 1, so 25 percent must fill 0.25; they
        // are compared to four decimals.
        Assert.Equal(bar.currentPercent / 100f, bar.loadingBar.GetComponent<Image>()!.FillAmount, 4);
        Assert.EndsWith("%", bar.textPercent.GetComponent<Text>()!.Value, StringComparison.Ordinal);
        // The click's frame shows the overlay while the old scene is still active; the change
        // follows within ten frames. Were both to happen at once, the overlay would not be seen.
        Assert.Equal(SceneNames.MainMenu, f.Runtime.ActiveSceneName);
        Assert.True(f.Host.RunUntil(() => f.Runtime.ActiveSceneName == SceneNames.LevelMenu, 10));
    }

    [Theory]
    [InlineData(nameof(MainMenuManager.OpenWorld1), 1)]
    [InlineData(nameof(MainMenuManager.OpenWorld2), 2)]
    public void A_world_card_of_the_map_loads_the_level_menu_open_on_that_world_s_missions(string card, int world)
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        f.Manager.MapButtonPressed();
        f.Host.RunFrame();

        f.Click(card);

        Assert.True(f.Manager.LoadingPanel.ActiveInScene);
        Assert.True(f.Host.RunUntil(() => f.Runtime.ActiveSceneName == SceneNames.LevelMenu, 10));
        // Without a request the level menu keeps its map up and both world panels open for its
        // first half second. After two frames just the asked-for panel is open, so the choice did
        // reach it.
        f.Host.RunFrames(2);
        var menu = f.Runtime.ActiveScene!.FindComponent<LevelMenu>()!;
        Assert.False(menu.MapPanel.ActiveSelf);
        Assert.Equal(world == 1, menu.World1Panel.ActiveSelf);
        Assert.Equal(world == 2, menu.World2Panel.ActiveSelf);
    }

    [Theory]
    [InlineData(MainMenuManager.LoadTestSceneName, "Level1")]
    [InlineData(MainMenuManager.LoadTestScene1Name, "Level2")]
    public void The_test_scene_operations_load_their_scene_at_once_and_log_one_that_the_build_lacks(string operation, string scene)
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        Operations.Run(f.Manager, operation);
        f.Host.RunFrame();
        // A scene that is not registered leaves the menu running and writes one error line.
        Assert.Equal(SceneNames.MainMenu, f.Runtime.ActiveSceneName);
        Assert.Equal(1, f.Runtime.Log.Count(LogLevel.Error, $"Scene \"{scene}\" is not registered"));

        // Registered under the same name, the scene now loads with the very same operation.
        f.Runtime.RegisterScene(scene, s => s.CreateObject("Tester"));
        Operations.Run(f.Manager, operation);
        f.Host.RunFrame();
        Assert.Equal(scene, f.Runtime.ActiveSceneName);
    }

    [Fact]
    public void More_games_and_privacy_open_their_web_pages_and_only_web_addresses()
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        var m = f.Manager;
        Assert.StartsWith("https://", GameInfo.PrivacyUrl, StringComparison.Ordinal);

        f.Click(nameof(MainMenuManager.MoreGames));
        f.Click(MainMenuManager.PrivacyButtonPressedName);
        Assert.True(m.PrivacyView.ActiveSelf);
        f.Click(MainMenuManager.OpenPrivacyPageName);
        f.Click(MainMenuManager.PrivacyCloseButtonPressedName);
        Assert.False(m.PrivacyView.ActiveSelf);
        // The pages appear in the order they were clicked. AbsoluteUri is the normalised form,
        // which may differ from the constant by a trailing slash, so the expected values go
        // through Uri as well.
        Assert.Equal([new Uri(GameInfo.MoreGamesUrl).AbsoluteUri, new Uri(GameInfo.PrivacyUrl).AbsoluteUri], f.Runtime.Web.Opened);

        m.MoreGamesUrl = "file:///etc/passwd";
        m.MoreGames();
        // The count is still 2: the file address was not handed on.
        Assert.Equal(2, f.Runtime.Web.Opened.Count);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "file:///etc/passwd")]
    [InlineData("javascript:alert(1)", "javascript:alert(1)")]
    [InlineData("ftp://twinfronts.example/games", "ftp://twinfronts.example/games")]
    [InlineData("twinfronts.example/games", "twinfronts.example/games")]
    [InlineData("", "")]
    // A forged address stays on its one warning line.
    [InlineData("mailto:a@b.example\n[Error] forged", "mailto:a@b.example\\n[Error] forged")]
    public void More_games_refuses_an_address_that_is_no_web_page_with_one_warning_line(string url, string shown)
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        f.Manager.MoreGamesUrl = url;
        // The menu's start has already logged lines; those up to here are skipped below.
        int before = f.Runtime.Log.Lines.Count;

        f.Click(nameof(MainMenuManager.MoreGames));

        Assert.Empty(f.Runtime.Web.Opened);
        var line = Assert.Single(f.Runtime.Log.Lines.Skip(before), l => l.Level != LogLevel.Info);
        // In the last case the line break comes out as a backslash and an n, so the text after it
        // cannot pass for a log entry of its own.
        Assert.Equal(new LogLine(LogLevel.Warning, $"Refused to open \"{shown}\": only http and https addresses are opened"), line);
    }

    [Fact]
    public void Rating_and_share_do_nothing_in_the_main_menu_and_quit_quits()
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        // The record is saved again in the frame that follows, but with the same values, so the
        // two snapshots must be equal.
        var store = f.Store.Snapshot();

        f.Manager.RequestRating();
        f.Manager.ShareURL();
        f.Host.RunFrame();

        Assert.Empty(f.Runtime.Web.Opened);
        Assert.Empty(f.Switches);
        Assert.Equal(store, f.Store.Snapshot());
        Assert.False(f.Runtime.QuitRequested);
        f.Click(nameof(MainMenuManager.Quit));
        // Quitting sets a request on the runtime; the scene is not torn down within the click.
        Assert.True(f.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData(nameof(MainMenuManager.ShopButtonPressed))]
    [InlineData(nameof(MainMenuManager.SettingButtonPressed))]
    [InlineData(MainMenuManager.MapButtonPressedName)]
    [InlineData(nameof(MainMenuManager.PlayButtonPressed))]
    public void Escape_Start_or_B_go_back_from_a_sub_page_to_the_front_page_and_do_nothing_there(string page)
    {
        // Each way back gets a fixture of its own, so none starts from pages or focus left by
        // another.
        foreach (var back in new Action<MainMenuFixture>[] { f => f.Tap(Key.Escape), f => f.TapPad(PadButton.Start), f => f.TapPad(PadButton.East) })
        {
            var f = new MainMenuFixture(MainMenuFixture.Returning());
            f.Click(page);
            back(f);
            f.Host.RunFrames(TenthOfASecond + 1);
            Assert.Equal(["mainMenu", "WeaponsPanal", "WeaponsPanalButtonBackG"], f.Shown());

            f.Switches.Clear();
            back(f);
            // Waits out the full tenth even though nothing should happen, since a wrongly started
            // back would switch only at its end.
            f.Host.RunFrames(TenthOfASecond + 1);
            Assert.Empty(f.Switches);
            Assert.False(f.Runtime.QuitRequested);
        }
    }

    /// <summary>
    /// One press of Escape may close one thing: first what lies on top, then, on another press, the
    /// page beneath.
    /// </summary>
    [Fact]
    public void Escape_closes_the_privacy_view_and_an_open_list_before_it_leaves_a_page()
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        f.Click(MainMenuManager.PrivacyButtonPressedName);
        f.Tap(Key.Escape);
        f.Host.RunFrame();
        Assert.False(f.Manager.PrivacyView.ActiveSelf);
        Assert.True(f.Manager.FrontPage.ActiveSelf);

        f.Click(nameof(MainMenuManager.SettingButtonPressed));
        f.Host.RunFrame();
        var quality = f.Find<Dropdown>("SetQuality");
        // Queued like a click, so the list opens during the frame's event handling.
        f.Runtime.Ui.Enqueue(() => f.Runtime.Ui.Press(quality));
        f.Host.RunFrame();
        Assert.Same(quality, f.Runtime.Ui.OpenDropdown);
        f.Tap(Key.Escape);
        // Runs past the back wait, so that leaving the page together with the list would show up
        // in the check of the settings panel.
        f.Host.RunFrames(TenthOfASecond + 1);
        Assert.Null(f.Runtime.Ui.OpenDropdown);
        Assert.True(f.Manager.SettingsPanel.ActiveInScene);
        f.Tap(Key.Escape);
        f.Host.RunFrames(TenthOfASecond + 1);
        Assert.False(f.Manager.SubmainPanel.ActiveSelf);
    }

    [Fact]
    public void Escape_turns_the_controls_table_back_to_the_settings_then_leaves_them()
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        f.Click(nameof(MainMenuManager.SettingButtonPressed));
        f.Click(nameof(ViewSettings.ShowControls));
        var view = f.Manager.SettingsPanel.GetComponent<ViewSettings>()!;
        Assert.True(view.ControlsShown);

        f.Tap(Key.Escape);
        // The same allowance as for a page exit: had Escape also started Back, the settings would
        // be gone by now.
        f.Host.RunFrames(TenthOfASecond + 1);
        Assert.False(view.ControlsShown);
        Assert.True(f.Manager.SettingsPanel.ActiveInScene);

        f.Tap(Key.Escape);
        f.Host.RunFrames(TenthOfASecond + 1);
        Assert.Equal(["mainMenu", "WeaponsPanal", "WeaponsPanalButtonBackG"], f.Shown());
    }

    [Fact]
    public void Escape_closes_the_rating_panel_first()
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        f.Click(nameof(RatingPanel.OpenRatingPanel));
        var panel = f.Runtime.ActiveScene!.FindComponent<RatingPanel>()!;
        Assert.True(panel.Object.ActiveSelf);

        f.Tap(Key.Escape);
        f.Host.RunFrame();

        Assert.False(panel.Object.ActiveSelf);
        Assert.True(f.Manager.FrontPage.ActiveSelf);
    }

    /// <summary>
    /// Covers going back with Escape and, in one case, with the page's own button. The rating panel
    /// is in the list too, although it is a panel over the front page and not one of the switched
    /// pages.
    /// </summary>
    [Theory]
    [InlineData(nameof(MainMenuManager.PlayButtonPressed), Key.Escape)]
    [InlineData(nameof(MainMenuManager.ShopButtonPressed), Key.Escape)]
    [InlineData(MainMenuManager.MapButtonPressedName, Key.Escape)]
    [InlineData(nameof(MainMenuManager.SettingButtonPressed), Key.Escape)]
    [InlineData(nameof(MainMenuManager.ShopButtonPressed), Key.Enter)]
    [InlineData(nameof(RatingPanel.OpenRatingPanel), Key.Escape)]
    public void Back_from_a_page_opened_from_the_keys_leaves_the_focus_on_the_button_it_was_opened_with(string opener, Key back)
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        var target = f.Button(opener);
        // Tabs until the opener has the focus. The limit of 20 stops the loop if it cannot be
        // reached, and the next check then fails.
        for (int i = 0; i < 20 && f.Runtime.Ui.Focused != target; i++)
            f.Tap(Key.Tab);
        Assert.Same(target, f.Runtime.Ui.Focused);
        f.Tap(Key.Enter);
        f.Host.RunFrames(2);
        // Opening the page must move the focus off the opener; otherwise the last check would hold
        // without anything being restored.
        Assert.NotSame(target, f.Runtime.Ui.Focused);

        if (back == Key.Enter)
        {
            // Back by its own button, reached with the keys.
            var backButton = f.Button(nameof(MainMenuManager.BackButtonPressed));
            for (int i = 0; i < 40 && f.Runtime.Ui.Focused != backButton; i++)
                f.Tap(Key.Tab);
            f.Tap(Key.Enter);
        }
        else
        {
            f.Tap(Key.Escape);
        }
        // About 18 frames, three times the back wait, which leaves time for the switch and for the
        // focus to return.
        f.Host.RunSeconds(0.3f);

        Assert.True(f.Manager.FrontPage.ActiveInScene);
        Assert.Same(target, f.Runtime.Ui.Focused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_keyboard_or_the_gamepad_alone_lead_from_the_front_page_to_the_level_menu(bool gamepad)
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        void Next()
        {
            if (gamepad)
                f.TapPad(PadButton.DpadDown);
            else
                f.Tap(Key.Tab);
        }
        void Operate()
        {
            if (gamepad)
                f.TapPad(PadButton.South);
            else
                f.Tap(Key.Enter);
        }
        // Steps the focus to the named button, then operates it with the same device. The pointer
        // plays no part, so a button that the focus order leaves out fails here after 40 steps.
        void FocusAndOperate(string name)
        {
            var target = f.Button(name);
            for (int i = 0; i < 40 && f.Runtime.Ui.Focused != target; i++)
                Next();
            Assert.Same(target, f.Runtime.Ui.Focused);
            Assert.True(target.Object.ActiveInScene);
            Operate();
        }

        FocusAndOperate(nameof(MainMenuManager.PlayButtonPressed));
        Assert.True(f.Manager.MapPanel.ActiveInScene);
        // The full object name is needed: this button sits on the loadout page and is a different
        // object from the one named LevelMenu alone.
        FocusAndOperate("WeaponMainMenu." + nameof(MainMenuManager.LevelMenu));
        Assert.True(f.Host.RunUntil(() => f.Runtime.ActiveSceneName == SceneNames.LevelMenu, 10));
    }

    [Fact]
    public void Opening_the_settings_after_the_first_run_applies_and_stores_the_first_run_choices_only()
    {
        var f = new MainMenuFixture();
        f.Click("firstTimetext.Hide");
        f.Click(nameof(MainMenuManager.SettingButtonPressed));
        // Gives the freshly shown controls a frame to start and read the store.
        f.Host.RunFrame();

        var settings = f.Manager.SettingsPanel.GetComponent<SettingsControls>()!;
        Assert.Equal(2, settings.QualityDropDown.Value);
        Assert.Equal(2, settings.FrameRateDropDown.Value);
        Assert.Equal(3f, settings.SensitivitySliderValue.Value);
        Assert.Equal(0.3f, settings.SmoothnessSliderValue.Value);
        Assert.Equal((2, 30), (f.Runtime.Graphics.QualityIndex, f.Runtime.Graphics.TargetFrameRate));
        Assert.Equal(3f, f.Store.GetFloat(GameKeys.SensitivityValue));
        // Filling the controls may fire their change handlers, so this checks that showing the
        // settings has not overwritten the choices with a control's starting value.
        Assert.Equal((2, 2), (f.Store.GetInt(GameKeys.SelectedQuality), f.Store.GetInt(GameKeys.FrameRates)));
    }

    [Fact]
    public void The_menu_frees_the_pointer_when_it_starts()
    {
        // Without start: false the fixture would run the first frame itself, and the pointer would
        // be captured after the menu had freed it.
        var f = new MainMenuFixture(start: false);
        f.Runtime.Pointer.Capture();
        f.Host.RunFrame();
        Assert.True(f.Runtime.Pointer.Visible);
        Assert.Equal(PointerLock.None, f.Runtime.Pointer.Lock);
    }

    [Fact]
    public void Every_page_lies_on_an_opaque_backing()
    {
        var f = new MainMenuFixture(MainMenuFixture.Returning());
        var m = f.Manager;
        foreach (var page in new[] { m.MapPanel, m.WeaponMainMenu, m.ShopPanel, m.SettingsPanel })
        {
            // A page carries its backing on its own object, while the overlays below have a
            // full-size shade as their first child.
            var backing = page.GetComponent<Image>();
            Assert.NotNull(backing);
            Assert.True(backing.Color.A >= UiStyle.Panel.Color.A, $"{page.Name} shows what lies beneath it");
        }
        foreach (var overlay in new[] { m.PrivacyView, m.LoadingPanel })
        {
            var shade = overlay.Children[0].GetComponent<Image>()!;
            // The shade must span the reference screen; at its edges the page beneath could
            // otherwise still be seen and clicked.
            Assert.Equal(new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight), shade.Size);
            Assert.True(shade.Color.A >= UiStyle.Panel.Color.A, $"{overlay.Name} lets clicks through to the page beneath");
        }
    }
}
