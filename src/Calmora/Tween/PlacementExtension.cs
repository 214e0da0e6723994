/*
 * Moves, rotates or scales a scene object over time: each call creates a PlacementTween, passes
 * every argument to the matching set-up method and returns the tween as a BaseTween.
 */
using System.Numerics;
using Calmora.Platform;

namespace SilkolySmooth;

public static class PlacementExtension
{
    public static BaseTween SilkoMove(this SceneObject placement, Vector3 targetPos, float animTime, Silkoly.EaseType easeType, float startDelay = 0f, Action? OnComplete = null)
    {
        var tween = new PlacementTween();
        tween.PosTween(placement, targetPos, animTime, easeType, startDelay, OnComplete);
        return tween;
    }

    /// <summary>
    /// TweenMath.Nlerp blends rotations the short way round, so a target 270 degrees away is met by
    /// a 90-degree turn the other way.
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
