/*
 * Eases a sprite's size, colour or alpha to a target: each call configures a new SpriteTween and
 * returns it, and the scene's Silkoly runner advances it from then on.
 */
using System.Numerics;
using Calmora.Platform;

namespace SilkolySmooth;

public static class SpriteExtension
{
    /// <summary>
    /// The target is the size to end at, not a factor: going from (2, 2) to (4, 2), an eased
    /// fraction of 0.5 gives (3, 2).
    /// </summary>
    public static BaseTween SilkoSize(this SpriteRenderer sprite, Vector2 targetSize, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new SpriteTween();
        tween.SizeTween(sprite, targetSize, animTime, easeType, startDelay, OnComplete);
        return tween;
    }

    public static BaseTween SilkoColor(this SpriteRenderer sprite, Color targetColor, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new SpriteTween();
        tween.ColorTween(sprite, targetColor, animTime, easeType, startDelay, OnComplete);
        return tween;
    }

    public static BaseTween SilkoColorAlpha(this SpriteRenderer sprite, float targetAlpha, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new SpriteTween();
        tween.ColorAlphaTween(sprite, targetAlpha, animTime, easeType, startDelay, OnComplete);
        return tween;
    }
}
