/*
 * Maps a tween's elapsed fraction, which the runner passes only from 0 up to 1, to eased progress.
 */
namespace SilkolySmooth;

/// <summary>The quadratic easing curves.</summary>
public static class Equations
{
    public static float GetValue(float t, Silkoly.EaseType easeType)
    {
        switch (easeType)
        {
            case Silkoly.EaseType.EaseOut:
                return -((t - 2f) * t);
            case Silkoly.EaseType.EaseIn:
                return t * t;
            case Silkoly.EaseType.EaseInOut:
                var u = t + t;
                if (u < 1f) return u * (u * 0.5f);
                // Second half, mirroring the first: t = 0.75 gives u = 1.5 and 0.875, as t = 0.25
                // gives 0.125.
                return ((u - 1f) * ((u - 1f) - 2f) - 1f) * -0.5f;
            default:
                return t;
        }
    }
}
