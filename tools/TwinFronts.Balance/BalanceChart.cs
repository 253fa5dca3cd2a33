/*
 * Turns the results of bot runs into one PNG with three plots: win rate by tier, win rate by
 * mission and the share of the time limit used. Draw adds one line per profile to each plot, then
 * a dashed tier mean for the novice, and sets titles and axes last. WinRate and MeanTimeUsed
 * reduce a group of runs to one point and return NaN for a group that has nothing to average.
 */
using ScottPlot;

namespace TwinFronts.Balance;

/// <summary>The balance chart: win rate per mission and time used against the limit, for each bot profile.</summary>
internal static class BalanceChart
{
    private static readonly Color ExpertColor = Color.FromHex("#1F77B4");
    private static readonly Color NoviceColor = Color.FromHex("#D62728");

    public static void Draw(IReadOnlyList<RunResult> results, string path)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(3);
        var byTier = multiplot.GetPlot(0);
        var wins = multiplot.GetPlot(1);
        var time = multiplot.GetPlot(2);

        // The mission numbers come from the runs of both profiles, so the lines of both share the
        // same x positions even if one profile skipped a mission.
        var numbers = results.Select(r => r.Number).Distinct().Order().ToArray();
        double[] xs = numbers.Select(n => (double)n).ToArray();
        foreach (var (profile, color) in new[] { ("expert", ExpertColor), ("novice", NoviceColor) })
        {
            var runs = results.Where(r => r.Profile == profile).ToList();
            // A profile without runs is left out entirely, so it gets no legend entry either.
            if (runs.Count == 0)
                continue;
            double[] rate = numbers.Select(n => WinRate(runs.Where(r => r.Number == n))).ToArray();
            var line = wins.Add.Scatter(xs, rate, color);
            line.LegendText = $"{profile} (both worlds)";
            line.LineWidth = 1.5f;
            line.MarkerSize = 4;

            double[] tiers = runs.Select(r => r.Tier).Distinct().Order().Select(t => (double)t).ToArray();
            // The tiers became doubles for the plot's x axis; they started as whole numbers, so
            // the cast back compares exactly.
            double[] tierRate = tiers.Select(t => WinRate(runs.Where(r => r.Tier == (int)t))).ToArray();
            var tierLine = byTier.Add.Scatter(tiers, tierRate, color);
            tierLine.LegendText = profile;
            tierLine.LineWidth = 2.5f;
            tierLine.MarkerSize = 7;

            double[] used = numbers.Select(n => MeanTimeUsed(runs.Where(r => r.Number == n))).ToArray();
            var usedLine = time.Add.Scatter(xs, used, color);
            usedLine.LegendText = $"{profile}, won runs";
            usedLine.LineWidth = 1.5f;
            usedLine.MarkerSize = 4;
        }
        var novice = results.Where(r => r.Profile == "novice").ToList();
        if (novice.Count > 0)
        {
            // The tier's mean shows the trend under the noise of a few seeds per mission.
            var tierRate = novice.GroupBy(r => r.Tier).ToDictionary(g => g.Key, g => WinRate(g));
            // Each mission gets the win rate of all novice runs in its tier, so the dashed line is
            // level across missions of one tier and steps where the tier changes.
            double[] tierMean = numbers.Select(n => tierRate[results.First(r => r.Number == n).Tier]).ToArray();
            var tierLine = wins.Add.Scatter(xs, tierMean, NoviceColor.WithAlpha(0.45));
            tierLine.LegendText = "novice, mean of the mission's tier";
            tierLine.LinePattern = LinePattern.Dashed;
            tierLine.MarkerSize = 0;
        }

        byTier.Title("Win rate by mission tier (kill target 5 in tier 0 up to 20 in tier 14)");
        byTier.Axes.Left.Label.Text = "win rate";
        byTier.Axes.Bottom.Label.Text = "tier";
        // The x range is fixed to tiers 0 to 14 with half a tier on each side. The y range goes a
        // little beyond 0 and 1, so markers at either end are not cut by the frame.
        byTier.Axes.SetLimits(-0.5, 14.5, -0.05, 1.1);
        byTier.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        byTier.ShowLegend(Alignment.LowerLeft);

        wins.Title("Win rate per mission");
        wins.Axes.Left.Label.Text = "win rate";
        wins.Axes.Bottom.Label.Text = "mission number";
        // The axis ends one past the highest mission number; without results there is no last
        // element to read, and 1 stands in.
        wins.Axes.SetLimits(0, numbers.Length == 0 ? 1 : numbers[^1] + 1, -0.05, 1.1);
        wins.ShowLegend(Alignment.LowerLeft);

        // Times are plotted as a share of each mission's own limit, so one line at 1.0 marks the
        // limit for all missions.
        var limit = time.Add.HorizontalLine(1.0, 1, Colors.Gray, LinePattern.Dotted);
        limit.LegendText = "time limit";
        time.Title("Time used / time limit (mean of the won runs)");
        time.Axes.Left.Label.Text = "share of the clock";
        time.Axes.Bottom.Label.Text = "mission number";
        time.Axes.SetLimits(0, numbers.Length == 0 ? 1 : numbers[^1] + 1, 0, 1.1);
        time.ShowLegend(Alignment.UpperLeft);

        multiplot.SavePng(path, 1400, 1250);
    }

    private static double WinRate(IEnumerable<RunResult> runs)
    {
        // An empty group gives NaN and not 0, so a mission that was not played does not look like
        // one that was always lost. The cast avoids integer division: 3 wins in 4 runs give 0.75,
        // not 0.
        var list = runs.ToList();
        return list.Count == 0 ? double.NaN : (double)list.Count(r => r.Won) / list.Count;
    }

    private static double MeanTimeUsed(IEnumerable<RunResult> runs)
    {
        // Lost runs are left out, so the figure tells how tight the wins were. Average throws on
        // an empty sequence, hence the check for a mission without a win.
        var won = runs.Where(r => r.Won).ToList();
        return won.Count == 0 ? double.NaN : won.Average(r => r.TimeUsedShare);
    }
}
