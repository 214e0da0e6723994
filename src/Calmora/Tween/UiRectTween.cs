/*
 * Eases one property of a UI rectangle through the shared value tween. A set-up method names the
 * property and hands the goal to Begin, which reads the start, chooses the runner of the
 * rectangle's scene and starts the clock; each later update interpolates and comes back through
 * Write. Position and size use two numbers, scale three and rotation four.
 */
using System.Numerics;
using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>Animates a UI rectangle's anchored position, rotation, scale or size delta.</summary>
public sealed class UiRectTween : ValueTween<UiRect>
{
    public enum UiRectTweenType
    {
        Position = 0,
        Rotation = 1,
        Scale = 2,
        Size = 3,
    }

    public UiRectTweenType uiRectTweenType;

    public void PosTween(UiRect uiRect, Vector2 targetPos, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        // The property has to be named before Begin, since Begin calls Read immediately to get the
        // start value.
        uiRectTweenType = UiRectTweenType.Position;
        Begin(uiRect, uiRect.Scene, TweenMath.Of(targetPos), rotation: false, animTime, easeType, startDelay, OnComplete);
    }

    public void RotTween(UiRect uiRect, Quaternion targetRot, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        uiRectTweenType = UiRectTweenType.Rotation;
        // The rotation flag makes updates blend along the shorter arc and normalise the result;
        // without it the four numbers would be blended directly and lose unit length on the way.
        Begin(uiRect, uiRect.Scene, TweenMath.Of(targetRot), rotation: true, animTime, easeType, startDelay, OnComplete);
    }

    /// <summary>Scales the rectangle about its pivot; all three numbers of the scale are animated.</summary>
    public void ScaleTween(UiRect uiRect, Vector3 targetScale, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        uiRectTweenType = UiRectTweenType.Scale;
        Begin(uiRect, uiRect.Scene, TweenMath.Of(targetScale), rotation: false, animTime, easeType, startDelay, OnComplete);
    }

    public void SizeTween(UiRect uiRect, Vector2 targetSize, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        uiRectTweenType = UiRectTweenType.Size;
        Begin(uiRect, uiRect.Scene, TweenMath.Of(targetSize), rotation: false, animTime, easeType, startDelay, OnComplete);
    }

    /// <summary>
    /// Must select the same property as Write for each type; a mismatch would start the animation
    /// from another property's numbers.
    /// </summary>
    protected override Vector4 Read(UiRect uiRect) => uiRectTweenType switch
    {
        UiRectTweenType.Position => TweenMath.Of(uiRect.AnchoredPosition),
        UiRectTweenType.Rotation => TweenMath.Of(uiRect.LocalRotation),
        UiRectTweenType.Scale => TweenMath.Of(uiRect.LocalScale),
        _ => TweenMath.Of(uiRect.SizeDelta),
    };

    protected override void Write(UiRect uiRect, in Vector4 value)
    {
        switch (uiRectTweenType)
        {
            case UiRectTweenType.Position:
                uiRect.AnchoredPosition = TweenMath.ToVector2(value);
                break;
            case UiRectTweenType.Rotation:
                uiRect.LocalRotation = TweenMath.ToQuaternion(value);
                break;
            case UiRectTweenType.Scale:
                // Z is written as well, so a target scale needs a meaningful z: a goal of (2, 2,
                // 0) would flatten the rectangle's z scale to 0.
                uiRect.LocalScale = TweenMath.ToVector3(value);
                break;
            case UiRectTweenType.Size:
                uiRect.SizeDelta = TweenMath.ToVector2(value);
                break;
        }
    }
}
