/*
 * Moves, turns or scales a scene object through the shared value tween. Each set-up method records
 * which property it drives and then calls Begin, which reads the start through Read and puts the
 * tween on the scene's runner; later updates reach the same property through Write.
 */
using System.Numerics;
using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>
/// Animates a scene object's local position, rotation or scale. Position and scale work in the
/// plane: the start and goal keep x and y only, so every write puts z = 0.
/// </summary>
public sealed class PlacementTween : ValueTween<SceneObject>
{
    public enum PlacementTweenType
    {
        Position = 0,
        Rotation = 1,
        Scale = 2,
    }

    public PlacementTweenType placementTweenType;

    public void PosTween(SceneObject placement, Vector3 targetPos, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        // Must be set before Begin, which calls Read at once and would otherwise take the start
        // from the wrong property.
        placementTweenType = PlacementTweenType.Position;
        Begin(placement, placement.Scene, TweenMath.OfPlane(targetPos), rotation: false, animTime, easeType, startDelay, OnComplete);
    }

    /// <summary>
    /// Turns the short way round: from 0° to 270° about one axis the object goes back 90°, and a
    /// goal of 360° gives no motion.
    /// </summary>
    public void RotTween(SceneObject placement, Quaternion targetRot, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        placementTweenType = PlacementTweenType.Rotation;
        Begin(placement, placement.Scene, TweenMath.Of(targetRot), rotation: true, animTime, easeType, startDelay, OnComplete);
    }

    public void ScaleTween(SceneObject placement, Vector3 targetScale, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        placementTweenType = PlacementTweenType.Scale;
        Begin(placement, placement.Scene, TweenMath.OfPlane(targetScale), rotation: false, animTime, easeType, startDelay, OnComplete);
    }

    /// <summary>
    /// Runs once per start, inside Begin, so the start is the value at the call even when a start
    /// delay follows.
    /// </summary>
    protected override Vector4 Read(SceneObject placement) => placementTweenType switch
    {
        PlacementTweenType.Position => TweenMath.OfPlane(placement.LocalPosition),
        PlacementTweenType.Rotation => TweenMath.Of(placement.LocalRotation),
        _ => TweenMath.OfPlane(placement.LocalScale),
    };

    protected override void Write(SceneObject placement, in Vector4 value)
    {
        switch (placementTweenType)
        {
            case PlacementTweenType.Position:
                placement.LocalPosition = TweenMath.ToVector3(value);
                break;
            case PlacementTweenType.Rotation:
                placement.LocalRotation = TweenMath.ToQuaternion(value);
                break;
            case PlacementTweenType.Scale:
                placement.LocalScale = TweenMath.ToVector3(value);
                break;
        }
    }
}
