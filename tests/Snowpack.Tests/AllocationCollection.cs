namespace Snowpack.Tests;

/// <summary>
/// Tests that count allocated bytes run by themselves, after the parallel classes: bytes are
/// counted on the test's own thread, but a busy process makes the runtime do its one-off work
/// (compiling hot methods) inside a measured window.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocations";
}
