namespace Calmora.Platform;

/// <summary>Keeps every haptic asked for, in order, with the frame time when a clock is given; for tests.</summary>
public sealed class RecordingHaptics(FrameClock? clock = null) : IHaptics
{
    private readonly List<(HapticKind kind, float time)> played = [];

    public IReadOnlyList<(HapticKind kind, float time)> Played => played;

    public void LightImpact() => played.Add((HapticKind.LightImpact, clock?.Time ?? 0f));

    public void Success() => played.Add((HapticKind.Success, clock?.Time ?? 0f));
}
