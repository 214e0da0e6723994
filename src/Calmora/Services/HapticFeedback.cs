using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Services;

/// <summary>
/// The game's haptics, played only while the "vibrations" setting is 0 (vibration on, also
/// when the setting was never stored); 1 turns both off. There is no plain-vibration
/// fallback: a device without haptics feels nothing.
/// </summary>
public sealed class HapticFeedback(IHaptics haptics, Func<string, int> readSetting)
{
    public const string VIBRATIONS_KEY = GlobalData.VIBRATIONS;

    public IHaptics Haptics => haptics;

    public bool IsOn => readSetting(VIBRATIONS_KEY) == 0;

    /// <summary>A button press, before its sound.</summary>
    public void LightImpact()
    {
        if (IsOn) haptics.LightImpact();
    }

    /// <summary>A solved level, before its sound.</summary>
    public void Success()
    {
        if (IsOn) haptics.Success();
    }
}
