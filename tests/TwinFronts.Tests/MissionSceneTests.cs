/*
 * Starts real missions in this process without a window and checks their scenes, menus, money,
 * grenades, sounds and the bot's wins. MissionRun wraps the session and a HeadlessHost: its
 * constructor loads the level and runs two frames, after which a test changes state or clicks and
 * must run frames itself to see the effects. The other test classes of this namespace use it too.
 * Its properties look up the current scene, mission and player at each call, so they stay right
 * when a level is loaded in between.
 */
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Combat;
using TwinFronts.Kits.Progress;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>A mission started the way the executable starts one: real wiring, real scene, headless.</summary>
internal sealed class MissionRun : IDisposable
{
    /// <summary>
    /// Owned here and released by Dispose, so each run must be disposed by the test that made it.
    /// </summary>
    private readonly GameSession _session;

    /// <summary>
    /// The order matters: the bot and its profile are set on the runtime before the first scene
    /// loads, so the scene comes up with them in place. The fixed default seed makes runs
    /// repeatable, and the store is not opened, so a test does not depend on saved files.
    /// </summary>
    public MissionRun(string level, bool autoplay = false, int seed = 1, BotProfile profile = BotProfile.Expert)
    {
        _session = GameSetup.CreateRuntime(new GameOptions { Scene = level, OpenStore = false, Seed = seed });
        GameSetup.ApplyRunSwitches(_session.Runtime, autoplay, profile);
        _session.LoadFirstScene();
        Host = new HeadlessHost(Runtime);
        Host.RunFrames(2);
    }

    /// <summary>Opens the scene in a window of that size and lays it out with one frame.</summary>
    public static MissionRun InWindow(string scene, int width, int height)
    {
        // The scene is first loaded and run at the default size and only then resized, so the
        // extra frame is needed before widget rectangles are read.
        var run = new MissionRun(scene);
        run.Runtime.Ui.SetWindowSize(width, height);
        run.Host.RunFrame();
        return run;
    }

    public EngineRuntime Runtime => _session.Runtime;

    public HeadlessHost Host { get; }

    public Scene Scene => Runtime.ActiveScene!;

    /// <summary>
    /// Throws nothing itself when the scene has no mission: the null only shows at the first use,
    /// for example after a click that leads to a menu.
    /// </summary>
    public MissionReferee Mission => MissionReferee.RunningIn(Runtime)!;

    public PlayerRig Player => CombatKit.Player(Runtime)!;

    /// <summary>
    /// Fails with the name that was looked for, which a null passed on to the next call would hide.
    /// </summary>
    public SceneObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"No object \"{name}\"");

    /// <summary>
    /// Presses the button directly, with no pointer or focus involved. What the press sets off may
    /// take some frames, so callers run the host afterwards.
    /// </summary>
    public void Click(string name)
    {
        Find(name).GetComponent<Button>()!.Activate();
    }

    public void Dispose()
    {
        _session.Dispose();
    }
}

