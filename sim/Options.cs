/*
 * Turns the command line into one checked set of options for a run. Parse walks the arguments once
 * and fills the properties; only then does it apply the bench preset, work out the default number
 * of jobs, add days to hours, load the settings and try the output files. That order matters,
 * since later steps use what earlier ones settled and the steps that touch the disk come last. Bad
 * values, refused settings and output files that cannot be opened all surface as a FormatException
 * whose message is meant for the user.
 */
using System.Globalization;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Sim.Players;

namespace Dumbwaiter.Sim;

/// <summary>What the command line asked for, checked before anything runs or is written.</summary>
internal sealed class Options
{
    /// <summary>
    /// Bounds --days and --hours one by one and then their sum, so a change here moves all three
    /// checks.
    /// </summary>
    public const int MaxDays = 60;
    /// <summary>
    /// Also keeps room above the highest seed accepted, because the players' seeds count up from
    /// it.
    /// </summary>
    public const int MaxPlayers = 64;

    /// <summary>
    /// Plain text, not interpolated: the ranges and defaults in it are typed by hand and must be
    /// changed together with the constants, the property defaults and the limits in Parse.
    /// </summary>
    public const string Usage =
        """
        Usage: dotnet run -c Release --project sim -- (--days N | --hours N) [options]
               dotnet run -c Release --project sim -- --bench

        Plays the real game headless with scripted players, one process per player on every core
        (or one thread each with --in-process), and prints per strategy the median and range over
        the players of what they met and when.

          --days N          days to play (1-60); adds to --hours
          --hours N         hours to play (above 0, at most 60 days in all)
          --simulate N      the same as --hours N
          --players N       players per strategy, each with its own seed (1-64, default 8)
          --seed N          the first player's seed; the others count up from it (default 12345)
          --strategy LIST   comma-separated: tapper, casual, idle, spender (default all four)
          --config FILE     another Configuration.json to play (it must pass the settings checks)
          --csv FILE        write every event of every player as CSV
          --chart FILE      write a PNG: income per second (log scale) against time, one line per
                            strategy, barriers marked
          --frame-rate N    frames of game time a second the players step (10-240, default 60)
          --jobs N          players at once (default: every player, at most two per core)
          --in-process      every player on a thread of this process, an engine of its own each,
                            instead of a process each (the same results)
          --bench           time 7 days x 4 strategies x 8 players and print one line
          --worker          one player, its result as JSON on stdout (what the processes run)
          --help, -h        this text

        Progress goes to stderr. Bad input: one line on stderr, exit code 2, nothing run.
        No arguments: this text on stdout, exit code 2.
        """;

    public double Hours { get; private set; }

    public int Players { get; private set; } = 8;

    /// <summary>
    /// Becomes a step of 1f / FrameRate seconds in PlayerPool.Player, about 0.0167 s at 60; the
    /// lower limit of 10 in Parse keeps zero out of that division.
    /// </summary>
    public int FrameRate { get; private set; } = 60;

    public int Seed { get; private set; } = 12345;

    public string[] Strategies { get; private set; } = Simulator.Strategies;

    /// <summary>
    /// Null means the default file. Kept beside the loaded settings because a player's process is
    /// handed the path and reads the file again, while a player on a thread uses Configuration
    /// directly.
    /// </summary>
    public string? ConfigPath { get; private set; }

    /// <summary>
    /// Null until Parse has loaded it, and still null when Parse returns early for --help, so look
    /// at Help first.
    /// </summary>
    public Configuration Configuration { get; private set; } = null!;

    public string? Csv { get; private set; }

    public string? Chart { get; private set; }

    /// <summary>
    /// Players at once; by default every player, up to twice the cores: a week of a player who
    /// keeps the game open cannot be split, and 16 of them on 15 cores one by one would take two
    /// weeks' time where together they take 16/15 of one.
    /// </summary>
    public int Jobs { get; private set; }

    public bool Bench { get; private set; }

    /// <summary>
    /// The pool passes a worker its strategy, seed, hours and frame rate but neither --players nor
    /// --jobs, so in a worker those two don't describe the whole run.
    /// </summary>
    public bool Worker { get; private set; }

    /// <summary>Players run on threads of this process, one engine context each, not in processes of their own.</summary>
    public bool InProcess { get; private set; }

    public bool Help { get; private set; }

