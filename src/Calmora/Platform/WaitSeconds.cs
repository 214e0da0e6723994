namespace Calmora.Platform;

/// <summary>Yield this from a routine to resume after that many seconds of the frame clock.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
