/*
 * Checks what DisplayProbe.Problem reports for combinations of display variables: null when a
 * display answers, otherwise a sentence naming the cause. The probe reads its variables through a
 * function passed to it, so each test supplies its own values and leaves the process environment
 * alone. The constructor opens a listening Unix socket in a temporary folder, which the Wayland
 * cases reach by bare name or by full path.
 */
using System.Net.Sockets;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

public sealed class DisplayProbeTests : IDisposable
{
    private readonly TempDataFolder _folder = new();
    private readonly Socket _compositor;

    public DisplayProbeTests()
    {
        // A listening socket stands in for a live Wayland compositor.
        Directory.CreateDirectory(_folder.Path);
        _compositor = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        _compositor.Bind(new UnixDomainSocketEndPoint(_folder.File("wayland-live")));
        // No test accepts a connection: the system completes a connect to a listening Unix socket
        // while its queue has room.
        _compositor.Listen(4);
    }

    public void Dispose()
    {
        _compositor.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Attributes take only constants, so "XDG" marks where the temporary folder's path goes in at
    /// run time. One answering display is enough: ":987" with "wayland-live" gives null. A line
    /// break in a name comes back as a backslash and an n.
    /// </summary>
    [Theory]
    [InlineData(null, null, "XDG", "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset)")]
    [InlineData("", "", "XDG", "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset)")]
    [InlineData(":987", null, "XDG", "the X11 display \":987\" (DISPLAY) does not answer")]
    [InlineData(":987.0", null, "XDG", "the X11 display \":987.0\" (DISPLAY) does not answer")]
    [InlineData("unix:987", null, "XDG", "the X11 display \"unix:987\" (DISPLAY) does not answer")]
    [InlineData("127.0.0.1:987", null, "XDG", "the X11 display \"127.0.0.1:987\" (DISPLAY) does not answer")]
    [InlineData(null, "wayland-987", "XDG", "the Wayland display \"wayland-987\" (WAYLAND_DISPLAY) does not answer")]
    [InlineData(null, "wayland-live", null, "the Wayland display \"wayland-live\" cannot be found (XDG_RUNTIME_DIR is unset)")]
    [InlineData(":987", "wayland-987", "XDG", "the X11 display \":987\" (DISPLAY) does not answer, and the Wayland display \"wayland-987\" (WAYLAND_DISPLAY) does not answer")]
    [InlineData(":9\n87", null, "XDG", "the X11 display \":9\\n87\" (DISPLAY) does not answer")]
    [InlineData(null, "wayland-live", "XDG", null)]
    [InlineData(":987", "wayland-live", "XDG", null)]
    public void A_named_display_counts_only_when_it_answers(string? display, string? wayland, string? runtimeDir, string? problem)
    {
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = wayland,
            ["XDG_RUNTIME_DIR"] = runtimeDir == "XDG" ? _folder.Path : runtimeDir,
        };

        Assert.Equal(problem, DisplayProbe.Problem(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_Wayland_socket_named_by_its_full_path_answers()
    {
        // XDG_RUNTIME_DIR is absent here, so the lookup gives null for it; a bare name would be
        // reported as not found.
        var env = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = _folder.File("wayland-live") };

        Assert.Null(DisplayProbe.Problem(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_display_this_process_was_given_answers()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Assert.SkipWhen(string.IsNullOrEmpty(display), "No X11 display (run the tests under xvfb-run)");

        // Other names give null, so a Wayland display cannot answer in place of the X11 one.
        Assert.Null(DisplayProbe.Problem(name => name == "DISPLAY" ? display : null));
    }
}
