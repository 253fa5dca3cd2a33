using System.Net.Sockets;
using TwinFronts.Cli;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>A window that cannot be made ends the run in one line and exit 2, leaving the data folder as it was.</summary>
public sealed class WindowOpenFailureTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData("an X server without GLX", "has no GLX extension")]
    [InlineData("a GL driver that cannot be loaded", "cannot make an OpenGL 3.3 context")]
    [InlineData("a Wayland session without X11", "this is a Wayland session without X11")]
    [InlineData("a display that refuses just after the check", "the window could not be opened: X11: Failed to open display")]
    public void The_run_ends_in_one_line_naming_the_cause_and_the_folder_is_untouched(string how, string cause)
    {
        Assert.True(File.Exists(CliHarness.Executable), $"the game is built next to the tests ({CliHarness.Executable})");
        // A broken settings file and an old log: a start that went further would set the one aside and rotate the other.
        _data.Write("settings.json", "{ not json");
        _data.Write("player.log", "[Info] an earlier run\n");
        var before = _data.Snapshot();

        using var server = how == "a Wayland session without X11" ? null : PrivateXServer.TryStart(how == "an X server without GLX" ? "-extension GLX" : "");
        Assert.SkipWhen(server == null && how != "a Wayland session without X11", "Xvfb is needed for an X server of the test's own");
        using var refusing = how == "a display that refuses just after the check" ? new OneConnectionDisplay(server!) : null;
        using var compositor = how == "a Wayland session without X11" ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) : null;
        var runtimeDir = _data.File("runtime");
        Directory.CreateDirectory(runtimeDir);
        if (compositor != null)
        {
            compositor.Bind(new UnixDomainSocketEndPoint(Path.Combine(runtimeDir, "wayland-1")));
            compositor.Listen(4);
        }
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = refusing?.Name ?? server?.Name,
            ["WAYLAND_DISPLAY"] = compositor != null ? "wayland-1" : null,
            ["XDG_RUNTIME_DIR"] = runtimeDir,
            ["LIBGL_DRIVERS_PATH"] = how == "a GL driver that cannot be loaded" ? "/nonexistent" : null,
            // Mesa's own fallback to software drawing would make the missing driver go unnoticed.
            ["LIBGL_ALWAYS_SOFTWARE"] = null,
        };

        var r = CliHarness.RunProcess(env, "--scene", "Mission1", "--frames", "30", "--data-dir", _data.Path);

        Assert.True(r.Exit == GameCli.ExitBadInput, $"{how}: exit {r.Exit}: {r.Err}");
        // The GL library may say its own piece first; the game's last word is one line naming the cause.
        var line = r.ErrLines[^1];
        Assert.StartsWith("twinfronts: ", line, StringComparison.Ordinal);
        Assert.Contains(cause, line, StringComparison.Ordinal);
        Assert.DoesNotContain(r.ErrLines, l => l.StartsWith('['));
        Directory.Delete(runtimeDir, recursive: true);
        var after = _data.Snapshot();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before)
            Assert.Equal(bytes, after[name]);
    }
}
