using System.Numerics;
using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>Animates a UI rectangle's anchored position, rotation or size delta.</summary>
public sealed class UiRectTween : BaseTween
{
    public enum UiRectTweenType
    {
        Position = 0,
        Rotation = 1,
        Scale = 2,
        Size = 3,
    }

    public UiRectTweenType uiRectTweenType;
    public UiRect? uiRect;
    public Vector2 currentVector2 = Vector2.Zero;
    public Vector2 targetVector2 = Vector2.Zero;
    public Quaternion currentRot = Quaternion.Identity;
    public Quaternion targetRot = Quaternion.Identity;

    public void PosTween(UiRect uiRect, Vector2 targetPos, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        uiRectTweenType = UiRectTweenType.Position;
        this.uiRect = uiRect;
        currentVector2 = uiRect.AnchoredPosition;
        targetVector2 = targetPos;
        StartTween(animTime, easeType, startDelay, OnComplete);
    }

    public void RotTween(UiRect uiRect, Quaternion targetRot, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        uiRectTweenType = UiRectTweenType.Rotation;
        this.uiRect = uiRect;
        currentRot = uiRect.LocalRotation;
        this.targetRot = targetRot;
        StartTween(animTime, easeType, startDelay, OnComplete);
    }

    public void SizeTween(UiRect uiRect, Vector2 targetSize, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        uiRectTweenType = UiRectTweenType.Size;
        this.uiRect = uiRect;
        currentVector2 = uiRect.SizeDelta;
        targetVector2 = targetSize;
        StartTween(animTime, easeType, startDelay, OnComplete);
    }

    public override void UpdateTween(float t)
    {
        if (uiRect is null) return;
        switch (uiRectTweenType)
        {
            case UiRectTweenType.Position:
                uiRect.AnchoredPosition = TweenMath.Lerp(currentVector2, targetVector2, t);
                break;
            case UiRectTweenType.Rotation:
                uiRect.LocalRotation = TweenMath.Lerp(currentRot, targetRot, t);
                break;
            case UiRectTweenType.Size:
                uiRect.SizeDelta = TweenMath.Lerp(currentVector2, targetVector2, t);
                break;
        }
    }
}