    /// <summary>The options, or throws <see cref="FormatException"/> with the one line that says why not.</summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        double days = 0;
        double hours = 0;
        bool duration = false;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            // Moves i past the value, so the loop doesn't read it as an option. The value is taken
            // as it stands, even with a leading dash, which is what lets "--seed -5" through.
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException(name + " needs a value.");
            switch (name)
            {
                case "--days":
                    days = Number(name, Next(), MaxDays);
                    duration = true;
                    break;
                case "--hours":
                case "--simulate":
                    // Assigned, not added: of several --hours or --simulate the last one counts.
                    hours = Number(name, Next(), MaxDays * 24);
                    duration = true;
                    break;
                case "--players":
                    o.Players = Whole(name, Next(), 1, MaxPlayers);
                    break;
                case "--frame-rate":
                    o.FrameRate = Whole(name, Next(), 10, 240);
                    break;
                case "--jobs":
                    o.Jobs = Whole(name, Next(), 1, 1024);
                    break;
                case "--seed":
                    // The last player's seed is Seed + Players - 1, at most int.MaxValue - 1 with
                    // 64 players, so counting up cannot overflow.
                    o.Seed = Whole(name, Next(), int.MinValue, int.MaxValue - MaxPlayers);
                    break;
                case "--strategy":
                    o.Strategies = StrategyList(Next());
                    break;
                case "--config":
                    o.ConfigPath = Next();
                    break;
                case "--csv":
                    o.Csv = Next();
                    break;
                case "--chart":
                    o.Chart = Next();
                    break;
                case "--bench":
                    o.Bench = true;
                    break;
                case "--worker":
                    o.Worker = true;
                    break;
                case "--in-process":
                    o.InProcess = true;
                    break;
                case "--help":
                case "-h":
                    // Leaves before the duration check and any file access; a bad option ahead of
                    // --help has already thrown.
                    o.Help = true;
                    return o;
                default:
                    throw new FormatException("Unknown option " + name + "; see --help.");
            }
        }

        // The preset wins over any duration, players and strategies given; seed, frame rate, jobs
        // and settings file still apply. It must come before the jobs default, which counts the
        // players.
        if (o.Bench)
        {
            days = 7;
            hours = 0;
            o.Players = 8;
            o.Strategies = Simulator.Strategies;
        }
        else if (!duration)
        {
            throw new FormatException("Say how long to play with --days N or --hours N; see --help.");
        }

        // Zero can only mean "not given", as --jobs starts at 1. Two strategies of 8 players on 4
        // cores give min(16, 8) = 8.
        if (o.Jobs == 0)
        {
            o.Jobs = Math.Min(o.Strategies.Length * o.Players, 2 * Environment.ProcessorCount);
        }

        o.Hours = (days * 24) + hours;
        // Each part may pass alone and the sum still be too long: 40 days and 600 hours come to
        // 1560 h, over 1440.
        if (o.Hours > MaxDays * 24)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"--days and --hours come to {o.Hours:0.##} h; at most {MaxDays} days are played."));
        }

        o.Configuration = LoadConfiguration(o.ConfigPath);
        if (o.Csv is not null)
        {
            CheckWritable("--csv", o.Csv);
        }

        if (o.Chart is not null)
        {
            CheckWritable("--chart", o.Chart);
        }

        return o;
    }

    private static double Number(string name, string text, double max)
    {
        // "NaN" and "Infinity" parse as numbers. NaN would also slip through the range check
        // below, since every comparison with it is false, so it is stopped here.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
        {
            throw new FormatException(name + " needs a number, not \"" + text + "\".");
        }

        if (value <= 0 || value > max)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{name} must be above 0 and at most {max}, not {text}."));
        }

        return value;
    }

    private static int Whole(string name, string text, int min, int max)
    {
        // Read as a long so that 3000000000 is reported as out of range, not as no number. The
        // cast at the end loses nothing, because min and max are ints.
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value))
        {
            throw new FormatException(name + " needs a whole number, not \"" + text + "\".");
        }

        if (value < min || value > max)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{name} must be from {min} to {max}, not {text}."));
        }

        return (int)value;
    }

    private static string[] StrategyList(string text)
    {
        // Empty entries are kept, so a stray comma is looked up like any other name; the match is
        // case-sensitive.
        string[] names = text.Split(',', StringSplitOptions.TrimEntries);
        foreach (string name in names)
        {
            if (Array.IndexOf(Simulator.Strategies, name) < 0)
            {
                throw new FormatException("Unknown strategy \"" + name + "\"; there are " + string.Join(", ", Simulator.Strategies) + ".");
            }
        }

        // "idle,tapper,idle" leaves two names. PlayerPool.RunAsync keys its results by strategy,
        // and a repeated key would throw there.
        return names.Distinct(StringComparer.Ordinal).ToArray();
    }

    private static Configuration LoadConfiguration(string? path)
    {
        try
        {
            return ConfigurationFile.Read(path ?? ConfigurationFile.DefaultPath);
        }
        catch (SettingsException e)
        {
            throw new FormatException(e.Message);
        }
    }

    /// <summary>
    /// The file can be written: an existing one is opened for writing and left as it is, a new
    /// one is created and deleted again on close.
    /// </summary>
    private static void CheckWritable(string name, string path)
    {
        try
        {
            if (File.Exists(path))
            {
                // FileMode.Open doesn't truncate, so earlier results survive the check.
                using var existing = new FileStream(path, FileMode.Open, FileAccess.Write);
            }
            else
            {
                // DeleteOnClose removes the probe when the using ends; on an existing file it
                // would delete the user's data, hence the separate branch.
                using var probe = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FormatException(name + " cannot write " + path + ": " + e.Message);
        }
    }
}
