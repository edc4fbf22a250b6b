/*
 * Tests the simulator's arguments in two ways: Run calls Program.Main with the console redirected,
 * to see the exit code and both streams, while Options.Parse is called directly for parsed values
 * and for its FormatException. The refusals checked here exit with code 2. Files go into a
 * temporary folder that Dispose removes. The console is shared by the whole process, so these
 * tests rely on the assembly's tests not running in parallel.
 */
using Dumbwaiter.Sim;

namespace Sim.Tests.Players;

/// <summary>The simulator's command line: what it refuses, before anything runs or is written.</summary>
public sealed class SimulatorCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one starts with an empty folder of
    /// its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("dumbwaiter-sim-args-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each row pairs a command line with a part of the expected message. 1e9 parses as a number
    /// and so fails on the range, while NaN is refused as no number. In "--days 60 --hours 1" each
    /// value is within its own limit, but together they make 1441 hours, one above the 1440
    /// allowed. The line is split at spaces, so no argument here can contain one.
    /// </summary>
    [Theory]
    [InlineData("--days 0", "--days must be above 0")]
    [InlineData("--days -3", "--days must be above 0")]
    [InlineData("--days seven", "--days needs a number, not \"seven\"")]
    [InlineData("--days 1e9", "--days must be above 0 and at most 60")]
    [InlineData("--days NaN", "--days needs a number")]
    [InlineData("--hours 0", "--hours must be above 0")]
    [InlineData("--hours -1", "--hours must be above 0")]
    [InlineData("--hours x", "--hours needs a number")]
    [InlineData("--hours 100000", "--hours must be above 0 and at most 1440")]
    [InlineData("--days 60 --hours 1", "at most 60 days are played")]
    [InlineData("--days 1 --players 0", "--players must be from 1 to 64, not 0")]
    [InlineData("--days 1 --players -2", "--players must be from 1 to 64")]
    [InlineData("--days 1 --players many", "--players needs a whole number")]
    [InlineData("--days 1 --players 100000", "--players must be from 1 to 64")]
    [InlineData("--days 1 --frame-rate 0", "--frame-rate must be from 10 to 240, not 0")]
    [InlineData("--days 1 --frame-rate 60.5", "--frame-rate needs a whole number")]
    [InlineData("--days 1 --strategy tapper,speedrunner", "Unknown strategy \"speedrunner\"")]
    [InlineData("--days 1 --fast", "Unknown option --fast")]
    [InlineData("--days", "--days needs a value")]
    [InlineData("--strategy casual", "Say how long to play")]
    public void BadInputIsRefusedWithOneLineSayingWhy(string arguments, string why)
    {
        (int code, string output, string errors) = Run(arguments.Split(' '));

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        // Exactly one line that is not empty: a stack trace or the usage text printed along with
        // the message would fail here.
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(why, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Unless told, the jobs are players times strategies, where two per core does not cap them
    /// sooner: 3 players of 2 strategies make 6. An explicit --jobs 5 is taken as given.
    /// </summary>
    [Theory]
    [InlineData("--days 1 --players 1 --strategy tapper", 1)]
    [InlineData("--days 1 --players 3 --strategy tapper,casual", 6)]
    [InlineData("--days 1 --players 2 --jobs 5", 5)]
    [InlineData("--days 1 --players 64", -1)]
    public void EveryPlayerRunsAtOnceUpToTwoPerCoreUnlessTold(string arguments, int jobs)
    {
        // -1: more players than two per core.
        int expected = jobs > 0 ? jobs : 2 * Environment.ProcessorCount;

        Assert.Equal(expected, Options.Parse(arguments.Split(' ')).Jobs);
    }

    [Theory]
    [InlineData("--csv")]
    [InlineData("--chart")]
    public void AnUnwritablePathIsRefusedAndNothingIsWritten(string option)
    {
        // A folder that is not there, and a path that is a folder: neither can be written, whoever runs the tests.
        foreach (string path in (string[])[Path.Combine(_folder, "no such folder", "out.file"), _folder])
        {
            (int code, string output, string errors) = Run(["--hours", "1", "--players", "1", option, path]);

            Assert.Equal(2, code);
            Assert.Equal(string.Empty, output);
            Assert.StartsWith(option + " cannot write " + path + ": ", errors, StringComparison.Ordinal);
            Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // This matters for the first path; for the second it holds anyway, as File.Exists is
            // false for a folder.
            Assert.False(File.Exists(path));
        }

        // Also shows that the missing folder was not created in the attempt to write there.
        Assert.Empty(Directory.GetFileSystemEntries(_folder));

        // A path that can be written is only probed: nothing is left behind before the run.
        string fine = Path.Combine(_folder, "fine.file");
        // Parse returning without an exception is itself the check that the path was accepted.
        Options.Parse(["--hours", "1", option, fine]);
        Assert.False(File.Exists(fine));
    }

    [Fact]
    public void SettingsThatFailTheChecksAreRefusedNamingTheField()
    {
        string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Configuration.json"));
        string broken = Path.Combine(_folder, "broken.json");
        // The replacement needs the shipped file to hold exactly this text, spacing included. If
        // the shipped maxFloor changes, this line must change with it, or the copy stays valid and
        // is not refused.
        File.WriteAllText(broken, shipped.Replace("\"maxFloor\": 30", "\"maxFloor\": 0", StringComparison.Ordinal));

        (int code, _, string errors) = Run(["--days", "1", "--config", broken]);

        Assert.Equal(2, code);
        Assert.Contains("kitchen.maxFloor", errors, StringComparison.Ordinal);
        // The message has to name the file as well as the field, so the user knows which settings
        // to mend.
        Assert.Contains(broken, errors, StringComparison.Ordinal);

        (code, _, errors) = Run(["--days", "1", "--config", Path.Combine(_folder, "absent.json")]);
        Assert.Equal(2, code);
        Assert.Contains("absent.json", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void NoArgumentsPrintTheUsageAndHelpListsEveryOption()
    {
        (int code, string output, string errors) = Run([]);
        // Without arguments the usage goes to standard output and standard error stays empty, yet
        // the code is 2; asking for --help gives 0.
        Assert.Equal(2, code);
        Assert.Equal(Options.Usage.Trim(), output.Trim());
        Assert.Equal(string.Empty, errors);

        (code, output, _) = Run(["--help"]);
        Assert.Equal(0, code);

        // The help's option list names every option the parser takes, and no other.
        string[] options = ["--days", "--hours", "--simulate", "--players", "--seed", "--strategy", "--config", "--csv", "--chart", "--frame-rate", "--jobs", "--in-process", "--bench", "--worker", "--help"];
        // Takes the lines indented by two spaces that start with an option, and cuts each at the
        // first space or comma, so a line "  --days N" yields "--days".
        string[] listed = output.Split('\n')
            .Where(line => line.StartsWith("  --", StringComparison.Ordinal))
            .Select(line => line.Trim().Split(' ', ',')[0])
            .ToArray();
        // Both sides are sorted, so the order in the help is free, but a missing, extra or doubled
        // option fails.
        Assert.Equal(options.Order(StringComparer.Ordinal), listed.Order(StringComparer.Ordinal));
        // The help could list an option the parser does not know, so each is also parsed with the
        // value "1". Other complaints, such as a missing play time, are accepted.
        Assert.All(options.Where(o => o != "--help"), o => Assert.DoesNotContain("Unknown option " + o + ";", Error(o), StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives the parser's message, or an empty string when it accepts the option. An exception
    /// other than FormatException passes through and fails the test.
    /// </summary>
    private static string Error(string option)
    {
        try
        {
            Options.Parse([option, "1"]);
            return string.Empty;
        }
        catch (FormatException e)
        {
            return e.Message;
        }
    }

    private static (int Code, string Output, string Errors) Run(string[] arguments)
    {
        // The real writers are put back in the finally block even when Main throws; otherwise
        // later tests would print into writers already disposed.
        TextWriter output = Console.Out;
        TextWriter errors = Console.Error;
        using var o = new StringWriter();
        using var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            int code = Program.Main(arguments);
            return (code, o.ToString(), e.ToString());
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(errors);
        }
    }
}
