namespace Calmora.Platform;

/// <summary>
/// Haptic feedback. Whoever calls decides whether the player wants it (the "vibrations"
/// setting); this layer only plays it, and plays nothing where the device has no haptics.
/// </summary>
public interface IHaptics
{
    void LightImpact();

    void Success();
}
