using System.Numerics;
using Calmora.Board;
using Calmora.Platform;
using Calmora.Shared;
using SilkolySmooth;

namespace Calmora.Tutorial;

/// <summary>
/// The board's hint drawn with the tutorial's outline: the same two-layer frame, its pointer
/// turned to face the move, lighting up on the cell of the block to move and gliding to the
/// cell the move takes it to while its layers exchange the palette's first two block colours,
/// in the tutorial's loop of 1.8 s. Stopped, it fades out in 0.3 s where it is and hides.
/// Worked out from the frame clock each frame, it allocates nothing while it runs.
/// </summary>
public sealed class HintOverlay : Component, IHintOverlay
{
    // Parts of the template, set by the factory that builds the overlay.
    public SpriteRenderer outline = null!;
    public SpriteRenderer outlineBg = null!;
    public SpriteMask outlineMask = null!;

    private Vector2 from;
    private Vector2 to;
    private Color startColor = Color.White;
    private Color endColor = Color.White;
    private float startedAt;
    private float stoppedAt;
    private float alphaAtStop;
    private bool playing;

    public bool IsPlaying => playing;

    /// <summary>The outline's opacity now.</summary>
    public float Alpha => outline.Color.a;

    public void Play(Vector2 start, Vector2 end, GridUtils.Direction direction, float blockSize)
    {
        from = start;
        to = end;
        var colors = RunTimeData.Of(Scene).CurrentPalette?.blockColors;
        startColor = colors is { Count: >= 2 } ? colors[0] : Color.White;
        endColor = colors is { Count: >= 2 } ? colors[1] : Color.White;
        var art = TutorialArt.Shared;
        outline.Sprite = art.Outline(blockSize);
        outlineBg.Sprite = art.OutlineBand(blockSize);
        outlineMask.Sprite = art.OutlineMask(blockSize);
        // The frame's pointer is on its upper side: turned to face the move.
        outline.SceneObject.LocalRotation = SceneObject.RotationZ(PointerAngle(direction));
        startedAt = Clock.Time;
        playing = true;
        SceneObject.SetActive(true);
        Place(0f);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        stoppedAt = Clock.Time;
        alphaAtStop = outline.Color.a;
    }

    public void Hide()
    {
        playing = false;
        outline.Color = outline.Color.WithAlpha(0f);
        outlineBg.Color = outlineBg.Color.WithAlpha(0f);
        SceneObject.SetActive(false);
    }

    /// <summary>The turn, in degrees, that points the frame's pointer towards a move's direction.</summary>
    public static float PointerAngle(GridUtils.Direction direction) => direction switch
    {
        GridUtils.Direction.Right => Tutorial.RIGHTWARD_ANGLE,
        GridUtils.Direction.Bottom => Tutorial.DOWNWARD_ANGLE,
        GridUtils.Direction.Left => -Tutorial.RIGHTWARD_ANGLE,
        _ => 0f,
    };

    protected internal override void Update()
    {
        if (playing)
        {
            Place((Clock.Time - startedAt) % TutorialTimeline.LOOP_TIME);
            return;
        }
        var k = (Clock.Time - stoppedAt) / TutorialTimeline.HIDE_TIME;
        if (k >= 1f)
        {
            Hide();
            return;
        }
        var alpha = alphaAtStop * (1f - Equations.GetValue(k, Silkoly.EaseType.EaseInOut));
        outline.Color = outline.Color.WithAlpha(alpha);
        outlineBg.Color = outlineBg.Color.WithAlpha(alpha);
    }

    /// <summary>The frame <paramref name="t"/> seconds into the loop: in on the start cell, the glide with the colours exchanged, out on the goal.</summary>
    private void Place(float t)
    {
        float alpha;
        float glide;
        if (t < TutorialTimeline.GLIDE_START)
        {
            glide = 0f;
            alpha = Equations.GetValue(t / TutorialTimeline.FADE_IN_TIME, Silkoly.EaseType.EaseInOut);
        }
        else if (t < TutorialTimeline.RETRACT_START)
        {
            glide = Equations.GetValue((t - TutorialTimeline.GLIDE_START) / TutorialTimeline.GLIDE_TIME, Silkoly.EaseType.EaseInOut);
            alpha = 1f;
        }
        else
        {
            glide = 1f;
            alpha = 1f - Equations.GetValue(Math.Min(1f, (t - TutorialTimeline.RETRACT_START) / TutorialTimeline.FADE_OUT_TIME), Silkoly.EaseType.EaseInOut);
        }
        outline.SceneObject.LocalPosition = new Vector3(Vector2.Lerp(from, to, glide), 0f);
        outline.Color = Color.Lerp(startColor, endColor, glide).WithAlpha(alpha);
        outlineBg.Color = Color.Lerp(endColor, startColor, glide).WithAlpha(alpha);
    }
}
