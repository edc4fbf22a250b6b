/*
 * Turns a finished simulation result into text: Markdown walks its Table and formats amounts with
 * the game's own currency conversion, while Csv walks its Events and keeps the plain numbers.
 */
using System.Globalization;
using System.Text;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Simulation;

namespace Dumbwaiter.Sim;

/// <summary>The run as a Markdown table for people, and every event as CSV for a spreadsheet.</summary>
internal static class MilestoneTable
{
    public static string Markdown(SimulationResult result)
    {
        var text = new StringBuilder();
        text.AppendLine("| Time | Milestone | Income/s | Cash | Diamonds spent |");
        text.AppendLine("| ---: | --- | ---: | ---: | ---: |");
        foreach (Milestone m in result.Table)
        {
            text.Append("| ").Append(Clock(m.Seconds))
                .Append(" | ").Append(m.Text)
                .Append(" | ").Append(GameUtilities.Currencies.Convert(m.IncomePerSecond))
                .Append(" | ").Append(GameUtilities.Currencies.Convert(m.Cash))
                .Append(" | ").Append(m.DiamondsSpent.ToString(CultureInfo.InvariantCulture))
                .AppendLine(" |");
        }

        return text.ToString();
    }

    public static string Csv(SimulationResult result)
    {
        var text = new StringBuilder("seconds,kind,milestone,income_per_second,cash,diamonds_spent\n");
        foreach (Milestone m in result.Events)
        {
            // The R format writes numbers that parse back to the same value. Invariant culture
            // keeps a decimal comma from splitting a column, and the quotes do the same for commas
            // in the text.
            text.Append(CultureInfo.InvariantCulture, $"{m.Seconds:0.##},{m.Kind},\"{m.Text}\",{m.IncomePerSecond:R},{m.Cash:R},{m.DiamondsSpent}\n");
        }

        return text.ToString();
    }

    /// <summary>h:mm:ss, so a day-long run still reads at a glance.</summary>
    private static string Clock(double seconds)
    {
        // Rounded first so that seconds carry over: 59.6 becomes 60 and reads 0:01:00.
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        // Hours come from the total because a TimeSpan's own hour part wraps at 24: 90061 s reads
        // 25:01:01.
        return ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + t.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture);
    }
}
