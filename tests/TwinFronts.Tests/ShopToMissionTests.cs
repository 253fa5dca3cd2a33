using System.Numerics;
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
    private readonly MissionRun _run;

    public ShopToMissionTests()
    {
        // A player whose first game opened in a mission: the installation is set up (money, three grenades).
        _run = new MissionRun("Mission1", autoplay: true, seed: 2);
        // Three start-up frames in all, one more than the mission run's own two.
        _run.Host.RunFrames(1);
        Runtime.LoadScene(SceneNames.MainMenu);
    }

    private EngineRuntime Runtime => _run.Runtime;

    private HeadlessHost Host => _run.Host;

    public void Dispose() => _run.Dispose();

    private void Play(string script) => ScriptedPlay.ToEnd(Host, script);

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
        Assert.Equal(5, Runtime.Store.GetInt(GameKeys.TotalGrenades));

        LevelProgress.LoadLevel(Runtime, "Mission4");
        Host.RunUntil(() => Runtime.ActiveSceneName == SceneNames.World1Mission && CombatKit.Player(Runtime) != null, 60);
        // The grenades arrive a second in; the bot thinks of throwing from two seconds on.
        Host.RunSeconds(2.5f);
        var grenade = CombatKit.Player(Runtime)!.Weapons!.FindByKind(WeaponKind.Thrown)!;
        Assert.True(grenade.Ammo >= 5, "the mission hands the bought grenades to the grenade weapon");
        StageAGroupAhead();
        Assert.True(Host.RunUntil(() => Variables.Of(Runtime).TotalGrenades < 5, 20 * 60), "the bot threw a grenade at the group");
        int left = Variables.Of(Runtime).TotalGrenades;
        Assert.Equal(left, Runtime.Store.GetInt(GameKeys.TotalGrenades));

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
