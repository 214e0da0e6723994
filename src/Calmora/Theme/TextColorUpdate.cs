using Calmora.Platform;

namespace Calmora.Theme;

/// <summary>Colours a UI text with one of the current palette's first two block colours each time its object is enabled.</summary>
public sealed class TextColorUpdate : Component
{
    private int colorId;

    public Text? text;

    /// <summary>Which of the palette's first two block colours: 0 or 1.</summary>
    public int ColorId
    {
        get => colorId;
        set => colorId = Math.Clamp(value, 0, 1);
    }

    protected override void OnEnable()
    {
        if (text is null || !ThemeColors.TryGet(Scene, colorId, out var color)) return;
        text.Color = ThemeColors.KeepAlpha(color, text.Color);
    }
}
