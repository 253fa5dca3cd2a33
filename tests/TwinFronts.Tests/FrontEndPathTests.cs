using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Game.Tests;
using TwinFronts.Kits.Progress;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>
/// The front end as a new player walks it, headless through scripts: from the splash to a won
/// mission and back to the missions, every main-menu switch a player can reach, and an ad that
/// must not follow a player who leaves the level menu at once.
/// </summary>
public sealed class FrontEndPathTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void A_new_player_goes_from_the_splash_to_a_won_Mission1_and_finds_its_stars_and_Mission2_open()
    {
        // The bot wins Mission1 in about 950 frames; the won menu is up a second later.
        var script = _data.Write("path.script", """
            wait 220
            expect-scene MainMenu
            expect-text WELCOME, SOLDIER
            expect-text Your first pay is 10000.
            click firstTimetext.Hide
            expect-text 10000
            click mapButtonPressed
            wait 2
            expect-text DEPLOY
            click LevelMenu
            wait 10
            expect-scene LevelMenu
            wait 60
            expect-text You can close this ad in
            wait 300
            click AdClose
            wait 2
            click World1buttonPressed
            wait 10
            expect-text WORLD 1
            click Mission1
            wait 10
            expect-scene World1Mission
            wait 1100
            expect-text MISSION COMPLETE
            click WonMenu.menuButtonPressed
            wait 15
            expect-scene LevelMenu
            expect-text WORLD 1
            """);
        GameSession session = null!;

        var run = CliHarness.Run(s => session = s, "--headless", "--autoplay", "--script", script, "--summary", "--data-dir", _data.Path);

        Assert.True(run.Exit == 0, run.Err);
        var summary = run.Summary();
        var store = summary.GetProperty("store");
        Assert.Equal("LevelMenu", summary.GetProperty("scene").GetString());
        Assert.Single(run.ErrLines, l => l == "[Info] First Time Opening");
        Assert.Equal(1, store.GetProperty(LevelProgressKit.CompletedKey("Mission1")).GetInt32());
        int stars = LevelProgressKit.StarFlags.Count(flag =>
            store.TryGetProperty(LevelProgressKit.FlagKey("Mission1", flag), out var v) && v.GetInt32() == 1);
        Assert.InRange(stars, 1, 3);
        Assert.False(store.TryGetProperty(LevelProgressKit.CompletedKey("Mission2"), out _));
        int money = store.GetProperty("playerMoney").GetInt32();
        Assert.True(money > 10000, "the kills of the mission paid nothing");
        Assert.Equal(["interstitial"], summary.GetProperty("ads").GetProperty("shown").EnumerateArray().Select(e => e.GetString()));

        // What the player sees on world 1's page, which LEVELS opened by itself: Mission1 done with its stars, Mission2 open, Mission3 still locked.
        var scene = session.Runtime.ActiveScene!;
        var menu = scene.FindComponent<LevelMenu>()!;
        Assert.True(menu.World1Panel.ActiveInScene);
        Assert.Equal(money.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.MoneyText.Value);
        var (mission1, marks1) = LevelButton(scene, "Mission1");
        Assert.True(mission1.Interactable);
        Assert.True(marks1.Completed);
        Assert.Equal(stars, marks1.Stars);
        var (mission2, marks2) = LevelButton(scene, "Mission2");
        Assert.True(mission2.Interactable, "Mission2 is still locked after Mission1 was won");
        Assert.False(marks2.Locked);
        Assert.False(marks2.Completed);
        Assert.Equal(0, marks2.Stars);
        var (mission3, marks3) = LevelButton(scene, "Mission3");
        Assert.False(mission3.Interactable);
        Assert.True(marks3.Locked);
    }

    private static (Button Button, LevelMarks Marks) LevelButton(Scene scene, string level)
    {
        var slot = scene.Find(level);
        Assert.True(slot != null, $"no button for {level} in the level menu");
        Assert.True(slot.ActiveInScene, $"{level}'s button is not shown");
        return (slot.GetComponent<Button>()!, slot.FindChild("Marks")!.GetComponent<LevelMarks>()!);
    }

    public static TheoryData<string, string[]> Walks => new()
    {
        {
            "each page twice, front to back",
            [
                "Play", "Weapons", "Gear", "Gear", "Back", "Play", "Gear", "Weapons", "Weapons", "Back",
                "Shop", "Back", "Shop", "Back", "Settings", "Back", "Settings", "Back", "Map", "Back", "Map", "Back",
            ]
        },
        {
            "each page twice, back to front, leaving by Escape and by a double click of Back",
            [
                "Map", "Esc", "Map", "Back Back", "Settings", "Esc", "Settings", "Back Back", "Shop", "Esc", "Shop", "Back Back",
                "Play", "Gear", "Esc", "Play", "Gear", "Gear", "Back Back", "Esc", "Esc",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Every_main_menu_switch_a_player_can_reach_leaves_the_pages_the_table_gives(string walk, string[] presses)
    {
        using var game = new ScriptedGame(_data.Path);
        game.Play("""
            wait 220
            expect-scene MainMenu
            click firstTimetext.Hide
            """);
        var manager = game.Runtime.ActiveScene!.FindComponent<MainMenuManager>()!;
        var model = MainMenuSwitchTable.Initial();
        Assert.Empty(MainMenuSwitchTable.Differences(manager, model));

        for (int i = 0; i < presses.Length; i++)
        {
            var (script, operations) = Press(presses[i]);
            game.Play(script);
            if (presses[i] == "Esc" && model[MainMenuManager.SubmainPanelName])
                operations = [nameof(MainMenuManager.BackButtonPressed)];
            foreach (var operation in operations)
                MainMenuSwitchTable.Apply(model, operation);
            var wrong = MainMenuSwitchTable.Differences(manager, model);
            Assert.True(wrong.Length == 0, $"{walk}: press {i + 1} ({presses[i]}): {string.Join(", ", wrong)}");
        }
        Assert.Equal(SceneNames.MainMenu, game.Runtime.ActiveSceneName);
    }

    /// <summary>The script a player's press is, and the switches it makes; back waits its tenth of a second.</summary>
    private static (string Script, string[] Operations) Press(string press) => press switch
    {
        "Play" => ("click PlayButtonPressed\nwait 1", [nameof(MainMenuManager.PlayButtonPressed)]),
        "Shop" => ("click ShopButtonPressed\nwait 1", [nameof(MainMenuManager.ShopButtonPressed)]),
        "Settings" => ("click SettingButtonPressed\nwait 1", [nameof(MainMenuManager.SettingButtonPressed)]),
        "Map" => ("click mapButtonPressed\nwait 1", [MainMenuManager.MapButtonPressedName]),
        "Weapons" => ("click WeaponsPanalbuttonPressed\nwait 1", [MainMenuManager.WeaponsTabButtonPressedName]),
        "Gear" => ("click GearsPanalbuttonPressed\nwait 1", [MainMenuManager.GearsTabButtonPressedName]),
        "Back" => ("click BackButtonPressed\nwait 8", [nameof(MainMenuManager.BackButtonPressed)]),
        // Both clicks land before the first one's tenth is up, so the switch runs twice.
        "Back Back" => ("click BackButtonPressed\nclick BackButtonPressed\nwait 8", [nameof(MainMenuManager.BackButtonPressed), nameof(MainMenuManager.BackButtonPressed)]),
        // Escape presses the back button in reach: on a sub-page the back switch, on the front page nothing.
        "Esc" => ("key ESCAPE\nwait 8", []),
        _ => throw new ArgumentException("no such press: " + press, nameof(press)),
    };

    [Theory]
    // frames waited in the level menu before its back button is clicked: with the click's tenth of a second it is left before the ad is due, 60 frames in
    [InlineData(5)]
    [InlineData(35)]
    public void Leaving_the_level_menu_within_its_first_second_cancels_its_ad(int frames)
    {
        var script = _data.Write("leave.script", $"""
            wait 5
            click firstTimetext.Hide
            click mapButtonPressed
            click LevelMenu
            wait 10
            expect-scene LevelMenu
            wait {frames}
            click BackButtonPressed1
            wait 10
            expect-scene MainMenu
            wait 180
            expect-scene MainMenu
            """);

        var run = CliHarness.Run("--headless", "--scene", "MainMenu", "--script", script, "--summary", "--data-dir", _data.Path);

        Assert.True(run.Exit == 0, run.Err);
        var shown = run.Summary().GetProperty("ads").GetProperty("shown").EnumerateArray().Select(e => e.GetString());
        Assert.DoesNotContain("interstitial", shown);
        Assert.DoesNotContain(run.ErrLines, l => l.Contains("Interstitial video ad shown", StringComparison.Ordinal));
    }

    /// <summary>The real game headless in this process, played a script at a time so a test can look between them.</summary>
    private sealed class ScriptedGame : IDisposable
    {
        private readonly GameSession _session;
        private readonly HeadlessHost _host;

        public ScriptedGame(string dataDirectory)
        {
            _session = GameSetup.CreateRuntime(new GameOptions { DataDirectory = dataDirectory, Seed = 3 });
            _host = new HeadlessHost(_session.Runtime);
            _session.LoadFirstScene();
        }

        public EngineRuntime Runtime => _session.Runtime;

        public void Play(string script) => ScriptedPlay.ToEnd(_host, script);

        public void Dispose() => _session.Dispose();
    }
}
