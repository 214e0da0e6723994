namespace Calmora.Desktop;

/// <summary>How big the portrait window opens.</summary>
internal static class WindowSizing
{
    /// <summary>Fraction of the display's height the window may take.</summary>
    public const float DisplayShare = 0.9f;

    /// <summary>
    /// The largest window of width : height = 1 : 2 that fits in 90 % of the display's height
    /// (and, on a display narrower than that, in 90 % of its width); at least 2 x 4 pixels.
    /// </summary>
    public static (int width, int height) DefaultSize(int displayWidth, int displayHeight)
    {
        var maxHeight = (int)MathF.Floor(displayHeight * DisplayShare);
        var maxWidth = (int)MathF.Floor(displayWidth * DisplayShare);
        var width = Math.Min(maxHeight / 2, maxWidth);
        width = Math.Max(width, 2);
        return (width, width * 2);
    }
}
