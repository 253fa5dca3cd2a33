/*
 * Measures how the novice bot fares with each gun by playing sampled missions in child processes
 * of the game, then writes a CSV, a Markdown report and a chart. Run crosses the guns with the
 * sampled missions, both worlds and the seeds, and hands each job to Program.PlayOne, which calls
 * Arm on the run's own data folder before the game starts. Finished runs gather in one list under
 * a lock. They are sorted before anything is written, so the order in which processes finish does
 * not show in the output.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using TwinFronts.Engine;
using TwinFronts.Game;

namespace TwinFronts.Balance;

/// <summary>
/// The arsenal's balance: the novice bot with each gun in hand (the option on, only that gun
/// bought and equipped; the standard rifle as the yardstick) on the first mission of every tier
/// in both worlds, a few seeds each.
/// </summary>
internal static class ArsenalBalance
{
    /// <summary>0 stands for the standard rifle, with the arsenal off; 1 to 6 for the shop's guns.</summary>
    internal static readonly int[] Guns = [0, 1, 2, 3, 4, 5, 6];

    /// <summary>
    /// The guns count from 1 and the shop's list from 0, so gun 1 reads index 0; gun 0 has to be
    /// caught first or it would read index -1.
    /// </summary>
    internal static string NameOf(int gun) => gun == 0 ? "Standard rifle" : ShopItems.Guns[gun - 1].Name;

    /// <summary>The lowest mission number of each tier, so every tier is sampled once per world.</summary>
    internal static IReadOnlyList<int> SampleMissions()
    {
        // Walks the missions from the highest number down, and each one overwrites its tier's
        // entry, so the lowest number is what stays. If missions 1 and 2 share a tier, 2 is stored
        // first and 1 then replaces it.
        var first = new SortedDictionary<int, int>();
        for (int n = MissionCatalogue.MissionsPerWorld; n >= 1; n--)
            first[MissionCatalogue.LookupMission("Mission" + n.ToString(CultureInfo.InvariantCulture))!.Value.Tier] = n;
        // The values come out in tier order; sorting them again lists the missions by number even
        // if tiers do not rise with it.
        return first.Values.Order().ToList();
    }

    private static void Arm(string folder, int gun)
    {
        // The rifle's folder is left without any settings, so that run plays on the game's
        // defaults.
        if (gun == 0)
            return;
        var store = new SettingsStore();
        store.SetInt(ArsenalKeys.Enabled, 1);
        store.SetInt(GameKeys.IsGunSold(gun), 1);
        store.SetInt(ArsenalKeys.EquippedGun, gun);
        // The settings must be in the folder before this returns, because PlayOne starts the game
        // as soon as the callback ends.
        new SettingsFile(store, folder, new Log()).Flush();
    }

    /// <summary>
    /// Expects outDir to exist already. A run that fails makes the loop throw, so no report is
    /// written from partial results; losing missions does not change the return value.
    /// </summary>
    public static async Task<int> Run(string exe, string outDir, int seeds, int parallel)
    {
        var missions = SampleMissions();
        var jobs = new List<(int Gun, string Level, int Seed)>();
        foreach (int gun in Guns)
        {
            foreach (int n in missions)
            {
                // The space picks the world: PlayOne counts "Mission7" as world 1 and "Mission 7"
                // as world 2.
                foreach (var level in new[] { "Mission" + n, "Mission " + n })
                {
                    // Every gun gets the same seeds, so the guns are compared on equal runs. With
                    // 5 seeds, one sampled mission gives 7 guns x 2 worlds x 5 = 70 runs.
                    for (int s = 1; s <= seeds; s++)
                        jobs.Add((gun, level, s));
                }
            }
        }
        var scratch = Directory.CreateTempSubdirectory("twinfronts-arsenal-");
        var results = new List<(int Gun, RunResult Run)>();
        var clock = Stopwatch.StartNew();
        try
        {
            // ParallelOptions rejects a limit of 0, and takes -1 as no limit, so anything below 1
            // becomes 1.
            await Parallel.ForEachAsync(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallel) }, async (job, token) =>
            {
                // The tag keeps the guns' data folders apart; level, profile and seed alone are
                // the same for all seven.
                var run = await Program.PlayOne(exe, scratch.FullName, job.Level, "novice", job.Seed, token, "-gun" + job.Gun, folder => Arm(folder, job.Gun));
                lock (results)
                {
                    // List is not safe for concurrent adds. Testing the count inside the same lock
                    // also prints each progress line once.
                    results.Add((job.Gun, run));
                    if (results.Count % 50 == 0 || results.Count == jobs.Count)
                        Console.Error.WriteLine($"balance: {results.Count}/{jobs.Count} arsenal runs, {clock.Elapsed.TotalSeconds:0} s");
                }
            });
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
        // The mission number is not needed as a key, since a tier has one sampled mission per
        // world.
        results.Sort((a, b) => (a.Gun, a.Run.Tier, a.Run.World, a.Run.Seed).CompareTo((b.Gun, b.Run.Tier, b.Run.World, b.Run.Seed)));
        File.WriteAllText(Path.Combine(outDir, "balance-arsenal.csv"), Csv(results));
        var report = Report(results, missions, seeds, parallel, clock.Elapsed);
        File.WriteAllText(Path.Combine(outDir, "balance-arsenal.md"), report);
        ArsenalChart.Draw(results, Path.Combine(outDir, "balance-arsenal.png"));
        Console.WriteLine(report);
        Console.Error.WriteLine($"balance: wrote balance-arsenal.md, balance-arsenal.csv and balance-arsenal.png to {outDir} in {clock.Elapsed.TotalSeconds:0} s");
        return 0;
    }

    private static string Csv(List<(int Gun, RunResult Run)> results)
    {
        var sb = new StringBuilder("gun,name,level,number,world,tier,seed,won,kills,target,timeLeft,shotsFired,hits,damageTaken,died\n");
        foreach (var (gun, r) in results)
        {
            // The values must follow the header's column order. The invariant culture keeps a
            // decimal comma from splitting timeLeft in two.
            sb.Append(CultureInfo.InvariantCulture,
                $"{gun},\"{NameOf(gun)}\",\"{r.Level}\",{r.Number},{r.World},{r.Tier},{r.Seed},{(r.Won ? 1 : 0)},{r.Kills},{r.Target},{r.TimeLeft:0.0},{r.ShotsFired},{r.Hits},{r.DamageTaken:0},{(r.Died ? 1 : 0)}\n");
        }
        return sb.ToString();
    }

    /// <summary>The tiers counted as the first missions, where no gun should do worse for a novice than the rifle.</summary>
    internal const int FirstTiers = 3;

    private static string Report(List<(int Gun, RunResult Run)> results, IReadOnlyList<int> missions, int seeds, int parallel, TimeSpan took)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Arsenal balance");
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture,
            $"The novice bot with each gun in hand (the arsenal on, only that gun bought and equipped; the standard rifle with the option off), on the first mission of every tier in both worlds (missions {string.Join(", ", missions)}), {seeds} seeds each: {results.Count} runs on {parallel} parallel processes in {took.TotalSeconds:0} s.");
        sb.AppendLine();
        sb.AppendLine($"| Gun | All tiers | First missions (tiers 0-{FirstTiers - 1}) | Deaths | Hit rate |");
        sb.AppendLine("|---|---|---|---|---|");
        foreach (var g in results.GroupBy(r => r.Gun).OrderBy(g => g.Key))
        {
            var runs = g.Select(r => r.Run).ToList();
            // Summed as long because Sum over int throws on overflow.
            long shots = runs.Sum(r => (long)r.ShotsFired), hits = runs.Sum(r => (long)r.Hits);
            sb.AppendLine(CultureInfo.InvariantCulture,
                $"| {NameOf(g.Key)} | {Program.Percent(runs)} | {Program.Percent(runs.Where(r => r.Tier < FirstTiers))} | {runs.Count(r => r.Died)} | {(shots == 0 ? "-" : (100.0 * hits / shots).ToString("0", CultureInfo.InvariantCulture) + "%")} |");
        }
        sb.AppendLine();
        sb.AppendLine("## Win rate by tier");
        sb.AppendLine();
        // Taken over all guns, so each row below has the same columns as the header.
        var tiers = results.Select(r => r.Run.Tier).Distinct().Order().ToList();
        sb.AppendLine("| Gun | " + string.Join(" | ", tiers.Select(t => "T" + t.ToString(CultureInfo.InvariantCulture))) + " |");
        sb.AppendLine("|---|" + string.Concat(tiers.Select(_ => "---|")));
        foreach (var g in results.GroupBy(r => r.Gun).OrderBy(g => g.Key))
        {
            sb.AppendLine("| " + NameOf(g.Key) + " | " + string.Join(" | ", tiers.Select(t =>
            {
                // With 5 seeds a cell covers 2 worlds x 5 = 10 runs, so 7 wins read "7/10".
                var runs = g.Where(r => r.Run.Tier == t).ToList();
                return string.Create(CultureInfo.InvariantCulture, $"{runs.Count(r => r.Run.Won)}/{runs.Count}");
            })) + " |");
        }
        return sb.ToString();
    }
}
