namespace Calmora.Ui;

/// <summary>A node's place by build variant, [x, y] in canvas units; this build takes "ios".</summary>
public sealed class UiPlatformPosition
{
    public float[]? android;
    public float[]? ios;
}
