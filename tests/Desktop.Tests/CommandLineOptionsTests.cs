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

    [Fact]
    public void NoOptionsMeansAnOrdinaryGame()
    {
        CommandLineOptions options = CommandLineOptions.Parse([]);

        Assert.Equal(new CommandLineOptions(), options);
    }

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
    public void RejectsWhatItCannotRead(params string[] args)
    {
        Assert.Throws<FormatException>(() => CommandLineOptions.Parse(args));
    }
}
