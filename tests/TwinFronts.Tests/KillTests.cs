/*
 * Runs the built game as a child process, ends it from outside and checks what it leaves in its
 * data folder. One test kills it at six moments over a seeded settings file and reads that file
 * after each kill. The other two send a stop signal with the `kill` program, one while the
 * start-up is held and one during play, then check exit code, messages and files. CliHarness
 * starts and ends the children, and the temp folder belongs to one test, as xUnit builds a new
 * instance of the class for each.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using TwinFronts.Cli;
using TwinFronts.Engine;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>The real executable, killed without warning at several moments, leaves a store the next run reads.</summary>
public sealed class KillTests : IDisposable
{
    /// <summary>
    /// SeedStore writes this many string entries and the kill test demands the same number back, so
    /// a lost entry shows as a smaller count. At 40 filler characters each, the values alone come
    /// to over 120,000 characters.
    /// </summary>
    private const int SeedKeys = 3000;
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>A long run that keeps the store busy: a mission played by the bot when missions are built, else the menus.</summary>
    private static string[] BusyRun(string dataDir)
    {
        // The level listing decides the arguments: without World1Mission in it the scene part
        // stays empty and the game opens its own first scene. The frame count only has to outlast
        // the test: even at 10,000 frames a second the run would take 10,000 seconds.
        var listing = CliHarness.Run("--list-levels").Out;
        var scene = listing.Contains("World1Mission", StringComparison.Ordinal) ? new[] { "--scene", "Mission1", "--autoplay" } : [];
        return ["--headless", "--frames", "100000000", "--data-dir", dataDir, .. scene];
    }

    /// <summary>
    /// Writes the first settings file with the game's own classes, in this process and before a
    /// child starts, so the first child already finds a full store.
    /// </summary>
    private void SeedStore()
    {
        var store = new SettingsStore();
        for (int i = 0; i < SeedKeys; i++)
            store.SetString($"seed{i}", new string('x', 40) + i);
        // 0.1 has no exact binary form, so the exact comparison after each kill also demands that
        // floats come back from the file without loss.
        store.SetFloat("seedFloat", 0.1f);
        new SettingsFile(store, _data.Path, new Log()).Flush();
    }

    [Fact]
    public void A_kill_at_any_moment_leaves_a_store_the_next_run_reads()
    {
        Assert.True(File.Exists(CliHarness.Executable), $"the game is built next to the tests ({CliHarness.Executable})");
        SeedStore();
        var args = BusyRun(_data.Path);

        // The folder is not reset between rounds: each child starts from what the last killed one
        // left, so damage from one kill would carry into the next round.
        foreach (int delayMs in new[] { 150, 400, 700, 1100, 1600, 2400 })
        {
            using var child = CliHarness.Start(null, args);
            try
            {
                // The text is dropped, but it must be read: a full pipe would block the child in a
                // write, and the kill would then hit a stalled game.
                child.OutputDataReceived += (_, _) => { };
                child.ErrorDataReceived += (_, _) => { };
                child.BeginOutputReadLine();
                child.BeginErrorReadLine();
                Thread.Sleep(delayMs);
                // A run that had already ended would make the kill prove nothing, so an early exit
                // fails the round.
                Assert.False(child.HasExited, $"the run was still going at {delayMs} ms");
            }
            finally
            {
                // SIGKILL, at that moment: the game gets no say in what is on disk.
                CliHarness.End(child);
            }

            var values = SettingsFile.ReadFile(_data.File(SettingsFile.FileName));
            // "seedFloat" shares the prefix of the counted keys and is left out, so the count must
            // be exactly SeedKeys.
            Assert.Equal(SeedKeys, values.Keys.Count(k => k.StartsWith("seed", StringComparison.Ordinal) && k != "seedFloat"));
            Assert.Equal(0.1f, values["seedFloat"].Float);
            Assert.Empty(Directory.GetFiles(_data.Path, SettingsFile.BrokenPrefix + "*"));
        }

        // After the six kills a whole run must start from the same folder and end normally. The
        // value of seed7 is forty x's and a 7, and its first character is enough to show that it
        // was loaded.
        var next = CliHarness.Run("--headless", "--frames", "5", "--summary", "--data-dir", _data.Path);
        Assert.Equal(0, next.Exit);
        Assert.Equal("x", next.Summary().GetProperty("store").GetProperty("seed7").GetString()![..1]);
        Assert.Empty(Directory.GetFiles(_data.Path, SettingsFile.BrokenPrefix + "*"));
    }

    [Fact]
    public async Task A_stop_signal_during_the_start_up_is_heard_by_the_game_not_left_to_the_default_action()
    {
        Assert.True(File.Exists(CliHarness.Executable), $"the game is built next to the tests ({CliHarness.Executable})");
        // An X server that takes the connection and never answers holds the start-up in its display check.
        TcpListener? server = null;
        int display = 0;
        // An X display number n is served over TCP on port 6000 + n, so display 40 means port
        // 6040. A busy port throws on Start, and the loop moves on up to display 99.
        for (int n = 40; n < 100 && server == null; n++)
        {
            try
            {
                server = new TcpListener(IPAddress.Loopback, 6000 + n);
                server.Start();
                display = n;
            }
            catch (SocketException)
            {
                // The field was assigned before Start threw; unless it is cleared, the loop would
                // stop with a listener that does not listen.
                server = null;
            }
        }
        Assert.SkipWhen(server == null, "no free port for a silent X server");
        // Keeps the accepted connections referenced and open: a closed one would answer the child
        // with an end of stream, where the test needs silence. The accept loop adds from another
        // task, hence the lock.
        var held = new List<TcpClient>();
        // Completed by the first connection, so the signal is sent when the child has reached its
        // display check, not after a guessed delay.
        var connected = new TaskCompletionSource();
        _ = Task.Run(async () =>
        {
            // Goes on accepting until Stop or the test's cancellation makes the accept throw,
            // which ends the task quietly.
            while (true)
            {
                TcpClient client;
                try
                {
                    client = await server!.AcceptTcpClientAsync(TestContext.Current.CancellationToken);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
                {
                    return;
                }
                lock (held)
                    held.Add(client);
                connected.TrySetResult();
            }
        }, TestContext.Current.CancellationToken);
        // The host in DISPLAY makes an X client connect over TCP to the listener above, not to a
        // local socket.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = "127.0.0.1:" + display.ToString(System.Globalization.CultureInfo.InvariantCulture), ["WAYLAND_DISPLAY"] = null };
        using var child = CliHarness.StartWithDefaultStopSignals(environment, "--frames", "5", "--data-dir", _data.Path);
        Assert.SkipWhen(child == null, "this system's env cannot reset a signal to its default (GNU coreutils 8.31 or later can)");
        string err;
        try
        {
            // Both pipes are read from the start, so the child cannot block on a full one while
            // the test waits for its exit.
            var stderr = child.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            _ = child.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            await connected.Task.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);

            // The signal goes through the `kill` program because Process.Kill on Unix sends
            // SIGKILL, which a process cannot handle.
            using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!)
            {
                try
                {
                    Assert.True(kill.WaitForExit(10_000), "kill ended");
                }
                finally
                {
                    CliHarness.End(kill);
                }
            }
            Assert.True(child.WaitForExit(30_000), "the run ended");
            err = await stderr;
        }
        finally
        {
            CliHarness.End(child);
            server!.Stop();
            lock (held)
            {
                foreach (var client in held)
                    client.Dispose();
            }
        }

        // Left to the default action the process would end at once, killed, without a word; heard,
        // the start-up goes on to its refusal, which says why in its one line.
        Assert.True(child.ExitCode == GameCli.ExitBadInput, $"exit {child.ExitCode}: {err}");
        Assert.Contains("did not answer", err, StringComparison.Ordinal);
        // Passes when the folder is missing as well as when it is empty.
        Assert.False(Directory.Exists(_data.Path) && Directory.EnumerateFileSystemEntries(_data.Path).Any(), "the refused start left the data folder as it was");
    }

    /// <summary>
    /// Exit codes follow the shell's convention of 128 plus the signal number: TERM is 15, giving
    /// 143, and INT is 2, giving 130.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public async Task A_stop_signal_ends_the_run_as_a_quit_does_with_the_store_written_and_the_summary_printed(string signal, int exit)
    {
        Assert.True(File.Exists(CliHarness.Executable), $"the game is built next to the tests ({CliHarness.Executable})");
        using var child = CliHarness.StartWithDefaultStopSignals([.. BusyRun(_data.Path), "--summary"]);
        Assert.SkipWhen(child == null, "this system's env cannot reset a signal to its default (GNU coreutils 8.31 or later can), and the stop signals may be ignored in this test run");
        string output, err;
        try
        {
            var stdout = child.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var stderr = child.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            await Task.Delay(1500, TestContext.Current.CancellationToken);
            Assert.False(child.HasExited, "the run was still going when the signal was sent");

            using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!)
            {
                try
                {
                    Assert.True(kill.WaitForExit(10_000), "kill ended");
                }
                finally
                {
                    CliHarness.End(kill);
                }
            }
            Assert.True(child.WaitForExit(20_000), "the run ended after the signal");
            err = await stderr;
            output = await stdout;
        }
        finally
        {
            CliHarness.End(child);
        }

        Assert.Equal(exit, child.ExitCode);
        // Turns the expected exit code back into the signal number, so 143 looks for "Stopped by
        // signal 15".
        Assert.Contains($"Stopped by signal {exit - 128}", err, StringComparison.Ordinal);
        // The file holds exactly what the game held at its end, not a write up to a second old.
        var shown = new CliResult(child.ExitCode, output, err).Summary().GetProperty("store");
        var onDisk = SettingsFile.ReadFile(_data.File(SettingsFile.FileName));
        // Equal counts rule out keys that only the summary has; the loop then finds every key of
        // the file in the summary and compares its value by its stored kind.
        Assert.Equal(onDisk.Count, shown.EnumerateObject().Count());
        foreach (var (key, value) in onDisk)
        {
            var json = shown.GetProperty(key);
            switch (value.Kind)
            {
                case StoredKind.Int:
                    Assert.Equal(value.Int, json.GetInt32());
                    break;
                case StoredKind.Float:
                    // Compares the bits, so even the sign of a zero has to match.
                    Assert.Equal(BitConverter.SingleToInt32Bits(value.Float), BitConverter.SingleToInt32Bits(json.GetSingle()));
                    break;
                default:
                    Assert.Equal(value.String, json.GetString());
                    break;
            }
        }
    }
}
