namespace Desktop.Tests.Harness;

/// <summary>
/// Window tests that share one display and its pointer, so they run one at a time; the
/// collection as a whole runs beside the game's window collections, which have displays of their own.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
