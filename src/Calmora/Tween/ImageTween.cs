/*
 * Eases an image's colour through the shared value tween: a set-up method fixes the goal, Begin
 * reads the current colour as the start, and each update writes all four channels together.
 */
using System.Numerics;
using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>Animates a UI image's colour (all four channels).</summary>
public sealed class ImageTween : ValueTween<Image>
{
    public enum ImageTweenType
    {
        Color = 0,
    }

    public ImageTweenType spriteTweenType;

    public void ColorTween(Image image, Color targetColor, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        spriteTweenType = ImageTweenType.Color;
        Begin(image, image.Scene, TweenMath.Of(targetColor), rotation: false, animTime, easeType, startDelay, OnComplete);
    }

    /// <summary>Fades to an alpha, keeping the red, green and blue the image has now.</summary>
    public void ColorAlphaTween(Image image, float targetAlpha, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        spriteTweenType = ImageTweenType.Color;
        // The goal's red, green and blue are taken at this call, before any start delay, so a
        // colour set on the image while the tween runs is overwritten by the next write.
        Begin(image, image.Scene, TweenMath.Of(image.Color.WithAlpha(targetAlpha)), rotation: false, animTime, easeType, startDelay, OnComplete);
    }

    protected override Vector4 Read(Image image) => TweenMath.Of(image.Color);

    protected override void Write(Image image, in Vector4 value) => image.Color = TweenMath.ToColor(value);
}