/// <summary>
/// Each test builds its own run, so changes to money, kills or health do not reach another test.
/// </summary>
public class MissionSceneTests
{
    /// <summary>
    /// The space in the name is the difference between the worlds: "Mission1" opens the first
    /// world's scene and "Mission 1" the second's.
    /// </summary>
    [Theory]
    [InlineData("Mission1", SceneNames.World1Mission)]
    [InlineData("Mission 1", SceneNames.World2Mission)]
    public void Each_world_scene_holds_the_locations_groups_and_screens_a_mission_needs(string level, string sceneName)
    {
        using var run = new MissionRun(level);

        Assert.Equal(sceneName, run.Runtime.ActiveSceneName);
        var spawn = run.Scene.FindComponent<SpawnPoint>()!;
        Assert.Equal(25, spawn.SpawnLocations.Count);
        // Two locations at the same place would make this count smaller than 25.
        Assert.Equal(25, spawn.SpawnLocations.Select(l => l.Position).Distinct().Count());
        Assert.True(spawn.SpawnLocationsUnlimited.Count >= 4);
        Assert.Same(spawn.SpawnLocations[0], spawn.SpawnPosition);

        var mission = run.Mission;
        Assert.Equal(15, mission.EnemySpawner.Count);
        for (int tier = 0; tier < 15; tier++)
        {
            // The list is filled by the call below, so each group needs a new one or the sums
            // would run on from group to group.
            var spawners = new List<EnemySpawner>();
            mission.EnemySpawner[tier].GetComponentsInChildren(spawners);
            // A group that spawns fewer enemies than the kill target could not be won.
            Assert.True(spawners.Sum(s => s.TotalToSpawn) >= MissionCatalogue.Tier(tier).KillTarget, $"group {tier} is too small");
            // Both levels tested are the first of their world, tier 0, so only the first group may
            // be switched on.
            Assert.Equal(tier == 0, mission.EnemySpawner[tier].ActiveSelf);
        }

        foreach (var name in new[]
        {
            "EnimiesText", "TimeText", "addhealth", "RemainingHealthPacks", "RemainingGrenades", "PauseButtonClicked", "InventoryButtonPressed",
            "ContinueButtonPressed", "WonMenu.RestartButtonPressed", "WonMenu.menuButtonPressed", "WonMenu.MainMenuButtonPressed",
            "RetryButtonPressed", "LoseMenu.menuButtonPressed", "LoseMenu.MainMenuButtonPressed",
            "ResumeButtonPressed", "SettingButtonPressed", "PauseMenu.RestartButtonPressed", "PauseMenu.MainMenuButtonPressed",
            "CanalButtonPressed", "SettingBackButtonPressed", "OutOfTime", "EnemyKilled_PopUp", "HeadShotPopUP", "FadeInImage", "fadeOutImage",
        })
        {
            // Asks the scene directly, as the run's own Find would throw before the assertion.
            // Many of these names belong to menus still closed, so hidden objects must be found
            // too.
            Assert.NotNull(run.Scene.Find(name));
        }
        Assert.Equal("+ Health", run.Find("addhealth").GetComponent<Button>()!.Label);
        Assert.Equal("0 / 5", mission.EnemiesText.Value);
        // A frame in, 239.98 s are left, which rounds to the full four minutes.
        Assert.Equal("4:00", mission.TimeText.Value);
    }

    [Fact]
    public void The_two_worlds_look_different()
    {
        // Each sky is read from a run of its own, which is disposed before the next level is
        // opened.
        Rgba SkyOf(string level)
        {
            using var run = new MissionRun(level);
            return run.Scene.FindComponent<SceneLook>()!.Sky;
        }

        var day = SkyOf("Mission3");
        var night = SkyOf("Mission 3");

        Assert.True(day.B > 0.8f && night.B < 0.3f, $"day {day}, night {night}");
    }

    [Theory]
    [InlineData("PauseButtonClicked", "PauseMenu", 0f)]
    [InlineData("InventoryButtonPressed", "InventoryPanal", 0f)]
    public void The_heads_up_buttons_open_their_panels_and_freeze_the_game(string button, string panel, float timeScale)
    {
        using var run = new MissionRun("Mission2");

        run.Click(button);
        run.Host.RunFrames(1);

        // One frame is enough here, as the panel opens and the time scale changes together.
        Assert.True(run.Find(panel).ActiveSelf);
        Assert.Equal(timeScale, run.Runtime.Time.Scale);
    }

    [Fact]
    public void The_pause_panels_lead_into_the_settings_and_back_and_resume_play()
    {
        using var run = new MissionRun("Mission2");
        run.Click("PauseButtonClicked");
        run.Host.RunFrames(1);

        run.Click("SettingButtonPressed");
        // The game is frozen all this while, yet the panels must still change over, so their
        // switching cannot wait on scaled time.
        run.Host.RunFrames(10);
        Assert.True(run.Mission.SettingsPanel.ActiveSelf);
        Assert.False(run.Mission.PauseMenu.ActiveSelf);

        run.Click("SettingBackButtonPressed");
        run.Host.RunFrames(10);
        Assert.True(run.Mission.PauseMenu.ActiveSelf);
        Assert.False(run.Mission.SettingsPanel.ActiveSelf);

        run.Click("ResumeButtonPressed");
        run.Host.RunFrames(10);
        Assert.False(run.Mission.PauseMenu.ActiveSelf);
        Assert.Equal(1f, run.Runtime.Time.Scale);
    }

