/*
 * Plays shop, loadout and save viewer scenes by running scripts through the command line, then
 * reads back what reached the disk. Run writes a script and starts the game on the test's data
 * folder, and DumpStore starts it again with --dump-store and parses the printed JSON. The runs of
 * one test share that folder, so purchases and first-run values pass from one to the next and
 * their order matters. Each test gets a folder of its own, removed in Dispose. A script step that
 * cannot be done ends the run with an error exit, so exit 0 means that each click and expectation
 * held.
 */
using System.Text.Json;
using TwinFronts.Cli;
using TwinFronts.Engine;
using TwinFronts.Game;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>The shop, the loadout, the testers' tools and the save viewer scenes driven through the command line.</summary>
public sealed class ShopRunTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Writes the script over the one from an earlier call, which is harmless because that run has
    /// ended. The extra arguments follow the fixed ones, so a test adds its scene and switches
    /// there.
    /// </summary>
    private CliResult Run(string script, params string[] more)
    {
        var path = _data.Write("shop.script", script);
        return CliHarness.Run(["--headless", "--data-dir", _data.Path, "--script", path, .. more]);
    }

    /// <summary>
    /// Reads the store through a separate run, so it shows what was saved to disk and not what a
    /// game still had in memory. Each value is cloned to stand apart from the parsed document.
    /// </summary>
    private Dictionary<string, JsonElement> DumpStore()
    {
        var dump = CliHarness.Run("--dump-store", "--data-dir", _data.Path);
        Assert.Equal(0, dump.Exit);
        return JsonDocument.Parse(dump.Out).RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    [Fact]
    public void The_testers_tools_are_there_only_with_the_tester_switch()
    {
        const string script = "wait 2\nclick AddMoney\nwait 1";

        var plain = Run(script, "--scene", "MainMenu");
        Assert.Equal(GameCli.ExitScriptFailed, plain.Exit);
        Assert.Contains("script line 2: click \"AddMoney\": no visible, enabled button", plain.Err, StringComparison.Ordinal);

        var tester = Run(script, "--scene", "MainMenu", "--tester", "--summary");
        Assert.True(tester.Exit == 0, tester.Err);
        // The first run's pay, then the testers' 10000 on top.
        Assert.Equal(20_000, tester.Summary().GetProperty("variables").GetProperty("playerMoney").GetInt32());
    }

    [Fact]
    public void A_script_cannot_press_a_buy_button_the_player_cannot_afford()
    {
        // The first run's 10000 does not reach the sniper rifle's price.
        var r = Run("wait 2\nclick firstTimetext.Hide\nclick ShopButtonPressed\nwait 2\nclick BuyGun5.buyGun\nwait 1", "--scene", "MainMenu");

        Assert.Equal(GameCli.ExitScriptFailed, r.Exit);
        Assert.Contains("script line 5: click \"BuyGun5.buyGun\": no visible, enabled button", r.Err, StringComparison.Ordinal);
        // The refused click must leave no trace: the key is absent, not stored as 0.
        Assert.False(DumpStore().ContainsKey("IsGunSold5"));
    }

    [Fact]
    public void Buying_a_gun_and_grenades_and_using_both_save_viewer_panels_store_just_the_keys_those_actions_write()
    {
        // The sums in the script follow one another: 10000 from the first run and 10000 from
        // AddMoney make 20000, gun 1 takes 400 and leaves 19600, and the grenades take 150 and
        // leave 19450. Both saves come after the purchases, so they hold the final sum. The waits
        // count frames and give each click time to take effect, so a shorter one can make a later
        // step fail.
        var r = Run("""
            wait 2
            click firstTimetext.Hide
            click AddMoney
            # the loadout opened before the purchase reads ownership then
            click PlayButtonPressed
            wait 2
            click BackButtonPressed
            # the back switch follows the click sound a tenth of a second later
            wait 8
            click ShopButtonPressed
            wait 2
            expect-text "Price: 400"
            click BuyGun1.buyGun
            wait 1
            expect-text 19600
            wait 6
            expect-text OWNED
            click BuyGear2.buyGear
            wait 1
            expect-text "Grenade = 4"
            click BackButtonPressed
            wait 8
            click loadTestScene
            wait 2
            expect-scene Level1
            expect-text "Player Level: 1"
            type "Player Name" Ana
            click Save
            wait 1
            expect-text Ana
            click BackButtonPressed
            wait 2
            expect-scene MainMenu
            click loadTestScene1
            wait 2
            expect-scene Level2
            type "Load From Index" 7
            click Save
            wait 1
            click BackButtonPressed
            wait 2
            # a fresh load of the menu: the loadout now reads gun 1 as bought
            click PlayButtonPressed
            wait 2
            click GunEquip1.ShowEquipedText
            wait 1
            """, "--scene", "MainMenu", "--tester");
        Assert.True(r.Exit == 0, r.Err);

        var store = DumpStore();
        // The saved record is one key for each field of Variables plus its marker key. Taking the
        // names from the class lets the test follow when a field is added.
        var record = Variables.FieldNames.Append(GameKeys.SavedVariable).ToList();
        // The record is expected twice: under its plain names, and again with 7 appended, because
        // the script typed 7 as the index before it saved. For example, playerMoney is joined by
        // playerMoney7.
        var expected = record
            .Concat(record.Select(k => k + "7"))
            .Concat(["IsGunSold1", "IsGunSold2", "IsGearSold2"])
            .ToHashSet();
        // A main menu that sets up a fresh installation also writes its first-run keys.
        string[] firstRun = [GameKeys.FirstTimeOpening, GameKeys.SelectedQuality, GameKeys.FrameRates];
        var gameKeys = store.Keys.Where(GameKeys.IsGameKey).ToHashSet();
        // The two checks close in from both sides: the first fails if an expected key is missing,
        // the second if there is any other game key besides the first-run ones. Keys that
        // IsGameKey does not recognise are left out beforehand.
        Assert.Superset(expected, gameKeys);
        Assert.Subset(expected.Concat(firstRun).ToHashSet(), gameKeys);
        Assert.Equal(1, store["IsGunSold1"].GetInt32());
        Assert.Equal(1, store["IsGunSold2"].GetInt32());
        Assert.Equal(1, store["IsGearSold2"].GetInt32());
        // 20,000 - 400 - 150 = 19,450, the same sum that the copy under index 7 must hold below.
        Assert.Equal(20_000 - 400 - 150, store["playerMoney"].GetInt32());
        Assert.Equal(4, store["totalGernades"].GetInt32());
        Assert.Equal("Ana", store["playerName"].GetString());
        Assert.Equal("Ana", store["playerName7"].GetString());
        Assert.Equal(19_450, store["playerMoney7"].GetInt32());
        Assert.Equal(1, store["savedVariable7"].GetInt32());
    }

    [Fact]
    public void Erasing_all_saves_from_the_testers_tools_takes_purchases_first_run_and_level_progress_off_the_disk()
    {
        // Puts a completed mission on disk without playing one. Flush writes the file now, before
        // the game is started on the same folder.
        var seeded = new SettingsStore();
        seeded.SetInt(Kits.Progress.LevelProgressKit.CompletedKey("Mission1"), 1);
        new SettingsFile(seeded, _data.Path, new Log()).Flush();
        var first = CliHarness.Run("--headless", "--scene", "Mission1", "--frames", "5", "--data-dir", _data.Path);
        Assert.Equal(0, first.Exit);
        var buy = Run("wait 2\nclick ShopButtonPressed\nwait 2\nclick BuyGun3.buyGun\nwait 2", "--scene", "MainMenu");
        Assert.True(buy.Exit == 0, buy.Err);
        // Confirms that the purchase, the first-run mark and the level progress are all on disk.
        // Without this, their absence after the reset would prove nothing.
        var before = DumpStore();
        Assert.Equal(1, before["IsGunSold3"].GetInt32());
        Assert.Equal(0, before[GameKeys.FirstTimeOpening].GetInt32());
        Assert.True(before.ContainsKey(Kits.Progress.LevelProgressKit.CompletedKey("Mission1")));

        var reset = Run("wait 2\nclick ResetButton\nwait 2", "--scene", "MainMenu", "--tester");
        Assert.True(reset.Exit == 0, reset.Err);

        // Only the record the menu may save again from memory can be there afterwards.
        var record = Variables.FieldNames.Append(GameKeys.SavedVariable).ToHashSet();
        // Here all stored keys are checked, with no IsGameKey filter, so a level progress key left
        // behind fails the test as well. An empty store passes too, since the record is allowed
        // but not required.
        Assert.Subset(record, DumpStore().Keys.ToHashSet());
    }

    /// <summary>
    /// The first label differs between the two scenes and so shows that the right one opened.
    /// "Attack Speed: 3" is expected in both.
    /// </summary>
    [Theory]
    [InlineData("Level1", "Player Name: ")]
    [InlineData("Level2", "Load From Index: ")]
    public void Each_save_viewer_scene_opens_from_the_command_line(string scene, string firstLabel)
    {
        // The scene is named on the command line, so it has to work without the menu having run
        // before it. The quotes in the script keep the spaces inside a label as part of the text
        // to find.
        var r = Run($"wait 1\nexpect-scene {scene}\nexpect-text \"{firstLabel}\"\nexpect-text \"Attack Speed: 3\"", "--scene", scene);

        Assert.True(r.Exit == 0, r.Err);
    }
}
