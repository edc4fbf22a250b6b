/*
 * Turns the argument list into one immutable record that the rest of the program reads its
 * settings from. Parse goes through the arguments from left to right and replaces the record with
 * a changed copy for each option, so a repeated option keeps its last value. Value and Word take
 * the loop index by reference and move it past whatever they consume, which keeps an option's
 * value from being read as an option itself. FullPath and PositiveInt then check the text, and bad
 * input ends in a FormatException whose message can be shown to the user.
 */
using System.Globalization;
using Dumbwaiter.Desktop.Bench;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>What the player (or a test) asked for on the command line.</summary>
internal sealed record CommandLineOptions
{
    /// <summary>
    /// Kept in step with the switch in Parse by hand: an option added there is not listed here by
    /// itself. The short form -h is accepted too.
    /// </summary>
    public const string Usage =
        """
        Usage: Dumbwaiter.Desktop [options]
          --data-dir PATH     keep the save, settings and log in PATH
          --development       development build: test ads, debug constants, extra logging
          --frames N          run N frames, then quit the normal way (save included)
          --screenshot PATH   save the last drawn frame as a PNG at PATH
          --reset             start with empty data (the store and the game's files are cleared)
          --gallery           open the widget gallery instead of the game
          --bench             draw a stress scene (500 widgets, 50 figures) and print frame timings
          --bench game        play the game of the data folder instead and print its frame timings
          --open DIALOG       with --bench game: hold settings, shop, notice or ad open while measuring
          --art-sheet PATH    paint every picture of the art kit into one PNG and exit
          --export-save PATH  write the saved game to PATH as one line of text and exit
          --import-save PATH  replace the saved game with the one in PATH (the old one is kept) and exit
          --help              show this text
        """;

    public string? DataDir { get; init; }

    public bool Development { get; init; }

    /// <summary>
    /// Null means no limit. A number also sizes the bench's buffers and keeps an unfocused window
    /// drawing at the full rate.
    /// </summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public bool Reset { get; init; }

    public bool Bench { get; init; }

    /// <summary>The --bench run plays the game of the data folder, not the stress scene.</summary>
    public bool BenchGame { get; init; }

    /// <summary>The dialog a --bench game run holds open while it measures.</summary>
    public BenchDialogKind BenchOpen { get; init; }

    /// <summary>The stress scene draws as fast as it can; the game keeps the rate a player gets.</summary>
    public bool Uncapped => Bench && !BenchGame;

    public bool Gallery { get; init; }

    public string? ArtSheetPath { get; init; }

    public string? ExportSavePath { get; init; }

    public string? ImportSavePath { get; init; }

    public bool Help { get; init; }

    /// <summary>Parses the arguments; an unknown option or a missing value is a <see cref="FormatException"/>.</summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // The option's name is held in arg before a helper moves i, so the messages of
            // FullPath and PositiveInt name the option and not its value.
            options = arg switch
            {
                "--data-dir" => options with { DataDir = FullPath(Value(args, ref i), arg) },
                "--development" => options with { Development = true },
                "--frames" => options with { Frames = PositiveInt(Value(args, ref i), arg) },
                "--screenshot" => options with { ScreenshotPath = FullPath(Value(args, ref i), arg) },
                "--reset" => options with { Reset = true },
                "--bench" => options with { Bench = true, BenchGame = Word(args, ref i, "game") },
                "--open" => options with { BenchOpen = BenchDialog.Parse(Value(args, ref i)) },
                "--gallery" => options with { Gallery = true },
                "--art-sheet" => options with { ArtSheetPath = FullPath(Value(args, ref i), arg) },
                "--export-save" => options with { ExportSavePath = FullPath(Value(args, ref i), arg) },
                "--import-save" => options with { ImportSavePath = FullPath(Value(args, ref i), arg) },
                "--help" or "-h" => options with { Help = true },
                _ => throw new FormatException("Unknown option " + arg),
            };
        }

        // Checked after the loop so that the order does not matter: --open may come before --bench
        // game. A later plain --bench sets BenchGame back to false, and --open is then refused.
        return options.BenchOpen != BenchDialogKind.None && !options.BenchGame
            ? throw new FormatException("--open goes with --bench game")
            : options;
    }

    /// <summary>
    /// Takes the next argument and leaves i on it, so the loop's own i++ goes on to the option
    /// after. Anything starting with two dashes counts as a missing value: "--frames --reset" fails
    /// with "--frames needs a value".
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new FormatException(args[i] + " needs a value");
        }

        return args[++i];
    }

    /// <summary>
    /// Consumes the next argument only on an exact, case-sensitive match. With "--bench Game" the
    /// index stays put, and the next pass rejects "Game" as an unknown option.
    /// </summary>
    private static bool Word(IReadOnlyList<string> args, ref int i, string word)
    {
        bool given = i + 1 < args.Count && args[i + 1] == word;
        i += given ? 1 : 0;
        return given;
    }

    private static string FullPath(string text, string option)
    {
        try
        {
            // A relative path is resolved against the current directory. The blank case throws
            // inside the try so that it gets the same message as a malformed path.
            return string.IsNullOrWhiteSpace(text) ? throw new ArgumentException("empty") : Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new FormatException(option + " needs a path, not \"" + text + "\"", e);
        }
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-5", " 5" and "1,000" are refused. Zero and
    /// numbers too large for an int get the same error.
    /// </summary>
    private static int PositiveInt(string text, string option) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new FormatException(option + " needs a positive whole number, not " + text);
}
