using System.Text;
using TwinFronts.Cli;
using TwinFronts.Engine;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>What a start does to the data folder when the folder or its files are not as the game left them.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private static byte[] U(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Settings files that are valid JSON in shape but hold text the reader cannot take.</summary>
    public static TheoryData<string, byte[]> UnreadableText() => new()
    {
        { "a bad byte in a string value", [.. U("{\"version\":1,\"entries\":{\"playerName\":{\"type\":\"string\",\"value\":\""), 0xFF, .. U("\"}}}")] },
        { "a bad byte in a key", [.. U("{\"version\":1,\"entries\":{\"player"), 0xC0, 0xAF, .. U("\":{\"type\":\"int\",\"value\":1}}}")] },
        { "a bad byte in a type name", [.. U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"i"), 0xFE, .. U("nt\",\"value\":1}}}")] },
        { "a lone surrogate in a string value", U("{\"version\":1,\"entries\":{\"playerName\":{\"type\":\"string\",\"value\":\"\\ud800\"}}}") },
        { "a lone surrogate in a key", U("{\"version\":1,\"entries\":{\"\\udfff\":{\"type\":\"int\",\"value\":1}}}") },
        { "a lone surrogate in a type name", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"\\ud800\",\"value\":1}}}") },
    };

    [Theory]
    [MemberData(nameof(UnreadableText))]
    public void A_settings_file_with_text_the_reader_cannot_take_is_kept_aside_and_the_run_starts_fresh(string label, byte[] content)
    {
        File.WriteAllBytes(_data.File(StoreFile.FileName), content);
        _data.Write(PlayerLogFile.FileName, "the last good run\n");

        var r = CliHarness.Run("--headless", "--frames", "3", "--summary", "--data-dir", _data.Path);

        Assert.True(r.Exit == 0, $"{label}: {r.Err}");
        var kept = Assert.Single(Directory.GetFiles(_data.Path, StoreFile.BrokenPrefix + "*"));
        Assert.Equal(content, File.ReadAllBytes(kept));
        var error = Assert.Single(r.ErrLines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
        Assert.Contains("kept as settings.json.broken-", error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", r.Err, StringComparison.Ordinal);
        Assert.Equal("the last good run\n", File.ReadAllText(_data.File(PlayerLogFile.PreviousFileName)));
        Assert.False(r.Summary().GetProperty("store").TryGetProperty("playerName", out _));
    }

    [Theory]
    [MemberData(nameof(UnreadableText))]
    public void Dump_store_of_a_file_with_text_the_reader_cannot_take_is_one_error_line_and_changes_nothing(string label, byte[] content)
    {
        File.WriteAllBytes(_data.File(StoreFile.FileName), content);
        var before = _data.Snapshot();

        var r = CliHarness.Run("--dump-store", "--data-dir", _data.Path);

        Assert.True(r.Exit == GameCli.ExitBadInput, $"{label}: exit {r.Exit}: {r.Err}");
        Assert.Contains("cannot be read", Assert.Single(r.ErrLines), StringComparison.Ordinal);
        Assert.Empty(r.Out);
        Assert.Equal(before, _data.Snapshot());
    }
}
