using TwinFronts.Cli;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>Starts that cannot go on end in one line and exit code 2, before anything is written.</summary>
public sealed class RefusedStartTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData(":987", null, "the X11 display \":987\" (DISPLAY) does not answer")]
    [InlineData(null, "wayland-987", "the Wayland display \"wayland-987\" (WAYLAND_DISPLAY) does not answer")]
    [InlineData(":987", "wayland-987", "does not answer, and the Wayland display")]
    public void A_window_run_on_a_display_that_does_not_answer_is_refused_without_a_crash(string? display, string? wayland, string expected)
    {
        Assert.True(File.Exists(CliHarness.Executable), $"the game is built next to the tests ({CliHarness.Executable})");
        var folder = _data.File("never-used");
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = wayland,
            ["XDG_RUNTIME_DIR"] = _data.Path,
        };

        var r = CliHarness.RunProcess(env, "--frames", "2", "--data-dir", folder);

        Assert.True(r.Exit == GameCli.ExitBadInput, $"exit {r.Exit}: {r.Err}");
        var line = Assert.Single(r.ErrLines);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.EndsWith("use --headless, or run under xvfb-run", line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(folder));
    }
}
