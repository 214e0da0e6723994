namespace Calmora.Platform;

/// <summary>Passes each haptic on and announces it, so that a host can log what was played.</summary>
public sealed class ObservedHaptics(IHaptics inner) : IHaptics
{
    /// <summary>Raised after each haptic has been passed on.</summary>
    public event Action<HapticKind>? Played;

    public void LightImpact()
    {
        inner.LightImpact();
        Played?.Invoke(HapticKind.LightImpact);
    }

    public void Success()
    {
        inner.Success();
        Played?.Invoke(HapticKind.Success);
    }
}
