using System.Text.Json;
using TwinFronts.Engine;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>The window's logic steps at 60 Hz whatever it draws at: a bot-played mission ends the same at any frame rate and headless.</summary>
[Collection(WindowCollection.Name)]
public sealed class FixedStepWindowTests : IDisposable
{
    private const string NoDisplay = "No display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run)";
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>A data folder as a first run leaves it, with the frame-rate entry set (0: 15, 2: 30, 3: 60 frames a second).</summary>
    private string FolderAt(string name, int frameRateEntry)
    {
        var folder = System.IO.Path.Combine(_data.Path, name);
        Directory.CreateDirectory(folder);
        var store = new SettingsStore();
        store.SetInt("FIRSTTIMEOPENING", 0);
        store.SetInt("SelectedQuality", 2);
        store.SetInt("FrameRates", frameRateEntry);
        store.SetInt("playerMoney", 10000);
        store.SetInt("totalGernades", 3);
        store.SetInt("totalHealthPacks", 3);
        Assert.True(SettingsFile.Open(store, folder, new Log()).FlushFinal());
        return folder;
    }

    private static string Sections(JsonElement summary) =>
        string.Join('\n', new[] { "mission", "combat", "variables", "store" }.Select(s => s + ": " + summary.GetProperty(s).GetRawText()));

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void A_bot_played_mission_in_the_window_ends_as_it_does_headless(int frameRateEntry, bool uncapped)
    {
        Assert.SkipUnless(DisplayProbe.Problem() == null, NoDisplay);
        string[] run = ["--scene", "Mission1", "--autoplay", "--seed", "7", "--summary"];

        var headless = CliHarness.Run([.. run, "--headless", "--data-dir", FolderAt("headless", frameRateEntry)]);
        var windowFolder = FolderAt("window", frameRateEntry);
        var window = CliHarness.Run([.. run, "--data-dir", windowFolder, .. (uncapped ? new[] { "--uncapped" } : [])]);

        Assert.True(headless.Exit == 0, headless.Err);
        Assert.True(window.Exit == 0, window.Err);
        var expected = headless.Summary();
        var actual = window.Summary();
        Assert.Equal("won", expected.GetProperty("mission").GetProperty("result").GetString());
        Assert.Equal(Sections(expected), Sections(actual));
        // The won menu kept the run's replay in the data folder, and it plays back to the same end.
        var kept = Assert.Single(Directory.GetFiles(System.IO.Path.Combine(windowFolder, "replays")));
        var replayed = CliHarness.Run("--headless", "--replay", kept, "--summary");
        Assert.True(replayed.Exit == 0, replayed.Err);
        Assert.Equal(Sections(expected), Sections(replayed.Summary()));
        // The window drew at its own rate: at 15 frames a second about four steps a frame.
        if (frameRateEntry == 0)
            Assert.True(actual.GetProperty("frames").GetInt32() < expected.GetProperty("frames").GetInt32() / 2, $"{actual.GetProperty("frames")} frames drawn");
    }
}
