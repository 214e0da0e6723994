namespace Calmora.Platform;

/// <summary>The two haptics the game asks for.</summary>
public enum HapticKind
{
    /// <summary>One short, weak pulse: a button press.</summary>
    LightImpact = 0,

    /// <summary>A short pattern: a solved level.</summary>
    Success = 1,
}

/// <summary>
/// Haptic feedback. Whoever calls decides whether the player wants it (the "vibrations"
/// setting); this layer only plays it, and plays nothing where the device has no haptics.
/// </summary>
public interface IHaptics
{
    void LightImpact();

    void Success();
}

/// <summary>No haptics device: every request is accepted and nothing is felt.</summary>
public sealed class NullHaptics : IHaptics
{
    public static readonly NullHaptics Instance = new();

    public void LightImpact()
    {
    }

    public void Success()
    {
    }
}

/// <summary>Keeps every haptic asked for, in order, with the frame time when a clock is given; for tests.</summary>
public sealed class RecordingHaptics(FrameClock? clock = null) : IHaptics
{
    private readonly List<(HapticKind kind, float time)> played = [];

    public IReadOnlyList<(HapticKind kind, float time)> Played => played;

    public void LightImpact() => played.Add((HapticKind.LightImpact, clock?.Time ?? 0f));

    public void Success() => played.Add((HapticKind.Success, clock?.Time ?? 0f));
}