    [Theory]
    [InlineData("ContinueButtonPressed", "Mission8")]
    [InlineData("WonMenu.menuButtonPressed", "LevelMenu")]
    [InlineData("WonMenu.MainMenuButtonPressed", "MainMenu")]
    [InlineData("WonMenu.RestartButtonPressed", "Mission7")]
    public void The_won_menu_buttons_lead_on(string button, string level)
    {
        using var run = new MissionRun("Mission7");
        // Setting the counter to the target wins the mission without a fight. The won menu follows
        // about a second later, which the 1.2 seconds cover.
        MissionState.Of(run.Runtime).EnemiesKilled = run.Mission.KillTarget;
        run.Host.RunSeconds(1.2f);
        Assert.True(run.Mission.WonMenu.ActiveSelf);

        run.Click(button);
        run.Host.RunFrames(20);

        Assert.Equal(level, LevelProgress.CurrentLevel(run.Runtime));
        // Checked for every button, because each way out has to clear the mission's own gains
        // before the next one adds to them.
        Assert.Equal(0, Variables.Of(run.Runtime).PlayerMoneyGained);
    }

    [Fact]
    public void The_players_death_fades_out_then_shows_the_lose_menu_over_the_fade_with_the_pointer_free()
    {
        using var run = new MissionRun("Mission 5");
        run.Player.Health.HitPoints = 0f;

        // Together with the next wait this brackets the menu's delay: still hidden after 1.1
        // seconds, shown by 1.4.
        run.Host.RunSeconds(1.1f);
        Assert.False(run.Mission.LoseMenu.ActiveSelf);
        run.Host.RunSeconds(0.3f);

        Assert.True(run.Mission.LoseMenu.ActiveSelf);
        // The out-of-time notice must stay hidden, as the player lost by dying and not by the
        // clock.
        Assert.False(run.Mission.OutOfTime.ActiveSelf);
        Assert.True(run.Player.Hud!.DeathFadeObject.ActiveSelf);
        // The fade is still on the screen, so the menu's canvas has to sort above the combat
        // display or it would be drawn under it.
        Assert.True(run.Mission.LoseMenu.Parent!.GetComponent<Canvas>()!.SortOrder > CombatHud.CanvasOrder);
        Assert.Equal(0f, run.Runtime.Time.Scale);
        Assert.Equal(PointerLock.None, run.Runtime.Pointer.Lock);
        Assert.Equal("lost", MissionReport.Capture(run.Runtime)!.Result);

        run.Click("RetryButtonPressed");
        run.Host.RunFrames(20);
        Assert.Equal("Mission 5", LevelProgress.CurrentLevel(run.Runtime));
        Assert.Equal("playing", MissionReport.Capture(run.Runtime)!.Result);
    }

    [Fact]
    public void The_health_key_uses_a_pack_through_the_button_when_wounded()
    {
        using var run = new MissionRun("Mission4");
        int packs = Variables.Of(run.Runtime).TotalHealthPacks;
        // Half health is needed first, because the key does nothing at full health, as the end of
        // the test shows.
        run.Player.Health.HitPoints = 50f;
        run.Host.RunFrames(1);

        run.Runtime.Input.TapKey(Key.H);
        run.Host.RunFrames(3);

        Assert.Equal(100f, run.Player.Health.HitPoints);
        Assert.Equal(packs - 1, Variables.Of(run.Runtime).TotalHealthPacks);
        // The label must follow the count, which it can only do after the frames run above.
        Assert.Equal((packs - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), run.Find("RemainingHealthPacks").GetComponent<Text>()!.Value);

        // At full health the key does nothing.
        run.Runtime.Input.TapKey(Key.H);
        run.Host.RunFrames(3);
        Assert.Equal(packs - 1, Variables.Of(run.Runtime).TotalHealthPacks);
    }

    [Fact]
    public void The_grenades_held_arrive_after_a_second_and_each_throw_spends_one()
    {
        using var run = new MissionRun("Mission4");
        var grenade = run.Player.Weapons!.FindByKind(WeaponKind.Thrown)!;
        // Two counts are involved: the grenades the player owns and the ammunition the weapon has
        // by itself. About a second into the mission the first is added to the second.
        int held = Variables.Of(run.Runtime).TotalGrenades;
        int own = grenade.Ammo;

        run.Host.RunSeconds(1.1f);
        Assert.Equal(own + held, grenade.Ammo);

        run.Runtime.Input.TapKey(Key.G);
        run.Host.RunSeconds(1f);

        // A throw lowers both counts. With 1 of its own and 3 held, the weapon goes to 4 and then
        // 3, while the held count goes from 3 to 2.
        Assert.Equal(held - 1, Variables.Of(run.Runtime).TotalGrenades);
        Assert.Equal(own + held - 1, grenade.Ammo);
        // The stored count must match already, without waiting for the mission to end.
        Assert.Equal(held - 1, run.Runtime.Store.GetInt(GameKeys.TotalGrenades));
    }

