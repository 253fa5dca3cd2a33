/*
 * Runs the game as a child process on a private X server, takes that display away, and checks that
 * the run still ends in an orderly way. One test kills the server; the other freezes it and then
 * sends the game SIGTERM. Both go through StartMission, which returns once the mission is loaded,
 * and finish in AssertEndedAsAQuit, which may only be called after the child has exited and its
 * output is drained. Output handlers fill the shared line list and text buffer from other threads
 * while the test runs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using TwinFronts.Cli;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>A display that goes away or freezes under a window run: the run still ends as a quit does.</summary>
public sealed class DisplayLossTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the settings and log checked at the end come
    /// from that test's own run.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>Starts a bot-played mission in a window on the server and waits until it is playing.</summary>
    private Process StartMission(PrivateXServer server, List<string> errLines, System.Text.StringBuilder stdout, TaskCompletionSource playing)
    {
        var child = CliHarness.Start(new Dictionary<string, string?> { ["DISPLAY"] = server.Name },
            "--scene", "Mission1", "--autoplay", "--summary", "--frames", "100000", "--data-dir", _data.Path);
        child.ErrorDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream, not an empty line.
            if (e.Data == null)
                return;
            lock (errLines)
                errLines.Add(e.Data);
            // TrySetResult lets a later matching line pass, where SetResult would throw on the
            // second one.
            if (e.Data.Contains("Scene loaded", StringComparison.Ordinal))
                playing.TrySetResult();
        };
        child.BeginErrorReadLine();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            lock (stdout)
                stdout.AppendLine(e.Data);
        };
        // Both pipes are read continuously, since a child that fills an unread pipe blocks on its
        // next write.
        child.BeginOutputReadLine();
        Assert.True(playing.Task.Wait(TimeSpan.FromSeconds(30)), "the mission never started in the window");
        // A few frames of play, so the run has something to save.
        Thread.Sleep(800);
        return child;
    }

    private void AssertEndedAsAQuit(string stdout, List<string> errLines, string lastWords)
    {
        // Parsing fails unless standard output holds exactly one JSON document, so stray text
        // there fails the test too.
        using var summary = JsonDocument.Parse(stdout);
        Assert.Equal("World1Mission", summary.RootElement.GetProperty("scene").GetString());
        Assert.True(summary.RootElement.GetProperty("frames").GetInt64() > 0);
        // The stored settings were written on the way out, and the next run reads them.
        Assert.True(File.Exists(_data.File("settings.json")), "no settings.json was written");
        // A second process opens the same folder; its zero exit shows the saved state can be read
        // back.
        var dump = CliHarness.Run("--dump-store", "--data-dir", _data.Path);
        Assert.True(dump.Exit == 0, dump.Err);
        var log = File.ReadAllText(_data.File("player.log"));
        Assert.Contains("Scene loaded: World1Mission", log, StringComparison.Ordinal);
        Assert.Contains(lastWords, log, StringComparison.Ordinal);
        lock (errLines)
            Assert.Contains(errLines, l => l.Contains(lastWords, StringComparison.Ordinal));
    }

    [Fact]
    public void A_killed_X_server_ends_the_run_as_a_quit_with_exit_code_6()
    {
        using var server = PrivateXServer.TryStart();
        Assert.SkipWhen(server == null, "Xvfb is needed for an X server of the test's own");
        var errLines = new List<string>();
        Process? child = null;
        try
        {
            var stdout = new System.Text.StringBuilder();
            child = StartMission(server, errLines, stdout, new TaskCompletionSource());
            server.Process.Kill();

            Assert.True(child.WaitForExit(20_000), "the run did not end after its display went away");
            // The timed overload can return before the output handlers have seen the last lines;
            // this one waits for the end of both streams.
            child.WaitForExit();
            Assert.True(child.ExitCode == GameCli.ExitDisplayLost, $"exit {child.ExitCode}: {string.Join('\n', errLines)}");
            AssertEndedAsAQuit(stdout.ToString(), errLines, "The display went away; the run ends as a quit does");
        }
        finally
        {
            if (child is { HasExited: false })
                child.Kill(entireProcessTree: true);
            child?.Dispose();
        }
    }

    [Fact]
    public void A_stop_signal_is_not_held_up_by_a_frozen_X_server()
    {
        using var server = PrivateXServer.TryStart();
        Assert.SkipWhen(server == null, "Xvfb is needed for an X server of the test's own");
        var errLines = new List<string>();
        Process? child = null;
        try
        {
            var stdout = new System.Text.StringBuilder();
            child = StartMission(server, errLines, stdout, new TaskCompletionSource());
            // A stopped process keeps its sockets open, so the game sees no connection error, only
            // a server that no longer answers.
            server.Signal("STOP");
            // Long enough for the frame thread to be stuck waiting on the server.
            Thread.Sleep(500);
            // Starting the kill command counts towards the two seconds; draining the output does
            // not, as the clock stops first.
            var clock = Stopwatch.StartNew();
            using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", child.Id.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false })!)
                kill.WaitForExit();

            // The ten-second limit is wider than the two allowed, so a slow end is reported with
            // its time and apart from no end.
            bool ended = child.WaitForExit(10_000);
            clock.Stop();
            Assert.True(ended, "the run did not end on SIGTERM while its display was frozen");
            child.WaitForExit();
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"the stop signal waited {clock.Elapsed.TotalSeconds:0.00} s for the frozen display");
            // 143 is 128 plus 15, the usual exit status for an end by SIGTERM.
            Assert.True(child.ExitCode == 143, $"exit {child.ExitCode}: {string.Join('\n', errLines)}");
            AssertEndedAsAQuit(stdout.ToString(), errLines, "Stopped by signal 15");
        }
        finally
        {
            // The pattern is false for null as well, so this kills only a child that started and
            // is still running after a failed check.
            if (child is { HasExited: false })
                child.Kill(entireProcessTree: true);
            child?.Dispose();
        }
    }
}
