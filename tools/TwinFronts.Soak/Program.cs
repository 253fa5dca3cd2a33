/*
 * Plays each selected mission once in its own game process and prints a table of outcomes, memory
 * and frame cost. Main parses Options, takes or builds the game, asks it for its levels through
 * ListMissions and runs Play for them in parallel. ListMissions and Play both go through Run,
 * which captures the output, samples memory and enforces a time limit. Play reads the JSON summary
 * into a MissionResult; a summary it cannot parse becomes a row with a problem instead of stopping
 * the batch.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using TwinFronts.Tools;

namespace TwinFronts.Soak;

/// <summary>
/// Plays every mission of both worlds with the bot, headless, in separate processes of the built
/// game (one data folder each), as many at once as there are cores, and prints one row per
/// mission: how it ended, the clock, kills, head shots, the process's peak memory and its time.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Returns 2 when no mission was played: bad arguments, no game or no matching level. After a
    /// soak it returns 0 or 1, and asking for help gives 0.
    /// </summary>
    private static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        var game = options.Game ?? BuildGame();
        if (game == null)
            return 2;
        var levels = ListMissions(game);
        // Filtering the listing keeps the game's level order, and a requested name the game does
        // not list simply drops out. If nothing is left, the next check ends the run.
        if (options.Only.Count > 0)
            levels = levels.Where(options.Only.Contains).ToList();
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("soak: no mission to play");
            return 2;
        }

        // The process id gives two soaks running at the same time separate folders.
        var root = Path.Combine(Path.GetTempPath(), "twinfronts-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(root);
        Console.Error.WriteLine($"soak: {levels.Count} missions, {options.Jobs} at a time, game {game}, data folders under {root}");
        // One slot per level: each parallel body writes only its own index, so no lock is needed
        // and the table keeps level order whatever order the runs finish in.
        var results = new MissionResult[levels.Count];
        var clock = Stopwatch.StartNew();
        int done = 0;
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, i =>
        {
            results[i] = Play(game, levels[i], Path.Combine(root, (i + 1).ToString(CultureInfo.InvariantCulture)), options.Seed);
            // Tests the value Increment returned, not done itself, which other threads may have
            // raised since. Each body thus has its own count and a milestone is printed once.
            int n = Interlocked.Increment(ref done);
            if (n % 20 == 0 || n == levels.Count)
                Console.Error.WriteLine($"soak: {n}/{levels.Count} played");
        });
        clock.Stop();
        if (!options.Keep)
            TryDelete(root);

        PrintTable(results, clock.Elapsed, options.Jobs);
        // A lost mission has a result and passes; a non-zero exit code or a missing result fails
        // the soak.
        return results.All(r => r.Exit == 0 && r.Result != null) ? 0 : 1;
    }

    /// <summary>Builds the game in Release beside this tool's repository and returns the executable's path.</summary>
    private static string? BuildGame()
    {
        var repo = GameBuild.FindRepository();
        if (repo != null)
            return GameBuild.Build(repo, "soak");
        Console.Error.WriteLine("soak: the repository (TwinFronts.sln) was not found above this tool; give the game with --game PATH");
        return null;
    }

    /// <summary>The mission names the game lists (both worlds, in level order).</summary>
    private static List<string> ListMissions(string game)
    {
        // The listing is read as text: "Levels:" opens the block, and a line that does not start
        // with a space closes it, an empty one included. Inside it "  Mission 3" becomes "Mission
        // 3", whose inner space is part of the name.
        var listing = Run(game, ["--list-levels"], TimeSpan.FromMinutes(1));
        var missions = new List<string>();
        bool inLevels = false;
        foreach (var raw in listing.Out.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line == "Levels:")
                inLevels = true;
            else if (!line.StartsWith(' '))
                inLevels = false;
            else if (inLevels && line.Trim().StartsWith("Mission", StringComparison.Ordinal))
                missions.Add(line.Trim());
        }
        return missions;
    }

    /// <summary>
    /// Fills the result step by step, so a summary that fails at a missing property keeps the
    /// values read before it.
    /// </summary>
    private static MissionResult Play(string game, string level, string dataDir, int seed)
    {
        string[] arguments =
        [
            "--headless", "--scene", level, "--autoplay", "--summary", "--stats",
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir,
        ];
        var run = Run(game, arguments, TimeSpan.FromMinutes(10));
        var result = new MissionResult { Level = level, Exit = run.Exit, WallSeconds = run.Wall.TotalSeconds, PeakBytes = run.PeakBytes };
        try
        {
            // Only the last non-blank line is parsed, so log lines before it do no harm. Empty
            // output makes Parse throw JsonException, which the catch below handles.
            using var summary = JsonDocument.Parse(LastLine(run.Out));
            var root = summary.RootElement;
            result.Frames = root.GetProperty("frames").GetInt64();
            // The mission property must exist but need not be an object. If it is null, Result
            // stays null and Main counts the run as failed.
            if (root.GetProperty("mission") is { ValueKind: JsonValueKind.Object } mission)
            {
                result.Result = mission.GetProperty("result").GetString();
                result.Kills = mission.GetProperty("EnimesToKill").GetInt32();
                result.Target = mission.GetProperty("target").GetInt32();
                result.HeadShots = mission.GetProperty("HeadShots").GetInt32();
                result.TimeLeft = mission.GetProperty("time").GetDouble();
            }
            // Unlike frames and mission, perf may be absent; its columns then stay 0.
            if (root.TryGetProperty("perf", out var perf))
            {
                result.FrameUsMedian = perf.GetProperty("frameUsMedian").GetDouble();
                result.FrameUsP99 = perf.GetProperty("frameUsP99").GetDouble();
                result.AllocBytesPerFrame = perf.GetProperty("allocBytesPerFrame").GetDouble();
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Reached when the text is not JSON, a property is missing or a value has the wrong
            // kind. The last line of standard error serves as the explanation if there is one.
            result.Problem = run.Err.Length > 0 ? LastLine(run.Err) : "no summary";
        }
        // The summary can be readable although the process exited with an error. An explanation
        // set by the catch is kept.
        if (run.Exit != 0 && result.Problem == null)
            result.Problem = LastLine(run.Err);
        return result;
    }

    /// <summary>
    /// Blank entries are dropped and the rest trimmed, so "a\nb\r\n\n" gives "b". Text with no
    /// content gives an empty string rather than an exception.
    /// </summary>
    private static string LastLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? string.Empty : lines[^1];
    }

    private sealed record RunOutput(int Exit, string Out, string Err, TimeSpan Wall, long PeakBytes);

    /// <summary>Runs a program to its end, watching its peak resident memory while it runs.</summary>
    private static RunOutput Run(string file, IEnumerable<string> arguments, TimeSpan limit)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        // Both pipes are drained from the start; a game that filled an unread one would block and
        // look hung until the limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        long peak = 0;
        // The wait doubles as the pause between samples: it returns false after 15 ms if the
        // process is still running. A process that ends within the first 15 ms is never sampled
        // and reports a peak of 0.
        while (!process.WaitForExit(15))
        {
            // Max keeps the earlier reading, because PeakOf returns 0 once the process is gone.
            peak = Math.Max(peak, PeakOf(process));
            if (clock.Elapsed > limit)
            {
                process.Kill(entireProcessTree: true);
                break;
            }
        }
        // Kill does not wait for the end, and ExitCode throws while the process is still running,
        // so this wait has to come first.
        process.WaitForExit();
        clock.Stop();
        return new RunOutput(process.ExitCode, stdout.Result, stderr.Result, clock.Elapsed, peak);
    }

    /// <summary>The process's peak resident memory so far: the kernel's high-water mark on Linux, else the runtime's figure.</summary>
    private static long PeakOf(Process process)
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                {
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    {
                        // The kernel gives the figure in kB: "VmHWM:   204800 kB" is cut to
                        // "204800", and 204800 x 1024 = 209715200 bytes, which the table prints as
                        // 200.0 MB.
                        var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                        return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
                    }
                }
                return 0;
            }
            // Process caches its figures, so without Refresh later samples would repeat the first
            // one.
            process.Refresh();
            return process.PeakWorkingSet64;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            // The process has just ended; the last reading stands.
            return 0;
        }
    }

    /// <summary>
    /// Needs at least one result, as Max throws on an empty sequence; Main returns earlier when
    /// there are no levels.
    /// </summary>
    private static void PrintTable(MissionResult[] results, TimeSpan wall, int jobs)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("| Mission | Result | Time left (s) | Game time (s) | Kills | Head shots | Peak memory (MB) | Frame us median / p99 | Alloc B/frame | Wall (s) |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in results)
        {
            // The + binds tighter than ??, so the crash text appears only when Result is null.
            // Game time counts 60 frames as a second: 7200 frames print as 120.0.
            Console.WriteLine(string.Create(inv,
                $"| {r.Level} | {r.Result ?? "crash: " + r.Problem} | {r.TimeLeft:F1} | {r.Frames / 60.0:F1} | {r.Kills}/{r.Target} | {r.HeadShots} | {r.PeakBytes / 1048576.0:F1} | {r.FrameUsMedian:F1} / {r.FrameUsP99:F1} | {r.AllocBytesPerFrame:F1} | {r.WallSeconds:F2} |"));
        }
        int won = results.Count(r => r.Result == "won");
        int lost = results.Count(r => r.Result == "lost");
        // Covers a null Result and any other word: of 200 missions with 190 won and 8 lost, 2
        // remain.
        int other = results.Length - won - lost;
        Console.WriteLine();
        Console.WriteLine(string.Create(inv,
            $"{results.Length} missions: {won} won, {lost} lost, {other} without a result; {results.Sum(r => r.Kills)} kills, {results.Sum(r => r.HeadShots)} head shots; " +
            $"peak memory max {results.Max(r => r.PeakBytes) / 1048576.0:F1} MB; {wall.TotalSeconds:F1} s with {jobs} at a time"));
    }

    /// <summary>
    /// Main calls this before printing the table, so a folder that cannot be removed is only
    /// reported; an exception here would lose the results.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"soak: could not remove {dir}: {e.Message}");
        }
    }
}

/// <summary>
/// The init-only values come from the process itself and are known however the run ended. The
/// others are set from the summary and keep their defaults, 0 or null, when it could not be read.
/// </summary>
internal sealed class MissionResult
{
    public string Level { get; init; } = string.Empty;

    public int Exit { get; init; }

    public string? Result { get; set; }

    /// <summary>
    /// Null unless the summary could not be read or the exit code was not 0.
    /// </summary>
    public string? Problem { get; set; }

    public long Frames { get; set; }

    public int Kills { get; set; }

    public int Target { get; set; }

    public int HeadShots { get; set; }

    public double TimeLeft { get; set; }

    public double FrameUsMedian { get; set; }

    public double FrameUsP99 { get; set; }

    public double AllocBytesPerFrame { get; set; }

    public double WallSeconds { get; init; }

    public long PeakBytes { get; init; }
}

internal sealed class Options
{
    public const string Usage =
        "usage: dotnet run -c Release --project tools/TwinFronts.Soak -- [--jobs N] [--seed N] [--game PATH] [--only NAME]... [--keep]\n" +
        "  --jobs N     missions played at once (default: one per core)\n" +
        "  --seed N     seed of every mission (default 1)\n" +
        "  --game PATH  the game executable to run (default: build src/TwinFronts in Release)\n" +
        "  --only NAME  play only this mission (may be given more than once)\n" +
        "  --keep       keep the missions' data folders";

    public int Jobs { get; private set; } = Environment.ProcessorCount;

    public int Seed { get; private set; } = 1;

    public string? Game { get; private set; }

    /// <summary>
    /// Empty means no filter. The ordinal comparison is exact, so "Mission3" and "Mission 3" select
    /// different levels.
    /// </summary>
    public HashSet<string> Only { get; } = new(StringComparer.Ordinal);

    public bool Keep { get; private set; }

    public bool Help { get; private set; }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value so the loop does not read it as an option. With no value
            // left, i stays on the option and the message names it.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"soak: {args[i]} needs a value");
            switch (args[i])
            {
                case "--jobs":
                    // Digits only, so a sign is refused, and 0 fails the second test, since
                    // Parallel.For does not accept a limit of 0.
                    o.Jobs = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int jobs) && jobs > 0 ? jobs : throw new ArgumentException("soak: --jobs takes a whole number above 0");
                    break;
                case "--seed":
                    // A leading sign is allowed here, so -5 is a valid seed.
                    o.Seed = int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed) ? seed : throw new ArgumentException("soak: --seed takes a whole number");
                    break;
                case "--game":
                    // A relative path is resolved against the current folder, so Run gets a full
                    // path.
                    o.Game = Path.GetFullPath(Value());
                    break;
                case "--only":
                    o.Only.Add(Value());
                    break;
                case "--keep":
                    o.Keep = true;
                    break;
                case "--help":
                case "-h":
                    // Only sets a flag and parsing goes on, so an unknown option after --help
                    // still ends in an error.
                    o.Help = true;
                    break;
                default:
                    throw new ArgumentException($"soak: unknown option {args[i]}");
            }
        }
        return o;
    }
}
