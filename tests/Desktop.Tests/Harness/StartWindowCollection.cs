namespace Desktop.Tests.Harness;

/// <summary>The first-start and disk-fault window tests, on a display of their own (see <see cref="GameWindowCollection"/>).</summary>
[CollectionDefinition(Name)]
public sealed class StartWindowCollection
{
    public const string Name = "StartWindow";
}
