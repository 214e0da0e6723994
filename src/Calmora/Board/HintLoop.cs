using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Board;

/// <summary>
/// A hint overlay that runs to the hint's rhythm, worked out from the frame clock: it lights up
/// on the cell of the block to move, glides to the cell the move takes it to and goes out there,
/// over and over; stopped, it fades from the opacity it had, where it is, and hides. A kind says
/// how it readies itself for a move and how it shows a moment of the loop; times are in seconds
/// from the loop's start. It allocates nothing while it runs.
/// </summary>
/// <param name="fadeInTime">How long it takes to light up.</param>
/// <param name="glideStart">When the glide begins.</param>
/// <param name="glideTime">How long the glide takes.</param>
/// <param name="fadeOutStart">When it begins to go out on the goal.</param>
/// <param name="fadeOutTime">How long it takes to go out.</param>
/// <param name="loopTime">The length of one loop.</param>
/// <param name="hideTime">How long the fade after a stop takes.</param>
public abstract class HintLoop(float fadeInTime, float glideStart, float glideTime, float fadeOutStart, float fadeOutTime, float loopTime, float hideTime)
    : Component, IHintOverlay
{
    /// <summary>The three parts of a loop.</summary>
    public enum Part
    {
        LightingUp = 0,
        Gliding = 1,
        GoingOut = 2,
    }

    private float startedAt;
    private float stoppedAt;
    private float alphaAtStop;
    private bool playing;

    public bool IsPlaying => playing;

    /// <summary>The overlay's opacity now.</summary>
    public abstract float Alpha { get; }

    public void Play(Vector2 start, Vector2 end, GridUtils.Direction direction, float blockSize)
    {
        Ready(start, end, direction, blockSize);
        startedAt = Clock.Time;
        playing = true;
        SceneObject.SetActive(true);
        ShowNow();
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        stoppedAt = Clock.Time;
        alphaAtStop = Alpha;
    }

    public void Hide()
    {
        playing = false;
        SetAlpha(0f);
        SceneObject.SetActive(false);
    }

    protected internal override void Update()
    {
        if (playing)
        {
            ShowNow();
            return;
        }
        var k = hideTime > 0f ? (Clock.Time - stoppedAt) / hideTime : 1f;
        if (k >= 1f)
        {
            Hide();
            return;
        }
        SetAlpha(alphaAtStop * (1f - Equations.GetValue(k, Silkoly.EaseType.EaseInOut)));
    }

    /// <summary>Readies the overlay for a move from cell centre <paramref name="start"/> to <paramref name="end"/>, before the loop starts.</summary>
    protected abstract void Ready(Vector2 start, Vector2 end, GridUtils.Direction direction, float blockSize);

    /// <summary>
    /// Shows a moment of the loop: its part, how far along the glide it is (0 on the block's
    /// cell, 1 on the goal) and how lit (0 to 1).
    /// </summary>
    protected abstract void Show(Part part, float glide, float alpha);

    /// <summary>Sets the overlay's opacity, as the fade after a stop and hiding do.</summary>
    protected abstract void SetAlpha(float alpha);

    private void ShowNow()
    {
        var t = (Clock.Time - startedAt) % loopTime;
        if (t < glideStart) Show(Part.LightingUp, 0f, Equations.GetValue(t / fadeInTime, Silkoly.EaseType.EaseInOut));
        else if (t < fadeOutStart) Show(Part.Gliding, Equations.GetValue((t - glideStart) / glideTime, Silkoly.EaseType.EaseInOut), 1f);
        else Show(Part.GoingOut, 1f, 1f - Equations.GetValue(Math.Min(1f, (t - fadeOutStart) / fadeOutTime), Silkoly.EaseType.EaseInOut));
    }
}
