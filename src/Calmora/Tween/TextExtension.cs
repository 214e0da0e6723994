/*
 * Fades a text's alpha through a new TextTween, which leaves red, green and blue as they stand at
 * each frame.
 */
using Calmora.Platform;

namespace SilkolySmooth;

public static class TextExtension
{
    public static BaseTween SilkoColorAlpha(this Text text, float targetAlpha, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new TextTween();
        tween.ColorAlphaTween(text, targetAlpha, animTime, easeType, startDelay, OnComplete);
        return tween;
    }
}
