namespace Desktop.Tests.Harness;

/// <summary>Measured runs of the game (--bench game), one at a time on a display of their own.</summary>
[CollectionDefinition(Name)]
public sealed class BenchWindowCollection
{
    public const string Name = "BenchWindow";
}
