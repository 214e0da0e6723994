namespace Calmora.Services;

/// <summary>The progress the push tags carry, read when the tags are sent.</summary>
public readonly record struct PushProgress(int Level, float SwipeDistance, int EndsConnected);
