/*
 * Builds the Markdown report of a simulation, one section per strategy. Markdown hands a single
 * StringBuilder to Strategy for each entry, and Strategy appends a heading, a milestone table, a
 * table per day and closing sentences on cash, packs, ads and sessions. Figures over the players
 * go through Median first and then through Clock or Whole, which print the NaN of an empty set as
 * "-". A strategy must come with at least one run, because Strategy reads the first run without
 * checking.
 */
using System.Globalization;
using System.Text;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Sim.Players;

namespace Dumbwaiter.Sim;

/// <summary>Per strategy, the median and range over the players of what they met and when, as Markdown.</summary>
internal static class Report
{
    /// <summary>
    /// Only events of these kinds become rows of the milestone table. The same list also ranks the
    /// players, so a kind added here can change the order of the rows as well.
    /// </summary>
    private static readonly MilestoneKind[] s_milestones = [MilestoneKind.Floor, MilestoneKind.BarrierMet, MilestoneKind.BarrierCleared, MilestoneKind.FirstManager];

    public static string Markdown(Dictionary<string, List<SimulationResult>> byStrategy, Configuration configuration, ShopPrices shop)
    {
        var text = new StringBuilder();
        foreach ((string strategy, List<SimulationResult> runs) in byStrategy)
        {
            Strategy(text, strategy, runs, configuration, shop);
        }

        return text.ToString();
    }

    /// <summary>
    /// Needs a non-empty list. The length in the heading is that of the first run, and the seed
    /// range is read from the first and last runs, so it holds only when the list is ordered by
    /// seed.
    /// </summary>
    private static void Strategy(StringBuilder text, string strategy, List<SimulationResult> runs, Configuration configuration, ShopPrices shop)
    {
        double hours = runs[0].SimulatedSeconds / 3600;
        text.Append(CultureInfo.InvariantCulture, $"### {strategy}: {runs.Count} players (seeds {runs[0].Seed}-{runs[^1].Seed}), {Hours(hours)}\n\n");
        text.AppendLine("| Milestone | Median | Range | Players |");
        text.AppendLine("| --- | ---: | ---: | ---: |");
        // In the order the furthest player met them; what only others met goes after.
        var order = new List<string>();
        // The sort is stable, so players with equally many milestones keep their order in the
        // list.
        foreach (SimulationResult run in runs.OrderByDescending(r => r.Events.Count(e => s_milestones.Contains(e.Kind))))
        {
            foreach (Milestone m in run.Events.Where(e => s_milestones.Contains(e.Kind)))
            {
                // The text is the identity of a milestone: two events with the same text share one
                // row, at the place where the text was first seen.
                if (!order.Contains(m.Text))
                {
                    order.Add(m.Text);
                }
            }
        }

        // OfType drops the players for whom When has no time, so median and range cover only those
        // who got there. With 6 of 10 players the median is that of the six, and the last column
        // reads 6/10.
        foreach ((string name, List<double> times) in order
            .Select(name => (name, times: runs.Select(r => r.When(name)).OfType<double>().ToList())))
        {
            text.Append("| ").Append(name)
                .Append(" | ").Append(Clock(Median(times)))
                .Append(" | ").Append(Clock(times.Min())).Append(" - ").Append(Clock(times.Max()))
                .Append(" | ").Append(times.Count.ToString(CultureInfo.InvariantCulture)).Append('/').Append(runs.Count.ToString(CultureInfo.InvariantCulture))
                .AppendLine(" |");
        }

        text.AppendLine();
        text.AppendLine("| Day | Longest wait for a floor or barrier (play) | Played | Free diamonds | Bonus diamonds | Diamonds spent | Free and bonus diamonds buy | Interstitials | Videos |");
        text.AppendLine("| ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        int maxFloor = configuration.kitchen.maxFloor;
        List<double[]> waits = runs.Select(r => r.LongestWaits(maxFloor)).ToList();
        // The shortest run sets the number of rows, which keeps both index lookups by day in
        // range: runs of 7, 7 and 6 days give 6 rows.
        int days = Math.Min(runs.Min(r => r.Days.Count), waits.Min(w => w.Length));
        for (int d = 0; d < days; d++)
        {
            List<DayTally> day = runs.Select(r => r.Days[d]).ToList();
            List<double> wait = waits.Select(w => w[d]).ToList();
            // The worth of the diamonds is worked out per player, at that player's own income,
            // before the median is taken: 120 diamonds at 30 s each count as 3600 s, printed as
            // 1:00:00.
            text.Append(CultureInfo.InvariantCulture, $"| {d + 1} | {Clock(Median(wait))} ({Clock(wait.Min())} - {Clock(wait.Max())})")
                .Append(" | ").Append(Clock(Median(day.Select(t => t.PlaySeconds))))
                .Append(" | ").Append(Whole(Median(day.Select(t => (double)t.FreeDiamonds))))
                .Append(" | ").Append(Whole(Median(day.Select(t => (double)t.BonusDiamonds))))
                .Append(" | ").Append(Whole(Median(day.Select(t => (double)t.DiamondsSpent))))
                .Append(" | ").Append(Clock(Median(day.Select(t => (t.FreeDiamonds + t.BonusDiamonds) * shop.IncomeSecondsPerDiamond(t.IdleIncome, t.IncomePerSecond)))))
                .Append(" | ").Append(Whole(Median(day.Select(t => (double)t.Interstitials))))
                .Append(" | ").Append(Whole(Median(day.Select(t => (double)t.Videos))))
                .AppendLine(" |");
        }

        text.AppendLine();
        text.Append("Cash earned (median share): sales ").Append(Share(runs, c => c.Sales))
            .Append(", away pay ").Append(Share(runs, c => c.AwayPay))
            .Append(", packs ").Append(Share(runs, c => c.Packs))
            .Append(", gifts and videos ").Append(Share(runs, c => c.Gifts)).AppendLine(".");

        List<PackPurchase> packs = runs.SelectMany(r => r.Packs).ToList();
        if (packs.Count > 0)
        {
            // The floor of 1e-9 keeps a zero income out of the division, so a pack without cash
            // gives 0 and not NaN.
            text.Append(CultureInfo.InvariantCulture, $"Cash packs: {packs.Count} bought; the cheapest paid at most {Clock(packs.Max(p => p.Cash / Math.Max(p.IncomePerSecond, 1e-9)))} of the income at the time (median {Clock(Median(packs.Select(p => p.Cash / Math.Max(p.IncomePerSecond, 1e-9))))}).\n");
        }

        // MaxBy gives null only for an empty list, which the reads of runs[0] above already rule
        // out.
        SimulationResult most = runs.MaxBy(r => r.PackMostSeconds)!;
        if (most.PackMostSeconds > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"The cheapest cash pack, at any moment of play: at most {Clock(most.PackMostSeconds)} of the sales then (at {Clock(most.PackMostAt)}, seed {most.Seed}; median of the players' most {Clock(Median(runs.Select(r => r.PackMostSeconds)))}).\n");
        }

        List<List<double>> ads = runs.Select(r => r.Interstitials).ToList();
        if (ads.Any(a => a.Count > 0))
        {
            // The first entry of each list is taken as the earliest ad, so the times must be in
            // ascending order. Players without an ad are left out of the median.
            List<double> firsts = ads.Where(a => a.Count > 0).Select(a => a[0]).ToList();
            // Each list is paired with itself shifted by one: ads at 100, 400 and 900 s give gaps
            // of 300 and 500 s. Gaps never span two players.
            List<double> gaps = ads.Where(a => a.Count > 1).SelectMany(a => a.Zip(a.Skip(1), (x, y) => y - x)).ToList();
            text.Append(CultureInfo.InvariantCulture, $"Interstitials: the first after {Clock(firsts.Min())} of play at the earliest (median {Clock(Median(firsts))})");
            text.Append(gaps.Count > 0 ? ", the shortest gap " + Clock(gaps.Min()) + " of play" : string.Empty).AppendLine(".");
        }
        else
        {
            text.AppendLine("Interstitials: none.");
        }

        if (strategy is Simulator.Casual or Simulator.Idle)
        {
            // A run shorter than a week is counted up to its own end.
            double week = Math.Min(runs[0].SimulatedSeconds, 7 * Simulator.DaySeconds);
            List<(int Empty, int Counted)> sessions = runs.Select(r => r.SessionsWithoutProgress(week, maxFloor)).ToList();
            text.Append(CultureInfo.InvariantCulture, $"Sessions of the first week without a new floor or a cleared barrier: median {Whole(Median(sessions.Select(s => (double)s.Empty)))} of {Whole(Median(sessions.Select(s => (double)s.Counted)))} (most {sessions.Max(s => s.Empty)}).\n");
        }

        text.Append(CultureInfo.InvariantCulture, $"Wall time per player {runs.Min(r => r.WallTime.TotalSeconds):0.0}-{runs.Max(r => r.WallTime.TotalSeconds):0.0} s, {runs.Sum(r => r.Frames)} frames in all.\n\n");
    }

