/*
 * Pins how CommandLineOptions.Parse turns an argument array into options: paths made absolute,
 * numbers read, and words that depend on the option before them. The tests hand arguments straight
 * to Parse and read the result's properties, sharing no state and opening no window. Input that
 * cannot be read ends in a FormatException, not in a default value.
 */
using Dumbwaiter.Desktop.Hosting;

namespace Desktop.Tests;

public sealed class CommandLineOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        CommandLineOptions options = CommandLineOptions.Parse(["--data-dir", "saves", "--development", "--frames", "300", "--screenshot", "shot.png", "--reset"]);

        Assert.Equal(Path.GetFullPath("saves"), options.DataDir);
        Assert.True(options.Development);
        Assert.Equal(300, options.Frames);
        Assert.Equal(Path.GetFullPath("shot.png"), options.ScreenshotPath);
        Assert.True(options.Reset);
        Assert.False(options.Bench);
    }

    /// <summary>
    /// Frames stays null when --frames is absent, and --frames is read before --bench as well as
    /// after it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bench" }, false, null)]
    [InlineData(new[] { "--bench", "game", "--frames", "900" }, true, 900)]
    [InlineData(new[] { "--frames", "900", "--bench" }, false, 900)]
    public void BenchDrawsTheStressSceneOrTheGame(string[] args, bool game, int? frames)
    {
        CommandLineOptions options = CommandLineOptions.Parse(args);

        Assert.True(options.Bench);
        Assert.Equal(game, options.BenchGame);
        Assert.Equal(frames, options.Frames);
    }

    [Theory]
    [InlineData("settings", "Settings")]
    [InlineData("shop", "Shop")]
    [InlineData("notice", "Notice")]
    [InlineData("ad", "Ad")]
    public void TheGameBenchHoldsTheNamedDialogOpen(string word, string kind)
    {
        CommandLineOptions options = CommandLineOptions.Parse(["--bench", "game", "--open", word, "--frames", "3000"]);

        Assert.True(options.BenchGame);
        Assert.Equal(kind, options.BenchOpen.ToString());
        Assert.Equal(3000, options.Frames);
    }

    [Fact]
    public void NoOptionsMeansAnOrdinaryGame()
    {
        CommandLineOptions options = CommandLineOptions.Parse([]);

        // Two separate instances are equal here only because the type compares by value.
        Assert.Equal(new CommandLineOptions(), options);
    }

    /// <summary>
    /// A value may not be missing, blank or another option: in --data-dir --reset the second word
    /// is refused as a folder. Zero frames is refused, and --open needs the game bench and a name
    /// it knows.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--reset")]
    [InlineData("--data-dir", "")]
    [InlineData("--screenshot", " ")]
    [InlineData("--art-sheet", "")]
    [InlineData("--fullscreen")]
    [InlineData("--bench", "game", "--open")]
    [InlineData("--bench", "game", "--open", "inventory")]
    [InlineData("--bench", "--open", "shop")]
    [InlineData("--open", "shop")]
    public void RejectsWhatItCannotRead(params string[] args)
    {
        Assert.Throws<FormatException>(() => CommandLineOptions.Parse(args));
    }
}
