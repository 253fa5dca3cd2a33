using System.Diagnostics;
using System.Globalization;
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Combat;
using TwinFronts.RaylibBackend;
using TwinFronts.Testing;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>
/// The mission's captured pointer in a real window, moved by xdotool on an X server of the test's
/// own: the view keeps turning however far the mouse goes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MouseCaptureTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>A window manager on the server, for the runs that have one; null where openbox cannot run.</summary>
    private static Process? StartWindowManager(PrivateXServer server)
    {
        try
        {
            var start = new ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.Environment["DISPLAY"] = server.Name;
            var wm = Process.Start(start)!;
            wm.OutputDataReceived += (_, _) => { };
            wm.ErrorDataReceived += (_, _) => { };
            wm.BeginOutputReadLine();
            wm.BeginErrorReadLine();
            // Openbox takes the screen in a moment; a window opened before it would still be managed.
            Thread.Sleep(500);
            return wm;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static bool Xdotool(string display, params string[] args) => XdotoolOutput(display, args) != null;

    /// <summary>What xdotool printed, or null when it failed or is missing.</summary>
    private static string? XdotoolOutput(string display, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args)
                start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display;
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>The game window's place and size on the screen as the X server has them, or null when xwininfo cannot say.</summary>
    private static (int Left, int Top, int Width, int Height)? WindowOnServer(string display)
    {
        string? output;
        try
        {
            var start = new ProcessStartInfo("xwininfo") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-name", "Twin Fronts" })
                start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display;
            using var p = Process.Start(start)!;
            output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
                return null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        int Read(string name) => int.Parse(lines.First(l => l.StartsWith(name, StringComparison.Ordinal))[name.Length..], CultureInfo.InvariantCulture);
        return (Read("Absolute upper-left X:"), Read("Absolute upper-left Y:"), Read("Width:"), Read("Height:"));
    }

    private static (int X, int Y) PointerAt(string display)
    {
        var words = (XdotoolOutput(display, "getmouselocation") ?? string.Empty).Split(' ');
        int Read(string name) => int.Parse(words.First(w => w.StartsWith(name, StringComparison.Ordinal))[name.Length..], CultureInfo.InvariantCulture);
        return (Read("x:"), Read("y:"));
    }

    [Fact]
    public void Another_window_taking_the_focus_frees_the_pointer_and_coming_back_captures_it_again()
    {
        using var server = PrivateXServer.TryStart();
        Assert.SkipWhen(server == null, "Xvfb is needed for an X server of the test's own");
        Assert.SkipUnless(Xdotool(server.Name, "version"), "xdotool is needed to move the mouse");
        using var wm = StartWindowManager(server);
        Assert.SkipWhen(wm == null, "openbox is needed to hand the focus from window to window");
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        ProcessEnvironment.SetDisplay(server.Name);
        Process? other = null;
        try
        {
            using var session = GameSetup.CreateRuntime(new GameOptions { Headless = false, Scene = "Mission1", DataDirectory = _data.Path });
            var runtime = session.Runtime;
            using var host = new WindowHost(runtime);
            host.Open();
            session.LoadFirstScene();
            for (int i = 0; i < 30 && runtime.Pointer.Lock != PointerLock.Locked; i++)
                host.RunFrame();
            Assert.Equal(PointerLock.Locked, runtime.Pointer.Lock);
            var look = runtime.ActiveScene!.FindComponent<LookControl>()!;
            for (int i = 0; i < 10; i++)
                host.RunFrame();
            // The game holds the pointer at the middle of its window, as the window library places it.
            static (int, int) Middle()
            {
                var window = Raylib_cs.Raylib.GetWindowPosition();
                return ((int)window.X + Raylib_cs.Raylib.GetScreenWidth() / 2, (int)window.Y + Raylib_cs.Raylib.GetScreenHeight() / 2);
            }
            Assert.Equal(Middle(), PointerAt(server.Name));

            // A window of another program takes the focus, as Alt+Tab to it would.
            var start = new ProcessStartInfo("xmessage", "-center another program") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.Environment["DISPLAY"] = server.Name;
            other = Process.Start(start)!;
            for (int i = 0; i < 300 && Raylib_cs.Raylib.IsWindowFocused(); i++)
                host.RunFrame();
            Assert.SkipWhen(Raylib_cs.Raylib.IsWindowFocused(), "the window manager left the focus with the game");
            for (int i = 0; i < 5; i++)
                host.RunFrame();
            float yaw = look.Yaw;
            Assert.True(Xdotool(server.Name, "mousemove", "20", "30"));
            for (int i = 0; i < 10; i++)
                host.RunFrame();
            // The pointer is the player's again: it stays where it was put, and moving it turns nothing.
            Assert.Equal((20, 30), PointerAt(server.Name));
            Assert.Equal(yaw, look.Yaw);

            other.Kill();
            other.WaitForExit();
            Assert.True(Xdotool(server.Name, "search", "--name", "Twin Fronts", "windowactivate", "--sync"), "the game's window could not be given the focus back");
            for (int i = 0; i < 300 && !Raylib_cs.Raylib.IsWindowFocused(); i++)
                host.RunFrame();
            Assert.True(Raylib_cs.Raylib.IsWindowFocused());
            for (int i = 0; i < 5; i++)
                host.RunFrame();
            // Back in the game, the pointer is held at the window's middle and turns the view again.
            Assert.Equal(Middle(), PointerAt(server.Name));
            yaw = look.Yaw;
            Assert.True(Xdotool(server.Name, "mousemove_relative", "--", "50", "0"));
            // The look trails the mouse a little (the first run's smoothness); a second is enough for it to arrive.
            for (int i = 0; i < 60; i++)
                host.RunFrame();
            Assert.InRange(look.Yaw - yaw, 50 * LookControl.DegreesPerPixel * look.Sensitivity - 0.5f, 50 * LookControl.DegreesPerPixel * look.Sensitivity + 0.5f);
        }
        finally
        {
            if (other is { HasExited: false })
                other.Kill();
            other?.Dispose();
            ProcessEnvironment.SetDisplay(previous);
        }
    }

    [Theory]
    [InlineData(false, 1280, 720, true)]
    [InlineData(true, 1280, 720, true)]
    [InlineData(false, 400, 300, true)]
    [InlineData(true, 400, 300, true)]
    [InlineData(true, 1280, 720, false)]
    [InlineData(false, 400, 300, false)]
    public void Xdotool_turns_the_player_720_degrees(bool windowManager, int width, int height, bool rawInput)
    {
        using var server = PrivateXServer.TryStart();
        Assert.SkipWhen(server == null, "Xvfb is needed for an X server of the test's own");
        Assert.SkipUnless(Xdotool(server.Name, "version"), "xdotool is needed to move the mouse");
        using var wm = windowManager ? StartWindowManager(server) : null;
        Assert.SkipWhen(windowManager && wm == null, "openbox is needed for the run with a window manager");
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        ProcessEnvironment.SetDisplay(server.Name);
        try
        {
            using var session = GameSetup.CreateRuntime(new GameOptions { Headless = false, Scene = "Mission1", DataDirectory = _data.Path });
            var runtime = session.Runtime;
            runtime.Store.SetInt(ViewSettingsKeys.RawMouseInput, rawInput ? 1 : 0);
            using var host = new WindowHost(runtime, new WindowOptions { Width = width, Height = height });
            host.Open();
            session.LoadFirstScene();
            // The rig starts and asks for the pointer within its first frames; the capture holds
            // once the window has the focus, which a busy machine can take a while to hand over.
            var wait = Stopwatch.StartNew();
            while ((runtime.Pointer.Lock != PointerLock.Locked || !Raylib_cs.Raylib.IsWindowFocused()) && wait.Elapsed < TimeSpan.FromSeconds(10))
                host.RunFrame();
            Assert.True(runtime.Pointer.Lock == PointerLock.Locked, "the mission never asked for the pointer");
            Assert.True(Raylib_cs.Raylib.IsWindowFocused(), $"the game's window never got the keyboard focus in {wait.Elapsed.TotalSeconds:0.#} s, so the pointer was never captured");
            var look = runtime.ActiveScene!.FindComponent<LookControl>();
            Assert.NotNull(look);
            for (int i = 0; i < 10; i++)
                host.RunFrame();

            float turned = 0f;
            float last = look.Yaw;
            void Frame()
            {
                host.RunFrame();
                float step = look.Yaw - last;
                step -= MathF.Round(step / 360f) * 360f;
                turned += step;
                last = look.Yaw;
            }

            // 0.3 degrees a pixel at the first run's sensitivity: 720 degrees is 2400 pixels, many screens wide.
            const int Move = 60;
            var moves = 0;
            var clock = Stopwatch.StartNew();
            while (turned < 720f && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                Assert.True(Xdotool(server.Name, "mousemove_relative", "--", Move.ToString(CultureInfo.InvariantCulture), "0"), "xdotool failed");
                moves++;
                for (int i = 0; i < 3; i++)
                    Frame();
                // A capture that never took hold turns nothing at all: say so now rather than after a minute.
                Assert.False(moves == 30 && turned == 0f, $"30 moves of {Move} pixels turned nothing (focused: {Raylib_cs.Raylib.IsWindowFocused()})");
            }
            for (int i = 0; i < 10; i++)
                Frame();

            // Every pixel moved turns the view; nothing stops at the screen's edge.
            float expected = moves * Move * LookControl.DegreesPerPixel * look.Sensitivity;
            Assert.True(turned >= 720f, $"turned {turned:0.#} degrees in {moves} moves of {Move} pixels (expected {expected:0.#})");
            Assert.InRange(turned, expected - Move * LookControl.DegreesPerPixel * look.Sensitivity - 1f, expected + 1f);

            // The pointer is held at the middle of the window where the X server has it. A window
            // manager may shrink the window to fit its frame on the screen (openbox makes 1280x720
            // 1278x695 at the screen's corner), so that middle need not be the screen's.
            var window = WindowOnServer(server.Name);
            Assert.SkipWhen(window == null, "xwininfo (x11-utils) is needed to ask the X server where the window is");
            var (left, top, w, h) = window.Value;
            Assert.Equal((left + w / 2, top + h / 2), PointerAt(server.Name));
        }
        finally
        {
            ProcessEnvironment.SetDisplay(previous);
        }
    }
}
