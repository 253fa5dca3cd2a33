/*
 * Checks how a start copes with a data folder in a bad or contested state: unreadable settings,
 * folders or pipes where files belong, another run holding the folder, a link in the way, or
 * writes that fail. Each test sets up that state in its own temp folder, runs the command line
 * through CliHarness, then reads the exit code, the error lines and what is left on disk. Broken
 * settings are moved aside and the run goes on; an unusable folder is refused with one line and
 * left as it was; a save that fails to the end has its own exit code. One test starts a real child
 * process, because it needs one it can kill.
 */
using System.Text;
using TwinFronts.Cli;
using TwinFronts.Engine;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>What a start does to the data folder when the folder or its files are not as the game left them.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Turns the well-formed parts of a file into bytes so that raw bad bytes can be spliced
    /// between them. They could not come from a string: encoding one yields valid UTF-8 only.
    /// </summary>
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

    /// <summary>
    /// The rows fail at different depths. Those with spliced bytes are not valid UTF-8 at all,
    /// while the surrogate rows are plain ASCII on disk, with an escape that turns out to be no
    /// character only when the string is decoded.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableText))]
    public void A_settings_file_with_text_the_reader_cannot_take_is_kept_aside_and_the_run_starts_fresh(string label, byte[] content)
    {
        File.WriteAllBytes(_data.File(SettingsFile.FileName), content);
        // A log from an earlier run is put in place because a start that goes ahead moves it to
        // the previous log's name, which is checked below.
        _data.Write(PlayerLogFile.FileName, "the last good run\n");

        var r = CliHarness.Run("--headless", "--frames", "3", "--summary", "--data-dir", _data.Path);

        Assert.True(r.Exit == 0, $"{label}: {r.Err}");
        var kept = Assert.Single(Directory.GetFiles(_data.Path, SettingsFile.BrokenPrefix + "*"));
        // Compared as bytes, since the bad ones would be replaced if the file were read as text.
        Assert.Equal(content, File.ReadAllBytes(kept));
        // Only error lines are counted, because a run that goes on also logs ordinary lines to
        // standard error.
        var error = Assert.Single(r.ErrLines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
        Assert.Contains("kept as settings.json.broken-", error, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin this way. The raw text is searched because ErrLines
        // trims the leading spaces.
        Assert.DoesNotContain("   at ", r.Err, StringComparison.Ordinal);
        Assert.Equal("the last good run\n", File.ReadAllText(_data.File(PlayerLogFile.PreviousFileName)));
        Assert.False(r.Summary().GetProperty("store").TryGetProperty("playerName", out _));
    }

    [Theory]
    [MemberData(nameof(UnreadableText))]
    public void Dump_store_of_a_file_with_text_the_reader_cannot_take_is_one_error_line_and_changes_nothing(string label, byte[] content)
    {
        File.WriteAllBytes(_data.File(SettingsFile.FileName), content);
        var before = _data.Snapshot();

        var r = CliHarness.Run("--dump-store", "--data-dir", _data.Path);

        // The same files that a normal run moves aside and survives are refused here: a dump only
        // reads, so it may not rename anything.
        Assert.True(r.Exit == GameCli.ExitBadInput, $"{label}: exit {r.Exit}: {r.Err}");
        Assert.Contains("cannot be read", Assert.Single(r.ErrLines), StringComparison.Ordinal);
        Assert.Empty(r.Out);
        Assert.Equal(before, _data.Snapshot());
    }

    /// <summary>
    /// Counts matches that do not overlap, as each search resumes behind the last match: "aa" is
    /// found twice in "aaaa", at 0 and 2. The part must not be empty, or the search would find it
    /// at the same index forever.
    /// </summary>
    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            n++;
        return n;
    }

    [Theory]
    [InlineData("settings.json is a folder", "settings.json is a folder")]
    [InlineData("settings.json is a pipe", "settings.json is not a regular file")]
    [InlineData("the data folder is a file", "cannot be used: ")]
    [InlineData("a file stands where a folder on the way should be", "cannot be used: ")]
    public void A_refused_start_says_why_once_and_leaves_the_folder_and_its_log_as_they_were(string label, string expected)
    {
        // Both logs exist beforehand, so a start that moved or opened its log before refusing
        // would show up in the snapshot.
        _data.Write(PlayerLogFile.FileName, "the last good run\n");
        _data.Write(PlayerLogFile.PreviousFileName, "the run before\n");
        // The first two cases spoil the settings file inside the folder. The other two leave the
        // folder alone and point --data-dir at a plain file in it, or at a path below that file.
        var dataDir = _data.Path;
        switch (label)
        {
            case "settings.json is a folder":
                Directory.CreateDirectory(_data.File(SettingsFile.FileName));
                break;
            case "settings.json is a pipe":
                _data.MakeFifo(SettingsFile.FileName);
                break;
            case "the data folder is a file":
                dataDir = _data.Write("plain-file", "x");
                break;
            default:
                dataDir = Path.Combine(_data.Write("plain-file", "x"), "inner");
                break;
        }
        var before = _data.Snapshot();

        var r = CliHarness.Run("--headless", "--frames", "5", "--summary", "--data-dir", dataDir);

        Assert.True(r.Exit == GameCli.ExitBadInput, $"{label}: exit {r.Exit}: {r.Err}");
        var line = Assert.Single(r.ErrLines);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // Required for each row, also where the expected text does not contain it. A message
        // wrapped twice on its way out would carry the phrase twice.
        Assert.Equal(1, Count(line, "cannot be used"));
        Assert.Empty(r.Out);
        Assert.Equal(before, _data.Snapshot());
    }

    [Theory]
    [InlineData("player.log is a folder")]
    [InlineData("player.log is a pipe")]
    [InlineData("settings.json is a folder")]
    public void A_refused_start_moves_no_broken_file_aside_removes_no_temporary_file_and_makes_no_lock(string label)
    {
        // Carries the temporary name plus a suffix, as if a killed run had left it. It has to
        // survive a refused start.
        _data.Write(SettingsFile.TempFileName + "-0123456789abcdef", "a kill's leftover");
        switch (label)
        {
            case "player.log is a folder":
                // Broken settings are something a start would normally move aside. Here the log is
                // unusable as well, so the refusal has to come before that move.
                _data.Write(SettingsFile.FileName, "{ broken");
                Directory.CreateDirectory(_data.File(PlayerLogFile.FileName));
                break;
            case "player.log is a pipe":
                _data.Write(SettingsFile.FileName, "{ broken");
                _data.MakeFifo(PlayerLogFile.FileName);
                break;
            default:
                Directory.CreateDirectory(_data.File(SettingsFile.FileName));
                _data.Write(PlayerLogFile.FileName, "the last run\n");
                break;
        }
        var before = _data.Snapshot();
        // The file system gives entries in no fixed order, so the paths are sorted before the two
        // lists are compared. An added lock file or a renamed one would make them differ.
        var entries = Directory.GetFileSystemEntries(_data.Path).Order(StringComparer.Ordinal).ToList();

        var r = CliHarness.Run("--headless", "--frames", "5", "--data-dir", _data.Path);

        Assert.True(r.Exit == GameCli.ExitBadInput, $"{label}: exit {r.Exit}: {r.Err}");
        // The expected text is derived from the label: "player.log is a pipe" becomes "player.log
        // is not a regular file", while the folder labels are used unchanged.
        Assert.Contains(label.Replace(" a pipe", " not a regular file", StringComparison.Ordinal), Assert.Single(r.ErrLines), StringComparison.Ordinal);
        Assert.Equal(before, _data.Snapshot());
        Assert.Equal(entries, Directory.GetFileSystemEntries(_data.Path).Order(StringComparer.Ordinal).ToList());
    }

    [Fact]
    public void Error_lines_about_the_data_folder_cut_its_name_at_80_characters()
    {
        var deep = _data.Path;
        // Each round adds 26 characters, separator included, so the path ends up between 400 and
        // 425 long. An error line that quoted it in full could not stay within the 200 allowed
        // below.
        while (deep.Length < 400)
            deep = Path.Combine(deep, "a-rather-long-folder-name");
        Directory.CreateDirectory(deep);
        // A folder in place of the settings file makes the start fail, which produces the line to
        // measure.
        Directory.CreateDirectory(Path.Combine(deep, SettingsFile.FileName));

        var r = CliHarness.Run("--headless", "--frames", "5", "--data-dir", deep);

        Assert.Equal(GameCli.ExitBadInput, r.Exit);
        var line = Assert.Single(r.ErrLines);
        Assert.InRange(line.Length, 0, 200);
        Assert.Contains("…", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_run_over_a_saved_game_keeps_the_file_as_it_was_aside_and_says_so()
    {
        // This is valid JSON with money in it, but FIRSTTIMEOPENING holds the string "0", and the
        // main menu still goes through its first-run setup. That replaces 77777 with 10000, so the
        // old file must be kept.
        _data.Write(SettingsFile.FileName, """
            {"version":1,"entries":{
              "playerMoney":{"type":"int","value":77777},
              "savedVariable":{"type":"int","value":1},
              "FIRSTTIMEOPENING":{"type":"string","value":"0"}}}
            """);

        // Starting right in the main menu makes 30 frames enough; from the splash they would not
        // get there.
        var r = CliHarness.Run("--headless", "--frames", "30", "--scene", TwinFronts.Game.SceneNames.MainMenu, "--data-dir", _data.Path);

        Assert.True(r.Exit == 0, r.Err);
        Assert.Equal(10000, SettingsFile.ReadFile(_data.File(SettingsFile.FileName))["playerMoney"].Int);
        var kept = Assert.Single(Directory.GetFiles(_data.Path, SettingsFile.BrokenPrefix + "*"));
        Assert.Equal(77777, SettingsFile.ReadFile(kept)["playerMoney"].Int);
        // The line has to name the very file found on disk, so that a player can find the old save
        // from the message.
        var line = Assert.Single(r.ErrLines, l => l.Contains("kept as " + Path.GetFileName(kept), StringComparison.Ordinal));
        Assert.Contains("\"FIRSTTIMEOPENING\"", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_run_on_a_folder_in_use_is_refused_in_one_line_naming_the_folder_and_the_first_keeps_it()
    {
        // The first run is a session in this same process, so the lock must also keep two sessions
        // of one process apart. Leaving the using block closes the session, after which its value
        // must be on disk and the folder free.
        using (var first = GameSetup.CreateRuntime(new GameOptions { DataDirectory = _data.Path }))
        {
            first.Runtime.Store.SetInt("playerMoney", 777);
            var before = _data.Snapshot();

            var second = CliHarness.Run("--headless", "--frames", "5", "--data-dir", _data.Path);

            Assert.Equal(GameCli.ExitBadInput, second.Exit);
            var line = Assert.Single(second.ErrLines);
            Assert.Contains($"data folder \"{_data.Path}\" is in use by another Twin Fronts run", line, StringComparison.Ordinal);
            Assert.Equal(before, _data.Snapshot());

            // Reading only needs no lock.
            var dump = CliHarness.Run("--dump-store", "--data-dir", _data.Path);
            Assert.Equal(0, dump.Exit);
        }

        Assert.Equal(777, SettingsFile.ReadFile(_data.File(SettingsFile.FileName))["playerMoney"].Int);
        // This run shows both at once: it gets the folder, and it loads the 777 that the first
        // session stored.
        var next = CliHarness.Run("--headless", "--frames", "5", "--summary", "--data-dir", _data.Path);
        Assert.True(next.Exit == 0, next.Err);
        Assert.Equal(777, next.Summary().GetProperty("store").GetProperty("playerMoney").GetInt32());
    }

    [Fact]
    public async Task A_game_in_another_process_holds_the_folder_until_it_is_killed_and_leaves_no_stale_lock()
    {
        // Checked up front so that a missing build fails with its path, not with a wait that times
        // out.
        Assert.True(File.Exists(CliHarness.Executable), $"the game is built next to the tests ({CliHarness.Executable})");
        // The frame count is far beyond what the child can play during the test, so it is still
        // running when it is killed.
        using var child = CliHarness.Start(null, "--headless", "--frames", "100000000", "--data-dir", _data.Path);
        try
        {
            // The test goes on off the reader's thread: run inline, it would wait in the finally for
            // the end of the very stream it is reading.
            var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            child.ErrorDataReceived += (_, e) =>
            {
                // Data is null when the stream ends, hence the comparison with true. TrySetResult
                // tolerates a second matching line, where SetResult would throw.
                if (e.Data?.Contains("Data folder:", StringComparison.Ordinal) == true)
                    started.TrySetResult();
            };
            // Standard output is redirected, so it has to be drained even though nobody needs it:
            // a full pipe would block the child.
            child.OutputDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            child.BeginOutputReadLine();
            // Waiting for the child's own message keeps the run below from taking the folder
            // before the child has it.
            await started.Task.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);

            var refused = CliHarness.Run("--headless", "--frames", "5", "--data-dir", _data.Path);
            Assert.Equal(GameCli.ExitBadInput, refused.Exit);
            Assert.Contains("is in use by another Twin Fronts run", Assert.Single(refused.ErrLines), StringComparison.Ordinal);
        }
        finally
        {
            // SIGKILL: the process gets no chance to clean up, so only the system can drop the lock.
            CliHarness.End(child);
        }

        // End waits for the child to exit, so the system has released its lock by now and this run
        // must get the folder.
        var after = CliHarness.Run("--headless", "--frames", "5", "--summary", "--data-dir", _data.Path);
        Assert.True(after.Exit == 0, after.Err);
        // On Linux the folder itself is locked, so there is no lock file to delete or leave behind.
        Assert.Equal(!OperatingSystem.IsLinux(), File.Exists(_data.File(DataFolderLock.FileName)));
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_leaves_its_target_untouched()
    {
        // The target lies outside the data folder, so a write that followed the link would damage
        // a file the game has no business with.
        var outside = new TempFolder();
        try
        {
            var target = outside.Write("precious.txt", "keep me");
            File.CreateSymbolicLink(_data.File(SettingsFile.TempFileName), target);

            var r = CliHarness.Run("--headless", "--scene", "Mission1", "--frames", "120", "--summary", "--data-dir", _data.Path);

            Assert.True(r.Exit == 0, r.Err);
            Assert.Equal("keep me", File.ReadAllText(target));
            // Links are not followed here, so this checks the link itself: it was neither replaced
            // by a file nor removed. With the settings saved as well, the write must have gone by
            // another name.
            Assert.Equal(FileKind.SymbolicLink, FileKinds.Of(_data.File(SettingsFile.TempFileName), followLinks: false));
            Assert.True(File.Exists(_data.File(SettingsFile.FileName)), "the run saved its settings");
        }
        finally
        {
            outside.Dispose();
        }
    }

    [Fact]
    public void A_run_whose_every_write_fails_warns_on_screen_and_ends_with_exit_4_and_one_line_about_the_loss()
    {
        // A good save with 100 in it is written first, so the test can show that failing writes
        // leave the older file whole.
        var seed = new SettingsStore();
        seed.SetInt("playerMoney", 100);
        new SettingsFile(seed, _data.Path, new Log()).Flush();
        var onDisk = File.ReadAllBytes(_data.File(SettingsFile.FileName));
        var script = _data.Write("check.script", """
            wait 100
            expect-scene World1Mission
            expect-text "Saving failed: No space left on device"
            """);

        var r = CliHarness.Run(
            session => ((SettingsFile)session.Runtime.Store.Persistence!).FaultInjector = () => new IOException("No space left on device"),
            "--headless", "--scene", "Mission1", "--script", script, "--summary", "--data-dir", _data.Path);

        Assert.True(r.Exit == GameCli.ExitSaveFailed, $"exit {r.Exit}: {r.Err}");
        var errors = r.ErrLines.Where(l => l.StartsWith("[Error]", StringComparison.Ordinal)).ToList();
        // One error when saving starts to fail and one at exit. Attempts that fail in between must
        // not add lines of their own.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("[Error] Stored settings could not be written (No space left on device)", errors[0], StringComparison.Ordinal);
        Assert.Equal("[Error] Stored settings could not be written at exit (No space left on device); the changes since the last save are lost", errors[1]);
        Assert.Equal(onDisk, File.ReadAllBytes(_data.File(SettingsFile.FileName)));
        // The summary shows the store in memory, where the run has set 10000, while the file still
        // holds 100. That difference is the loss the last error line reports.
        Assert.Equal(10000, r.Summary().GetProperty("store").GetProperty("playerMoney").GetInt32());
        Assert.Empty(Directory.GetFiles(_data.Path, SettingsFile.TempFileName + "*"));
    }

    [Fact]
    public void A_disk_that_frees_up_during_the_run_takes_the_retried_write_and_the_run_ends_normally()
    {
        // The injector counts this down: the first two attempts see 2 and 1 and fail, the third
        // sees 0 and goes through, as do later ones.
        int failuresLeft = 2;
        var script = _data.Write("check.script", """
            wait 100
            expect-text "Saving failed"
            """);

        var r = CliHarness.Run(
            session =>
            {
                var file = (SettingsFile)session.Runtime.Store.Persistence!;
                file.FaultInjector = () => failuresLeft-- > 0 ? new IOException("No space left on device") : null;
                // Written on the frame thread, so the frames alone decide when each attempt is made,
                // however busy the machine (and the tests beside this one) keep the writer thread.
                file.BackgroundWrites = false;
            },
            "--headless", "--scene", "Mission1", "--script", script, "--frames", "600", "--summary", "--data-dir", _data.Path);

        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
        Assert.Single(r.ErrLines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
        // Contains on the array needs a whole line to match, so the recovery must be reported in
        // exactly these words.
        Assert.Contains("[Info] Stored settings written again", r.ErrLines);
        Assert.Equal(10000, SettingsFile.ReadFile(_data.File(SettingsFile.FileName))["playerMoney"].Int);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("file/inner")]
    public void Dump_store_of_a_data_folder_that_is_a_file_is_refused(string dataDir)
    {
        _data.Write("file", "x");
        var before = _data.Snapshot();

        // The rows cover a file as the last part of the path and a file further up; the message
        // must be the same for both.
        var r = CliHarness.Run("--dump-store", "--data-dir", Path.Combine(_data.Path, dataDir));

        Assert.Equal(GameCli.ExitBadInput, r.Exit);
        Assert.Contains("is a file, not a folder", Assert.Single(r.ErrLines), StringComparison.Ordinal);
        Assert.Empty(r.Out);
        Assert.Equal(before, _data.Snapshot());
    }

    [Theory]
    [InlineData("folder", "it is a folder")]
    [InlineData("pipe", "it is not a regular file")]
    public void Dump_store_of_a_settings_file_that_is_no_file_is_refused_without_blocking(string kind, string expected)
    {
        if (kind == "folder")
            Directory.CreateDirectory(_data.File(SettingsFile.FileName));
        else
            _data.MakeFifo(SettingsFile.FileName);

        // Opening a pipe that nobody writes to would block, so the run returns only if it checks
        // the kind of file before opening it.
        var r = CliHarness.Run("--dump-store", "--data-dir", _data.Path);

        Assert.Equal(GameCli.ExitBadInput, r.Exit);
        Assert.Contains(expected, Assert.Single(r.ErrLines), StringComparison.Ordinal);
    }
}
