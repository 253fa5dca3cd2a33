using System.Numerics;
using TwinFronts.Cli;
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Combat;
using TwinFronts.Kits.Progress;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>
/// The real game in one headless runtime: the main menu's shop clicked through by a script, a
/// mission played by the bot, and the shop again, so what is bought is what the mission spends.
/// </summary>
public sealed class ShopToMissionTests : IDisposable
{
    private readonly GameSession _session;
    private readonly HeadlessHost _host;

    public ShopToMissionTests()
    {
        // A player whose first game opened in a mission: the installation is set up (money, three grenades).
        _session = GameSetup.CreateRuntime(new GameOptions { Scene = "Mission1", OpenStore = false, Seed = 2 });
        GameSetup.ApplyRunSwitches(autoplay: true);
        _session.LoadFirstScene();
        _host = new HeadlessHost(Runtime);
        _host.RunFrames(3);
        Runtime.LoadScene(SceneNames.MainMenu);
    }

    private EngineRuntime Runtime => _session.Runtime;

    public void Dispose()
    {
        GameSetup.ApplyRunSwitches(false);
        _session.Dispose();
    }

    private void Play(string script)
    {
        var runner = new ScriptRunner(Runtime, ScriptParser.Parse(script), _host.Gui, null, TextWriter.Null);
        while (runner.BeforeFrame() == ScriptState.Running)
            _host.RunFrame();
        Assert.True(runner.State == ScriptState.Finished, runner.Failure);
    }

    /// <summary>A knot of soldiers ahead of the player, in grenade range, as the bot throws only at groups.</summary>
    private void StageAGroupAhead()
    {
        var player = CombatKit.Player(Runtime)!;
        var template = Runtime.LoadTemplate(CombatKit.EnemyTemplate)!;
        var ahead = player.Object.Forward with { Y = 0 };
        ahead = Vector3.Normalize(ahead);
        var side = new Vector3(-ahead.Z, 0, ahead.X);
        foreach (var offset in new[] { -1.5f, 1.5f })
            Runtime.Instantiate(template, player.Object.Position + ahead * 11f + side * offset, Quaternion.Identity);
    }

    [Fact]
    public void Grenades_bought_in_the_shop_go_into_the_mission_and_the_shop_shows_what_the_bot_left()
    {
        Play("""
            wait 3
            expect-scene MainMenu
            click ShopButtonPressed
            wait 2
            expect-text "Grenade = 3"
            click BuyGear2.buyGear
            click BuyGear2.buyGear
            wait 1
            expect-text "Grenade = 5"
            """);
        Assert.Equal(5, Runtime.Store.GetInt(GameKeys.TotalGernades));

        LevelProgress.LoadLevel(Runtime, "Mission4");
        _host.RunUntil(() => Runtime.ActiveSceneName == SceneNames.World1Mission && CombatKit.Player(Runtime) != null, 60);
        // The grenades arrive a second in; the bot thinks of throwing from two seconds on.
        _host.RunSeconds(2.5f);
        var grenade = CombatKit.Player(Runtime)!.Weapons!.FindByKind(WeaponKind.Thrown)!;
        Assert.True(grenade.Ammo >= 5, "the mission hands the bought grenades to the grenade weapon");
        StageAGroupAhead();
        Assert.True(_host.RunUntil(() => Variables.totalGernades < 5, 20 * 60), "the bot threw a grenade at the group");
        int left = Variables.totalGernades;
        Assert.Equal(left, Runtime.Store.GetInt(GameKeys.TotalGernades));

        Runtime.LoadScene(SceneNames.MainMenu);
        Play($"""
            wait 3
            expect-scene MainMenu
            click ShopButtonPressed
            wait 2
            expect-text "Grenade = {left}"
            """);
    }
}
