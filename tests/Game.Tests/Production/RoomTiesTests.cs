using TestSupport;

namespace Game.Tests.Production;

public sealed class RoomTiesTests
{
    // The rooms talk to the player through the feedback seam in core; the screens are built over them.
    [Fact]
    public void NoRoomFileNamesTheScreens()
    {
        string root = RepositoryFolder.Find();
        string[] files = Directory.GetFiles(Path.Combine(root, "game", "production"), "*.cs", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        string[] tied = files
            .Where(f => File.ReadAllText(f).Contains("Screens", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(root, f))
            .ToArray();
        Assert.Empty(tied);
    }
}
