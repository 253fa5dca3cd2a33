/*
 * Runs the command line with unusable displays, script files, scene names and script text, then
 * checks the exit code and the one line of complaint. Displays, files and scene names that cannot
 * be used give ExitBadInput, while a script that loads but holds a failing line gives
 * ExitScriptFailed. Where a test names a data folder that does not exist yet, the folder's absence
 * afterwards shows that the refusal came before any write. Two tests cover the accepting side: a
 * script line exactly at the limit runs, and each name printed by --list-levels resolves to a
 * scene.
 */
using TwinFronts.Cli;
using TwinFronts.Engine;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>Starts that cannot go on end in one line and exit code 2, before anything is written.</summary>
public sealed class RefusedStartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row starts with an empty
    /// folder and names such as "data" or "missing.script" are not there yet.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData(":987", null, "the X11 display \":987\" (DISPLAY) does not answer")]
    [InlineData(null, "wayland-987", "this is a Wayland session without X11 (WAYLAND_DISPLAY is \"wayland-987\", DISPLAY is unset)")]
    [InlineData(":987", "wayland-987", "the X11 display \":987\" (DISPLAY) does not answer")]
    public void A_window_run_on_a_display_that_does_not_answer_is_refused_without_a_crash(string? display, string? wayland, string expected)
    {
        Assert.True(File.Exists(CliHarness.Executable), $"the game is built next to the tests ({CliHarness.Executable})");
        var folder = _data.File("never-used");
        // A null value has to leave the variable unset, as the expected "DISPLAY is unset" shows.
        // Wayland socket names are looked up under XDG_RUNTIME_DIR, so pointing it at the test's
        // folder keeps a real session on the machine from answering. With both variables set, the
        // X11 message is the one expected.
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

    /// <summary>
    /// The first column is also the key of the switch that builds the path. Reading is no way to
    /// find these out: opening a pipe without a writer blocks, and /dev/zero never ends.
    /// </summary>
    public static TheoryData<string, string> UnusableScripts() => new()
    {
        { "a named pipe", "it is not a regular file (a pipe or a device)" },
        { "/dev/zero", "it is not a regular file (a pipe or a device)" },
        { "/dev/null", "it is not a regular file (a pipe or a device)" },
        { "a folder", "it is a folder" },
        { "missing", "there is no such file" },
        { "larger than 1 MiB", "is larger than 1 MiB" },
        { "a line over 4096 characters", "line 3 of" },
    };

    [Theory]
    [MemberData(nameof(UnusableScripts))]
    public void A_script_that_is_no_small_text_file_is_refused_in_one_line_before_the_folder_changes(string kind, string expected)
    {
        var data = _data.File("data");
        string path = kind switch
        {
            "/dev/zero" or "/dev/null" => kind,
            "a named pipe" => _data.MakeFifo("pipe"),
            "a folder" => _data.Path,
            "missing" => _data.File("missing.script"),
            "larger than 1 MiB" => _data.Write("big.script", string.Concat(Enumerable.Repeat("wait 1\n", (1 << 20) / 7 + 1))),
            _ => _data.Write("long.script", "wait 1\r\nwait 1\n# " + new string('x', 4095) + "\nwait 1\n"),
        };
        var r = CliHarness.Run("--headless", "--script", path, "--data-dir", data);

        Assert.True(r.Exit == GameCli.ExitBadInput, $"{kind}: exit {r.Exit}: {r.Err}");
        var line = Assert.Single(r.ErrLines);
        Assert.StartsWith("twinfronts: --script: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_script_of_exactly_the_bounds_is_read()
    {
        // The "# " counts towards the length, hence the 2 taken off. The line ends in \r\n, so the
        // run succeeds only if the carriage return is not counted as one more character.
        var longest = "# " + new string('x', GameRun.MaxScriptLineLength - 2);
        var script = _data.Write("edge.script", "wait 1\r\n" + longest + "\r\nwait 1\n");

        var r = CliHarness.Run("--headless", "--script", script, "--data-dir", _data.File("data"));

        Assert.True(r.Exit == 0, r.Err);
    }

    [Theory]
    [InlineData("Mission\n1", "\"Mission\\n1\"")]
    [InlineData("\u001b[31mred\u001b[0m", "\"\\x1b[31mred\\x1b[0m\"")]
    [InlineData("tab\there\r", "\"tab\\there\\r\"")]
    public void A_scene_name_with_control_characters_is_echoed_escaped_on_one_line(string scene, string shown)
    {
        var r = CliHarness.Run("--headless", "--scene", scene, "--data-dir", _data.Path);

        Assert.Equal(GameCli.ExitBadInput, r.Exit);
        // Splitting the raw text makes an unescaped newline from the scene name show up as a
        // second entry, which Single rejects.
        Assert.Contains(shown, Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', r.Err);
    }

    [Fact]
    public void A_long_scene_name_is_cut_in_the_message()
    {
        var r = CliHarness.Run("--headless", "--scene", new string('S', 5000), "--data-dir", _data.Path);

        var line = Assert.Single(r.ErrLines);
        // The ellipsis stands inside the closing quote, right after exactly MaxEcho characters of
        // the name; the length check below bounds the whole message.
        Assert.Contains("\"" + new string('S', Printable.MaxEcho) + "…\"", line, StringComparison.Ordinal);
        Assert.True(line.Length < 300, $"{line.Length} characters");
    }

    [Theory]
    [InlineData("click \"Pl\u001b[2Jay\"\n", "script line 1: click \"Pl\\x1b[2Jay\"")]
    [InlineData("frobnicate\u0007 now\n", "script line 1: unknown command \"frobnicate\\x07\"")]
    [InlineData("wait 3\u001b\n", "script line 1: wait needs a whole number of frames (0 or more), not \"3\\x1b\"")]
    public void A_script_line_with_control_characters_is_echoed_escaped_on_one_line(string text, string start)
    {
        var script = _data.Write("bad.script", text);

        var r = CliHarness.Run("--headless", "--script", script, "--data-dir", _data.Path);

        Assert.Equal(GameCli.ExitScriptFailed, r.Exit);
        // Only lines starting with "script line" are counted, so other output on stderr does not
        // fail the test. The three cases put the control character in a quoted argument, in the
        // command word and in a number, each echoed by a different message.
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("script line", StringComparison.Ordinal));
        Assert.StartsWith(start, line, StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', r.Err);
        Assert.DoesNotContain('\u0007', r.Err);
    }

    [Fact]
    public void A_long_script_echo_is_cut()
    {
        var script = _data.Write("bad.script", "expect-scene " + new string('N', 3000) + "\n");

        var r = CliHarness.Run("--headless", "--script", script, "--data-dir", _data.Path);

        Assert.Equal(GameCli.ExitScriptFailed, r.Exit);
        var line = Assert.Single(r.ErrLines, l => l.StartsWith("script line", StringComparison.Ordinal));
        Assert.Contains(new string('N', Printable.MaxEcho) + "…", line, StringComparison.Ordinal);
        Assert.True(line.Length < 300, $"{line.Length} characters");
    }

    [Fact]
    public void Every_level_that_list_levels_shows_is_one_scene_accepts()
    {
        var listing = CliHarness.Run("--list-levels").Out.Split('\n');
        // Takes the block under its header: the header is skipped, reading stops at the first line
        // not indented by two spaces, and the indent is cut, so "  Mission 100" becomes "Mission
        // 100".
        var levels = listing.SkipWhile(l => l != "Levels:").Skip(1).TakeWhile(l => l.StartsWith("  ", StringComparison.Ordinal)).Select(l => l[2..]).ToList();
        var scenes = listing.SkipWhile(l => l != "Scenes:").Skip(1).TakeWhile(l => l.StartsWith("  ", StringComparison.Ordinal)).Select(l => l[2..]).ToList();

        // Without these two checks, a changed header or indent would leave the lists empty and the
        // loop would pass without testing a name.
        Assert.Contains("Mission 100", levels);
        Assert.NotEmpty(scenes);
        foreach (var name in levels.Concat(scenes))
        {
            // Opening the store is the only thing the check skips; the scene check runs before it.
            using var session = GameSetup.CreateRuntime(new GameOptions { Scene = name, OpenStore = false });
            Assert.Equal(name, session.FirstScene);
        }
    }
}
