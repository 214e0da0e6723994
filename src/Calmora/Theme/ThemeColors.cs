using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Theme;

/// <summary>
/// What the look reads of the progress: the current palette (for the background and the themed
/// components), the colour of an id in it, and recolouring that keeps alpha. The progress store
/// is read here and nowhere else in this folder.
/// </summary>
public static class ThemeColors
{
    /// <summary>The current palette and its index in the palette table; none before the progress store holds a table.</summary>
    public static Palette? CurrentPalette(Scene scene, out int paletteId)
    {
        var progress = RunTimeData.Of(scene);
        paletteId = progress.CurrentPaletteId;
        return progress.CurrentPalette;
    }

    /// <summary>
    /// Entry <paramref name="colorId"/> of the current palette's block colours; false before the
    /// progress store holds a palette table (nothing is recoloured then).
    /// </summary>
    public static bool TryGet(Scene scene, int colorId, out Color color)
    {
        var palette = CurrentPalette(scene, out _);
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
