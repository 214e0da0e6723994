/*
 * Gives scene objects, UI rectangles, sprites, images, texts and audio sources animations that
 * take one call to start. Each method creates the tween kind for its target, passes its arguments
 * to that kind's set-up method and returns the tween. The set-up reads the property's current
 * value, keeps the target value as the goal and starts the tween on the runner of the target's
 * scene, so Silkoly.Init must have run for that scene first. Silkoly.RunPass then writes
 * interpolated values until the time is up, completes the tween and removes it.
 */
using System.Numerics;
using Calmora.Platform;

namespace SilkolySmooth;

public static class PlacementExtension
{
    /// <summary>
    /// The runner visits the newest tween first, so of two moves running on one object the older
    /// writes last in each pass.
    /// </summary>
    public static BaseTween SilkoMove(this SceneObject placement, Vector3 targetPos, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new PlacementTween();
        tween.PosTween(placement, targetPos, animTime, easeType, startDelay, OnComplete);
        return tween;
    }

    /// <summary>
    /// TweenMath.Nlerp negates the goal quaternion when its dot product with the start is below 0.
    /// From no rotation to 270 degrees about z the dot product is about -0.71, so the turn goes 90
    /// degrees backwards.
    /// </summary>
    public static BaseTween SilkoRotate(this SceneObject placement, Quaternion targetRotation, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new PlacementTween();
        tween.RotTween(placement, targetRotation, animTime, easeType, startDelay, OnComplete);
        return tween;
    }

    public static BaseTween SilkoScale(this SceneObject placement, Vector3 targetScale, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new PlacementTween();
        tween.ScaleTween(placement, targetScale, animTime, easeType, startDelay, OnComplete);
        return tween;
    }
}

public static class UiRectExtension
{
    /// <summary>
    /// TweenMath.Lerp clamps the eased fraction to [0, 1], so the rectangle stays between its start
    /// and targetPos.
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

public static class SpriteExtension
{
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

public static class ImageExtension
{
    /// <summary>
    /// An animTime of 0 makes the runner's fraction infinite or NaN once the start time is reached;
    /// neither counts as below 1, so the tween completes in that pass.
    /// </summary>
    public static BaseTween SilkoColor(this Image image, Color targetColor, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new ImageTween();
        tween.ColorTween(image, targetColor, animTime, easeType, startDelay, OnComplete);
        return tween;
    }

    public static BaseTween SilkoColorAlpha(this Image image, float targetAlpha, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new ImageTween();
        tween.ColorAlphaTween(image, targetAlpha, animTime, easeType, startDelay, OnComplete);
        return tween;
    }
}

public static class TextExtension
{
    /// <summary>
    /// With alpha 1 at the call and a target of 0, an eased fraction of 0.25 writes 1 + (0 - 1) *
    /// 0.25 = 0.75.
    /// </summary>
    public static BaseTween SilkoColorAlpha(this Text text, float targetAlpha, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new TextTween();
        tween.ColorAlphaTween(text, targetAlpha, animTime, easeType, startDelay, OnComplete);
        return tween;
    }
}

public static class AudioExtension
{
    /// <summary>
    /// A volume change draws nothing, yet the fade advances at the full frame rate, because the
    /// runner calls Scene.KeepAwake while it holds a tween.
    /// </summary>
    public static BaseTween SilkoVolume(this AudioSource audioSource, float targetVolume, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new AudioTween();
        tween.VolumeTween(audioSource, targetVolume, animTime, easeType, startDelay, OnComplete);
        return tween;
    }
}
