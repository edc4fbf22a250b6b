namespace Desktop.Tests.Harness;

/// <summary>
/// Window tests that share one display and its pointer, so they run one at a time; the
/// collection as a whole runs beside <see cref="GameWindowCollection"/>, which has its own display.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
