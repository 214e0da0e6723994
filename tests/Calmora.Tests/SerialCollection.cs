namespace Calmora.Tests;

/// <summary>
/// Tests that touch class-wide state (the progress store, the block size, the shared
/// displacement, the tween list) join this collection so they never run in parallel.
/// </summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection
{
}
