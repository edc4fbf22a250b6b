namespace Desktop.Tests.Harness;

/// <summary>The chain and house-ad window tests, on a display of their own (see <see cref="GameWindowCollection"/>).</summary>
[CollectionDefinition(Name)]
public sealed class ChainWindowCollection
{
    public const string Name = "ChainWindow";
}
