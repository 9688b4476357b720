namespace Glimtide.Tests;

/// <summary>
/// Tests that count the bytes their thread allocates run after all the others, one at a time: while
/// other tests allocate beside them, the runtime's own bookkeeping now and then lands a few kilobytes
/// on the counted thread (seen as one allocation quantum in a frame that allocates nothing).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CountingAllocations
{
    public const string Name = "counting allocations";
}
