using Calmora.Platform;

namespace SilkolySmooth;

public static class MyUtils
{
    /// <summary>
    /// Yields the elapsed fraction of <paramref name="animTime"/> once per advance (once per
    /// frame), smoothed by the smootherstep curve when <paramref name="isEaseInOut"/>. The first
    /// value already includes the first frame's delta; the last is for a fraction just past 1.
    /// </summary>
    public static IEnumerator<float> TimerKeeper(FrameClock clock, float animTime, bool isEaseInOut)
    {
        var elapsed = 0f;
        while (!(elapsed > animTime) && !float.IsNaN(elapsed) && !float.IsNaN(animTime))
        {
            elapsed += clock.DeltaTime;
            var f = elapsed / animTime;
            yield return isEaseInOut ? (f * (f * f)) * (f * (f * 6f - 15f) + 10f) : f;
        }
    }
}
