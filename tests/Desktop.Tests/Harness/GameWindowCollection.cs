namespace Desktop.Tests.Harness;

/// <summary>
/// The game's window tests come in three collections (this one, <see cref="ChainWindowCollection"/>
/// and <see cref="StartWindowCollection"/>), each one test at a time on a display of its own, side
/// by side with each other and with <see cref="WindowCollection"/>.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameWindowCollection
{
    public const string Name = "GameWindow";
}
