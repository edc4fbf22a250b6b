namespace Desktop.Tests.Harness;

/// <summary>
/// Window tests of the game and of its disk faults: one at a time on a display of their own,
/// side by side with the other window collection.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameWindowCollection
{
    public const string Name = "GameWindow";
}
