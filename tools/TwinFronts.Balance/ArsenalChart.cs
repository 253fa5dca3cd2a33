/*
 * Draws the arsenal results as one PNG with two plots: paired bars per gun, and a line per gun
 * over the tiers. One loop over ArsenalBalance.Guns fills both, so a gun's place in that array
 * sets its bar position and its line colour. The win rates are fractions from 0 to 1, and only the
 * bar labels turn them into percentages.
 */
using ScottPlot;

namespace TwinFronts.Balance;

/// <summary>The arsenal's chart: the novice's win rate with each gun, over all sampled missions and the first ones, and by tier.</summary>
internal static class ArsenalChart
{
    public static void Draw(IReadOnlyList<(int Gun, RunResult Run)> results, string path)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        var byGun = multiplot.GetPlot(0);
        var byTier = multiplot.GetPlot(1);

        var guns = ArsenalBalance.Guns;
        var palette = new ScottPlot.Palettes.Category10();
        var bars = new List<Bar>();
        for (int i = 0; i < guns.Length; i++)
        {
            // Each gun takes three units of the axis: gun index 2 has bars at 6 and 7, its tick at
            // 6.5, and 8 stays empty as a gap.
            var runs = results.Where(r => r.Gun == guns[i]).Select(r => r.Run).ToList();
            var first = runs.Where(r => r.Tier < ArsenalBalance.FirstTiers).ToList();
            bars.Add(new Bar { Position = i * 3, Value = WinRate(runs), FillColor = palette.GetColor(0), Label = Percent(runs) });
            bars.Add(new Bar { Position = i * 3 + 1, Value = WinRate(first), FillColor = palette.GetColor(1), Label = Percent(first) });

            double[] tiers = runs.Select(r => r.Tier).Distinct().Order().Select(t => (double)t).ToArray();
            // The tiers became doubles for the plot; they started as ints, so the cast back
            // matches exactly.
            var line = byTier.Add.Scatter(tiers, tiers.Select(t => WinRate(runs.Where(r => r.Tier == (int)t))).ToArray(), palette.GetColor(i));
            line.LegendText = ArsenalBalance.NameOf(guns[i]);
            line.LineWidth = guns[i] == 0 ? 3f : 1.5f;
            line.MarkerSize = 5;
        }
        var plotted = byGun.Add.Bars(bars);
        plotted.ValueLabelStyle.FontSize = 11;
        byGun.Axes.Bottom.SetTicks(guns.Select((_, i) => i * 3 + 0.5).ToArray(), guns.Select(ArsenalBalance.NameOf).ToArray());
        // Seven guns give -1 to 20, with the last bars at 18 and 19. The height above 1 leaves
        // room for the label over a full bar.
        byGun.Axes.SetLimits(-1, guns.Length * 3 - 1, 0, 1.15);
        byGun.Title($"Novice win rate by gun: all sampled missions (blue) and the first ones, tiers 0-{ArsenalBalance.FirstTiers - 1} (orange)");
        byGun.Axes.Left.Label.Text = "win rate";
        byGun.Legend.IsVisible = false;

        byTier.Title("Novice win rate by tier and gun");
        byTier.Axes.Left.Label.Text = "win rate";
        byTier.Axes.Bottom.Label.Text = "tier";
        // The range is fixed to show tiers 0 to 14; a higher tier would fall outside the view. The
        // margin below 0 keeps markers at a zero win rate whole.
        byTier.Axes.SetLimits(-0.5, 14.5, -0.05, 1.1);
        byTier.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        byTier.ShowLegend(Alignment.LowerLeft);

        multiplot.SavePng(path, 1400, 1000);
    }

    /// <summary>
    /// No runs count as 0, which avoids a 0/0 that would give NaN.
    /// </summary>
    private static double WinRate(IReadOnlyCollection<RunResult> runs) =>
        runs.Count == 0 ? 0 : (double)runs.Count(r => r.Won) / runs.Count;

    /// <summary>
    /// Takes lazy queries. The list it makes binds to the overload above, so this does not call
    /// itself.
    /// </summary>
    private static double WinRate(IEnumerable<RunResult> runs) => WinRate(runs.ToList());

    private static string Percent(IReadOnlyCollection<RunResult> runs) => $"{100 * WinRate(runs):0}%";
}
