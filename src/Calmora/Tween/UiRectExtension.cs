/*
 * Moves, rotates, resizes or scales a UI rectangle over time: each call builds its own
 * UiRectTween, starts it through the matching set-up method and returns it, leaving the per-frame
 * writing to the scene's Silkoly runner.
 */
using System.Numerics;
using Calmora.Platform;

namespace SilkolySmooth;

public static class UiRectExtension
{
    /// <summary>
    /// The start position is read at the call, even with a startDelay: a rectangle that other code
    /// shifts from x 0 to x 50 during the wait jumps back to about 0 when the tween begins.
    /// </summary>
    public static BaseTween SilkoRtMove(this UiRect uiRect, Vector2 targetPos, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new UiRectTween();
        tween.PosTween(uiRect, targetPos, animTime, easeType, startDelay, OnComplete);
        return tween;
    }

    public static BaseTween SilkoRtRotate(this UiRect uiRect, Quaternion targetRot, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new UiRectTween();
        tween.RotTween(uiRect, targetRot, animTime, easeType, startDelay, OnComplete);
        return tween;
    }

    public static BaseTween SilkoRtSize(this UiRect uiRect, Vector2 targetSize, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new UiRectTween();
        tween.SizeTween(uiRect, targetSize, animTime, easeType, startDelay, OnComplete);
        return tween;
    }

    /// <summary>Scales the rectangle (its object's local scale, about its pivot) to <paramref name="targetScale"/>.</summary>
    public static BaseTween SilkoScale(this UiRect uiRect, Vector3 targetScale, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new UiRectTween();
        tween.ScaleTween(uiRect, targetScale, animTime, easeType, startDelay, OnComplete);
        return tween;
    }
}