    /// <summary>
    /// Puts one enemy 20 units from the player along negative Z and runs a frame so that its parts
    /// are set up. The head is the only part with a head shot sound; Single throws if none or
    /// several have one.
    /// </summary>
    private static (EnemyDamage Enemy, BodyPartDamage Head) SpawnEnemy(MissionRun run)
    {
        var at = run.Player.Object.Position + new System.Numerics.Vector3(0, 0, -20);
        var root = run.Runtime.Instantiate(run.Runtime.LoadTemplate(CombatKit.EnemyTemplate)!, at, System.Numerics.Quaternion.Identity);
        run.Host.RunFrames(1);
        var parts = new List<BodyPartDamage>();
        root.GetComponentsInChildren(parts);
        return (root.GetComponent<EnemyDamage>()!, parts.Single(p => p.HeadShotSound != null));
    }

    [Fact]
    public void Kills_pay_and_count_whoever_made_them_and_only_the_players_head_hits_score()
    {
        using var run = new MissionRun("Mission3");
        var (first, _) = SpawnEnemy(run);
        // Read after the spawn and before the hit, so the difference below is the pay for this
        // kill alone.
        int money = Variables.Of(run.Runtime).PlayerMoney;

        // An explosion kill pays and counts like any other, and never scores a head shot.
        first.ApplyDamage(new DamageInfo(500f, run.Player.Object.Position, FromPlayer: true, IsExplosion: true));
        // No frame runs between the damage and these checks, so counting and paying must happen
        // within the ApplyDamage call.
        Assert.Equal((1, 0), (MissionState.Of(run.Runtime).EnemiesKilled, MissionState.Of(run.Runtime).HeadShots));
        // The reward is measured and not written down, since it varies from kill to kill; it must
        // agree with the popup, the mission's gains and the total.
        int reward = Variables.Of(run.Runtime).PlayerMoney - money;
        Assert.Equal(MissionState.Of(run.Runtime).KillPopupMoney, reward);
        Assert.Equal(reward, Variables.Of(run.Runtime).PlayerMoneyGained);
        Assert.True(run.Mission.KillPopup.ActiveSelf);
        Assert.False(run.Mission.HeadShotPopup.ActiveSelf);

        // Damage to an enemy already down pays nothing and counts nothing.
        first.ApplyDamage(new DamageInfo(50f, run.Player.Object.Position, FromPlayer: false, IsExplosion: false));
        Assert.Equal(1, MissionState.Of(run.Runtime).EnemiesKilled);
        Assert.Equal(money + reward, Variables.Of(run.Runtime).PlayerMoney);

        // A killing player hit on the head counts a kill and a head shot and shows both popups.
        var (second, head) = SpawnEnemy(run);
        // The hit goes through the body part, not the enemy, because only the part knows that it
        // is the head.
        head.ApplyPlayerHit(500f, run.Player.EyePosition, isExplosion: false);
        Assert.Equal((2, 1), (MissionState.Of(run.Runtime).EnemiesKilled, MissionState.Of(run.Runtime).HeadShots));
        Assert.True(second.IsDead);
        Assert.True(run.Mission.HeadShotPopup.ActiveSelf);
        // The counts change at once, but the texts are refreshed in a frame, so one must run
        // before they are read.
        run.Host.RunFrames(1);
        Assert.Equal("Kill +" + MissionState.Of(run.Runtime).KillPopupMoney, run.Mission.KillPopupText.Value);
        Assert.Equal("2 / 7", run.Mission.EnemiesText.Value);
    }

