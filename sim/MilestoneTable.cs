/*
 * Flattens simulation results into CSV text, one row per event, with the strategy and seed
 * repeated on each row so that it can be filtered alone.
 */
using System.Globalization;
using System.Text;
using Dumbwaiter.Sim.Players;

namespace Dumbwaiter.Sim;

/// <summary>Every event of every player as CSV for a spreadsheet.</summary>
internal static class MilestoneTable
{
    public static string Csv(IEnumerable<SimulationResult> results)
    {
        var text = new StringBuilder("strategy,seed,seconds,play_seconds,kind,milestone,income_per_second,cash,diamonds_spent\n");
        foreach (SimulationResult result in results)
        {
            foreach (Milestone m in result.Events)
            {
                // The field order must match the header. Invariant formatting keeps a decimal
                // comma from splitting a column, and R keeps full precision.
                text.Append(CultureInfo.InvariantCulture, $"{result.Strategy},{result.Seed},{m.Seconds:0.##},{m.PlaySeconds:0.##},{m.Kind},\"{m.Text}\",{m.IncomePerSecond:R},{m.Cash:R},{m.DiamondsSpent}\n");
            }
        }

        return text.ToString();
    }
}
