namespace Desktop.Tests.Harness;

/// <summary>Tests that run the engine in this process: one engine lives at a time, so they take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
