using Dumbwaiter.Desktop.Hosting;

namespace Desktop.Tests;

public sealed class RasteriserThreadsTests
{
    [Theory]
    [InlineData(null, 15, 1)]
    [InlineData("", 15, 1)]
    [InlineData("8", 15, null)] // the player's own choice stands
    [InlineData("0", 15, null)]
    [InlineData(null, 4, 1)]
    [InlineData(null, 3, 1)]
    [InlineData(null, 2, 1)]
    [InlineData(null, 1, null)] // a single core keeps its one thread
    public void TheCountIsSetOnlyWhereNobodyChoseOneAndItIsFewerThanTheCores(string? existing, int cores, int? expected) =>
        Assert.Equal(expected, RasteriserThreads.Choose(existing, cores));
}
