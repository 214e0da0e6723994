namespace Calmora.Platform;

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
