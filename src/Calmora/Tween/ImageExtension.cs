/*
 * Starts colour and alpha tweens on an image: each call sets up a fresh ImageTween and hands it
 * back to the caller.
 */
using Calmora.Platform;

namespace SilkolySmooth;

public static class ImageExtension
{
    public static BaseTween SilkoColor(this Image image, Color targetColor, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new ImageTween();
        tween.ColorTween(image, targetColor, animTime, easeType, startDelay, OnComplete);
        return tween;
    }

    /// <summary>
    /// Takes a lone alpha, so a caller can fade an image without stating its red, green and blue.
    /// </summary>
    public static BaseTween SilkoColorAlpha(this Image image, float targetAlpha, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new ImageTween();
        tween.ColorAlphaTween(image, targetAlpha, animTime, easeType, startDelay, OnComplete);
        return tween;
    }
}
