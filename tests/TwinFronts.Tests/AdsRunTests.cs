/*
 * Runs the game's command line in this process and reads the ads part of its JSON summary: how ads
 * were answered and which were shown, in order. CliHarness collects exit code, output and errors,
 * and a test checks the exit code first, because the summary is only worth reading after a good
 * run.
 */
namespace TwinFronts.EndToEnd.Tests;

public sealed class AdsRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates and disposes the class for each test case, so each run starts with an empty
    /// data folder and no case sees another's saved data.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    // --ads given (null: the default), the ads the summary lists after two seconds in the level menu
    [InlineData(null, "fill", new[] { "interstitial" })]
    [InlineData("fill", "fill", new[] { "interstitial" })]
    [InlineData("nofill", "nofill", new string[0])]
    [InlineData("off", "off", new string[0])]
    public void The_summary_says_how_ads_were_answered_and_which_were_shown(string? given, string mode, string[] shown)
    {
        // Null leaves the option out altogether, so that case tests the default, which must act
        // like "fill".
        string[] ads = given == null ? [] : ["--ads", given];
        var r = CliHarness.Run(["--headless", "--scene", "LevelMenu", "--frames", "120", "--summary", "--data-dir", _data.Path, .. ads]);

        // The error output is the assertion's message, so a failed run tells its reason in the
        // test report.
        Assert.True(r.Exit == 0, r.Err);
        var summary = r.Summary().GetProperty("ads");
        Assert.Equal(mode, summary.GetProperty("mode").GetString());
        Assert.Equal(shown, summary.GetProperty("shown").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void A_run_through_the_main_menu_into_the_level_menu_lists_the_cross_promotion_then_the_interstitial()
    {
        // The interstitial counts down before it can be closed, hence the long wait before
        // AdClose. The last click then goes to the level menu that the ad had covered.
        var script = _data.Write("ads.script", """
            wait 40
            click firstTimetext.Hide
            expect-text MORE GAMES
            click closeButtonPress
            click Play
            click WeaponMainMenu.LevelMenu
            wait 80
            expect-scene LevelMenu
            expect-text You can close this ad in
            wait 300
            click AdClose
            wait 2
            click World1buttonPressed
            """);

        var r = CliHarness.Run("--headless", "--scene", "MainMenu", "--script", script, "--summary", "--data-dir", _data.Path);

        Assert.True(r.Exit == 0, r.Err);
        var shown = r.Summary().GetProperty("ads").GetProperty("shown").EnumerateArray().Select(e => e.GetString());
        Assert.Equal(["cross-promotion", "interstitial"], shown);
    }

    [Fact]
    public void The_example_script_of_the_docs_runs_with_the_default_ads()
    {
        var example = Path.Combine(RepositoryRoot(), "docs", "example.script");

        var r = CliHarness.Run("--headless", "--script", example, "--data-dir", _data.Path, "--summary");

        Assert.True(r.Exit == 0, r.Err);
        Assert.Equal("LevelMenu", r.Summary().GetProperty("scene").GetString());
    }

    private static string RepositoryRoot()
    {
        // Climbs from the build output until a folder holds the solution file, so the depth of the
        // output folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TwinFronts.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository's TwinFronts.sln was not found above the test's folder");
    }
}
