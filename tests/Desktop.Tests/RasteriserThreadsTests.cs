using Dumbwaiter.Desktop.Hosting;

namespace Desktop.Tests;

public sealed class RasteriserThreadsTests
{
    [Theory]
    [InlineData(null, 15, 3)]
    [InlineData("", 15, 3)]
    [InlineData("8", 15, null)] // the player's own choice stands
    [InlineData("0", 15, null)]
    [InlineData(null, 4, 3)]
    [InlineData(null, 3, null)] // a machine this small keeps one thread a core
    [InlineData(null, 2, null)]
    public void TheCountIsSetOnlyWhereNobodyChoseOneAndItIsFewerThanTheCores(string? existing, int cores, int? expected) =>
        Assert.Equal(expected, RasteriserThreads.Choose(existing, cores));
}
