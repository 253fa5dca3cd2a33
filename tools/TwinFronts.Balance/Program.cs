/*
 * Plays missions with the expert and novice bots in separate processes of the game and turns the
 * results into a CSV, a Markdown report and a chart. Main parses the options, finds the
 * repository, gets an executable, then either hands over to ArsenalBalance or builds its own job
 * list. PlayOne serves both paths: it runs one game in its own data folder and reads the JSON
 * summary from standard output. Results are collected under a lock and sorted before the writers
 * see them, and the scratch folder is deleted once the runs end, whether or not they succeeded.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using TwinFronts.Game;
using TwinFronts.Tools;

namespace TwinFronts.Balance;

/// <summary>One bot-played mission: what the summary said at the end.</summary>
internal sealed record RunResult(
    string Level, int Number, int World, int Tier, string Profile, int Seed, bool Won, int Kills, int Target,
    float TimeLimit, float TimeLeft, int ShotsFired, int Hits, float DamageTaken, int HealthPacksUsed, bool Died)
{
    /// <summary>Share of the clock used when the mission ended (a death ends it early).</summary>
    public double TimeUsedShare => Math.Clamp((TimeLimit - TimeLeft) / TimeLimit, 0.0, 1.0);
}

/// <summary>
/// Plays every mission with both bot profiles, each run a process of the built game with its own
/// data folder, as many at once as there are cores, and writes a table, the raw runs and a chart.
/// </summary>
internal static class Program
{
    /// <summary>
    /// The initial values are what a call without options uses; Parse overwrites only what is
    /// named.
    /// </summary>
    private sealed class Settings
    {
        public int NoviceSeeds = 5;
        public int ExpertSeeds = 1;
        public int Jobs = Environment.ProcessorCount;
        public int FirstMission = 1;
        public int LastMission = MissionCatalogue.MissionsPerWorld;
        public string? OutDirectory;
        public string? Executable;
        public bool Arsenal;
        public int ArsenalSeeds = 5;
    }

    /// <summary>
    /// Returns 2 for bad options or a missing repository, 1 when no executable could be built, and
    /// 0 once the files are written, whatever the bots' win rates.
    /// </summary>
    private static async Task<int> Main(string[] args)
    {
        Settings settings;
        try
        {
            settings = Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"balance: {e.Message}");
            Console.Error.WriteLine("usage: [--novice-seeds N] [--expert-seeds N] [--jobs N] [--missions A-B] [--out DIR] [--exe PATH] [--arsenal [--arsenal-seeds N]]");
            return 2;
        }
        // Needed even when --exe is given, because the default output folder lies under the
        // repository.
        var root = GameBuild.FindRepository();
        if (root == null)
        {
            Console.Error.WriteLine("balance: TwinFronts.sln not found above the current folder");
            return 2;
        }
        var exe = settings.Executable ?? GameBuild.Build(root, "balance");
        if (exe == null)
            return 1;
        string outDir = settings.OutDirectory ?? Path.Combine(root, "docs");
        Directory.CreateDirectory(outDir);
        // This mode replaces the ordinary pass. It picks its own missions and plays only the
        // novice, so --missions, --novice-seeds and --expert-seeds have no effect on it.
        if (settings.Arsenal)
            return await ArsenalBalance.Run(exe, outDir, settings.ArsenalSeeds, settings.Jobs);

        var jobs = new List<(string Level, string Profile, int Seed)>();
        for (int n = settings.FirstMission; n <= settings.LastMission; n++)
        {
            // Both spellings are separate levels: without the space world 1, with it world 2.
            foreach (var level in new[] { "Mission" + n, "Mission " + n })
            {
                // A seed count of 0 adds no jobs for that profile, and its table cells then show
                // "-". With the defaults each mission gives 2 x (1 + 5) = 12 runs.
                for (int s = 1; s <= settings.ExpertSeeds; s++)
                    jobs.Add((level, "expert", s));
                for (int s = 1; s <= settings.NoviceSeeds; s++)
                    jobs.Add((level, "novice", s));
            }
        }
        // The longest missions first, so the last minutes are not spent waiting on one of them.
        jobs.Sort((a, b) => MissionCatalogue.LookupMission(b.Level)!.Value.TimeLimit.CompareTo(MissionCatalogue.LookupMission(a.Level)!.Value.TimeLimit));

        var scratch = Directory.CreateTempSubdirectory("twinfronts-balance-");
        var results = new List<RunResult>();
        var clock = Stopwatch.StartNew();
        int done = 0;
        try
        {
            // When one run throws, no further jobs start and the token is cancelled for those
            // under way. The exception leaves Main after the cleanup, before any output file is
            // written.
            await Parallel.ForEachAsync(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, settings.Jobs) }, async (job, token) =>
            {
                var result = await PlayOne(exe, scratch.FullName, job.Level, job.Profile, job.Seed, token);
                // Guards both the list and the counter, so the progress count always matches the
                // results stored.
                lock (results)
                {
                    results.Add(result);
                    done++;
                    if (done % 50 == 0 || done == jobs.Count)
                        Console.Error.WriteLine($"balance: {done}/{jobs.Count} runs, {clock.Elapsed.TotalSeconds:0} s");
                }
            });
        }
        finally
        {
            scratch.Delete(recursive: true);
        }

        // Parallel runs finish in varying order; sorting makes the CSV rows comparable between
        // passes. Report also relies on world 1 coming first.
        results.Sort((a, b) => (a.World, a.Number, a.Profile, a.Seed).CompareTo((b.World, b.Number, b.Profile, b.Seed)));
        File.WriteAllText(Path.Combine(outDir, "balance.csv"), Csv(results));
        File.WriteAllText(Path.Combine(outDir, "balance.md"), Report(results, settings, clock.Elapsed));
        BalanceChart.Draw(results, Path.Combine(outDir, "balance.png"));
        // Only the tier table goes to standard output. Progress goes to standard error, so the
        // table can be redirected on its own.
        Console.WriteLine(TierTable(results));
        Console.Error.WriteLine($"balance: wrote balance.md, balance.csv and balance.png to {outDir} in {clock.Elapsed.TotalSeconds:0} s");
        return 0;
    }

    /// <summary>
    /// Throws ArgumentException for any bad input, which Main turns into a message and the usage
    /// line. When an option is repeated, the last one counts.
    /// </summary>
    private static Settings Parse(string[] args)
    {
        var s = new Settings();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop does not read it as an option. When nothing
            // follows, i has not moved and the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            // NumberStyles.None refuses signs and spaces, so "-1" and "+5" both fail. Next has
            // already moved i by the time this throws, which is why the option's name is at i - 1.
            int Count(int min) => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= min
                ? v : throw new ArgumentException($"{args[i - 1]} needs a whole number of at least {min}");
            switch (args[i])
            {
                case "--novice-seeds": s.NoviceSeeds = Count(0); break;
                case "--expert-seeds": s.ExpertSeeds = Count(0); break;
                case "--jobs": s.Jobs = Count(1); break;
                case "--out": s.OutDirectory = Next(); break;
                case "--exe": s.Executable = Next(); break;
                case "--arsenal": s.Arsenal = true; break;
                case "--arsenal-seeds": s.ArsenalSeeds = Count(1); break;
                case "--missions":
                    var parts = Next().Split('-');
                    // "3-7" gives missions 3 to 7. A single "5" has one part, which is both first
                    // and last, so only mission 5 is played. "-5" splits into an empty part and
                    // "5", and the empty part fails to parse.
                    if (parts.Length is < 1 or > 2
                        || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out s.FirstMission)
                        || !int.TryParse(parts[^1], CultureInfo.InvariantCulture, out s.LastMission)
                        || s.FirstMission < 1 || s.LastMission > MissionCatalogue.MissionsPerWorld || s.FirstMission > s.LastMission)
                        throw new ArgumentException("--missions takes A-B with 1 <= A <= B <= 100");
                    break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return s;
    }

    /// <summary>One bot-played run; <paramref name="prepare"/>, when given, sets up the run's data folder first.</summary>
    internal static async Task<RunResult> PlayOne(string exe, string scratch, string level, string profile, int seed, CancellationToken token, string? tag = null, Action<string>? prepare = null)
    {
        // Concurrent runs must not share a folder. "Mission 7" becomes Mission_7 while "Mission7"
        // stays as it is, so the two worlds remain distinct, as in Mission_7-novice-3-gun2.
        var data = Path.Combine(scratch, $"{level.Replace(' ', '_')}-{profile}-{seed}{tag}");
        Directory.CreateDirectory(data);
        // Has to come after the folder is made and before the game starts, so that the game finds
        // what the callback wrote.
        prepare?.Invoke(data);
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each entry as one argument, so the space in "Mission 7" needs no
        // quoting.
        foreach (var a in new[] { "--headless", "--scene", level, "--autoplay", profile, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--summary", "--data-dir", data })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both reads start before the wait. A game that filled a pipe nobody was reading would
        // block, and the wait would never end.
        var stdout = process.StandardOutput.ReadToEndAsync(token);
        var stderr = process.StandardError.ReadToEndAsync(token);
        await process.WaitForExitAsync(token);
        string text = await stdout;
        // The text is dropped, but the read must finish before the process is disposed.
        await stderr;
        // Checked before parsing, so a crashed game is reported by level, profile and seed rather
        // than as broken JSON.
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{level} {profile} seed {seed} ended with exit code {process.ExitCode}");
        // Standard output must hold one JSON document and nothing else; any other text makes Parse
        // throw.
        using var json = JsonDocument.Parse(text);
        var mission = json.RootElement.GetProperty("mission");
        var combat = json.RootElement.GetProperty("combat");
        // The tier and time limit come from the catalogue, not from the summary. A level the
        // catalogue does not know throws here.
        var tier = MissionCatalogue.LookupMission(level)!.Value;
        MissionCatalogue.TryGetMissionNumber(level, out int number);
        // The property names must match the game's summary exactly, since GetProperty throws on a
        // missing one. A null diedAfter means the player survived, so that key has to be present
        // even then.
        return new RunResult(
            level, number, level.Contains(' ', StringComparison.Ordinal) ? 2 : 1, tier.Tier, profile, seed,
            mission.GetProperty("result").GetString() == "won",
            mission.GetProperty("EnimesToKill").GetInt32(), mission.GetProperty("target").GetInt32(),
            tier.TimeLimit, mission.GetProperty("time").GetSingle(),
            combat.GetProperty("shotsFired").GetInt32(), combat.GetProperty("hits").GetInt32(),
            combat.GetProperty("damageTaken").GetSingle(), combat.GetProperty("healthPacksUsed").GetInt32(),
            combat.GetProperty("diedAfter").ValueKind != JsonValueKind.Null);
    }

    private static string Csv(List<RunResult> results)
    {
        // The names here and the values in the loop below are matched by position only, so a new
        // column must go into both at the same place.
        var sb = new StringBuilder("level,number,world,tier,profile,seed,won,kills,target,timeLimit,timeLeft,timeUsedShare,shotsFired,hits,damageTaken,healthPacksUsed,died\n");
        foreach (var r in results)
        {
            sb.Append(CultureInfo.InvariantCulture,
                $"\"{r.Level}\",{r.Number},{r.World},{r.Tier},{r.Profile},{r.Seed},{(r.Won ? 1 : 0)},{r.Kills},{r.Target},{r.TimeLimit:0},{r.TimeLeft:0.0},{r.TimeUsedShare:0.000},{r.ShotsFired},{r.Hits},{r.DamageTaken:0},{r.HealthPacksUsed},{(r.Died ? 1 : 0)}\n");
        }
        return sb.ToString();
    }

    private static string Seeds(int n) => n == 1 ? "1 seed" : string.Create(CultureInfo.InvariantCulture, $"{n} seeds");

    /// <summary>
    /// Gives 7 wins in 10 runs as "70% (7/10)". No runs give "-", which keeps "not played" apart
    /// from 0%. The query is turned into a list first, so it is not run again for each count.
    /// </summary>
    internal static string Percent(IEnumerable<RunResult> runs)
    {
        var list = runs.ToList();
        return list.Count == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * list.Count(r => r.Won) / list.Count:0}% ({list.Count(r => r.Won)}/{list.Count})");
    }

    /// <summary>
    /// Losses are left out, as a lost run says nothing about how fast a mission is won. Average
    /// throws on an empty list, hence the "-" when nothing was won.
    /// </summary>
    private static string MeanShare(IEnumerable<RunResult> runs)
    {
        var won = runs.Where(r => r.Won).ToList();
        return won.Count == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{won.Average(r => r.TimeUsedShare):0.00}");
    }

    /// <summary>A run lost on the clock: not won, and the player still alive.</summary>
    private static bool OutOfTime(RunResult r) => !r.Won && !r.Died;

    /// <summary>
    /// Used for both the console and the report. A tier without runs gets no row, so a narrow
    /// --missions range gives a short table.
    /// </summary>
    private static string TierTable(List<RunResult> results)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| Tier | Kills | Time limit (s) | Expert wins | Expert time used | Novice wins | Novice time used | Novice deaths | Novice out of time | Novice hit rate |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var g in results.GroupBy(r => r.Tier).OrderBy(g => g.Key))
        {
            var tier = MissionCatalogue.Tier(g.Key);
            var novice = g.Where(r => r.Profile == "novice").ToList();
            var expert = g.Where(r => r.Profile == "expert").ToList();
            // The hit rate pools all shots of the tier, so runs with many shots weigh more than
            // they would in a mean of each run's rate. Long sums avoid the overflow exception of
            // an int Sum.
            long shots = novice.Sum(r => (long)r.ShotsFired), hits = novice.Sum(r => (long)r.Hits);
            sb.AppendLine(CultureInfo.InvariantCulture,
                $"| {g.Key} | {tier.KillTarget} | {tier.TimeLimit:0} | {Percent(expert)} | {MeanShare(expert)} | {Percent(novice)} | {MeanShare(novice)} | {novice.Count(r => r.Died)} | {novice.Count(OutOfTime)} | {(shots == 0 ? "-" : (100.0 * hits / shots).ToString("0", CultureInfo.InvariantCulture) + "%")} |");
        }
        return sb.ToString();
    }

    private static string Report(List<RunResult> results, Settings settings, TimeSpan took)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Mission balance");
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture,
            $"Every mission of missions {settings.FirstMission} to {settings.LastMission} in both worlds, played headless by the expert bot ({Seeds(settings.ExpertSeeds)} each) and the novice bot ({Seeds(settings.NoviceSeeds)} each), {results.Count} runs on {settings.Jobs} parallel processes in {took.TotalSeconds:0} s.");
        sb.AppendLine("Time used is the share of the mission's clock gone when it was won (mean over the wins).");
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Overall: expert {Percent(results.Where(r => r.Profile == "expert"))}, novice {Percent(results.Where(r => r.Profile == "novice"))}.");
        var novices = results.Where(r => r.Profile == "novice").ToList();
        // The two counts cannot overlap, because OutOfTime excludes runs in which the player died.
        sb.AppendLine(CultureInfo.InvariantCulture,
            $"Novice losses: {novices.Count(r => r.Died)} killed, {novices.Count(OutOfTime)} out of time (of {novices.Count} runs).");
        sb.AppendLine();
        sb.AppendLine("## By tier");
        sb.AppendLine();
        sb.Append(TierTable(results));
        sb.AppendLine();
        sb.AppendLine("## By mission");
        sb.AppendLine();
        sb.AppendLine("| Mission | Tier | World 1 expert | World 1 novice | World 2 expert | World 2 novice | Novice time used |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        // A mission number groups both worlds into one row.
        foreach (var g in results.GroupBy(r => r.Number).OrderBy(g => g.Key))
        {
            var w1 = g.Where(r => r.World == 1).ToList();
            var w2 = g.Where(r => r.World == 2).ToList();
            // The tier is read from the group's first run, which the earlier sort makes a world 1
            // run. The last column averages the novice's wins over both worlds.
            sb.AppendLine(CultureInfo.InvariantCulture,
                $"| {g.Key} | {g.First().Tier} | {Percent(w1.Where(r => r.Profile == "expert"))} | {Percent(w1.Where(r => r.Profile == "novice"))} | {Percent(w2.Where(r => r.Profile == "expert"))} | {Percent(w2.Where(r => r.Profile == "novice"))} | {MeanShare(g.Where(r => r.Profile == "novice"))} |");
        }
        return sb.ToString();
    }
}
