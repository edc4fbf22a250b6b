namespace Game.Tests;

/// <summary>
/// The tests that count the bytes their frames allocate. The heap belongs to the whole process:
/// while other tests run beside them, a thread's count now and then jumps by about one allocation
/// buffer (8 KB) in frames that make nothing, so these run on their own, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "allocation counts";
}
