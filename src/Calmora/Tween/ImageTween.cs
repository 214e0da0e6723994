using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>Animates a UI image's colour.</summary>
public sealed class ImageTween : BaseTween
{
    public enum ImageTweenType
    {
        Color = 0,
    }

    public ImageTweenType spriteTweenType;
    public Image? image;
    public Color currentColor = new(0f, 0f, 0f, 0f);
    public Color targetColor = new(0f, 0f, 0f, 0f);

    public void ColorTween(Image image, Color targetColor, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        spriteTweenType = ImageTweenType.Color;
        this.image = image;
        currentColor = image.Color;
        this.targetColor = targetColor;
        StartTween(animTime, easeType, startDelay, OnComplete);
    }

    public void ColorAlphaTween(Image image, float targetAlpha, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        spriteTweenType = ImageTweenType.Color;
        this.image = image;
        currentColor = image.Color;
        targetColor = currentColor.WithAlpha(targetAlpha);
        StartTween(animTime, easeType, startDelay, OnComplete);
    }

    public override void UpdateTween(float t)
    {
        if (image is not null) image.Color = Color.Lerp(currentColor, targetColor, t);
    }
}