    [Fact]
    public void The_bot_wins_mission_1_and_the_stars_and_completion_are_stored()
    {
        using var run = new MissionRun("Mission1", autoplay: true, seed: 3);
        int moneyBefore = Variables.Of(run.Runtime).PlayerMoney;

        // The limit of 240 * 60 is 14,400 frames, the mission's four minutes at 60 a second.
        // RunUntil gives false if nothing is decided by then.
        bool ended = run.Host.RunUntil(() => run.Mission.Decided, 240 * 60);
        run.Host.RunSeconds(1.1f);

        Assert.True(ended);
        var report = MissionReport.Capture(run.Runtime)!;
        Assert.Equal(("Mission1", "won"), (report.Level, report.Result));
        Assert.True(report.EnemiesKilled >= 5);
        Assert.True(run.Mission.WonMenu.ActiveSelf);
        var store = run.Runtime.Store;
        Assert.Equal(1, store.GetInt(LevelProgressKit.FlagKey("Mission1", "star_1")));
        Assert.Equal(1, store.GetInt(LevelProgressKit.CompletedKey("Mission1")));
        Assert.Equal(run.Mission.StarsEarned, LevelProgress.Of(run.Runtime).GetStars("Mission1"));
        // Each kill pays between 30 and 69, so five kills must bring between 150 and 345.
        Assert.InRange(Variables.Of(run.Runtime).PlayerMoney - moneyBefore, 30 * report.EnemiesKilled, 69 * report.EnemiesKilled);
        // Money in memory and in the store must agree once the mission is over.
        Assert.Equal(Variables.Of(run.Runtime).PlayerMoney, store.GetInt(GameKeys.PlayerMoney));
    }

    [Theory]
    [InlineData("Mission1", 4)]
    [InlineData("Mission 1", 7)]
    public void The_novice_bot_wins_the_first_mission_of_each_world(string level, int seed)
    {
        using var run = new MissionRun(level, autoplay: true, seed: seed, profile: BotProfile.Novice);

        Assert.True(run.Host.RunUntil(() => run.Mission.Decided, 240 * 60));

        var report = MissionReport.Capture(run.Runtime)!;
        Assert.Equal("won", report.Result);
        var combat = report.Combat!;
        Assert.Equal("novice", combat.Bot);
        Assert.Equal(BotProfile.Novice, run.Player.Pilot!.Profile);
        // At least one hit, and no more hits than shots: the upper bound would catch a shot
        // counted twice.
        Assert.InRange(combat.Hits, 1, combat.ShotsFired);
        Assert.True(combat.Health >= 1f && combat.DiedAfter == null);
        // Health can be worked out from the damage only when no pack was used, as a pack raises it
        // again. With 35 damage taken, 65 must be left.
        if (combat.HealthPacksUsed == 0)
            Assert.Equal(100f - combat.DamageTaken, combat.Health, 0.01f);
    }

    [Fact]
    public void The_bot_wins_the_twenty_kills_of_mission_15_in_the_night_yard()
    {
        using var run = new MissionRun("Mission 15", autoplay: true, seed: 11);

        // Allows 37,200 frames, ten minutes and twenty seconds at 60 a second, for the longer
        // fight.
        Assert.True(run.Host.RunUntil(() => run.Mission.Decided, 620 * 60));

        Assert.Equal(MissionOutcome.Won, run.Mission.Outcome);
        Assert.True(MissionState.Of(run.Runtime).EnemiesKilled >= 20);
    }
}

/// <summary>
/// Checks the click sound and the background music through a restart, by what the audio system
/// recorded and not by ear.
/// </summary>
public class MissionSoundTests
{
    [Fact]
    public void Mission_buttons_click_and_one_music_keeper_plays_through_a_restart()
    {
        using var run = new MissionRun("Mission1");
        // Held from before the restart, so it can be compared with the keeper found afterwards.
        var music = BackgroundMusic.InstanceIn(run.Runtime)!;
        run.Click("PauseButtonClicked");
        run.Host.RunFrames(2);
        Assert.Contains("click", run.Runtime.Audio.OneShotsPlayed);

        run.Click("PauseMenu.RestartButtonPressed");
        run.Host.RunFrames(10);
        Assert.Same(music, BackgroundMusic.InstanceIn(run.Runtime));
        // Exactly one looping source may be playing; a second would mean that the reloaded scene
        // had started its music over the first.
        Assert.Single(run.Runtime.Audio.Sources, s => s.Loop && s.IsPlaying);
    }
}