    /// <summary>
    /// The share is taken per player and the median after that, so the printed parts need not add
    /// up to 100. Shares of 0.5, 0.6 and 0.9 print as "60.0 %", and a player who earned nothing
    /// counts as 0.
    /// </summary>
    private static string Share(List<SimulationResult> runs, Func<CashSources, double> part) =>
        (Median(runs.Select(r => part(r.Cash) / Math.Max(r.Cash.Total, 1e-9))) * 100).ToString("0.0", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Sorts a copy and takes the middle value, or the mean of the middle two for an even count: 1,
    /// 3, 5, 9 gives 4. An empty input gives NaN instead of throwing, which Clock and Whole rely
    /// on.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    /// <summary>
    /// Math.Round takes halves to the even number, so a median of 2.5 prints as 2 and 3.5 as 4.
    /// </summary>
    private static string Whole(double value) => double.IsNaN(value) ? "-" : Math.Round(value).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Whole days print as days and the rest as hours: 24 is "1 day", 48 is "2 days", 36 is "36 h".
    /// </summary>
    private static string Hours(double hours) =>
        hours % 24 == 0 ? (hours / 24).ToString(CultureInfo.InvariantCulture) + (hours == 24 ? " day" : " days") : hours.ToString("0.##", CultureInfo.InvariantCulture) + " h";

    /// <summary>h:mm:ss, and "Nd h:mm:ss" past a day, so a week-long run still reads at a glance.</summary>
    public static string Clock(double seconds)
    {
        if (double.IsNaN(seconds))
        {
            return "-";
        }

        // Has to come before the conversion below, since TimeSpan.FromSeconds throws on infinity
        // and on values beyond its range.
        if (seconds >= 1000 * Simulator.DaySeconds)
        {
            return "over 1000d";
        }

        // Rounding before the split lets the carry reach the minutes: 59.6 s becomes 0:01:00. With
        // days, 93784 s prints as "1d 2:03:04".
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        string clock = t.Hours.ToString(CultureInfo.InvariantCulture) + t.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture);
        return t.Days > 0 ? t.Days.ToString(CultureInfo.InvariantCulture) + "d " + clock : clock;
    }
}
