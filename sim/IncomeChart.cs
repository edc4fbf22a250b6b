/*
 * Draws one PNG chart comparing strategies from their simulation runs. For each strategy Save asks
 * MedianLine for the points, takes their logarithm and plots them, then uses Interpolate to set
 * the barrier markers on that line. The plot itself has a linear axis holding log10 values, so the
 * tick labels turn them back into money. Days come out of MedianLine in ascending order, which
 * Interpolate's binary search depends on.
 */
using System.Globalization;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Sim.Players;
using ScottPlot;

namespace Dumbwaiter.Sim;

/// <summary>
/// Income per second on a log scale against the days played, the median over each strategy's
/// players, one line per strategy, each barrier marked where its median player cleared it.
/// </summary>
internal static class IncomeChart
{
    public static void Save(string path, Dictionary<string, List<SimulationResult>> byStrategy)
    {
        var plot = new Plot();
        Color[] colors = [Colors.SteelBlue, Colors.DarkOrange, Colors.SeaGreen, Colors.Crimson, Colors.SlateGray, Colors.Purple];
        int index = 0;
        foreach ((string strategy, List<SimulationResult> runs) in byStrategy)
        {
            // The index advances even for a strategy skipped below, so a colour follows the
            // strategy's position; a seventh strategy gets the first colour again.
            Color color = colors[index++ % colors.Length];
            (double[] days, double[] income) = MedianLine(runs);
            // Interpolate reads y[0] and y[^1], so an empty line must not get past this point.
            if (days.Length == 0)
            {
                continue;
            }

            // MedianLine raises incomes to at least 1, so an income of 0 plots at 0 rather than at
            // minus infinity.
            double[] logIncome = income.Select(Math.Log10).ToArray();
            var line = plot.Add.ScatterLine(days, logIncome, color);
            line.LegendText = strategy;
            line.LineWidth = 2;

            for (int barrier = 1; ; barrier++)
            {
                List<double> cleared = runs.Select(r => r.When("Barrier " + barrier.ToString(CultureInfo.InvariantCulture) + " cleared")).OfType<double>().ToList();
                // A barrier is marked when more than half of the players cleared it: of 4 runs, 3
                // are enough and 2 end the loop. Later barriers are then not looked at.
                if (cleared.Count * 2 <= runs.Count)
                {
                    break;
                }

                // The median covers the players who cleared the barrier; the others are left out
                // rather than counted as late.
                double at = Report.Median(cleared) / Simulator.DaySeconds;
                double y = Interpolate(days, logIncome, at);
                var marker = plot.Add.Marker(at, y, MarkerShape.FilledTriangleUp, 9, color);
                marker.LegendText = string.Empty;
                var label = plot.Add.Text("B" + barrier.ToString(CultureInfo.InvariantCulture), at, y);
                label.LabelFontColor = color;
                label.LabelFontSize = 11;
                label.OffsetY = -6;
                label.LabelAlignment = Alignment.LowerCenter;
            }
        }

        plot.Title("Income per second (median player), barriers cleared marked B1, B2, ...");
        plot.XLabel("Days played (clock time since the new save)");
        plot.YLabel("Income per second (log scale)");
        var ticks = new ScottPlot.TickGenerators.NumericAutomatic
        {
            LabelFormatter = y => GameUtilities.Currencies.Convert(Math.Pow(10, y)),
            IntegerTicksOnly = true,
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
        };
        plot.Axes.Left.TickGenerator = ticks;
        plot.Grid.MajorLineColor = Colors.Black.WithOpacity(0.12);
        plot.Grid.MinorLineColor = Colors.Black.WithOpacity(0.05);
        plot.Axes.Bottom.Min = 0;
        plot.ShowLegend(Alignment.LowerRight);
        plot.SavePng(path, 1200, 700);
    }

    /// <summary>The median income at each sample time that every player of the strategy has.</summary>
    private static (double[] Days, double[] Income) MedianLine(List<SimulationResult> runs)
    {
        var bySlot = new SortedDictionary<long, List<double>>();
        foreach (SimulationResult run in runs)
        {
            foreach (IncomeSample sample in run.Samples)
            {
                // Samples are grouped by interval, not exact time: if SampleSeconds were 600,
                // samples at 1200 and 1210 would share slot 2.
                long slot = (long)Math.Floor(sample.Seconds / Simulator.SampleSeconds);
                if (!bySlot.TryGetValue(slot, out List<double>? values))
                {
                    bySlot[slot] = values = new List<double>();
                }

                values.Add(sample.IncomePerSecond);
            }
        }

        // A slot is kept when its samples number more than half the runs, so with 5 runs it takes
        // 3. Times reached by a minority drop out of the line.
        List<KeyValuePair<long, List<double>>> rows = bySlot.Where(p => p.Value.Count * 2 > runs.Count).ToList();
        return (
            rows.Select(p => p.Key * Simulator.SampleSeconds / Simulator.DaySeconds).ToArray(),
            rows.Select(p => Math.Max(1, Report.Median(p.Value))).ToArray());
    }

    private static double Interpolate(double[] x, double[] y, double at)
    {
        int i = Array.BinarySearch(x, at);
        if (i >= 0)
        {
            return y[i];
        }

        // A miss returns the complement of the index of the first larger element. Times outside
        // the line take its end value; between points it is linear: x 1 and 2 with y 2 and 4 give
        // 3 at 1.5.
        i = ~i;
        return i == 0 ? y[0] : i >= x.Length ? y[^1] : y[i - 1] + ((y[i] - y[i - 1]) * (at - x[i - 1]) / (x[i] - x[i - 1]));
    }
}
