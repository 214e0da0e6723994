namespace Calmora.Tests;

/// <summary>
/// Tests that share something of the process or the machine (the log sink, the audio device,
/// a window on the test display) join this collection so they never run in parallel. Game
/// state needs no such care: every scene holds its own.
/// </summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection
{
}
