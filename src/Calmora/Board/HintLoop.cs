using SilkolySmooth;

namespace Calmora.Board;

/// <summary>
/// The rhythm a hint overlay runs to, worked out from the frame clock: it lights up on the cell
/// of the block to move, glides to the cell the move takes it to and goes out there, over and
/// over; stopped, it fades from the opacity it had. Times are in seconds from the loop's start.
/// </summary>
/// <param name="fadeInTime">How long it takes to light up.</param>
/// <param name="glideStart">When the glide begins.</param>
/// <param name="glideTime">How long the glide takes.</param>
/// <param name="fadeOutStart">When it begins to go out on the goal.</param>
/// <param name="fadeOutTime">How long it takes to go out.</param>
/// <param name="loopTime">The length of one loop.</param>
/// <param name="hideTime">How long the fade after a stop takes.</param>
public struct HintLoop(float fadeInTime, float glideStart, float glideTime, float fadeOutStart, float fadeOutTime, float loopTime, float hideTime)
{
    private float startedAt;
    private float stoppedAt;
    private float alphaAtStop;
    private bool playing;

    public readonly bool IsPlaying => playing;

    public void Start(float now)
    {
        startedAt = now;
        playing = true;
    }

    /// <summary>Stops the loop at <paramref name="alpha"/>, the opacity shown now, from which the fade begins; nothing when it is not playing.</summary>
    public void Stop(float now, float alpha)
    {
        if (!playing) return;
        playing = false;
        stoppedAt = now;
        alphaAtStop = alpha;
    }

    /// <summary>Ends the loop at once, with no fade.</summary>
    public void Halt() => playing = false;

    /// <summary>The three parts of a loop.</summary>
    public enum Part
    {
        LightingUp = 0,
        Gliding = 1,
        GoingOut = 2,
    }

    /// <summary>
    /// While playing: the part of the loop at <paramref name="now"/>, how far along the glide it
    /// is (0 on the block's cell, 1 on the goal) and how lit (0 to 1).
    /// </summary>
    public readonly (Part part, float glide, float alpha) PlayingAt(float now)
    {
        var t = (now - startedAt) % loopTime;
        if (t < glideStart) return (Part.LightingUp, 0f, Equations.GetValue(t / fadeInTime, Silkoly.EaseType.EaseInOut));
        if (t < fadeOutStart) return (Part.Gliding, Equations.GetValue((t - glideStart) / glideTime, Silkoly.EaseType.EaseInOut), 1f);
        return (Part.GoingOut, 1f, 1f - Equations.GetValue(Math.Min(1f, (t - fadeOutStart) / fadeOutTime), Silkoly.EaseType.EaseInOut));
    }

    /// <summary>After a stop: the opacity at <paramref name="now"/>, or null once the fade is over.</summary>
    public readonly float? FadingAt(float now)
    {
        var k = hideTime > 0f ? (now - stoppedAt) / hideTime : 1f;
        if (k >= 1f) return null;
        return alphaAtStop * (1f - Equations.GetValue(k, Silkoly.EaseType.EaseInOut));
    }
}
