using Calmora.Platform;

namespace Calmora.Theme;

/// <summary>Colours a UI image with one of the current palette's first two block colours each time its object is enabled.</summary>
public sealed class ImageColorUpdate : Component
{
    private int colorId;

    public Image? image;

    /// <summary>Which of the palette's first two block colours: 0 or 1.</summary>
    public int ColorId
    {
        get => colorId;
        set => colorId = Math.Clamp(value, 0, 1);
    }

    protected override void OnEnable()
    {
        if (image is null || !ThemeColors.TryGet(Scene, colorId, out var color)) return;
        image.Color = ThemeColors.KeepAlpha(color, image.Color);
    }
}
