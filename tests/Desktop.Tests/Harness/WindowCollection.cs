namespace Desktop.Tests.Harness;

/// <summary>Window tests share one display and its pointer, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
