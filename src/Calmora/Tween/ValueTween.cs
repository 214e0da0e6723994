using System.Numerics;
using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>
/// The core the tween kinds share: a target, the value of one of its properties read at the
/// call, a goal, and each update writing the interpolation between the two. A kind says how it
/// reads and writes its property, and whether it is a rotation (interpolated the short way
/// round and normalised) rather than a straight line between two values.
/// Every value animated (a volume, a 2-D or 3-D vector, a rotation, a colour) has at most four
/// numbers and is carried as a <see cref="Vector4"/>, its unused numbers 0.
/// </summary>
public abstract class ValueTween<TTarget> : BaseTween where TTarget : class
{
    private TTarget? target;
    private Vector4 startValue;
    private Vector4 goalValue;
    private bool isRotation;

    /// <summary>What this tween animates; null before its set-up.</summary>
    public TTarget? Target => target;

    /// <summary>The value read from the target at the call.</summary>
    public Vector4 StartValue => startValue;

    /// <summary>The value written at completion.</summary>
    public Vector4 GoalValue => goalValue;

    /// <summary>The kind's property of the target, as it stands.</summary>
    protected abstract Vector4 Read(TTarget target);

    /// <summary>Writes the kind's property of the target.</summary>
    protected abstract void Write(TTarget target, in Vector4 value);

    /// <summary>Reads the start from the target, keeps the goal and starts the tween on the scene's runner.</summary>
    /// <param name="rotation">Whether the value is a rotation, interpolated the short way round.</param>
    protected void Begin(TTarget target, Scene scene, Vector4 goal, bool rotation, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        this.target = target;
        isRotation = rotation;
        startValue = Read(target);
        goalValue = goal;
        RunIn(scene);
        StartTween(animTime, easeType, startDelay, OnComplete);
    }

    public sealed override void UpdateTween(float t)
    {
        if (target is null) return;
        if (isRotation) Write(target, TweenMath.Nlerp(startValue, goalValue, t));
        else Write(target, TweenMath.Lerp(startValue, goalValue, t));
    }
}
