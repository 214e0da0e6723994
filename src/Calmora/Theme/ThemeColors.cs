using Calmora.Game;
using Calmora.Platform;

namespace Calmora.Theme;

/// <summary>What the themed components share: the current palette's colour of an id, and recolouring that keeps alpha.</summary>
public static class ThemeColors
{
    /// <summary>
    /// Entry <paramref name="colorId"/> of the current palette's block colours; false before the
    /// progress store holds a palette table (nothing is recoloured then).
    /// </summary>
    public static bool TryGet(int colorId, out Color color)
    {
        var palette = RunTimeData.CurrentPalette;
        if (palette is null)
        {
            color = default;
            return false;
        }
        color = palette.blockColors[colorId];
        return true;
    }

    /// <summary>The red, green and blue of <paramref name="color"/> with the alpha of <paramref name="current"/>.</summary>
    public static Color KeepAlpha(Color color, Color current) => color.WithAlpha(current.a);
}
