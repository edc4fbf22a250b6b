// Each host owns its engine context, so test classes run side by side. Tests that change what
// is process-wide (the app's identity, environment variables) join the identity collection,
// which runs alone.
namespace Platform.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide identity";
}
