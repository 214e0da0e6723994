namespace Calmora.Platform;

/// <summary>The window's size in pixels and its density, as the host reports them.</summary>
public sealed class Screen
{
    public const float DefaultDpi = 96f;

    private float dpi = DefaultDpi;

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 1080;

    /// <summary>Dots per inch; a display that reports none (0 or less) counts as 96.</summary>
    public float Dpi
    {
        get => dpi;
        set => dpi = value > 0f && float.IsFinite(value) ? value : DefaultDpi;
    }

    public float Aspect => Height > 0 ? (float)Width / Height : 0.5f;
}
