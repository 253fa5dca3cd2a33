using System.Diagnostics;
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Testing;

namespace TwinFronts.RaylibBackend.Tests;

/// <summary>Locking the pointer for the look must not turn the view by itself.</summary>
[Collection(WindowCollection.Name)]
public sealed class PointerCaptureTests
{
    /// <summary>Captures the pointer in its frame step, as the player rig does when play resumes.</summary>
    private sealed class Capturer : Component, IFrameStep
    {
        public bool CaptureNow;

        public void OnFrame()
        {
            if (!CaptureNow)
                return;
            CaptureNow = false;
            Runtime.Pointer.Capture();
        }
    }

    /// <summary>Adds up the mouse movement it reads in each frame step, as the look does.</summary>
    private sealed class Reader : Component, IFrameStep
    {
        public readonly List<Vector2> Seen = new();

        public void OnFrame() => Seen.Add(Runtime.Input.MouseDelta);
    }

    [Fact]
    public void Movement_of_the_free_pointer_is_not_read_as_look_after_a_capture_in_the_same_frame()
    {
        Capturer? capturer = null;
        Reader? reader = null;
        var (runtime, host) = Fixture.Start(scene =>
        {
            capturer = scene.CreateObject("Capturer").AddComponent<Capturer>();
            reader = scene.CreateObject("Look").AddComponent<Reader>();
        });
        host.RunFrame();

        // The player clicks "resume" while the free pointer is still moving.
        runtime.Input.AddMouseDelta(new Vector2(120, -80));
        capturer!.CaptureNow = true;
        host.RunFrame();
        runtime.Input.AddMouseDelta(new Vector2(4, 2));
        host.RunFrame();
        runtime.Pointer.Free();
        runtime.Input.AddMouseDelta(new Vector2(30, 0));
        host.RunFrame();

        Assert.Equal(new[] { Vector2.Zero, Vector2.Zero, new Vector2(4, 2), new Vector2(30, 0) }, reader!.Seen);
    }

    /// <summary>
    /// Each letter is a frame of the window library's mouse delta: 'L' the lock changes before that
    /// frame is read, '0' no movement, 'j' a movement carrying the cursor's jump, 'm' a plain movement.
    /// </summary>
    [Theory]
    [InlineData("mLjmm", "mmmm")] // the jump is taken out of the movement that carries it; the movement itself stays
    [InlineData("L000jm", "000mm")] // however many still frames go before it
    [InlineData("Ljm Ljm", "mmmm")] // every lock change, either way
    [InlineData("mmm", "mmm")] // without a lock change nothing is touched
    [InlineData("Lmm", "mm")] // a first movement without the jump is a player's movement and passes whole
    [InlineData("LLjm", "mm")] // two changes before a movement still take one jump out
    public void Only_the_jump_is_taken_out_of_the_first_movement_after_a_lock_change(string frames, string expected)
    {
        var filter = new CursorJumpFilter();
        var read = new System.Text.StringBuilder();
        var jump = new Vector2(-415, -200);
        var move = new Vector2(7, -3);
        foreach (char c in frames.Replace(" ", string.Empty, StringComparison.Ordinal))
        {
            if (c == 'L')
            {
                filter.LockChanged(jump);
                continue;
            }
            var delta = c switch { 'j' => jump + move, 'm' => move, _ => Vector2.Zero };
            var passed = filter.Pass(delta);
            read.Append(passed == Vector2.Zero ? '0' : passed == move ? 'm' : '?');
        }
        Assert.Equal(expected, read.ToString());
    }

    /// <summary>
    /// An X server of this test's own, so the mouse it moves is nobody else's: window tests of
    /// other test projects may be running on the shared display at the same time. The window
    /// library reads the display from the process environment when a window opens.
    /// </summary>
    private sealed class PrivateDisplay : IDisposable
    {
        private readonly Process _server;
        private readonly string? _previous;

        private PrivateDisplay(Process server, string name, string? previous)
        {
            _server = server;
            Name = name;
            _previous = previous;
        }

        public string Name { get; }

