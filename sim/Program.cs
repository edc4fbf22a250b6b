/*
 * Picks one of two roles from the command line and turns the outcome into an exit code. As a
 * worker it runs one Simulator and writes its result as JSON; otherwise it hands the options to
 * PlayerPool, waits for the results and prints the report with a timing line. Exit code 2 means
 * missing or unreadable arguments, 1 a failed run or one without results, 0 the rest.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Services;
using Dumbwaiter.Sim.Players;

namespace Dumbwaiter.Sim;

/// <summary>
/// The balancing simulator: plays the real game headless with scripted players, one process per
/// player, and prints per strategy what they met and when. A tool for whoever tunes the settings;
/// the game itself never runs it.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        Application.Identity = GameIdentity.Dumbwaiter;
        if (args.Length == 0)
        {
            Console.WriteLine(Options.Usage);
            return 2;
        }

        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        return options.Worker ? Worker(options) : Players(options);
    }

    /// <summary>One player in this process: progress lines on stderr, the result as JSON on stdout.</summary>
    private static int Worker(Options options)
    {
        // Only the first strategy is played. Progress goes to stderr because stdout must hold
        // nothing but the JSON; the invariant culture keeps the decimal point a dot, so a third
        // done is written as 0.333.
        Simulator simulator = PlayerPool.Player(
            options,
            options.Strategies[0],
            options.Seed,
            done => Console.Error.WriteLine(PlayerPool.ProgressPrefix + done.ToString("0.###", CultureInfo.InvariantCulture)));
        SimulationResult result = simulator.Run(options.Hours);
        Console.Out.Write(JsonSerializer.Serialize(result, PlayerPool.Json));
        return 0;
    }

    private static int Players(Options options)
    {
        string load = LoadAverage();
        var watch = Stopwatch.StartNew();
        var bar = new ProgressBar(Console.Error);
        Dictionary<string, List<SimulationResult>> results;
        try
        {
            // GetResult rethrows the task's own exception, where Wait or Result would wrap it in
            // an AggregateException that the catch below would miss.
            results = new PlayerPool(options, bar).RunAsync().GetAwaiter().GetResult();
        }
        catch (InvalidOperationException e)
        {
            bar.Done();
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        bar.Done();
        watch.Stop();
        int players = results.Values.Sum(r => r.Count);
        // Hours are shown as days, so 36 hours print as 1.5. The first load figure was read before
        // the pool started, the second is read here.
        string timing = string.Create(
            CultureInfo.InvariantCulture,
            $"{options.Hours / 24:0.##} days x {results.Count} strategies x {options.Players} players: {watch.Elapsed.TotalSeconds:0.0} s of wall time, {options.Jobs} {(options.InProcess ? "threads" : "processes")} at once on {Environment.ProcessorCount} cores, load average before {load}, after {LoadAverage()}.");
        // A bench run ends here, before any report, CSV or chart.
        if (options.Bench)
        {
            Console.WriteLine(timing);
            return 0;
        }

        Console.Write(Report.Markdown(results, options.Configuration, new ShopPrices(options.Configuration)));
        Console.WriteLine(timing);
        if (options.Csv is not null)
        {
            File.WriteAllText(options.Csv, MilestoneTable.Csv(results.Values.SelectMany(r => r)));
        }

        if (options.Chart is not null)
        {
            IncomeChart.Save(options.Chart, results);
        }

        return players > 0 ? 0 : 1;
    }

    /// <summary>The machine's 1, 5 and 15 minute load, where the system tells it.</summary>
    private static string LoadAverage()
    {
        try
        {
            // Keeps the first three fields: "0.52 0.58 0.59 1/467 1234" gives "0.52 0.58 0.59". A
            // missing file or folder raises a kind of IOException, hence "unknown".
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
