using System.Numerics;
using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>Animates a scene object's local position, rotation or scale, in the plane (z becomes 0).</summary>
public sealed class PlacementTween : BaseTween
{
    public enum PlacementTweenType
    {
        Position = 0,
        Rotation = 1,
        Scale = 2,
    }

    public PlacementTweenType placementTweenType;
    public SceneObject? placement;
    public Vector2 currentVector3 = Vector2.Zero;
    public Vector2 targetVector3 = Vector2.Zero;
    public Quaternion currentRot = Quaternion.Identity;
    public Quaternion targetRot = Quaternion.Identity;

    public void PosTween(SceneObject placement, Vector3 targetPos, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        placementTweenType = PlacementTweenType.Position;
        this.placement = placement;
        currentVector3 = new Vector2(placement.LocalPosition.X, placement.LocalPosition.Y);
        targetVector3 = new Vector2(targetPos.X, targetPos.Y);
        StartTween(animTime, easeType, startDelay, OnComplete);
    }

    public void RotTween(SceneObject placement, Quaternion targetRot, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        placementTweenType = PlacementTweenType.Rotation;
        this.placement = placement;
        currentRot = placement.LocalRotation;
        this.targetRot = targetRot;
        StartTween(animTime, easeType, startDelay, OnComplete);
    }

    public void ScaleTween(SceneObject placement, Vector3 targetScale, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        placementTweenType = PlacementTweenType.Scale;
        this.placement = placement;
        currentVector3 = new Vector2(placement.LocalScale.X, placement.LocalScale.Y);
        targetVector3 = new Vector2(targetScale.X, targetScale.Y);
        StartTween(animTime, easeType, startDelay, OnComplete);
    }

    public override void UpdateTween(float t)
    {
        if (placement is null) return;
        switch (placementTweenType)
        {
            case PlacementTweenType.Position:
                var p = TweenMath.Lerp(currentVector3, targetVector3, t);
                placement.LocalPosition = new Vector3(p, 0f);
                break;
            case PlacementTweenType.Rotation:
                placement.LocalRotation = TweenMath.Lerp(currentRot, targetRot, t);
                break;
            case PlacementTweenType.Scale:
                var s = TweenMath.Lerp(currentVector3, targetVector3, t);
                placement.LocalScale = new Vector3(s, 0f);
                break;
        }
    }
}