        public static PrivateDisplay? TryStart()
        {
            if (!OperatingSystem.IsLinux())
                return null;
            Process server;
            try
            {
                // -displayfd makes the server pick a free display and write its number when it is ready.
                server = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                })!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
            bool handedOver = false;
            try
            {
                server.ErrorDataReceived += (_, _) => { };
                server.BeginErrorReadLine();
                var line = server.StandardOutput.ReadLineAsync();
                if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
                    return null;
                var name = ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (!Runs("xdotool", "version", name))
                    return null;
                var previous = Environment.GetEnvironmentVariable("DISPLAY");
                ProcessEnvironment.SetDisplay(name);
                handedOver = true;
                return new PrivateDisplay(server, name, previous);
            }
            finally
            {
                // A server that is not handed to a display's owner ends here.
                if (!handedOver)
                    Stop(server);
            }
        }

        private static void Stop(Process process)
        {
            if (!process.HasExited)
                process.Kill();
            process.WaitForExit();
            process.Dispose();
        }

        public void Xdotool(params string[] args)
        {
            var start = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true };
            start.Environment["DISPLAY"] = Name;
            var p = Process.Start(start)!;
            try
            {
                p.WaitForExit(10_000);
            }
            finally
            {
                Stop(p);
            }
        }

        public void Dispose()
        {
            ProcessEnvironment.SetDisplay(_previous);
            Stop(_server);
        }

        private static bool Runs(string program, string args, string display)
        {
            try
            {
                var start = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true };
                start.Environment["DISPLAY"] = display;
                var p = Process.Start(start)!;
                try
                {
                    return p.WaitForExit(10_000) && p.ExitCode == 0;
                }
                finally
                {
                    Stop(p);
                }
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }
    }

    [Fact]
    public void In_the_window_a_capture_far_from_the_middle_turns_nothing_until_the_mouse_moves_and_then_by_all_of_its_movement()
    {
        using var display = PrivateDisplay.TryStart();
        Assert.SkipWhen(display == null, "Xvfb and xdotool are needed to move a real mouse");
        var runtime = new EngineRuntime(new EngineOptions { Seed = 1, Headless = false });
        Reader? reader = null;
        runtime.RegisterScene("Look", scene => reader = scene.CreateObject("Look").AddComponent<Reader>());
        runtime.LoadSceneNow("Look");
        using var host = new WindowHost(runtime);
        host.Open();

        Vector2 Frames(int n)
        {
            int from = reader!.Seen.Count;
            for (int i = 0; i < n; i++)
                host.RunFrame();
            return reader.Seen.Skip(from).Aggregate(Vector2.Zero, (a, b) => a + b);
        }

        // The system delivers the movement when it gets to it: frames run until the look has seen it.
        Vector2 Move(int dx, int dy)
        {
            int from = reader!.Seen.Count;
            Vector2 Sum() => reader.Seen.Skip(from).Aggregate(Vector2.Zero, (a, b) => a + b);
            display.Xdotool("mousemove_relative", "--", dx.ToString(System.Globalization.CultureInfo.InvariantCulture), dy.ToString(System.Globalization.CultureInfo.InvariantCulture));
            for (int i = 0; i < 300 && Sum() == Vector2.Zero; i++)
                host.RunFrame();
            Assert.SkipWhen(Sum() == Vector2.Zero, "the mouse movement never reached the window (another window holds the pointer)");
            host.RunFrame();
            host.RunFrame();
            return Sum();
        }

        Frames(5);
        // The player clicked a menu button well above the middle of the window.
        display.Xdotool("mousemove", "220", "160");
        Frames(5);
        runtime.Pointer.Capture();
        Assert.Equal(Vector2.Zero, Frames(6));
        // The first movement after the capture is the player's and turns the view.
        Assert.Equal(new Vector2(5, 0), Move(5, 0));
        Assert.Equal(new Vector2(7, -3), Move(7, -3));
        Assert.Equal(new Vector2(-20, 11), Move(-20, 11));

        // Back to a menu, down to its foot, and into play again.
        runtime.Pointer.Free();
        Frames(4);
        display.Xdotool("mousemove", "100", "600");
        Frames(4);
        runtime.Pointer.Capture();
        Frames(4);
        Assert.Equal(new Vector2(3, 3), Move(3, 3));
        Assert.Equal(new Vector2(9, 0), Move(9, 0));
    }
}
