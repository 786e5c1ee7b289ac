namespace Engine.Tests;

/// <summary>
/// Tests that count the bytes their own thread allocates run alone: with other test classes running
/// at the same time, work shared by the whole process now and then lands on the measuring thread.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "counts its own allocations";
}
