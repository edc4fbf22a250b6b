using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Simulation;

namespace Dumbwaiter.Sim;

/// <summary>
/// The balancing simulator: plays the real game headless with a scripted player and prints what it
/// met and when. A tool for whoever tunes Configuration.json; the game itself never runs it.
/// </summary>
internal static class Program
{
    public const string Usage =
        "Usage: dotnet run -c Release --project sim -- --simulate HOURS [--strategy tapper|idle] [--config FILE] [--csv FILE] [--seed N]";

    public static int Main(string[] args)
    {
        Application.Identity = GameIdentity.Dumbwaiter;
        double hours = 1;
        string strategy = Simulator.Tapper;
        string? config = null;
        string? csv = null;
        int seed = 12345;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value.");
                switch (args[i])
                {
                    case "--simulate":
                        hours = double.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture);
                        if (!(hours > 0) || double.IsInfinity(hours))
                        {
                            throw new FormatException("--simulate needs a number of hours above 0.");
                        }

                        break;
                    case "--strategy":
                        strategy = Next();
                        if (Array.IndexOf(Simulator.Strategies, strategy) < 0)
                        {
                            throw new FormatException("Unknown strategy \"" + strategy + "\"; there are " + string.Join(", ", Simulator.Strategies) + ".");
                        }

                        break;
                    case "--config":
                        config = Next();
                        break;
                    case "--csv":
                        csv = Next();
                        break;
                    case "--seed":
                        seed = int.Parse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                        break;
                    case "--help":
                        Console.WriteLine(Usage);
                        return 0;
                    default:
                        throw new FormatException("Unknown option " + args[i] + ".");
                }
            }
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        Configuration? configuration;
        try
        {
            configuration = config is null
                ? Resources.Load<Configuration>(Configuration.ResourceName)
                : Json.FromJson<Configuration>(File.ReadAllText(config));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine("Cannot read the settings " + (config ?? Configuration.ResourceName) + ": " + e.Message);
            return 2;
        }

        if (configuration is null)
        {
            Console.Error.WriteLine("No settings record " + (config ?? Configuration.ResourceName) + ".");
            return 2;
        }

        var bar = new ProgressBar(Console.Error, hours);
        var simulator = new Simulator(configuration, strategy, seed) { Progress = bar.Show };
        SimulationResult result = simulator.Run(hours);
        bar.Done();

        Console.Write(MilestoneTable.Markdown(result));
        Console.WriteLine();
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{strategy}: {hours:0.##} h simulated in {result.WallTime.TotalSeconds:0.0} s of wall time ({result.Speed:0}x real time), {result.Frames} frames of {1000.0 / 60:0.##} ms, seed {seed}."));
        if (csv is not null)
        {
            File.WriteAllText(csv, MilestoneTable.Csv(result));
        }

        return 0;
    }
}
